namespace HushHeist.Platform;

/// <summary>Everything the game gets from the machine, in one bundle.</summary>
public sealed class GamePlatform
{
    public GamePlatform(Scene scene, Clock clock, Input input, IAudioDevice audioDevice, ISaveStore save,
        IRandom random, ILocalDate date, IAppServices app, IDevLog log, bool developerMode = false)
    {
        Scene = scene;
        Clock = clock;
        Input = input;
        AudioDevice = audioDevice;
        Audio = new GameAudio(audioDevice);
        Save = save;
        Random = random;
        Date = date;
        App = app;
        Log = log;
        DeveloperMode = developerMode;
        Sequences = new SequenceRunner(clock);
        Focus = new FocusNavigator(scene);
        scene.Services = new BehaviourServices(Sequences, random);
    }

    public Scene Scene { get; }
    public Clock Clock { get; }
    public Input Input { get; }
    public IAudioDevice AudioDevice { get; }
    public GameAudio Audio { get; }
    public ISaveStore Save { get; }
    public IRandom Random { get; }
    public ILocalDate Date { get; }
    public IAppServices App { get; }
    public IDevLog Log { get; }
    /// <summary>Started with the developer option: keys that erase progress work.</summary>
    public bool DeveloperMode { get; }
    public SequenceRunner Sequences { get; }
    /// <summary>The keyboard's and the pad's focus on the buttons.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>
    /// True while the window does not have focus: the frame loop then runs no game frame at all, so game time
    /// and real time both stand still for every flow, sequence and behaviour, and the sound is paused.
    /// </summary>
    public bool Paused { get; private set; }

    internal void Pause()
    {
        Paused = true;
        Scene.CancelPress();
        Focus.Cancel(Input);
        Audio.HoldAll();
    }

    internal void Resume()
    {
        Paused = false;
        Audio.ReleaseAll();
        Input.RequireLift();
    }

    /// <summary>Asked for after the save was erased: the game starts over once the current frame is done.</summary>
    public bool RestartRequested { get; private set; }
    public void RequestRestart() => RestartRequested = true;

    /// <summary>Silences and empties everything the old game left behind, so a new one starts as on a fresh launch.</summary>
    public void ClearForRestart()
    {
        RestartRequested = false;
        Sequences.StopAll();
        foreach (var source in Audio.All)
        {
            source.Stop();
            source.Mute = false;
            source.Volume = 1f;
            source.Pitch = 1f;
        }
        Scene.Clear();
        App.ClearColor = Color4.Black;
    }
}

/// <summary>The game as the frame loop sees it.</summary>
public interface IFrameClient
{
    /// <summary>Runs once, in the first frame, before the first tick.</summary>
    void FirstFrame();
    void FrameTick();
}

/// <summary>
/// One frame, in a fixed order: input is already read by the host; advance the clock; route presses to
/// buttons; behaviours and the game's tick; sequences waiting for a frame or a time; draw; sequences
/// waiting for the end of the frame. While the window has no focus a frame only draws: nothing of the game
/// runs and neither of its clocks moves, so a wait in game time and a wait in real time both hold.
/// </summary>
public sealed class FrameLoop
{
    private readonly GamePlatform _platform;
    private readonly IFrameClient _client;
    private bool _started;

    public FrameLoop(GamePlatform platform, IFrameClient client)
    {
        _platform = platform;
        _client = client;
    }

    public void RunFrame(float deltaTime, double realDeltaTime, Action? draw = null)
    {
        var input = _platform.Input;
        // The first frame always runs, so the paused picture is the game's own first screen.
        if (_started && !input.HasFocus)
        {
            if (!_platform.Paused) _platform.Pause();
            draw?.Invoke();
            return;
        }
        if (_platform.Paused) _platform.Resume();
        input.CheckLift();
        _platform.Focus.Apply(input);
        _platform.Clock.Advance(deltaTime, realDeltaTime);
        _platform.Scene.RoutePointer(input);
        if (!_started)
        {
            _started = true;
            _client.FirstFrame();
        }
        _platform.Scene.UpdateBehaviours(_platform.Clock);
        _client.FrameTick();
        _platform.Sequences.ResumeTimed();
        draw?.Invoke();
        _platform.Sequences.ResumeEndOfFrame();
    }
}
