using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class WatchAndReviveTests
{
    /// <summary>A quick player whose orc stirs often and never misses a moving character.</summary>
    private static Action<ISaveStore> Watchful(int pearls = 0, int highScore = 0) => s =>
    {
        RunDriver.FastSave(s);
        s.SetInt(SaveKeys.Sneak, 0);
        s.SetInt(SaveKeys.Tiny, 0);
        s.SetInt(SaveKeys.Pearls, pearls);
        s.SetInt(SaveKeys.HighScore, highScore);
        // Today's daily chests are done and the ladder is complete: a run's end goes straight to the title.
        s.SetInt(SaveKeys.DailiesDone, 3);
        s.SetString(SaveKeys.LastDate, "23 Dec 2026");
        s.SetInt(SaveKeys.MinMaxIndex, GameController.BandCount);
    };

    /// <summary>Safe trips to the given score, then the first look of the next trip catches the character.</summary>
    private static void CaughtAtScore(TestGame t, int trips)
    {
        t.Game.sneak = 101;
        for (var i = 0; i < trips; i++) t.Trip();
        t.Game.sneak = 0;
        // Still counted as moving after the trip end: the first look catches.
        t.Until(() => t.Game.finish, 10, "the look");
    }

    private static Element ReviveButtonOf(TestGame t) => t.Game.revivePanel.GetChild(1);

    private static int Stirs(TestGame t) => t.PlaysOf(Clip.Stir).Count();

    [Fact]
    public void The_orc_stirs_with_six_rising_beeps_and_catches_a_character_that_never_let_go()
    {
        using var t = new TestGame(prepareSave: Watchful());
        t.StartRun();
        // Never touched: the character counts as moving at the first look.
        t.Until(() => t.Game.finish, 10, "the capture");
        var beeps = t.PlaysOf(Clip.Stir).Select(p => p.Pitch).ToArray();
        // Six pitches in steps of 0.08: the last is 0.58 + 5 × 0.08 = 0.98. Length and order are
        // compared too, so an extra beep before the capture also fails.
        Assert.Equal(new[] { 0.58f, 0.66f, 0.74f, 0.82f, 0.90f, 0.98f }, beeps, new FloatNear(0.001f));
        Assert.True(t.Game.exclamationPoint.ActiveSelf);
        Assert.Single(t.PlaysOf(Clip.Capture));
        t.Until(() => t.Game.titleScreen, 10, "the title after a scoreless run");
    }

    [Fact]
    public void A_finger_up_at_the_look_is_never_caught()
    {
        using var t = new TestGame(prepareSave: Watchful());
        t.StartRun();
        t.Press(); t.Frames(); t.Release(); t.Frames();
        t.Until(() => Stirs(t) == 6, 8, "a full stirring");
        // Runs on past the sixth beep; otherwise the checks below could pass before the orc has
        // looked.
        t.Seconds(0.3);
        Assert.False(t.Game.finish);
        Assert.False(t.Game.questionMark.ActiveSelf);
        Assert.Empty(t.PlaysOf(Clip.Capture));
    }

    /// <summary>
    /// The rows sit on either side of the limit: holding exactly the price of 50 is not enough.
    /// </summary>
    [Theory]
    [InlineData(50, false)]
    [InlineData(51, true)]
    public void A_revive_is_offered_only_with_more_than_fifty_pearls(int pearls, bool offered)
    {
        using var t = new TestGame(prepareSave: Watchful(pearls));
        t.StartRun();
        t.Game.sneak = 101; // a safe first trip
        t.Trip();
        t.Game.sneak = 0;
        // Still counted as moving after the trip end: the first look catches.
        t.Until(() => t.Game.finish, 10, "the look");
        Assert.Equal(offered, t.Game.reviveHolder.ActiveSelf);
    }

    [Fact]
    public void Taking_the_revive_costs_fifty_resumes_the_trip_and_the_orc_sleeps_on()
    {
        using var t = new TestGame(prepareSave: Watchful(60));
        t.StartRun();
        t.Game.sneak = 101;
        t.Trip();
        t.Game.sneak = 0;
        t.Until(() => t.Game.reviveHolder.ActiveSelf, 10, "the offer");
        var revive = t.Game.revivePanel.GetChild(1);
        // A visible offer does not yet mean a clickable button, so the button is waited for
        // separately.
        t.Until(() => revive.Button!.Clickable, 2, "the revive button");
        t.Click(revive);
        PostRunTests.AssertSecondPressRefused(t, revive);
        // 60 - 50 = 10 also shows that the refused second press took nothing.
        Assert.Equal(10, t.Game.pearls);
        Assert.Equal(10, t.Store.GetInt(SaveKeys.Pearls));
        t.Until(() => !t.Game.finish, 2, "the trip to resume");
        Assert.False(t.Game.reviveHolder.ActiveSelf);
        // Counted after the trip resumes, so the stirring that led to the offer is left out of the
        // comparison.
        var stirs = Stirs(t);
        t.Seconds(12);
        Assert.Equal(stirs, Stirs(t));
        Assert.False(t.Game.finish);
    }

    [Fact]
    public void An_expired_offer_captures_and_gives_no_second_offer_in_the_run()
    {
        using var t = new TestGame(prepareSave: Watchful(200));
        t.StartRun();
        t.Game.sneak = 101;
        t.Trip();
        t.Game.sneak = 0;
        t.Until(() => t.Game.reviveHolder.ActiveSelf, 10, "the offer");
        t.Until(() => !t.Game.reviveHolder.ActiveSelf, 7, "the countdown to run out");
        Assert.Equal(200, t.Game.pearls);
        Assert.Equal("10", t.Game.reviveTime_txt.Text);
        Assert.Equal(10, t.PlaysOf(Clip.Choice).Count());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void A_revive_is_offered_only_to_a_run_above_the_high_score_not_one_that_equals_it(int highScore, bool offered)
    {
        using var t = new TestGame(prepareSave: Watchful(pearls: 60, highScore: highScore));
        t.StartRun();
        CaughtAtScore(t, 1);
        t.Frames(2);
        Assert.Equal(offered, t.Game.reviveHolder.ActiveSelf);
    }

    [Fact]
    public void A_used_revive_gives_no_second_offer_in_the_run_and_the_next_run_is_offered_one_again()
    {
        using var t = new TestGame(prepareSave: Watchful(pearls: 200));
        t.StartRun();
        CaughtAtScore(t, 1);
        t.Until(() => ReviveButtonOf(t).Button!.Clickable, 3, "the offer");
        t.Click(ReviveButtonOf(t));
        t.Until(() => !t.Game.finish, 2, "the trip to resume");
        // The run goes on above the high score with pearls to spare, but its revive is spent.
        CaughtAtScore(t, 1);
        t.Frames(2);
        Assert.False(t.Game.reviveHolder.ActiveSelf);
        t.Until(() => t.Game.exitRank.Button!.Clickable, 15, "the rank screen");
        Assert.Equal(150, t.Store.GetInt(SaveKeys.Pearls));
        Assert.Equal(2, t.Store.GetInt(SaveKeys.HighScore));
        t.Click(t.Game.exitRank);
        t.Until(() => t.Game.openAllButton.Button!.Clickable, 5, "open all");
        t.Click(t.Game.openAllButton);
        t.ToTitle();

        // The capture that ended the run cleared the flag: the next run beating the high score is offered one.
        t.StartRun();
        CaughtAtScore(t, 3);
        t.Until(() => t.Game.reviveHolder.ActiveSelf, 2, "the next run's offer");
    }

    [Fact]
    public void The_revive_takes_no_press_once_the_countdown_has_run_out()
    {
        using var t = new TestGame(prepareSave: Watchful(pearls: 200));
        t.StartRun();
        CaughtAtScore(t, 1);
        t.Until(() => t.Game.reviveTime_txt.Text == "0", 8, "the end of the countdown");
        // The panel is still closing: it shows, but its button is spent.
        Assert.True(t.Game.revivePanel.ActiveInHierarchy);
        PostRunTests.AssertSecondPressRefused(t, ReviveButtonOf(t));
        t.Until(() => t.Game.exitRank.Button!.Clickable, 15, "the rank screen");
        Assert.Equal(200, t.Store.GetInt(SaveKeys.Pearls));
        Assert.Equal(1, t.Store.GetInt(SaveKeys.HighScore));
    }
}

/// <summary>Floats equal within a tolerance, for pitches and volumes built by repeated additions.</summary>
internal sealed class FloatNear(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;
    /// <summary>
    /// Equality within a tolerance is not transitive (at 0.001, 0.5800 matches 0.5808 and 0.5808
    /// matches 0.5816, but 0.5800 does not match 0.5816), so only a constant gives matching floats
    /// the same hash.
    /// </summary>
    public int GetHashCode(float obj) => 0;
}
