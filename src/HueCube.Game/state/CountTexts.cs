using System.Globalization;

namespace HueCube.Game.State;

/// <summary>The texts of small counts, each made once, so a count shown every frame of a stroke makes no garbage.</summary>
public sealed class CountTexts
{
    readonly string?[] made = new string?[4096];
    readonly string[] percents = new string[101];

    public CountTexts()
    {
        for (int i = 0; i <= 100; i++) percents[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
    }

    public string Of(int n)
    {
        if ((uint)n >= (uint)made.Length) return n.ToString(CultureInfo.InvariantCulture);
        return made[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"37 %" for a share from 0 to 1, rounded down so that 100 % means done.</summary>
    public string Percent(float share) => percents[PercentOf(share)];

    public static int PercentOf(float share) => Math.Clamp((int)MathF.Floor(share * 100f + 1e-3f), 0, 100);
}
