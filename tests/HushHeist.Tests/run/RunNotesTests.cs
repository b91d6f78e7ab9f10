/*
 * Checks two messages of a run: the hold hint shown while an early run waits for its first press,
 * and the note naming why a run ended with nothing delivered. Each test prepares a save, starts a
 * TestGame from it, steps time forward and reads the game's own elements. A run is ended either by
 * the orc's look, when nobody has pressed, or by setting the stamina fill to zero. The title has
 * to be back before StartRun is called again.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class RunNotesTests
{
    /// <summary>A new player past the story and the gift: never scored, an orc that stirs and never misses.</summary>
    private static Action<ISaveStore> NewPlayer(int highScore = 0, int runsStarted = 0) => s =>
    {
        // Goes first, so the writes below win over anything it set under the same keys.
        StartupTests.Returning(s);
        s.SetInt(SaveKeys.HighScore, highScore);
        s.SetInt(SaveKeys.Sneak, 0);
        s.SetInt(SaveKeys.Tiny, 0);
        if (runsStarted > 0) s.SetInt(SaveKeys.RunsStarted, runsStarted);
    };

    private static bool HintShown(TestGame t) => t.Game.holdHint.ActiveInHierarchy;

    /// <summary>Waits for the orc to see the still-"moving" animal of a trip nobody pressed, and for the title.</summary>
    private static void WaitToBeCaught(TestGame t)
    {
        t.Until(() => t.Game.finish, 15, "the look");
        t.ToTitle();
    }

    [Fact]
    public void The_hint_shows_from_the_trips_start_until_the_first_press_on_the_first_runs_only_and_the_count_survives_a_restart()
    {
        // Restart hands back another TestGame and a using variable cannot be reassigned, so the
        // finally block disposes whichever one is current.
        var t = new TestGame(prepareSave: NewPlayer());
        try
        {
            // Goes one run past HintRuns, so the last pass is the one that expects no hint.
            for (var run = 1; run <= GameController.HintRuns + 1; run++)
            {
                if (run == 3)
                {
                    // The count is saved: a new launch goes on from it.
                    var again = t.Restart();
                    t = again;
                }
                t.StartRun();
                var expected = run <= GameController.HintRuns;
                Assert.Equal(expected, HintShown(t));
                t.Seconds(0.5);
                Assert.Equal(expected, HintShown(t));
                if (run == 1)
                {
                    // The first press is what it waits for; it does not come back when the finger lifts.
                    t.Press();
                    t.Frames();
                    Assert.False(HintShown(t));
                    t.Release();
                    t.Seconds(0.5);
                    Assert.False(HintShown(t));
                    // After a release the look no longer catches, so this run is ended through
                    // stamina instead.
                    t.Game.stamina.FillAmount = 0f;
                    t.ToTitle();
                }
                else
                {
                    WaitToBeCaught(t);
                }
                Assert.Equal(run, t.Store.GetInt(SaveKeys.RunsStarted));
                Assert.Empty(t.Game.SeamFaults());
            }
        }
        finally
        {
            t.Dispose();
        }
    }

    [Fact]
    public void A_player_who_has_scored_never_sees_the_hint()
    {
        using var t = new TestGame(prepareSave: NewPlayer(highScore: 1));
        t.StartRun();
        t.Seconds(1);
        Assert.False(HintShown(t));
    }

    [Theory]
    [InlineData(false, "SPOTTED!")]
    [InlineData(true, "TOO TIRED!")]
    public void A_run_with_nothing_delivered_says_why_before_the_title_comes_back(bool tired, string word)
    {
        using var t = new TestGame(prepareSave: NewPlayer());
        t.StartRun();
        // Left untouched, the character still counts as moving and the look catches it, which
        // gives the other word.
        if (tired) t.Game.stamina.FillAmount = 0f;
        var seen = false;
        var seenWithTitle = false;
        // The condition doubles as a probe: it samples the note at each check, including the one
        // that finds the title, and |= keeps a hit from a single sample.
        t.Until(() =>
        {
            if (t.Game.caughtNote.ActiveInHierarchy)
            {
                seen |= t.Game.caughtNoteWord.Text == word && t.Game.caughtNote.Scale.X > 0.9f;
                seenWithTitle |= t.Game.title_screen.ActiveInHierarchy;
            }
            return t.Game.titleScreen;
        }, 20, "the title");
        Assert.True(seen, "the note was never shown whole with its word");
        Assert.False(seenWithTitle, "the note must be gone before the title comes back");
        Assert.False(HintShown(t));
        Assert.False(t.Game.caughtNote.ActiveInHierarchy);
    }

    [Fact]
    public void A_scoring_run_caught_later_goes_to_its_rewards_without_the_note()
    {
        // With a high score of 0, one delivery is already a new best.
        using var t = new TestGame(prepareSave: s => { RunDriver.FastSave(s); s.SetInt(SaveKeys.HighScore, 0); });
        t.StartRun();
        t.Trip();
        t.Game.stamina.FillAmount = 0f;
        t.Until(() => t.Game.rankHolder.ActiveSelf, 10, "the ladder");
        Assert.False(t.Game.caughtNote.ActiveInHierarchy);
    }
}
