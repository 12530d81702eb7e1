using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.Audio;
using HueCube.Game.Platform;

namespace VoxelProject;

/// <summary>
/// The voxel screen: builds a model from its file, colours cubes by touch, keeps custom colours and paint textures,
/// saves progress and leaves. Sits on the main camera's object; its fields are set by the screen layout.
/// </summary>
public sealed partial class GameManager : GameComponent
{
    // Set by the layout.
    public GameObject character = null!;
    /// <summary>The model's root under the holder <see cref="character"/>; the model is built into it, and it is
    /// <see cref="character"/> from then on.</summary>
    public GameObject modelRoot = null!;
    /// <summary>The model root's bounds frame, whose children are the bounds markers.</summary>
    public GameObject boundsFrame = null!;
    public GameObject voxelParentTemplate = null!;
    public GameObject voxelTemplateFirst = null!;
    public GameObject voxelTemplateSecond = null!;
    public GameObject colorButton = null!;
    public GameObject buttonList = null!;
    public Material colorMaterial = new();
    public Camera mainCamera = null!;
    /// <summary>The colour progress bar (a filled image); its parent is the container that rides on the selected button.</summary>
    public Image colorProgressBar = null!;
    public Image modelProgressBar = null!;
    public GameObject paintBucket = null!;
    /// <summary>The ring over the bucket button while a fill runs; set by the layout.</summary>
    public Image? paintBucketPicture;
    /// <summary>The bucket's picture while idle (0) and while a fill runs (1).</summary>
    public Sprite?[] paintBucketSprites = new Sprite?[2];
    public GameObject voxelEffectsParent = null!;
    public ParticleSystem? longPressEffect;
    public GameObject fireCrackers = null!;
    public GameObject topIcons = null!, middleIcons = null!, bottomIcons = null!;
    /// <summary>The icon font; a finished colour's button shows its check mark.</summary>
    public Font? fontAwesome;
    /// <summary>Set by the layout: the help card over the screen.</summary>
    public VoxelHelp? help;

    /// <summary>
    /// Input goes to what is on top: while the help card is up the keys are its own (Escape closes it, see UIManager)
    /// and no shortcut of the screen acts behind it.
    /// </summary>
    public bool keysTaken => help is { isOpen: true };

    /// <summary>A video panel of the layout, if it has one; it decides what the back key does (see UIManager).</summary>
    public GameObject? videoPlayerObject;
    /// <summary>The line that tells the player a model could not be opened.</summary>
    public Label? unavailableMessage;
    /// <summary>The panel that holds <see cref="unavailableMessage"/>; shown with it, and it stays.</summary>
    public GameObject? unavailablePanel;

    // Created by building.
    public List<Color> colorList = new();
    public List<Color> greyColorList = new();
    public List<Material> greyMaterialList = new();
    public List<Material> colorMaterialList = new();
    public int totalCells;
    public int colorIdentifer = -1;
    public float percent;
    public float imageSizeLimit = 280f;
    public bool canReset = true;
    public bool isVideoComplete = true;
    public bool isFirstTimeColorChange = true;
    public float initialZoom;
    public System.Numerics.Vector3 initialRotation;
    public System.Numerics.Vector3 initialPosition;

    // The capture of the model's picture when leaving.
    public Texture2D? texture;
    public Rect rect;

    /// <summary>False when the model could not be built; the screen then offers only the way back and saves nothing.</summary>
    public bool isLoaded { get; private set; }
    /// <summary>True while the model is still being read and built, a big one over several frames.</summary>
    public bool isOpening { get; private set; } = true;
    /// <summary>Long press and drag colouring are on ("IsLongPress" is 1); read once when the screen opens.</summary>
    public bool isLongPressEnabled { get; private set; } = true;

    ISettingsStore settings => platform.settings;

    /// <summary>The grey tone of a colour: its luma as grey, alpha 1.</summary>
    public static Color GreyTone(Color c)
    {
        float y = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
        return new Color(y, y, y, 1f);
    }

    /// <summary>The voxel screen's controller, reached through the main camera as cubes and trackers do.</summary>
    public static GameManager? Find(EngineRuntime runtime) => runtime.mainCamera?.GetComponent<GameManager>();
}
