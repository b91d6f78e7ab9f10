using System.Text.Json;

namespace HushHeist.Desktop;

/// <summary>The window as the player left it: its place and size in windowed mode, and whether it was fullscreen.</summary>
public readonly record struct WindowState(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>A monitor's rectangle on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Keeps the window's place, size and fullscreen state across starts, in a small file of the player's
/// config folder (never in the save: it is how this machine shows the game, not the player's progress).
/// </summary>
public static class WindowMemory
{
    public const string FileName = "window.json";

    /// <summary>How much of the window's top edge must lie on a monitor for the player to reach and drag it.</summary>
    private const int GrabWidth = 96, GrabHeight = 32;

    /// <summary>
    /// $XDG_CONFIG_HOME (when absolute) or ~/.config on Linux, ~/Library/Application Support on macOS,
    /// the roaming application data folder on Windows; under hush-heist/.
    /// </summary>
    public static string FilePath(Func<string, string?> env)
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = NonEmpty(env("APPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Home(env), "Library", "Application Support");
        else
            root = NonEmpty(env("XDG_CONFIG_HOME")) is { } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(env), ".config");
        return Path.Combine(root, "hush-heist", FileName);
    }

    /// <summary>The remembered state, or null when there is none or the file cannot be read as one.</summary>
    public static WindowState? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var state = new WindowState(Int(root, "x"), Int(root, "y"), Int(root, "width"), Int(root, "height"),
                root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True);
            return state.Width is >= 90 and <= 16384 && state.Height is >= 160 and <= 16384 ? state : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes the state (through a temporary file, so a kill mid-write leaves the old one); false when it cannot.</summary>
    public static bool Save(string path, WindowState state)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".new";
            using (var file = File.Create(temporary))
            using (var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber("x", state.X);
                json.WriteNumber("y", state.Y);
                json.WriteNumber("width", state.Width);
                json.WriteNumber("height", state.Height);
                json.WriteBoolean("fullscreen", state.Fullscreen);
                json.WriteEndObject();
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Where the window opens: the remembered place and size when its top edge is still on a monitor and it
    /// fits that monitor, else the default size (shrunk to fit if need be) centred on the first monitor, with
    /// the fullscreen state as it was.
    /// </summary>
    public static WindowState Place(WindowState? saved, IReadOnlyList<MonitorArea> monitors, int defaultWidth, int defaultHeight)
    {
        if (saved is { } s && MonitorHolding(s, monitors) is { } m && s.Width <= m.Width && s.Height <= m.Height) return s;
        var home = monitors.Count > 0 ? monitors[0] : new MonitorArea(0, 0, defaultWidth, defaultHeight);
        // A default taller than a small screen keeps its shape and fits inside with a margin.
        var scale = Math.Min(1.0, Math.Min(home.Width * 0.95 / defaultWidth, home.Height * 0.9 / defaultHeight));
        var (w, h) = ((int)(defaultWidth * scale), (int)(defaultHeight * scale));
        return new WindowState(home.X + (home.Width - w) / 2, home.Y + (home.Height - h) / 2, w, h,
            saved?.Fullscreen == true && monitors.Count > 0);
    }

    /// <summary>The monitor under the window's top edge (the one with the most of it), if any holds enough of it to grab.</summary>
    private static MonitorArea? MonitorHolding(WindowState s, IReadOnlyList<MonitorArea> monitors)
    {
        MonitorArea? best = null;
        long bestArea = 0;
        foreach (var m in monitors)
        {
            var across = Math.Min(s.X + s.Width, m.X + m.Width) - Math.Max(s.X, m.X);
            var down = Math.Min(s.Y + GrabHeight, m.Y + m.Height) - Math.Max(s.Y, m.Y);
            if (across < Math.Min(GrabWidth, s.Width) || down < GrabHeight) continue;
            var area = (long)across * down;
            if (area > bestArea) (best, bestArea) = (m, area);
        }
        return best;
    }

    private static int Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;

    private static string Home(Func<string, string?> env) =>
        NonEmpty(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
