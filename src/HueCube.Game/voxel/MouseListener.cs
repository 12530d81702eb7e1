using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;

namespace VoxelProject;

/// <summary>
/// The touch handler of one cube: a tap colours it on release, a hold of a quarter second colours it at once and starts
/// drag colouring, during which every cube of the selected colour the finger moves onto is coloured.
/// </summary>
public sealed class MouseListener : GameComponent, IPointer3DHandler
{
    public const float LongPressTime = 0.25f;
    public const float BurstInterval = 0.08f;
    public const string Empty = "empty", Grey = "grey", Colored = "color";
    static readonly Vector3 popScale = new(120, 120, 120), restScale = new(100, 100, 100);

    public bool isButtonDown;
    public float time;

    MeshRenderer? meshRenderer;
    ColorCompletion? tracker;
    Action? settle;

    bool PanelOpen => globals.isPanelOpen;
    // A press that went to the user interface belongs to it, from its press to its release.
    bool PressTakenByUi => runtime.eventSystem.pointerCaptured;

    protected override void Awake()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        tracker = gameObject.parent?.GetComponent<ColorCompletion>();
    }

    /// <summary>Pointer travel, in window pixels, under which a press and release is a tap rather than a turn.</summary>
    public const float TapSlopPixels = 8f;
    System.Numerics.Vector2 pressedAt;

    public void OnMouseDown()
    {
        pressedAt = input.mousePosition;
        if (tag == Grey && !PanelOpen && !PressTakenByUi && (GameManager.Find(runtime)?.isLongPressEnabled ?? true)) isButtonDown = true;
    }

    public void OnMouseOver()
    {
        if (!isButtonDown) return;
        time += clock.deltaTime;
        if (time < LongPressTime) return;
        globals.isGestureUnlock = false;
        isButtonDown = false;
        changeColor(true);
    }

    public void OnMouseUp()
    {
        isButtonDown = false;
        time = 0;
        globals.isGestureUnlock = true;
        if (tag == Grey && !PressTakenByUi && !PanelOpen) changeColor(false);
        // A tap on an uncoloured cube of another colour: the selected colour's button nods, nothing changes.
        else if (tag == Empty && !PressTakenByUi && !PanelOpen && System.Numerics.Vector2.Distance(pressedAt, input.mousePosition) < TapSlopPixels)
            GameManager.Find(runtime)?.NudgeSelectedColour();
        GameManager.Find(runtime)?.EndStep();
    }

    public void OnMouseEnter()
    {
        if (tag == Grey && !globals.isGestureUnlock && !PanelOpen && input.GetMouseButton(0)) changeColor(false);
    }

    /// <summary>Colours this cube: its colour material, the pop, the sound and a burst, and one count less.</summary>
    public void changeColor(bool isLongPress)
    {
        // Once a leave has taken the record, a cube coloured now would be lost; the model is going anyway.
        if (tracker == null || tag == Colored || GameManager.Find(runtime) is { isLeaving: true } or { isOpeningUnderWay: true }) return;
        music?.colorVoxelSound();
        if (meshRenderer != null) meshRenderer.sharedMaterial = tracker.material;
        tag = Colored;
        GameManager.Find(runtime)?.RecordColored(gameObject);
        var tweens = runtime.tweens;
        tweens.Cancel(gameObject);
        tweens.Scale(gameObject, popScale, 0.2f).SetEase(Ease.EaseInBounce).SetOnComplete(settle ??= OnComplete);
        tracker.complete();
        if (isLongPress) PlayLongPressEffect();
        else PlayBurst();
    }

    /// <summary>Second half of the pop.</summary>
    public void OnComplete() => runtime.tweens.Scale(gameObject, restScale, 0.1f).SetEase(Ease.EaseInBounce);

    void PlayLongPressEffect()
    {
        var effect = globals.longPressEffect;
        if (effect == null) return;
        effect.transform.position = transform.position;
        effect.Play();
    }

    // The bursts take turns from a pool of eight, at most one every 0.08 s so a fast drag does not flood the view.
    void PlayBurst()
    {
        var effect = globals.requiredVoxelEffect();
        if (effect == null || tracker == null) return;
        if (effect.colors.Length != 1) effect.colors = new Color[1];
        effect.colors[0] = tracker.material.color;
        if (effect.isPlaying || globals.time < BurstInterval) return;
        effect.transform.position = transform.position;
        effect.Play();
        int pool = globals.voxelEffectsParent?.childCount ?? 8;
        globals.voxelEffectIdentifier = (globals.voxelEffectIdentifier + 1) % Math.Max(1, pool);
        globals.time = 0;
    }
}
