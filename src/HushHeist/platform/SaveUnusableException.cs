namespace HushHeist.Platform;

/// <summary>
/// Thrown when the save's path cannot hold a save at all (a folder, a pipe, a read-only disk, a full
/// disk with no save yet). The message says in plain words what the path is and what to do; nothing
/// is left behind for the path.
/// </summary>
public sealed class SaveUnusableException : IOException
{
    public SaveUnusableException(string savePath, string message, Exception? inner = null)
        : base(message, inner)
    {
        SavePath = savePath;
    }

    public string SavePath { get; }
}
