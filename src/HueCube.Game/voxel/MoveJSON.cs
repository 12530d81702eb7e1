using System.Globalization;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace VoxelProject;

/// <summary>
/// Copies the shipped model files into the data folder once per application version. A working copy that exists is
/// never replaced, also after an update; the voxel screen reads only the working copies.
/// </summary>
public sealed class MoveJSON : Component
{
    protected override void Awake() => CopyModelFiles(runtime.platform);

    /// <summary>The start-up step: copies every model that has no working copy when this version is newer than the last copy.</summary>
    public static void CopyModelFiles(HueCube.Game.Platform.Platform platform)
    {
        if (!float.TryParse(AppInfo.version, NumberStyles.Float, CultureInfo.InvariantCulture, out var version))
        {
            Log.Warning($"model files: version \"{AppInfo.version}\" is not a decimal number; copying only missing files");
            version = float.MaxValue;
        }
        var settings = platform.settings;
        if (settings.GetFloat(StoreLayout.AppVersion, 0f) >= version) return;
        var files = platform.files;
        try
        {
            files.CreateDirectory(platform.persistentDataPath + "/" + StoreLayout.ModelFolder);
            for (int c = 0; c < GlobalValues.totalVoxelModels.Length; c++)
            {
                files.CreateDirectory(platform.persistentDataPath + "/" + StoreLayout.ModelCategoryFolder(c));
                for (int m = 0; m < GlobalValues.totalVoxelModels[c]; m++) moveJSONData(platform, StoreLayout.ModelFile(c, m));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is stored, so the next start tries again.
            Log.Error($"model files: the data folder cannot be written: {e.Message}");
            return;
        }
        if (version != float.MaxValue) settings.SetFloat(StoreLayout.AppVersion, version);
    }

    /// <summary>Copies one shipped model file to the data folder unless a working copy is already there.</summary>
    public static void moveJSONData(HueCube.Game.Platform.Platform platform, string database)
    {
        var files = platform.files;
        var destination = platform.persistentDataPath + "/" + database;
        if (files.FileExists(destination)) return;
        var bytes = ReadSource(platform, database);
        if (bytes == null) return;
        try { files.WriteAllBytes(destination, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"model files: {database} could not be copied: {e.Message}");
        }
    }

    /// <summary>
    /// Replaces a damaged working copy with the shipped one, if the shipped one passes the check. The folder is made if
    /// missing. False when there is nothing sound to restore from, in which case the working copy is left alone.
    /// </summary>
    public static bool Restore(HueCube.Game.Platform.Platform platform, string database, Action<string> check)
    {
        var bytes = ReadSource(platform, database);
        if (bytes == null) return false;
        try
        {
            check(System.Text.Encoding.UTF8.GetString(bytes));
            var destination = platform.persistentDataPath + "/" + database;
            var folder = Path.GetDirectoryName(destination);
            if (folder != null && !platform.files.DirectoryExists(folder)) platform.files.CreateDirectory(folder);
            platform.files.WriteAllBytes(destination, bytes);
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"model files: {database} cannot be restored: {e.Message}");
            return false;
        }
    }

    /// <summary>The shipped bytes of a model file, or null when they cannot be read (skipped quietly but logged).</summary>
    static byte[]? ReadSource(HueCube.Game.Platform.Platform platform, string database)
    {
        var source = platform.streamingAssetsPath + "/" + database;
        var files = platform.files;
        try
        {
            if (source.Contains("://", StringComparison.Ordinal))
            {
                var request = files.Request(source);
                // The copier runs once at start-up, before any model opens, and waits for its read as the copy needs it.
                while (!request.isDone) Thread.Sleep(1);
                if (request.error == null) return request.bytes;
                Log.Warning($"model files: {database} could not be read: {request.error}");
                return null;
            }
            if (!files.FileExists(source))
            {
                Log.Warning($"model files: shipped {database} is missing");
                return null;
            }
            return files.ReadAllBytes(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"model files: {database} could not be read: {e.Message}");
            return null;
        }
    }
}
