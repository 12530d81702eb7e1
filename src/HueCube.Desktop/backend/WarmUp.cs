using HueCube.Engine;

namespace HueCube.Desktop.Backend;

/// <summary>
/// Prepares, one small piece a frame while the menu is shown, what a colouring screen will need first: the shipped
/// fonts' atlases and the number-grid shader. The first opening of a picture then does not pay for them in its frame.
/// Fonts go through the engine's resource cache, so the screen later gets the very objects prepared here.
/// </summary>
internal sealed class WarmUp
{
    readonly Queue<Action> steps = new();

    public WarmUp(EngineRuntime runtime, RaylibBackend backend, FolderContentLoader content)
    {
        steps.Enqueue(() => _ = backend.raylibRenderer.numbers.available);
        foreach (var path in content.FontPaths())
            steps.Enqueue(() =>
            {
                var font = runtime.resources.LoadFont(path);
                if (font != null) backend.PrepareFont(font);
            });
    }

    public bool done => steps.Count == 0;

    /// <summary>Runs the next piece, if any; call between frames.</summary>
    public void Step()
    {
        if (steps.Count == 0) return;
        try { steps.Dequeue()(); }
        catch (Exception e) when (e is IOException or InvalidOperationException) { Log.Warning($"warm-up: {e.Message}"); }
    }
}
