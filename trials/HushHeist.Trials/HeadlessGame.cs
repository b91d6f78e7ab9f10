using System.Globalization;
using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Trials;

/// <summary>
/// The game library started on a save file the way the desktop starts it (the file store opened by path,
/// its notice handed to the player, the retrying store on top), with no window: a fixed 1/60 s step.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float Step = 1f / 60f;
    private static readonly Lazy<Catalogue> SharedCatalogue = new(() => Catalogue.Load(GameSession.DefaultContentFolder));

    /// <summary>The catalogue every headless game of a process shares: it is the same files each time.</summary>
    public static Catalogue SharedContent => SharedCatalogue.Value;

    /// <summary>
    /// The machine a headless game runs on: a 540x960 screen, sound recorded rather than played, the game's own
    /// seeded rolls and a fixed date, writing through <paramref name="save"/>.
    /// </summary>
    public static GamePlatform NewPlatform(ISaveStore save, int seed, IDevLog log)
    {
        var clock = new Clock();
        var app = new HeadlessAppServices { ScreenSize = new Vector2(540, 960) };
        return new GamePlatform(new Scene(app.ScreenSize), clock, new Input(), new HeadlessAudioDevice(clock), save,
            new SeededRandom(seed), new FixedLocalDate(new DateTime(2026, 12, 23), CultureInfo.InvariantCulture), app, log);
    }

    public HeadlessGame(string savePath, int seed, Func<ISaveStore, ISaveStore>? storeBelow = null)
    {
        Log = new RecordingDevLog();
        Notices = new NoticeBoard();
        Store = SqliteSaveStore.Open(SaveLocation.Resolve(savePath, _ => null), Log);
        try
        {
            if (Store.Notice is { } notice) Notices.Tell(notice);
            Keeper = new RetryingSaveStore(storeBelow?.Invoke(Store) ?? Store, Log, Notices);
            Platform = NewPlatform(Keeper, seed, Log);
            Session = GameSession.Create(Platform, SharedCatalogue.Value);
        }
        catch
        {
            Keeper?.Dispose();
            Store.Dispose();
            throw;
        }
    }

    public RecordingDevLog Log { get; }
    public NoticeBoard Notices { get; }
    public SqliteSaveStore Store { get; }
    public RetryingSaveStore Keeper { get; }
    public Clock Clock => Platform.Clock;
    public HeadlessAppServices App => (HeadlessAppServices)Platform.App;
    public GamePlatform Platform { get; }
    public GameSession Session { get; }
    public GameController Game => Session.Game;
    public Scene Scene => Platform.Scene;

    /// <summary>One frame; <paramref name="fill"/> writes its input as the mouse would.</summary>
    public void Frame(Action<Input>? fill = null)
    {
        Platform.Input.BeginFrame();
        fill?.Invoke(Platform.Input);
        Session.Frame(Step, Step);
    }

    public void Dispose()
    {
        Keeper.Dispose();
        Store.Dispose();
    }
}
