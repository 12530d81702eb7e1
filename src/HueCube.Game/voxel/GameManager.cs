using HueCube.Engine;

namespace VoxelProject;

/// <summary>
/// The voxel screen: builds a model from its file, colours cubes by touch, keeps custom colours and paint textures,
/// saves progress and leaves. Sits on the main camera's object; its fields are set by the screen layout.
/// </summary>
public sealed partial class GameManager : Component
{
    // Set by the layout.
    public GameObject character = null!;
    public GameObject voxelParentTemplate = null!;
    public GameObject voxelTemplateFirst = null!;
    public GameObject voxelTemplateSecond = null!;
    public GameObject colorButton = null!;
    public GameObject buttonList = null!;
    public Material colorMaterial = new();
    public Camera mainCamera = null!;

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

    /// <summary>The grey tone of a colour: its luma as grey, alpha 1.</summary>
    public static Color GreyTone(Color c)
    {
        float y = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
        return new Color(y, y, y, 1f);
    }
}
