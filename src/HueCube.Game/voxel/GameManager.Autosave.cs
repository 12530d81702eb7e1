using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Menu;
using HueCube.Game.State;

namespace VoxelProject;

// Saving without leaving: in the background once the player has paused, and as the leave's save when the window closes.
public sealed partial class GameManager
{
    /// <summary>Seconds without a change after which the open model is saved in the background.</summary>
    public const float AutosaveQuiet = 20f;

    int seenLeft = -1;
    bool unsavedChanges;
    float quietLeft;
    VoxelSave? autosave;
    bool closing;

    /// <summary>The background save under way, until it is done; null otherwise.</summary>
    public VoxelSave? backgroundSave => autosave;

    /// <summary>
    /// Per frame: a cube coloured since the last frame restarts the quiet; once it is over, the record, the percentage
    /// and My Work are saved off the frame. The model's picture is taken only by a leave (it needs the view reset), so
    /// a background save keeps the earlier picture.
    /// </summary>
    void AutosaveStep(float dt)
    {
        if (autosave is { isDone: true } done)
        {
            autosave = null;
            if (done.error == null) { if (pendingSave == null) done.Publish(); }
            else
            {
                unsavedChanges = true;
                quietLeft = AutosaveQuiet;
                toast?.Show(ProgressNotSaved, 2f);
            }
        }
        if (!isLoaded || !isVideoComplete || leaving) return;
        var level = character.GetComponent<LevelCompletion>();
        if (level == null) return;
        if (level.numberofchild != seenLeft)
        {
            bool first = seenLeft < 0;
            seenLeft = level.numberofchild;
            if (!first) { unsavedChanges = true; quietLeft = AutosaveQuiet; }
        }
        if (!unsavedChanges || autosave != null) return;
        quietLeft -= dt;
        if (quietLeft > 0) return;
        unsavedChanges = false;
        int c = globals.currentCategory, m = globals.currentVoxelModel;
        int left = level.numberofchild;
        float now = totalCells == 0 ? 0f : (totalCells - left) / (float)totalCells * 100f;
        try { autosave = VoxelSave.Start(platform, globals, c, m, null, ProgressRecord.Build(character), now, order: EncodedPaintOrder()); }
        catch (ArgumentException e) { Log.Error($"voxel model {c}/{m}: not saved in the background: {e.Message}"); }
    }

    /// <summary>
    /// The window is to close: the model is saved and the screen left as home would, once. A voxel leave always
    /// leaves (a failed save keeps the earlier progress and says so), so the close is never refused.
    /// </summary>
    public CloseRequest.State CloseStep()
    {
        if (!closing)
        {
            closing = true;
            if (!leaving) setValues(1);
        }
        return CloseRequest.State.Saving;
    }
}
