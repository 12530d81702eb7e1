using System.Globalization;
using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace HueCube.Game.Analytics;

/// <summary>
/// The one place where analytics event ids are composed: product name, ":", version, ":", then the event's own pieces.
/// Letter case and blanks are part of the ids and differ from event to event on purpose.
/// </summary>
public static class AnalyticsEvents
{
    static string P => AppInfo.productName;
    static string V => AppInfo.version;
    static string C => (uint)GlobalValues.currentCategory < (uint)GlobalValues.categories.Length ? GlobalValues.categories[GlobalValues.currentCategory] : "Created";
    static string M => GlobalValues.currentModel.ToString(CultureInfo.InvariantCulture);
    static string VM => GlobalValues.currentVoxelModel.ToString(CultureInfo.InvariantCulture);
    static IAnalytics client => Platform.Platform.Current.analytics;

    public static string PictureStartedId => P + ":" + V + ":" + C + ":UnLockedStart:" + M;
    public static string PictureCompletedId => P + ":" + V + ":" + C + ":UnlockComplete:" + M;
    public static string ShareId => P + ":" + V + ":Social:ShareEvent";
    public static string FacebookShareId => P + ":" + V + ":Social:FaceBookShareEvent";
    public static string SaveToGalleryId => P + ":" + V + ":Social:SaveToGallery";
    public static string VoxelProgressionName => "Voxel" + C;
    public static string VoxelModelOpenId => P + ":" + V + ":VoxelModelOpen:" + C + ":" + VM;
    public static string VoxelModelCompletedId => P + ":" + V + ":VoxelModelCompleted:" + C + ":" + VM;
    public static string ContinueColoringId => P + ":" + V + ":Continue Coloring:" + C + ":" + M;
    public static string DeleteImageId => P + ":" + V + ":Delete Image:" + C + ":" + M;
    public static string RestartColoringId => P + ":" + V + ":RestartColoring:" + C + ":" + M;
    public static string LikeUsId => P + ":" + V + ":Social:Like us";
    public static string RateUsId => P + ":" + V + ":Social:Rate us";
    public static string ShareUsId => P + ":" + V + ":Social: Share";

    public static void Initialize() => client.Initialize();
    public static void PictureStarted() => client.DesignEvent(PictureStartedId);
    public static void PictureCompleted() => client.DesignEvent(PictureCompletedId);
    public static void Share() => client.DesignEvent(ShareId, 0f);
    public static void FacebookShare() => client.DesignEvent(FacebookShareId, 0f);
    public static void SaveToGallery() => client.DesignEvent(SaveToGalleryId, 0f);
    public static void VoxelProgressionStart() => client.ProgressionEvent(ProgressionStatus.Start, VoxelProgressionName, GlobalValues.currentVoxelModel);
    public static void VoxelModelOpen() => client.DesignEvent(VoxelModelOpenId);
    public static void VoxelModelCompleted() => client.DesignEvent(VoxelModelCompletedId);
    public static void ContinueColoring() => client.DesignEvent(ContinueColoringId);
    public static void DeleteImage() => client.DesignEvent(DeleteImageId);
    public static void RestartColoring() => client.DesignEvent(RestartColoringId);
    public static void LikeUs() => client.DesignEvent(LikeUsId);
    public static void RateUs() => client.DesignEvent(RateUsId);
    public static void ShareUs() => client.DesignEvent(ShareUsId);
}
