using HueCube.Engine;

namespace VoxelProject;

/// <summary>Custom colours, the background colour and paint textures.</summary>
public sealed partial class GameManager
{
    /// <summary>Applies the stored paint texture to the colour material template, before building.</summary>
    public void paintTextureSelection() { }

    /// <summary>Deletes every stored custom colour of this model (a model started afresh).</summary>
    public void defaultColors() { }

    /// <summary>Applies the stored custom colours after building.</summary>
    public void userSelectedColors() { }

    /// <summary>Opens the palette for the selected colour (its button pressed again).</summary>
    public void openColorPalleteForSelection() { }

    /// <summary>Subscribes to the colour picker's change notification (last step of loading).</summary>
    public void subscribeColorPicker() { }
}
