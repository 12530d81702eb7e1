using System.Numerics;
using HueCube.Engine;

namespace VoxelProject;

// Drag colouring between two frames: the cubes the pointer crossed, not only the one under it at each frame.
public sealed partial class GameManager
{
    /// <summary>Spacing in window pixels of the points checked between two pointer samples of a drag.</summary>
    public const float StrokeStepPixels = 4f;

    Vector2? strokeFrom;

    /// <summary>
    /// While drag colouring runs (a hold on a cube, then a drag), the cubes of the selected colour under the path from
    /// the last frame's pointer to this one's are coloured; the cube under the pointer itself is its own handler's.
    /// </summary>
    void StrokeStep()
    {
        bool dragging = isLoaded && !leaving && !globals.isGestureUnlock && !globals.isPanelOpen && input.GetMouseButton(0)
                        && !runtime.eventSystem.pointerCaptured;
        if (!dragging) { strokeFrom = null; return; }
        var to = input.mousePosition;
        if (strokeFrom is { } from)
        {
            int steps = (int)(Vector2.Distance(from, to) / StrokeStepPixels);
            for (int i = 1; i < steps; i++)
            {
                var ray = mainCamera.ScreenPointToRay(Vector2.Lerp(from, to, i / (float)steps));
                if (!runtime.physics.Raycast(ray, out var hit)) continue;
                var cube = hit.gameObject;
                if (cube.tag == MouseListener.Grey) cube.GetComponent<MouseListener>()?.changeColor(false);
            }
        }
        strokeFrom = to;
    }
}
