namespace HueCube.Engine;

/// <summary>Sends down, over, up, enter and exit to objects with colliders under the pointer, through one ray cast a frame.</summary>
internal sealed class PointerEvents3D
{
    readonly EngineRuntime runtime;
    GameObject? hovered, pressed;
    readonly List<IPointer3DHandler> handlers = new();

    public PointerEvents3D(EngineRuntime runtime) => this.runtime = runtime;

    public void Process()
    {
        GameObject? hit = null;
        // While a press belongs to the UI, the objects behind it neither hover nor get the press.
        bool captured = runtime.eventSystem.pointerCaptured;
        if (!captured && runtime.physics.colliderCount > 0 && runtime.mainCamera is { } cam)
        {
            var ray = cam.ScreenPointToRay(runtime.input.mousePosition);
            if (runtime.physics.Raycast(ray, out var h)) hit = h.gameObject;
        }
        if (hit != hovered)
        {
            if (hovered != null && !hovered.isDestroyed) Send(hovered, static x => x.OnMouseExit());
            hovered = hit;
            if (hit != null) Send(hit, static x => x.OnMouseEnter());
        }
        if (hit != null) Send(hit, static x => x.OnMouseOver());
        if (runtime.input.GetMouseButtonDown(0) && hit != null) { pressed = hit; Send(hit, static x => x.OnMouseDown()); }
        if (runtime.input.GetMouseButtonUp(0) && pressed != null)
        {
            if (!pressed.isDestroyed) Send(pressed, static x => x.OnMouseUp());
            pressed = null;
        }
    }

    void Send(GameObject obj, Action<IPointer3DHandler> call)
    {
        handlers.Clear();
        foreach (var c in obj.components) if (c is IPointer3DHandler h && c.isActiveAndEnabled) handlers.Add(h);
        foreach (var h in handlers)
        {
            try { call(h); }
            catch (Exception e) { Log.Error($"pointer handler on \"{obj.name}\" failed: {e}"); }
        }
    }
}
