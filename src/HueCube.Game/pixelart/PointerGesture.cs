using HueCube.Engine;

namespace PixelArtProject;

/// <summary>
/// The one press on the picture that the colouring input and the camera share: what it has become so far, and
/// whether the UI owns it. Each frame <see cref="GameManager"/> steps it in a fixed order: the colouring input
/// classifies the press (tap, hold, pan), then the camera pans or zooms with that answer, and a release ends it.
/// </summary>
public sealed class PointerGesture
{
    public MouseGesture state = MouseGesture.nothing;
    readonly EngineRuntime runtime;

    public PointerGesture(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>The left press belongs to the UI (it went down on a bar, panel or button): neither painting nor panning sees it.</summary>
    public bool leftCaptured => runtime.eventSystem.IsCaptured(0);

    /// <summary>A left press on the picture is going on this frame.</summary>
    public bool pressing => runtime.input.GetMouseButton(0) && !leftCaptured;

    /// <summary>The wheel turned over the UI this frame; the UI scrolls, the picture does not zoom.</summary>
    public bool wheelOverUi => runtime.eventSystem.wheelCaptured;

    /// <summary>
    /// A zoom by wheel or keys: during a press on the picture the press becomes a camera gesture (it will not paint);
    /// with no press it changes nothing, so the next click is still a click. True when drag colouring was stopped.
    /// </summary>
    public bool ZoomDuringPress()
    {
        if (!pressing) return false;
        bool wasColouring = state == MouseGesture.consectiveColoring;
        state = MouseGesture.gesture;
        return wasColouring;
    }
}
