using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class TouchQueueTests
{
    /// <summary>Feeds the changes seen before the first frame, then reads frames until the queue is quiet.</summary>
    private static List<TouchPhase?> Frames(string changesBeforeFirstFrame, int frames)
    {
        var queue = new TouchQueue();
        var at = new Vector2(10, 20);
        foreach (var c in changesBeforeFirstFrame)
            if (c == 'd') queue.Press(at); else queue.Release(at);
        var input = new Input();
        var phases = new List<TouchPhase?>();
        for (var i = 0; i < frames; i++)
        {
            input.BeginFrame();
            queue.Fill(input, at);
            phases.Add(input.TouchCount > 0 ? input.GetTouch(0).Phase : null);
        }
        return phases;
    }

    [Theory]
    [InlineData("du", "Began Ended - -")]           // a click inside one frame is both, in order
    [InlineData("dud", "Began Ended Began Stationary")]
    [InlineData("dudu", "Began Ended Began Ended")] // a double click inside one frame is two clicks
    [InlineData("u", "- - - -")]                   // a release with nothing held carries no news
    [InlineData("d", "Began Stationary Stationary Stationary")]
    [InlineData("ddu", "Began Ended - -")]
    public void Every_change_arrives_in_order_one_a_frame(string changes, string expected)
    {
        var shown = string.Join(' ', Frames(changes, 4).Select(p => p?.ToString() ?? "-"));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_held_pointer_that_moves_reports_moved_with_its_new_position()
    {
        var queue = new TouchQueue();
        var input = new Input();
        queue.Press(new Vector2(1, 1));
        input.BeginFrame();
        queue.Fill(input, new Vector2(1, 1));
        input.BeginFrame();
        queue.Fill(input, new Vector2(5, 1));
        Assert.Equal(new Touch(TouchPhase.Moved, new Vector2(5, 1)), input.GetTouch(0));
    }
}
