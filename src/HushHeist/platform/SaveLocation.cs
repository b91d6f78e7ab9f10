namespace HushHeist.Platform;

/// <summary>
/// Decides which file the game saves to: the --save argument, then the HUSH_HEIST_SAVE
/// environment variable, then the usual per-user data folder for the platform.
/// </summary>
public static class SaveLocation
{
    public const string EnvironmentVariable = "HUSH_HEIST_SAVE";
    public const string FileName = "save.db";
    const string FolderName = "hush-heist";

    internal enum OsFamily { Linux, MacOS, Windows }

    public static string Resolve(string? commandLinePath, Func<string, string?> getEnv) =>
        Resolve(commandLinePath, getEnv, CurrentPlatform);

    public static string DefaultFolder(Func<string, string?> getEnv) => DefaultFolder(getEnv, CurrentPlatform);

    internal static string Resolve(string? commandLinePath, Func<string, string?> getEnv, OsFamily platform)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        if (commandLinePath is not null)
        {
            // An empty --save is almost always a script whose variable was not set; saving
            // somewhere else without a word would hide that.
            if (string.IsNullOrWhiteSpace(commandLinePath))
                throw new InvalidOperationException(
                    "--save was given an empty path. Name a save file (for example --save ~/hush-heist.db), or leave --save out to use the usual one.");
            return Path.GetFullPath(commandLinePath);
        }
        string? fromEnvironment = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        return Path.Combine(DefaultFolder(getEnv, platform), FileName);
    }

    internal static string DefaultFolder(Func<string, string?> getEnv, OsFamily platform)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        string root = platform switch
        {
            OsFamily.Windows => NonEmpty(getEnv("LOCALAPPDATA"))
                ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            OsFamily.MacOS => Path.Combine(Home(getEnv), "Library", "Application Support"),
            // XDG asks that a relative XDG_DATA_HOME be ignored.
            _ => NonEmpty(getEnv("XDG_DATA_HOME")) is { } xdg && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Home(getEnv), ".local", "share"),
        };
        if (string.IsNullOrEmpty(root))
            throw new InvalidOperationException(
                $"No per-user data folder was found for the save. Set {EnvironmentVariable} or start with --save <file>.");
        return Path.GetFullPath(Path.Combine(root, FolderName));
    }

    static OsFamily CurrentPlatform =>
        OperatingSystem.IsWindows() ? OsFamily.Windows
        : OperatingSystem.IsMacOS() ? OsFamily.MacOS
        : OsFamily.Linux;

    static string Home(Func<string, string?> getEnv) =>
        NonEmpty(getEnv("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
