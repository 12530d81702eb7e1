using HueCube.Engine;

namespace HueCube.Game.Layouts;

/// <summary>
/// Pictures the menu draws at start-up: the switch states, the surprise card and the app icon. Each is drawn once, on
/// whichever thread asks first (see <see cref="DrawAhead"/>); every call still returns a texture of its own.
/// </summary>
public static class MenuSprites
{
    static readonly Lazy<byte[]> switchOn = new(() => SwitchPixels(true)), switchOff = new(() => SwitchPixels(false));
    static readonly Lazy<byte[]> surprise = new(SurprisePixels), appIcon = new(AppIconPixels);
    static readonly Lazy<Sprite> pill = new(MakePill);

    /// <summary>Draws every picture now, so the menu's build only copies them; safe on any thread.</summary>
    public static void DrawAhead()
    {
        _ = switchOn.Value; _ = switchOff.Value; _ = surprise.Value; _ = appIcon.Value; _ = pill.Value;
    }

    static Texture2D Copy(int w, int h, byte[] pixels, string name)
    {
        var t = Texture2D.FromRgba(w, h, (byte[])pixels.Clone());
        t.filterMode = FilterMode.Bilinear;
        t.name = name;
        t.Apply();
        return t;
    }

    static readonly Color[] iconTiles =
    {
        new(0.95f, 0.45f, 0.35f), new(0.98f, 0.76f, 0.30f), new(0.40f, 0.76f, 0.52f), new(0.33f, 0.60f, 0.90f),
        new(0.62f, 0.47f, 0.86f), new(0.95f, 0.55f, 0.70f),
    };

    /// <summary>A switch: a pill, green with the knob on the right when on, grey with the knob on the left when off.</summary>
    public static Sprite Switch(bool on) =>
        Sprite.Whole(Copy(SwitchWidth, SwitchHeight, (on ? switchOn : switchOff).Value, on ? "switchOn" : "switchOff"), 100f);

    const int SwitchWidth = 128, SwitchHeight = 64, SurpriseSize = 96, IconSize = 256;

    static byte[] SwitchPixels(bool on)
    {
        const int w = SwitchWidth, h = SwitchHeight;
        var t = new Texture2D(w, h);
        var track = on ? new Color(0.40f, 0.76f, 0.52f) : new Color(0.78f, 0.78f, 0.80f);
        float knobX = on ? w - h / 2f : h / 2f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, h / 2f, w - h / 2f);
                float inside = Coverage(h / 2f - 1 - Dist(px, py, cx, h / 2f));
                float knob = Coverage(h / 2f - 7 - Dist(px, py, knobX, h / 2f));
                var c = Color.Lerp(track, Color.white, knob);
                t.SetPixel(x, y, c.WithAlpha(inside));
            }
        return t.rawPixels.ToArray();
    }

    /// <summary>A wrapped gift: the card shown for some pictures until the player starts them.</summary>
    public static Sprite Surprise() => Sprite.Whole(Copy(SurpriseSize, SurpriseSize, surprise.Value, "surprise"), 100f);

    static byte[] SurprisePixels()
    {
        const int s = SurpriseSize;
        var t = new Texture2D(s, s);
        var paper = new Color(0.98f, 0.72f, 0.62f);
        var paperDark = new Color(0.95f, 0.62f, 0.52f);
        var ribbon = new Color(0.55f, 0.42f, 0.85f);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, 16, s - 16), cy = Math.Clamp(py, 16, s - 16);
                float box = Coverage(16 - Dist(px, py, cx, cy));
                var c = ((x / 12 + y / 12) % 2 == 0) ? paper : paperDark;
                bool band = MathF.Abs(px - s / 2f) < 7 || MathF.Abs(py - s / 2f) < 7;
                if (band) c = ribbon;
                float bow = Math.Max(Coverage(10 - Dist(px, py, s / 2f - 11, s / 2f + 12)), Coverage(10 - Dist(px, py, s / 2f + 11, s / 2f + 12)));
                c = Color.Lerp(c, new Color(ribbon.r * 0.85f, ribbon.g * 0.85f, ribbon.b * 0.85f), bow);
                t.SetPixel(x, y, c.WithAlpha(box));
            }
        return t.rawPixels.ToArray();
    }

    /// <summary>The app's icon: a small board of coloured cells, some still waiting for their colour.</summary>
    public static Texture2D AppIcon() => Copy(IconSize, IconSize, appIcon.Value, "appIcon");

    static byte[] AppIconPixels()
    {
        const int s = IconSize, cells = 4, cell = s / cells;
        var t = new Texture2D(s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                int cx = x / cell, cy = y / cell;
                int k = (cx * 7 + cy * 3) % 9;
                var c = k < iconTiles.Length ? iconTiles[k] : new Color(0.88f, 0.88f, 0.90f);
                bool gap = x % cell < 4 || y % cell < 4;
                t.SetPixel(x, y, gap ? new Color(1f, 1f, 1f) : c);
            }
        return t.rawPixels.ToArray();
    }

    /// <summary>A small rounded rectangle for badges and chips, nine-sliced.</summary>
    public static Sprite Pill => pill.Value;

    static Sprite MakePill()
    {
        const int size = 40;
        var t = new Texture2D(size, size) { filterMode = FilterMode.Bilinear, name = "pill" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, 16f, size - 16f), cy = Math.Clamp(y + 0.5f, 16f, size - 16f);
                t.SetPixel32(x, y, 255, 255, 255, (byte)(255 * Coverage(16f - Dist(x + 0.5f, y + 0.5f, cx, cy))));
            }
        t.Apply();
        var s = Sprite.Whole(t, 100f);
        s.border = new System.Numerics.Vector4(16, 16, 16, 16);
        return s;
    }

    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    static float Coverage(float d) => Math.Clamp(d + 0.5f, 0f, 1f);
}
