/*
 * Builds voxel buildings on a ground layer, from boxes and cylinders that Paint rules then
 * decorate. Windows, trim and stonework are recoloured wall cells, found by position and often by
 * the colour index they hold in Cells. Each rule therefore depends on which walls exist and what
 * earlier rules changed, so moving a step can change what it matches. Roof and Windows are shared
 * helpers, and Remove cuts openings once the walls stand.
 */
using System.Numerics;

namespace HueCube.ContentBuilder.Voxels;

/// <summary>Buildings on a patch of ground. The castle is kept solid: it is the big model for long sessions.</summary>
public static class BuildingModels
{
    /// <summary>Gabled roof along z over the box x0..x1, rising from y0.</summary>
    static void Roof(VoxelModel m, int x0, int x1, int y0, int z0, int z1, int colour, int ridge)
    {
        // Each layer is one cube narrower on both sides, and the roof overhangs the walls by one
        // cube all round. For x0 = -9 and x1 = 9, half is 10: the first layer spans -10 to 10 and
        // the last is the single column x = 0, in the ridge colour. An odd difference such as 0 to
        // 9 leaves a ridge two cubes wide.
        int half = (x1 - x0) / 2 + 1;
        for (int i = 0; i <= half; i++)
            m.Box(x0 - 1 + i, y0 + i, z0 - 1, x1 + 1 - i, y0 + i, z1 + 1, i == half ? ridge : colour);
    }

    static void Windows(VoxelModel m, Func<int, int, int, bool> where, int glass) => m.Paint(where, glass);

    public static VoxelModel House()
    {
        var m = new VoxelModel("house");
        int wall = m.C("#fff3e0"), roof = m.C("#d84315"), ridge = m.C("#bf360c"), door = m.C("#6d4c41"), glass = m.C("#81d4fa"), frame = m.C("#ffffff"), grass = m.C("#7cb342"), chimney = m.C("#8d6e63"), path = m.C("#bdbdbd"), flower = m.C("#f06292");
        m.Box(-14, 0, -14, 14, 0, 14, grass);
        m.Box(-3, 0, -14, 3, 0, -9, path);
        // Scatters flowers without randomness, so each build gives the same garden: x = 12, z = 11
        // matches because 84 + 33 = 117 = 9 * 13.
        m.Paint((x, y, z) => y == 0 && Math.Abs(z) > 10 && (x * 7 + z * 3) % 13 == 0, flower);
        m.Box(-9, 1, -8, 9, 12, 8, wall);
        Roof(m, -9, 9, 13, -8, 8, roof, ridge);
        // Starts below the roof surface, which is at y = 19 for x = 4, so no gap shows on the
        // slope, and ends one cube above the ridge at 23.
        m.Box(4, 16, 2, 6, 24, 4, chimney);
        m.Box(-2, 1, -8, 2, 7, -8, door);
        Windows(m, (x, y, z) => (z == -8 || z == 8) && y >= 4 && y <= 8 && (x is >= -7 and <= -4 or >= 4 and <= 7), glass);
        Windows(m, (x, y, z) => Math.Abs(x) == 9 && y >= 4 && y <= 8 && Math.Abs(z) <= 2, glass);
        // Turns the middle row and one column of each pane into bars. It looks for glass, so it
        // must follow both Windows calls.
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == glass && (y == 6 || x == -5 || x == 5 || z == 0), frame);
        return m;
    }

    public static VoxelModel Castle()
    {
        var m = new VoxelModel("castle");
        int stone = m.C("#b0bec5"), dark = m.C("#78909c"), roof = m.C("#3949ab"), flag = m.C("#e53935"), pole = m.C("#5d4037"), gate = m.C("#4e342e"), water = m.C("#4fc3f7"), grass = m.C("#66bb6a"), window = m.C("#ffe082"), keep = m.C("#cfd8dc"), path = m.C("#a1887f");
        m.Box(-32, 0, -32, 32, 1, 32, grass);
        // Taking the larger of |x| and |z| gives a square ring, so the moat is four cubes wide on
        // each side and lies in the ground's top layer.
        m.Paint((x, y, z) => y == 1 && Math.Max(Math.Abs(x), Math.Abs(z)) is >= 24 and <= 27, water);
        // The bridge runs from z = -28 to -23, one cube past the moat's 24 to 27 band at both
        // ends.
        m.Box(-3, 1, -28, 3, 2, -23, path);
        int[] corners = { -18, 18 };
        // Curtain walls, three thick, with battlements.
        foreach (int s in corners)
        {
            m.Box(-18, 2, s - 1, 18, 15, s + 1, stone);
            m.Box(s - 1, 2, -18, s + 1, 15, 18, stone);
        }
        // Darkens the top row of the walls. It must run before the towers are added, because they
        // use the same stone and also pass through y = 15.
        m.Paint((x, y, z) => y == 15 && m.Cells[(x, y, z)] == stone, dark);
        foreach (int s in corners)
            for (int i = -18; i <= 18; i += 2)
            {
                // Stepping i by 2 leaves a gap after each tooth; every tooth is one cube wide and
                // as deep as the wall.
                m.Box(i, 16, s - 1, i, 17, s + 1, stone);
                m.Box(s - 1, 16, i, s + 1, 17, i, stone);
            }
        foreach (int x in corners)
            foreach (int z in corners)
            {
                m.Cylinder(x, z, 2, 24, 5, stone);
                m.Cylinder(x, z, 25, 35, 6.5f, roof, 0);
                m.Cylinder(x, z, 35, 39, 0.5f, pole);
                m.Box(x + 1, 37, z, x + 3, 39, z, flag);
                m.Paint((px, py, pz) => py >= 12 && py <= 14 && (px - x) * (px - x) + (pz - z) * (pz - z) >= 20 && m.Cells[(px, py, pz)] == stone && (px + pz) % 4 == 0, window);
            }
        m.Box(-8, 2, -8, 8, 26, 8, keep);
        m.Cylinder(0, 0, 27, 44, 9, roof, 0);
        m.Cylinder(0, 0, 44, 49, 0.5f, pole);
        m.Box(1, 46, 0, 5, 49, 0, flag);
        // Adding 40 keeps x + z positive, since C# gives negative remainders for negative sums: x
        // = -8, z = 1 gives 33 % 4 = 1, where -7 % 4 would be -3. As 40 divides by 4 the pattern
        // does not shift.
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == keep && (Math.Abs(x) == 8 || Math.Abs(z) == 8) && y % 6 is 3 or 4 && (x + z + 40) % 4 == 1, window);
        // Runs after the windows, whose cells no longer hold the stone or keep colour and so are
        // left alone.
        m.Paint((x, y, z) => (m.Cells[(x, y, z)] == stone || m.Cells[(x, y, z)] == keep) && (y % 4 == 0) && ((x + z) % 6 == 0), dark);
        m.Box(-3, 2, -19, 3, 10, -17, gate);
        // Cuts right through the front wall, three cubes deep. The cut is narrower and lower than
        // the gate box, which leaves a frame one cube thick at the sides and two at the top.
        m.Remove((x, y, z) => z >= -19 && z <= -17 && Math.Abs(x) <= 2 && y >= 2 && y <= 8);
        m.Box(-3, 1, -23, 3, 1, -19, pole);
        return m;
    }

    public static VoxelModel Lighthouse()
    {
        var m = new VoxelModel("lighthouse");
        int white = m.C("#fafafa"), red = m.C("#e53935"), rock = m.C("#8d8d8d"), rockDark = m.C("#616161"), glass = m.C("#fff59d"), cap = m.C("#b71c1c"), rail = m.C("#424242"), door = m.C("#5d4037"), sea = m.C("#29b6f6"), foam = m.C("#e1f5fe");
        m.Cylinder(0, 0, 0, 0, 16, sea);
        // Keeps the foam to the outer rim, beyond radius 14 of the sea's 16.
        m.Paint((x, y, z) => x * x + z * z > 196 && (x + z) % 3 == 0, foam);
        m.Ellipsoid(0, 1, 0, 11, 4, 11, rock);
        m.Paint((x, y, z) => y >= 1 && (x * 5 + z * 3 + y) % 7 == 0 && m.Cells[(x, y, z)] == rock, rockDark);
        m.Cylinder(0, 0, 4, 30, 6, white, 4);
        // Integer division makes bands five rows high: y = 4 to 8 stays white, 9 to 13 turns red,
        // 14 to 18 stays white. The rule has no colour test, so the door, rail and lamp are added
        // after it.
        m.Paint((x, y, z) => y >= 4 && y <= 30 && (y - 4) / 5 % 2 == 1, red);
        m.Box(-1.5f, 5, -7, 1.5f, 9, -5, door);
        m.Cylinder(0, 0, 31, 31, 6, rail);
        m.Cylinder(0, 0, 32, 36, 3.5f, glass);
        m.Cylinder(0, 0, 37, 40, 4.5f, cap, 0.5f);
        return m;
    }

    public static VoxelModel Windmill()
    {
        var m = new VoxelModel("windmill");
        int wall = m.C("#fff8e1"), roof = m.C("#8d6e63"), sail = m.C("#eceff1"), frame = m.C("#5d4037"), door = m.C("#795548"), grass = m.C("#9ccc65"), tulip = m.C("#e91e63"), window = m.C("#90caf9");
        m.Cylinder(0, 0, 0, 0, 14, grass);
        m.Paint((x, y, z) => y == 0 && x * x + z * z > 80 && (x * 3 + z) % 5 == 0, tulip);
        m.Cylinder(0, 0, 1, 24, 8, wall, 5.5f);
        m.Cylinder(0, 0, 25, 32, 6.5f, roof, 0.5f);
        m.Box(-1.5f, 1, -9, 1.5f, 6, -7, door);
        m.Paint((x, y, z) => (y == 13 || y == 14 || y == 19 || y == 20) && z < -4 && Math.Abs(x) <= 1, window);
        m.Rod(new Vector3(0, 25, -6), new Vector3(0, 25, -9), 1, frame);
        for (int i = 0; i < 4; i++)
        {
            // Sets the four sails a quarter turn apart, all tilted by 0.4 radians. The lowest tip
            // then ends near y = 9, clear of the grass.
            float a = i * MathF.PI / 2 + 0.4f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var side = new Vector3(-dir.Y, dir.X, 0);
            var hub = new Vector3(0, 25, -10);
            m.Rod(hub, hub + dir * 17, 0.6f, frame);
            for (int t = 4; t <= 16; t++)
                for (int w = 1; w <= 3; w++)
                {
                    // Walks t cubes along the arm and w cubes to one side of it, then rounds to a
                    // cell. Every diagonal where t + w divides by 4, such as t = 5, w = 3, becomes
                    // part of the lattice.
                    var p = hub + dir * t + side * w;
                    m.Set((int)MathF.Round(p.X), (int)MathF.Round(p.Y), -10, (t + w) % 4 == 0 ? frame : sail);
                }
        }
        return m;
    }

    public static VoxelModel Barn()
    {
        var m = new VoxelModel("barn");
        int red = m.C("#c62828"), trim = m.C("#ffffff"), roof = m.C("#424242"), hay = m.C("#fbc02d"), grass = m.C("#8bc34a"), door = m.C("#8e2424"), silo = m.C("#b0bec5"), siloTop = m.C("#78909c"), fence = m.C("#a1887f");
        m.Box(-22, 0, -14, 16, 0, 14, grass);
        m.Box(-10, 1, -9, 10, 12, 9, red);
        Roof(m, -10, 10, 13, -9, 9, roof, roof);
        // Picks the upright corners and the top edge of the side walls; the red test leaves the
        // roof and silo out of it.
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == red && (Math.Abs(x) == 10 && (Math.Abs(z) == 9 || y == 12)), trim);
        m.Box(-5, 1, -9, 5, 9, -9, door);
        // Draws a cross and a border on the door. The cross is where |x| equals the distance from
        // row 5: x = 0 at y = 5, and x = 4 or -4 at y = 1 and y = 9.
        m.Paint((x, y, z) => z == -9 && y <= 9 && y >= 1 && Math.Abs(x) <= 5 && (Math.Abs(x) == Math.Abs(y - 5) || Math.Abs(x) == 5 || y == 9), trim);
        m.Box(-2, 15, -10, 2, 17, -10, hay);
        m.Cylinder(-16, 4, 1, 22, 4.5f, silo);
        m.Sphere(-16, 22, 4, 4.5f, siloTop);
        m.Box(-4, 1, -13, -1, 3, -11, hay);
        for (int x = -21; x <= 15; x += 3) m.Box(x, 1, -14, x, 3, -14, fence);
        m.Box(-21, 3, -14, 15, 3, -14, fence);
        return m;
    }

    public static VoxelModel Church()
    {
        var m = new VoxelModel("chapel");
        int wall = m.C("#ffecb3"), roof = m.C("#5d4037"), spire = m.C("#455a64"), glass1 = m.C("#42a5f5"), glass2 = m.C("#ef5350"), glass3 = m.C("#ffee58"), door = m.C("#6d4c41"), bell = m.C("#ffb300"), grass = m.C("#7cb342"), cross = m.C("#fafafa");
        m.Box(-12, 0, -20, 12, 0, 18, grass);
        m.Box(-7, 1, -6, 7, 11, 16, wall);
        Roof(m, -7, 7, 12, -6, 16, roof, roof);
        m.Box(-4, 1, -14, 4, 26, -6, wall);
        m.Cylinder(0, -10, 27, 38, 5.5f, spire, 0);
        m.Box(0, 38, -10, 0, 42, -10, cross); m.Box(-1, 41, -10, 1, 41, -10, cross);
        // Opens the front two layers of the tower; the bell is then set just behind them at z =
        // -12, where it shows through the hole.
        m.Remove((x, y, z) => y >= 19 && y <= 22 && z <= -13 && Math.Abs(x) <= 1);
        m.Box(-1, 19, -12, 1, 21, -11, bell);
        m.Box(-2, 1, -14, 2, 7, -14, door);
        // Makes windows two cubes wide, five apart: z = -3 and -2, then 2 and 3, 7 and 8, 12 and
        // 13. Starting at -3 keeps z + 3 from going negative.
        m.Paint((x, y, z) => Math.Abs(x) == 7 && y >= 4 && y <= 9 && z >= -3 && (z + 3) % 5 <= 1, glass1);
        // The next two rules split the panes by height: even rows turn red first, then row 9, odd
        // and so still blue, turns yellow. Rows 5 and 7 stay blue.
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == glass1 && y % 2 == 0, glass2);
        m.Paint((x, y, z) => m.Cells[(x, y, z)] == glass1 && y == 9, glass3);
        m.Paint((x, y, z) => z == -14 && y >= 12 && y <= 15 && Math.Abs(x) <= 1, glass3);
        return m;
    }

    public static VoxelModel[] All() => new[] { House(), Castle(), Lighthouse(), Windmill(), Barn(), Church() };
}
