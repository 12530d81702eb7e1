using HueCube.Engine;
using HueCube.Game.State;

namespace HueCube.Game.Layouts;

/// <summary>The colour-blind aid's marks as pictures: a badge for a colour button, a tile for a cube's faces.</summary>
public static class PatternSprites
{
    /// <summary>The mark in ink on clear, eight pixels a side, drawn sharp at any size.</summary>
    public static Sprite Badge(ulong mask, Color ink)
    {
        var t = new Texture2D(ColorPatterns.Size, ColorPatterns.Size) { filterMode = FilterMode.Point, name = "pattern" };
        for (int y = 0; y < ColorPatterns.Size; y++)
            for (int x = 0; x < ColorPatterns.Size; x++)
                t.SetPixel(x, y, ColorPatterns.IsSet(mask, x, y) ? ink : Color.clear);
        t.Apply();
        return Sprite.Whole(t, ColorPatterns.Size);
    }

    /// <summary>White with the mark in grey: a material's colour times this shows the colour with its mark.</summary>
    public static Texture2D Tile(ulong mask)
    {
        var t = new Texture2D(ColorPatterns.Size, ColorPatterns.Size) { filterMode = FilterMode.Point, name = "patternTile" };
        for (int y = 0; y < ColorPatterns.Size; y++)
            for (int x = 0; x < ColorPatterns.Size; x++)
            {
                byte v = (byte)(ColorPatterns.IsSet(mask, x, y) ? 90 : 255);
                t.SetPixel32(x, y, v, v, v, 255);
            }
        t.Apply();
        return t;
    }

    /// <summary>Adds the badge to a colour button, at its upper left, over the number's corner.</summary>
    public static GameObject AddBadge(GameObject button, ulong mask, Color ink)
    {
        var badge = UiBuilder.Rect(button, "pattern", new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(34, -34), new System.Numerics.Vector2(56, 56));
        UiBuilder.AddImage(badge, Color.white, Badge(mask, ink), raycast: false);
        return badge;
    }
}
