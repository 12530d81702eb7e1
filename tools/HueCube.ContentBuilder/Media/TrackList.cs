using System.Text.Json;
using HueCube.Game.State;

namespace HueCube.ContentBuilder.Media;

/// <summary>The grid order of every category: pictures in number order, voxel models from entry 1 on.</summary>
public static class TrackList
{
    public static void Write(Output output)
    {
        var categories = new List<object>();
        for (int c = 0; c < GlobalValues.totalModels.Length; c++)
        {
            var images = Enumerable.Range(0, GlobalValues.totalModels[c]).ToList();
            // Entry 0 is never shown (grid position 0 is always a picture), so it just repeats model 0.
            var voxels = new List<int> { 0 };
            voxels.AddRange(Enumerable.Range(0, GlobalValues.totalVoxelModels[c]));
            categories.Add(new { TotalImages = images, VoxelModels = voxels });
        }
        File.WriteAllText(output.Resource("ImageTrackList.json"), JsonSerializer.Serialize(new { TotalCategories = categories }));
    }
}
