using HueCube.Engine;

namespace HueCube.Game.Create;

/// <summary>The create entry's picture: a soft plus on a dashed-looking ring, drawn once and shared.</summary>
public static class CreateSprites
{
    static readonly Lazy<Sprite> entry = new(DrawEntry);

    public static Sprite CreateEntry => entry.Value;

    static Sprite DrawEntry()
    {
        const int n = 128;
        var t = new Texture2D(n, n) { filterMode = FilterMode.Bilinear, name = "create entry" };
        var accent = new Color(0.95f, 0.45f, 0.35f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The ring is broken into sixteen dashes; the plus is two bars across the middle.
                bool dash = ((int)((MathF.Atan2(dy, dx) + MathF.PI) / (2 * MathF.PI) * 16) & 1) == 0;
                float ring = dash ? Math.Clamp(1 - MathF.Abs(d - 56) / 3f, 0, 1) : 0;
                float bar = Math.Max(Math.Clamp(7 - MathF.Abs(dx), 0, 1) * Math.Clamp(30 - MathF.Abs(dy), 0, 1),
                                     Math.Clamp(7 - MathF.Abs(dy), 0, 1) * Math.Clamp(30 - MathF.Abs(dx), 0, 1));
                t.SetPixel(x, y, accent.WithAlpha(Math.Max(ring, bar)));
            }
        t.Apply();
        return Sprite.Whole(t, 100f);
    }
}
