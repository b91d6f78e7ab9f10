using HushHeist.Platform;

namespace HushHeist.Core;

/// <summary>A running game: the catalogue, the controller on its authored scene, and the frame loop.</summary>
public sealed class GameSession
{
    private readonly GamePlatform _platform;

    private GameSession(GamePlatform platform, Catalogue catalogue)
    {
        _platform = platform;
        Catalogue = catalogue;
        Game = new GameController(platform, catalogue, SceneLayout.Build);
        Loop = new FrameLoop(platform, Game);
    }

    public Catalogue Catalogue { get; }
    public GameController Game { get; private set; }
    public FrameLoop Loop { get; private set; }

    /// <summary>The folder the content files are copied to next to the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static GameSession Create(GamePlatform platform, string? contentFolder = null)
    {
        var catalogue = Catalogue.Load(contentFolder ?? DefaultContentFolder);
        return new GameSession(platform, catalogue);
    }

    /// <summary>A session on a catalogue already loaded (the tests share one).</summary>
    public static GameSession Create(GamePlatform platform, Catalogue catalogue) => new(platform, catalogue);

    public void Frame(float deltaTime, double realDeltaTime, Action? draw = null)
    {
        Loop.RunFrame(deltaTime, realDeltaTime, draw);
        if (!_platform.RestartRequested) return;
        // After an erase the player sees what a new player sees: a new game on the fresh save.
        _platform.ClearForRestart();
        Game = new GameController(_platform, Catalogue, SceneLayout.Build);
        Loop = new FrameLoop(_platform, Game);
    }
}
