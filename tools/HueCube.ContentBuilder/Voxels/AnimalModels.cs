/*
 * Builds voxel animals from ellipsoids, cylinders, rods and tori, each in a method that registers
 * its colours with C and works with the indices it gets back. Bodies and legs come first, then
 * heads, then small details. The order matters: Paint rules select cells by position and sometimes
 * colour, so a rule runs before shapes it must not touch are added. Front takes no z, so its depth
 * has to come from the model, and face details follow the shapes they sit on.
 */
using System.Numerics;

namespace HueCube.ContentBuilder.Voxels;

/// <summary>Animals, each standing on its feet with its face towards the front (-z).</summary>
public static class AnimalModels
{
    /// <summary>
    /// Draws two mirrored eyes, each two cubes square, growing outwards from cx plus or minus
    /// spread. With y = 18 and spread = 3 they cover columns 3 to 4 and -3 to -4 in rows 18 and 19.
    /// The pupil goes on the inner lower cube, after the white, because both use that same
    /// position.
    /// </summary>
    static void Eyes(VoxelModel m, int y, int spread, int white, int pupil, int cx = 0)
    {
        foreach (int s in new[] { -1, 1 })
        {
            int x = cx + s * spread;
            m.Front(x, y, white); m.Front(x + s, y, white); m.Front(x, y + 1, white); m.Front(x + s, y + 1, white);
            m.Front(x, y, pupil);
        }
    }

    /// <summary>
    /// Places four equal legs at the corners formed by dx either side of the middle and the two
    /// depths; z0 is the front pair, as the face looks towards -z.
    /// </summary>
    static void Legs(VoxelModel m, float y0, float y1, float dx, float z0, float z1, float r, int colour)
    {
        foreach (var x in new[] { -dx, dx })
            foreach (var z in new[] { z0, z1 })
                m.Cylinder(x, z, y0, y1, r, colour);
    }

    public static VoxelModel Cat()
    {
        var m = new VoxelModel("cat");
        int fur = m.C("#f2a541"), stripe = m.C("#c9731e"), belly = m.C("#fff4e0"), pink = m.C("#f08ca0"), eye = m.C("#5ec26a"), dark = m.C("#2b2b2b"), inner = m.C("#f7c6cf");
        m.Ellipsoid(0, 9, 3, 6, 5.5f, 9, fur);
        Legs(m, 0, 6, 3.5f, -3, 9, 2, fur);
        // Colours the paws: only the legs reach this low, as the body's underside is at 9 - 5.5 =
        // 3.5.
        m.Paint((x, y, z) => y <= 1, belly);
        m.Sphere(0, 17, -6, 7, fur);
        foreach (int s in new[] { -1, 1 })
        {
            m.Cylinder(s * 4, -6, 21, 27, 3, fur, 0.3f);
            m.Cylinder(s * 4, -7.5f, 21, 25, 1.5f, inner, 0.2f);
        }
        m.Ellipsoid(0, 14.5f, -11.5f, 3.5f, 2.5f, 2, belly);
        m.Front(0, 16, pink); m.Front(0, 15, pink);
        m.Front(-1, 13, dark); m.Front(0, 13, dark); m.Front(1, 13, dark);
        Eyes(m, 18, 3, eye, dark);
        // Stripes fall on every fourth z behind 0, such as 4 and 8. The tail is added afterwards,
        // so it misses this rule and gets its own rings below.
        m.Paint((x, y, z) => y >= 7 && y <= 14 && z > 0 && (z % 4 == 0), stripe);
        m.Rod(new Vector3(0, 10, 12), new Vector3(0, 20, 16), 1.5f, fur);
        // The body ends near z = 12, so starting at 13 keeps the rings on the tail; they sit at
        // heights such as 12, 15 and 18.
        m.Paint((x, y, z) => z >= 13 && y % 3 == 0, stripe);
        return m;
    }

    public static VoxelModel Dog()
    {
        var m = new VoxelModel("dog");
        int fur = m.C("#b5773c"), ear = m.C("#6b3f1d"), chest = m.C("#f3e3c8"), nose = m.C("#222222"), tongue = m.C("#e8637a"), eyeW = m.C("#ffffff"), collar = m.C("#2f6fd6"), tag = m.C("#f4c430");
        m.Ellipsoid(0, 10, 3, 6, 5.5f, 10, fur);
        Legs(m, 0, 7, 3.5f, -3, 9, 2, fur);
        m.Paint((x, y, z) => y <= 1, chest);
        m.Ellipsoid(0, 9, -5, 4, 4, 3, chest);
        m.Sphere(0, 18, -7, 6.5f, fur);
        m.Ellipsoid(0, 16, -13, 3.5f, 3, 3, chest);
        m.Front(0, 17, nose); m.Front(-1, 17, nose); m.Front(1, 17, nose); m.Front(0, 18, nose);
        m.Front(0, 14, tongue); m.Front(0, 13, tongue);
        foreach (int s in new[] { -1, 1 }) m.Ellipsoid(s * 6.5f, 17, -6, 1.5f, 5.5f, 3, ear);
        Eyes(m, 20, 3, eyeW, nose);
        // The collar is laid round the neck before the tag, so that the tag's Front calls come
        // last at the throat.
        m.Torus(0, 13, -5, 4.5f, 1.2f, collar);
        m.Front(0, 11, tag); m.Front(0, 12, tag);
        m.Rod(new Vector3(0, 12, 12), new Vector3(0, 19, 17), 1.3f, fur);
        return m;
    }

    public static VoxelModel Pig()
    {
        var m = new VoxelModel("pig");
        int skin = m.C("#f6a6b2"), dark = m.C("#e07a8d"), hoof = m.C("#8a4b55"), eye = m.C("#222222"), white = m.C("#ffffff"), spot = m.C("#d9889a");
        m.Ellipsoid(0, 10, 2, 8, 7, 11, skin);
        Legs(m, 0, 5, 4.5f, -4, 8, 2.2f, skin);
        m.Paint((x, y, z) => y <= 1, hoof);
        m.Sphere(0, 14, -9, 6, skin);
        m.CylinderZ(0, 13, -17, -13, 3, dark);
        m.Front(-1, 13, hoof); m.Front(1, 13, hoof);
        foreach (int s in new[] { -1, 1 }) m.Cylinder(s * 4, -8, 18, 22, 2.2f, dark, 0.5f);
        Eyes(m, 16, 3, white, eye);
        // Spots follow diagonals where x + z divides by 7, such as x = 2, z = 5. The z limit
        // spares the head, and the curly tail is added later so it stays plain.
        m.Paint((x, y, z) => z > 4 && y > 12 && (x + z) % 7 == 0, spot);
        m.Torus(0, 13, 13.5f, 1.5f, 0.8f, dark);
        return m;
    }

    public static VoxelModel Chick()
    {
        var m = new VoxelModel("chick");
        int yellow = m.C("#ffd23f"), wing = m.C("#f5b700"), beak = m.C("#ff8c1a"), eye = m.C("#1e1e1e"), cheek = m.C("#ff9eb0"), leg = m.C("#e86f00"), white = m.C("#ffffff");
        m.Ellipsoid(0, 8, 0, 7, 7, 7, yellow);
        m.Sphere(0, 17, -1, 5.5f, yellow);
        foreach (int s in new[] { -1, 1 })
        {
            m.Ellipsoid(s * 7, 8, 1, 1.5f, 4, 4, wing);
            // Legs and feet reach down to y = -1 here, one cube lower than the ground level of the
            // other animals' legs.
            m.Cylinder(s * 2.5f, -1, -1, 2, 0.8f, leg);
            m.Box(s * 2.5f - 1, -1, -3, s * 2.5f + 1, -1, 0, leg);
        }
        m.Cylinder(0, -1, 22, 24, 1, wing, 0.3f);
        m.Rod(new Vector3(0, 16, -6), new Vector3(0, 16, -8), 1.4f, beak);
        Eyes(m, 18, 2, white, eye);
        m.Front(-4, 15, cheek); m.Front(4, 15, cheek);
        return m;
    }

    public static VoxelModel Frog()
    {
        var m = new VoxelModel("frog");
        int green = m.C("#4caf50"), light = m.C("#a5d66f"), white = m.C("#ffffff"), eye = m.C("#1b1b1b"), mouth = m.C("#c2185b"), spot = m.C("#2e7d32"), lily = m.C("#2f8f5b");
        m.Cylinder(0, 0, 0, 1, 14, lily);
        m.Ellipsoid(0, 6, 0, 9, 5, 8, green);
        m.Ellipsoid(0, 5, -4, 6, 3.5f, 4, light);
        foreach (int s in new[] { -1, 1 })
        {
            m.Sphere(s * 4.5f, 11, -3, 3, green);
            m.Sphere(s * 4.5f, 11.5f, -5, 1.7f, white);
            m.Front(s * 5, 11, eye); m.Front(s * 4, 11, eye);
            m.Ellipsoid(s * 8, 3, 3, 3, 2.5f, 5, green);
            m.Ellipsoid(s * 5, 2, -7, 2, 1.2f, 2, green);
        }
        for (int x = -4; x <= 4; x++) m.Front(x, 5, mouth);
        // Squaring x makes the spots mirror left to right: x = 2 and x = -2 both match at z = 5,
        // since 4 + 5 = 9. The eye bulges end at z = 0 and are left out.
        m.Paint((x, y, z) => y >= 8 && z > 0 && (x * x + z) % 9 == 0, spot);
        return m;
    }

    public static VoxelModel Elephant()
    {
        var m = new VoxelModel("elephant");
        int grey = m.C("#9ea7b3"), darker = m.C("#7c8592"), ear = m.C("#e7a9b8"), tusk = m.C("#fffbea"), eye = m.C("#1c1c1c"), toe = m.C("#dfe3e8"), blanket = m.C("#d6336c"), trim = m.C("#ffd43b");
        m.Ellipsoid(0, 13, 4, 8, 7.5f, 11, grey);
        Legs(m, 0, 9, 4.5f, -2, 10, 2.8f, grey);
        m.Paint((x, y, z) => y <= 1, toe);
        m.Sphere(0, 18, -8, 6.5f, grey);
        foreach (int s in new[] { -1, 1 })
        {
            m.Ellipsoid(s * 7.5f, 18, -6, 1.5f, 6, 5, darker);
            m.Ellipsoid(s * 8.2f, 18, -6.5f, 1, 4.5f, 3.5f, ear);
            m.Rod(new Vector3(s * 2.5f, 14, -12), new Vector3(s * 3.5f, 11, -15), 0.9f, tusk);
        }
        // The trunk is two rods that share the point (0, 10, -15); the second is thinner and turns
        // back towards the body.
        m.Rod(new Vector3(0, 16, -13), new Vector3(0, 10, -15), 2, grey);
        m.Rod(new Vector3(0, 10, -15), new Vector3(0, 6, -13), 1.6f, grey);
        Eyes(m, 20, 3, toe, eye);
        m.Paint((x, y, z) => y >= 18 && z >= -2 && z <= 10 && Math.Abs(x) <= 7, blanket);
        // Recolours the blanket's lowest row as a border, so it must follow the blanket rule,
        // which also covers y = 18.
        m.Paint((x, y, z) => y == 18 && z >= -2 && z <= 10, trim);
        m.Rod(new Vector3(0, 14, 15), new Vector3(0, 8, 17), 0.8f, darker);
        return m;
    }

    public static VoxelModel Penguin()
    {
        var m = new VoxelModel("penguin");
        int black = m.C("#263238"), white = m.C("#fafafa"), beak = m.C("#ffa000"), eyeW = m.C("#ffffff"), scarf = m.C("#e53935"), stripe = m.C("#ffeb3b"), cheek = m.C("#f8bbd0");
        m.Ellipsoid(0, 11, 0, 7, 11, 6.5f, black);
        m.Ellipsoid(0, 10, -2.5f, 5, 8.5f, 4.5f, white);
        // Opens a white face in rows 16 to 19 at the front. The beak and eyes come later and keep
        // their own colours.
        m.Paint((x, y, z) => y > 15 && z < -3 && Math.Abs(x) <= 3 && y < 20, white);
        foreach (int s in new[] { -1, 1 })
        {
            m.Ellipsoid(s * 7, 11, 0, 1.5f, 6, 3, black);
            m.Box(s * 3 - 1.5f, 0, -5, s * 3 + 1.5f, 1, -1, beak);
        }
        m.Rod(new Vector3(0, 16, -6), new Vector3(0, 15, -9), 1.2f, beak);
        m.Front(-2, 18, eyeW); m.Front(2, 18, eyeW); m.Front(-2, 19, black); m.Front(2, 19, black);
        m.Front(-4, 15, cheek); m.Front(4, 15, cheek);
        m.Torus(0, 13, 0, 6, 1.3f, scarf);
        // Indexing Cells directly relies on Paint offering only filled positions. The colour test
        // keeps the stripes on the scarf, though body cells share the same height.
        m.Paint((x, y, z) => y == 13 && m.Cells[(x, y, z)] == scarf && x % 3 == 0, stripe);
        return m;
    }

    /// <summary>
    /// Each call builds the whole set afresh, and a new animal is returned only once it is listed
    /// here.
    /// </summary>
    public static VoxelModel[] All() => new[] { Cat(), Dog(), Pig(), Chick(), Frog(), Elephant(), Penguin() };
}
