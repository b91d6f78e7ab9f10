using System.Diagnostics;
using System.Numerics;
using HushHeist.Platform;
using Raylib_cs;

namespace HushHeist.Desktop;

/// <summary>What the game asks of the application, answered by the desktop window.</summary>
public sealed class DesktopAppServices : IAppServices
{
    private readonly IDevLog _log;
    private readonly string _screenshotFolder;
    private readonly bool _uncapped;
    private readonly List<string> _pendingScreenshots = new();

    private readonly IPlayerNotices? _notices;

    public DesktopAppServices(IDevLog log, string screenshotFolder, Vector2 screenSize, bool uncapped, IPlayerNotices? notices = null)
    {
        _log = log;
        _notices = notices;
        _screenshotFolder = screenshotFolder;
        ScreenSize = screenSize;
        _uncapped = uncapped;
    }

    public bool QuitRequested { get; private set; }
    public Color4 ClearColor { get; set; } = Color4.Black;
    public Vector2 ScreenSize { get; internal set; }
    public string ScreenshotFolder => _screenshotFolder;
    public int TargetFrameRate { get; private set; }

    public void SetVSync(bool enabled)
    {
        if (!Raylib.IsWindowReady()) return;
        if (enabled) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>The window paces itself to this rate; a benchmark run (uncapped) measures whole frames, so it never waits.</summary>
    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = _uncapped ? 0 : framesPerSecond;

    private readonly List<Element> _screensToPrepare = new();

    /// <summary>Queued: the window gets the screen's pictures ready before it next draws.</summary>
    public void PrepareScreen(Element root) => _screensToPrepare.Add(root);

    private readonly List<(string Sprite, Vector2 Size)> _picturesToPrepare = new();

    /// <summary>Queued like a screen: the window starts the picture before it next draws.</summary>
    public void PreparePicture(string sprite, Vector2 size) => _picturesToPrepare.Add((sprite, size));

    private readonly List<Element> _screensToRelease = new();

    /// <summary>Queued: the window lets the screen's own pictures go before it next draws.</summary>
    public void ReleaseScreen(Element root) => _screensToRelease.Add(root);

    /// <summary>Hands over the screens the game is about to open, the pictures they will swap in, and the screens left.</summary>
    public void TakeScreensToPrepare(List<Element> into, List<(string Sprite, Vector2 Size)> pictures, List<Element> left)
    {
        into.AddRange(_screensToPrepare);
        _screensToPrepare.Clear();
        pictures.AddRange(_picturesToPrepare);
        _picturesToPrepare.Clear();
        left.AddRange(_screensToRelease);
        _screensToRelease.Clear();
    }

    /// <summary>Ends the loop once the current frame is finished.</summary>
    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url) => WebBrowser.Open(url, _log, _notices is null ? null : _notices.Tell);

    /// <summary>Queued: the picture is taken once this frame is drawn.</summary>
    public void SaveScreenshot(string fileName)
    {
        var name = Path.GetFileName(fileName);
        if (string.IsNullOrWhiteSpace(name))
        {
            _log.Log($"Screenshot: '{fileName}' is not a file name; nothing saved.");
            return;
        }
        _pendingScreenshots.Add(Path.Combine(_screenshotFolder, name));
    }

    /// <summary>Whether the capture still holds screenshots it has not read; set by the window that owns the capture.</summary>
    public Func<bool>? CaptureBusy { get; set; }

    public bool ScreenshotWaiting => _pendingScreenshots.Count > 0 || CaptureBusy?.Invoke() == true;

    /// <summary>Hands over the screenshots asked for during this frame.</summary>
    public void TakePendingScreenshots(List<string> into)
    {
        into.AddRange(_pendingScreenshots);
        _pendingScreenshots.Clear();
    }
}

/// <summary>Opens web addresses in the user's browser, without a shell in between.</summary>
public static class WebBrowser
{
    public const string OpenerFailed = "No web browser could open the page. Find us at ";

    /// <param name="openerFailed">Told when the opener started but then gave up (no browser set up), as it finds out only later.</param>
    public static bool Open(string url, IDevLog log, Action<string>? openerFailed = null)
    {
        if (!WebAddress.IsOpenable(url))
        {
            log.Log($"Web: refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        // The normalised form: escaped, so it reaches the opener as a single plain argument.
        var address = new Uri(url).AbsoluteUri;
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(address);
        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                log.Log($"Web: could not start {start.FileName} to open {address}.");
                return false;
            }
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                // The opener ends at once when it hands over to a browser; a failure shows in its exit code.
                var code = process.ExitCode;
                process.Dispose();
                if (code == 0) return;
                log.Log($"Web: {start.FileName} could not open {address} (exit code {code}).");
                openerFailed?.Invoke(OpenerFailed + address);
            };
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Log($"Web: could not open {address} with {start.FileName}: {e.Message}");
            return false;
        }
    }
}
