using System.Diagnostics;

namespace HushHeist.Desktop;

/// <summary>
/// What a frame loaded (textures uploaded, milliseconds spent loading pictures, text sizes made ready) and, for a
/// slow one, where its time went: the work before the swap and the drawing calls in it, the parts of the drawing
/// that are not plain drawing, the compiler, a collection.
/// </summary>
public readonly record struct FrameLoads(int Pictures, double ArtMilliseconds, int TextSizes, int Screenshots,
    double WorkMilliseconds, double DrawingMilliseconds, int MethodsCompiled, int Collections, FrameSections Sections);

/// <summary>Milliseconds of a frame's drawing spent on work other than drawing: the usual suspects of a slow frame.</summary>
public record struct FrameSections(double Uploads, double LabelBakes, double FontAtlases, double Preparing, double Releasing)
{
    public readonly bool Any => Uploads + LabelBakes + FontAtlases + Preparing + Releasing > 0.05;

    public readonly string Describe() => FormattableString.Invariant(
        $"uploads {Uploads:F1}, label bakes {LabelBakes:F1}, font atlases {FontAtlases:F1}, preparing screens {Preparing:F1}, releasing pictures {Releasing:F1} ms");
}

/// <summary>
/// The frame's section clock: the renderer and the window add the time of their side work as they go, the frame
/// loop takes the sum once a frame. Only with --timings does anyone read it; timing costs a counter read.
/// </summary>
public static class FrameClock
{
    private static FrameSections _now;

    public static long Start() => Stopwatch.GetTimestamp();
    private static double Since(long started) => Stopwatch.GetElapsedTime(started).TotalMilliseconds;

    public static void Uploads(long started) => _now.Uploads += Since(started);
    public static void LabelBakes(long started) => _now.LabelBakes += Since(started);
    public static void FontAtlases(long started) => _now.FontAtlases += Since(started);
    public static void Preparing(long started) => _now.Preparing += Since(started);
    public static void Releasing(long started) => _now.Releasing += Since(started);

    /// <summary>This frame's sections, and a fresh start for the next.</summary>
    public static FrameSections Take()
    {
        var taken = _now;
        _now = default;
        return taken;
    }
}

/// <summary>
/// Counts of frame times in fixed steps, so a run of any length is counted whole without a buffer that grows:
/// 0.01 ms steps up to 100 ms (finer than any figure printed), longer frames in one last bin with the true maximum kept.
/// </summary>
public sealed class FrameHistogram
{
    private const double StepMs = 0.01;
    private readonly int[] _counts = new int[10_000 + 1];
    public long Count { get; private set; }
    public double Max { get; private set; }

    public void Add(double ms)
    {
        var bin = ms <= 0 ? 0 : ms >= (_counts.Length - 1) * StepMs ? _counts.Length - 1 : (int)(ms / StepMs);
        _counts[bin]++;
        Count++;
        if (ms > Max) Max = ms;
    }

    /// <summary>The time below which this fraction of the frames fall (the middle of its step).</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        var rank = (long)Math.Min(Count - 1, Math.Floor(Count * q));
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen > rank) return i == _counts.Length - 1 ? Max : Math.Min(Max, (i + 0.5) * StepMs);
        }
        return Max;
    }
}

/// <summary>Frame times of a run, printed with --timings.</summary>
public sealed class FrameStats
{
    /// <summary>A frame that takes longer than this misses the next refresh at 60 frames a second.</summary>
    public const double FrameBudgetMs = 1000.0 / 60.0;

    private readonly FrameHistogram _work = new(), _cost = new(), _interval = new();
    /// <summary>
    /// A screen arrives over its first second or so with less on it (the title's buttons and counters slide in),
    /// and the screens it prepares load beside it. Frames from here on are the screen as it stays.
    /// </summary>
    public const double SettledFromSeconds = 3;
    private readonly FrameHistogram _settled = new();
    internal int Pictures, FontSizes, BackdropRedrawn, BackdropCopied, PicturesReleased;
    internal long TextureBytes;
    internal long Resident, PeakResident, ManagedCommitted, MethodsCompiled, ManagedAfterFirstSecond, AllocatedAfterFirstSecond, AllocatedAtEnd;
    internal long FramesAfterFirstSecond;
    internal TimeSpan CompileTime;
    private Worst _firstTen, _afterFirst;
    private int _overBudget, _overBudgetShooting;
    private readonly List<(long Frame, double At, double Cost, FrameLoads Loads)> _slow = new(20);

    /// <summary>The slowest frame of a stretch of the run, and why it may have been slow.</summary>
    private struct Worst
    {
        public long Frame;
        public double At, Cost;
        public FrameLoads Loads;

        public void Offer(long frame, double at, double cost, FrameLoads loads)
        {
            if (cost <= Cost) return;
            (Frame, At, Cost, Loads) = (frame, at, cost, loads);
        }

        public readonly string Describe() => Frame == 0 ? "none" : DescribeFrame(Frame, At, Cost, Loads, screenshots: true);
    }

    /// <summary>A frame, when it came and what it loaded; the listed slow frames read no screenshot, so they leave that out.</summary>
    private static string DescribeFrame(long frame, double at, double cost, FrameLoads loads, bool screenshots) => FormattableString.Invariant(
        $"frame {frame} at {at:F2} s, {cost:F1} ms ({loads.Pictures} pictures uploaded, {loads.ArtMilliseconds:F1} ms in picture loading, {loads.TextSizes} text sizes made{(screenshots ? $", {loads.Screenshots} screenshots read" : "")}; work {loads.WorkMilliseconds:F1} ms, of it drawing calls {loads.DrawingMilliseconds:F1} ms{(loads.Sections.Any ? " (" + loads.Sections.Describe() + ")" : "")}, {loads.MethodsCompiled} methods compiled, {loads.Collections} collections)");

    /// <param name="at">Seconds since the window's first frame started.</param>
    /// <param name="costSeconds">The frame's whole cost: the game's work, the drawing and the buffer swap, not the wait after.</param>
    internal void Add(long frame, double at, double costSeconds, double intervalSeconds, FrameLoads loads)
    {
        var cost = costSeconds * 1000;
        if (at < 10) _firstTen.Offer(frame, at, cost, loads);
        if (at >= 1)
        {
            _afterFirst.Offer(frame, at, cost, loads);
            if (cost > FrameBudgetMs) _overBudget++;
            // Reading the screen back waits for the whole frame's fill; a screenshot's frame is slow by nature.
            if (cost > FrameBudgetMs && loads.Screenshots > 0) _overBudgetShooting++;
            else if (cost > FrameBudgetMs && _slow.Count < _slow.Capacity) _slow.Add((frame, at, cost, loads));
        }
        if (at >= SettledFromSeconds) _settled.Add(cost);
        // The first frames load art and warm the JIT; they are start-up, not the steady frame.
        if (frame <= 30) return;
        _work.Add(loads.WorkMilliseconds);
        _cost.Add(cost);
        _interval.Add(intervalSeconds * 1000);
    }

    /// <summary>
    /// Counts what the window's thread (the game's frame and the drawing) allocates from the first second on, when
    /// start-up is over: the average a frame says what the median frame hides.
    /// </summary>
    internal void CountAllocations(double at)
    {
        if (at < 1) return;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (FramesAfterFirstSecond++ == 0)
        {
            AllocatedAfterFirstSecond = allocated;
            ManagedAfterFirstSecond = GC.GetTotalMemory(false);
        }
        AllocatedAtEnd = allocated;
    }

    public void Print(TextWriter to)
    {
        to.WriteLine($"timings: worst frame of the first 10 s: {_firstTen.Describe()}");
        to.WriteLine(FormattableString.Invariant(
            $"timings: after the first second, {_overBudget} frames over {FrameBudgetMs:F1} ms ({_overBudgetShooting} of them reading a screenshot); the worst: {_afterFirst.Describe()}"));
        foreach (var slow in _slow)
            to.WriteLine("timings:   slow " + DescribeFrame(slow.Frame, slow.At, slow.Cost, slow.Loads, screenshots: false));
        if (_work.Count > 0)
            to.WriteLine(FormattableString.Invariant(
                $"timings: {_work.Count} frames after the first 30: work median {_work.Quantile(0.5):F2} ms, p95 {_work.Quantile(0.95):F2} ms, max {_work.Max:F2} ms; drawn frame (work, drawing and swap) median {_cost.Quantile(0.5):F2} ms, max {_cost.Max:F2} ms; frame interval median {_interval.Quantile(0.5):F2} ms"));
        if (_settled.Count > 0)
            to.WriteLine(FormattableString.Invariant(
                $"timings: settled drawn frame (from {SettledFromSeconds:F0} s on, {_settled.Count} frames): median {_settled.Quantile(0.5):F2} ms, p95 {_settled.Quantile(0.95):F2} ms"));
        to.WriteLine(FormattableString.Invariant(
            $"timings: memory at the last frame: resident {Resident / 1048576.0:F0} MiB (peak {PeakResident / 1048576.0:F0} MiB), managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB ({ManagedCommitted / 1048576.0:F1} MiB committed), GCs gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}; textures {Pictures} pictures ~{TextureBytes / 1048576.0:F0} MiB ({PicturesReleased} released while not on show), font sizes {FontSizes}; methods compiled at run time {MethodsCompiled} ({CompileTime.TotalMilliseconds:F0} ms)"));
        if (FramesAfterFirstSecond > 0)
            to.WriteLine(FormattableString.Invariant(
                $"timings: after the first second, {FramesAfterFirstSecond} frames allocated {(AllocatedAtEnd - AllocatedAfterFirstSecond) / 1024.0:F1} KiB on the window's thread ({(double)(AllocatedAtEnd - AllocatedAfterFirstSecond) / FramesAfterFirstSecond:F1} bytes a frame on average); managed heap {ManagedAfterFirstSecond / 1048576.0:F1} MiB then"));
        to.WriteLine($"timings: the kept backdrop was drawn again in {BackdropRedrawn} frames and copied in {BackdropCopied}");
    }
}
