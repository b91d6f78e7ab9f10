/*
 * Tests the character roster and the draw screen by playing them: rarity odds, draws with refunds,
 * unseen marks, pearl unlocks, previews and picks. Player builds the save, OpenRoster, OpenDraw
 * and OpenCategory walk to a screen and wait until it takes presses, and SavedOwners reads back
 * who is owned. Draws are made predictable by queueing two numbers in a ScriptedRandom, the roll
 * and then the place in its rarity table. Many checks read both the live game and the store, since
 * a draw must be saved at the press and not when its animation ends.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class CharacterTests
{
    /// <summary>
    /// Character 0 is owned in every save made here, and the collected count is taken from the
    /// flags, so it cannot disagree with them. Player(owned: 19) gives flags 0 and 19 and a count
    /// of 2. The numbers in owned must be below Catalogue.CharacterCount, or the array index
    /// throws.
    /// </summary>
    private static Action<ISaveStore> Player(int coins = 0, int pearls = 0, int current = 0, params int[] owned) => s =>
    {
        StartupTests.Returning(s);
        s.SetInt(SaveKeys.Coins, coins);
        s.SetInt(SaveKeys.Pearls, pearls);
        s.SetInt(SaveKeys.CurrentCharacter, current);
        var flags = new bool[Catalogue.CharacterCount];
        flags[0] = true;
        foreach (var n in owned) flags[n] = true;
        new SavedValues(s, new RecordingDevLog()).SetBoolArray(SaveKeys.Characters, flags);
        s.SetInt(SaveKeys.CharactersCollected, flags.Count(f => f));
    };

    internal static void OpenRoster(TestGame t)
    {
        t.ToTitle();
        t.Click(t.Game.charactersButton);
        t.Until(() => t.Game.x_charSelect.Button!.Clickable, 5, "the roster");
    }

    private static void OpenDraw(TestGame t)
    {
        OpenRoster(t);
        var holder = t.Game.charSelectButtonHolder;
        // The draw button is found by position as the last child of the holder; the category
        // buttons come first, at the indexes OpenCategory uses. A button added after it would
        // break this helper.
        t.Click(holder.GetChild(holder.ChildCount - 1));
        t.Until(() => t.Game.back_button.Button!.Clickable, 5, "the draw screen");
    }

    internal static void OpenCategory(TestGame t, int k)
    {
        t.Click(t.Game.charSelectButtonHolder.GetChild(k));
        t.Until(() => t.Game.charSelectReturnButton.Button!.Clickable, 5, "the panel");
    }

    /// <summary>
    /// Goes through prefs and not the live char_locks, so it tells what was saved. It asks for the
    /// full character count, with false as the default.
    /// </summary>
    private static bool[] SavedOwners(TestGame t) =>
        t.Game.prefs.GetBoolArray(SaveKeys.Characters, false, Catalogue.CharacterCount);

    /// <summary>
    /// The rows are the two edges of each band: 1 to 30, 31 to 55, 56 to 75, 76 to 90, 91 to 98,
    /// and 99 to 100.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(30, 0)]
    [InlineData(31, 1)]
    [InlineData(55, 1)]
    [InlineData(56, 2)]
    [InlineData(75, 2)]
    [InlineData(76, 3)]
    [InlineData(90, 3)]
    [InlineData(91, 4)]
    [InlineData(98, 4)]
    [InlineData(99, 5)]
    [InlineData(100, 5)]
    public void Each_roll_falls_in_its_rarity_table(int roll, int table) => Assert.Equal(table, GameController.RarityOfRoll(roll));

    [Fact]
    public void The_hundred_rolls_split_over_the_tables_exactly_as_the_odds_panel_says()
    {
        var counts = new int[6];
        // Runs through all the possible rolls instead of sampling, so the counts are exact: 30,
        // 25, 20, 15, 8 and 2.
        for (var roll = 1; roll <= 100; roll++) counts[GameController.RarityOfRoll(roll)]++;
        Assert.Equal(GameController.RarityWeights, counts);
        // A character's chance is its table's weight shared among the members: 30 over 4 is 7.5,
        // and 2 over 5 is 0.4.
        Assert.Equal(7.5f, GameController.CharacterPercent(0), 3);
        Assert.Equal(0.4f, GameController.CharacterPercent(5), 3);
    }

    [Fact]
    public void Character_zero_is_in_no_table_and_every_other_character_in_exactly_one()
    {
        // Flattened and sorted, the tables must read 1 to 29 without a gap; a missing character, a
        // repeated one or a 0 would break the sequence.
        var all = GameController.RarityTables.SelectMany(x => x).OrderBy(x => x).ToArray();
        Assert.Equal(Enumerable.Range(1, 29), all);
        Assert.Equal(100, GameController.RarityWeights.Sum());
    }

    [Fact]
    public void A_new_character_costs_a_hundred_and_joins_the_roster_even_when_the_reveal_is_cut_short()
    {
        var random = new ScriptedRandom();
        using var t = new TestGame(random: random, prepareSave: Player(coins: 250));
        OpenDraw(t);
        // Roll 31 is the first of the second band, and index 3 in that table is character 20. They
        // are queued once the draw screen is open, right before the press that uses them.
        random.QueueInts(31, 3); // two stars, its fourth member: otter
        t.Click(t.Game.gacha_button);
        PostRunTests.AssertSecondPressRefused(t, t.Game.gacha_button);
        Assert.False(t.Game.back_button.Button!.Clickable, "the back button is spent once a draw begins");
        // Price, ownership and count are checked right after the press, with the reveal still
        // running: 250 less 100 leaves 150, and the count goes from 1 to 2.
        Assert.Equal(150, t.Store.GetInt(SaveKeys.Coins));
        Assert.True(SavedOwners(t)[20]);
        Assert.Equal(2, t.Store.GetInt(SaveKeys.CharactersCollected));
        // Quitting now keeps what was drawn.
        using var again = t.Restart();
        again.Frames(20);
        Assert.True(again.Game.char_locks[20]);
        Assert.Equal(150, again.Game.coins);
    }

    [Fact]
    public void A_character_drawn_and_left_mid_reveal_is_marked_unseen_on_its_slot_category_and_the_title_until_previewed()
    {
        var random = new ScriptedRandom();
        using var t = new TestGame(random: random, prepareSave: Player(coins: 250));
        OpenDraw(t);
        random.QueueInts(31, 3); // two stars, its fourth member: otter, in the small animals
        t.Click(t.Game.gacha_button);
        Assert.True(t.Game.prefs.GetBoolArray(SaveKeys.CharactersUnseen, false, Catalogue.CharacterCount)[20]);
        // Quit mid-reveal and come back: the dots say where the new character is.
        using var again = t.Restart();
        again.ToTitle();
        var g = again.Game;
        Assert.True(g.charactersUnseenDot.ActiveInHierarchy);
        again.Click(g.charactersButton);
        again.Until(() => g.x_charSelect.Button!.Clickable, 5, "the roster");
        // ActiveInHierarchy also needs the parents to be showing, so this lists the dots a player
        // can really see; only category 4 holds character 20.
        Assert.Equal(new[] { 4 }, Enumerable.Range(0, 6).Where(k => g.categoryUnseenDots[k].ActiveInHierarchy));
        OpenCategory(again, 4);
        again.Seconds(2);
        Assert.Equal(new[] { 20 }, Enumerable.Range(0, Catalogue.CharacterCount).Where(n => g.rosterSlots[n].UnseenDot.ActiveInHierarchy));
        // Looking at another leaves the mark; previewing it clears every mark, in the save too.
        again.Click(g.rosterSlots[21].Slot);
        // Slot 21 is in the same panel, which shows that the mark is cleared by previewing its own
        // character and not by opening the panel.
        Assert.True(g.rosterSlots[20].UnseenDot.ActiveInHierarchy);
        again.Click(g.rosterSlots[20].Slot);
        Assert.False(g.rosterSlots[20].UnseenDot.ActiveSelf);
        Assert.False(g.categoryUnseenDots[4].ActiveSelf);
        Assert.False(g.prefs.GetBoolArray(SaveKeys.CharactersUnseen, false, Catalogue.CharacterCount)[20]);
        again.Click(g.x_charSelect);
        again.ToTitle();
        Assert.False(g.charactersUnseenDot.ActiveInHierarchy);
    }

    [Fact]
    public void A_duplicate_is_never_marked_unseen_and_says_its_refund_as_the_coins_fly()
    {
        var random = new ScriptedRandom();
        using var t = new TestGame(random: random, prepareSave: Player(coins: 100, owned: 1));
        OpenDraw(t);
        // Roll 1 gives the first table and index 0 its first member, character 1, which the save
        // already owns.
        random.QueueInts(1, 0); // the fold, already owned
        t.Click(t.Game.gacha_button);
        var said = false;
        t.Until(() =>
        {
            // The words come and go during the reveal, so the wait samples them at each poll and
            // remembers whether they were once shown with the right text and almost fully opaque.
            said |= t.Game.refundWords.Element.ActiveInHierarchy && t.Game.refundWords.Text == "+50" && t.Game.refundWords.Element.Group!.Alpha > 0.9f;
            return t.Game.returnToGacha.Button!.Clickable;
        }, 20, "the continue button");
        Assert.True(said, "the refund was never said");
        Assert.False(t.Game.refundWords.Element.ActiveSelf);
        Assert.DoesNotContain(true, t.Game.charactersUnseen);
    }

    [Fact]
    public void A_short_saved_list_leaves_the_missing_characters_unowned_and_a_draw_saves_the_whole_list()
    {
        var random = new ScriptedRandom();
        // Written by hand because Player stores a flag for every character, and this test needs a
        // shorter list.
        using var t = new TestGame(random: random, prepareSave: s =>
        {
            StartupTests.Returning(s);
            s.SetInt(SaveKeys.Coins, 100);
            // A save that knew only the first three characters.
            new SavedValues(s, new RecordingDevLog()).SetBoolArray(SaveKeys.Characters, new[] { true, false, true });
        });
        OpenDraw(t);
        // Characters 0 and 2 are true in the short list, so two are collected, although this setup
        // writes no count of its own.
        Assert.Equal(2, t.Game.charactersCollected);
        Assert.Equal(new[] { 0, 2 }, Enumerable.Range(0, Catalogue.CharacterCount).Where(n => t.Game.char_locks[n]));
        random.QueueInts(31, 3); // two stars, its fourth member: otter
        t.Click(t.Game.gacha_button);
        t.Until(() => t.Game.returnToGacha.Button!.Clickable, 20, "the reveal");
        // The draw adds 20 to the two from the short list, and the characters that list did not
        // reach stay unowned.
        Assert.Equal(new[] { 0, 2, 20 }, Enumerable.Range(0, Catalogue.CharacterCount).Where(n => SavedOwners(t)[n]));
        Assert.Equal(Catalogue.CharacterCount, SavedOwners(t).Length);
        Assert.Equal(3, t.Store.GetInt(SaveKeys.CharactersCollected));
        Assert.Equal(0, t.Store.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void A_duplicate_refunds_fifty_in_five_coins_that_land_one_by_one()
    {
        var random = new ScriptedRandom();
        using var t = new TestGame(random: random, prepareSave: Player(coins: 100, owned: 1));
        OpenDraw(t);
        random.QueueInts(1, 0); // one star, its first member: the fold, already owned
        t.Click(t.Game.gacha_button);
        // The store already has the final sum at the press, 100 less 100 plus 50, while the number
        // on screen catches up as the coins land.
        Assert.Equal(50, t.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(2, t.Store.GetInt(SaveKeys.CharactersCollected));
        var shown = new List<int>();
        t.Until(() =>
        {
            // Records the shown amount only when it changes, so the list holds the steps and not
            // one value per poll.
            if (shown.Count == 0 || shown[^1] != t.Game.coins) shown.Add(t.Game.coins);
            return t.Game.returnToGacha.Button!.Clickable;
        }, 20, "the continue button");
        Assert.Equal(new[] { 0, 10, 20, 30, 40, 50 }, shown);
        // Five coins of 10 make up the refund, and each plays its sound 0.05 higher than the one
        // before, from 0.55 to 0.75. The comparer allows for float rounding.
        Assert.Equal(new[] { 0.55f, 0.6f, 0.65f, 0.7f, 0.75f }, t.PlaysOf(Clip.Coin).Select(p => p.Pitch), new FloatNear(0.001f));
        Assert.Equal("SCOTTISH FOLD!", t.Game.name_txt.Text);
        // Back on the draw screen with 50 coins: no draw on offer.
        t.Click(t.Game.returnToGacha);
        t.Until(() => t.Game.back_button.Button!.Clickable, 5, "the orc's return");
        // With 50 coins the overlay marks the draw as not on offer, but the price hint stays
        // hidden until the button is pressed.
        Assert.True(t.Game.gachaOverlay.ActiveSelf);
        Assert.False(t.Game.drawShortHint.Element.ActiveInHierarchy);
    }

    /// <summary>
    /// Being short of coins and having nobody left to find are different cases. At 99 coins the
    /// button still takes presses, so that it can name the price; with all 30 collected it takes
    /// none, however many coins there are.
    /// </summary>
    [Theory]
    [InlineData(99, 1, false, true)]
    [InlineData(100, 29, true, true)]
    [InlineData(500, 30, false, false)]
    public void A_draw_is_offered_with_a_hundred_coins_while_someone_is_left_to_find(int coins, int collected, bool offered, bool takesPresses)
    {
        // Player adds character 0 itself, so one fewer is listed: a count of 1 gives an empty
        // list, and 30 gives characters 1 to 29.
        var owned = Enumerable.Range(1, collected - 1).ToArray();
        using var t = new TestGame(prepareSave: Player(coins: coins, owned: owned));
        OpenDraw(t);
        Assert.Equal(takesPresses, t.Game.gacha_button.Button!.Clickable);
        Assert.Equal(!offered, t.Game.gachaOverlay.ActiveSelf);
    }

    [Fact]
    public void A_press_short_of_coins_names_the_price_and_spends_nothing()
    {
        using var t = new TestGame(prepareSave: Player(coins: 99));
        OpenDraw(t);
        var hint = t.Game.drawShortHint;
        Assert.False(hint.Element.ActiveInHierarchy);
        t.Click(t.Game.gacha_button);
        Assert.True(hint.Element.ActiveInHierarchy);
        Assert.Equal("YOU NEED 100 COINS", hint.Text);
        // Pressed again mid-shake: still nothing spent, and the button ends at its own place.
        t.Frames(3);
        // The second press lands while the button is moved off its place, so a shake that took its
        // current position as home would leave it shifted. The position check at the end catches
        // that.
        t.Click(t.Game.gacha_button);
        t.Seconds(3);
        Assert.False(hint.Element.ActiveInHierarchy);
        Assert.Equal((99, 99), (t.Game.coins, t.Store.GetInt(SaveKeys.Coins)));
        Assert.Equal(1, t.Store.GetInt(SaveKeys.CharactersCollected));
        Assert.Equal(ScreenId.Draw, t.Game.OpenScreen);
        Assert.Equal(new System.Numerics.Vector2(0, 130), t.Game.gacha_button.AnchoredPosition);
    }

    /// <summary>
    /// In the expected text d is the dark colour, 0 is star colour 0 and k is the colour asked for.
    /// Values out of range are clamped: colour -1 counts as 0, 9 counts as 5, and six lit stars
    /// fill the five there are. The rainbow covers the whole row even with none lit.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "ddddd")]
    [InlineData(3, 2, "kkkdd")]
    [InlineData(2, -1, "00ddd")]
    [InlineData(6, 1, "kkkkk")]
    [InlineData(1, 5, "rainbow")]
    [InlineData(0, 9, "rainbow")]
    public void The_star_row_lights_n_stars_in_the_colour_and_colour_five_is_the_rainbow(int lit, int colour, string expected)
    {
        using var t = new TestGame();
        t.Frames();
        var g = t.Game;
        g.Stars(lit, colour);
        var k = Math.Clamp(colour, 0, 5);
        var want = expected == "rainbow"
            ? Enumerable.Range(0, 5).Select(i => g.starColors[i])
            : expected.Select(c => c == 'd' ? g.starColorDark : c == '0' ? g.starColors[0] : g.starColors[k]);
        Assert.Equal(want, g.stars.Select(s => s.Color));
    }

    [Theory]
    [InlineData(9, true, 1f)]     // sparkly
    [InlineData(8, true, 0.75f)]  // five stars
    [InlineData(4, true, 0.7f)]   // four stars
    [InlineData(3, false, 0f)]    // three stars
    public void The_roster_shows_the_gold_ray_by_rarity(int current, bool shown, float scale)
    {
        // The character in play is also listed as owned, so the roster opens on one the player
        // has.
        using var t = new TestGame(prepareSave: Player(current: current, owned: current));
        OpenRoster(t);
        Assert.Equal(shown, t.Game.goldRay.Element.ActiveSelf);
        // The scale is compared only when the ray is shown; the 0 in the last row is just a
        // filler.
        if (shown) Assert.Equal(scale, t.Game.goldRay.Element.Scale.X, 3);
        Assert.Equal(current == 9, t.Game._rainbow);
    }

    [Fact]
    public void The_arrows_stop_at_the_first_and_the_last_category()
    {
        using var t = new TestGame(prepareSave: Player());
        OpenRoster(t);
        OpenCategory(t, 0);
        // Calls the arrow methods directly, so the limits are tested in the methods themselves and
        // do not depend on a button being there to press.
        t.Game.LArrow();
        Assert.Equal(0, t.Game.currentPanel);
        Assert.True(t.Game.rosterPanels[0].ActiveSelf);
        // Seven steps from panel 0 would reach 7, so ending on 5 shows that the extra two were
        // ignored.
        for (var i = 0; i < 7; i++) t.Game.RArrow();
        Assert.Equal(5, t.Game.currentPanel);
        Assert.Equal(new[] { false, false, false, false, false, true }, t.Game.rosterPanels.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Locked_characters_show_as_silhouettes_in_their_panel()
    {
        using var t = new TestGame(prepareSave: Player(owned: 2));
        OpenRoster(t);
        OpenCategory(t, 0);
        // A portrait is made of several layers, and it counts as a silhouette only if they are all
        // black.
        bool Silhouette(int n) => t.Game.rosterSlots[n].Portrait.Layers.All(l => l.Color == Color4.Black);
        // Characters 0 and 2 are owned, so 1, 3 and 4 are the dark ones.
        Assert.Equal(new[] { false, true, false, true, true }, Enumerable.Range(0, 5).Select(Silhouette));
    }

    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void A_five_star_unlock_needs_three_hundred_pearls_and_is_paid_once(int pearls, bool unlocks)
    {
        using var t = new TestGame(prepareSave: Player(pearls: pearls));
        OpenRoster(t);
        OpenCategory(t, 1);
        t.Click(t.Game.rosterSlots[8].Slot); // the panther, five stars
        Assert.Equal("300", t.Game.pearls_button_txt.Text);
        t.Click(t.Game.cs_pearl_button);
        // A fixed wait serves both rows, because with 299 pearls the dialog must not appear and
        // there is nothing to wait for.
        t.Frames(30);
        Assert.Equal(unlocks, t.Game.areYouSure.ActiveSelf);
        if (unlocks) Assert.Equal("UNLOCK THIS CHARACTER\nFOR 300 PEARLS?", t.Game.unlockQuestion.Text);
        if (!unlocks)
        {
            // A refused unlock leaves the pearls as they were, and the rest of the test needs the
            // dialog, so this row ends here.
            Assert.Equal(pearls, t.Store.GetInt(SaveKeys.Pearls));
            return;
        }
        // The dialog blocks the pearl button behind it; yes is spent by its first press.
        Assert.False(t.TryClick(t.Game.cs_pearl_button));
        t.Click(t.Game.unlockYes);
        PostRunTests.AssertSecondPressRefused(t, t.Game.unlockYes);
        // Answering yes must spend the no button as well, or a quick second tap could answer the
        // same question twice.
        PostRunTests.AssertSecondPressRefused(t, t.Game.unlockNo);
        t.Until(() => !t.Game.areYouSure.ActiveSelf, 3, "the dialog to close");
        Assert.Equal(0, t.Store.GetInt(SaveKeys.Pearls));
        Assert.Equal(0, t.Game.pearls);
        Assert.True(SavedOwners(t)[8]);
        Assert.Equal(2, t.Store.GetInt(SaveKeys.CharactersCollected));
        // Once the character is owned, the pick button takes the place of the pearl button.
        Assert.True(t.Game.cs_pick_character.ActiveSelf);
        Assert.False(t.Game.cs_pearl_button.ActiveSelf);
    }

    [Fact]
    public void The_previewed_character_wears_the_ring_in_its_panel_and_only_there()
    {
        using var t = new TestGame(prepareSave: Player(owned: 2));
        OpenRoster(t);
        // Counts only rings inside a visible panel, so a ring in a closed panel is left out.
        int[] Ringed() => Enumerable.Range(0, Catalogue.CharacterCount).Where(n => t.Game.rosterSlots[n].SelectedRing.ActiveInHierarchy).ToArray();
        OpenCategory(t, 0);
        Assert.Equal(new[] { 0 }, Ringed()); // the character in play, before any tap
        t.Click(t.Game.rosterSlots[3].Slot);
        Assert.Equal(new[] { 3 }, Ringed());
        t.Click(t.Game.rosterPanels[0].Children.First(c => c.Name == "Next Panel"));
        // Character 3 is still the one previewed, but its slot is in the panel just left, so no
        // ring shows here until another slot is tapped.
        Assert.Empty(Ringed());
        t.Click(t.Game.rosterSlots[7].Slot);
        Assert.Equal(new[] { 7 }, Ringed());
    }

    [Fact]
    public void No_changes_nothing()
    {
        // With 600 pearls the 500 asked is affordable, so it is the answer no, and not a lack of
        // pearls, that leaves everything unchanged.
        using var t = new TestGame(prepareSave: Player(pearls: 600));
        OpenRoster(t);
        OpenCategory(t, 5);
        t.Click(t.Game.rosterSlots[29].Slot); // the octopus, sparkly
        Assert.Equal("500", t.Game.pearls_button_txt.Text);
        t.Click(t.Game.cs_pearl_button);
        t.Until(() => t.Game.unlockNo.Button!.Clickable, 2, "the dialog");
        t.Click(t.Game.unlockNo);
        t.Until(() => !t.Game.areYouSure.ActiveSelf, 3, "the dialog to close");
        Assert.Equal((600, 600), (t.Game.pearls, t.Store.GetInt(SaveKeys.Pearls)));
        Assert.False(SavedOwners(t)[29]);
        Assert.Equal(1, t.Store.GetInt(SaveKeys.CharactersCollected));
    }

    [Fact]
    public void A_pick_saves_the_character_and_its_five_stats_from_the_tables_and_the_next_run_uses_them()
    {
        using var t = new TestGame(prepareSave: Player(owned: 19));
        OpenRoster(t);
        OpenCategory(t, 3);
        t.Click(t.Game.rosterSlots[19].Slot); // the vampire: levels 3 of each
        t.Click(t.Game.cs_pick_character);
        t.ToTitle();
        var g = t.Game;
        Assert.Equal(19, t.Store.GetInt(SaveKeys.CurrentCharacter));
        // The stat tables are indexed by level, and the save holds the value found there, not the
        // level. Speed and brawn are stored as floats and the other three as ints, so they must be
        // read back with the matching getter.
        Assert.Equal(g._speed[3], t.Store.GetFloat(SaveKeys.Speed, 0));
        Assert.Equal(g._luck[3], t.Store.GetInt(SaveKeys.Luck));
        Assert.Equal(g._brawn[3], t.Store.GetFloat(SaveKeys.Brawn, 0));
        Assert.Equal(g._sneak[3], t.Store.GetInt(SaveKeys.Sneak));
        Assert.Equal(g._tiny[3], t.Store.GetInt(SaveKeys.Tiny));
        t.Click(g.playButton);
        t.Until(() => !g.finish, 5, "the trip");
        // The trip's timing is twice the speed value, which ties the saved stat to what the run
        // really uses.
        Assert.Equal(2 * g._speed[3], g.timeToLerp, 4);
    }

    [Fact]
    public void Closing_the_roster_after_previewing_another_puts_the_character_in_play_back()
    {
        using var t = new TestGame(prepareSave: Player(owned: 5));
        OpenRoster(t);
        OpenCategory(t, 1);
        t.Click(t.Game.rosterSlots[5].Slot);
        // A preview changes only storedPotentialCharacter; without a press on the pick button,
        // closing must bring it back to the character in play.
        Assert.Equal(5, t.Game.storedPotentialCharacter);
        t.Click(t.Game.x_charSelect);
        t.ToTitle();
        Assert.Equal(0, t.Game.storedPotentialCharacter);
        // Image layer 2 carries the body, so this checks the figure on the title and not only the
        // stored number.
        Assert.Equal(TestGame.Catalogue.Characters[0].body, t.Game.imgs[2].Sprite);
    }

    [Fact]
    public void The_info_panel_closes_only_once_all_eight_parts_are_in()
    {
        using var t = new TestGame(prepareSave: Player());
        OpenRoster(t);
        var panel = t.Game.info_panel;
        t.Game.Info();
        // The close button is the last child and so the last of the eight parts to appear, which
        // is why seven active parts mean that it is still missing.
        var close = panel.Children[^1];
        Assert.Equal(8, panel.ChildCount);
        t.Until(() => panel.Children.Count(c => c.ActiveSelf) == 7, 2, "seven parts");
        Assert.False(close.Button!.Clickable);
        t.Until(() => close.Button!.Clickable, 2, "the close button");
        Assert.All(panel.Children, c => Assert.True(c.ActiveSelf));
        t.Click(close);
        PostRunTests.AssertSecondPressRefused(t, close);
        t.Until(() => !panel.ActiveSelf, 3, "the panel to close");
    }

    [Fact]
    public void Back_to_the_categories_previews_the_character_in_play_again()
    {
        using var t = new TestGame(prepareSave: Player());
        OpenRoster(t);
        OpenCategory(t, 2);
        // The hyena is not owned, so the preview offers it for pearls; going back has to remove
        // that button along with the name and the body.
        t.Click(t.Game.rosterSlots[12].Slot);
        Assert.Equal("HYENA", t.Game.char_select_name_txt.Text);
        t.Click(t.Game.charSelectReturnButton);
        t.Until(() => t.Game.charSelectButtonHolder.GetChild(0).Button!.Clickable, 3, "the categories");
        Assert.False(t.Game.rosterPanels[2].ActiveSelf);
        Assert.False(t.Game.cs_pearl_button.ActiveSelf);
        Assert.Equal("WHIPPY", t.Game.char_select_name_txt.Text);
        Assert.Equal(0, t.Game.storedPotentialCharacter);
        Assert.Equal(TestGame.Catalogue.Characters[0].body, t.Game.imgs[2].Sprite);
    }

    [Fact]
    public void The_reveal_lights_one_more_star_than_the_rarity_value_and_colours_the_portrait()
    {
        var random = new ScriptedRandom();
        using var t = new TestGame(random: random, prepareSave: Player(coins: 100));
        OpenDraw(t);
        // Roll 99 is the first of the last band, and index 4 is the last of its five members,
        // character 29.
        random.QueueInts(99, 4); // sparkly, its last member: the octopus
        t.Click(t.Game.gacha_button);
        t.Until(() => t.Game.returnToGacha.Button!.Clickable, 20, "the continue button");
        var g = t.Game;
        Assert.Equal("OCTOPUS!", g.name_txt.Text);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => g.starColors[i]), g.stars.Select(s => s.Color)); // the rainbow row
        Assert.Equal(TestGame.Catalogue.Characters[29].body, g.rosterSlots[29].Portrait.Layers[2].Sprite);
        // The portrait started as a black silhouette, because the character was not owned before
        // the draw.
        Assert.NotEqual(Color4.Black, g.rosterSlots[29].Portrait.Layers[2].Color);
        Assert.Equal(Color4.White, g.lightRay.Color);
        // Continuing puts the portrait back in its roster slot.
        t.Click(g.returnToGacha);
        t.Until(() => g.back_button.Button!.Clickable, 5, "the orc's return");
        // The reveal borrows the portrait object from the roster, so it has to return to the same
        // slot or the roster would lose it.
        Assert.Same(g.rosterSlots[29].Slot, g.rosterSlots[29].Portrait.Root.Parent);
    }

    [Fact]
    public void A_pick_shows_the_new_characters_own_particles()
    {
        using var t = new TestGame(prepareSave: s =>
        {
            Player(owned: 5)(s);
            // The key index is seven times the character plus the category, so 40 means the
            // particles of character 5, set to entry 2. Nothing is set for character 0, so seeing
            // entry 2 on the title proves that the look followed the pick.
            s.SetInt(SaveKeys.CharacterAccessories(7 * 5 + 5), 2);
        });
        OpenRoster(t);
        OpenCategory(t, 1);
        t.Click(t.Game.rosterSlots[5].Slot);
        t.Click(t.Game.cs_pick_character);
        t.ToTitle();
        var stars = t.Game.ropeRig.Particles.Children;
        Assert.NotEmpty(stars);
        Assert.Equal(t.Game.particles[2].Image(0), stars[0].Image!.Sprite);
    }
}
