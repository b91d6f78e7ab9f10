using System.Diagnostics;
using System.Numerics;
using HushHeist.Platform;
using Raylib_cs;

namespace HushHeist.Desktop;

/// <summary>Runs one frame of the game; the game calls draw between its sequence passes.</summary>
public delegate void FrameStep(float deltaTime, double realDeltaTime, Action draw);

/// <summary>
/// The portrait window: it always shows the whole 800-unit-high canvas, as wide as the window's aspect,
/// and runs the frame loop: input, the game's frame with the scene drawn inside it, screenshots.
/// </summary>
public sealed class GameWindow : IDisposable
{
    /// <summary>A frame longer than this (a stall, a dragged window) counts as this long in game time.</summary>
    private const float MaxGameStep = 0.1f;
    private const int PausedFrameRate = 15;

    private readonly DesktopOptions _options;
    private readonly Scene _scene;
    private readonly DesktopAppServices _app;
    private readonly IDevLog _log;
    private readonly ArtLibrary _art;
    private readonly FontLibrary _fonts;
    private readonly Renderer _renderer;
    private readonly ScreenCapture _capture;
    private readonly DesktopInput _desktopInput;
    private readonly List<string> _screenshots = new();
    private readonly ScreenPictures _screenPictures;
    private readonly Action _draw;
    private readonly StartupTimes _times;
    private readonly NoticeOverlay? _notices;
    private readonly GamePlatform _platform;
    private readonly HostSigns _signs;
    private readonly Func<bool> _soundOff;
    private bool _drawn;
    private readonly bool _backgroundPainted;
    private readonly Color _backdrop;
    private long _frame;

    public GameWindow(DesktopOptions options, Scene scene, DesktopAppServices app, IDevLog log, ArtLibrary art, FontLibrary fonts,
        Renderer renderer, StartupTimes times, Task<X11PointerEvents.Connection> pointer, GamePlatform platform, Func<bool> soundOff,
        NoticeOverlay? notices = null)
    {
        _notices = notices;
        _platform = platform;
        _soundOff = soundOff;
        _signs = new HostSigns(fonts);
        _options = options;
        _scene = scene;
        _app = app;
        _log = log;
        _times = times;
        _art = art;
        _fonts = fonts;
        _renderer = renderer;
        _capture = new ScreenCapture(log);
        _app.CaptureBusy = () => _capture.Busy;
        _desktopInput = new DesktopInput(log, pointer.GetAwaiter().GetResult());
        var clear = _app.ClearColor;
        _backdrop = new Color(Byte(clear.R), Byte(clear.G), Byte(clear.B), (byte)255);
        // The moment the window is up, so it waits for its first frame on the backdrop's colour rather than black.
        _backgroundPainted = _desktopInput.PaintBackground(_backdrop.R, _backdrop.G, _backdrop.B);
        _draw = DrawFrame;
        RememberWindowed();
        _screenPictures = new ScreenPictures(art, fonts, scene, app);
        if (options.Timings) art.SlowLoad = what => _log.Log(FormattableString.Invariant($"timings: frame {_frame} waited {what}"));
        FollowWindowSize();
    }

    /// <summary>
    /// Opens the window hidden, so it can open while the save and content load and never shows when the
    /// game cannot start. False (after a message) when there is no display.
    /// </summary>
    public static bool OpenHidden(DesktopOptions options, StartupTimes times)
    {
        var started = Stopwatch.GetTimestamp();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.Width, options.Height, "Hush Heist");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(180, 320);
        // Escape is the game's key (it quits through the game), not raylib's.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window paces its own frames, polling input while it waits (see Run).
        Raylib.SetTargetFPS(0);
        times.Window = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return true;
    }

    public static void Show() => Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

    /// <summary>
    /// Puts the hidden window where the player left it, or at a centred default when that place is off every
    /// monitor or the size no longer fits; true when it should come back fullscreen (once shown).
    /// </summary>
    public static bool PlaceRemembered(WindowState? remembered, DesktopOptions options)
    {
        var monitors = new List<MonitorArea>();
        // The monitor the window opened on first: a fallback is centred there.
        var current = Raylib.GetCurrentMonitor();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var area = new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (i == current) monitors.Insert(0, area); else monitors.Add(area);
        }
        var place = WindowMemory.Place(remembered, monitors, DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        if (place.Width != options.Width || place.Height != options.Height) Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        return place.Fullscreen;
    }

    /// <summary>The window as it is now, to remember: in fullscreen, the place and size it returns to.</summary>
    public WindowState Current => _windowed with { Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) };

    private WindowState _windowed;

    private void RememberWindowed()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        _windowed = new WindowState((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private void FollowWindowSize()
    {
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size.X <= 0 || size.Y <= 0 || size == _scene.ScreenPixels) return;
        _scene.Resize(size);
        _app.ScreenSize = size;
    }

    /// <summary>Runs frames until the window is closed, the game quits or the frame limit is reached.</summary>
    /// <param name="autoplay">Plays in place of the mouse (the developer's --autoplay); the window keys still work.</param>
    public void Run(Input input, FrameStep step, FrameStats stats, AutoPlayer? autoplay = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var deadline = last;
        var lastFrame = _options.Frames ?? long.MaxValue;
        // The window shows the scene's backdrop colour at once, never black, while the first frame gets ready:
        // painted by the display where it can, else by a frame of its own.
        if (!_backgroundPainted)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_backdrop);
            Raylib.EndDrawing();
        }
        foreach (var s in _options.Screenshots)
            if (s.Frame > lastFrame) _log.Log($"Screenshot: frame {s.Frame} comes after the last frame ({lastFrame}); {s.File} will not be written.");

        while (!Raylib.WindowShouldClose())
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            var real = _frame == 0 ? 1.0 / 60.0 : frameStart - last;
            last = frameStart;
            _frame++;

            var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            _desktopInput.Read(input, fullscreen, out var leaveFullscreen, alwaysFocused: autoplay is not null);
            if (autoplay is not null)
            {
                input.BeginFrame();
                autoplay.Fill(input);
            }
            var toggle = _desktopInput.FullscreenToggled() || leaveFullscreen;
            // Read before going fullscreen, so the window comes back to this place and size.
            RememberWindowed();
            if (toggle) Raylib.ToggleBorderlessWindowed();
            FollowWindowSize();

            _drawn = false;
            var (artBefore, artMsBefore, sizesBefore, shotsBefore) = (_art.Stats.FromCache + _art.Stats.Rasterised, _art.Stats.Milliseconds, _fonts.LoadedSizes, _capture.Taken);
            var (compiledBefore, collectionsBefore) = (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), GC.CollectionCount(0));
            step((float)Math.Min(real, MaxGameStep), real, _draw);
            if (!_drawn) DrawFrame();
            if (input.KeyReleased(Key.M)) _signs.SoundSwitched(_soundOff());
            var workEnd = clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            var drawnEnd = clock.Elapsed.TotalSeconds;
            // Once, after a first start's pictures are all made: a full collection, in the wait for the next frame.
            if (_art.TakeCollectRequest()) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            _desktopInput.Poll();
            deadline = WaitForNextFrame(clock, deadline);

            if (_frame == 1)
            {
                _times.FirstFrameDrawn(_art, _fonts);
                NativeHeap.EndFirstTextures();
                _art.RememberFirstFrame(_scene.PixelsPerUnit);
            }
            if (_frame == WarmCacheAtFrame) _art.WarmCache(_screenPictures.ScenePictures());
            stats.Add(_frame, frameStart, drawnEnd - frameStart, real, new FrameLoads(
                _art.Stats.FromCache + _art.Stats.Rasterised - artBefore, _art.Stats.Milliseconds - artMsBefore, _fonts.LoadedSizes - sizesBefore, _capture.Taken - shotsBefore,
                (workEnd - frameStart) * 1000, _drawnMilliseconds, (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore), GC.CollectionCount(0) - collectionsBefore,
                FrameClock.Take()));
            stats.CountAllocations(frameStart);
            if (_app.QuitRequested || _frame >= lastFrame) break;
        }
        _capture.Finish();
        // Read now: the textures are gone by the time the figures are printed.
        (stats.Pictures, stats.TextureBytes, stats.FontSizes, stats.PicturesReleased) = (_art.LoadedCount, _art.TextureBytes, _fonts.LoadedSizes, _art.Released);
        (stats.BackdropRedrawn, stats.BackdropCopied) = (_renderer.BackdropRedrawn, _renderer.BackdropCopied);
        // Memory too: once the window closes, its textures and GL buffers no longer count.
        using var me = Process.GetCurrentProcess();
        (stats.Resident, stats.PeakResident) = (me.WorkingSet64, me.PeakWorkingSet64);
        stats.ManagedCommitted = GC.GetGCMemoryInfo().TotalCommittedBytes;
        (stats.MethodsCompiled, stats.CompileTime) = (System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime());
    }

    /// <summary>
    /// Waits out the rest of the frame at the game's rate, polling input every millisecond meanwhile:
    /// raylib only sees what happened between two polls as a state, so a click quicker than a frame
    /// would be lost if it polled once a frame.
    /// </summary>
    private double WaitForNextFrame(Stopwatch clock, double previousDeadline)
    {
        // Paused, the picture stands still: a few frames a second keep the window drawn and hear the focus come back.
        var rate = _platform.Paused ? PausedFrameRate : _app.TargetFrameRate;
        if (rate <= 0) return clock.Elapsed.TotalSeconds;
        var now = clock.Elapsed.TotalSeconds;
        var deadline = previousDeadline + 1.0 / rate;
        // Far behind (a stall, a dragged window): start counting again from now rather than racing.
        if (deadline < now - 1.0 / rate) deadline = now;
        while (clock.Elapsed.TotalSeconds < deadline)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            _desktopInput.Poll();
        }
        return deadline;
    }

    private void DrawFrame()
    {
        if (_drawn) return;
        _drawn = true;
        var started = Stopwatch.GetTimestamp();
        DrawScene();
        _drawnMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>How long this frame's drawing calls took (the rest of the work is the game's own).</summary>
    private double _drawnMilliseconds;

    private void DrawScene()
    {
        // Not before the first frame: a screen asked for now may want a picture larger than the first frame
        // shows it, which would start that picture over instead of using the one made during start-up.
        if (_frame > 1)
        {
            var preparing = FrameClock.Start();
            _screenPictures.Update();
            FrameClock.Preparing(preparing);
        }
        Raylib.BeginDrawing();
        _renderer.Draw(_scene, _app.ClearColor);
        _notices?.Draw(_scene);
        _signs.Draw(_scene, _platform);

        // Screenshots show the finished frame, so they are read before the buffers swap.
        var requests = _options.Screenshots;
        for (var i = 0; i < requests.Count; i++)
            if (requests[i].Frame == _frame) _capture.Capture(requests[i].File);
        _screenshots.Clear();
        _capture.CaptureRequested();
        _app.TakePendingScreenshots(_screenshots);
        foreach (var path in _screenshots) _capture.Request(path);
    }

    /// <summary>Once the first screen has settled, the rest of the scene's pictures go into the disk cache.</summary>
    private const long WarmCacheAtFrame = 30;

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        _capture.Finish();
        _renderer.Dispose();
        _art.Dispose();
        _fonts.Dispose();
        _desktopInput.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>How long start-up took, printed with --timings.</summary>
public sealed class StartupTimes
{
    private readonly Stopwatch _sinceMain = Stopwatch.StartNew();
    public double Save, Content, Audio, Window, WarmUp, FirstFrame, SinceProcessStart, Prefetch;
    public int PrefetchPictures;
    public int ArtLoaded, ArtFromCache, ArtRasterised;
    public double ArtMs, FontMs, UploadMs, MipMs;
    /// <summary>When the last sound clip was synthesised, in ms after Main; negative if still working.</summary>
    public double SoundsReady = -1;

    public double Now => _sinceMain.Elapsed.TotalMilliseconds;

    internal void FirstFrameDrawn(ArtLibrary art, FontLibrary fonts)
    {
        FirstFrame = Now;
        SinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        ArtLoaded = art.LoadedCount;
        ArtFromCache = art.Stats.FromCache;
        ArtRasterised = art.Stats.Rasterised;
        ArtMs = art.Stats.Milliseconds;
        UploadMs = art.Stats.UploadMilliseconds;
        FontMs = fonts.LoadMilliseconds;
    }

    public void Print(TextWriter to)
    {
        to.WriteLine(FormattableString.Invariant(
            $"timings: first frame drawn {SinceProcessStart:F0} ms after the process started ({FirstFrame:F0} ms after Main): save {Save:F0}, audio {Audio:F0}, content+scene {Content:F0}, prefetch {Prefetch:F0} ({PrefetchPictures} pictures), window {Window:F0} and GL warm-up done at {WarmUp:F0} (beside those), first-frame art {ArtMs:F0} (upload {UploadMs:F0}; {ArtLoaded} pictures: {ArtFromCache} cached, {ArtRasterised} rasterised), fonts {FontMs:F0} ms"));
        to.WriteLine(SoundsReady >= 0
            ? FormattableString.Invariant($"timings: every sound clip synthesised {SoundsReady:F0} ms after Main (on worker threads, beside the rest)")
            : "timings: the sound clips were still being synthesised");
    }
}
