using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;

namespace PixelArtProject;

/// <summary>
/// The brush indicator: hidden at start while long-press colouring is on, and a switch between the hand and the brush
/// picture that also flips whether gestures are unlocked.
/// </summary>
public sealed class Brush : GameComponent
{
    /// <summary>[0] shown while gestures are unlocked, [1] otherwise.</summary>
    public Sprite?[] brushSprites = new Sprite?[2];
    public Image? handImage;

    protected override void Start()
    {
        if (platform.settings.GetInt(StoreLayout.IsLongPress, StoreLayout.IsLongPressDefault) == 1)
            gameObject.SetActive(false);
        transform.localScale = Vector3.One;
    }

    public void selectBrush()
    {
        int shown = globals.isGestureUnlock ? 0 : 1;
        if (handImage == null || shown >= brushSprites.Length) Log.Error($"brush \"{name}\": no hand image or no sprite {shown}");
        else handImage.sprite = brushSprites[shown];
        globals.isGestureUnlock = !globals.isGestureUnlock;
    }
}
