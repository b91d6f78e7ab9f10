/*
 * Plays accessory draws through a TestGame, from the title to the result buttons, and checks the
 * game's state against what was saved. The monthly banner costs 100 pearls, the standard one 50
 * pearls or a ticket, and each draws from a pool of indexes not yet owned. Most tests seed a save
 * with Player, then go through OpenBanner, ToStandard if needed, and DrawForPearls, each of which
 * waits until the next button takes presses. Where a certain prize is needed, the pool is cut down
 * to one index. StandardPrizeShowTests reuses the same helpers.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

/// <summary>
/// The alice fields belong to the monthly banner, while standardAccessories and accessoryItemsLeft
/// belong to the standard one. A pool holds indexes into its banner's array, not entries.
/// </summary>
public class AccessoryDrawTests
{
    /// <summary>
    /// Returns a step that fills the save before the game starts. The order counts: Returning runs
    /// first, so the amounts here win over its own, and the extra step runs last and can override
    /// both.
    /// </summary>
    internal static Action<ISaveStore> Player(int pearls = 0, int tickets = 0, Action<ISaveStore>? more = null) => s =>
    {
        StartupTests.Returning(s);
        s.SetInt(SaveKeys.Pearls, pearls);
        s.SetInt(SaveKeys.Tickets, tickets);
        more?.Invoke(s);
    };

    /// <summary>
    /// Ends with the monthly banner in view. The wait is needed because the screen refuses presses
    /// while it is still coming in.
    /// </summary>
    internal static void OpenBanner(TestGame t)
    {
        t.ToTitle();
        t.Click(t.Game.specialBanner);
        t.Until(() => t.Game.bannerRig.Exit.Button!.Clickable, 3, "the banner screen");
    }

    /// <summary>
    /// Call it with the monthly banner in view. The left arrow becoming clickable marks the end of
    /// the slide.
    /// </summary>
    internal static void ToStandard(TestGame t)
    {
        t.Click(t.Game.bannerRig.RightArrow);
        t.Until(() => t.Game.bannerRig.LeftArrow.Button!.Clickable, 2, "the standard banner");
    }

    /// <summary>
    /// Each banner has its own set of result buttons. Back is the one to wait for, because Again
    /// may be hidden.
    /// </summary>
    private static ResultButtons WaitForResults(TestGame t, bool monthly)
    {
        var results = monthly ? t.Game.revealRig.Monthly : t.Game.revealRig.Standard;
        t.Until(() => results.Back.Button!.Clickable, 8, "the result buttons");
        return results;
    }

    /// <summary>A pearl draw from the banner in view, through its question.</summary>
    internal static ResultButtons DrawForPearls(TestGame t, bool monthly)
    {
        // The banner in view must match the flag, and the save must hold enough pearls, or the
        // question never opens and the wait fails.
        var b = t.Game.bannerRig;
        t.Click(monthly ? b.MonthlyPearl : b.StandardPearl);
        var panel = monthly ? b.MonthlyConfirm : b.StandardConfirm;
        t.Until(() => panel.Yes.Button!.Clickable, 2, "the question");
        t.Click(panel.Yes);
        // A quick double press on Yes must not pay twice.
        PostRunTests.AssertSecondPressRefused(t, panel.Yes);
        return WaitForResults(t, monthly);
    }

    /// <summary>
    /// Leaves the result screen and checks on the way that Back takes one press only.
    /// </summary>
    private static void BackToTitle(TestGame t, ResultButtons results)
    {
        t.Click(results.Back);
        PostRunTests.AssertSecondPressRefused(t, results.Back);
        t.ToTitle();
    }

    /// <summary>
    /// The false case leaves exactly one kind of entry unowned, which must be enough to keep the
    /// promise on the title.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_title_promises_new_accessories_only_while_a_banner_has_one_left(bool allOwned)
    {
        // Indexed by an entry's type, so the order must match the game's own categories. It is
        // spelled out here because the save is filled before there is a game to ask.
        string[] names = { "Hats", "Glasses", "Necklaces", "Holdables", "Capes", "Particles", "Char Skins", "Rope", "Orc Skins", "Backgrounds" };
        // An entry can be in both banners. The filter below compares type and position, so the
        // missing entry is left out wherever it occurs.
        var banners = TestGame.Catalogue.MonthlyBanner.Concat(TestGame.Catalogue.StandardBanner).ToArray();
        using var t = new TestGame(prepareSave: Player(more: s =>
        {
            // One entry short of everything, or everything.
            foreach (var e in banners.Where(e => allOwned || (e.type, e.positionInArray) != (banners[0].type, banners[0].positionInArray))) s.SetInt(SaveKeys.Unlock(names[e.type], e.positionInArray), 1);
        }));
        t.ToTitle();
        Assert.Equal(allOwned ? "ALL ACCESSORIES!" : "NEW ACCESSORIES!", t.Game.specialBannerCaption.Text);
    }

    /// <summary>
    /// 300 pearls pay for two monthly draws, so the layout is checked after the first prize and
    /// again after a redraw.
    /// </summary>
    [Fact]
    public void The_prizes_name_sits_under_its_frame_and_clear_of_the_ribbon_after_a_draw_and_a_draw_again()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 300));
        OpenBanner(t);
        var results = DrawForPearls(t, true);
        for (var draw = 0; draw < 2; draw++)
        {
            var g = t.Game;
            // A prize is shown either on the mannequin or as an icon, and accessoryModelActive
            // tells which of the two to measure.
            var prize = g.accessoryModelActive ? g.accessoryModel : g.pearl_orc_accessory;
            var name = g.pearl_orc_text.Element;
            var textHalf = g.pearl_orc_text.FontSize / 2f;
            // Y grows upwards, so the ribbon's top edge is its centre plus half its height.
            var ribbonTop = results.Badge.WorldPosition.Y + results.Badge.Size.Y / 2f;
            Assert.Equal(SceneLayout.PrizeSpot, prize.AnchoredPosition);
            Assert.True(name.WorldPosition.Y + textHalf < prize.WorldPosition.Y - SceneLayout.PrizeSize / 2f + textHalf, "the name runs into the prize");
            Assert.True(name.WorldPosition.Y - textHalf > ribbonTop, "the name touches the ribbon");
            // Only the first round draws again. The second round just checks the new prize.
            if (draw == 0)
            {
                t.Click(results.Again);
                results = WaitForResults(t, true);
            }
        }
    }

    /// <summary>
    /// A pool lists indexes from 0 upwards, so comparing it with a plain range checks both its
    /// content and its order.
    /// </summary>
    [Fact]
    public void Fresh_pools_hold_every_banner_entry_not_owned_in_ascending_order()
    {
        using var fresh = new TestGame(prepareSave: Player());
        Assert.Equal(Enumerable.Range(0, fresh.Game.aliceAccessories.Length), fresh.Game.aliceItemsLeft);
        Assert.Equal(Enumerable.Range(0, fresh.Game.standardAccessories.Length), fresh.Game.accessoryItemsLeft);

        // The santa hat is in both banners; owning it leaves it out of both.
        using var owner = new TestGame(prepareSave: Player(more: s => s.SetInt("Hats16", 1)));
        var g = owner.Game;
        Assert.DoesNotContain(g.aliceItemsLeft, i => g.aliceAccessories[i] is { type: 0, positionInArray: 16 });
        Assert.DoesNotContain(g.accessoryItemsLeft, i => g.standardAccessories[i] is { type: 0, positionInArray: 16 });
        // Exactly one index is missing, so owning the hat removes nothing else from the pool.
        Assert.Equal(g.aliceAccessories.Length - 1, g.aliceItemsLeft.Count);
    }

    /// <summary>
    /// Draws the monthly pool dry by calling DrawAccessory directly, without the screens or the
    /// price.
    /// </summary>
    [Fact]
    public void Draws_never_repeat_until_the_pool_is_empty_and_then_nothing_more_is_drawn_or_written()
    {
        using var t = new TestGame(prepareSave: Player());
        var g = t.Game;
        var drawn = new List<int>();
        for (var i = 0; i < g.aliceAccessories.Length; i++) drawn.Add(g.DrawAccessory(true));
        // Draws come in any order, so they are sorted first. Equality with the full range then
        // proves that each index came up exactly once.
        Assert.Equal(Enumerable.Range(0, g.aliceAccessories.Length), drawn.Order());
        Assert.Empty(g.aliceItemsLeft);
        // Every draw must also have saved its unlock, not just shortened the pool in memory.
        foreach (var e in g.aliceAccessories)
            Assert.Equal(1, t.Store.GetInt(SaveKeys.Unlock(g.accessoryCategories[e.type], e.positionInArray)));
        // An empty pool answers -1 instead of throwing.
        Assert.Equal(-1, g.DrawAccessory(true));
        Assert.Empty(g.aliceItemsLeft);

        // An entry in both banners drawn from one stays in the other's pool until a restart.
        var santa = Array.FindIndex(g.standardAccessories, e => e is { type: 0, positionInArray: 16 });
        Assert.Contains(santa, g.accessoryItemsLeft);
        // A restart builds the pools again from the saved unlocks, so the hat now leaves the
        // standard pool too.
        using var again = t.Restart();
        Assert.DoesNotContain(santa, again.Game.accessoryItemsLeft);
        Assert.Empty(again.Game.aliceItemsLeft);
    }

    /// <summary>
    /// The pool is emptied before the banner opens, so it is the opening itself that has to show
    /// the sold-out state.
    /// </summary>
    [Fact]
    public void An_empty_monthly_banner_shows_sold_out_and_its_pearl_button_never_takes_a_press()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 500));
        t.ToTitle();
        while (t.Game.aliceItemsLeft.Count > 0) t.Game.DrawAccessory(true);
        OpenBanner(t);
        var b = t.Game.bannerRig;
        Assert.True(b.MonthlySoldOut.ActiveInHierarchy);
        Assert.False(t.TryClick(b.MonthlyPearl));
        Assert.True(t.TryClick(b.MonthlyFirst)); // the info button still works
        // Still the full 500: DrawAccessory charges nothing by itself, and the refused press
        // charged nothing either.
        Assert.Equal(500, t.Store.GetInt(SaveKeys.Pearls));
    }

    /// <summary>
    /// UnlockAccessory saves the unlock but leaves the pools alone. Only the next start takes the
    /// entry out.
    /// </summary>
    [Fact]
    public void A_unlock_outside_a_draw_stays_in_its_pool_until_a_restart()
    {
        using var t = new TestGame(prepareSave: Player());
        var g = t.Game;
        // The pool holds indexes into the banner's array, so the crown's type and position must
        // first be turned into its index.
        var crown = Array.FindIndex(g.standardAccessories, e => e is { type: 0, positionInArray: 12 });
        g.UnlockAccessory(0, 12);
        Assert.Contains(crown, g.accessoryItemsLeft);
        Assert.Equal(1, t.Store.GetInt("Hats12"));
        using var again = t.Restart();
        Assert.DoesNotContain(crown, again.Game.accessoryItemsLeft);
    }

    /// <summary>
    /// Unlocks are stored under category name plus position. Dropping the space would change the
    /// key, and unlocks saved earlier would no longer be found.
    /// </summary>
    [Fact]
    public void Skin_unlock_keys_keep_the_space_in_the_category_name()
    {
        Assert.Equal("Char Skins4", SaveKeys.Unlock("Char Skins", 4));
        using var t = new TestGame(prepareSave: Player());
        // Category 6 is Char Skins, so this goes through the game's own table and not just the key
        // helper.
        t.Game.UnlockAccessory(6, 3);
        Assert.Equal(1, t.Store.GetInt("Char Skins3"));
    }

    /// <summary>
    /// Each pair sits on the edge of a second draw. Monthly: 200 - 100 leaves 100, just enough,
    /// while 199 leaves 99, one short. Standard: 100 - 50 leaves 50, while 99 leaves 49.
    /// </summary>
    [Theory]
    [InlineData(true, 200, 0, true, 100)]
    [InlineData(true, 199, 0, false, 99)]
    [InlineData(false, 100, 0, true, 50)]
    [InlineData(false, 99, 0, false, 49)]
    public void The_result_screen_offers_another_draw_only_when_the_next_one_can_be_paid(
        bool monthly, int pearls, int tickets, bool offered, int left)
    {
        using var t = new TestGame(prepareSave: Player(pearls, tickets));
        OpenBanner(t);
        if (!monthly) ToStandard(t);
        var results = DrawForPearls(t, monthly);
        Assert.Equal(left, t.Store.GetInt(SaveKeys.Pearls));
        // The counter on screen must agree with the saved amount.
        Assert.Equal(left.ToString(), t.Game.pearl_txt.Text);
        Assert.Equal(offered, results.Again.ActiveSelf);
        var pool = monthly ? t.Game.aliceItemsLeft : t.Game.accessoryItemsLeft;
        // The badge counts what is left in this banner's pool, and is only checked when another
        // draw is offered.
        if (offered) Assert.Equal(pool.Count + " LEFT!", results.BadgeText.Text);
    }

    /// <summary>
    /// Follows two tickets to the last one. While tickets are held, the ticket button stands in for
    /// the standard banner's pearl button.
    /// </summary>
    [Fact]
    public void A_ticket_draw_spends_one_ticket_once_and_with_tickets_left_offers_no_pearl_redraw()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 300, tickets: 2));
        // The title's bubble and the ticket draw both say how many are held.
        t.ToTitle();
        Assert.Equal("2", t.Game.ticketBubbleCount.Text);
        OpenBanner(t);
        var b = t.Game.bannerRig;
        // Already hidden while the monthly banner is in view, so the choice is made on opening and
        // not on sliding over.
        Assert.False(b.StandardPearl.ActiveSelf);
        ToStandard(t);
        Assert.True(t.Game.ticketsHeldText.Element.ActiveInHierarchy);
        Assert.Equal("x2", t.Game.ticketsHeldText.Text);
        // A ticket draw asks no question, so this press leads straight to the results.
        t.Click(b.Ticket);
        PostRunTests.AssertSecondPressRefused(t, b.Ticket);
        var results = WaitForResults(t, false);
        Assert.Equal(1, t.Store.GetInt(SaveKeys.Tickets));
        Assert.Equal(300, t.Store.GetInt(SaveKeys.Pearls));
        // Pearls would cover a redraw, but one ticket is left, so no pearl redraw is offered.
        Assert.False(results.Again.ActiveSelf);
        Assert.Equal(t.Game.standardAccessories.Length - 1, t.Game.accessoryItemsLeft.Count);
        // The prize is random, so it is found as the one index missing from the pool. Single fails
        // if more than one has gone.
        var prize = t.Game.standardAccessories.Where((e, i) => !t.Game.accessoryItemsLeft.Contains(i)).Single();
        Assert.Equal(1, t.Store.GetInt(SaveKeys.Unlock(t.Game.accessoryCategories[prize.type], prize.positionInArray)));
        BackToTitle(t, results);
        Assert.True(t.Game.ticketBubble.ActiveSelf);
        Assert.Equal("1", t.Game.ticketBubbleCount.Text);

        // The last ticket: the bubble goes, and the standard banner offers its pearl draw again.
        OpenBanner(t);
        ToStandard(t);
        t.Click(b.Ticket);
        results = WaitForResults(t, false);
        Assert.Equal(0, t.Store.GetInt(SaveKeys.Tickets));
        // No tickets are left and 300 pearls cover the price of 50, so the pearl redraw appears.
        Assert.True(results.Again.ActiveSelf);
        BackToTitle(t, results);
        Assert.False(t.Game.ticketBubble.ActiveSelf);
        OpenBanner(t);
        Assert.True(b.StandardPearl.ActiveSelf);
        Assert.False(b.Ticket.ActiveSelf);
    }

    /// <summary>
    /// Buys the whole monthly banner in one visit. 10,000 pearls pay for 100 draws, so the pool
    /// must run out before the pearls do.
    /// </summary>
    [Fact]
    public void Drawing_again_spends_once_per_press_and_the_last_prize_hides_draw_again()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 10_000));
        var g = t.Game;
        OpenBanner(t);
        var results = DrawForPearls(t, true);
        // Tracks what the save should hold: 100 less after each draw.
        var expected = 10_000 - 100;
        while (g.aliceItemsLeft.Count > 0)
        {
            Assert.True(results.Again.ActiveSelf);
            Assert.Equal(g.aliceItemsLeft.Count + " LEFT!", results.BadgeText.Text);
            t.Click(results.Again);
            // After a press on Again neither button may react, or a fast player could pay twice or
            // leave in the middle of a draw.
            PostRunTests.AssertSecondPressRefused(t, results.Again);
            PostRunTests.AssertSecondPressRefused(t, results.Back);
            expected -= 100;
            results = WaitForResults(t, true);
            Assert.Equal(expected, t.Store.GetInt(SaveKeys.Pearls));
        }
        // Hidden because the pool is empty, although pearls remain.
        Assert.False(results.Again.ActiveSelf);
        Assert.Equal(10_000 - 100 * g.aliceAccessories.Length, t.Store.GetInt(SaveKeys.Pearls));
        BackToTitle(t, results);
        Assert.True(t.Game.titleScreen);
        Assert.True(t.Game.title_screen.ActiveSelf);
        // Coming back must undo what the banner changed: the button and counter return to their
        // starting places, the rope swings and the music is at full volume.
        Assert.Equal(t.Game.settings_start, t.Game.settingsButton.AnchoredPosition);
        Assert.Equal(t.Game.pearl_counter_start, t.Game.RT[(int)Names.pearl_counter].AnchoredPosition);
        Assert.True(t.Game.ropeRig.Swing.Enabled);
        Assert.Equal(1f, t.Game.music.Volume);
    }

    /// <summary>
    /// The exact price empties the purse and draws. One pearl less brings up the note and leaves
    /// the pearls untouched.
    /// </summary>
    [Theory]
    [InlineData(true, 100, true)]
    [InlineData(true, 99, false)]
    [InlineData(false, 50, true)]
    [InlineData(false, 49, false)]
    public void A_pearl_draw_takes_exactly_its_price_and_one_pearl_less_is_refused(bool monthly, int pearls, bool draws)
    {
        using var t = new TestGame(prepareSave: Player(pearls));
        OpenBanner(t);
        if (!monthly) ToStandard(t);
        var b = t.Game.bannerRig;
        if (draws)
        {
            var results = DrawForPearls(t, monthly);
            Assert.Equal(0, t.Store.GetInt(SaveKeys.Pearls));
            // Nothing is left to pay with, so no redraw is offered.
            Assert.False(results.Again.ActiveSelf);
            return;
        }
        t.Click(monthly ? b.MonthlyPearl : b.StandardPearl);
        Assert.True(b.ShortOfPearls.ActiveSelf);
        // Gives a late question time to appear before checking that none did.
        t.Seconds(2);
        Assert.False((monthly ? b.MonthlyConfirm : b.StandardConfirm).Panel.ActiveSelf);
        Assert.Equal(pearls, t.Store.GetInt(SaveKeys.Pearls));
    }

    /// <summary>
    /// 100 pearls buy two standard draws: 100, 50, 0. Both must shorten the pool, and after the
    /// second no redraw is offered.
    /// </summary>
    [Fact]
    public void Drawing_the_standard_banner_again_costs_fifty_down_to_the_last_fifty()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 100));
        var g = t.Game;
        OpenBanner(t);
        ToStandard(t);
        var results = DrawForPearls(t, false);
        Assert.Equal(50, t.Store.GetInt(SaveKeys.Pearls));
        Assert.True(results.Again.ActiveSelf);
        t.Click(results.Again);
        PostRunTests.AssertSecondPressRefused(t, results.Again);
        results = WaitForResults(t, false);
        Assert.Equal(0, t.Store.GetInt(SaveKeys.Pearls));
        Assert.Equal(g.standardAccessories.Length - 2, g.accessoryItemsLeft.Count);
        Assert.False(results.Again.ActiveSelf);
    }

    /// <summary>
    /// Separates the two reasons for hiding Again: here money is no obstacle, only the empty pool.
    /// </summary>
    [Fact]
    public void The_standard_banners_last_prize_hides_draw_again_though_pearls_remain()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 1000));
        var g = t.Game;
        OpenBanner(t);
        ToStandard(t);
        // Cutting the pool down to one index makes the next draw the last one.
        var last = g.accessoryItemsLeft[0];
        g.accessoryItemsLeft.Clear();
        g.accessoryItemsLeft.Add(last);
        var results = DrawForPearls(t, false);
        Assert.Empty(g.accessoryItemsLeft);
        Assert.Equal(950, t.Store.GetInt(SaveKeys.Pearls));
        Assert.False(results.Again.ActiveSelf);
    }

    /// <summary>
    /// The same 99 pearls are one short for the monthly banner but plenty for the standard one, and
    /// answering No there must cost nothing.
    /// </summary>
    [Fact]
    public void Too_few_pearls_shows_a_note_and_spends_nothing()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 99));
        OpenBanner(t);
        var b = t.Game.bannerRig;
        t.Click(b.MonthlyPearl);
        Assert.True(b.ShortOfPearls.ActiveSelf);
        Assert.False(b.MonthlyConfirm.Panel.ActiveSelf);
        // The note goes away by itself, without a press.
        t.Seconds(2);
        Assert.False(b.ShortOfPearls.ActiveSelf);
        ToStandard(t);
        t.Click(b.StandardPearl); // 99 is enough for the standard banner
        t.Until(() => b.StandardConfirm.No.Button!.Clickable, 2);
        t.Click(b.StandardConfirm.No);
        t.Until(() => !b.StandardConfirm.Panel.ActiveSelf, 2);
        Assert.Equal(99, t.Store.GetInt(SaveKeys.Pearls));
        Assert.Equal(t.Game.standardAccessories.Length, t.Game.accessoryItemsLeft.Count);
    }

    /// <summary>
    /// Calls the redraw methods directly, so their own guards are tested and not the hidden buttons
    /// that would normally keep a player from them.
    /// </summary>
    [Fact]
    public void Ticket_redraws_never_take_tickets_below_zero_or_draw_from_an_empty_pool()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 1000));
        var g = t.Game;
        t.ToTitle();
        g.ReRollTicket();
        Assert.Equal(0, g.tickets);
        Assert.Equal(0, t.Store.GetInt(SaveKeys.Tickets));
        // Now there are tickets but no prizes: the pool is emptied next, so a redraw has something
        // to spend and nothing to give.
        g.tickets = 3;
        while (g.accessoryItemsLeft.Count > 0) g.DrawAccessory(false);
        g.ReRollTicket();
        g.ReRollStandard();
        Assert.Equal(3, g.tickets);
        Assert.Equal(1000, g.pearls);
        // The result buttons never came up, so the refused redraws did not start a reveal.
        Assert.False(g.standardButtons.ActiveSelf);
    }

    /// <summary>
    /// Goes through each state in which the screen is busy: info panel, slide, question and
    /// closing. In each one the other buttons must be dead, and they must work again afterwards.
    /// </summary>
    [Fact]
    public void Under_a_panel_or_a_slide_nothing_else_on_the_banner_screen_or_the_title_takes_a_press()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 300));
        OpenBanner(t);
        var b = t.Game.bannerRig;
        Assert.False(t.Game.titleScreen);
        Assert.False(t.TryClick(t.Game.playButton));

        t.Click(b.MonthlyFirst);
        // Reads Enabled instead of trying a click, because a click could fail just from the panel
        // covering the button. Here the buttons themselves must be off.
        foreach (var under in new[] { b.MonthlyPearl, b.RightArrow, b.Exit }) Assert.False(under.Button!.Enabled, under.Name);
        Assert.False(t.TryClick(b.InfoClose)); // not before it has grown in
        t.Until(() => b.InfoClose.Button!.Clickable, 2);
        t.Click(b.InfoClose);
        PostRunTests.AssertSecondPressRefused(t, b.InfoClose);
        t.Until(() => b.Exit.Button!.Clickable, 2);

        t.Click(b.RightArrow);
        Assert.False(t.TryClick(b.LeftArrow)); // mid-slide
        Assert.False(t.TryClick(b.Exit));
        t.Until(() => b.LeftArrow.Button!.Clickable, 2);

        t.Click(b.StandardPearl);
        Assert.False(t.TryClick(b.StandardConfirm.Yes)); // still growing
        foreach (var under in new[] { b.StandardFirst, b.StandardPearl, b.LeftArrow, b.Exit }) Assert.False(under.Button!.Enabled, under.Name);
        t.Until(() => b.StandardConfirm.No.Button!.Clickable, 2);
        t.Click(b.StandardConfirm.No);
        PostRunTests.AssertSecondPressRefused(t, b.StandardConfirm.No);
        t.Until(() => b.Exit.Button!.Clickable, 2);
        t.Click(b.Exit);
        PostRunTests.AssertSecondPressRefused(t, b.Exit);
        t.Until(() => !t.Game.accessoriesBanner.ActiveSelf, 2);
        Assert.True(t.Game.titleScreen);

        // Opened again, the monthly banner is the one in view.
        OpenBanner(t);
        // The visit ended on the standard banner, so opening has to move the holder back.
        Assert.Equal(SceneLayout.MonthlyInView, b.Holder.AnchoredPosition);
    }

    /// <summary>
    /// Two draws in one session: the first prize hides the mannequin's eyes, and the second must
    /// not inherit that.
    /// </summary>
    [Fact]
    public void The_mannequin_gets_its_eyes_back_for_the_prize_after_glasses_that_hide_them()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 1000));
        var g = t.Game;
        OpenBanner(t);
        ToStandard(t);
        // One-entry pools pick the prize: cool shades (they hide the eyes), then the grad cap.
        var shades = Array.FindIndex(g.standardAccessories, e => e is { type: 1, positionInArray: 2 });
        g.accessoryItemsLeft.Clear();
        g.accessoryItemsLeft.Add(shades);
        var results = DrawForPearls(t, false);
        // In am_accessoryModel slot 1 wears the glasses and slot 0 the hat.
        Assert.True(g.accessoryModel.ActiveSelf);
        Assert.False(g.revealRig.MannequinEyes.ActiveSelf);
        Assert.Equal(g.glasses[2].Image(0), g.am_accessoryModel[1].Sprite);
        Assert.Equal("COOL SHADES", g.pearl_orc_text.Text);
        BackToTitle(t, results);

        var grad = Array.FindIndex(g.aliceAccessories, e => e is { type: 0, positionInArray: 17 });
        g.aliceItemsLeft.Clear();
        g.aliceItemsLeft.Add(grad);
        OpenBanner(t);
        results = DrawForPearls(t, true);
        Assert.True(g.accessoryModelActive);
        Assert.True(g.revealRig.MannequinEyes.ActiveInHierarchy);
        // The shades from the first draw must be gone, or the grad cap would be shown together
        // with them.
        Assert.Null(g.am_accessoryModel[1].Sprite);
        Assert.Equal(g.hats[17].Image(0), g.am_accessoryModel[0].Sprite);
        Assert.False(results.Again.ActiveSelf);
        Assert.Equal(SceneLayout.PrizeSpot, g.accessoryModel.AnchoredPosition);
    }

    /// <summary>
    /// Uses the first cape in the monthly banner, type 4, as its example of a prize that is not
    /// worn.
    /// </summary>
    [Fact]
    public void A_monthly_prize_other_than_a_hat_or_rope_shows_as_an_icon_with_white_sparkles()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 100));
        var g = t.Game;
        var cape = Array.FindIndex(g.aliceAccessories, e => e.type == 4);
        // A pool of one index makes the cape the certain prize.
        g.aliceItemsLeft.Clear();
        g.aliceItemsLeft.Add(cape);
        OpenBanner(t);
        DrawForPearls(t, true);
        Assert.False(g.accessoryModel.ActiveSelf);
        Assert.True(g.pearl_orc_accessory.ActiveSelf);
        Assert.Equal(g.aliceAccessories[cape].icon, g.pearl_orc_accessory.Image!.Sprite);
        Assert.Equal(Color4.White, g.revealRig.Sparkle.Image!.Color);
        Assert.Equal(Color4.White, g.revealRig.TinySparkle.Image!.Color);
        Assert.Equal(1, t.Store.GetInt(SaveKeys.Unlock("Capes", g.aliceAccessories[cape].positionInArray)));
    }
}

/// <summary>
/// Covers the standard prizes that are shown as a picture. If the mannequin appeared for these it
/// would stand there wearing nothing new.
/// </summary>
public class StandardPrizeShowTests
{
    /// <summary>
    /// By the game's category order these are Particles, Char Skins, Orc Skins and Backgrounds.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_standard_prize_the_mannequin_cannot_wear_shows_as_its_icon(int category)
    {
        using var t = new TestGame(prepareSave: AccessoryDrawTests.Player(pearls: 1000));
        var g = t.Game;
        var prize = Array.FindIndex(g.standardAccessories, e => e.type == category);
        // FindIndex gives -1 when the banner has no such prize. Stopping here names the category
        // instead of failing later on a bad index.
        Assert.True(prize >= 0, $"the standard banner holds a prize of category {category}");
        AccessoryDrawTests.OpenBanner(t);
        AccessoryDrawTests.ToStandard(t);
        // The pool can be swapped after the banner has opened, because a draw reads it only when
        // it happens.
        g.accessoryItemsLeft.Clear();
        g.accessoryItemsLeft.Add(prize);
        AccessoryDrawTests.DrawForPearls(t, false);
        Assert.False(g.accessoryModel.ActiveSelf, "no bare mannequin");
        Assert.True(g.pearl_orc_accessory.ActiveSelf);
        // Checked first, since a missing icon would equal an empty picture and let the next line
        // pass.
        Assert.NotNull(g.standardAccessories[prize].icon);
        Assert.Equal(g.standardAccessories[prize].icon, g.pearl_orc_accessory.Image!.Sprite);
    }
}
