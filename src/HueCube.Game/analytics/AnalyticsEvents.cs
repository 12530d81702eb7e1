/*
 * Composes analytics ids from the product, the version and the current selection, and passes them
 * to the platform's analytics client. GameContext.Install registers one instance per runtime,
 * sharing the GlobalValues the screens write to. The ids are properties worked out at each call,
 * so the selection must already name the right picture or model when an event method runs.
 */
using System.Globalization;
using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace HueCube.Game.Analytics;

/// <summary>
/// The one place where analytics event ids are composed: product name, ":", version, ":", then the event's own pieces.
/// Letter case and blanks are part of the ids and differ from event to event on purpose.
/// </summary>
public sealed class AnalyticsEvents
{
    readonly GlobalValues globals;
    readonly IAnalytics client;

    public AnalyticsEvents(GlobalValues globals, IAnalytics client) { this.globals = globals; this.client = client; }

    static string P => AppInfo.productName;
    static string V => AppInfo.version;
    /// <summary>
    /// The current category must be a valid index into categories; ids without a category, such as
    /// the social ones, do not depend on it.
    /// </summary>
    string C => GlobalValues.categories[globals.currentCategory];
    /// <summary>
    /// The invariant culture keeps the number's text the same under any system language.
    /// </summary>
    string M => globals.currentModel.ToString(CultureInfo.InvariantCulture);
    string VM => globals.currentVoxelModel.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// For category "Animals" and model 3 the part after the version reads
    /// ":Animals:UnLockedStart:3"; the later ids put the event name before the category.
    /// </summary>
    public string PictureStartedId => P + ":" + V + ":" + C + ":UnLockedStart:" + M;
    public string PictureCompletedId => P + ":" + V + ":" + C + ":UnlockComplete:" + M;
    public string ShareId => P + ":" + V + ":Social:ShareEvent";
    public string FacebookShareId => P + ":" + V + ":Social:FaceBookShareEvent";
    public string SaveToGalleryId => P + ":" + V + ":Social:SaveToGallery";
    /// <summary>
    /// Carries no product, version or separator: "Animals" gives "VoxelAnimals".
    /// </summary>
    public string VoxelProgressionName => "Voxel" + C;
    public string VoxelModelOpenId => P + ":" + V + ":VoxelModelOpen:" + C + ":" + VM;
    public string VoxelModelCompletedId => P + ":" + V + ":VoxelModelCompleted:" + C + ":" + VM;
    public string ContinueColoringId => P + ":" + V + ":Continue Coloring:" + C + ":" + M;
    public string DeleteImageId => P + ":" + V + ":Delete Image:" + C + ":" + M;
    public string RestartColoringId => P + ":" + V + ":RestartColoring:" + C + ":" + M;
    public string LikeUsId => P + ":" + V + ":Social:Like us";
    public string RateUsId => P + ":" + V + ":Social:Rate us";
    public string ShareUsId => P + ":" + V + ":Social: Share";

    public void Initialize() => client.Initialize();
    public void PictureStarted() => client.DesignEvent(PictureStartedId);
    public void PictureCompleted() => client.DesignEvent(PictureCompletedId);
    public void Share() => client.DesignEvent(ShareId, 0f);
    public void FacebookShare() => client.DesignEvent(FacebookShareId, 0f);
    public void SaveToGallery() => client.DesignEvent(SaveToGalleryId, 0f);
    /// <summary>
    /// Sent as a progression, with the model number as a separate argument instead of a piece of
    /// the id.
    /// </summary>
    public void VoxelProgressionStart() => client.ProgressionEvent(ProgressionStatus.Start, VoxelProgressionName, globals.currentVoxelModel);
    public void VoxelModelOpen() => client.DesignEvent(VoxelModelOpenId);
    public void VoxelModelCompleted() => client.DesignEvent(VoxelModelCompletedId);
    public void ContinueColoring() => client.DesignEvent(ContinueColoringId);
    /// <summary>
    /// Call it while the selection still names the deleted picture, since the id is read from the
    /// globals at this moment.
    /// </summary>
    public void DeleteImage() => client.DesignEvent(DeleteImageId);
    public void RestartColoring() => client.DesignEvent(RestartColoringId);
    public void LikeUs() => client.DesignEvent(LikeUsId);
    public void RateUs() => client.DesignEvent(RateUsId);
    public void ShareUs() => client.DesignEvent(ShareUsId);
}
