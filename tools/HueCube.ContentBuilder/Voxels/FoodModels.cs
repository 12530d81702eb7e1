/*
 * Builds food, plant and vehicle figures from solid shapes on a whole-number grid, one new
 * VoxelModel per call. A method first registers its colours with C, whose indices mean something
 * only inside that model, then fills, cuts and recolours cells and returns the model. The order of
 * calls is the design: a later shape overwrites an earlier one, while Paint and Remove act on
 * whatever cells exist at that moment. Both pass only existing cells to their tests, so a lookup
 * such as m.Cells[(x, y, z)] inside a test finds its key.
 */
using System.Numerics;

namespace HueCube.ContentBuilder.Voxels;

/// <summary>Food, nature and vehicle figures.</summary>
public static class FoodModels
{
    public static VoxelModel Apple()
    {
        var m = new VoxelModel("apple");
        int red = m.C("#e53935"), shine = m.C("#ff8a80"), deep = m.C("#b71c1c"), stem = m.C("#6d4c41"), leaf = m.C("#43a047"), vein = m.C("#2e7d32");
        m.Ellipsoid(0, 10, 0, 10, 9.5f, 10, red);
        // Cuts a dimple into the top three layers, 17 to 19. It must come before the stem, which
        // starts at y 15 inside the remaining flesh and would otherwise lose its cells here.
        m.Remove((x, y, z) => y >= 17 && x * x + z * z <= 6);
        m.Paint((x, y, z) => y <= 3, deep);
        m.Paint((x, y, z) => x <= -4 && y >= 11 && y <= 15 && z < -5, shine);
        m.Cylinder(0, 0, 15, 23, 1, stem);
        m.Ellipsoid(4, 21, 0, 4, 1, 2.5f, leaf);
        // The leaf is one layer thick at y 21 apart from single cells above and below its middle,
        // so the vein has to overwrite that same layer to be seen.
        m.Box(1, 21, 0, 7, 21, 0, vein);
        return m;
    }

    public static VoxelModel Burger()
    {
        var m = new VoxelModel("burger");
        int bun = m.C("#e0a050"), bunTop = m.C("#c97c2a"), seed = m.C("#fff3d6"), patty = m.C("#6d3b1f"), cheese = m.C("#ffcc00"), lettuce = m.C("#7cc242"), tomato = m.C("#e53935"), bunBase = m.C("#d9913d");
        m.Ellipsoid(0, 10, 0, 11.5f, 8, 11.5f, bun);
        // Keeps the upper half of the ellipsoid as a dome. Remove looks at the whole model, so the
        // layers below y 10 can only be added afterwards.
        m.Remove((x, y, z) => y < 10);
        m.Cylinder(0, 0, 0, 3, 11, bunBase, 11.5f);
        m.Cylinder(0, 0, 4, 6, 12, patty);
        m.Box(-11, 7, -11, 11, 7, 11, cheese);
        // The cheese is a 23 by 23 square, and this thins its outermost row to the cells where x +
        // z divides by 3, giving a ragged edge.
        m.Remove((x, y, z) => y == 7 && (Math.Abs(x) > 10 || Math.Abs(z) > 10) && (x + z) % 3 != 0);
        m.Cylinder(0, 0, 8, 8, 12.5f, lettuce);
        m.Cylinder(0, 0, 9, 9, 10.5f, tomato);
        m.Paint((x, y, z) => y >= 14 && m.Cells[(x, y, z)] == bun, bunTop);
        // Seeds replace only bunTop cells, which begin at y 14, so the previous paint has to run
        // first. Cell (-1, 17, 4) gets one, as -7 + 12 + 17 = 22 divides by 11.
        m.Paint((x, y, z) => y >= 12 && m.Cells[(x, y, z)] == bunTop && (x * 7 + z * 3 + y) % 11 == 0, seed);
        return m;
    }

    public static VoxelModel Cake()
    {
        var m = new VoxelModel("birthday cake");
        int plate = m.C("#e0e0e0"), sponge = m.C("#f7d9a8"), cream = m.C("#fff8f0"), pink = m.C("#f48fb1"), candle = m.C("#64b5f6"), flame = m.C("#ffb300"), cherry = m.C("#d50000"), stripe = m.C("#ffffff"), jam = m.C("#c2185b");
        m.Cylinder(0, 0, 0, 0, 14, plate);
        m.Cylinder(0, 0, 1, 6, 11, sponge);
        m.Cylinder(0, 0, 7, 7, 11, jam);
        m.Cylinder(0, 0, 8, 12, 11, sponge);
        m.Cylinder(0, 0, 13, 14, 11.5f, pink);
        m.Paint((x, y, z) => y >= 11 && y <= 12 && x * x + z * z >= 100 && (Math.Atan2(z, x) * 6 / Math.PI) % 1 < 0.45, pink);
        // The test x * x + z * z >= 100 picks the outer ring of the radius 11 sponge, leaving the
        // inside of the layer unpainted.
        m.Paint((x, y, z) => y == 4 && x * x + z * z >= 100, cream);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            // Rounding puts the candle on a whole grid column. For i = 1 the position 1.85, 5.71
            // becomes 2, 6; unrounded, a box of zero width at 1.85 would hold no cell centre and
            // no candle would appear.
            float cx = MathF.Round(6 * MathF.Cos(a)), cz = MathF.Round(6 * MathF.Sin(a));
            m.Box(cx, 15, cz, cx, 19, cz, candle);
            m.Set((int)cx, 17, (int)cz, stripe);
            m.Set((int)cx, 20, (int)cz, flame); m.Set((int)cx, 21, (int)cz, flame);
            // The 0.6 radian turn is close to half the 1.26 radian step between candles, so each
            // cherry falls between two of them.
            float bx = MathF.Round(9 * MathF.Cos(a + 0.6f)), bz = MathF.Round(9 * MathF.Sin(a + 0.6f));
            m.Sphere(bx, 15, bz, 1.2f, cherry);
        }
        m.Sphere(0, 15.5f, 0, 1.6f, cream);
        return m;
    }

    public static VoxelModel IceCream()
    {
        var m = new VoxelModel("ice cream cone");
        int cone = m.C("#d9a066"), grid = m.C("#a86b32"), vanilla = m.C("#fff4d6"), straw = m.C("#f8a5c2"), mint = m.C("#9be3c0"), choc = m.C("#5d3a1a"), cherry = m.C("#e02020"), sprinkle = m.C("#4fa3ff");
        m.Cylinder(0, 0, 0, 16, 0.8f, cone, 6);
        // Two sets of diagonals in x and y cross to form the waffle grid. The test ignores colour,
        // so it has to run while the cone is the only shape; adding 40 leaves the remainder test
        // unchanged.
        m.Paint((x, y, z) => (x + y) % 4 == 0 || (y - x + 40) % 4 == 0, grid);
        m.Sphere(0, 19, 0, 6.5f, mint);
        m.Sphere(0, 25, 0, 5.8f, straw);
        m.Sphere(0, 30, 0, 5, vanilla);
        // Painted before the cherry is added, because the cherry lies in the same region and would
        // be recoloured too.
        m.Paint((x, y, z) => y >= 31 && (x * x + z * z) < 12, choc);
        m.Sphere(0, 35.5f, 0, 1.8f, cherry);
        m.Paint((x, y, z) => y >= 21 && y <= 29 && (x * 5 + y * 3 + z * 7) % 13 == 0 && m.Cells[(x, y, z)] == straw, sprinkle);
        m.Paint((x, y, z) => y >= 14 && y <= 20 && (x * 5 + y * 3 + z * 7) % 13 == 0 && m.Cells[(x, y, z)] == mint, choc);
        return m;
    }

    public static VoxelModel Donut()
    {
        var m = new VoxelModel("donut");
        int dough = m.C("#e3a55b"), icing = m.C("#ff77a8"), s1 = m.C("#ffffff"), s2 = m.C("#ffe066"), s3 = m.C("#4dabf7"), s4 = m.C("#69db7c"), plate = m.C("#cfd8dc");
        m.Cylinder(0, 0, 0, 0, 16, plate);
        m.Torus(0, 5, 0, 8.5f, 4.5f, dough);
        // Icing covers everything from y 7 up, but at y 6 it skips cells where x * 13 + z * 7
        // divides by 5, so its lower edge is uneven.
        m.Paint((x, y, z) => y >= 6 && ((x * 13 + z * 7) % 5 != 0 || y >= 7), icing);
        int[] sprinkles = { s1, s2, s3, s4 };
        // Marks the sprinkle cells with s1 for the loop below to recolour. Masking with 15 gives 0
        // to 15 for negative sums as well; x 4, z 7 gives 243, and 243 & 15 is 3, so that cell is
        // marked.
        m.Paint((x, y, z) => y >= 8 && m.Cells[(x, y, z)] == icing && ((x * 31 + z * 17) & 15) == 3, s1);
        // Finds the marked cells by colour, which works because s1 is used for nothing else here.
        // Cell x 4, z 7 takes index 19 % 4 = 3, so it becomes s4. ToList takes a copy so that Set
        // can write during the loop.
        foreach (var (k, v) in m.Cells.ToList())
            if (v == s1) m.Set(k.x, k.y, k.z, sprinkles[Math.Abs(k.x * 3 + k.z) % 4]);
        return m;
    }

    public static VoxelModel Cupcake()
    {
        var m = new VoxelModel("cupcake");
        int wrap = m.C("#4fc3f7"), wrapDark = m.C("#0288d1"), cake = m.C("#8d5524"), frost = m.C("#fce4ec"), frost2 = m.C("#f48fb1"), cherry = m.C("#d50000"), stem = m.C("#2e7d32"), dot = m.C("#ffeb3b");
        m.Cylinder(0, 0, 0, 9, 6, wrap, 8);
        // The rounded angle runs from -8 to 8 and even values turn dark, making pleats. Both ends
        // are even, so the pattern joins where the angle jumps from pi to -pi.
        m.Paint((x, y, z) => ((int)MathF.Round(MathF.Atan2(z, x) * 8 / MathF.PI) & 1) == 0, wrapDark);
        m.Cylinder(0, 0, 10, 10, 8.5f, cake);
        // Stacks four rings that rise and shrink, from y 11 with major radius 7 to y 17.6 with
        // 1.6, each overwriting the part of the one below that it overlaps.
        for (int i = 0; i < 4; i++) m.Torus(0, 11 + i * 2.2f, 0, 7 - i * 1.8f, 2.2f, i % 2 == 0 ? frost : frost2);
        m.Sphere(0, 20, 0, 2, frost);
        m.Sphere(0, 23, 0, 2, cherry);
        m.Box(0, 25, 0, 1, 27, 0, stem);
        m.Paint((x, y, z) => y >= 11 && y <= 17 && (x * 7 + y * 5 + z * 3) % 17 == 0 && m.Cells[(x, y, z)] != cake, dot);
        return m;
    }

    public static VoxelModel Pineapple()
    {
        var m = new VoxelModel("pineapple");
        int skin = m.C("#f9c22e"), diamond = m.C("#c68a12"), leaf = m.C("#3f9b3a"), leafLight = m.C("#7bc96f"), tip = m.C("#e8a33d");
        m.Ellipsoid(0, 11, 0, 8, 11, 8, skin);
        // Adding 4 and taking the remainder again turns C#'s negative remainders into 0 to 3: for
        // y 2, x -7, -5 % 4 is -1, which becomes 3. All the skin patterns are painted before the
        // leaves exist, so the leaves stay plain.
        m.Paint((x, y, z) => ((y + x) % 4 + 4) % 4 == 0 || ((y - x) % 4 + 4) % 4 == 0, diamond);
        m.Paint((x, y, z) => ((y + z) % 4 + 4) % 4 == 0 && Math.Abs(z) > Math.Abs(x), diamond);
        m.Paint((x, y, z) => y >= 2 && m.Cells[(x, y, z)] == skin && (x * 5 + y * 3 + z) % 9 == 0, tip);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7;
            // Leaf tips alternate between y 30 and y 27. With seven leaves, the first and last are
            // neighbours and both take the taller, darker form.
            var top = new Vector3(5 * MathF.Cos(a), 30 - (i % 2) * 3, 5 * MathF.Sin(a));
            m.Rod(new Vector3(0, 21, 0), top, 1.3f, i % 2 == 0 ? leaf : leafLight);
        }
        m.Cylinder(0, 0, 20, 32, 1.5f, leaf, 0.5f);
        return m;
    }

    public static VoxelModel Tree()
    {
        var m = new VoxelModel("apple tree");
        int bark = m.C("#795548"), barkDark = m.C("#5d4037"), leaves = m.C("#43a047"), leavesLight = m.C("#81c784"), apple = m.C("#e53935"), grass = m.C("#7cb342"), flower = m.C("#fff176");
        m.Cylinder(0, 0, 0, 1, 11, grass);
        // Only the grass exists yet, so no colour test is needed to keep flowers off other parts.
        m.Paint((x, y, z) => y == 1 && (x * 7 + z * 3) % 11 == 0, flower);
        m.Cylinder(0, 0, 2, 16, 2.5f, bark, 2);
        m.Rod(new Vector3(0, 12, 0), new Vector3(5, 18, 1), 1.3f, bark);
        m.Rod(new Vector3(0, 13, 0), new Vector3(-5, 19, -1), 1.3f, bark);
        m.Paint((x, y, z) => y % 3 == 0 && m.Cells[(x, y, z)] == bark, barkDark);
        m.Sphere(0, 23, 0, 8, leaves);
        m.Sphere(6, 20, 1, 5.5f, leaves);
        m.Sphere(-6, 21, -1, 5.5f, leaves);
        m.Sphere(0, 27, 2, 5, leavesLight);
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == leaves && (x * 13 + y * 7 + z * 11) % 23 == 0, leavesLight);
        // Excluding bark, instead of naming a leaf colour, lets apples replace both leaf shades.
        m.Paint((x, y, z) => m.Cells[(x, y, z)] != bark && y >= 17 && (x * 5 + y * 11 + z * 3) % 37 == 0, apple);
        return m;
    }

    public static VoxelModel Cactus()
    {
        var m = new VoxelModel("potted cactus");
        int pot = m.C("#d2691e"), rim = m.C("#b4541a"), soil = m.C("#5d4037"), green = m.C("#2e9e4f"), rib = m.C("#1f7a3a"), spine = m.C("#fff9c4"), bloom = m.C("#ff4f9a"), centre = m.C("#ffd54f");
        m.Cylinder(0, 0, 0, 8, 6, pot, 7.5f);
        m.Cylinder(0, 0, 8, 10, 8.5f, rim);
        // Overwrites the middle of the rim's top layer, leaving a ring of rim around the soil.
        m.Cylinder(0, 0, 10, 10, 7.5f, soil);
        m.Cylinder(0, 0, 10, 28, 3.5f, green);
        m.Sphere(0, 28, 0, 3.5f, green);
        m.Rod(new Vector3(0, 16, 0), new Vector3(7, 16, 0), 2, green);
        // Starts where the previous rod ends, so the rounded ends overlap and the elbow has no
        // gap.
        m.Rod(new Vector3(7, 16, 0), new Vector3(7, 23, 0), 2, green);
        m.Rod(new Vector3(0, 20, 0), new Vector3(-6, 20, 0), 2, green);
        m.Rod(new Vector3(-6, 20, 0), new Vector3(-6, 25, 0), 2, green);
        m.Paint((x, y, z) => y > 10 && m.Cells[(x, y, z)] == green && (x + 20) % 3 == 0 && Math.Abs(z) >= 2, rib);
        m.Paint((x, y, z) => y > 10 && m.Cells[(x, y, z)] == green && (y * 3 + x * 5 + z * 7) % 13 == 0, spine);
        m.Sphere(0, 32, 0, 2, bloom);
        // These are the frontmost flower cells of their columns: at y 32 the radius 2 sphere
        // reaches z -2, but at y 33 only z -1.
        m.Set(0, 32, -2, centre); m.Set(0, 33, -1, centre);
        return m;
    }

    public static VoxelModel Sunflower()
    {
        var m = new VoxelModel("sunflower");
        int stem = m.C("#388e3c"), leaf = m.C("#66bb6a"), petal = m.C("#ffd600"), petalDark = m.C("#ffab00"), seeds = m.C("#4e342e"), seedsLight = m.C("#795548"), pot = m.C("#8d6e63"), soil = m.C("#3e2723");
        m.Cylinder(0, 0, 0, 7, 5, pot, 6);
        m.Cylinder(0, 0, 7, 7, 5.5f, soil);
        m.Cylinder(0, 0, 7, 26, 1, stem);
        m.Ellipsoid(3.5f, 14, 0, 3.5f, 1, 2, leaf);
        m.Ellipsoid(-3.5f, 19, 0, 3.5f, 1, 2, leaf);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // Stretches each petal along the axis it points to: i = 0 is 4.5 wide and 3 high in
            // radius, i = 3 the reverse.
            m.Ellipsoid(7.5f * MathF.Cos(a), 30 + 7.5f * MathF.Sin(a), 0, 3 + 1.5f * MathF.Abs(MathF.Cos(a)), 3 + 1.5f * MathF.Abs(MathF.Sin(a)), 1, i % 2 == 0 ? petal : petalDark);
        }
        // Added after the petals to cover their inner ends, and reaching z -2 so that it stands in
        // front of them.
        m.CylinderZ(0, 30, -2, 1, 5, seeds);
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == seeds && ((x + y) % 2 == 0), seedsLight);
        return m;
    }

    public static VoxelModel Car()
    {
        var m = new VoxelModel("car");
        int body = m.C("#e53935"), cabin = m.C("#c62828"), glass = m.C("#90caf9"), tyre = m.C("#212121"), hub = m.C("#bdbdbd"), light = m.C("#fff59d"), tail = m.C("#ff7043"), bumper = m.C("#9e9e9e"), plate = m.C("#fafafa");
        m.Box(-7, 3, -15, 7, 8, 15, body);
        m.Box(-6, 9, -6, 6, 14, 8, cabin);
        m.Paint((x, y, z) => y >= 10 && y <= 13 && (z == -6 || z == 8) && Math.Abs(x) <= 5, glass);
        // Leaving out z 1 keeps a cabin-coloured pillar between the side windows, and y 14 stays
        // solid as the roof.
        m.Paint((x, y, z) => y >= 10 && y <= 13 && Math.Abs(x) == 6 && z >= -5 && z <= 7 && z != 1, glass);
        foreach (int s in new[] { -1, 1 })
            foreach (int zc in new[] { -9, 9 })
            {
                // Spans x 5 to 8 or -8 to -5, so the tyre cuts into the body and sticks out by one
                // cell. The hub then recolours the middle of its outermost layer.
                m.CylinderX(3, zc, s * 6.5f - 1.5f, s * 6.5f + 1.5f, 3.5f, tyre);
                m.CylinderX(3, zc, s * 8, s * 8, 1.6f, hub);
            }
        m.Box(-7, 3, -16, 7, 4, -16, bumper);
        m.Box(-7, 3, 16, 7, 4, 16, bumper);
        m.Box(-6, 6, -15, -4, 7, -15, light); m.Box(4, 6, -15, 6, 7, -15, light);
        m.Box(-6, 6, 15, -4, 7, 15, tail); m.Box(4, 6, 15, 6, 7, 15, tail);
        m.Box(-2, 5, -16, 2, 6, -16, plate);
        return m;
    }
}
