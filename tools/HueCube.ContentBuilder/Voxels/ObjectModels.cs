/*
 * Builds household objects as voxel models, each method returning a new VoxelModel and All
 * collecting one of each. Figures are made by adding solids, then cutting and recolouring them, so
 * the order of statements decides which colour a shared cell ends up with. Paint and Remove see
 * the whole model built so far; tests on colour or position are what confine them to one part.
 * Fronts face -z, so details meant to be seen from there are placed at smaller z than the surface
 * behind them.
 */
using System.Numerics;

namespace HueCube.ContentBuilder.Voxels;

/// <summary>Everyday things.</summary>
public static class ObjectModels
{
    public static VoxelModel Teapot()
    {
        var m = new VoxelModel("teapot");
        int body = m.C("#4db6ac"), lid = m.C("#00897b"), flower = m.C("#ffffff"), centre = m.C("#ffd54f"), knob = m.C("#f06292"), steam = m.C("#eceff1");
        m.Ellipsoid(0, 9, 0, 10, 8.5f, 9, body);
        // Slices off the lowest layer of the ellipsoid to give a flat base, before other parts are
        // added.
        m.Remove((x, y, z) => y < 2);
        m.Cylinder(0, 0, 16, 17, 5, lid);
        m.Sphere(0, 19, 0, 1.8f, knob);
        m.Rod(new Vector3(8, 8, 0), new Vector3(15, 15, 0), 1.6f, body);
        m.Torus(-11, 10, 0, 3.5f, 1.1f, lid);
        // Cuts away the sides of the handle ring close to the body. Testing for the lid colour
        // spares body cells in the same region, and y < 14 keeps the cut below the real lid at y
        // 16.
        m.Remove((x, y, z) => x > -10 && x < -6 && y < 14 && y > 6 && m.Cells.TryGetValue((x, y, z), out var c) && c == lid && Math.Abs(z) > 1);
        m.Rod(new Vector3(-9, 14, 0), new Vector3(-13, 10, 0), 1, lid);
        m.Rod(new Vector3(-13, 10, 0), new Vector3(-9, 5, 0), 1, lid);
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == body && y >= 7 && y <= 11 && (x * 3 + z * 5 + y * 7) % 9 == 0, flower);
        // Turns the flower cells of layer 9 into centres, so it depends on the flowers having just
        // been painted.
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == flower && y == 9, centre);
        m.Sphere(16, 18, 0, 1.2f, steam); m.Sphere(17, 21, 0, 1, steam);
        return m;
    }

    public static VoxelModel Chest()
    {
        var m = new VoxelModel("treasure chest");
        int wood = m.C("#8d5524"), plank = m.C("#6b3e1a"), band = m.C("#ffb300"), lockC = m.C("#fdd835"), gold = m.C("#ffd700"), gem = m.C("#e91e63"), gem2 = m.C("#00bcd4"), keyhole = m.C("#212121");
        m.Box(-10, 0, -6, 10, 9, 6, wood);
        // The cylinder's axis lies at y 10, just above the box, so its lower half sinks into the
        // box and its upper half forms the rounded lid.
        m.CylinderX(10, 0, -10, 10, 6, wood);
        m.Remove((x, y, z) => y < 10 && m.Cells.TryGetValue((x, y, z), out var c) && c == wood && (Math.Abs(z) > 6 || y < 0));
        m.Paint((x, y, z) => y % 3 == 0 && y < 10, plank);
        // Bands ignore colour and run over the planks. Painting them before the lock and gold
        // keeps those parts free of stripes.
        m.Paint((x, y, z) => Math.Abs(x) == 7 || Math.Abs(x) == 8 || x == -10 || x == 10, band);
        m.Box(-2, 6, -7, 2, 11, -7, lockC);
        m.Set(0, 8, -8, keyhole); m.Set(0, 7, -8, keyhole);
        m.Sphere(0, 16, -3, 3, gold);
        m.Set(-3, 16, -5, gem); m.Set(3, 15, -5, gem2); m.Set(0, 19, -3, gem);
        return m;
    }

    public static VoxelModel Trophy()
    {
        var m = new VoxelModel("trophy");
        int gold = m.C("#ffc107"), shine = m.C("#fff176"), deep = m.C("#ff8f00"), wood = m.C("#5d4037"), plate = m.C("#e0e0e0"), star = m.C("#ffffff");
        m.Box(-6, 0, -6, 6, 4, 6, wood);
        m.Box(-3, 1, -7, 3, 3, -7, plate);
        m.Cylinder(0, 0, 5, 6, 4, gold, 3);
        m.Cylinder(0, 0, 7, 12, 1.2f, gold);
        m.Cylinder(0, 0, 13, 25, 3, gold, 8);
        m.Remove((x, y, z) => y >= 17 && x * x + z * z < 42);
        m.Paint((x, y, z) => y == 24 || y == 25, deep);
        // Runs before the handles are added, since the left one passes through this region and
        // would be tinted as well.
        m.Paint((x, y, z) => x < -3 && z < 0 && y >= 16 && y <= 22, shine);
        foreach (int s in new[] { -1, 1 })
        {
            // Multiplying by s mirrors the handle, so one body of code serves both sides.
            m.Torus(s * 9, 20, 0, 2.5f, 0.9f, gold);
            m.Remove((x, y, z) => s * x < 8 && s * x > 5 && y >= 18 && y <= 22 && Math.Abs(z) >= 2 && m.Cells.ContainsKey((x, y, z)) && m.Cells[(x, y, z)] == gold && x * x + z * z > 64);
        }
        m.Front(0, 19, star); m.Front(-1, 19, star); m.Front(1, 19, star); m.Front(0, 20, star); m.Front(0, 18, star);
        return m;
    }

    public static VoxelModel Gift()
    {
        var m = new VoxelModel("gift box");
        int box = m.C("#42a5f5"), dots = m.C("#bbdefb"), ribbon = m.C("#e53935"), lid = m.C("#1e88e5"), bow = m.C("#c62828"), tag = m.C("#fff8e1");
        m.Box(-8, 0, -8, 8, 12, 8, box);
        m.Box(-9, 13, -9, 9, 15, 9, lid);
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == box && (x + y * 2 + z) % 5 == 0, dots);
        // Paints box, dots and lid alike, so the ribbon runs unbroken over the sides and top. The
        // bow and tag come later and keep their own colours.
        m.Paint((x, y, z) => Math.Abs(x) <= 1 || Math.Abs(z) <= 1, ribbon);
        foreach (int s in new[] { -1, 1 }) m.Ellipsoid(s * 3.5f, 18, 0, 3.5f, 2.5f, 1.5f, bow);
        m.Sphere(0, 17, 0, 1.5f, ribbon);
        m.Box(4, 7, -9, 6, 9, -9, tag);
        return m;
    }

    public static VoxelModel Mug()
    {
        var m = new VoxelModel("mug of cocoa");
        int mug = m.C("#ef5350"), heart = m.C("#ffffff"), cocoa = m.C("#6d4c41"), foam = m.C("#fff3e0"), mallow = m.C("#f8bbd0"), saucer = m.C("#cfd8dc");
        m.Cylinder(0, 0, 0, 0, 11, saucer);
        m.Cylinder(0, 0, 1, 15, 7, mug);
        // Hollows the solid mug from y 12 up, leaving a wall where x * x + z * z is 30 or more.
        m.Remove((x, y, z) => y >= 12 && x * x + z * z < 30);
        // Radius 6 is slightly more than the hollow's 5.5, so the cocoa meets the wall with no gap
        // while the outer part of the wall stays mug-coloured.
        m.Cylinder(0, 0, 12, 12, 6, cocoa);
        m.Paint((x, y, z) => y == 12 && (x * 3 + z * 5) % 4 == 0 && m.Cells[(x, y, z)] == cocoa, foam);
        m.Box(-2, 13, -1, -1, 14, 0, mallow); m.Box(2, 13, 1, 3, 14, 2, mallow);
        m.Torus(10, 8, 0, 3.5f, 1.2f, mug);
        // Trims the handle ring beside the mug. The mug has radius 7, so requiring x * x + z * z >
        // 49 leaves its own cells alone.
        m.Remove((x, y, z) => x >= 7 && x <= 8 && Math.Abs(z) > 1 && m.Cells.ContainsKey((x, y, z)) && y >= 5 && y <= 11 && x * x + z * z > 49);
        // Lists the heart as x, y pairs, widest at y 8 and 9 and ending in one cell at y 6. Front
        // finds the smallest z in each column, so the heart follows the mug's curve.
        foreach (var (x, y) in new[] { (-1, 9), (1, 9), (-2, 8), (-1, 8), (0, 8), (1, 8), (2, 8), (-1, 7), (0, 7), (1, 7), (0, 6), (-2, 9), (2, 9) })
            m.Front(x, y, heart);
        return m;
    }

    public static VoxelModel Lamp()
    {
        var m = new VoxelModel("desk lamp");
        int base_ = m.C("#37474f"), arm = m.C("#607d8b"), joint = m.C("#ffca28"), shade = m.C("#26a69a"), bulb = m.C("#fff9c4"), inner = m.C("#e0f2f1");
        m.Cylinder(0, 0, 0, 2, 7, base_, 6);
        m.Sphere(0, 3, 0, 1.5f, joint);
        m.Rod(new Vector3(0, 3, 0), new Vector3(-5, 15, 0), 0.8f, arm);
        m.Sphere(-5, 15, 0, 1.5f, joint);
        m.Rod(new Vector3(-5, 15, 0), new Vector3(4, 22, 0), 0.8f, arm);
        m.Sphere(4, 22, 0, 1.5f, joint);
        m.Cylinder(7, 0, 14, 21, 6, shade, 2.5f);
        // Hollows the lower four layers of the shade around its own axis at x 7. The colour test
        // limits the cut to the shade, and the bulb is added afterwards to sit in the opening.
        m.Remove((x, y, z) => y <= 17 && (x - 7) * (x - 7) + z * z < 12 && m.Cells.TryGetValue((x, y, z), out var c) && c == shade);
        m.Paint((x, y, z) => y == 14 && m.Cells[(x, y, z)] == shade, inner);
        m.Sphere(7, 16, 0, 2.2f, bulb);
        return m;
    }

    public static VoxelModel AlarmClock()
    {
        var m = new VoxelModel("alarm clock");
        int body = m.C("#e53935"), face = m.C("#fffde7"), hand = m.C("#212121"), bell = m.C("#ffc107"), foot = m.C("#424242"), tick = m.C("#9e9e9e"), second = m.C("#1e88e5");
        m.CylinderZ(0, 11, -3, 3, 9, body);
        // The clock is layered towards the viewer: body to z -3, face at -4, ticks and hands at
        // -5. A hand's radius of 0.5 or less is too small to reach the face one cell behind.
        m.CylinderZ(0, 11, -4, -4, 7.5f, face);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // Rounds each tick to the nearest cell; i = 1 gives 5.63, 3.25 and so lands on x 6, y
            // 14.
            m.Set((int)MathF.Round(6.5f * MathF.Cos(a)), 11 + (int)MathF.Round(6.5f * MathF.Sin(a)), -5, tick);
        }
        m.Rod(new Vector3(0, 11, -5), new Vector3(0, 16, -5), 0.5f, hand);
        m.Rod(new Vector3(0, 11, -5), new Vector3(4, 11, -5), 0.5f, hand);
        m.Rod(new Vector3(0, 11, -5), new Vector3(-3, 7, -5), 0.4f, second);
        foreach (int s in new[] { -1, 1 })
        {
            m.Sphere(s * 6, 20, 0, 3.5f, bell);
            // Cuts the bell sphere flat below y 19, leaving a dome.
            m.Remove((x, y, z) => y < 19 && m.Cells.TryGetValue((x, y, z), out var c) && c == bell);
            m.Rod(new Vector3(s * 5, 3, 0), new Vector3(s * 7, 0, 0), 1, foot);
        }
        // Runs at y 23, the top layer of both bells, and so joins them.
        m.Rod(new Vector3(-6, 23, 0), new Vector3(6, 23, 0), 0.7f, foot);
        return m;
    }

    public static VoxelModel Hourglass()
    {
        var m = new VoxelModel("hourglass");
        int wood = m.C("#8d6e63"), glass = m.C("#e1f5fe"), sand = m.C("#ffcc80"), post = m.C("#6d4c41"), dark = m.C("#5d4037");
        m.Cylinder(0, 0, 0, 2, 8, wood);
        m.Cylinder(0, 0, 26, 28, 8, wood);
        m.Paint((x, y, z) => y == 1 || y == 27, dark);
        m.Cylinder(0, 0, 3, 14, 6, glass, 1);
        // Starts at y 14 with radius 1, where the lower cone ends with the same radius, so the two
        // meet in a narrow neck.
        m.Cylinder(0, 0, 14, 25, 1, glass, 6);
        // The sand radii stay below those of the glass at the same height, for example 5 against 6
        // at y 3. Sand must come after the glass, which is filled solid and would overwrite it.
        m.Cylinder(0, 0, 3, 7, 5, sand, 4);
        m.Cylinder(0, 0, 18, 22, 2, sand, 4.5f);
        m.Cylinder(0, 0, 8, 17, 0.5f, sand);
        foreach (int s in new[] { -1, 1 }) foreach (int t in new[] { -1, 1 }) m.Cylinder(s * 6, t * 6, 3, 25, 0.8f, post);
        return m;
    }

    public static VoxelModel Camera()
    {
        var m = new VoxelModel("camera");
        int body = m.C("#424242"), grip = m.C("#212121"), lens = m.C("#607d8b"), glass = m.C("#1e88e5"), shine = m.C("#bbdefb"), flash = m.C("#fafafa"), button = m.C("#e53935"), strap = m.C("#8d6e63");
        m.Box(-11, 0, -4, 11, 13, 4, body);
        m.Box(-11, 2, -5, -7, 11, -5, grip);
        m.Box(-6, 14, -3, 1, 16, 3, body);
        m.Box(6, 14, -2, 9, 14, 0, button);
        // Shares cells with the grip at y 11, so it has to be drawn after it.
        m.Box(-10, 11, -5, -8, 12, -5, flash);
        m.CylinderZ(2, 6.5f, -9, -5, 5.5f, lens);
        m.CylinderZ(2, 6.5f, -10, -10, 4, glass);
        m.Set(0, 8, -11, shine); m.Set(1, 9, -11, shine);
        foreach (int s in new[] { -1, 1 }) m.Box(s * 12, 9, -1, s * 12, 12, 1, strap);
        return m;
    }

    public static VoxelModel Globe()
    {
        var m = new VoxelModel("globe");
        int sea = m.C("#29b6f6"), land = m.C("#66bb6a"), desert = m.C("#ffcc80"), ice = m.C("#ffffff"), stand = m.C("#8d6e63"), ring = m.C("#ffb300");
        m.Cylinder(0, 0, 0, 2, 6, stand, 5);
        m.Cylinder(0, 0, 3, 6, 1, stand);
        m.Sphere(0, 17, 0, 10, sea);
        m.Paint((x, y, z) =>
        {
            // Clamping keeps Asin within its domain for cells below the sphere. The stand clamps
            // to -1, where the cosine term is about 0 and the other at most 0.35, under the 0.55
            // limit, so no land appears on it.
            double lon = Math.Atan2(z, x), lat = Math.Asin(Math.Clamp((y - 17) / 10.0, -1, 1));
            return Math.Sin(lon * 2 + 0.5) * Math.Cos(lat * 3) + Math.Sin(lon * 5 + lat * 4) * 0.35 > 0.55;
        }, land);
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == land && Math.Abs(y - 17) < 3 && (x + z) % 2 == 0, desert);
        m.Paint((x, y, z) => Math.Abs(y - 17) >= 9, ice);
        // Comes last so that the axis overwrites the globe's cells and keeps its own colour,
        // showing above the top at y 28 and 29.
        m.Rod(new Vector3(0, 6, 0), new Vector3(0, 29, 0), 0.6f, ring);
        return m;
    }

    /// <summary>
    /// Runs every builder again on each call, so the models returned are new objects.
    /// </summary>
    public static VoxelModel[] All() => new[] { Teapot(), Chest(), Trophy(), Gift(), Mug(), Lamp(), AlarmClock(), Hourglass(), Camera(), Globe() };
}
