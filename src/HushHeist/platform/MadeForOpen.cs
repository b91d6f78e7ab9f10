namespace HushHeist.Platform;

/// <summary>
/// What opening a save makes beside it (its folders, its lock file, an empty file and journals from
/// SQLite), so that a path the game then refuses is left as the player had it.
/// </summary>
internal sealed class MadeForOpen
{
    static readonly string[] Suffixes = ["", "-journal", "-wal", "-shm", ".lock"];

    readonly string _savePath;
    readonly bool[] _existed;
    readonly List<string> _folders = new();

    public MadeForOpen(string savePath)
    {
        _savePath = savePath;
        _existed = Array.ConvertAll(Suffixes, suffix => File.Exists(savePath + suffix));
    }

    /// <summary>Makes the save's folder and any missing above it, in words the player can act on when that fails.</summary>
    public void CreateFolder()
    {
        string? folder = Path.GetDirectoryName(_savePath);
        if (string.IsNullOrEmpty(folder))
            return;
        for (string? missing = folder; !string.IsNullOrEmpty(missing) && !Directory.Exists(missing); missing = Path.GetDirectoryName(missing))
        {
            if (File.Exists(missing))
                throw new SaveUnusableException(_savePath,
                    $"The save at {_savePath} cannot be made: {missing} is a file, not a folder. Start with --save <file> to save elsewhere.");
            _folders.Add(missing);
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Undo();
            throw new SaveUnusableException(_savePath,
                $"The folder {folder} for the save cannot be made ({PlainText.OneLine(e.Message)}). Start with --save <file> to save elsewhere.", e);
        }
    }

    /// <summary>
    /// Removes what this open made. A file or journal that was there before is never touched, nor one
    /// that holds anything: only an empty one can be a leftover rather than someone's data.
    /// </summary>
    public void Undo()
    {
        for (int i = 0; i < Suffixes.Length; i++)
        {
            string file = _savePath + Suffixes[i];
            try
            {
                if (!_existed[i] && new FileInfo(file) is { Exists: true } info && (info.Length == 0 || Suffixes[i] == "-shm"))
                    info.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // Deepest first; a folder something else has put files in stays.
        foreach (string folder in _folders)
        {
            try { Directory.Delete(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        _folders.Clear();
    }
}
