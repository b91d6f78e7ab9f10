using System.Runtime.CompilerServices;
using HushHeist.Trials;

namespace HushHeist.Tests;

/// <summary>
/// A minute and a half of seeded self-play from a first start, pinned frame by frame: the scene, the sounds started
/// and the saved writes. A change that moves any step shows the first frame it moved. After a change that is meant
/// to move something, look at that frame, then write the trace again with HUSH_HEIST_UPDATE_GOLDEN=1.
/// </summary>
public class GoldenTraceTests
{
    private const int Frames = 5400;
    private const int Seed = 4242;

    private static string TraceFile([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "golden-trace.txt");

    [Fact]
    public void A_seeded_stretch_of_play_is_the_same_frame_by_frame()
    {
        var now = GoldenTrace.Record(Frames, Seed);
        var file = TraceFile();
        if (Environment.GetEnvironmentVariable("HUSH_HEIST_UPDATE_GOLDEN") == "1")
        {
            File.WriteAllLines(file, now);
            return;
        }
        var pinned = File.ReadAllLines(file);
        Assert.Equal(pinned.Length, now.Count);
        for (var i = 0; i < pinned.Length; i++)
            if (pinned[i] != now[i])
                Assert.Fail($"The play moved at frame {i}.\n pinned: {pinned[i]}\n now:    {now[i]}\n(the frame before: {(i > 0 ? pinned[i - 1] : "none")})");
    }

    [Fact]
    public void The_trace_sees_a_label_changed_in_one_frame_only()
    {
        var canvas = new HushHeist.Platform.Scene(new System.Numerics.Vector2(540, 960)).Canvas;
        var label = canvas.Scene.CreateElement("Label").AddLabel("12");
        var before = GoldenTrace.SceneHash(canvas);
        label.Text = "13";
        Assert.NotEqual(before, GoldenTrace.SceneHash(canvas));
        label.Text = "12";
        Assert.Equal(before, GoldenTrace.SceneHash(canvas));
    }
}
