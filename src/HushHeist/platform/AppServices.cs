namespace HushHeist.Platform;

/// <summary>What the game asks of the application around it.</summary>
public interface IAppServices
{
    void SetVSync(bool enabled);
    void SetTargetFrameRate(int framesPerSecond);
    void Quit();
    /// <summary>Opens an http or https address in the default browser; anything else is refused.</summary>
    bool OpenUrl(string url);
    /// <summary>Saves the current screen under the given file name in the screenshot folder.</summary>
    void SaveScreenshot(string fileName);
    /// <summary>True while a screenshot asked for has not yet been read from the screen (the game holds its blink till then).</summary>
    bool ScreenshotWaiting => false;
    /// <summary>
    /// A screen is about to open: get the pictures and text sizes of everything under this element ready
    /// (shown or not), so its first frame does not stall.
    /// </summary>
    void PrepareScreen(Element root);
    /// <summary>A picture a screen will show later (one it swaps in): get it ready at this size in canvas units.</summary>
    void PreparePicture(string sprite, System.Numerics.Vector2 size);
    /// <summary>
    /// A screen has been left and is no longer on show: the pictures under this element that nothing on show uses
    /// may be let go. <see cref="PrepareScreen"/> gets them ready again before the screen next opens.
    /// </summary>
    void ReleaseScreen(Element root);
    /// <summary>The colour behind the scene.</summary>
    Color4 ClearColor { get; set; }
    /// <summary>The screen's size in pixels.</summary>
    System.Numerics.Vector2 ScreenSize { get; }
}

public static class WebAddress
{
    /// <summary>Only absolute http and https addresses may be opened.</summary>
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

/// <summary>Records every request, so tests can check what the game asked for.</summary>
public sealed class HeadlessAppServices : IAppServices
{
    public bool? VSync { get; private set; }
    public int? TargetFrameRate { get; private set; }
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public List<string> Screenshots { get; } = new();
    public Color4 ClearColor { get; set; } = Color4.Black;
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(540, 960);

    public void SetVSync(bool enabled) => VSync = enabled;
    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;
    public void Quit() => QuitRequested = true;

    /// <summary>A machine where no browser can be started: every address fails to open.</summary>
    public bool NoBrowser { get; set; }

    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsOpenable(url) || NoBrowser) return false;
        OpenedUrls.Add(url);
        return true;
    }

    public void SaveScreenshot(string fileName) => Screenshots.Add(fileName);
    public List<string> PreparedScreens { get; } = new();
    public void PrepareScreen(Element root) => PreparedScreens.Add(root.Name);
    public List<string> PreparedPictures { get; } = new();
    public void PreparePicture(string sprite, System.Numerics.Vector2 size) => PreparedPictures.Add(sprite);
    public List<string> ReleasedScreens { get; } = new();
    public void ReleaseScreen(Element root) => ReleasedScreens.Add(root.Name);
}
