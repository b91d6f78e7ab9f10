/*
 * Starts whole games on saves that hold impossible numbers and checks what the game then holds,
 * logs and writes back. The prepareSave callback plants the bad value in the store, ToTitle or
 * EndRun plays far enough for it to be read, and the assertions compare the game's fields with the
 * range's edge or a default. Two of the tests go on through a full run, since a bad band index or
 * a nearly full balance only matters once rewards are granted. EndRun is the shared path to the
 * end of the reward ladder and stops before the exit is clicked.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

/// <summary>Saves edited by hand or damaged on disk: every value is read inside its range and play goes on.</summary>
public class SavedRangeTests
{
    public static TheoryData<string, int, string, int> OutOfRange => new()
    {
        // key, stored value, what the game holds, expected
        { SaveKeys.Coins, -1_000_000, "coins", 0 },
        { SaveKeys.Pearls, int.MinValue, "pearls", 0 },
        { SaveKeys.Tickets, -5, "tickets", 0 },
        { SaveKeys.HighScore, -3, "highScore", 0 },
        { SaveKeys.MinMaxIndex, -1, "minMaxIndex", 0 },
        { SaveKeys.MinMaxIndex, 99, "minMaxIndex", GameController.BandCount },
        { SaveKeys.CurrentCharacter, 30, "currentChar", 0 },
        { SaveKeys.CurrentCharacter, -1, "currentChar", 0 },
        { SaveKeys.CharactersCollected, 0, "charactersCollected", 1 },
        // The count follows the flags: only character 0 is owned here.
        { SaveKeys.CharactersCollected, 500, "charactersCollected", 1 },
        { SaveKeys.DailiesDone, 9, "dailiesDone", 3 },
        { SaveKeys.DailiesDone, -2, "dailiesDone", 0 },
        { SaveKeys.Sneak, -10, "sneak", 0 },
        { SaveKeys.CharacterAccessories(0), 9999, "hat of character 0", 0 },
        { SaveKeys.CharacterAccessories(6), -1, "skin of character 0", 0 },
        { SaveKeys.CharacterAccessories(7 * 29 + 5), 77, "particles of character 29", 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void An_out_of_range_value_is_brought_in_and_logged(string key, int stored, string field, int expected)
    {
        using var t = new TestGame(prepareSave: s =>
        {
            StartupTests.Returning(s);
            // The daily count restarts when the saved date text differs from today's. Without a
            // matching date the stored 9 would come back as 0 from that reset, and not as 3 from
            // the range check.
            s.SetString(SaveKeys.LastDate, "23 Dec 2026");
            // Written last, so the row's value wins over whatever the lines above put under the
            // same key.
            s.SetInt(key, stored);
        });
        t.ToTitle();
        var g = t.Game;
        var held = field switch
        {
            "coins" => g.coins,
            "pearls" => g.pearls,
            "tickets" => g.tickets,
            "highScore" => g.highScore,
            "minMaxIndex" => g.minMaxIndex,
            "currentChar" => g.currentChar,
            "charactersCollected" => g.charactersCollected,
            "dailiesDone" => g.dailiesDone,
            "sneak" => g.sneak,
            "hat of character 0" => g.character_accessories[0],
            "skin of character 0" => g.character_accessories[6],
            "particles of character 29" => g.character_accessories[7 * 29 + 5],
            _ => throw new ArgumentOutOfRangeException(nameof(field)),
        };
        Assert.Equal(expected, held);
        // The comma is part of the prefix, so a stored -1 cannot be matched by a message about
        // -10.
        Assert.Contains(t.Log.Messages, m => m.StartsWith($"Saved value \"{key}\" was {stored},"));
        // The label is checked as well, because the field could be corrected after the text was
        // already set from the raw value.
        if (field == "coins") Assert.Equal("0", g.coin_txt.Text);
    }

    /// <summary>
    /// Expected is the number of set flags, with character 0 added to the listed ones: { 2, 4, 6, 8
    /// } gives 5 although the save says 1, and an empty list gives 1 although it says -4.
    /// </summary>
    [Theory]
    [InlineData(30, new[] { 3, 7 }, 3)]
    [InlineData(1, new[] { 2, 4, 6, 8 }, 5)]
    [InlineData(-4, new int[0], 1)]
    public void A_collected_count_that_disagrees_with_the_owned_flags_follows_the_flags(int savedCount, int[] alsoOwned, int expected)
    {
        var flags = new bool[Catalogue.CharacterCount];
        flags[0] = true;
        foreach (var n in alsoOwned) flags[n] = true;
        using var t = new TestGame(prepareSave: s =>
        {
            StartupTests.Returning(s);
            // Goes through SavedValues so the flags get their packed form. The throwaway log keeps
            // this write out of t.Log, which is searched below.
            new SavedValues(s, new RecordingDevLog()).SetBoolArray(SaveKeys.Characters, flags);
            s.SetInt(SaveKeys.CharactersCollected, savedCount);
            // One draw can be paid for, so a lack of coins cannot be what decides DrawOnOffer
            // below.
            s.SetInt(SaveKeys.Coins, GameController.DrawPrice);
        });
        t.ToTitle();
        Assert.Equal(expected, t.Game.charactersCollected);
        // A roster that is not full keeps the draw on offer, whatever the damaged count said.
        Assert.True(t.Game.DrawOnOffer);
        Assert.Contains(t.Log.Messages, m => m.StartsWith($"Saved value \"{SaveKeys.CharactersCollected}\" was {savedCount},"));
    }

    /// <summary>
    /// Finite values stop at the nearer edge, -1 at 0.01 and 1e9 at 10. Infinity has no sensible
    /// nearest value and comes back as 1, the stat a new player starts with, and not as the upper
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.01f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(1e9f, 10f)]
    public void Trip_stats_that_would_stall_the_descent_are_brought_in(float stored, float expected)
    {
        using var t = new TestGame(prepareSave: s => { StartupTests.Returning(s); s.SetFloat(SaveKeys.Speed, stored); s.SetFloat(SaveKeys.Brawn, stored); });
        t.ToTitle();
        Assert.Equal((expected, expected), (t.Game.speed, t.Game.brawn));
    }

    [Fact]
    public void A_band_index_of_minus_one_plays_through_the_first_runs_ladder()
    {
        // FastSave comes first so that the damaged index is the one left in the store.
        using var t = new TestGame(prepareSave: s => { RunDriver.FastSave(s); s.SetInt(SaveKeys.MinMaxIndex, -1); });
        EndRun(t);
        // The -1 is held as 0 from the start, and the run then moves the index on to 1 and saves
        // it.
        Assert.Equal(1, t.Store.GetInt(SaveKeys.MinMaxIndex));
    }

    [Fact]
    public void Grants_to_a_balance_near_the_largest_int_stop_there_instead_of_turning_negative()
    {
        // Coins start 47 below int.MaxValue, pearls 1 below and tickets right at it, so even small
        // grants would wrap to negative numbers in plain int addition.
        using var t = new TestGame(prepareSave: s =>
        {
            RunDriver.FastSave(s);
            s.SetInt(SaveKeys.Coins, 2_147_483_600);
            s.SetInt(SaveKeys.Tickets, int.MaxValue);
            s.SetInt(SaveKeys.Pearls, int.MaxValue - 1);
        });
        EndRun(t);
        t.Click(t.Game.exitRank);
        t.Until(() => t.Game.open_button.Button!.Clickable, 5, "the open button");
        t.Click(t.Game.open_button);
        // Either the daily chest or a second opening can come next, so the wait accepts both and
        // the line after it clears the second opening if there is one.
        t.Until(() => t.Game.DailyRects[3].Button!.Clickable || t.Game.open_button.Button!.Clickable, 10, "the next step");
        if (t.Game.open_button.Button!.Clickable) t.Click(t.Game.open_button);
        t.Until(() => t.Game.DailyRects[3].Button!.Clickable, 10, "the daily chest");
        t.Click(t.Game.DailyRects[3]);
        t.Until(() => t.Game.rewardAdButton.Button!.Clickable, 10, "the bonus");
        Assert.Equal(int.MaxValue.ToString(), t.Game.coins_earned_plus_txt.Text);
        t.Click(t.Game.rewardAdButton);
        t.ToPostRunEnd();

        // Memory, store and label are compared separately, since each could hold a wrapped number
        // while the others are right.
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (t.Game.coins, t.Game.pearls, t.Game.tickets));
        Assert.Equal(int.MaxValue, t.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(int.MaxValue, t.Store.GetInt(SaveKeys.Pearls));
        Assert.Equal(int.MaxValue, t.Store.GetInt(SaveKeys.Tickets));
        Assert.Equal(int.MaxValue.ToString(), t.Game.coin_txt.Text);
    }

    /// <summary>A first scoring run of two chests, through every reward card of the ladder.</summary>
    internal static void EndRun(TestGame t)
    {
        t.StartRun();
        t.Trip();
        // Score and chests are set by hand after the trip so the rewards do not depend on how the
        // trip went; emptying the stamina bar then ends the run.
        t.Game.score = 2;
        t.Game.chests.Clear();
        t.Game.chests.AddRange(new[] { 3, 3 });
        t.Game.stamina.FillAmount = 0f;
        t.Until(() => t.Game.rankHolder.ActiveSelf, 10, "the ladder");
        // Each pass waits for one of the two buttons, and that wait has a limit, so a stuck ladder
        // fails instead of looping forever. The exit is tested before OK is clicked and is left
        // for the caller to press.
        while (true)
        {
            t.Until(() => t.Game.okButton.Button!.Clickable || t.Game.exitRank.Button!.Clickable, 20, "a reward or the exit");
            if (t.Game.exitRank.Button!.Clickable) return;
            t.Click(t.Game.okButton);
        }
    }
}
