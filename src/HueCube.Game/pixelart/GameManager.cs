using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Audio;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace PixelArtProject;

/// <summary>
/// The pixel-art screen: loads a picture and numbers its colours, paints cells by touch, finishes, saves and leaves.
/// Its fields reference the screen's objects and are set by the screen layout.
/// </summary>
[InputOrder(FrameOrder.Press)]
public sealed partial class GameManager : GameComponent
{
    // Set by the layout.
    public GameObject canvas = null!;
    public GameObject textTemplate = null!;
    public GameObject colorButtonTemplate = null!;
    public GameObject colorButtonList = null!;
    public GameObject grid = null!;
    public GameObject spriteController = null!;
    /// <summary>The painted cells over the grey picture, and the highlight of the selected colour's cells; set by the layout.</summary>
    public SpriteRenderer colorLayerRenderer = null!, highlightRenderer = null!;
    public GameObject topIcons = null!, middleIcons = null!, bottomIcons = null!;
    public GameObject brush = null!;
    public Label alertMessage = null!;
    public GameObject? videoPlayer;
    /// <summary>The tutorial opened on a first visit, while it is there.</summary>
    HueCube.Game.Menu.VideoTutorial? firstVisitTutorial;
    public GameObject? background;
    public GameObject progressBar = null!;
    /// <summary>The filled image of the colour's progress bar.</summary>
    public Image? progressFill;
    public Image completeProgress = null!;
    public GameObject particlePool = null!;
    public GameObject confeti = null!;

    // Selection (colouring by touch).
    public int currentIndex;
    public float currentColorCounter;
    public Color currentColor = Color.clear;
    public GameObject? currentColorButton;
    public List<int> currentList = new();

    // The picture and its palette.
    public Texture2D sourceImage = null!;
    public Texture2D greyImage = null!;
    public Texture2D colorImage = null!;
    /// <summary>The order the cells were painted in, kept with the work for its timelapse.</summary>
    public HueCube.Game.Create.PaintOrder? paintOrder;
    public Texture2D highlightedImage = null!;
    public Dictionary<Color, int> colorTrack = new();
    public List<List<int>> mapping = new();
    public List<int> colorCountList = new();
    public int totalPixels;
    public int totalColorPixels;
    public Vector2 textureSize;
    public Vector2 offset;
    public float time;
    public Vector3 initialMousePosition;
    public readonly string check = "\uf00c";
    /// <summary>The highlight of the selected colour's unpainted cells; its strength is a visibility setting.</summary>
    public Color highlightColor = new(215 / 255f, 215 / 255f, 215 / 255f, 1f);
    public bool canReset = true;
    public Vector3 initialPosition;
    public float initialZoom;
    public bool isDone;
    public bool isColorImageExist;
    public CameraHandler cameraHandler = null!;
    public string fileName = "";
    public bool IsUserColorTheTexture;
    public bool isTextureComplete;
    public GameObject? HintAnimation;
    /// <summary>The praise popup, shown when a colour is finished and another one is still to do.</summary>
    public Appreciation? appreciation;
    public bool isvisible;

    /// <summary>Font and size that the check mark on a finished colour's button uses.</summary>
    public Font? checkFont;
    /// <summary>False when the picture could not be loaded; the screen then only offers the way back.</summary>
    public bool isLoaded { get; private set; }
    /// <summary>The web site of the privacy and terms pages; a setting, with this default.</summary>
    public const string DefaultWebHost = "https://huecube.example";

    ISettingsStore settings => platform.settings;
    int w => (int)textureSize.X;
    int h => (int)textureSize.Y;

    public Camera mainCamera => gameObject.GetComponent<Camera>() ?? runtime.mainCamera!;
}
