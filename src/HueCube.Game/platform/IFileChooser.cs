namespace HueCube.Game.Platform;

/// <summary>The desktop's own "open file" dialog. The answer comes later, on a worker; null when the player cancels.</summary>
public interface IFileChooser
{
    /// <summary>Whether a dialog can be shown at all; without one the game asks for a typed path.</summary>
    bool available { get; }
    /// <summary>The chosen file's path; null when the player cancels or <paramref name="cancel"/> gives the dialog up (which closes it).
    /// Fails with <see cref="FileChooserException"/> when no dialog could be shown or its answer was lost.</summary>
    Task<string?> ChooseFile(string title, CancellationToken cancel = default);
}

/// <summary>The file dialog could not answer (its service went away, nothing else to show); the message says why.</summary>
public sealed class FileChooserException(string message) : Exception(message);
