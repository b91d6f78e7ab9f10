/*
 * Measures the managed memory allocated while a simulated game runs on the test's own thread, and
 * expects none once a screen has settled. Each test brings the game to a state, runs frames
 * uncounted so that one-time work is over, and only then counts. Screens that must be entirely
 * still use the average per frame, while those with looping motion use the median.
 */
using HushHeist.Core;

namespace HushHeist.Tests;

/// <summary>A steady frame must not allocate: garbage on the frame path turns into collection hitches.</summary>
public class FrameAllocationTests
{
    private static long BytesPerFrame(TestGame t, int frames = 60)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(frames);
        // Integer division rounds down, so a result of 0 means fewer than `frames` bytes in total.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    [Fact]
    public void The_title_the_still_character_and_the_descent_allocate_nothing()
    {
        using var t = new TestGame(prepareSave: s =>
        {
            StartupTests.Returning(s);
            s.SetInt(SaveKeys.Sneak, 101);
        });
        t.ToTitle();
        t.Frames(120);
        Assert.Equal(0, BytesPerFrame(t));

        t.Click(t.Game.playButton);
        t.Until(() => !t.Game.finish, 5, "the trip to begin");
        t.Frames(60);
        Assert.Equal(0, BytesPerFrame(t));

        t.Press();
        t.Frames(2);
        Assert.Equal(0, BytesPerFrame(t, 30));
        // Confirms that the counted frames all belonged to the descent and did not run on past the
        // bottom.
        Assert.False(t.Game.bottomReached);
    }

    [Fact]
    public void The_focus_moving_over_the_title_and_a_paused_window_allocate_nothing()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        t.Frames(120);
        // The first key press happens before counting, so whatever showing the focus sets up is
        // not charged to the moves.
        t.TapKey(HushHeist.Platform.Key.Tab);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            t.TapKey(HushHeist.Platform.Key.Right);
            t.Frames();
        }
        // The raw total, not an average, so a single allocation in any of the twenty moves fails.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: with no focus shown, the keys would have moved nothing.
        Assert.True(t.Platform.Focus.Visible);

        t.Focused = false;
        // One uncounted frame lets the game react to losing focus before the paused state is
        // measured.
        t.Frames();
        Assert.Equal(0, BytesPerFrame(t));
    }

    /// <summary>What the middle frame allocates: a breathing loop may start a move now and then, no more.</summary>
    private static long MedianBytesPerFrame(TestGame t, int frames = 180)
    {
        // Allocated before the first reading, so the array itself is not counted.
        var bytes = new long[frames];
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            t.Frames();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(bytes);
        // For 180 frames this is index 90 of the sorted counts, so a 0 means at least 91 frames
        // allocated nothing.
        return bytes[frames / 2];
    }

    [Fact]
    public void The_roster_and_the_draw_screen_at_rest_allocate_nothing_in_the_median_frame()
    {
        using var t = new TestGame(prepareSave: s =>
        {
            StartupTests.Returning(s);
            s.SetInt(SaveKeys.Coins, 500);
        });
        t.ToTitle();
        t.Click(t.Game.charactersButton);
        t.Until(() => t.Game.x_charSelect.Button!.Clickable, 5, "the roster");
        t.Frames(60);
        Assert.Equal(0, MedianBytesPerFrame(t));

        var holder = t.Game.charSelectButtonHolder;
        // The holder's last child is the button that leads to the draw screen, so this depends on
        // the order of its children.
        t.Click(holder.GetChild(holder.ChildCount - 1));
        t.Until(() => t.Game.back_button.Button!.Clickable, 5, "the draw screen");
        t.Frames(60);
        Assert.Equal(0, MedianBytesPerFrame(t));
    }
}
