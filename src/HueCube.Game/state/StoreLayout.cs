using System.Globalization;

namespace HueCube.Game.State;

/// <summary>
/// The one place where settings keys, data-folder paths, resource paths and file names are composed.
/// Numbers are written in decimal without sign or leading zeros.
/// </summary>
public static class StoreLayout
{
    // Plain settings keys and their defaults.
    public const string CurrentCategory = "currentCategory";
    public const string Progress = "Progress";
    public const string AppVersion = "AppVersion";
    public const string IsLearning = "IsLearning";
    public const string IsLongPress = "IsLongPress";
    public const string IsMusicOn = "IsMusicOn";
    public const string IsSoundOn = "IsSoundOn";
    public const string MusicCollection = "MusicCollection";
    public const string RemindLater = "remindLater";
    public const string GamesPlayed = "gpcount";
    public const string IsRated = "israted1";
    /// <summary>The maker's web site (privacy and terms pages); a secure address.</summary>
    public const string WebHost = "WebHost";
    /// <summary>Address of the analytics service; events stay in a local file when it is empty.</summary>
    public const string AnalyticsUrl = "AnalyticsUrl";
    /// <summary>The store's web host used in share links.</summary>
    public const string StoreHost = "StoreHost";
    public const string StoreHostDefault = "play.google.com";
    /// <summary>The Amazon store's web host used in its links.</summary>
    public const string AmazonStoreHost = "AmazonStoreHost";
    public const string AmazonStoreHostDefault = "www.amazon.com";
    /// <summary>The publisher name the store lists the maker's apps under.</summary>
    public const string PublisherName = "PublisherName";
    public const string PublisherNameDefault = "HueCube";
    /// <summary>Numeric id of the social page for the app link; empty means the web page is always used.</summary>
    public const string SocialPageId = "SocialPageId";
    public const string SocialPageIdDefault = "";
    /// <summary>Web address of the social page.</summary>
    public const string SocialPageUrl = "SocialPageUrl";
    public const string SocialPageUrlDefault = "https://www.facebook.com/HueCubeGame";
    /// <summary>Default web site of the maker: the privacy and terms pages live under it.</summary>
    public const string WebHostDefault = "https://huecube.example";

    public const int IsLongPressDefault = 1;
    public const int IsMusicOnDefault = 1;
    public const int IsSoundOnDefault = 1;
    public const string ProgressDefault = "";
    public const string VoxelRecordDefault = "0";
    public const string CustomColorDefault = "";
    public const string PaintTextureDefault = "Simple";

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    // Composed keys.
    /// <summary>Set to 1 once the first start of this application version is done.</summary>
    public static string VersionKey(string version) => version;
    public static string SeenKey(string version, int c, int p) => version + "N" + N(c) + "-" + N(p);
    public static string PictureProgressKey(int c, int p) => "P" + N(c) + "-" + N(p);
    public static string VoxelProgressKey(int c, int m) => "V" + N(c) + "-" + N(m);
    public static string VoxelRecordKey(int c, int m) => "S" + N(c) + "-" + N(m);
    public static string CustomColorKey(int c, int m, int i) => "C" + N(c) + "-" + N(m) + "-" + N(i);
    public static string PaintTextureKey(int c, int m) => "M" + N(c) + "-" + N(m);
    public static string AdKey(int slot) => "Ad" + N(slot);

    // My Work entries.
    public static string PictureEntry(int c, int p) => N(c) + "-" + N(p);
    public static string VoxelEntry(int c, int m) => "V" + N(c) + "-" + N(m);

    // Files in the persistent data folder.
    public static string ListFolder(string data, int c) => data + "/List/" + N(c);
    public static string VoxelPictureFolder(string data, int c) => data + "/List/" + N(c) + "/Voxel";
    public static string ColorLayerFile(string data, int c, int p) => data + "/List/" + N(c) + "/" + N(p) + "c.png";
    public static string PaintOrderFile(string data, int c, int p) => data + "/List/" + N(c) + "/" + N(p) + ".order";
    public static string CombinedPictureFile(string data, int c, int p) => data + "/List/" + N(c) + "/" + N(p) + ".png";
    public static string VoxelPictureFile(string data, int c, int m) => data + "/List/" + N(c) + "/Voxel/" + N(m) + ".png";
    public static string VoxelPaintOrderFile(string data, int c, int m) => data + "/List/" + N(c) + "/Voxel/" + N(m) + ".order";
    public const string ModelFolder = "Json File";
    public static string ModelCategoryFolder(int c) => "Json File/" + N(c);
    public static string ModelFile(int c, int m) => "Json File/" + N(c) + "/" + N(m) + ".json";
    public const string ShareFileName = "screenshot.png";
    public const string ShareToAppFileName = "screentoshare.png";
    public static string DatedCaptureName(DateTime localTime, string shareName) =>
        localTime.ToString("dd-MM-yyyy_HH:mm:ss", CultureInfo.InvariantCulture) + "_" + shareName;

    // Works the player made: category CreatedCategory, beside the shipped eight.
    public const int CreatedCategory = 8;
    public static string CreatedIndexFile(string data) => data + "/Created/works.json";
    public static string CreatedColorFile(string data, int n) => data + "/List/" + N(CreatedCategory) + "/Color/" + N(n) + ".png";
    public static string CreatedGreyFile(string data, int n) => data + "/List/" + N(CreatedCategory) + "/Grey/" + N(n) + ".png";
    public static string CreatedPreviewFile(string data, int n) => data + "/List/" + N(CreatedCategory) + "/Preview/" + N(n) + ".png";

    // Shipped resources, loaded by path without extension.
    public static string ColorBitmap(int c, int p) => "List/" + N(c) + "/Color/" + N(p);
    public static string GreyPicture(int c, int p) => "List/" + N(c) + "/Grey/" + N(p);
    public static string GreyPictureNew(int c, int p) => "List/" + N(c) + "/Grey/" + N(p) + "n";
    public static string VoxelPreview(int c, int m) => "Images/" + N(c) + "/" + N(m);
    public static string Banner(int n) => "Banner/" + N(n);
    public static string ModelMaterial(int colourNumber) => "Models/Materials/" + N(colourNumber);
    public static string NumberTexture(int colourNumber) => "Models/Textures/" + N(colourNumber);
    public static string EffectTexture(string name) => "Effects/" + name + "/Texture";
    public const string StandardShader = "Standard";
    public static string PaintShader(string name) => "Vandro/" + name;

    /// <summary>The store page appended to the share text: plain http on purpose, as the share text has always carried it.</summary>
    public static string ShareStoreLink(string storeHost, string identifier) => "http://" + storeHost + "/store/apps/details?id=" + identifier;

    // Photo gallery.
    public static string GalleryFileName(string productName, DateTime localTime) =>
        productName + "_" + localTime.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".png";
}
