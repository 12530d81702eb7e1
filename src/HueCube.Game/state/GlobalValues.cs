using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Game.State;

public enum MyWorkOption { All = 0, InProgress = 1, Completed = 2 }

/// <summary>
/// The state the screens hand to each other: the selection, the grid geometry, the My Work list, scroll memories,
/// the menu objects a colouring screen switches back on, and flags the voxel screen's parts share.
/// </summary>
public static partial class GlobalValues
{
    // Current selection
    public static int currentCategory = 0;
    public static int currentModel = 0;
    public static int currentVoxelModel = 0;

    // Gallery grid geometry
    public static float numberofCellsPerRow = 3.0f;
    public static int VoxelCells = 0;
    public static int totalCells = 0;
    public static int totalIcons = 0;
    public static int numberofRows = 0;

    // My Work
    public static bool myWork = false;
    public static MyWorkOption myWorkOption = MyWorkOption.All;
    public static List<string> trackList = new();
    public static string? progressString;
    public static List<string> subtrackList = new();

    // Remembered scroll positions
    public static float[] scrollPosition = new float[10];
    public static float[] myWorkScrollPosition = new float[3];

    // Screen passage
    public static GameObject? menuCameraObject, menuCanvasObject, menuEventObject;
    public static Sprite? sprite;
    public static bool comingfromVoxelScene = false;

    // Voxel screen shared references and flags
    public static GameObject? character;
    public static GameObject? paintBucket;
    public static Image? colorProgressBar;
    public static Image? modelProgressBar;
    public static GameObject? voxelEffectsParent;
    public static ParticleSystem? longPressEffect;
    public static int voxelEffectIdentifier = 0;
    public static float time = 0;
    public static bool isGestureUnlock = true;
    public static bool isDone = false;
    public static bool isGrayScale = true;
    public static bool isPanelOpen = false;

    // Other shared values
    public static int completedImages = 0;
    public static int PageCurrent = 0;
    public static bool isAmazon = false;

    /// <summary>Computes the grid's cell and row counts for the current category or the My Work filter.</summary>
    public static void requiredNumberofRow()
    {
        if (myWork)
        {
            switch (myWorkOption)
            {
                case MyWorkOption.All:
                    totalIcons = trackList.Count;
                    break;
                case MyWorkOption.InProgress:
                case MyWorkOption.Completed:
                    subtrackList.Clear();
                    var settings = Platform.Platform.Current.settings;
                    foreach (var entry in trackList)
                    {
                        var key = entry.StartsWith('V') ? entry : "P" + entry;
                        bool finished = settings.GetFloat(key, 0f) == 100f;
                        if (finished == (myWorkOption == MyWorkOption.Completed)) subtrackList.Add(entry);
                    }
                    totalIcons = subtrackList.Count;
                    break;
            }
        }
        else
        {
            int c = currentCategory;
            int T = totalModels[c], O = VoxelOffset[c];
            VoxelCells = (T + T / O) / O;
            totalCells = T + VoxelCells;
            totalIcons = totalCells;
        }
        numberofRows = (int)MathF.Ceiling(totalIcons / numberofCellsPerRow);
    }

    /// <summary>The paint-burst effect that plays next, from the pool under the effects parent.</summary>
    public static ParticleSystem? requiredVoxelEffect()
    {
        var parent = voxelEffectsParent;
        if (parent == null || voxelEffectIdentifier < 0 || voxelEffectIdentifier >= parent.childCount) return null;
        return parent.GetChild(voxelEffectIdentifier).GetComponent<ParticleSystem>();
    }

    /// <summary>Puts every field back to its start value; used when a test or a fresh start needs clean state.</summary>
    public static void ResetToDefaults()
    {
        currentCategory = currentModel = currentVoxelModel = 0;
        numberofCellsPerRow = 3.0f; VoxelCells = totalCells = totalIcons = numberofRows = 0;
        myWork = false; myWorkOption = MyWorkOption.All; trackList = new(); progressString = null; subtrackList = new();
        scrollPosition = new float[10]; myWorkScrollPosition = new float[3];
        menuCameraObject = menuCanvasObject = menuEventObject = null; sprite = null; comingfromVoxelScene = false;
        character = paintBucket = voxelEffectsParent = null; colorProgressBar = modelProgressBar = null; longPressEffect = null;
        voxelEffectIdentifier = 0; time = 0; isGestureUnlock = true; isDone = false; isGrayScale = true; isPanelOpen = false;
        completedImages = 0; PageCurrent = 0; isAmazon = false;
    }
}
