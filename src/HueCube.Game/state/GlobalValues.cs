using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Game.State;

public enum MyWorkOption { All = 0, InProgress = 1, Completed = 2 }

/// <summary>
/// The state the screens hand to each other: the selection, the grid geometry, the My Work list, scroll memories,
/// the menu objects a colouring screen switches back on, and flags the voxel screen's parts share. One object per
/// runtime, offered among its services; a fresh runtime starts from these values.
/// </summary>
public sealed partial class GlobalValues
{
    // Current selection
    public int currentCategory = 0;
    public int currentModel = 0;
    public int currentVoxelModel = 0;

    // Gallery grid geometry
    public float numberofCellsPerRow = 3.0f;
    public int VoxelCells = 0;
    public int totalCells = 0;
    public int totalIcons = 0;
    public int numberofRows = 0;

    // My Work
    public bool myWork = false;
    public MyWorkOption myWorkOption = MyWorkOption.All;
    public List<string> trackList = new();
    public string? progressString;
    public List<string> subtrackList = new();

    // Remembered scroll positions
    public float[] scrollPosition = new float[10];
    public float[] myWorkScrollPosition = new float[3];

    // Screen passage
    public GameObject? menuCameraObject, menuCanvasObject, menuEventObject;
    public Sprite? sprite;
    public bool comingfromVoxelScene = false;

    // Voxel screen shared references and flags
    public GameObject? character;
    public GameObject? paintBucket;
    public Image? colorProgressBar;
    public Image? modelProgressBar;
    public GameObject? voxelEffectsParent;
    public ParticleSystem? longPressEffect;
    public int voxelEffectIdentifier = 0;
    public float time = 0;
    public bool isGestureUnlock = true;
    public bool isDone = false;
    public bool isGrayScale = true;
    public bool isPanelOpen = false;

    /// <summary>The store the My Work filter reads progress from; set when the state is offered to a runtime.</summary>
    public Platform.ISettingsStore? settings;

    // Other shared values
    public int completedImages = 0;
    public int PageCurrent = 0;
    public bool isAmazon = false;

    /// <summary>Computes the grid's cell and row counts for the current category or the My Work filter.</summary>
    public void requiredNumberofRow()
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
                    var settings = this.settings ?? throw new InvalidOperationException("My Work needs the settings");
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
    public ParticleSystem? requiredVoxelEffect()
    {
        var parent = voxelEffectsParent;
        if (parent == null || voxelEffectIdentifier < 0 || voxelEffectIdentifier >= parent.childCount) return null;
        return parent.GetChild(voxelEffectIdentifier).GetComponent<ParticleSystem>();
    }
}
