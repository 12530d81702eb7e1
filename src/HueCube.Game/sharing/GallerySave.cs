using HueCube.Engine;
using HueCube.Game.Audio;
using HueCube.Game.Menu;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace HueCube.Game.Sharing;

/// <summary>
/// Saving a colouring screen's picture to the photo gallery: the storage permission first, then the write into the
/// album named after the product, confirmed by a toast. Each colouring screen calls it with its own picture.
/// </summary>
public static class GallerySave
{
    public const string StoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string SavedMessage = "Saved to Gallery ";
    public const float SavedMessageTime = 1.5f;

    /// <summary>
    /// The permission step, then <see cref="downloadToGallery"/>. The picture is made only once the save goes ahead.
    /// The gallery's first answer is the permission's state; when that says to ask, the second call is the player's answer.
    /// </summary>
    public static void savetoGallery(Component owner, Func<Texture2D?> image, bool withAlpha = true)
    {
        var gallery = owner.runtime.platform.gallery;
        switch (gallery.RequestPermission())
        {
            case PermissionState.ShouldAsk:
                if (gallery.RequestPermission() != PermissionState.Granted)
                {
                    Log.Info($"gallery: {StoragePermission} refused, nothing saved");
                    return;
                }
                break;
            case PermissionState.Granted:
                owner.runtime.music?.click();
                break;
            default:
                // A phone would open the application's page in the system settings; the desktop has no such page.
                Log.Warning($"gallery: {StoragePermission} denied for good; it can only be allowed in the system settings");
                return;
        }
        downloadToGallery(owner, image, withAlpha);
    }

    /// <summary>Hands the picture to the gallery as product name + local time; a toast confirms a granted save.</summary>
    /// <param name="withAlpha">false for an opaque picture (a capture of the screen): it is stored as RGB</param>
    public static void downloadToGallery(Component owner, Func<Texture2D?> image, bool withAlpha = true)
    {
        if (owner.gameObject.isDestroyed)
        {
            Log.Warning("gallery: the screen that asked for the save is gone, nothing saved");
            return;
        }
        var texture = image();
        if (texture == null)
        {
            Log.Error($"gallery: {owner.GetType().Name} on \"{owner.name}\" gave no picture to save");
            return;
        }
        var platform = owner.runtime.platform;
        var album = AppInfo.productName;
        var fileName = StoreLayout.GalleryFileName(album, platform.localNow());
        var answer = platform.gallery.SaveImage(withAlpha ? texture.EncodeToPNG() : texture.EncodeToPNGRgb(), album, fileName);
        if (answer == PermissionState.Granted) owner.runtime.toast?.Show(SavedMessage, SavedMessageTime);
        else Log.Warning($"gallery: {fileName} not saved ({answer})");
    }
}
