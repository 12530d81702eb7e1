using System.Numerics;
using HueCube.Engine;

namespace PixelArtProject;

// On the desktop, the cell under the pointer is outlined, so the player sees what a click will paint.
public sealed partial class GameManager
{
    /// <summary>Set by the layout: the outline, a child of the picture one cell in size.</summary>
    public GameObject? hoverOutline;
    /// <summary>The outlined cell as x + y × width, or -1 when none is.</summary>
    public int hoveredCell { get; private set; } = -1;

    void HoverStep()
    {
        if (hoverOutline == null) return;
        int cell = -1;
        if (isLoaded && !isDone && !isvisible && !isTextureComplete && input.touchCount == 0
            && !input.GetMouseButton(1) && !input.GetMouseButton(2) && !runtime.eventSystem.pointerCaptured
            && !runtime.eventSystem.IsPointerOverGameObject())
        {
            var p = PointerOnPicture();
            int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
            if (x >= 0 && y >= 0 && x < w && y < h && sourceImage.GetPixel32(x, y).a >= 128) cell = x + y * w;
        }
        if (cell == hoveredCell) return;
        hoveredCell = cell;
        hoverOutline.SetActive(cell >= 0);
        if (cell < 0) return;
        hoverOutline.transform.localPosition = new Vector3(cell % w - offset.X + 0.5f, cell / w - offset.Y + 0.5f, -0.6f);
    }
}
