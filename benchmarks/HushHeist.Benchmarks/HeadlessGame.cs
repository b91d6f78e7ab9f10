/*
 * Runs a whole game session in memory, so benchmark moments can drive it one frame at a time. The
 * constructor opens a temporary save, lets the caller fill it, then builds the platform and
 * session on top. Press and Release only set flags, which Frame turns into touches before it
 * advances the session. Until, Frames and Click are loops or sequences over Frame.
 */
using System.Globalization;
using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Benchmarks;

/// <summary>
/// The real game without a window: a fixed 1/60 s step, a real SQLite save in a folder of its own, seeded
/// random numbers, a fixed date, and presses that go through the same hit-testing as the mouse.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float Step = 1f / 60f;
    /// <summary>
    /// Loaded on first use and shared by later games, so starting a moment over does not read the
    /// content again.
    /// </summary>
    private static readonly Lazy<Catalogue> SharedCatalogue = new(() => Catalogue.Load(GameSession.DefaultContentFolder));

    private readonly string _folder;
    /// <summary>
    /// Frame uses up one pending flag at a time, press first: Press then Release with no frame
    /// between gives Began, then Ended a frame later.
    /// </summary>
    private bool _held, _pressPending, _releasePending;
    private Vector2 _pointer;

    public HeadlessGame(Action<ISaveStore> prepareSave)
    {
        _folder = Directory.CreateTempSubdirectory("hush-heist-bench-").FullName;
        Store = SqliteSaveStore.Open(Path.Combine(_folder, "save.db"), new RecordingDevLog());
        // Must run before the session is created, which starts from the values in this save.
        prepareSave(Store);
        var clock = new Clock();
        App = new HeadlessAppServices { ScreenSize = new Vector2(540, 960) };
        Platform = new GamePlatform(new Scene(App.ScreenSize), clock, new Input(), new HeadlessAudioDevice(clock, recordPlays: false), Store,
            new SeededRandom(7), new FixedLocalDate(new DateTime(2026, 12, 23), CultureInfo.InvariantCulture), App,
            new RecordingDevLog(), developerMode: false);
        Session = GameSession.Create(Platform, SharedCatalogue.Value);
    }

    public SqliteSaveStore Store { get; }
    public HeadlessAppServices App { get; }
    public GamePlatform Platform { get; }
    public GameSession Session { get; }
    public GameController Game => Session.Game;
    public Input Input => Platform.Input;
    public Scene Scene => Platform.Scene;

    /// <summary>One simulated frame: the finger's state, then the game's whole frame (no drawing).</summary>
    public void Frame()
    {
        Input.BeginFrame();
        if (_pressPending) { Input.SetTouch(new Touch(TouchPhase.Began, _pointer)); _pressPending = false; _held = true; }
        else if (_releasePending) { Input.SetTouch(new Touch(TouchPhase.Ended, _pointer)); _releasePending = false; _held = false; }
        else if (_held) Input.SetTouch(new Touch(TouchPhase.Stationary, _pointer));
        Session.Frame(Step, Step);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public void Until(Func<bool> condition, double maxSeconds, string what)
    {
        // Counts simulated time, not wall time: 5 s is about 300 frames.
        for (var i = 0; i < maxSeconds / Step; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new TimeoutException($"Still waiting after {maxSeconds} s for {what}.");
    }

    public void Press() => Press(App.ScreenSize / 2 + new Vector2(0, 300));
    public void Press(Vector2 pixel) { _pointer = pixel; _pressPending = true; }
    public void Release() => _releasePending = true;

    public void Click(Element button)
    {
        var centre = button.WorldCentre;
        // Refuses a button that is covered or disabled, so a wrongly driven moment fails here.
        if (Scene.ButtonAt(centre) is not { Clickable: true } reached || reached != button.Button)
            throw new InvalidOperationException($"'{button.Name}' cannot be clicked now.");
        Press(Scene.CanvasToScreen(centre));
        // Began and Ended need a frame each, so a click advances the game by two.
        Frame();
        Release();
        Frame();
    }

    public void Dispose()
    {
        // Closed first, because an open database file can block deleting its folder.
        Store.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
