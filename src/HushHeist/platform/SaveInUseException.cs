namespace HushHeist.Platform;

/// <summary>Thrown when another running copy of the game already holds the save.</summary>
public sealed class SaveInUseException : Exception
{
    public SaveInUseException(string savePath, Exception? inner = null)
        : base($"Another copy of Hush Heist is already using the save at {savePath}. Close it first, or start with --save <other file>.", inner)
    {
        SavePath = savePath;
    }

    public string SavePath { get; }
}
