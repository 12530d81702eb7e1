using System.Globalization;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;
using VoxelProject;

namespace HueCube.Game.Create;

/// <summary>
/// A work as a file to take away: a voxel work as a voxel file with the colours the player gave it (custom colours
/// included, cubes not coloured yet in the grey the screen shows them in), a picture as a PNG scaled up without
/// smoothing. Both go to the Pictures folder like the gallery picture; the file name comes from the clock, never from
/// a name the player typed.
/// </summary>
public static class WorkExport
{
    /// <summary>The shorter of a PNG export's sides is scaled so the longer reaches at least this.</summary>
    public const int MinExportSide = 1024;
    static readonly (byte, byte, byte) uncolouredGrey = (204, 204, 204);

    public static string FileName(DateTime localTime, string extension) =>
        AppInfo.productName + "_" + localTime.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + extension;

    /// <summary>The voxel file of model m of category c as coloured so far.</summary>
    public static byte[] VoxelWork(Platform.Platform platform, int c, int m)
    {
        var path = platform.persistentDataPath + "/" + StoreLayout.ModelFile(c, m);
        var model = ModelFile.Parse(platform.files.ReadAllText(path));
        var sections = platform.settings.GetString(StoreLayout.VoxelRecordKey(c, m), StoreLayout.VoxelRecordDefault).Split(':');
        var cubes = new List<(Vector3, (byte, byte, byte))>();
        for (int i = 0; i < model.info.Count; i++)
        {
            var positions = ModelFile.ParseGroups(model.info[i].Positions);
            var own = ModelFile.ParseGroup(model.info[i].Color);
            var colour = new Color(own.X, own.Y, own.Z);
            var custom = platform.settings.GetString(StoreLayout.CustomColorKey(c, m, i), StoreLayout.CustomColorDefault);
            if (custom.Length > 0 && GameManager.TryParseCustomColor(custom, out var chosen)) colour = chosen;
            var rgb = (Byte(colour.r), Byte(colour.g), Byte(colour.b));
            ProgressRecord.TryFlags(sections, i, positions.Count, out var coloured);
            for (int j = 0; j < positions.Count; j++) cubes.Add((positions[j], coloured[j] ? rgb : uncolouredGrey));
        }
        return VoxFile.Write(VoxelModelImport.FromCubes(cubes));
    }

    /// <summary>
    /// Picture p of category c as it looks now: the finished colours when done, the saved picture while under way,
    /// the grey picture before the first cell; scaled up by a whole factor without smoothing.
    /// </summary>
    public static byte[]? PictureWork(Platform.Platform platform, Resources resources, int c, int p)
    {
        var data = platform.persistentDataPath;
        float progress = platform.settings.GetFloat(StoreLayout.PictureProgressKey(c, p), 0f);
        Texture2D? look = null;
        if (progress == 100f) look = CreatedWorks.ColourBitmap(platform, resources, c, p);
        else if (progress > 0 && platform.files.FileExists(StoreLayout.CombinedPictureFile(data, c, p)))
        {
            var bytes = platform.files.ReadAllBytesAtMost(StoreLayout.CombinedPictureFile(data, c, p), PngLimits.Default.maxFileBytes);
            if (bytes != null) look = Texture2D.FromPng(bytes, PngLimits.Default, out _);
        }
        look ??= CreatedWorks.GreyPicture(platform, resources, c, p);
        return look == null ? null : ScaledUp(look).EncodeToPNG();
    }

    /// <summary>Each cell becomes a square of whole pixels, the longer side at least <see cref="MinExportSide"/>.</summary>
    public static Texture2D ScaledUp(Texture2D t)
    {
        int scale = Math.Max(1, (MinExportSide + Math.Max(t.width, t.height) - 1) / Math.Max(t.width, t.height));
        var big = new Texture2D(t.width * scale, t.height * scale);
        for (int y = 0; y < big.height; y++)
            for (int x = 0; x < big.width; x++)
            {
                var (r, g, b, a) = t.GetPixel32(x / scale, y / scale);
                big.SetPixel32(x, y, r, g, b, a);
            }
        return big;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    /// <summary>Writes an export to the Pictures folder; the answer is for the toast.</summary>
    public static bool Save(Platform.Platform platform, byte[] bytes, string extension, out string fileName)
    {
        fileName = FileName(platform.localNow(), extension);
        return platform.gallery.SaveImage(bytes, AppInfo.productName, fileName) == Platform.PermissionState.Granted;
    }
}
