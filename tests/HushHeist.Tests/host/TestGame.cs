using System.Globalization;
using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

/// <summary>
/// Runs the real game headless: a fixed 1/60 s step, a real SQLite save in a temporary folder, scripted
/// rolls, and presses that go through the same hit-testing as the mouse.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float Step = 1f / 60f;
    private static readonly Lazy<Catalogue> SharedCatalogue = new(() => Catalogue.Load(GameSession.DefaultContentFolder));

    private readonly bool _ownsFolder;
    private bool _held;
    private bool _pressPending, _releasePending;
    private Vector2 _pointer;

    /// <param name="storeBelow">Puts a layer (one whose writes can be made to fail) between the file and the game's retrying store.</param>
    public TestGame(string? folder = null, ScriptedRandom? random = null, FixedLocalDate? date = null, bool developerMode = false,
        Action<ISaveStore>? prepareSave = null, Func<ISaveStore, ISaveStore>? storeBelow = null)
    {
        _ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("hush-heist-test-").FullName;
        SavePath = Path.Combine(Folder, "save.db");
        Store = SqliteSaveStore.Open(SavePath, new RecordingDevLog());
        prepareSave?.Invoke(Store);
        Random = random ?? new ScriptedRandom();
        Date = date ?? new FixedLocalDate(new DateTime(2026, 12, 23), CultureInfo.InvariantCulture);
        Log = new RecordingDevLog();
        Notices = new NoticeBoard();
        // As on the desktop: the game writes through the store that survives failed writes.
        Keeper = new RetryingSaveStore(storeBelow?.Invoke(Store) ?? Store, Log, Notices);
        Clock = new Clock();
        Audio = new HeadlessAudioDevice(Clock);
        App = new HeadlessAppServices { ScreenSize = new Vector2(540, 960) };
        Platform = new GamePlatform(new Scene(App.ScreenSize), Clock, new Input(), Audio, Keeper, Random, Date, App, Log, developerMode);
        Session = GameSession.Create(Platform, SharedCatalogue.Value);
    }

    public string Folder { get; }
    public string SavePath { get; }
    /// <summary>The save file itself; the game reaches it through <see cref="Keeper"/>.</summary>
    public SqliteSaveStore Store { get; private set; }
    public RetryingSaveStore Keeper { get; }
    public NoticeBoard Notices { get; }
    public ScriptedRandom Random { get; }
    public FixedLocalDate Date { get; }
    public RecordingDevLog Log { get; }
    public Clock Clock { get; }
    public HeadlessAudioDevice Audio { get; }
    public HeadlessAppServices App { get; }
    public GamePlatform Platform { get; }
    public GameSession Session { get; }
    public GameController Game => Session.Game;
    public FrameLoop Loop => Session.Loop;
    public Scene Scene => Platform.Scene;
    public Input Input => Platform.Input;
    public static Catalogue Catalogue => SharedCatalogue.Value;

    /// <summary>Runs frames; presses and releases queued before take effect in the first of them.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Input.BeginFrame();
            if (_pressPending) { Input.SetTouch(new Touch(TouchPhase.Began, _pointer)); _pressPending = false; _held = true; }
            else if (_releasePending) { Input.SetTouch(new Touch(TouchPhase.Ended, _pointer)); _releasePending = false; _held = false; }
            else if (_held) Input.SetTouch(new Touch(TouchPhase.Stationary, _pointer));
            Session.Frame(Step, Step);
        }
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Step - 1e-6));

    /// <summary>Runs frames until the condition holds; fails after the time limit.</summary>
    public void Until(Func<bool> condition, double maxSeconds = 30, string? what = null)
    {
        var limit = (int)(maxSeconds / Step);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frames();
        }
        if (!condition()) throw new TimeoutException($"Still waiting after {maxSeconds} s{(what is null ? "" : " for " + what)}.");
    }

    /// <summary>Puts the finger down at a pixel in the next frame.</summary>
    public void Press(Vector2 pixel) { _pointer = pixel; _pressPending = true; }
    public void Release() { _releasePending = true; }
    public void Press() => Press(App.ScreenSize / 2 + new Vector2(0, 300));

    public void Hold(double seconds) { Press(); Seconds(seconds); }

    /// <summary>The screen pixel at an element's centre.</summary>
    public Vector2 PixelOf(Element element) =>
        Scene.CanvasToScreen(element.WorldCentre);

    /// <summary>Clicks a button as a player would; false when hit-testing does not reach it (hidden, covered, disabled).</summary>
    public bool TryClick(Element buttonElement)
    {
        var pixel = PixelOf(buttonElement);
        if (Scene.ButtonAt(Scene.ScreenToCanvas(pixel)) is not { Clickable: true } reached || reached != buttonElement.Button) return false;
        Press(pixel);
        Frames();
        Release();
        Frames();
        return true;
    }

    public void Click(Element buttonElement)
    {
        if (!TryClick(buttonElement)) throw new InvalidOperationException($"'{buttonElement.Name}' cannot be clicked now.");
    }

    public void ReleaseKey(Key key)
    {
        Input.BeginFrame();
        Input.ReleaseKey(key);
        Session.Frame(Step, Step);
    }

    /// <summary>A key pressed in one frame and let go in the next, as a quick tap reaches the game.</summary>
    public void TapKey(Key key)
    {
        Input.BeginFrame();
        Input.PressKey(key);
        Input.SetKeyHeld(key, true);
        Session.Frame(Step, Step);
        Input.BeginFrame();
        Input.SetKeyHeld(key, false);
        Input.ReleaseKey(key);
        Session.Frame(Step, Step);
    }

    /// <summary>A gamepad button pressed for a frame, then let go for a frame.</summary>
    public void TapPad(PadButton button)
    {
        Input.SetPadHeld(button, true);
        Frames();
        Input.SetPadHeld(button, false);
        Frames();
    }

    /// <summary>Whether the window has focus, as the desktop reports it.</summary>
    public bool Focused { get => Input.HasFocus; set => Input.HasFocus = value; }

    public IEnumerable<PlayRecord> PlaysOf(int clip) => Audio.Plays.Where(p => p.Clip == clip);

    /// <summary>Closes the save and starts the game again on it, as a new launch would.</summary>
    public TestGame Restart(FixedLocalDate? date = null, ScriptedRandom? random = null)
    {
        Keeper.Dispose();
        Store.Dispose();
        return new TestGame(Folder, random, date ?? Date);
    }

    public void Dispose()
    {
        Keeper.Dispose();
        Store.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }
}
