/*
 * Plays short runs and checks the exact numbers behind stealth, brawn, stamina, difficulty, luck,
 * orc colours and rank badges. A test that plays builds a TestGame from a prepared save, starts
 * the run, drives it with presses, trips and elapsed time, then reads the state of the game. Where
 * a roll decides the result, the test queues that roll shortly before the game draws it, so the
 * order of the queued values must match the order of the draws. The rank test calls RankOf
 * directly and needs no game.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

/// <summary>The numbers of a run that a player feels: each test breaks when its rule is changed.</summary>
public class RunRulesTests
{
    private static Action<ISaveStore> Stats(int sneak = 101, int tiny = 0, int luck = 0, float brawn = 0.05f) => s =>
    {
        // Runs first, so that the four stats written below win over any value the fast save gives
        // the same keys.
        RunDriver.FastSave(s);
        // A stirring passes when its roll is below sneak, so the default of 101 lets rolls up to
        // 100 pass and keeps the orc quiet in tests about other rules.
        s.SetInt(SaveKeys.Sneak, sneak);
        s.SetInt(SaveKeys.Tiny, tiny);
        s.SetInt(SaveKeys.Luck, luck);
        s.SetFloat(SaveKeys.Brawn, brawn);
    };

    [Fact]
    public void A_stirring_passes_below_sneak_and_a_tiny_character_goes_unseen_up_to_its_tiny()
    {
        // The orc's look (a float), then short waits; the rolls are queued once the trip is under way.
        var random = new ScriptedRandom().QueueFloats(60f, 0.5f, 0.5f, 0.5f);
        using var t = new TestGame(random: random, prepareSave: Stats(sneak: 50, tiny: 30));
        t.StartRun();
        int Stirs() => t.PlaysOf(Clip.Stir).Count();
        random.QueueInts(49);          // below sneak: this stirring passes
        t.Seconds(0.6);
        Assert.Equal(0, Stirs());
        // Both comparisons sit on their limit: 50 is not below sneak 50, so the orc stirs, while
        // 30 is not above tiny 30, so the look misses. One stirring plays the clip six times,
        // hence 6 here and 12 after the next.
        random.QueueInts(50, 30);      // at sneak it stirs; a look roll at tiny misses the character
        t.Seconds(1.8);
        Assert.Equal(6, Stirs());
        Assert.False(t.Game.finish, "a look roll at tiny leaves the character unseen");
        random.QueueInts(50, 31);      // one past tiny: seen
        t.Until(() => t.Game.exclamationPoint.ActiveSelf, 8, "the capture");
        Assert.Equal(12, Stirs());
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Brawn_multiplies_the_haul_of_every_chest(float brawn)
    {
        using var t = new TestGame(prepareSave: Stats(brawn: brawn));
        t.StartRun();
        t.TakeChest();
        // The haul time is the chest's weight times brawn, so 0.5 halves the time and 2 doubles
        // it: a lower brawn is the stronger character.
        Assert.Equal(t.Game.weights[0] * brawn, t.Game.timeToLerp, 5);
    }

    [Fact]
    public void Hauling_drains_a_fortieth_of_the_bar_a_second()
    {
        // The large brawn stretches the haul, so the chest is still on its way up during the two
        // seconds measured.
        using var t = new TestGame(prepareSave: Stats(brawn: 40f));
        t.StartRun();
        t.TakeChest();
        t.Press();
        // Lets the press take effect before the fill is read; then 2 s at 0.025 a second costs
        // 0.05.
        t.Frames();
        var fill = t.Game.stamina.FillAmount;
        t.Seconds(2);
        Assert.Equal(0.05f, fill - t.Game.stamina.FillAmount, 3);
    }

    [Fact]
    public void The_difficulty_ladder_tightens_at_each_listed_score_and_nowhere_else()
    {
        using var t = new TestGame(prepareSave: Stats());
        t.StartRun();
        var seen = new List<(float delay, float wait, int pool, float drainStill, float drainHaul)>();
        for (var i = 0; i < 10; i++)
        {
            t.Trip();
            var g = t.Game;
            // Sampled after the trip, so row i holds the settings in force at score i + 1. The
            // tuple order must match the expected rows, and the floats are compared without a
            // tolerance.
            seen.Add((g.delayBeforeQuestionMark, g.timeToWaitMax, g._treasureChests.Count, g.staminaDrainStop, g.staminaDrainWeight));
        }
        var expected = new (float, float, int, float, float)[]
        {
            (1f, 5f, 1, 0.1f, 0.025f),     // 1
            (0.8f, 5f, 1, 0.1f, 0.025f),   // 2
            (0.8f, 4f, 2, 0.1f, 0.025f),   // 3
            (0.6f, 4f, 2, 0.1f, 0.025f),   // 4
            (0.6f, 3f, 2, 0.1f, 0.025f),   // 5
            (0.5f, 3f, 3, 0.1f, 0.025f),   // 6
            (0.5f, 2f, 3, 0.1f, 0.025f),   // 7
            (0.4f, 2f, 3, 0.2f, 0.05f),    // 8
            (0.4f, 2f, 4, 0.2f, 0.05f),    // 9
            (0.4f, 2f, 4, 0.2f, 0.05f),    // 10: nothing more
        };
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(30, 30, 1)]
    [InlineData(30, 31, 0)]
    public void Luck_upgrades_a_chest_when_the_roll_is_at_most_the_luck(int luck, int roll, int kind)
    {
        using var t = new TestGame(prepareSave: Stats(luck: luck));
        t.StartRun();
        t.Trip();
        t.Trip();
        t.TakeChest();
        // The press is held, not tapped, so the haul runs on until the score reaches 3.
        t.Press();
        // The third chest home widens the pool to two kinds; the next chest's rolls are queued then.
        t.Until(() => t.Game.score == 3, 10, "the third chest home");
        // The 0 picks the plainest kind from the pool and the second value is the luck roll. With
        // luck 30, a roll of 30 turns kind 0 into 1, and 31 leaves it at 0. Both must be queued
        // before the next trip begins, because its chest is drawn by then.
        t.Random.QueueInts(0, roll);
        t.Release();
        t.Until(() => !t.Game.finish, 5, "the next trip");
        Assert.Equal(kind, t.Game.random_chest);
    }

    [Fact]
    public void Consecutive_orcs_never_share_a_colour_even_when_the_same_index_is_drawn_every_time()
    {
        // Index 0 of the colour list every time: only taking the current colour out keeps the next one new.
        using var t = new TestGame(prepareSave: Stats());
        t.Random.QueueInts(0);
        t.StartRun();
        var colours = new List<Color4> { t.Game.orc_parts[0].Color };
        for (var i = 0; i < 6; i++)
        {
            t.TakeChest();
            t.Press();
            t.Until(() => t.Game.finish, 10, "the trip end");
            t.Release();
            // Queued while the trip end is still running, so the next orc's colour draw gets index
            // 0 again.
            t.Random.QueueInts(0);
            t.Until(() => !t.Game.finish, 5, "the next trip");
            colours.Add(t.Game.orc_parts[0].Color);
        }
        for (var i = 1; i < colours.Count; i++) Assert.NotEqual(colours[i - 1], colours[i]);
    }

    /// <summary>
    /// The rows take the last score of a band and the first of the next, such as 9 and 10 or 34 and
    /// 35, so a limit moved by one point fails a row.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(34, 2)]
    [InlineData(35, 3)]
    [InlineData(49, 3)]
    [InlineData(50, 4)]
    [InlineData(69, 4)]
    [InlineData(70, 5)]
    [InlineData(89, 5)]
    [InlineData(90, 6)]
    public void The_rank_badge_changes_exactly_at_each_band_start(int score, int badge) =>
        Assert.Equal(badge, GameController.RankOf(score));
}
