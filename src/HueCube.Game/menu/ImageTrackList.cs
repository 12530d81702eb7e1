using System.Text.Json;
using HueCube.Engine;

namespace HueCube.Game.Menu;

/// <summary>One category's grid order: picture numbers, and voxel model numbers (entry 0 is never shown).</summary>
public sealed class ImagesTrack
{
    public List<int> TotalImages { get; set; } = new();
    public List<int> VoxelModels { get; set; } = new();
}

/// <summary>The grid's content order per category, shipped as the resource "ImageTrackList".</summary>
public sealed class ImageTrackList : GameComponent
{
    public const string ResourcePath = "ImageTrackList";
    public ImagesTrack[] TotalCategories = Array.Empty<ImagesTrack>();

    Task<ImagesTrack[]?>? reading;

    /// <summary>Starts reading the order on a worker thread while the menu is still being built.</summary>
    public void BeginLoad()
    {
        var text = runtime.resources.LoadText(ResourcePath);
        if (text == null) { reading = Task.FromResult<ImagesTrack[]?>(null); Log.Error($"grid: {ResourcePath} is missing; pictures keep their own numbers"); return; }
        var json = text.text;
        reading = Task.Run(() =>
        {
            try { return (ImagesTrack[]?)Parse(json); }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
            {
                Log.Error($"grid: {ResourcePath} is malformed: {e.Message}");
                return null;
            }
        });
    }

    /// <summary>The shipped order; a missing or malformed file leaves the grid in plain numbering.</summary>
    public void Load(int categories)
    {
        if (reading == null) BeginLoad();
        var read = reading!.GetAwaiter().GetResult();
        TotalCategories = new ImagesTrack[categories];
        for (int c = 0; c < categories; c++) TotalCategories[c] = read != null && c < read.Length && read[c] != null ? read[c] : new ImagesTrack();
    }

    // Read by hand: a small file, and the menu's start should not pay for a serializer's first use.
    static ImagesTrack[] Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var list = new List<ImagesTrack>();
        foreach (var category in doc.RootElement.GetProperty("TotalCategories").EnumerateArray())
        {
            var track = new ImagesTrack();
            if (category.TryGetProperty("TotalImages", out var images)) foreach (var n in images.EnumerateArray()) track.TotalImages.Add(n.GetInt32());
            if (category.TryGetProperty("VoxelModels", out var models)) foreach (var n in models.EnumerateArray()) track.VoxelModels.Add(n.GetInt32());
            list.Add(track);
        }
        return list.ToArray();
    }

    public int Picture(int c, int pos)
    {
        var list = TotalCategories[c].TotalImages;
        return pos < list.Count ? list[pos] : pos;
    }

    public int VoxelModel(int c, int slot)
    {
        var list = TotalCategories[c].VoxelModels;
        return slot < list.Count ? list[slot] : slot - 1;
    }
}
