/*
 * Follows single trips through a run: a held finger lowers the character, the chest is taken at
 * the bottom, hauled up and scored, and the next trip is set up. Most tests start from
 * RunDriver.FastSave, overwrite a stat where its value matters, and call StartRun before any
 * input. Position is read from the circle element, whose anchored Y falls as the character
 * descends. The finish flag is raised by a delivery's trip end as well as by a capture, so score
 * tells the two apart. Input changes are followed by a frame so that the game can see them.
 */
using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class TripTests
{
    [Fact]
    public void Held_time_is_kept_across_a_release()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        t.StartRun();
        var circle = t.Game.RT[(int)Names.circle];
        t.Game.timeToLerp = 2f; // a slow descent, so the hold is measurable
        t.Hold(0.5);
        t.Release();
        t.Frames();
        var held = t.Game.currentLerpTime;
        var stoppedAt = circle.AnchoredPosition;
        Assert.InRange(held, 0.45f, 0.55f);
        t.Seconds(1);
        Assert.Equal(stoppedAt, circle.AnchoredPosition);
        t.Hold(0.5);
        // The second hold adds to the first, for about 1 s in total. Had the release cleared the
        // time, this would read about 0.5.
        Assert.InRange(t.Game.currentLerpTime, held + 0.45f, held + 0.55f);
        Assert.True(circle.AnchoredPosition.Y < stoppedAt.Y);
    }

    /// <summary>Holds from the top until the character has the chest; returns the seconds it took.</summary>
    private static double DescentSeconds(TestGame t)
    {
        // Time is counted in simulated frames, not by a clock, and the cap of 600 turns a stuck
        // descent into an exception. The finger is still down on return, so the caller decides
        // when to lift it.
        var frames = 0;
        t.Press();
        while (!t.Game.bottomReached)
        {
            t.Frames();
            if (++frames > 600) throw new TimeoutException("The descent never reached the bottom.");
        }
        return frames * TestGame.Step;
    }

    [Fact]
    public void Every_trip_descends_in_twice_the_speed_stat()
    {
        using var t = new TestGame(prepareSave: s => { RunDriver.FastSave(s); s.SetFloat(SaveKeys.Speed, 0.4f); });
        t.StartRun();
        for (var trip = 1; trip <= 3; trip++)
        {
            // A speed of 0.4 doubles to 0.8 s, and the range leaves room for a few frames.
            // Repeating it over three trips shows that the time does not change after the first
            // delivery.
            Assert.InRange(DescentSeconds(t), 0.78, 0.85);
            // DescentSeconds leaves the finger down; lifting it for a frame lets DeliverChest
            // begin with the finger up, as it does after TakeChest.
            t.Release();
            t.Frames();
            t.DeliverChest();
        }
    }

    [Fact]
    public void A_later_trip_starts_empty_handed_and_takes_its_chest_at_the_bottom()
    {
        using var t = new TestGame(prepareSave: s => { RunDriver.FastSave(s); s.SetFloat(SaveKeys.Speed, 0.5f); });
        t.StartRun();
        t.Trip();
        Assert.Equal(1f, t.Game.stamina.FillAmount);
        Assert.False(t.Game.treasureGet || t.Game.bottomReached);
        // Descending empty-handed drains nothing; at the bottom the chest is taken, not scored.
        var circle = t.Game.RT[(int)Names.circle];
        Assert.InRange(DescentSeconds(t), 0.98, 1.05);
        Assert.Equal(1f, t.Game.stamina.FillAmount, 4);
        Assert.True(t.Game.treasureGet);
        Assert.False(t.Game.finish);
        Assert.Equal(1, t.Game.score);
        Assert.Same(t.Game.character, t.Game.RT[(int)Names.treasure].Parent);
        // Taking the chest swaps the descent time, 1 s at this speed, for a haul time made of the
        // chest's weight times brawn.
        Assert.Equal(t.Game.weights[t.Game.random_chest] * t.Game.brawn, t.Game.timeToLerp, 5);
        var bottom = circle.AnchoredPosition.Y;
        // The finger has been down since DescentSeconds, so the haul starts without a new press.
        t.Seconds(0.1);
        Assert.True(circle.AnchoredPosition.Y > bottom, "the haul goes up");
        t.Until(() => t.Game.score == 2, 5, "the chest home");
        t.Release();
    }

    [Fact]
    public void Stamina_drains_only_while_still_or_hauling()
    {
        // Speed 2 makes the descent last 4 s, so the 1.5 s hold below ends well above the bottom
        // and no haul begins.
        using var t = new TestGame(prepareSave: s => { RunDriver.FastSave(s); s.SetFloat(SaveKeys.Speed, 2f); });
        t.StartRun();
        // Before the first release the character counts as moving: nothing drains.
        t.Seconds(2);
        Assert.Equal(1f, t.Game.stamina.FillAmount);
        t.Hold(1.5);
        Assert.Equal(1f, t.Game.stamina.FillAmount);
        t.Release();
        // At 0.1 a second, 9.9 s leaves about 0.01 of the bar. The further 0.2 s crosses the 10 s
        // mark.
        t.Seconds(9.9);
        Assert.InRange(t.Game.stamina.FillAmount, 0.001f, 0.02f);
        Assert.False(t.Game.finish);
        t.Seconds(0.2);
        Assert.True(t.Game.finish, "a full bar empties after 10 s hanging still");
    }

    [Fact]
    public void From_score_eight_hanging_still_empties_the_bar_in_five_seconds_and_hauling_drains_twice_as_fast()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        t.StartRun();
        t.TakeChest();
        var fill = t.Game.stamina.FillAmount;
        t.Seconds(1); // hanging still with the chest: 0.1 a second
        Assert.InRange(fill - t.Game.stamina.FillAmount, 0.095f, 0.105f);
        t.DeliverChest();
        // Starts at 1 because DeliverChest has already scored once; seven more trips make eight.
        for (var i = 1; i < 8; i++) t.Trip();
        Assert.Equal(8, t.Game.score);
        Assert.Equal((0.2f, 0.05f), (t.Game.staminaDrainStop, t.Game.staminaDrainWeight));
        // A one-frame tap ends the state of counting as moving, and the drain starts from there.
        // At 0.2 a second, 4.9 s uses 0.98 of the bar and 5.1 s would use 1.02.
        t.Press();
        t.Frames();
        t.Release();
        t.Seconds(4.9);
        Assert.False(t.Game.finish);
        t.Seconds(0.2);
        Assert.True(t.Game.finish);
    }

    [Fact]
    public void A_fall_takes_three_tenths_from_the_top_and_nothing_from_the_bottom()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        t.StartRun();
        // FallTime takes a height and gives seconds, so a fall from partway down is shorter than
        // one from the top.
        Assert.Equal(0.3f, t.Game.FallTime(t.Game.storedStart), 4);
        Assert.Equal(0f, t.Game.FallTime(t.Game.storedEnd), 4);
        // Empty the bar at the top and watch the fall reach the bottom in 0.3 s.
        t.Press(); t.Frames(); t.Release(); t.Frames();
        t.Game.stamina.FillAmount = 0f;
        t.Frames();
        Assert.True(t.Game.finish);
        var circle = t.Game.RT[(int)Names.circle];
        t.Seconds(0.2);
        Assert.True(circle.AnchoredPosition.Y > t.Game.storedEnd);
        // Brings the total to 0.35 s, just past the 0.3 s fall, while the check before it was made
        // at 0.2 s.
        t.Seconds(0.15);
        Assert.Equal(t.Game.storedEnd, circle.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_first_trip_carries_the_plainest_chest_even_with_full_luck_and_luck_upgrades_later_chests()
    {
        using var t = new TestGame(prepareSave: s => { RunDriver.FastSave(s); s.SetInt(SaveKeys.Luck, 100); });
        t.StartRun();
        Assert.Equal(0, t.Game.random_chest);
        Assert.Same(t.Game.treasureChests[0], t.Game.storedChest);
        var kinds = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            t.Trip();
            // Once Trip returns, random_chest already belongs to the next trip, so the first entry
            // is the chest of trip 2.
            kinds.Add(t.Game.random_chest);
        }
        // Trips 2 and 3 have only kind 0 in the pool; from score 3 on every chest is upgraded by one.
        Assert.Equal(new[] { 0, 0 }, kinds.Take(2));
        Assert.All(kinds.Skip(2), k => Assert.NotEqual(0, k));
        Assert.All(kinds, k => Assert.InRange(k, 0, 3));
        // The delivered list is one step behind kinds: the first trip's 0, then the first eleven
        // entries. The twelfth kind has been drawn but not delivered.
        Assert.Equal(new[] { 0 }.Concat(kinds.Take(11)), t.Game.chests);
    }

    [Fact]
    public void Without_luck_the_plainest_kind_keeps_turning_up()
    {
        using var t = new TestGame(random: new ScriptedRandom(7), prepareSave: RunDriver.FastSave);
        t.StartRun();
        var kinds = new List<int>();
        for (var i = 0; i < 14; i++) { t.Trip(); kinds.Add(t.Game.random_chest); }
        // The earliest kinds are skipped because their pool holds only kind 0, which would satisfy
        // the check without any draw.
        Assert.Contains(0, kinds.Skip(4));
    }

    [Fact]
    public void A_chest_dropped_by_a_capture_is_neither_scored_nor_listed()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        t.StartRun();
        t.TakeChest();
        Assert.True(t.Game.bottomReached);
        // Ends the run with the chest in hand but not yet home.
        t.Game.stamina.FillAmount = 0f;
        t.Until(() => t.Game.titleScreen, 10, "the return to the title");
        Assert.Equal(0, t.Game.score);
        Assert.Empty(t.Game.chests);
    }

    [Fact]
    public void Consecutive_orcs_never_share_a_colour()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        t.StartRun();
        // The first orc is recorded before any trip, so ten trips give eleven colours and ten
        // neighbouring pairs. A colour may return later, just not right away.
        var colours = new List<Color4> { t.Game.orc_parts[0].Color };
        for (var i = 0; i < 10; i++)
        {
            t.Trip();
            colours.Add(t.Game.orc_parts[0].Color);
        }
        for (var i = 1; i < colours.Count; i++) Assert.NotEqual(colours[i - 1], colours[i]);
    }

    [Fact]
    public void Touches_during_the_trip_end_are_ignored_and_a_new_touch_starts_the_next_descent()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        t.StartRun();
        t.TakeChest();
        t.Press();
        t.Until(() => t.Game.finish, 10, "the trip end");
        // Still holding through the trip end: the next trip does not descend on its own.
        t.Until(() => !t.Game.finish, 5);
        var y = t.Game.RT[(int)Names.circle].AnchoredPosition.Y;
        t.Seconds(0.5);
        Assert.Equal(y, t.Game.RT[(int)Names.circle].AnchoredPosition.Y);
        t.Release();
        // The game needs a frame with the finger up, or the next hold would look like the old
        // touch going on.
        t.Frames();
        t.Hold(0.05);
        Assert.True(t.Game.RT[(int)Names.circle].AnchoredPosition.Y < y);
    }

    [Fact]
    public void Holding_space_lowers_the_character_like_a_finger()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        t.StartRun();
        t.Game.timeToLerp = 2f;
        var circle = t.Game.RT[(int)Names.circle];
        var top = circle.AnchoredPosition.Y;
        t.Input.SetKeyHeld(Key.Space, true);
        t.Seconds(0.5);
        Assert.True(circle.AnchoredPosition.Y < top);
        t.Input.SetKeyHeld(Key.Space, false);
        // The key's release reaches the moving flag only when a frame runs.
        t.Frames();
        Assert.False(t.Game.moving);
    }

    [Fact]
    public void Space_and_the_mouse_together_are_one_finger_and_a_trip_delivers_one_chest()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        t.StartRun();
        t.Game.timeToLerp = 2f;
        t.Press();
        t.Frames();
        t.Input.SetKeyHeld(Key.Space, true);
        t.Frames(29);
        // One descent, not two: thirty frames held are thirty frames of time.
        Assert.Equal(30 * TestGame.Step, t.Game.currentLerpTime, 4);
        t.Input.SetKeyHeld(Key.Space, false);
        t.Frames();
        Assert.True(t.Game.moving, "the mouse is still down");
        t.Release();
        t.Frames();
        Assert.False(t.Game.moving);

        t.Game.timeToLerp = 0.1f;
        t.Press();
        t.Input.SetKeyHeld(Key.Space, true);
        t.Until(() => t.Game.score == 1, 10, "the chest home");
        // Both inputs stay down for two more seconds, so a second descent or a double score would
        // show up here.
        t.Seconds(2);
        Assert.Equal(1, t.Game.score);
        Assert.Equal(new[] { 0 }, t.Game.chests);
    }

    [Fact]
    public void Space_put_down_during_the_trip_end_does_not_start_the_next_descent()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        t.StartRun();
        t.TakeChest();
        t.Press();
        t.Until(() => t.Game.finish, 10, "the trip end");
        // The mouse is lifted first, so Space is the only input held when the next trip begins.
        t.Release();
        t.Frames();
        t.Input.SetKeyHeld(Key.Space, true);
        t.Until(() => !t.Game.finish, 5, "the next trip");
        var circle = t.Game.RT[(int)Names.circle];
        var y = circle.AnchoredPosition.Y;
        t.Seconds(0.5);
        Assert.Equal(y, circle.AnchoredPosition.Y);
        t.Input.SetKeyHeld(Key.Space, false);
        // Without this frame the key would go up and down between two updates, and no new press
        // would be seen.
        t.Frames();
        t.Input.SetKeyHeld(Key.Space, true);
        t.Frames(3);
        Assert.True(circle.AnchoredPosition.Y < y, "a new press of Space descends");
    }

    [Fact]
    public void A_one_frame_tap_is_one_frame_of_held_time()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        t.StartRun();
        t.Game.timeToLerp = 2f;
        for (var i = 0; i < 10; i++)
        {
            t.Press();
            t.Frames();
            t.Release();
            t.Frames();
        }
        // Only the ten pressed frames count; if the frames after each release were added too, the
        // sum would be 20 steps.
        Assert.Equal(10 * TestGame.Step, t.Game.currentLerpTime, 4);
    }
}
