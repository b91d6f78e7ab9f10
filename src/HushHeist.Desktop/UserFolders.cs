namespace HushHeist.Desktop;

/// <summary>
/// Where the desktop build writes besides the save: the rasterised-art cache and the screenshots.
/// Every lookup takes the environment as a function so the rules can be checked without touching it.
/// </summary>
public static class UserFolders
{
    private const string AppFolder = "hush-heist";

    /// <summary>
    /// The per-user cache folder for rasterised art: $XDG_CACHE_HOME (when absolute) or ~/.cache on
    /// Linux, ~/Library/Caches on macOS, the local application data folder on Windows.
    /// </summary>
    public static string ArtCache(Func<string, string?> env)
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = NonEmpty(env("LOCALAPPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Home(env), "Library", "Caches");
        else
            root = NonEmpty(env("XDG_CACHE_HOME")) is { } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(env), ".cache");
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, AppFolder, "art");
    }

    /// <summary>The per-user cache folder for synthesised sound: beside the art's.</summary>
    public static string SoundCache(Func<string, string?> env) => Path.Combine(Path.GetDirectoryName(ArtCache(env))!, "sound");

    /// <summary>
    /// The screenshot folder: the pictures folder's hush-heist/ when there is a pictures folder
    /// ($XDG_PICTURES_DIR, then the one named in the XDG user-dirs file, then ~/Pictures when it
    /// exists), else screenshots/ next to the save file.
    /// </summary>
    public static string Screenshots(Func<string, string?> env, string saveFile, Func<string, bool>? directoryExists = null)
    {
        directoryExists ??= Directory.Exists;
        if (PicturesFolder(env, directoryExists) is { } pictures) return Path.Combine(pictures, AppFolder);
        var saveFolder = Path.GetDirectoryName(Path.GetFullPath(saveFile)) ?? Path.GetTempPath();
        return Path.Combine(saveFolder, "screenshots");
    }

    private static string? PicturesFolder(Func<string, string?> env, Func<string, bool> directoryExists)
    {
        if (NonEmpty(env("XDG_PICTURES_DIR")) is { } fromEnv && Path.IsPathRooted(fromEnv)) return fromEnv;
        var home = Home(env);
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && FromUserDirs(env, home) is { } named && directoryExists(named))
            return named;
        var standard = OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures)
            : Path.Combine(home, "Pictures");
        return !string.IsNullOrEmpty(standard) && directoryExists(standard) ? standard : null;
    }

    /// <summary>Reads XDG_PICTURES_DIR from user-dirs.dirs, the file desktop sessions keep it in.</summary>
    private static string? FromUserDirs(Func<string, string?> env, string home)
    {
        try
        {
            var config = NonEmpty(env("XDG_CONFIG_HOME")) is { } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
            var file = Path.Combine(config, "user-dirs.dirs");
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
                value = value.Replace("$HOME", home, StringComparison.Ordinal);
                // A pictures folder set to the home folder itself means "none" for user-dirs.
                return Path.IsPathRooted(value) && Path.GetFullPath(value) != Path.GetFullPath(home) ? value : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    private static string Home(Func<string, string?> env) =>
        NonEmpty(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
