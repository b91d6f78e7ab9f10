/*
 * Creates the elements a player meets after a scoring run and stores them in fields of the
 * GameController, which shows, moves and fills them later. BuildPostRun is the entry point and
 * runs one builder per group; the rank badge is built inside the holder that the ladder builder
 * leaves in gc.rankHolder. Presses travel the other way, since buttons are given GameController
 * methods as their handlers. What should not show yet is left inactive, transparent or parked
 * outside the visible area.
 */
using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// After a scoring run: the rank ladder and its reward card, the rank badge, the chests to open, the
// daily chest and the bonus panel.
public static partial class SceneLayout
{
    /// <summary>
    /// Shared by the reward amount and the NEW RANK! label. The class is partial, so the name has
    /// to stay unique across all of SceneLayout.
    /// </summary>
    private static readonly Color4 Gold = Color4.FromBytes(255, 205, 64);

    /// <summary>
    /// BuildLadder has to come before BuildRankBadge, which takes its parent from gc.rankHolder.
    /// The other builders attach to the canvas directly, so their order decides only how they
    /// stack.
    /// </summary>
    private static void BuildPostRun(GameController gc, Element canvas)
    {
        BuildLadder(gc, canvas);
        BuildRankBadge(gc, canvas);
        BuildChestOpening(gc, canvas);
        BuildDaily(gc, canvas);
        BuildBonus(gc, canvas);
        BuildFlyerTemplates(gc, canvas);
    }

    private static void BuildLadder(GameController gc, Element canvas)
    {
        var holder = Node(canvas, "Rank Ladder", Vector2.Zero, V(450, 800));
        gc.rankHolder = holder;
        // The bar has its own active flag inside the holder, so the holder can show the badge or
        // the reward card without the ladder.
        var bar = Node(holder, "Ladder Bar", V(0, 0), V(300, 40));
        gc.treasureHolder = bar;
        Pic(bar, "Bar Track", "ui/ladder_bar_back", Vector2.Zero, V(300, 34));
        // Same spot and size as the track and added after it, so the filled part covers the track
        // from one side as FillAmount grows from 0 to 1.
        var fill = Pic(bar, "Bar Fill", "ui/ladder_bar_fill", Vector2.Zero, V(300, 34));
        fill.Image!.FillMethod = FillMethod.Horizontal;
        fill.Image.FillAmount = 0f;
        fill.Image.Color = Color4.FromBytes(255, 196, 61);
        gc.fill = fill.Image;
        // Must match the colour given to the fill picture above, as the two are set separately.
        gc.fillColor = Color4.FromBytes(255, 196, 61);
        // Anchor x 0 and 1 pin the pieces to the bar's edges, 150 either side of its middle, so
        // they follow if the bar's width changes.
        gc.l_circle = Pic(bar, "Left End", "ui/ladder_end", V(0, 0), V(36, 36), V(0, 0.5f)).Image!;
        gc.r_circle = Pic(bar, "Right End", "ui/ladder_end", V(0, 0), V(36, 36), V(1, 0.5f)).Image!;
        gc.minScore = Text(bar, "Band Min", "0", V(0, -44), V(80, 36), 26, outline: 3f, anchor: V(0, 0.5f));
        gc.maxScore = Text(bar, "Band Max", "0", V(0, -44), V(80, 36), 26, outline: 3f, anchor: V(1, 0.5f));
        (gc.treasure_L_closed, gc.treasure_L_open, gc.sparkle_L, gc.CG_sparkle_L) = EndChest(bar, "Left", V(0, 0.5f));
        (gc.treasure_R_closed, gc.treasure_R_open, gc.sparkle_R, gc.CG_sparkle_R) = EndChest(bar, "Right", V(1, 0.5f));
        bar.SetActive(false);

        var card = Pic(holder, "Reward Card", "scene/panel_card", V(0, 30), V(330, 300), catchesPresses: true);
        gc.rankItemHolder = card;
        gc.youGot = Text(card, "You Got", "YOU GOT", V(0, 118), V(300, 44), 30, Color4.White, outline: 3f).Element;
        gc.itemName = Text(card, "Reward Name", "", V(0, 38), V(310, 64), 25, SceneKit.Ink);
        // The label is kept for changing the text and its element for showing and moving it; both
        // refer to the same name line.
        gc.itemNameTransform = gc.itemName.Element;
        gc.actualItemHolder = Node(card, "Reward Icon", V(-55, -40), V(100, 100));
        // The position here becomes the index in gc.itemObjs, from 0 for coins to 6 for the gold
        // crown, so reordering the list changes which picture an index shows.
        string[] icons = { "ui/reward_coins", "ui/reward_pearls", "ui/reward_ticket", "ui/reward_tickets", "ui/crown_bronze", "ui/crown_silver", "ui/crown_gold" };
        gc.itemObjs = new Element[icons.Length];
        for (var i = 0; i < icons.Length; i++)
        {
            gc.itemObjs[i] = Pic(gc.actualItemHolder, "Reward Kind " + i, icons[i], Vector2.Zero, V(92, 92));
            // The seven pictures share one spot, so two active at once would overlap.
            gc.itemObjs[i].SetActive(false);
        }
        gc.amountHolder = Node(card, "Reward Amount", V(60, -40), V(110, 60));
        gc.itemAmount = Text(gc.amountHolder, "Amount", "", Vector2.Zero, V(110, 60), 52, Gold, outline: 4f);
        gc.okButton = ButtonPic(card, "OK Button", "scene/button_wide_green", "OK!", V(0, -112), V(180, 62), gc.OKTreasure, 30);
        // These pieces are switched off apart from the card, so activating the card alone shows an
        // empty panel until each piece is turned on.
        foreach (var e in new[] { gc.youGot, gc.itemNameTransform, gc.actualItemHolder, gc.amountHolder, gc.okButton }) e.SetActive(false);
        card.SetActive(false);
        holder.SetActive(false);
    }

    /// <summary>A small chest at one end of the ladder bar, closed and open, with its sparkle.</summary>
    private static (Element closed, Element open, Element sparkle, CanvasGroup group) EndChest(Element bar, string side, Vector2 anchor)
    {
        var sparkle = Pic(bar, side + " Sparkle", "ui/sparkle", V(0, 30), V(110, 110), anchor);
        var group = sparkle.AddGroup();
        sparkle.SetActive(false);
        var closed = Pic(bar, side + " Chest", "ui/chest_small_closed", V(0, 30), V(110, 93), anchor);
        // Half scale shows the 110 by 93 picture at 55 by 46.5, leaving room to grow it without
        // blurring.
        closed.Scale = V(0.5f, 0.5f);
        var open = Pic(bar, side + " Chest Open", "ui/chest_small_open", V(0, 30), V(110, 110), anchor);
        open.Scale = V(0.5f, 0.5f);
        open.SetActive(false);
        // The first three values have the same type, so swapping them would still compile but put
        // the wrong elements in the caller's fields. Keep this order in step with both calls in
        // BuildLadder.
        return (closed, open, sparkle, group);
    }

    private static void BuildRankBadge(GameController gc, Element canvas)
    {
        var holder = gc.rankHolder;
        // Gives "ui/rank_0" to "ui/rank_6", so a rank's number is also its index. The badge starts
        // on the first picture and gc.rank_img allows it to be exchanged.
        gc.ranks = Enumerable.Range(0, 7).Select(i => "ui/rank_" + i).ToArray();
        var badge = Pic(holder, "Rank Badge", "ui/rank_0", V(0, 40), V(170, 170));
        gc.rank = badge;
        gc.rank_img = badge.Image!;
        badge.SetActive(false);
        gc.newRank = Text(holder, "New Rank", "NEW RANK!", V(0, -80), V(340, 50), 34, Gold, outline: 4f).Element;
        gc.maxRank = Text(holder, "Top Rank", "TOP RANK!", V(0, -80), V(340, 50), 34, Color4.FromBytes(255, 120, 200), outline: 4f).Element;
        gc.normalRank = Text(holder, "Rank", "YOUR RANK", V(0, -80), V(340, 50), 30, Color4.White, outline: 4f).Element;
        // The three captions occupy the same place, so only one should be active at a time.
        foreach (var label in new[] { gc.newRank, gc.maxRank, gc.normalRank }) label.SetActive(false);
        gc.exitRank = ButtonPic(holder, "Exit Rank", "scene/button_wide_blue", "CONTINUE", V(0, -330), V(220, 66), gc.ExitRank, 28);
        gc.exitRank.SetActive(false);
        gc._sparkle = Pic(holder, "Badge Sparkle", "ui/sparkle", Vector2.Zero, V(70, 70));
        gc._tinySparkle = Pic(holder, "Badge Tiny Sparkle", "ui/sparkle_tiny", Vector2.Zero, V(40, 40));
        gc._sparkle.SetActive(false);
        gc._tinySparkle.SetActive(false);
    }

    private static void BuildChestOpening(GameController gc, Element canvas)
    {
        // The order fixes the index in gc.largeTreasureChests: 0 is wood and 3 is gem. A fifth
        // kind also needs the array size and the loop bound below raised.
        string[] kinds = { "wood", "iron", "gold", "gem" };
        gc.largeTreasureChests = new Element[4];
        for (var k = 0; k < 4; k++)
        {
            gc.largeTreasureChests[k] = Pic(canvas, "Large Chest " + kinds[k], "scene/chest_" + kinds[k] + "_large", V(0, -30), V(230, 199));
            gc.largeTreasureChests[k].SetActive(false);
        }
        gc.open_button = ButtonPic(canvas, "Open Button", "scene/button_wide_green", "OPEN", V(0, -200), V(200, 66), gc.OpenBox, 30);
        gc.openAllButton = ButtonPic(canvas, "Open All Button", "scene/button_wide_orange", "OPEN ALL", V(0, -280), V(200, 62), gc.OpenAll, 26);
        gc.open_button.SetActive(false);
        gc.openAllButton.SetActive(false);
    }

    private static void BuildDaily(GameController gc, Element canvas)
    {
        // Low enough that the ribbon passes under the figure hanging above it, not across its face.
        var holder = Node(canvas, "Daily", V(0, 60), V(450, 300));
        // Banner and strip stay active but wait off to the left: at x -600 and 380 wide, the
        // banner ends at -410, well beyond the 450-wide holder's edge at -225.
        var banner = Pic(holder, "Daily Banner", "ui/daily_banner", V(-600, 0), V(380, 100));
        Text(banner, "Daily Title", "DAILY CHEST", V(0, 6), V(300, 60), 34, Color4.White, outline: 4f);
        var strip = Pic(holder, "Daily Strip", "ui/daily_strip", V(-600, -60), V(340, 54));
        // Ticks land at x -85, 0 and 85 for the first three. A fourth would be centred on 170, the
        // right edge of the 340-wide strip.
        gc.Ecks = new Element[GameController.DailyChestsPerDay];
        for (var i = 0; i < gc.Ecks.Length; i++)
        {
            // A green tick on each socket of the strip (sockets 85 apart, a hair above its middle): a chest had, not failed.
            gc.Ecks[i] = Pic(strip, "Done " + (i + 1), "ui/daily_done", V(-85 + 85 * i, 2), V(36, 36));
            gc.Ecks[i].SetActive(false);
        }
        var chest = Pic(holder, "Daily Chest", "ui/daily_chest", V(0, -230), V(200, 173));
        chest.SetActive(false);
        var open = ButtonPic(holder, "Daily Open", "scene/button_wide_green", "OPEN", V(0, -390), V(200, 66), gc.DailyOpenChest, 30);
        open.SetActive(false);
        // Anything reading this array goes by position: banner, strip, chest, open button.
        gc.DailyRects = new[] { banner, strip, chest, open };
        // Attached to the canvas and not to the daily holder, so it can flash over the whole
        // screen whatever state that holder is in.
        var flash = Pic(canvas, "White Flash", "ui/flash", Vector2.Zero, V(2000, 2000));
        flash.SetActive(false);
        gc.white_panel = flash;
    }

    private static void BuildBonus(GameController gc, Element canvas)
    {
        var holder = Node(canvas, "Bonus", Vector2.Zero, V(450, 800));
        var card = gc.bonusCard = Pic(holder, "Bonus Card", "ui/bonus_card", V(0, 20), V(340, 246), catchesPresses: true);
        Text(card, "Bonus Title", "BONUS!", V(0, 92), V(300, 50), 34, Color4.White, outline: 4f);
        gc.coins_earned_txt = Text(card, "Coins Now", "0", V(-70, 20), V(120, 50), 34, SceneKit.Ink);
        Text(card, "Arrow", "→", V(0, 20), V(40, 50), 34, SceneKit.Ink);
        gc.coins_earned_plus_txt = Text(card, "Coins After", "0", V(80, 20), V(140, 50), 36, Color4.FromBytes(214, 140, 20));
        gc.rewardAdButton = ButtonPic(card, "Bonus Button", "scene/button_wide_green", "GET BONUS!", V(0, -70), V(220, 66), gc.ShowRewardedVideo, 28);
        var returnGroup = gc.bonusReturnGroup = Node(holder, "Return Group", V(0, -180), V(220, 60));
        // Two things hide the return button: this group's zero alpha and the button's own inactive
        // state. Both have to change before it can be seen.
        returnGroup.AddGroup().Alpha = 0f;
        gc.returnButton = ButtonPic(returnGroup, "Return Button", "scene/button_wide_blue", "NO THANKS", Vector2.Zero, V(200, 58), gc.NoAd, 24);
        gc.returnButton.SetActive(false);
        gc.ad_holder = holder;
        holder.SetActive(false);
    }

    private static void BuildFlyerTemplates(GameController gc, Element canvas)
    {
        // The templates sit far below the screen as well as being inactive, so one switched on
        // without being moved still stays out of view.
        gc.coin = Pic(canvas, "Coin Template", "scene/coin", V(0, -2000), V(48, 48));
        gc.megaCoin = Pic(canvas, "Big Coin Template", "scene/coin_big", V(0, -2000), V(72, 72));
        gc.pearl_obj = Pic(canvas, "Pearl Template", "scene/pearl", V(0, -2000), V(44, 44));
        foreach (var t in new[] { gc.coin, gc.megaCoin, gc.pearl_obj }) t.SetActive(false);
    }
}
