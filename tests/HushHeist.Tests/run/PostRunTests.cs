/*
 * Plays the way from the end of a run back to the title: the ladder with its reward cards, the
 * delivered chests, the daily chest, the coin bonus and then the draw screen or the title. A test
 * prepares a save with Player, ends a run at a chosen score with EndRunWithScore, and moves on
 * with TakeRewards, ToChests and ToBonus, which must follow in that order. Results are read both
 * from the running game and from the store, since a reward has to be in the save before the player
 * can quit. Restart continues from what was saved.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class PostRunTests
{
    /// <summary>
    /// Builds the save a test starts from. The band is the index of the ladder step still to be
    /// completed, and 7 means that the whole ladder is done. With three dailies done, a run has no
    /// daily chest and so no bonus.
    /// </summary>
    private static Action<ISaveStore> Player(int highScore = 0, int band = 0, int dailies = 0, int coins = 0, int pearls = 0) => s =>
    {
        RunDriver.FastSave(s);
        s.SetInt(SaveKeys.HighScore, highScore);
        s.SetInt(SaveKeys.MinMaxIndex, band);
        s.SetInt(SaveKeys.DailiesDone, dailies);
        // A start on another day sets the dailies count back to zero, as the midnight test shows,
        // so the count only holds together with this date.
        s.SetString(SaveKeys.LastDate, "23 Dec 2026");
        s.SetInt(SaveKeys.Coins, coins);
        s.SetInt(SaveKeys.Pearls, pearls);
    };

    /// <summary>Plays one real trip, then lets the run end as if it had delivered this many chests.</summary>
    private static void EndRunWithScore(TestGame t, int runScore, int chestKind = 0)
    {
        // The trip's own score and chests are replaced before the stamina is emptied, which is
        // what ends the run. The list gets one chest for each point, all of the same kind.
        t.StartRun();
        t.Trip();
        t.Game.score = runScore;
        t.Game.chests.Clear();
        for (var i = 0; i < runScore; i++) t.Game.chests.Add(chestKind);
        t.Game.stamina.FillAmount = 0f;
        t.Until(() => t.Game.rankHolder.ActiveSelf, 10, "the ladder");
    }

    /// <summary>Presses OK on every reward card until the rank screen's exit appears; returns how many.</summary>
    private static int TakeRewards(TestGame t)
    {
        var taken = 0;
        while (true)
        {
            t.Until(() => t.Game.okButton.Button!.Clickable || t.Game.exitRank.Button!.Clickable, 20, "a reward or the exit");
            // The exit only takes a press once no card is left, so a run that grants nothing
            // returns 0 here on the first pass.
            if (t.Game.exitRank.Button!.Clickable) return taken;
            t.Click(t.Game.okButton);
            taken++;
        }
    }

    /// <summary>
    /// Takes any cards still open first, so a test may call it with or without having called
    /// TakeRewards; in the second case the count is lost.
    /// </summary>
    private static void ToChests(TestGame t)
    {
        TakeRewards(t);
        t.Click(t.Game.exitRank);
        t.Until(() => t.Game.open_button.Button!.Clickable, 5, "the open button");
    }

    [Fact]
    public void A_new_players_first_scoring_run_pays_band_zero_then_chests_daily_chest_and_bonus()
    {
        using var t = new TestGame(prepareSave: Player());
        EndRunWithScore(t, 2);
        t.Until(() => t.Game.okButton.ActiveSelf, 5);
        Assert.False(t.TryClick(t.Game.okButton)); // not before it has popped in
        Assert.Equal(2, TakeRewards(t));
        // Band 0 pays two cards, five coins and one ticket, and both are in the save before the
        // ladder is left.
        Assert.Equal((5, 1), (t.Store.GetInt(SaveKeys.Coins), t.Store.GetInt(SaveKeys.Tickets)));
        Assert.True(t.Game.ticketBubble.ActiveSelf);
        Assert.Equal(1, t.Store.GetInt(SaveKeys.MinMaxIndex));
        Assert.Equal(2, t.Store.GetInt(SaveKeys.HighScore));
        Assert.True(t.Game.rank.ActiveSelf);
        // The rank picture is numbered one below the saved band: band 1 shows rank_0, and band 2
        // shows rank_1.
        Assert.Equal("ui/rank_0", t.Game.rank_img.Sprite);
        Assert.True(t.Game.newRank.ActiveSelf);

        t.Click(t.Game.exitRank);
        t.Until(() => t.Game.openAllButton.Button!.Clickable, 5);
        t.Click(t.Game.open_button);
        t.Until(() => t.Game.open_button.Button!.Clickable, 10, "the second chest");
        t.Click(t.Game.open_button);
        t.Until(() => t.Game.DailyRects[3].Button!.Clickable, 10, "the daily chest");
        var coinsBeforeDaily = t.Game.coins;
        t.Click(t.Game.DailyRects[3]);
        Assert.Equal(1, t.Store.GetInt(SaveKeys.DailiesDone));
        // The daily chest's hundred coins are read from the store straight after the press,
        // without waiting for anything to land.
        Assert.Equal(coinsBeforeDaily + 100, t.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(10, t.Store.GetInt(SaveKeys.Pearls));
        t.Until(() => t.Game.rewardAdButton.Button!.Clickable, 10, "the bonus");
        // The text shows what the player would own after taking the bonus, not the bonus alone.
        Assert.Equal(t.Game.coins + t.Game.coinsEarned, int.Parse(t.Game.coins_earned_plus_txt.Text));
        var earned = t.Game.coinsEarned;
        var before = t.Game.coins;
        // Two plain chests hold at least two coins each and the daily chest a hundred, which makes
        // 104.
        Assert.True(earned >= 104);
        t.Click(t.Game.rewardAdButton);
        // With a hundred coins or more a draw is on offer: the run ends on the draw screen.
        t.ToPostRunEnd();
        Assert.Equal(t.Game.DrawOnOffer, t.Game.gacha_button.ActiveSelf);
        // The earned coins are already in the total here, so the bonus adds the same amount a
        // second time.
        Assert.Equal(before + earned, t.Game.coins);
        Assert.Equal(t.Game.coins, t.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(t.Game.pearls, t.Store.GetInt(SaveKeys.Pearls));
    }

    [Fact]
    public void A_run_that_does_not_beat_the_high_score_grants_nothing()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 15, band: 2, dailies: 3));
        EndRunWithScore(t, 12);
        Assert.Equal(0, TakeRewards(t));
        Assert.Equal(2, t.Store.GetInt(SaveKeys.MinMaxIndex));
        Assert.Equal(15, t.Store.GetInt(SaveKeys.HighScore));
        // The bar follows the high score and not this run: band 2 goes from 10 to 20, so 15 fills
        // half of it, where the run's 12 would give 0.2.
        Assert.Equal(0.5f, t.Game.fill.FillAmount, 3);
        Assert.Equal("ui/rank_1", t.Game.rank_img.Sprite);
        Assert.True(t.Game.normalRank.ActiveSelf);
    }

    /// <summary>
    /// Starts one point below the bound and ends right on it. The bound belongs to both bands: it
    /// completes the lower one, and as the lower end of the next it leaves that bar empty. At 10,
    /// for example, band 1 pays out and band 2 stands at zero.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(20, 2)]
    [InlineData(35, 3)]
    [InlineData(50, 4)]
    [InlineData(70, 5)]
    public void Ending_exactly_on_a_bound_completes_the_lower_band_and_the_next_fills_to_zero_with_one_tick(int bound, int band)
    {
        using var t = new TestGame(prepareSave: Player(highScore: bound - 1, band: band, dailies: 3));
        EndRunWithScore(t, bound);
        var rewards = TakeRewards(t);
        Assert.Equal(t.Game.itemArray[band].Length, rewards);
        Assert.Equal(band + 1, t.Store.GetInt(SaveKeys.MinMaxIndex));
        Assert.Equal(0f, t.Game.fill.FillAmount);
        // The last Close sound from the victory source marks the last OK press, so only the
        // filling of the next band is counted after it.
        var lastOk = t.PlaysOf(Clip.Close).Last(p => p.Source == "victory").Time;
        Assert.Single(t.PlaysOf(Clip.Pour), p => p.Time > lastOk);
    }

    /// <summary>
    /// From 45 to 90 the run passes the bounds 50, 70 and 90, so bands 4, 5 and 6 all pay in one
    /// visit and the index ends at 7, one past the last band.
    /// </summary>
    [Fact]
    public void A_long_run_collects_several_bands_and_a_run_to_90_completes_the_ladder_for_good()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 45, band: 4, dailies: 3));
        EndRunWithScore(t, 90);
        var rewards = TakeRewards(t);
        Assert.Equal(t.Game.itemArray[4].Length + t.Game.itemArray[5].Length + t.Game.itemArray[6].Length, rewards);
        Assert.Equal(7, t.Store.GetInt(SaveKeys.MinMaxIndex));
        Assert.Equal((1, 1), (t.Store.GetInt("Hats14"), t.Store.GetInt("Hats15")));
        Assert.True(t.Game.maxRank.ActiveSelf);
        Assert.True(t.Game._sparkle.ActiveSelf);
        t.Click(t.Game.exitRank);
        t.Until(() => t.Game.open_button.ActiveSelf, 5);
        Assert.False(t.Game._sparkle.ActiveSelf);

        using var later = t.Restart();
        EndRunWithScore(later, 95);
        Assert.Equal(0, TakeRewards(later));
        // With no band left to show, the ladder stays on the last one, from 70 to 90, with a full
        // bar even at 95.
        Assert.Equal(("70", "90"), (later.Game.minScore.Text, later.Game.maxScore.Text));
        Assert.Equal(1f, later.Game.fill.FillAmount);
        Assert.True(later.Game.treasure_R_open.ActiveSelf);
    }

    /// <summary>
    /// The run's 3 beats the saved high score of 0, yet nothing is paid: the saved band decides
    /// what is still owed, not the high score.
    /// </summary>
    [Fact]
    public void An_old_save_with_a_complete_ladder_and_no_high_score_shows_the_complete_ladder_and_grants_nothing()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 0, band: 7, dailies: 3));
        EndRunWithScore(t, 3);
        Assert.Equal(0, TakeRewards(t));
        Assert.Equal(0, t.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(1f, t.Game.fill.FillAmount);
    }

    [Fact]
    public void The_three_crowns_unlock_hats_thirteen_to_fifteen()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 15, band: 2, dailies: 3));
        EndRunWithScore(t, 90);
        TakeRewards(t);
        foreach (var key in new[] { "Hats13", "Hats14", "Hats15" }) Assert.Equal(1, t.Store.GetInt(key));
        // The unlocked list is the running game's own state, which has to agree with the store
        // without a restart.
        Assert.True(t.Game.accessoriesUnlockedList[0][13] && t.Game.accessoriesUnlockedList[0][15]);
    }

    /// <summary>
    /// Band 1 has two cards, ten coins and a ticket, and the game is closed between them. The
    /// second run of 12 must go on at the second card, so the coins stay at 110 and the band is
    /// only completed then.
    /// </summary>
    [Fact]
    public void Quitting_mid_band_keeps_what_was_granted_and_never_grants_it_again()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 5, band: 1, dailies: 3, coins: 100));
        EndRunWithScore(t, 12);
        t.Until(() => t.Game.okButton.Button!.Clickable, 10);
        t.Click(t.Game.okButton); // 10 coins of band 1
        Assert.Equal(110, t.Store.GetInt(SaveKeys.Coins));
        using var again = t.Restart();
        again.Frames(20);
        Assert.Equal(110, again.Game.coins);
        EndRunWithScore(again, 12);
        again.Until(() => again.Game.okButton.Button!.Clickable, 10);
        Assert.Equal(2, again.Game.itemArray[1][again.Game.currentIndexOfIndex]._item); // the ticket, not the coins again
        again.Click(again.Game.okButton);
        Assert.Equal(110, again.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(1, again.Store.GetInt(SaveKeys.Tickets));
        Assert.Equal(2, again.Store.GetInt(SaveKeys.MinMaxIndex));
    }

    /// <summary>
    /// The band ends at 70, so neither score brings a reward card, and with the dailies done only
    /// the chests are left.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void One_chest_shows_only_the_open_button_and_more_show_open_all(int chests, bool openAll)
    {
        using var t = new TestGame(prepareSave: Player(highScore: 50, band: 5, dailies: 3));
        EndRunWithScore(t, chests);
        ToChests(t);
        Assert.Equal(openAll, t.Game.openAllButton.ActiveSelf);
    }

    [Fact]
    public void Open_all_opens_every_chest_in_delivery_order_and_leaves_once()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 50, band: 5, dailies: 3));
        EndRunWithScore(t, 4);
        // Four different kinds in mixed order make the order visible; with equal kinds the loop
        // below could not tell one chest from the next.
        t.Game.chests.Clear();
        t.Game.chests.AddRange(new[] { 2, 0, 3, 1 });
        ToChests(t);
        var shown = new List<int>();
        var titleEntrances = 0;
        var wasTitle = false;
        t.Click(t.Game.openAllButton);
        // Runs the full fifteen seconds and does not stop at the title, so that a second entrance
        // would be counted. An entrance is a frame with the title showing after one without it.
        for (var frame = 0; frame < 60 * 15; frame++)
        {
            for (var k = 0; k < 4; k++)
                if (t.Game.largeTreasureChests[k].ActiveSelf && (shown.Count == 0 || shown[^1] != k)) shown.Add(k);
            if (t.Game.title_screen.ActiveSelf && !wasTitle) titleEntrances++;
            wasTitle = t.Game.title_screen.ActiveSelf;
            t.Frames();
        }
        Assert.Equal(new[] { 2, 0, 3, 1 }, shown);
        Assert.Empty(t.Game.chests);
        Assert.Equal(0, t.Game.score);
        Assert.Equal(1, titleEntrances);
        Assert.True(t.Game.titleScreen);
    }

    /// <summary>
    /// A better chest pays as many pearls as its kind number, or none. A chance of one in four
    /// gives about 100 hits in 400 chests, and the range from 60 to 140 leaves room for chance.
    /// </summary>
    [Fact]
    public void Plain_chests_never_pay_pearls_and_the_better_kinds_sometimes_do()
    {
        using var t = new TestGame(random: new ScriptedRandom(3));
        var pearlsByKind = new int[4];
        for (var k = 0; k < 4; k++)
        for (var i = 0; i < 400; i++)
        {
            var (c, p) = t.Game.ChestContents(k);
            Assert.InRange(c, new[] { 2, 3, 5, 10 }[k], new[] { 3, 5, 7, 14 }[k]);
            Assert.True(p == 0 || p == k);
            if (p > 0) pearlsByKind[k]++;
        }
        Assert.Equal(0, pearlsByKind[0]);
        Assert.All(pearlsByKind.Skip(1), n => Assert.InRange(n, 60, 140));
    }

    /// <summary>
    /// The pearl roll is drawn before the coins, so the one queued number decides it. 25 is the
    /// highest roll that pays and 26 the lowest that does not. Kind 0 gets nothing even on a 1, as
    /// the amount is the kind number.
    /// </summary>
    [Theory]
    [InlineData(1, 25, 1)]
    [InlineData(1, 26, 0)]
    [InlineData(2, 25, 2)]
    [InlineData(2, 26, 0)]
    [InlineData(3, 25, 3)]
    [InlineData(3, 26, 0)]
    [InlineData(0, 1, 0)]
    public void A_better_chest_pays_its_pearls_on_a_roll_of_twenty_five_or_less(int kind, int roll, int pearls)
    {
        using var t = new TestGame();
        t.Random.QueueInts(roll);
        Assert.Equal(pearls, t.Game.ChestContents(kind).pearls);
    }

    [Fact]
    public void Open_all_lets_the_last_pearl_ring_out_at_its_own_pitch()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 90, band: 7, dailies: 3));
        EndRunWithScore(t, 2, chestKind: 3);
        ToChests(t);
        // Both chests hold pearls: the pearl roll, then the coins, for each.
        t.Random.QueueInts(1, 10, 1, 10);
        // The queued rolls give each chest three pearls, as 1 is within 25, and ten coins.
        t.Click(t.Game.openAllButton);
        var source = t.Game.audioSource;
        var heard = 0;
        for (var frame = 0; frame < 60 * 10 && !t.Game.titleScreen; frame++)
        {
            t.Frames();
            var last = t.Audio.Plays.LastOrDefault(p => p.Source == "effects");
            // A chime still ringing keeps the pitch it started with: a jump would bend its tail.
            if (source.IsPlaying && last.Clip == Clip.Coin)
            {
                heard++;
                Assert.Equal(last.Pitch, source.Pitch);
            }
        }
        // Without a chime heard while playing, the loop would have compared nothing and the test
        // would pass empty.
        Assert.True(heard > 0);
        // Once the chimes are over the shared source is back at normal pitch, so later effects are
        // not bent.
        Assert.Equal(1f, source.Pitch);
    }

    [Fact]
    public void A_chests_pearls_are_saved_with_its_coins()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 90, band: 7, dailies: 3, pearls: 7));
        EndRunWithScore(t, 1, chestKind: 3);
        ToChests(t);
        t.Random.QueueInts(25, 10); // the pearl roll, then the coins
        t.Click(t.Game.open_button);
        t.ToTitle();
        // No queued number is left, so the chest has drawn both rolls and the amounts below come
        // from them.
        Assert.Equal(0, t.Random.PendingInts);
        Assert.Equal((10, 7 + 3), (t.Game.coins, t.Game.pearls));
        Assert.Equal((10, 7 + 3), (t.Store.GetInt(SaveKeys.Coins), t.Store.GetInt(SaveKeys.Pearls)));
    }

    /// <summary>
    /// Starting one point below the bound, the run completes just this band. The store is read
    /// before any chest is opened, so the pearls can only come from the cards.
    /// </summary>
    [Theory]
    [InlineData(5, 70, 10)]
    [InlineData(6, 90, 20)]
    public void The_pearls_of_bands_five_and_six_are_saved_as_they_are_given(int band, int bound, int pearls)
    {
        using var t = new TestGame(prepareSave: Player(highScore: bound - 1, band: band, dailies: 3, pearls: 4));
        EndRunWithScore(t, bound);
        TakeRewards(t);
        Assert.Equal(4 + pearls, t.Store.GetInt(SaveKeys.Pearls));
    }

    /// <summary>Opens the one delivered chest (its rolls queued first) and the daily chest; waits for the bonus panel.</summary>
    private static void ToBonus(TestGame t, params int[] chestRolls)
    {
        // Needs a save with a daily chest left and a run with a single chest, since after one
        // opening it waits for the daily chest. The rolls are queued only now, right before the
        // opening that draws them. With none given, the chest's contents are left to chance.
        ToChests(t);
        t.Random.QueueInts(chestRolls);
        t.Click(t.Game.open_button);
        t.Until(() => t.Game.DailyRects[3].Button!.Clickable, 10, "the daily chest");
        t.Click(t.Game.DailyRects[3]);
        t.Until(() => t.Game.rewardAdButton.Button!.Clickable && t.Game.returnButton.Button!.Clickable, 10, "the bonus");
    }

    [Fact]
    public void A_bonus_of_whole_tens_is_saved_as_its_big_coins_land()
    {
        // A best chest of exactly ten coins and no pearls, then the daily chest's hundred: eleven big coins, no small ones.
        using var t = new TestGame(prepareSave: Player(highScore: 90, band: 7, coins: 5));
        EndRunWithScore(t, 1, chestKind: 3);
        ToBonus(t, 26, 10);
        Assert.Equal(110, t.Game.coinsEarned);
        t.Click(t.Game.rewardAdButton);
        t.ToPostRunEnd();
        // 26 misses the pearls and 10 sets the coins, so 110 are earned. They count once as
        // winnings and once as bonus: 5 + 110 + 110 = 225. With no small coin to land, the save
        // has to be complete with the big ones.
        Assert.Equal(5 + 2 * 110, t.Game.coins);
        Assert.Equal(5 + 2 * 110, t.Store.GetInt(SaveKeys.Coins));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_every_character_owned_the_bonus_ends_on_the_title_and_the_draw_screen_stays_shut(bool takeBonus)
    {
        // Player fills in the run's values first; then both the owned list and the count of
        // collected characters are set, so that the two agree.
        using var t = new TestGame(prepareSave: s =>
        {
            Player(highScore: 90, band: 7)(s);
            var all = Enumerable.Repeat(true, Catalogue.CharacterCount).ToArray();
            new SavedValues(s, new RecordingDevLog()).SetBoolArray(SaveKeys.Characters, all);
            s.SetInt(SaveKeys.CharactersCollected, all.Length);
        });
        EndRunWithScore(t, 1);
        ToBonus(t);
        t.Click(takeBonus ? t.Game.rewardAdButton : t.Game.returnButton);
        t.ToTitle();
        // Shows that the coins would be enough for a draw, so it is the full collection that keeps
        // the draw screen shut.
        Assert.True(t.Game.coins >= GameController.DrawPrice);
        // Waits on after the title has come, to catch a draw screen that opens late.
        t.Seconds(1.5);
        Assert.True(t.Game.titleScreen);
        Assert.True(t.Game.title_screen.ActiveSelf);
        Assert.False(t.Game.drawOrc.Root.ActiveSelf);
        Assert.False(t.Game.back_button.ActiveSelf);
        Assert.True(t.Game.playButton.Button!.Clickable);
    }

    /// <summary>
    /// 500 coins put a draw on offer and the dailies are done, so the single chest leads straight
    /// to the draw screen. Its back arrow depends on where the player came from: the title after a
    /// run, the roster after a visit from there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_draw_screens_back_arrow_after_a_run_leads_to_the_title_even_after_a_draw(bool drawFirst)
    {
        using var t = new TestGame(prepareSave: Player(highScore: 90, band: 7, dailies: 3, coins: 500));
        EndRunWithScore(t, 1);
        ToChests(t);
        t.Click(t.Game.open_button);
        t.Until(() => t.Game.back_button.Button!.Clickable, 20, "the draw screen");
        if (drawFirst)
        {
            t.Click(t.Game.gacha_button);
            t.Until(() => t.Game.returnToGacha.Button!.Clickable, 20, "the reveal's continue");
            t.Click(t.Game.returnToGacha);
            t.Until(() => t.Game.back_button.Button!.Clickable, 10, "the orc's return");
        }
        t.Click(t.Game.back_button);
        t.ToTitle();
        Assert.Equal(ScreenId.Title, t.Game.OpenScreen);
        Assert.False(t.Game.RT[(int)Names.char_select].ActiveSelf, "the roster never opened on the way");
        Assert.Empty(t.Game.SeamFaults());
        // The next visit to the draw screen from the roster goes back to the roster again.
        t.Click(t.Game.charactersButton);
        t.Until(() => t.Game.x_charSelect.Button!.Clickable, 5, "the roster");
        var holder = t.Game.charSelectButtonHolder;
        // The last child of the holder is the button that leads from the roster to the draw
        // screen.
        t.Click(holder.GetChild(holder.ChildCount - 1));
        t.Until(() => t.Game.back_button.Button!.Clickable, 5, "the draw screen");
        t.Click(t.Game.back_button);
        t.Until(() => t.Game.x_charSelect.Button!.Clickable, 5, "the roster again");
        Assert.Equal(ScreenId.Roster, t.Game.OpenScreen);
    }

    [Fact]
    public void Three_scoring_runs_in_a_day_pay_the_daily_chests_and_the_fourth_has_none()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 90, band: 7));
        for (var run = 1; run <= 4; run++)
        {
            EndRunWithScore(t, 1);
            ToChests(t);
            t.Click(t.Game.open_button);
            // Also accepts the title and the draw screen, so the fourth run, which has no daily
            // chest, ends the wait as well.
            t.Until(() => t.Game.titleScreen || t.Game.back_button.Button!.Clickable || t.Game.DailyRects[3].Button!.Clickable, 10);
            if (run == 4)
            {
                // No fourth daily chest: the run goes straight on (to the draw, with the dailies' coins).
                Assert.False(t.Game.DailyRects[3].ActiveSelf);
                break;
            }
            t.Click(t.Game.DailyRects[3]);
            t.Until(() => t.Game.returnButton.Button!.Clickable, 10, "the bonus's return button");
            t.Click(t.Game.returnButton);
            t.PostRunToTitle();
        }
        Assert.Equal(3, t.Store.GetInt(SaveKeys.DailiesDone));
        // The three daily chests pay 10, 15 and 25 pearls, and the plain chests add none.
        Assert.Equal(10 + 15 + 25, t.Game.pearls);
    }

    [Fact]
    public void Keeping_the_game_open_past_midnight_keeps_the_days_count()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 90, band: 7, dailies: 3));
        // Lets the game start on the old day, so that the count is read before the date moves on.
        t.Frames(10);
        t.Date.Day = t.Date.Day.AddDays(1);
        EndRunWithScore(t, 1);
        ToChests(t);
        t.Click(t.Game.open_button);
        t.Until(() => t.Game.titleScreen || t.Game.DailyRects[3].ActiveSelf, 10);
        Assert.True(t.Game.titleScreen); // no daily chest until the next start
        using var later = t.Restart();
        later.Frames(10);
        Assert.Equal(0, later.Game.dailiesDone);
    }

    /// <summary>
    /// Quits twice in the middle of a payout, first after a delivered chest and then after the
    /// daily one. Each amount must be in the save while its coins still fly, and loading must not
    /// add it again.
    /// </summary>
    [Fact]
    public void Quitting_while_rewards_fly_keeps_them_and_never_pays_them_twice()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 90, band: 7, coins: 7));
        EndRunWithScore(t, 1, chestKind: 3);
        ToChests(t);
        t.Click(t.Game.open_button);
        t.Frames(20); // the chest's coins are on their way
        var afterChest = t.Store.GetInt(SaveKeys.Coins);
        Assert.True(afterChest > 7);
        using var again = t.Restart();
        again.Frames(20);
        Assert.Equal(afterChest, again.Game.coins);

        EndRunWithScore(again, 1);
        ToChests(again);
        again.Click(again.Game.open_button);
        again.Until(() => again.Game.DailyRects[3].Button!.Clickable, 10);
        var beforeDaily = (again.Store.GetInt(SaveKeys.Coins), again.Store.GetInt(SaveKeys.Pearls));
        again.Click(again.Game.DailyRects[3]);
        again.Frames(3);
        using var third = again.Restart();
        third.Frames(20);
        // The first game was closed before its daily chest was opened, so this is the day's first
        // one, with a hundred coins and ten pearls.
        Assert.Equal((beforeDaily.Item1 + 100, beforeDaily.Item2 + 10), (third.Game.coins, third.Game.pearls));
        Assert.Equal(1, third.Game.dailiesDone);
    }

    [Fact]
    public void The_bonus_splits_into_big_coins_of_ten_and_small_coins_of_one()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 90, band: 7));
        EndRunWithScore(t, 1);
        ToChests(t);
        t.Click(t.Game.open_button);
        t.Until(() => t.Game.DailyRects[3].Button!.Clickable, 10);
        t.Click(t.Game.DailyRects[3]);
        t.Until(() => t.Game.rewardAdButton.Button!.Clickable, 10);
        var earned = t.Game.coinsEarned;
        var canvas = t.Game.RT[(int)Names.canvas];
        // Flying coins are children of the canvas that carry their template's name; the template
        // itself is left out of the count.
        int Copies(Element template) => canvas.Children.Count(c => c.Name == template.Name && c != template);
        t.Click(t.Game.rewardAdButton);
        // Counted right after the press, before any coin lands. Earning 102, for example, gives
        // ten big coins and two small ones.
        Assert.Equal(earned / 10, Copies(t.Game.megaCoin));
        Assert.Equal(earned % 10, Copies(t.Game.coin));
        t.ToPostRunEnd();
        Assert.Equal(0, Copies(t.Game.megaCoin) + Copies(t.Game.coin));
    }

    /// <summary>
    /// Tries both limits: 100 coins are enough and 99 are not, and with 30 characters found no one
    /// is left, however many coins there are.
    /// </summary>
    [Fact]
    public void A_draw_is_on_offer_with_a_hundred_coins_and_someone_left_to_find()
    {
        using var t = new TestGame();
        t.Frames(20);
        var g = t.Game;
        (g.coins, g.charactersCollected) = (100, 29);
        Assert.True(g.DrawOnOffer);
        (g.coins, g.charactersCollected) = (99, 1);
        Assert.False(g.DrawOnOffer);
        (g.coins, g.charactersCollected) = (130, 30);
        Assert.False(g.DrawOnOffer);
    }

    /// <summary>A one-shot button is spent by its press: the next frame and a few frames later it takes none.</summary>
    internal static void AssertSecondPressRefused(TestGame t, Element button)
    {
        // The first check catches a press in the same moment, the second one a button that wakes
        // up again shortly after. Three frames are short enough that a button due to return, like
        // the open button for the next chest, is not back yet.
        Assert.False(t.TryClick(button), $"'{button.Name}' took a second press at once");
        t.Frames(3);
        Assert.False(t.TryClick(button), $"'{button.Name}' took a second press a few frames later");
    }

    /// <summary>
    /// Three chests are needed: one is opened singly and leaves two for open all. The two buttons
    /// of a pair are spent together, so pressing one must also shut the other.
    /// </summary>
    [Fact]
    public void Every_one_shot_button_of_the_post_run_takes_one_press()
    {
        using var t = new TestGame(prepareSave: Player());
        EndRunWithScore(t, 3);
        t.Until(() => t.Game.okButton.Button!.Clickable, 10, "the first reward");
        t.Click(t.Game.okButton);
        AssertSecondPressRefused(t, t.Game.okButton);
        TakeRewards(t);
        // The first card's coins were paid once, in spite of the further presses on its button.
        Assert.Equal(5, t.Store.GetInt(SaveKeys.Coins));
        t.Click(t.Game.exitRank);
        AssertSecondPressRefused(t, t.Game.exitRank);
        t.Until(() => t.Game.open_button.Button!.Clickable, 5, "the open button");
        t.Click(t.Game.open_button);
        AssertSecondPressRefused(t, t.Game.open_button);
        AssertSecondPressRefused(t, t.Game.openAllButton);
        t.Until(() => t.Game.openAllButton.Button!.Clickable, 10, "the second chest");
        t.Click(t.Game.openAllButton);
        AssertSecondPressRefused(t, t.Game.openAllButton);
        AssertSecondPressRefused(t, t.Game.open_button);
        t.Until(() => t.Game.DailyRects[3].Button!.Clickable, 10, "the daily chest");
        t.Click(t.Game.DailyRects[3]);
        AssertSecondPressRefused(t, t.Game.DailyRects[3]);
        Assert.Equal(1, t.Store.GetInt(SaveKeys.DailiesDone));
        t.Until(() => t.Game.rewardAdButton.Button!.Clickable, 10, "the bonus");
        var earned = t.Game.coinsEarned;
        var before = t.Game.coins;
        t.Click(t.Game.rewardAdButton);
        AssertSecondPressRefused(t, t.Game.rewardAdButton);
        AssertSecondPressRefused(t, t.Game.returnButton);
        t.ToPostRunEnd();
        Assert.Equal(before + earned, t.Store.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void A_scoring_run_asks_for_the_post_run_pictures_before_the_ladder_opens()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 50, band: 5));
        t.StartRun();
        t.Trip();
        // During the trip nothing has been asked for yet, so the request seen below comes from the
        // run's end.
        Assert.DoesNotContain(t.Game.rankHolder.Name, t.App.PreparedScreens);
        t.Game.stamina.FillAmount = 0f;
        t.Until(() => t.App.PreparedScreens.Contains(t.Game.rankHolder.Name), 2, "the capture");
        // The wait stops as soon as the request is seen, and at that point the ladder must still
        // be hidden.
        Assert.False(t.Game.rankHolder.ActiveSelf);
        Assert.Contains(t.Game.rankHolder.Name, t.App.PreparedScreens);
        Assert.Contains(t.Game.ad_holder.Name, t.App.PreparedScreens);
    }

    [Fact]
    public void No_thanks_takes_one_press()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 50, band: 5));
        EndRunWithScore(t, 1);
        ToChests(t);
        t.Click(t.Game.open_button);
        t.Until(() => t.Game.DailyRects[3].Button!.Clickable, 10, "the daily chest");
        t.Click(t.Game.DailyRects[3]);
        t.Until(() => t.Game.returnButton.Button!.Clickable, 10, "no thanks");
        var coins = t.Store.GetInt(SaveKeys.Coins);
        t.Click(t.Game.returnButton);
        AssertSecondPressRefused(t, t.Game.returnButton);
        AssertSecondPressRefused(t, t.Game.rewardAdButton);
        t.ToPostRunEnd();
        // The winnings were saved before the choice, so turning the bonus down leaves the store as
        // it was.
        Assert.Equal(coins, t.Store.GetInt(SaveKeys.Coins));
    }

    /// <summary>
    /// A run that starts with one chest hides open all, but once shown it comes back for the last
    /// chest too, and must then open just that one.
    /// </summary>
    [Fact]
    public void After_the_first_chest_both_buttons_come_back_even_with_one_chest_left()
    {
        using var t = new TestGame(prepareSave: Player(highScore: 50, band: 5, dailies: 3));
        EndRunWithScore(t, 2);
        ToChests(t);
        t.Click(t.Game.open_button);
        t.Until(() => t.Game.open_button.Button!.Clickable, 10, "the second chest");
        Assert.Single(t.Game.chests);
        Assert.True(t.Game.openAllButton.Button!.Clickable);
        t.Click(t.Game.openAllButton);
        t.ToTitle();
        Assert.Empty(t.Game.chests);
    }

    [Fact]
    public void A_first_run_quit_before_its_high_score_was_saved_does_not_make_later_runs_pay_a_band()
    {
        // Band 0 was paid and saved, then the game was closed before the high score was.
        using var t = new TestGame(prepareSave: Player(highScore: 0, band: 1));
        // Band 1 ends at 10, so a run of 5 completes nothing. The high score of 0 must not be
        // taken for a new player's, which would pay band 0 a second time.
        EndRunWithScore(t, 5);
        Assert.Equal(0, TakeRewards(t));
        Assert.Equal(1, t.Store.GetInt(SaveKeys.MinMaxIndex));
        Assert.Equal(0, t.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(5, t.Store.GetInt(SaveKeys.HighScore));
    }
}
