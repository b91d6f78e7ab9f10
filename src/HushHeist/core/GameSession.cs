using HushHeist.Platform;

namespace HushHeist.Core;

/// <summary>A running game: the catalogue, the controller on its authored scene, and the frame loop.</summary>
public sealed class GameSession
{
    private GameSession(Catalogue catalogue, GameController game, FrameLoop loop)
    {
        Catalogue = catalogue;
        Game = game;
        Loop = loop;
    }

    public Catalogue Catalogue { get; }
    public GameController Game { get; }
    public FrameLoop Loop { get; }

    /// <summary>The folder the content files are copied to next to the program.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static GameSession Create(GamePlatform platform, string? contentFolder = null)
    {
        var catalogue = Catalogue.Load(contentFolder ?? DefaultContentFolder);
        var game = new GameController(platform, catalogue, SceneLayout.Build);
        return new GameSession(catalogue, game, new FrameLoop(platform, game));
    }

    public void Frame(float deltaTime, double realDeltaTime, Action? draw = null) => Loop.RunFrame(deltaTime, realDeltaTime, draw);
}
