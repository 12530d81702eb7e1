/*
 * Builds voxel figures, most of them by passing a Look to Body and then adding hats, beards and
 * props at heights that fit that body. Body returns colour indices rather than shapes, so a figure
 * restyles a garment by painting the cells that hold its index. Snowman, Robot, Ghost and Alien
 * are built from their own shapes. Steps run from large shapes to small ones, since masks and
 * hoods are cut or painted by position and face details must come after them.
 */
using System.Numerics;

namespace HueCube.ContentBuilder.Voxels;

/// <summary>People and creatures. Most share one standing body; outfits, hats and props make each one its own.</summary>
public static class CharacterModels
{
    /// <summary>
    /// Hex colours for one figure, turned into palette indices by Body and Face. Eyes and Mouth
    /// have defaults, so a figure names them only to differ, as Princess does with blue eyes.
    /// </summary>
    sealed record Look(string Skin, string Shirt, string Trousers, string Shoes, string Hair, string Eyes = "#222222", string Mouth = "#c2185b");

    /// <summary>A standing figure about 30 cubes tall; returns the palette indices the caller dresses further.</summary>
    static (int skin, int shirt, int trousers, int hair) Body(VoxelModel m, Look look, bool robe = false)
    {
        int skin = m.C(look.Skin), shirt = m.C(look.Shirt), trousers = m.C(look.Trousers), shoes = m.C(look.Shoes), hair = m.C(look.Hair);
        // A robe replaces legs and shoes with one skirt that narrows towards the waist, in the
        // trousers colour. The trousers index that Body returns is then the robe's colour, which
        // is how Wizard and Princess use it.
        if (robe) m.Cylinder(0, 0, 0, 17, 7, trousers, 4.5f);
        else
        {
            foreach (int s in new[] { -1, 1 })
            {
                m.Box(s * 2.5f - 1.5f, 0, -2, s * 2.5f + 1.5f, 1, 2, shoes);
                m.Box(s * 2.5f - 1.5f, 2, -1.5f, s * 2.5f + 1.5f, 9, 1.5f, trousers);
            }
        }
        m.Ellipsoid(0, 14, 0, 5, 6, 3.5f, shirt);
        foreach (int s in new[] { -1, 1 })
        {
            // The sleeves use the shirt colour, so a later rule that tests for shirt cells at a
            // given height can match the arms as well as the chest.
            m.Rod(new Vector3(s * 5.5f, 18, 0), new Vector3(s * 7.5f, 11, -1), 1.4f, shirt);
            m.Sphere(s * 7.8f, 10, -1.2f, 1.4f, skin);
        }
        m.Sphere(0, 24, 0, 5.5f, skin);
        m.Ellipsoid(0, 26.5f, 0.8f, 5.8f, 3.8f, 5.4f, hair);
        // The hair shape wraps round the head, so its cells in front of z = -2 and below y = 26
        // are cleared to open the face. Face has to follow, because the Front calls in it name no
        // depth.
        m.Remove((x, y, z) => y < 26 && z < -2 && m.Cells.TryGetValue((x, y, z), out var c) && c == hair);
        Face(m, look);
        return (skin, shirt, trousers, hair);
    }

    /// <summary>
    /// Fixes the heights that later details rely on: eyes at x = 2 and -2 in rows 24 and 25, mouth
    /// in row 21. Pirate's patch and Chef's moustache are placed by these numbers.
    /// </summary>
    static void Face(VoxelModel m, Look look)
    {
        int eyes = m.C(look.Eyes), mouth = m.C(look.Mouth);
        m.Front(-2, 24, eyes); m.Front(2, 24, eyes); m.Front(-2, 25, eyes); m.Front(2, 25, eyes);
        m.Front(-1, 21, mouth); m.Front(0, 21, mouth); m.Front(1, 21, mouth);
    }

    static void Hat(VoxelModel m, string crown, string band, float height, float brim)
    {
        int c = m.C(crown), b = m.C(band);
        if (brim > 0) m.Cylinder(0, 0, 28, 28, brim, c);
        m.Cylinder(0, 0, 28, 28 + height, 4.5f, c);
        m.Cylinder(0, 0, 29, 29, 4.6f, b);
    }

    public static VoxelModel Snowman()
    {
        var m = new VoxelModel("snowman");
        int snow = m.C("#f5f9ff"), shade = m.C("#d6e4f0"), coal = m.C("#263238"), carrot = m.C("#ff7f11"), scarf = m.C("#d62828"), hat = m.C("#1b1b1b"), band = m.C("#2a9d8f"), stick = m.C("#6d4c41");
        m.Sphere(0, 7, 0, 7.5f, snow);
        m.Sphere(0, 17, 0, 5.5f, snow);
        m.Sphere(0, 25, 0, 4.5f, snow);
        // Only the bottom ball reaches this low, so this shades the snow at the ground.
        m.Paint((x, y, z) => y <= 1, shade);
        m.Torus(0, 21, 0, 3.8f, 1.2f, scarf);
        m.Box(3, 16, -2, 5, 21, -2, scarf);
        m.Front(-2, 26, coal); m.Front(2, 26, coal);
        m.Rod(new Vector3(0, 25, -4), new Vector3(0, 24.5f, -8), 0.9f, carrot);
        // Two buttons fall on the lower ball at 8 and 11 and two on the middle ball at 15 and 18.
        foreach (int y in new[] { 8, 11, 15, 18 }) m.Front(0, y, coal);
        m.Cylinder(0, 0, 28, 29, 5.5f, hat);
        m.Cylinder(0, 0, 29, 35, 3.5f, hat);
        // The band is 0.1 wider than the hat's radius, so it covers at least the same ring of
        // cells.
        m.Cylinder(0, 0, 30, 31, 3.6f, band);
        foreach (int s in new[] { -1, 1 }) m.Rod(new Vector3(s * 5, 18, 0), new Vector3(s * 11, 23, 0), 0.7f, stick);
        return m;
    }

    public static VoxelModel Robot()
    {
        var m = new VoxelModel("robot");
        int metal = m.C("#90a4ae"), dark = m.C("#455a64"), eye = m.C("#00e5ff"), panel = m.C("#ffca28"), red = m.C("#ef5350"), green = m.C("#66bb6a"), mouth = m.C("#263238");
        foreach (int s in new[] { -1, 1 })
        {
            m.Box(s * 3 - 2, 0, -3, s * 3 + 2, 2, 2, dark);
            m.Box(s * 3 - 1, 3, -1, s * 3 + 1, 8, 1, metal);
            m.Box(s * 8 - 1, 11, -1, s * 8 + 1, 19, 1, metal);
            m.Box(s * 8 - 1.5f, 9, -1.5f, s * 8 + 1.5f, 10, 1.5f, dark);
        }
        m.Box(-6, 9, -4, 6, 20, 4, metal);
        m.Box(-4, 12, -4, 4, 17, -4, panel);
        // The panel is the chest's front layer at z = -4, so z = -5 makes the lamps stand out by
        // one cube. Set is used because the depth is known here; the eyes and mouth stand out from
        // the head in the same way.
        m.Set(-2, 15, -5, red); m.Set(0, 15, -5, green); m.Set(2, 15, -5, eye);
        m.Box(-1, 21, -1, 1, 22, 1, dark);
        m.Box(-5, 23, -4, 5, 31, 4, metal);
        m.Box(-3, 27, -5, -2, 28, -5, eye); m.Box(2, 27, -5, 3, 28, -5, eye);
        m.Box(-3, 25, -5, 3, 25, -5, mouth);
        m.Cylinder(0, 0, 32, 35, 0.6f, dark);
        m.Sphere(0, 36, 0, 1.3f, red);
        foreach (int s in new[] { -1, 1 }) m.Box(s * 6, 26, -1, s * 6, 28, 1, dark);
        return m;
    }

    public static VoxelModel Knight()
    {
        var m = new VoxelModel("knight");
        var (skin, shirt, _, hair) = Body(m, new Look("#f1c27d", "#b0bec5", "#78909c", "#455a64", "#cfd8dc"));
        int steel = m.C("#eceff1"), plume = m.C("#d32f2f"), shield = m.C("#1565c0"), emblem = m.C("#ffd54f"), blade = m.C("#e0e0e0"), hilt = m.C("#6d4c41"), visor = m.C("#37474f");
        m.Sphere(0, 25, 0.5f, 6, steel);
        // Cuts the face opening in the helmet. There is no colour test, so every cell in that
        // space goes, helmet or not; the visor line is then painted in the row just above.
        m.Remove((x, y, z) => z < -3 && y >= 20 && y <= 25 && Math.Abs(x) <= 3);
        m.Paint((x, y, z) => y == 26 && z < -3, visor);
        m.Rod(new Vector3(0, 30, 0), new Vector3(0, 33, 4), 1.2f, plume);
        m.Box(-10, 8, -5, -8, 18, 1, shield);
        // Draws a cross through the middle of the shield, as 13 is halfway between 8 and 18 and -2
        // halfway between -5 and 1. Nothing else lies at x = -10 at this point, so no colour test
        // is needed.
        m.Paint((x, y, z) => x == -10 && (y == 13 || z == -2), emblem);
        m.Box(8, 10, -6, 8, 10, 0, hilt);
        m.Box(8, 9, -14, 8, 11, -7, blade);
        // Makes a belt from the shirt cells of one row, leaving the shield and sword alone.
        m.Paint((x, y, z) => y == 14 && m.Cells[(x, y, z)] == shirt, emblem);
        _ = skin; _ = hair;
        return m;
    }

    public static VoxelModel Wizard()
    {
        var m = new VoxelModel("wizard");
        // The third value is the trousers index, which with robe set is the colour of the whole
        // gown.
        var (_, _, robe, hair) = Body(m, new Look("#f5cba7", "#3949ab", "#283593", "#1a237e", "#eeeeee"), robe: true);
        int hat = m.C("#303f9f"), star = m.C("#ffeb3b"), beard = m.C("#fafafa"), staff = m.C("#8d6e63"), orb = m.C("#e040fb");
        m.Cylinder(0, 0, 28, 29, 8, hat);
        m.Cylinder(0, 0, 29, 40, 5, hat, 0.4f);
        // Spreads stars evenly without randomness: x = 1, y = 29, z = 4 matches because 3 + 145 +
        // 28 = 176 = 16 * 11. The hat test keeps them off the hair.
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == hat && (x * 3 + y * 5 + z * 7) % 11 == 0, star);
        m.Ellipsoid(0, 18.5f, -3.5f, 3.5f, 4.5f, 1.5f, beard);
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == robe && (x * 5 + y * 3 + z) % 17 == 0, star);
        m.Cylinder(9, -2, 0, 30, 0.8f, staff);
        m.Sphere(9, 31.5f, -2, 2, orb);
        _ = hair;
        return m;
    }

    public static VoxelModel Chef()
    {
        var m = new VoxelModel("chef");
        var (_, shirt, _, _) = Body(m, new Look("#e0ac69", "#fafafa", "#424242", "#212121", "#4e342e"));
        int toque = m.C("#ffffff"), scarf = m.C("#e53935"), button = m.C("#9e9e9e"), pan = m.C("#37474f"), egg = m.C("#fff8e1"), yolk = m.C("#ffb300"), moustache = m.C("#3e2723");
        m.Cylinder(0, 0, 28, 31, 4.5f, toque);
        m.Sphere(0, 34, 0, 5, toque);
        m.Torus(0, 19, 0, 3.5f, 1, scarf);
        foreach (int y in new[] { 11, 14, 17 }) { m.Front(-2, y, button); m.Front(2, y, button); }
        // Sits one row above the mouth, with a gap at x = 0 under the nose.
        m.Front(-2, 22, moustache); m.Front(-1, 22, moustache); m.Front(1, 22, moustache); m.Front(2, 22, moustache);
        m.Cylinder(8, -6, 10, 10, 4, pan);
        m.Box(8, 10, -2, 8, 10, 1, pan);
        m.Cylinder(8, -6, 11, 11, 2.5f, egg);
        // The yolk lies in the same layer as the egg white, so it has to be set after it.
        m.Set(8, 11, -6, yolk); m.Set(9, 11, -6, yolk);
        _ = shirt;
        return m;
    }

    public static VoxelModel Astronaut()
    {
        var m = new VoxelModel("astronaut");
        var (skin, suit, _, _) = Body(m, new Look("#f1c27d", "#eceff1", "#cfd8dc", "#90a4ae", "#5d4037"));
        int helmet = m.C("#ffffff"), visor = m.C("#4fc3f7"), visorShine = m.C("#b3e5fc"), badge = m.C("#e53935"), pack = m.C("#b0bec5"), flag = m.C("#1e88e5");
        m.Sphere(0, 24.5f, 0.5f, 7, helmet);
        // The visor is painted on, not cut out as in Knight, so the helmet stays closed over the
        // face.
        m.Paint((x, y, z) => z < -4 && y >= 21 && y <= 27 && Math.Abs(x) <= 4, visor);
        // This shine lies wholly inside the visor area and must follow it, or the visor rule would
        // paint over it.
        m.Paint((x, y, z) => z < -4 && y >= 25 && y <= 26 && x <= -2 && x >= -3, visorShine);
        m.Box(-4, 10, 3, 4, 18, 5, pack);
        m.Front(-3, 16, badge); m.Front(-2, 16, flag); m.Front(-3, 15, flag); m.Front(-2, 15, badge);
        // Takes suit cells only, so the backpack, which also passes through y = 12, stays grey.
        m.Paint((x, y, z) => y == 12 && m.Cells[(x, y, z)] == suit, badge);
        _ = skin;
        return m;
    }

    public static VoxelModel Pirate()
    {
        var m = new VoxelModel("pirate");
        var (_, shirt, _, hair) = Body(m, new Look("#e0ac69", "#fafafa", "#1e3a5f", "#3e2723", "#212121"));
        int stripe = m.C("#d32f2f"), bandana = m.C("#c62828"), patch = m.C("#111111"), gold = m.C("#ffc107"), hook = m.C("#bdbdbd"), beard = m.C("#4e342e");
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == shirt && y % 2 == 0, stripe);
        m.Ellipsoid(0, 27, 0.8f, 6, 2.8f, 5.6f, bandana);
        // The bandana comes down to about y = 24, so its front is cleared below 26 in the way Body
        // clears the hair. Only bandana cells go; the patch follows once the face is open.
        m.Remove((x, y, z) => y < 26 && z < -2 && m.Cells.TryGetValue((x, y, z), out var c) && c == bandana);
        m.Rod(new Vector3(0, 27, 6), new Vector3(2, 23, 8), 1, bandana);
        // The first two cells cover the eye that Face drew at x = 2; the other two suggest the
        // strap above it.
        m.Front(2, 24, patch); m.Front(2, 25, patch); m.Front(3, 26, patch); m.Front(1, 26, patch);
        m.Front(-5, 23, gold);
        m.Ellipsoid(0, 20, -4, 3.5f, 2, 1.2f, beard);
        m.Rod(new Vector3(7.8f, 9, -1.2f), new Vector3(8.5f, 7, -2.5f), 0.7f, hook);
        _ = hair;
        return m;
    }

    public static VoxelModel Princess()
    {
        var m = new VoxelModel("princess");
        var (_, _, dress, hair) = Body(m, new Look("#ffdbac", "#f06292", "#ec407a", "#ad1457", "#ffd54f", "#1565c0"), robe: true);
        int crown = m.C("#ffc107"), gem = m.C("#e91e63"), lace = m.C("#fce4ec"), wand = m.C("#fff59d");
        // Adds long hair behind the head, reaching down to y = 15 in the colour Body returned.
        m.Ellipsoid(0, 22, 2.5f, 6, 7, 4, hair);
        // Clears that hair from the face again. The limits are one cube wider than those in Body,
        // so some of the first hair shape's fringe goes too.
        m.Remove((x, y, z) => y < 27 && z < -1 && m.Cells.TryGetValue((x, y, z), out var c) && c == hair);
        m.Cylinder(0, 0, 29, 31, 3.5f, crown);
        // Takes every other cube from the crown's top row to leave points. The test is != 0 and
        // not == 1 because C# gives -1 for negative odd sums, such as x = -2, z = 1.
        m.Remove((x, y, z) => y == 31 && m.Cells.TryGetValue((x, y, z), out var c) && c == crown && (x + z) % 2 != 0);
        m.Front(0, 30, gem);
        // The dress is the robe, so these two rows become bands round the skirt.
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == dress && (y == 1 || y == 6), lace);
        m.Rod(new Vector3(8, 10, -1), new Vector3(10, 17, -2), 0.5f, wand);
        m.Sphere(10, 18, -2, 1.2f, crown);
        return m;
    }

    public static VoxelModel Clown()
    {
        var m = new VoxelModel("clown");
        var (skin, shirt, trousers, hair) = Body(m, new Look("#fff3e0", "#fdd835", "#1e88e5", "#e53935", "#ff7043"));
        int nose = m.C("#e53935"), dot = m.C("#43a047"), ruff = m.C("#ffffff"), hat = m.C("#8e24aa"), pom = m.C("#ffeb3b"), blue = m.C("#29b6f6");
        m.Sphere(-5, 26, 0, 3, hair); m.Sphere(5, 26, 0, 3, hair);
        // The nose is centred at z = -5.5, on the surface of a head with radius 5.5, so about half
        // of it sticks out.
        m.Sphere(0, 23, -5.5f, 1.3f, nose);
        m.Torus(0, 19, 0, 4, 1.3f, ruff);
        // The rule ignores z, so each dot runs straight through from front to back: x = 1, y = 12
        // matches at every depth, as 3 + 60 = 63 = 9 * 7.
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == shirt && (x * 3 + y * 5) % 7 == 0, dot);
        // The trousers span rows 2 to 9, so the bands fall on rows 3, 6 and 9.
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == trousers && y % 3 == 0, pom);
        m.Cylinder(0, 0, 29, 36, 2.5f, hat, 0.3f);
        m.Sphere(0, 37, 0, 1.3f, pom);
        m.Front(-2, 26, blue); m.Front(2, 26, blue);
        _ = skin;
        return m;
    }

    public static VoxelModel Ninja()
    {
        var m = new VoxelModel("ninja");
        var (skin, suit, _, hood) = Body(m, new Look("#f1c27d", "#212121", "#1b1b1b", "#000000", "#262626"));
        int band = m.C("#d32f2f"), belt = m.C("#b71c1c"), steel = m.C("#cfd8dc"), handle = m.C("#5d4037");
        // Turns the head's skin into hood except for rows 23 to 25, which stay bare around the
        // eyes. The lower limit of 19 leaves the hands, at about y = 10, in skin colour.
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == skin && y >= 19 && (y <= 22 || y >= 26), hood);
        // Must follow the hood rule, since it looks for the hood colour and would miss head cells
        // that were still skin.
        m.Paint((x, y, z) => y == 27 && m.Cells[(x, y, z)] == hood, band);
        m.Rod(new Vector3(-1, 27, 5.5f), new Vector3(-3, 24, 8), 0.6f, band);
        m.Paint((x, y, z) => y == 10 && m.Cells[(x, y, z)] == suit, belt);
        // The blade crosses the back at z = 4, just behind the body's depth of 3.5, and the handle
        // carries on from its upper end at (6, 21, 4).
        m.Rod(new Vector3(-6, 9, 4), new Vector3(6, 21, 4), 0.6f, steel);
        m.Rod(new Vector3(6, 21, 4), new Vector3(8, 23, 4), 0.9f, handle);
        return m;
    }

    public static VoxelModel Santa()
    {
        var m = new VoxelModel("santa");
        var (_, coat, _, _) = Body(m, new Look("#ffcc99", "#d32f2f", "#c62828", "#212121", "#fafafa"));
        int fur = m.C("#ffffff"), belt = m.C("#212121"), buckle = m.C("#ffd600"), cheek = m.C("#ff8a80"), sack = m.C("#8d6e63");
        m.Ellipsoid(0, 19.5f, -3.5f, 4.5f, 4, 2, fur);
        // The beard spans about rows 16 to 23 in front of the mouth that Face drew, so two mouth
        // cells are put back on top, in the default Mouth colour.
        m.Front(-1, 21, m.C("#c2185b")); m.Front(0, 21, m.C("#c2185b"));
        m.Paint((x, y, z) => y == 10 && m.Cells[(x, y, z)] == coat, belt);
        // The buckle shares row 10 with the belt and must come after it.
        m.Front(0, 10, buckle); m.Front(-1, 10, buckle); m.Front(1, 10, buckle);
        m.Cylinder(0, 0, 27, 28, 6, fur);
        m.Cylinder(0, 0, 28, 34, 5, coat, 1);
        m.Sphere(3, 33, 2, 1.6f, fur);
        m.Front(-4, 23, cheek); m.Front(4, 23, cheek);
        m.Sphere(0, 17, 7, 5, sack);
        return m;
    }

    public static VoxelModel Ghost()
    {
        var m = new VoxelModel("ghost");
        int sheet = m.C("#f3f6fb"), shade = m.C("#c9d6ea"), eye = m.C("#263238"), mouth = m.C("#37474f"), cheek = m.C("#f8bbd0"), chain = m.C("#9e9e9e");
        m.Sphere(0, 20, 0, 9, sheet);
        // Has the same radius as the ball above and ends at its centre, so the two join without a
        // step.
        m.Cylinder(0, 0, 3, 20, 9, sheet);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            // Eight balls, 45 degrees apart, make a wavy hem; they reach 7 + 2.5 = 9.5, just
            // outside the sheet's radius of 9.
            m.Sphere(7 * MathF.Cos(a), 3, 7 * MathF.Sin(a), 2.5f, shade);
        }
        // Blends the sheet's lowest rows, 3 to 5, into the hem. The arms are added later and are
        // well above it.
        m.Paint((x, y, z) => y <= 5 && m.Cells[(x, y, z)] == sheet, shade);
        foreach (int s in new[] { -1, 1 })
        {
            m.Front(s * 3, 21, eye); m.Front(s * 3, 22, eye); m.Front(s * 4, 21, eye); m.Front(s * 4, 22, eye);
            m.Front(s * 6, 18, cheek);
            m.Rod(new Vector3(s * 8, 15, 0), new Vector3(s * 12, 19, -2), 1.6f, sheet);
        }
        m.Front(0, 17, mouth); m.Front(0, 16, mouth); m.Front(-1, 17, mouth); m.Front(1, 17, mouth);
        // Hangs straight down from the end of the left arm, which the loop above put at (-12, 19,
        // -2).
        m.Rod(new Vector3(-12, 19, -2), new Vector3(-12, 12, -2), 0.5f, chain);
        return m;
    }

    public static VoxelModel Alien()
    {
        var m = new VoxelModel("alien");
        int skin = m.C("#7ed957"), dark = m.C("#4caf50"), eye = m.C("#111111"), shine = m.C("#ffffff"), suit = m.C("#7e57c2"), belt = m.C("#ffca28"), tip = m.C("#ff4081");
        foreach (int s in new[] { -1, 1 })
        {
            m.Cylinder(s * 2.5f, 0, 0, 8, 1.3f, skin);
            m.Box(s * 2.5f - 1.5f, 0, -2, s * 2.5f + 1.5f, 1, 1, dark);
            m.Rod(new Vector3(s * 4.5f, 15, 0), new Vector3(s * 8, 9, -2), 1, skin);
            m.Rod(new Vector3(s * 2, 30, 0), new Vector3(s * 4, 36, 0), 0.5f, dark);
            m.Sphere(s * 4, 36.5f, 0, 1.3f, tip);
            m.Ellipsoid(s * 3.2f, 25, -5.5f, 2.2f, 1.5f, 1.5f, eye);
            m.Set(s * 3 - 1, 26, -7, shine);
        }
        m.Ellipsoid(0, 13, 0, 4.5f, 5.5f, 3.5f, suit);
        // Runs before the head is added and tests for the suit, so the arms and legs keep their
        // skin colour.
        m.Paint((x, y, z) => y == 11 && m.Cells[(x, y, z)] == suit, belt);
        m.Ellipsoid(0, 25, 0, 7, 6.5f, 6, skin);
        // Repeats the eyes from the loop, because the head drawn in between fills some of the same
        // cells. The shine and mouth follow for the same reason.
        m.Ellipsoid(-3.2f, 25, -5.5f, 2.2f, 1.5f, 1.5f, eye); m.Ellipsoid(3.2f, 25, -5.5f, 2.2f, 1.5f, 1.5f, eye);
        m.Front(-4, 26, shine); m.Front(2, 26, shine);
        m.Front(-1, 21, dark); m.Front(0, 21, dark); m.Front(1, 21, dark);
        return m;
    }

    /// <summary>
    /// Each call builds every figure again, and a new one has to be added to this list to be
    /// returned.
    /// </summary>
    public static VoxelModel[] All() => new[]
        { Snowman(), Robot(), Knight(), Wizard(), Chef(), Astronaut(), Pirate(), Princess(), Clown(), Ninja(), Santa(), Ghost(), Alien() };
}
