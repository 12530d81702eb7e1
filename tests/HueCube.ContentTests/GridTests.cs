using System.Text.Json;
using HueCube.Game.State;
using Xunit;

namespace HueCube.ContentTests;

/// <summary>Walks every gallery position the way the menu does and checks that what it shows is shipped.</summary>
public class GridTests
{
    static JsonElement Category(int c) =>
        JsonDocument.Parse(File.ReadAllText(Content.Resource("ImageTrackList.json"))).RootElement.GetProperty("TotalCategories")[c];

    static int VoxelCells(int c)
    {
        int t = GlobalValues.totalModels[c], o = GlobalValues.VoxelOffset[c];
        return (t + t / o) / o;
    }

    [Fact]
    public void Track_list_has_one_entry_per_category()
    {
        var root = JsonDocument.Parse(File.ReadAllText(Content.Resource("ImageTrackList.json"))).RootElement;
        Assert.Equal(GlobalValues.categories.Length, root.GetProperty("TotalCategories").GetArrayLength());
    }

    [Theory]
    [MemberData(nameof(Content.Categories), MemberType = typeof(Content))]
    public void Every_grid_position_shows_shipped_content(int c)
    {
        var entry = Category(c);
        var images = entry.GetProperty("TotalImages").EnumerateArray().Select(e => e.GetInt32()).ToList();
        var voxels = entry.GetProperty("VoxelModels").EnumerateArray().Select(e => e.GetInt32()).ToList();
        int o = GlobalValues.VoxelOffset[c], totalCells = GlobalValues.totalModels[c] + VoxelCells(c);
        Assert.True(images.Count >= GlobalValues.totalModels[c]);
        Assert.True(voxels.Count >= VoxelCells(c) + 1);

        for (int i = 0; i < totalCells; i++)
        {
            if (i > 0 && i % o == 0)
            {
                int m = voxels[i / o];
                Assert.InRange(m, 0, GlobalValues.totalVoxelModels[c] - 1);
                Assert.True(File.Exists(Content.Resource($"Images/{c}/{m}.png")), $"preview {c}/{m}");
                Assert.True(File.Exists(Content.ModelFilePath(c, m)), $"model {c}/{m}");
            }
            else
            {
                int p = images[i - i / o];
                Assert.True(File.Exists(Content.Resource($"List/{c}/Color/{p}.png")), $"picture {c}/{p}");
                Assert.NotNull(Content.GreyPath(c, p));
            }
        }
        var shown = voxels.Skip(1).Take(VoxelCells(c)).ToList();
        Assert.Equal(shown.Count, shown.Distinct().Count());
    }
}
