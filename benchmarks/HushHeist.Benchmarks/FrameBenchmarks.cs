using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Benchmarks;

/// <summary>
/// One simulated frame of the game library (input, behaviours, the controller's tick and every running
/// sequence; no drawing) at nine moments of play. Each measured iteration is a short run of consecutive
/// frames, reported per frame, so the median is close to the median frame; between iterations the moment is
/// readied (and started over once it is spent), outside the measurement.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 300, iterationCount: 500, invocationCount: 1)]
public class FrameBenchmarks
{
    public const int FramesPerIteration = 16;

    /// <summary>The moments measured, by name (also for the frame-by-frame allocation report).</summary>
    internal static readonly (string Name, Func<Moment> Make)[] All =
    [
        ("descent", () => new Descent()),
        ("haul", () => new Haul()),
        ("rank bar fill", () => new RankBarFill()),
        ("chest opening", () => new ChestOpening()),
        ("draw reveal", () => new DrawReveal()),
        ("roster", () => new Roster()),
        ("banners", () => new Banners()),
        ("banner reveal", () => new BannerReveal()),
        ("dress-up room", () => new DressUpRoom()),
    ];

    private readonly Dictionary<string, Moment> _moments = All.ToDictionary(m => m.Name, m => m.Make());

    [ParamsSource(nameof(Moments))]
    public string Moment { get; set; } = "descent";

    public static IEnumerable<string> Moments => All.Select(m => m.Name);

    private Moment _moment = null!;

    [GlobalSetup]
    public void Setup()
    {
        _moment = _moments[Moment];
        // The runtime recompiles a method with full optimisation only once it has been called often enough and
        // no new method has been compiled for a tenth of a second. The iterations are microseconds long and each
        // arrival compiles a little, so without this the measured code was sometimes still the quick first
        // compilation: medians of 0.3 or 2.3 µs for the same frame, run to run. Play the moment well past that.
        for (var round = 0; round < 3; round++)
        {
            var until = System.Diagnostics.Stopwatch.StartNew();
            while (until.ElapsedMilliseconds < 400)
            {
                _moment.Ready(FramesPerIteration);
                Frame();
            }
            Thread.Sleep(250);
        }
    }

    [IterationSetup]
    public void Ready() => _moment.Ready(FramesPerIteration);

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void Frame()
    {
        for (var i = 0; i < FramesPerIteration; i++) _moment.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var m in _moments.Values) m.Dispose();
    }
}

/// <summary>The game library's start without a window: the catalogue read and checked, the scene built, the save read, one frame.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20)]
public class StartupBenchmarks
{
    [Benchmark]
    public void Start()
    {
        var folder = Directory.CreateTempSubdirectory("hush-heist-bench-start-").FullName;
        try
        {
            using var store = SqliteSaveStore.Open(Path.Combine(folder, "save.db"), new RecordingDevLog());
            var clock = new Clock();
            var app = new HeadlessAppServices();
            var platform = new GamePlatform(new Scene(app.ScreenSize), clock, new Input(), new HeadlessAudioDevice(clock, recordPlays: false), store,
                new SeededRandom(7), new SystemLocalDate(), app, new RecordingDevLog(), developerMode: false);
            var session = GameSession.Create(platform, Catalogue.Load(GameSession.DefaultContentFolder));
            session.Frame(HeadlessGame.Step, HeadlessGame.Step);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
