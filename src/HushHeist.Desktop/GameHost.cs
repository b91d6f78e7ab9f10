using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;
using Microsoft.Data.Sqlite;
using Raylib_cs;

namespace HushHeist.Desktop;

/// <summary>Puts the game together on this machine: save, sound, content, window, and runs it.</summary>
public static class GameHost
{
    public const int ExitSaveUnusable = 3;
    public const int ExitBrokenContent = 4;
    public const int ExitNoDisplay = 5;
    /// <summary>Desktops scale the window's icon to what they show; this is plenty for a title bar and a switcher.</summary>
    private const int WindowIconSize = 64;

    public static int Run(DesktopOptions options)
    {
        var log = new ConsoleDevLog();
        if (options.ContactSheet is { } sheet) return ContactSheet.Run(sheet, log);
        if (options.DumpSounds is { } folder) return DumpSounds(folder);
        if (options.WriteIcons is { } iconFolder) return GameIcon.WriteAll(iconFolder);
        if (DisplayCheck.Problem() is { } noDesktop)
        {
            Console.Error.WriteLine(noDesktop);
            return ExitNoDisplay;
        }

        // The window comes back as the player left it, unless --size asks for another for this start.
        var windowFile = WindowMemory.FilePath(Environment.GetEnvironmentVariable);
        var remembered = options.SizeGiven ? null : WindowMemory.Load(windowFile);
        if (remembered is { } r) options = options with { Width = r.Width, Height = r.Height };

        var times = new StartupTimes();
        var icon = Task.Run(() => GameIcon.Pixels(WindowIconSize));
        NativeHeap.PreferReturningBigBlocks();
        // The first frame's textures come to about four screens of pixels (the sky's layers and the title).
        var warmPages = NativeHeap.ReserveForFirstTextures(4L * 4 * options.Width * options.Height);
        NativeLogs.Quiet();
        // Opening the window is the longest step of a start and needs nothing else, so this thread does it at
        // once; everything that does not need the window is set going beside it, on a thread of its own so it
        // never waits behind the workers. The window stays hidden until the save and the content are known
        // to be good, so a game that cannot start never shows one.
        var notices = new NoticeBoard();
        var setUp = Task.Factory.StartNew(() => SetGoing(options, log, notices, times),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var hasWindow = GameWindow.OpenHidden(options, times);
        var fullscreen = hasWindow && !options.SizeGiven && GameWindow.PlaceRemembered(remembered, options);
        // The pointer's own display connection takes a few round trips; they run beside the GL's warm-up.
        var pointer = hasWindow ? Task.Run(X11PointerEvents.Connect) : Task.FromResult(default(X11PointerEvents.Connection));
        var (art, fonts, clips, starting) = setUp.GetAwaiter().GetResult();
        // While the game loads, the hidden window's GL prepares every way the renderer draws.
        Renderer? renderer = null;
        if (hasWindow)
        {
            renderer = new Renderer(art, fonts, log);
            renderer.WarmUp();
            times.WarmUp = times.Now;
        }
        clips.Begin();
        using var game = starting.GetAwaiter().GetResult();
        warmPages?.Release();

        if (game.Failure is { } failure)
        {
            NativeHeap.EndFirstTextures();
            renderer?.Dispose();
            var message = PlainText.OneLine(failure.Message);
            Console.Error.WriteLine(message);
            if (hasWindow)
            {
                RefusalWindow.Show(message, fonts, options, log);
                fonts.Dispose();
                Raylib.CloseWindow();
            }
            return failure.ExitCode;
        }
        if (!hasWindow)
        {
            Console.Error.WriteLine($"{DisplayCheck.NeedsDesktop}: the display did not open a GL window.");
            return ExitNoDisplay;
        }

        // Shown as soon as the game is known to start: the display maps it while the window's input is set up.
        try
        {
            GameIcon.SetOnWindow(icon.GetAwaiter().GetResult(), WindowIconSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            log.Log($"Icon: the window goes without it ({e.Message}).");
        }
        GameWindow.Show();
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        var stats = new FrameStats();
        var session = game.Session!;
        using (var window = new GameWindow(options, game.Scene!, game.App!, log, art, fonts, renderer!, times, pointer, game.Platform!,
                   () => session.Game.volumeOff, new NoticeOverlay(notices, fonts)))
        {
            var autoplay = options.Autoplay ? new AutoPlayer(game.Scene!, options.Seed ?? 0) : null;
            window.Run(game.Input!, game.Session!.Frame, stats, autoplay);
            if (!options.SizeGiven && !WindowMemory.Save(windowFile, window.Current))
                log.Log($"Window: could not keep its size and place in {windowFile}.");
        }
        if (options.Timings)
        {
            times.SoundsReady = clips.FinishedMilliseconds;
            times.Print(Console.Error);
            stats.Print(Console.Error);
        }
        return 0;
    }

    /// <summary>
    /// Starts what a start needs beside the window: the art and its prefetch, the fonts, the catalogue, the
    /// sound synthesis, and the game itself (save, sound, content, scene) on a thread of its own.
    /// </summary>
    private static (ArtLibrary, FontLibrary, ClipSynthesis, Task<StartedGame>) SetGoing(DesktopOptions options, IDevLog log,
        NoticeBoard notices, StartupTimes times)
    {
        var content = GameSession.DefaultContentFolder;
        var art = new ArtLibrary(Path.Combine(content, "art"), new ArtDiskCache(UserFolders.ArtCache(Environment.GetEnvironmentVariable), log), log);
        // Last start's first pictures are decoded beside the catalogue and the save's opening.
        art.PrefetchFirstFrame(new Scene(new Vector2(options.Width, options.Height)).PixelsPerUnit);
        var catalogue = Task.Run(() => Catalogue.Load(content));
        var fontFile = FontLibrary.FindFontFile(content);
        if (fontFile is null) log.Log($"Font: Comfortaa-Bold.ttf is missing from {content}; text is not drawn.");
        var fonts = new FontLibrary(fontFile ?? Path.Combine(content, "fonts", "Comfortaa-Bold.ttf"), log);
        // The clips take a moment to synthesise; they are made once the window is open (see ClipSynthesis.Begin),
        // beside the first frames, queued after the pictures, which the first frame needs sooner.
        var clips = new ClipSynthesis(new ClipDiskCache(UserFolders.SoundCache(Environment.GetEnvironmentVariable))) { Failure = log.Log };
        var starting = Task.Factory.StartNew(() => Start(options, log, notices, times, clips, art, fonts, catalogue),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return (art, fonts, clips, starting);
    }

    /// <summary>Renders the sound bank and the mixed moments to WAV files; no window, no sound device.</summary>
    private static int DumpSounds(string folder)
    {
        try
        {
            var files = HushHeist.Content.Sound.SoundMoments.WriteAll(folder);
            Console.WriteLine($"Wrote {files.Count} sound files to {Path.GetFullPath(folder)}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Hush Heist could not write the sound files to {folder}: {e.Message}");
            return 1;
        }
    }

    /// <summary>The game made ready to run, or why it cannot start.</summary>
    private sealed class StartedGame : IDisposable
    {
        public (string Message, int ExitCode)? Failure;
        public SqliteSaveStore? Save;
        public RetryingSaveStore? Keeper;
        public RaylibAudioDevice? RaylibAudio;
        public Scene? Scene;
        public Input? Input;
        public DesktopAppServices? App;
        public GameSession? Session;
        public GamePlatform? Platform;

        public void Dispose()
        {
            RaylibAudio?.Dispose();
            // The keeper first: it makes a last try at writes still waiting for the file.
            Keeper?.Dispose();
            Save?.Dispose();
        }
    }

    private static StartedGame Start(DesktopOptions options, IDevLog log, NoticeBoard notices, StartupTimes times, ClipSynthesis clips,
        ArtLibrary art, FontLibrary fonts, Task<Catalogue> catalogue)
    {
        var game = new StartedGame();
        string savePath;
        try
        {
            savePath = SaveLocation.Resolve(options.SavePath, Environment.GetEnvironmentVariable);
            game.Save = SqliteSaveStore.Open(savePath, log);
            if (game.Save.Notice is { } notice) notices.Tell(notice);
            game.Keeper = new RetryingSaveStore(game.Save, log, notices, retryEvery: TimeSpan.FromSeconds(2));
        }
        catch (Exception e) when (e is SaveInUseException or SaveUnusableException)
        {
            // Their messages already say what is wrong and what to do.
            game.Failure = (e.Message, ExitSaveUnusable);
            return game;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or InvalidOperationException)
        {
            game.Failure = ($"Hush Heist cannot use its save: {e.Message}", ExitSaveUnusable);
            return game;
        }
        times.Save = times.Now;

        var audioStarted = times.Now;
        var clock = new Clock();
        game.RaylibAudio = RaylibAudioDevice.TryOpen(clips, log);
        if (game.RaylibAudio is null) clips.KeepOnlyLengths();
        IAudioDevice audio = game.RaylibAudio ?? (IAudioDevice)new HeadlessAudioDevice(clock, clips.LengthSeconds);
        times.Audio = times.Now - audioStarted;

        var screen = new Vector2(options.Width, options.Height);
        game.Scene = new Scene(screen);
        game.Input = new Input();
        game.App = new DesktopAppServices(log, UserFolders.Screenshots(Environment.GetEnvironmentVariable, savePath), screen, options.Uncapped, notices);
        var platform = new GamePlatform(game.Scene, clock, game.Input, audio, game.Keeper, new SeededRandom(options.Seed),
            new SystemLocalDate(), game.App, log, options.Developer);
        game.Platform = platform;

        var contentStarted = times.Now;
        try
        {
            game.Session = GameSession.Create(platform, catalogue.GetAwaiter().GetResult());
        }
        catch (ContentException e)
        {
            game.Failure = (e.Message, ExitBrokenContent);
            return game;
        }
        times.Content = times.Now - contentStarted;

        // What the scene shows as built is what the first frame will mostly need: start it on workers now.
        var prefetchStarted = times.Now;
        var names = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        var textSizes = new List<float>();
        Gather(game.Scene.Canvas, game.Scene.PixelsPerUnit, game.Scene.CanvasOnScreen().Size / game.Scene.PixelsPerUnit / 2f, names, textSizes);
        foreach (var (name, pixels) in names) art.Prefetch(name, pixels, game.Scene.PixelsPerUnit);
        fonts.Prefetch(textSizes);
        times.Prefetch = times.Now - prefetchStarted;
        times.PrefetchPictures = names.Count;
        return game;
    }

    /// <summary>The picture names and on-screen text sizes of the active part of the scene.</summary>
    private static void Gather(Element e, float pixelsPerUnit, Vector2 canvas, Dictionary<string, Vector2> names, List<float> textSizes)
    {
        if (!e.ActiveSelf) return;
        // Only what lies on the canvas: on a first start, rasterising what waits off it would slow the first frame.
        if (e.Image is { Sprite: { } sprite } && OnCanvas(e, canvas))
            names[sprite] = names.TryGetValue(sprite, out var seen) ? Vector2.Max(seen, e.Size * pixelsPerUnit) : e.Size * pixelsPerUnit;
        if (e.Label is { Text.Length: > 0 } label)
        {
            var m = e.LocalToWorld;
            textSizes.Add(label.FontSize * pixelsPerUnit * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
        for (var i = 0; i < e.ChildCount; i++) Gather(e.GetChild(i), pixelsPerUnit, canvas, names, textSizes);
    }

    /// <summary>Whether any of the element's rectangle lies on the canvas (half sizes given; an empty one counts).</summary>
    private static bool OnCanvas(Element e, Vector2 halfCanvas)
    {
        var size = e.Size;
        if (size.X == 0 || size.Y == 0) return true;
        var m = e.LocalToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var k = 0; k < 4; k++)
        {
            var corner = new Vector2((k & 1) - e.Pivot.X, (k >> 1) - e.Pivot.Y) * size;
            var p = Vector2.Transform(corner, m);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return max.X > -halfCanvas.X && min.X < halfCanvas.X && max.Y > -halfCanvas.Y && min.Y < halfCanvas.Y;
    }
}
