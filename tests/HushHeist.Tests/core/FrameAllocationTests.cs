using HushHeist.Core;

namespace HushHeist.Tests;

/// <summary>A steady frame must not allocate: garbage on the frame path turns into collection hitches.</summary>
public class FrameAllocationTests
{
    private static long BytesPerFrame(TestGame t, int frames = 60)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(frames);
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
        Assert.False(t.Game.bottomReached);
    }
}
