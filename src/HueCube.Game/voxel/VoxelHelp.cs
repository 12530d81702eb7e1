using HueCube.Engine;
using HueCube.Game;

namespace VoxelProject;

/// <summary>
/// The voxel screen's help: a panel saying how its controls work, opened by the help button and closed by its close
/// button or the back key (which closes it before it does anything else on the screen).
/// </summary>
public sealed class VoxelHelp : GameComponent
{
    public GameObject panel = null!;

    public bool isOpen => panel.activeSelf;

    public void open()
    {
        if (isOpen) return;
        music?.click();
        panel.SetActive(true);
    }

    public void close()
    {
        if (!isOpen) return;
        music?.click();
        panel.SetActive(false);
    }
}
