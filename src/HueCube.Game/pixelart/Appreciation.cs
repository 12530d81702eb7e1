using HueCube.Game;
using HueCube.Engine;

namespace PixelArtProject;

/// <summary>The praise popup: a random phrase in a random gradient fades in over half a second, then out again.</summary>
public sealed class Appreciation : GameComponent
{
    public const float FadeTime = 0.5f;

    public string[] phrases = Array.Empty<string>();
    /// <summary>The popup's first child's label, found when the popup is shown.</summary>
    public Label? aprreciatetionText;
    /// <summary>The alpha of the whole popup; the fade group on this object when not set.</summary>
    public FadeGroup? fadeGroup;
    public GradientText? gradientText;
    public GradientColors[] gradientColorsArray = Array.Empty<GradientColors>();

    /// <summary>Where the random choices come from; tests may seed it.</summary>
    public Random random = Random.Shared;

    Action<float>? changeAlpha;
    Action? hide;

    protected override void OnCloned(Component original) { changeAlpha = null; hide = null; }

    protected override void Awake()
    {
        fadeGroup ??= GetComponent<FadeGroup>();
        changeAlpha = ChangeAlpha;
        hide = Hide;
    }

    public void Appreciate()
    {
        if (gradientColorsArray.Length > 0 && gradientText != null)
            gradientText.gradient = gradientColorsArray[random.Next(gradientColorsArray.Length)];
        var phrase = GetPhrase();
        if (aprreciatetionText == null) Log.Error($"praise popup \"{name}\": it has no label");
        else
        {
            aprreciatetionText.text = phrase;
            aprreciatetionText.gameObject.SetActive(true);
        }
        runtime.tweens.Value(gameObject, 0f, 1f, FadeTime).SetEase(Ease.Linear)
            .SetOnUpdate(changeAlpha ??= ChangeAlpha).SetOnComplete(hide ??= Hide);
    }

    public void Hide() =>
        runtime.tweens.Value(gameObject, 1f, 0f, FadeTime).SetEase(Ease.Linear).SetOnUpdate(changeAlpha ??= ChangeAlpha);

    public void ChangeAlpha(float value)
    {
        if (fadeGroup != null) fadeGroup.alpha = value;
    }

    public void Deactive() => aprreciatetionText?.gameObject.SetActive(false);

    public string GetPhrase() => phrases.Length == 0 ? "" : phrases[random.Next(phrases.Length)];
}
