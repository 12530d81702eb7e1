namespace HueCube.Game.Platform;

/// <summary>The desktop's own "open file" dialog. The answer comes later, on a worker; null when the player cancels.</summary>
public interface IFileChooser
{
    /// <summary>Whether a dialog can be shown at all; without one the game asks for a typed path.</summary>
    bool available { get; }
    Task<string?> ChooseFile(string title);
}
