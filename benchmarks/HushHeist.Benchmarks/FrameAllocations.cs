namespace HushHeist.Benchmarks;

/// <summary>
/// Bytes allocated frame by frame at each moment the frame benchmark measures. The benchmark's "Allocated" is a
/// mean over its runs of frames, so a flow that starts its next step (a jolt, a coin's flight) every few frames
/// shows a few dozen bytes there even though the frames between allocate nothing; this shows which it is.
/// </summary>
public static class FrameAllocations
{
    /// <summary>As many runs of frames as the benchmark measures, readied the same way (and started over when spent).</summary>
    private const int Runs = 200;

    public static void Print(TextWriter to)
    {
        foreach (var (name, make) in FrameBenchmarks.All)
        {
            using (var moment = make())
            {
                var bytes = new List<long>(Runs * FrameBenchmarks.FramesPerIteration);
                for (var run = 0; run < Runs; run++)
                {
                    moment.Ready(FrameBenchmarks.FramesPerIteration);
                    for (var i = 0; i < FrameBenchmarks.FramesPerIteration; i++)
                    {
                        var before = GC.GetAllocatedBytesForCurrentThread();
                        moment.Frame();
                        bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                    }
                }
                var allocating = bytes.Count(b => b > 0);
                bytes.Sort();
                to.WriteLine(FormattableString.Invariant(
                    $"{name}: {bytes.Count} frames; per frame median {bytes[bytes.Count / 2]} B, mean {bytes.Average():F0} B, largest {bytes[^1]} B; {allocating} frames allocate"));
            }
        }
    }
}
