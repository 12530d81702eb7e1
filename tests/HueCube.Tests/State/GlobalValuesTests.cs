/*
 * Checks how requiredNumberofRow fills in the cell count, the row count and the filtered list, for
 * the library and for My Work, and how requiredVoxelEffect picks from its pool. Each test sets the
 * inputs on the globals of a new TestWorld, makes the call and reads the results back from the
 * same object, so the inputs have to be set before the call.
 */
using HueCube.Game;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.State;

public class GlobalValuesTests
{
    /// <summary>
    /// Rows are the total divided by three, rounded up: 41 cells need 14 rows, 15 need exactly 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 15, 5)]
    [InlineData(1, 5, 41, 14)]
    [InlineData(2, 2, 17, 6)]
    [InlineData(3, 1, 19, 7)]
    [InlineData(4, 2, 20, 7)]
    [InlineData(5, 7, 47, 16)]
    [InlineData(6, 0, 14, 5)]
    [InlineData(7, 2, 17, 6)]
    public void Library_grid_geometry_per_category(int category, int voxelCells, int totalCells, int rows)
    {
        using var w = new TestWorld();
        w.globals.currentCategory = category;
        w.globals.requiredNumberofRow();
        Assert.Equal(voxelCells, w.globals.VoxelCells);
        Assert.Equal(totalCells, w.globals.totalCells);
        Assert.Equal(totalCells, w.globals.totalIcons);
        Assert.Equal(rows, w.globals.numberofRows);
        // Every voxel cell sits at a non-zero multiple of the category's spacing.
        int multiples = Enumerable.Range(1, totalCells - 1).Count(i => i % GlobalValues.VoxelOffset[category] == 0);
        // The count starts at 1 because 0 is a multiple of any spacing and would add one cell too
        // many.
        Assert.Equal(voxelCells, multiples);
    }

    [Theory]
    [InlineData(MyWorkOption.All)]
    [InlineData(MyWorkOption.InProgress)]
    [InlineData(MyWorkOption.Completed)]
    public void An_empty_my_work_list_has_no_cells_and_no_rows(MyWorkOption option)
    {
        using var w = new TestWorld();
        w.globals.myWork = true;
        w.globals.myWorkOption = option;
        // A stale count, so that the 0 below has to come from the call.
        w.globals.totalIcons = 99;
        w.globals.requiredNumberofRow();
        Assert.Equal(0, w.globals.totalIcons);
        Assert.Equal(0, w.globals.numberofRows);
    }

    [Fact]
    public void My_work_filters_split_by_exactly_one_hundred_and_keep_list_order()
    {
        using var w = new TestWorld();
        w.globals.myWork = true;
        w.globals.trackList = new List<string> { "0-3", "V1-2", "2-7", "V0-4", "5-1" };
        // A picture's progress is kept under "P" plus its entry, a voxel model's under the entry
        // itself, which already starts with "V". The 99.9 checks that nothing is rounded up to
        // completed.
        w.settings.SetFloat("P0-3", 100f);
        w.settings.SetFloat("V1-2", 99.9f);
        w.settings.SetFloat("V0-4", 100f);
        w.settings.SetFloat("P5-1", 12f);
        // "2-7" has no progress key at all: it counts as in progress.

        w.globals.myWorkOption = MyWorkOption.InProgress;
        w.globals.requiredNumberofRow();
        Assert.Equal(new[] { "V1-2", "2-7", "5-1" }, w.globals.subtrackList);
        Assert.Equal(3, w.globals.totalIcons);
        Assert.Equal(1, w.globals.numberofRows);

        w.globals.myWorkOption = MyWorkOption.Completed;
        w.globals.requiredNumberofRow();
        Assert.Equal(new[] { "0-3", "V0-4" }, w.globals.subtrackList);

        w.globals.myWorkOption = MyWorkOption.All;
        w.globals.requiredNumberofRow();
        Assert.Equal(5, w.globals.totalIcons);
        Assert.Equal(2, w.globals.numberofRows);
    }

    [Fact]
    public void Voxel_effect_comes_from_the_pool_by_index()
    {
        using var w = new TestWorld();
        var pool = new HueCube.Engine.GameObject("pool", w.runtime);
        for (int i = 0; i < 3; i++) new HueCube.Engine.GameObject("fx" + i, pool).AddComponent<HueCube.Engine.ParticleSystem>();
        w.globals.voxelEffectsParent = pool;
        w.globals.voxelEffectIdentifier = 2;
        // The identifier is a child index counted from 0. With three children, 2 is the last one
        // and 3 gives null instead of an exception.
        Assert.Same(pool.GetChild(2).GetComponent<HueCube.Engine.ParticleSystem>(), w.globals.requiredVoxelEffect());
        w.globals.voxelEffectIdentifier = 3;
        Assert.Null(w.globals.requiredVoxelEffect());
    }
}
