using System.Collections;
using System.Numerics;
using HueCube.Engine;

namespace HueCube.Game.Menu;

/// <summary>The title's slow colour cycle: every 5 to 10 seconds it fades to the next colour over 25 frames.</summary>
public sealed class TitleAnimation : GameComponent
{
    public List<Color> colorList = new();
    public Label? text;
    public int currentColorIndex = 0, nextColorIndex = 1;
    public float counter = 0, factor = 0.04f;
    static readonly System.Random random = new();

    protected override void OnEnable()
    {
        text ??= GetComponent<Label>();
        if (colorList.Count >= 2) StartCoroutine(Cycle()).ambient = true;
    }

    IEnumerator Cycle()
    {
        yield return new WaitForSeconds(5f + (float)random.NextDouble() * 5f);
        while (true)
        {
            counter += factor;
            if (text != null) text.color = Color.Lerp(colorList[currentColorIndex], colorList[nextColorIndex], Mathf.Clamp01(counter));
            yield return null;
            if (counter < 1f) continue;
            counter = 0;
            currentColorIndex = nextColorIndex;
            nextColorIndex = (nextColorIndex + 1) % colorList.Count;
            yield return new WaitForSeconds(5f + (float)random.NextDouble() * 5f);
        }
    }
}

/// <summary>The title bars fill one after another; when they are full the icon springs up.</summary>
public sealed class AnimationManager : GameComponent
{
    public GameObject? title;
    public const float FillSpeed = 1.9f;
    bool iconShown;

    protected override void Update()
    {
        if (iconShown || title == null || title.childCount == 0) return;
        float step = FillSpeed * runtime.time.deltaTime;
        int bars = title.childCount - 1;
        bool allFull = true;
        for (int i = 0; i < bars; i++)
        {
            var bar = title.GetChild(i).GetComponent<Image>();
            if (bar == null) continue;
            bool earlierFull = true;
            for (int j = 0; j < i && j < 2; j++) earlierFull &= title.GetChild(j).GetComponent<Image>()?.fillAmount >= 1f;
            if (i <= 2 && earlierFull && bar.fillAmount < 1f) bar.fillAmount = Mathf.Clamp01(bar.fillAmount + step);
            allFull &= bar.fillAmount >= 1f;
        }
        // The icon's tween is asked for once, when the bars are full.
        if (allFull && !iconShown)
        {
            iconShown = true;
            runtime.tweens.Scale(title.GetChild(bars), Vector3.One, 1f).SetEase(Ease.EaseOutElastic);
        }
    }

}

/// <summary>Base of the looping decorations: the loop runs while the object is shown and stops when it is hidden.</summary>
public abstract class LoopingDecoration : GameComponent
{
    Vector3 restScale;
    Vector3 restRotation;
    bool rested;

    protected override void OnEnable()
    {
        if (!rested) { restScale = transform.localScale; restRotation = transform.localEulerAngles; rested = true; }
        transform.localScale = restScale;
        transform.localEulerAngles = restRotation;
        Begin(runtime.tweens);
    }

    protected override void OnDisable() => runtime.tweens.Cancel(gameObject);

    protected abstract void Begin(TweenService tweens);
}

/// <summary>A gentle pulse.</summary>
public sealed class Continue : LoopingDecoration
{
    protected override void Begin(TweenService tweens) =>
        tweens.Scale(gameObject, new Vector3(1.2f, 1.2f, 1.2f), 1f).SetEase(Ease.Linear).SetLoop(LoopType.PingPong);
}

/// <summary>Shrinks to a dot and back.</summary>
public sealed class HintPopup : LoopingDecoration
{
    protected override void Begin(TweenService tweens) =>
        tweens.Scale(gameObject, new Vector3(0.02f, 0.02f, 0.02f), 0.8f).SetEase(Ease.Linear).SetLoop(LoopType.PingPong);
}

/// <summary>Rocks to 15 degrees and back, each with its own pace.</summary>
public sealed class RotateImage : LoopingDecoration
{
    static readonly System.Random random = new();
    protected override void Begin(TweenService tweens) =>
        tweens.RotateZ(gameObject, 15f, 1f + (float)random.NextDouble() * 0.2f)
            .SetDelay(0.1f + (float)random.NextDouble() * 0.15f).SetEase(Ease.Linear).SetLoop(LoopType.PingPong);
}
