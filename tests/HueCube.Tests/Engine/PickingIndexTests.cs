using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

/// <summary>The picking index follows moving and popping boxes without rebuilding, the way the voxel model uses it.</summary>
public class PickingIndexTests
{
    /// <summary>A model root with colour groups; each cube a unit box on integer positions, like a voxel model.</summary>
    static (GameObject root, GameObject[] groups) Model(TestWorld w, int size, int groupCount)
    {
        var root = new GameObject("model", w.runtime);
        var groups = new GameObject[groupCount];
        for (int g = 0; g < groupCount; g++) groups[g] = new GameObject("group " + g, root);
        int i = 0;
        for (int x = 0; x < size; x++)
            for (int y = 0; y < size; y++)
                for (int z = 0; z < 4; z++)
                {
                    var cube = new GameObject($"{x},{y},{z}", groups[i++ % groupCount]);
                    cube.transform.localPosition = new Vector3(x, y, z);
                    cube.AddComponent<BoxCollider>();
                }
        return (root, groups);
    }

    static GameObject Cube(GameObject[] groups, string name) =>
        groups.SelectMany(g => g.Children).First(c => c.name == name);

    static string? Hit(TestWorld w, Vector3 from) =>
        w.runtime.physics.Raycast(new Ray(from, Vector3.UnitZ), out var hit) ? hit.gameObject.name : null;

    [Fact]
    public void A_scale_animated_cube_is_hit_where_it_is_drawn_and_the_index_is_not_rebuilt()
    {
        using var w = new TestWorld();
        var (_, groups) = Model(w, 20, 5);
        // A ray just left of cube (5, 5)'s front face, through the gap the neighbour column leaves at z = -0.8.
        var beside = new Vector3(4.4f, 5f, -10f);
        Assert.Equal("4,5,0", Hit(w, beside));
        int builds = w.runtime.physics.indexBuilds;
        var cube = Cube(groups, "5,5,0");

        // Pop: the cube grows to 1.5 and back, as the tween does it, with a pick every frame.
        cube.transform.localPosition = new Vector3(5, 5, -0.5f); // popped forward so its face leads the row
        var tween = w.runtime.tweens.Scale(cube, new Vector3(1.5f), 0.25f);
        bool hitWhileBig = false;
        for (int f = 0; f < 15; f++)
        {
            w.Frames();
            float half = cube.transform.localScale.X / 2;
            string expected = 5 - half < 4.4f ? "5,5,0" : "4,5,0";
            Assert.Equal(expected, Hit(w, beside));
            hitWhileBig |= expected == "5,5,0";
        }
        Assert.True(hitWhileBig, "the grown cube must cover the ray at some frame");
        w.runtime.tweens.Scale(cube, Vector3.One, 0.25f);
        w.Frames(20);
        cube.transform.localPosition = new Vector3(5, 5, 0);
        Assert.Equal("4,5,0", Hit(w, beside));
        Assert.Equal("5,5,0", Hit(w, new Vector3(5f, 5f, -10f)));
        Assert.Equal(builds, w.runtime.physics.indexBuilds);
        _ = tween;
    }

    [Fact]
    public void Moved_removed_added_and_regrouped_cubes_are_found_where_they_now_are()
    {
        using var w = new TestWorld();
        var (root, groups) = Model(w, 16, 4);
        Assert.Equal("3,3,0", Hit(w, new Vector3(3, 3, -10)));
        int builds = w.runtime.physics.indexBuilds;

        var moved = Cube(groups, "0,0,0");
        moved.transform.localPosition = new Vector3(40, 40, 0);
        Assert.Equal("0,0,0", Hit(w, new Vector3(40, 40, -10)));
        Assert.Equal("0,0,1", Hit(w, new Vector3(0, 0, -10)));

        GameObject.Destroy(Cube(groups, "3,3,0"));
        Assert.Equal("3,3,1", Hit(w, new Vector3(3, 3, -10)));

        var added = new GameObject("new", groups[2]);
        added.transform.localPosition = new Vector3(-5, 2, 0);
        added.AddComponent<BoxCollider>();
        Assert.Equal("new", Hit(w, new Vector3(-5, 2, -10)));

        // A cube that changes colour group is still hit, and only once.
        var regrouped = Cube(groups, "7,7,0");
        regrouped.SetParent(groups[3].name == regrouped.parent!.name ? groups[0] : groups[3]);
        Assert.Equal("7,7,0", Hit(w, new Vector3(7, 7, -10)));
        GameObject.Destroy(regrouped);
        Assert.Equal("7,7,1", Hit(w, new Vector3(7, 7, -10)));

        // Turning the whole model moves every cube and rebuilds nothing.
        root.transform.localEulerAngles = new Vector3(0, 180, 0);
        Assert.Equal("2,2,3", Hit(w, new Vector3(-2, 2, -10)));
        Assert.Equal(builds, w.runtime.physics.indexBuilds);
        Assert.Equal(16 * 16 * 4 - 2 + 1, w.runtime.physics.colliderCount);
    }
}
