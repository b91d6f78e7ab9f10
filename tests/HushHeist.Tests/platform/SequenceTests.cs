/*
 * Checks in which frame, and at which point of it, SequenceRunner resumes waiting sequences, and
 * what stopping one takes down with it. A test starts sequences, plays frames by hand through
 * Frame and reads the outcome from _log, where sequences write their steps between Frame's own
 * "tick" and "draw" markers. An entry between the markers ran in the timed pass, and one after
 * "draw" in the end-of-frame pass. xUnit builds a new instance for each test, so clock, log and
 * runner start fresh.
 */
using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class SequenceTests
{
    private readonly Clock _clock = new();
    private readonly List<string> _log = new();
    private SequenceRunner Runner { get; }

    public SequenceTests() => Runner = new SequenceRunner(_clock);

    /// <summary>One frame in the platform's order, with a marker where drawing happens.</summary>
    private void Frame(float dt = 1f / 60f, double? real = null)
    {
        // The clock moves before the timed pass, which judges waits by it. With no value for real,
        // both clocks move by the same amount.
        _clock.Advance(dt, real ?? dt);
        _log.Add("tick");
        Runner.ResumeTimed();
        _log.Add("draw");
        Runner.ResumeEndOfFrame();
    }

    /// <summary>
    /// Start runs a sequence up to its first yield, so a count of 2 logs step 0 at the start, step
    /// 1 at the first resume and the end at the second. A null wait lasts until the next frame.
    /// </summary>
    private IEnumerator Steps(string name, int count, object? wait = null)
    {
        for (var i = 0; i < count; i++)
        {
            _log.Add($"{name}{i}");
            yield return wait;
        }
        _log.Add($"{name} end");
    }

    [Fact]
    public void The_first_step_runs_before_the_starter_goes_on()
    {
        Runner.Start(Steps("a", 2));
        _log.Add("after start");
        Frame();
        Assert.Equal(new[] { "a0", "after start", "tick", "a1", "draw" }, _log);
    }

    [Fact]
    public void Frame_waits_resume_after_the_tick_and_end_of_frame_waits_after_drawing()
    {
        Runner.Start(Steps("next", 1));
        Runner.Start(Steps("eof", 1, Wait.EndOfFrame));
        Frame();
        Assert.Equal(new[] { "next0", "eof0", "tick", "next end", "draw", "eof end" }, _log);
    }

    [Fact]
    public void A_sequence_started_during_a_frame_first_resumes_in_the_next_frame()
    {
        IEnumerator Starter()
        {
            yield return null;
            Runner.Start(Steps("child", 1));
        }
        Runner.Start(Starter());
        Frame();
        Assert.Equal(new[] { "tick", "child0", "draw" }, _log);
        Frame();
        // The frame closes with "draw", so the child's end is the last entry but one.
        Assert.Equal("child end", _log[^2]);
    }

    [Fact]
    public void Stopping_by_handle_or_name_ends_for_good_and_leaves_waiters_suspended()
    {
        var byHandle = Runner.Start(Steps("h", 5), "flow");
        Runner.Start(Steps("n", 5), "named");
        Runner.Start(Steps("n2", 5), "named");
        IEnumerator Waiter()
        {
            yield return byHandle;
            _log.Add("waiter resumed");
        }
        var waiter = Runner.Start(Waiter());
        Runner.Stop(byHandle);
        Runner.Stop("named");
        _log.Clear();
        // Ten frames are more than five steps need, so a sequence that was still alive would show
        // up in the log.
        for (var i = 0; i < 10; i++) Frame();
        Assert.DoesNotContain(_log, l => l.StartsWith('h') || l.StartsWith('n') || l == "waiter resumed");
        Assert.True(waiter.Running);
        Assert.False(Runner.IsRunning("named"));
    }

    /// <summary>
    /// Nested runs as part of the flow that yields it, so its helper falls with the flow too.
    /// "beside" is started by the test itself, outside any sequence, and so has no parent to fall
    /// with.
    /// </summary>
    [Fact]
    public void Stopping_a_flow_stops_every_helper_it_started_and_theirs_but_not_a_sequence_started_beside_it()
    {
        IEnumerator Flow()
        {
            Runner.Start(Steps("helper", 3));
            yield return Nested();
        }
        IEnumerator Nested()
        {
            Runner.Start(Steps("nested helper", 3));
            yield return Wait.Seconds(10);
        }
        var flow = Runner.Start(Flow());
        Runner.Start(Steps("beside", 3));
        Runner.Stop(flow);
        for (var i = 0; i < 4; i++) Frame();
        Assert.DoesNotContain("helper1", _log);
        Assert.DoesNotContain("nested helper1", _log);
        Assert.Contains("beside end", _log);
        Assert.Equal(0, Runner.RunningCount);
    }

    /// <summary>
    /// The flow calls StopOwned from inside itself, so it must survive its own call; it passes to
    /// the title as owner. The breathing has 30 steps and only four frames are played, so it can
    /// only have ended by being stopped.
    /// </summary>
    [Fact]
    public void Leaving_a_screen_stops_its_sequences_but_not_the_flow_that_leaves_nor_its_helpers()
    {
        const int roster = 3, title = 1;
        Runner.AmbientOwner = roster;
        var breathing = Runner.Start(Steps("breath", 30));
        IEnumerator Leave()
        {
            Runner.Start(Steps("slide", 2));
            yield return null;
            Runner.StopOwned(roster, title);
            Runner.Start(Steps("after", 1));
            _log.Add("left");
        }
        IEnumerator Outer()
        {
            yield return Leave();
            _log.Add("outer went on");
        }
        var outer = Runner.Start(Outer());
        for (var i = 0; i < 4; i++) Frame();
        Assert.True(breathing.Stopped);
        Assert.Contains("left", _log);
        Assert.Contains("slide end", _log);
        Assert.Contains("after end", _log);
        Assert.Contains("outer went on", _log);
        Assert.Equal(title, outer.Owner);
    }

    [Fact]
    public void A_waiter_resumes_in_the_frame_its_sequence_ends()
    {
        IEnumerator Waiter()
        {
            yield return Runner.Start(Steps("inner", 2));
            _log.Add("outer resumed");
        }
        Runner.Start(Waiter());
        Frame();
        Frame();
        Assert.Equal(new[] { "inner0", "tick", "inner1", "draw", "tick", "inner end", "outer resumed", "draw" }, _log);
    }

    [Fact]
    public void Game_time_and_real_time_waits_count_their_own_clocks()
    {
        IEnumerator Timed(string name, Wait wait)
        {
            yield return wait;
            _log.Add(name);
        }
        Runner.Start(Timed("game", Wait.Seconds(0.5)));
        Runner.Start(Timed("real", Wait.Realtime(0.5)));
        // Game time runs at 0.1 s a frame while the wall clock runs at 0.2 s.
        var frames = 0;
        // At 0.1 s a frame the game wait needs five frames; at 0.2 s the real one is over after
        // three.
        while (!_log.Contains("game")) { Frame(0.1f, 0.2); frames++; }
        Assert.Equal(5, frames);
        Assert.True(_log.IndexOf("real") < _log.IndexOf("game"));
    }

    [Fact]
    public void Timed_waits_resume_in_the_order_they_began()
    {
        Runner.Start(Steps("a", 2, Wait.Seconds(0.05)));
        Runner.Start(Steps("b", 2, Wait.Seconds(0.05)));
        for (var i = 0; i < 10; i++) Frame();
        Assert.True(_log.IndexOf("a1") < _log.IndexOf("b1"));
        // Neighbouring entries show that both waits ended in the same pass, with no marker between
        // them.
        Assert.Equal(_log.IndexOf("a1") + 1, _log.IndexOf("b1"));
    }

    [Fact]
    public void A_wait_begun_in_a_frame_never_ends_in_that_frame_even_with_no_time_to_wait()
    {
        Frame();
        // Started after the frame's timed pass and while it runs: neither resumes before the next frame.
        Runner.Start(Steps("zero", 1, Wait.Seconds(0)));
        Runner.Start(Steps("next", 1, Wait.NextFrame));
        // The clock has not advanced since Frame, so to the runner this second pass still belongs
        // to the same frame.
        Runner.ResumeTimed();
        Runner.ResumeEndOfFrame();
        Assert.DoesNotContain("zero end", _log);
        Assert.DoesNotContain("next end", _log);
        Frame();
        Assert.Contains("zero end", _log);
        Assert.Contains("next end", _log);
    }
}
