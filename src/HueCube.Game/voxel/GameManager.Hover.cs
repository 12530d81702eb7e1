using System.Numerics;
using HueCube.Engine;

namespace VoxelProject;

// On the desktop, the cube under the pointer is outlined, so the player sees what a click will colour.
public sealed partial class GameManager
{
    /// <summary>Set by the layout: the outline, a cube's twelve edges in one mesh.</summary>
    public GameObject? hoverOutline;
    /// <summary>The outlined cube, or null.</summary>
    public GameObject? hoveredCube { get; private set; }
    Vector2 hoverPointer = new(float.NaN);
    Quaternion hoverTurn;

    void HoverStep()
    {
        if (hoverOutline == null) return;
        GameObject? cube = hoveredCube;
        bool can = isLoaded && !isOpeningUnderWay && !globals.isDone && !globals.isPanelOpen && !leaving && input.touchCount == 0
                   && !input.GetMouseButton(1) && !input.GetMouseButton(2) && !runtime.eventSystem.pointerCaptured;
        var pointer = input.mousePosition;
        var turn = character.transform.rotation;
        if (!can) cube = null;
        else if (pointer != hoverPointer || turn != hoverTurn || mainCamera.transform.position != hoverCameraAt || mainCamera.fieldOfView != hoverFieldOfView)
        {
            // Picking only when something moved: the pointer, the model or the view.
            hoverPointer = pointer; hoverTurn = turn; hoverCameraAt = mainCamera.transform.position; hoverFieldOfView = mainCamera.fieldOfView;
            cube = null;
            if (!runtime.eventSystem.IsPointerOverGameObject() && runtime.physics.Raycast(mainCamera.ScreenPointToRay(pointer), out var hit)
                && hit.gameObject.tag != MouseListener.Colored)
                cube = hit.gameObject;
        }
        if (cube != null && (cube.isDestroyed || cube.tag == MouseListener.Colored)) cube = null;
        hoveredCube = cube;
        hoverOutline.SetActive(cube != null);
        if (cube == null) return;
        var t = hoverOutline.transform;
        t.position = cube.transform.position;
        t.rotation = cube.transform.rotation;
        t.localScale = cube.transform.lossyScale;
    }

    Vector3 hoverCameraAt;
    float hoverFieldOfView;
}
