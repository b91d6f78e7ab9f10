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

    public HeadlessGame(string savePath, int seed, Func<ISaveStore, ISaveStore>? storeBelow = null)
    {
        Log = new RecordingDevLog();
        Notices = new NoticeBoard();
        Store = SqliteSaveStore.Open(SaveLocation.Resolve(savePath, _ => null), Log);
        try
        {
            if (Store.Notice is { } notice) Notices.Tell(notice);
            Keeper = new RetryingSaveStore(storeBelow?.Invoke(Store) ?? Store, Log, Notices);
            Clock = new Clock();
            App = new HeadlessAppServices { ScreenSize = new Vector2(540, 960) };
            Platform = new GamePlatform(new Scene(App.ScreenSize), Clock, new Input(), new HeadlessAudioDevice(Clock), Keeper,
                new SeededRandom(seed), new FixedLocalDate(new DateTime(2026, 12, 23), CultureInfo.InvariantCulture), App, Log);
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
    public Clock Clock { get; }
    public HeadlessAppServices App { get; }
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
