using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;

namespace VoxelProject;

/// <summary>
/// The touch handler of one cube: a tap colours it on release, a hold of a quarter second colours it at once and starts
/// drag colouring, during which every cube of the selected colour the finger moves onto is coloured.
/// </summary>
public sealed class MouseListener : Component, IPointer3DHandler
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

    static bool PanelOpen => GlobalValues.isPanelOpen;
    // A press that went to the user interface belongs to it, from its press to its release.
    static bool PressTakenByUi => EngineRuntime.Current.eventSystem.pointerCaptured;

    protected override void Awake()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        tracker = gameObject.parent?.GetComponent<ColorCompletion>();
        settle = OnComplete;
    }

    public void OnMouseDown()
    {
        if (tag == Grey && !PanelOpen && !PressTakenByUi && (GameManager.Find()?.isLongPressEnabled ?? true)) isButtonDown = true;
    }

    public void OnMouseOver()
    {
        if (!isButtonDown) return;
        time += Time.deltaTime;
        if (time < LongPressTime) return;
        GlobalValues.isGestureUnlock = false;
        isButtonDown = false;
        changeColor(true);
    }

    public void OnMouseUp()
    {
        isButtonDown = false;
        time = 0;
        GlobalValues.isGestureUnlock = true;
        if (tag == Grey && !PressTakenByUi && !PanelOpen) changeColor(false);
    }

    public void OnMouseEnter()
    {
        if (tag == Grey && !GlobalValues.isGestureUnlock && !PanelOpen && Input.GetMouseButton(0)) changeColor(false);
    }

    /// <summary>Colours this cube: its colour material, the pop, the sound and a burst, and one count less.</summary>
    public void changeColor(bool isLongPress)
    {
        // Once a leave has taken the record, a cube coloured now would be lost; the model is going anyway.
        if (tracker == null || tag == Colored || GameManager.Find() is { isLeaving: true } or { isOpeningUnderWay: true }) return;
        HueCube.Game.Audio.MusicManager.controller?.colorVoxelSound();
        if (meshRenderer != null) meshRenderer.sharedMaterial = tracker.material;
        tag = Colored;
        var tweens = EngineRuntime.Current.tweens;
        tweens.Cancel(gameObject);
        tweens.Scale(gameObject, popScale, 0.2f).SetEase(Ease.EaseInBounce).SetOnComplete(settle!);
        tracker.complete();
        if (isLongPress) PlayLongPressEffect();
        else PlayBurst();
    }

    /// <summary>Second half of the pop.</summary>
    public void OnComplete() => EngineRuntime.Current.tweens.Scale(gameObject, restScale, 0.1f).SetEase(Ease.EaseInBounce);

    void PlayLongPressEffect()
    {
        var effect = GlobalValues.longPressEffect;
        if (effect == null) return;
        effect.transform.position = transform.position;
        effect.Play();
    }

    // The bursts take turns from a pool of eight, at most one every 0.08 s so a fast drag does not flood the view.
    void PlayBurst()
    {
        var effect = GlobalValues.requiredVoxelEffect();
        if (effect == null || tracker == null) return;
        if (effect.colors.Length != 1) effect.colors = new Color[1];
        effect.colors[0] = tracker.material.color;
        if (effect.isPlaying || GlobalValues.time < BurstInterval) return;
        effect.transform.position = transform.position;
        effect.Play();
        int pool = GlobalValues.voxelEffectsParent?.childCount ?? 8;
        GlobalValues.voxelEffectIdentifier = (GlobalValues.voxelEffectIdentifier + 1) % Math.Max(1, pool);
        GlobalValues.time = 0;
    }
}
