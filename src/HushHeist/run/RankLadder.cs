/*
 * Runs the reward climb shown after a run, as a chain of coroutines that hand over to one another
 * through StartSequence. TreasureStart draws the ladder as it stood before the run, then picks the
 * left chest, the filling bar or ShowRank. A filled bar opens the right chest and a reward card;
 * each OKTreasure grants one reward and either shows the next card or steps minMaxIndex, and
 * EndOfTheLine fills the next band from empty. The loop ends when the score no longer fills a band
 * or none are left. ItemFill must have run first, since the payout steps index into itemArray.
 */
using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// The rank ladder after a scoring run: seven score bands whose ends pay their rewards, one OK at a time.
public sealed partial class GameController
{
    /// <summary>
    /// minMaxIndex is the band being climbed, 0 to 6, and 7 once the last is paid;
    /// currentIndexOfIndex is the reward within that band.
    /// </summary>
    public int highScore, minMaxIndex, tempScore, currentIndexOfIndex;
    public bool rankUp;
    /// <summary>
    /// Minimum and maximum of each band, in pairs. From band 1 on, a band starts where the one
    /// before it ends, so a score of exactly 10 fills band 1 and leaves band 2 at zero.
    /// </summary>
    public readonly int[] minMaxRanks = { 0, 0, 1, 10, 10, 20, 20, 35, 35, 50, 50, 70, 70, 90 };
    public Items[][] itemArray = new Items[7][];
    public const int BandCount = 7;
    /// <summary>
    /// How many rewards of the current band were already granted, kept across starts so a reward taken
    /// before quitting mid-band is never granted again.
    /// </summary>
    public const string RankRewardsTakenKey = "Rank Rewards Taken";

    // Ladder elements.
    public Element rankHolder = null!, treasureHolder = null!;
    public Image fill = null!, l_circle = null!, r_circle = null!;
    public Color4 fillColor;
    public Element treasure_L_closed = null!, treasure_L_open = null!, treasure_R_closed = null!, treasure_R_open = null!;
    public Label minScore = null!, maxScore = null!;
    public Element sparkle_L = null!, sparkle_R = null!;
    public CanvasGroup CG_sparkle_L = null!, CG_sparkle_R = null!;
    // The reward card.
    public Element rankItemHolder = null!, youGot = null!, itemNameTransform = null!, actualItemHolder = null!, amountHolder = null!, okButton = null!;
    public Label itemName = null!, itemAmount = null!;
    public Element[] itemObjs = Array.Empty<Element>();

    /// <summary>The rewards of the seven bands, in presentation order.</summary>
    public void ItemFill()
    {
        // Each Items holds the card text, a kind and an amount. The kind picks both the icon in
        // itemObjs and the case in OKTreasure; kinds 2 and 3 both pay tickets and differ only in
        // icon and wording.
        const string coinsText = "SOME\nCOINS!", ticket = "AN ACCESSORIES\nVOL.1 TICKET!", severalTickets = "ACCESSORIES\nVOL. 1 TICKETS!", pearlsText = "SOME\nPEARLS!";
        itemArray = new[]
        {
            new[] { new Items(coinsText, 0, 5), new Items(ticket, 2, 1) },
            new[] { new Items(coinsText, 0, 10), new Items(ticket, 2, 1) },
            new[] { new Items(coinsText, 0, 15), new Items(ticket, 2, 1), new Items("A BRONZE\nCROWN!", 4, 1) },
            new[] { new Items(coinsText, 0, 20), new Items(ticket, 2, 1) },
            new[] { new Items(coinsText, 0, 25), new Items(severalTickets, 3, 2), new Items("A SILVER\nCROWN!", 5, 1) },
            new[] { new Items(coinsText, 0, 30), new Items(pearlsText, 1, 10), new Items(severalTickets, 3, 4) },
            new[] { new Items(coinsText, 0, 50), new Items(pearlsText, 1, 20), new Items(severalTickets, 3, 5), new Items("A GOLDEN\nCROWN!", 6, 1) },
        };
    }

    /// <summary>
    /// Every band is done. Older saves can hold a complete band index with a high score of 0; that
    /// still counts as complete, as the reward table has no band past the last.
    /// </summary>
    public bool LadderComplete => minMaxIndex >= BandCount || highScore >= minMaxRanks[^1];

    /// <summary>
    /// Valid only for bands 0 to 6: band 3 reads entries 6 and 7, 20 and 35, while index 7 would
    /// read past the end of the array. Callers rule out a finished ladder first.
    /// </summary>
    private int BandMin => minMaxRanks[2 * minMaxIndex];
    private int BandMax => minMaxRanks[2 * minMaxIndex + 1];

    /// <summary>Where a score sits in the current band, 0..1.</summary>
    public float BarPosition(int s) => BandMax == BandMin ? 1f : Math.Clamp((s - BandMin) / (float)(BandMax - BandMin), 0f, 1f);

    public IEnumerator TreasureStart()
    {
        Arrive(ScreenId.AfterRun);
        // Taken once, before any band limit is read, because a finished ladder may have no current
        // band to read them from.
        var complete = LadderComplete;
        // Band 0 is paid only while no band has been: a first run quit before its high score was saved
        // must not make every later run a first run.
        var firstRun = highScore == 0 && minMaxIndex == 0;
        rankHolder.SetActive(true);
        treasureHolder.SetActive(true);
        treasure_L_closed.SetActive(firstRun);
        treasure_L_open.SetActive(!firstRun);
        treasure_R_closed.SetActive(!complete);
        treasure_R_open.SetActive(complete);
        l_circle.Color = firstRun ? Color4.White : fillColor;
        r_circle.Color = complete ? fillColor : Color4.White;
        if (complete) fill.FillAmount = 1f;
        else if (!firstRun) fill.FillAmount = BarPosition(highScore);
        // The literals are the limits of the last band, shown without touching BandMin and
        // BandMax.
        minScore.Text = complete ? "70" : Decimal(BandMin);
        maxScore.Text = complete ? "90" : Decimal(BandMax);
        yield return SingleImageScaler(0.15f, treasureHolder, V(0, 1), V(1.1f, 1));
        yield return SingleImageScaler(0.1f, treasureHolder, V(1.1f, 1), V(1, 1));
        // A saved band can be ahead of the high score. With band 3 (20 to 35), a high score of 0
        // and a score of 12, both ends clamp to 0, so the fill stops at once and goes on to
        // ShowRank without paying.
        if (complete) StartSequence(ShowRank());
        else if (firstRun) StartSequence(FirstChest());
        else if (highScore < score) StartSequence(TreasureFill(BarPosition(highScore)));
        else StartSequence(ShowRank());
    }

    /// <summary>Opens one end chest of the ladder: a sparkle, a squash, a move to the middle, the lid.</summary>
    private IEnumerator OpenEndChest(Element closed, Element open, Image marker, Element sparkle, CanvasGroup sparkleGroup, float towardsMiddle)
    {
        PlayClip(victory, Clip.Coin);
        closed.Scale = V(0.6f, 0.6f);
        marker.Color = fillColor;
        sparkle.SetActive(true);
        // Scalers and lerpers called without a yield run alongside the next yielded one, which
        // times the whole group.
        SingleImageScaler(0.2f, sparkle, V(1, 1), V(2, 2));
        AlphaLerper(0.2f, sparkleGroup, 1f, 0f);
        yield return SingleImageScaler(0.2f, closed, V(0.6f, 0.6f), V(0.5f, 0.5f));
        // The sparkle goes back to full size and opacity while it is being put away, ready for the
        // next band.
        sparkle.Scale = V(1, 1);
        sparkleGroup.Alpha = 1f;
        sparkle.SetActive(false);
        SingleImageScaler(0.15f, closed, V(0.5f, 0.5f), V(1, 1));
        // The open chest travels with the closed one while still hidden, so the swap below happens
        // on the same spot.
        SingleAnchorPositionLerper(0.15f, open, open.AnchoredPosition, V(towardsMiddle, 0));
        yield return SingleAnchorPositionLerper(0.15f, closed, closed.AnchoredPosition, V(towardsMiddle, 0));
        closed.SetActive(false);
        open.SetActive(true);
        PlayClip(victory, Clip.Lid);
        yield return SingleImageScaler(0.1f, open, V(1.1f, 1), V(1, 1));
    }

    /// <summary>
    /// Band 0 runs from 0 to 0, so there is no bar to fill: the left chest opens straight away and
    /// pays that band.
    /// </summary>
    public IEnumerator FirstChest()
    {
        rankUp = true;
        yield return OpenEndChest(treasure_L_closed, treasure_L_open, l_circle, sparkle_L, CG_sparkle_L, 150);
        currentIndexOfIndex = RewardsAlreadyTaken();
        StartSequence(TreasureOpen());
    }

    /// <summary>
    /// Fills the bar from start to where the score lies in the current band, then opens the right
    /// chest if the band is full or finishes with ShowRank if not.
    /// </summary>
    public IEnumerator TreasureFill(float start)
    {
        audioSource.Clip = Clip.Pour;
        audioSource.Pitch = 0.5f;
        // Only a score that reaches BandMax gives exactly 1: in the band 10 to 20, a 19 gives 0.9
        // and a 20 or more gives 1. The test after the loop relies on this.
        var end = score < BandMax ? BarPosition(score) : 1f;
        // The bar runs at one unit a second, ticking as it goes.
        var p = start;
        var q = start;
        while (true)
        {
            p += DeltaTime;
            // Progress as a share of the target, not of the whole bar. With start 0 and end 0.5,
            // the first tick comes at p = 0.05 and the next at 0.10. An end of 0 would divide by
            // zero, so it counts as already passed.
            var f = end > 0f ? p / end : float.PositiveInfinity;
            if (f >= q + 0.1f)
            {
                audioSource.Play();
                audioSource.Pitch += 0.05f;
                q += 0.1f;
            }
            if (p >= end)
            {
                fill.FillAmount = end;
                break;
            }
            // The drawn bar runs ahead of p and meets it at the end: with end 0.5 and p 0.25, f is
            // 0.5 and the bar shows 0.375.
            fill.FillAmount = p + (end - p) * Math.Clamp(f, 0f, 1f);
            yield return null;
        }
        if (end < 1f)
        {
            StartSequence(ShowRank());
            yield break;
        }
        rankUp = true;
        // Set before the card opens, since CurrentReward reads it; a band interrupted earlier
        // resumes at its first unpaid reward.
        currentIndexOfIndex = RewardsAlreadyTaken();
        StartSequence(MoveTreasure());
    }

    public IEnumerator MoveTreasure()
    {
        yield return OpenEndChest(treasure_R_closed, treasure_R_open, r_circle, sparkle_R, CG_sparkle_R, -150);
        StartSequence(TreasureOpen());
    }

    /// <summary>Rewards of the current band granted before a quit; a damaged value restarts the band's count safely.</summary>
    private int RewardsAlreadyTaken() => Math.Clamp(Store.GetInt(RankRewardsTakenKey, 0), 0, itemArray[minMaxIndex].Length - 1);

    private Items CurrentReward => itemArray[minMaxIndex][currentIndexOfIndex];

    public IEnumerator TreasureOpen()
    {
        var r = CurrentReward;
        PlayClip(victory, Clip.Open);
        yield return PopIn(rankItemHolder, PopAxes.Height);
        yield return PopIn(youGot, PopAxes.Width);
        itemName.Text = r._name;
        yield return PopIn(itemNameTransform, PopAxes.Width);
        itemObjs[r._item].SetActive(true);
        itemAmount.Text = Decimal(r._amount);
        yield return PopInTogether(actualItemHolder, amountHolder);
        // The OK button can be pressed only once it has popped in.
        yield return PopInButton(okButton, PopAxes.Width);
    }

    public void OKTreasure()
    {
        // A second press before the card closes must not grant twice.
        okButton.Button!.Enabled = false;
        PlayClip(victory, Clip.Close);
        // Read before the index moves on, as CurrentReward follows currentIndexOfIndex.
        var r = CurrentReward;
        // The reward and the step up the ladder are one commit: a kill between them would pay the card again.
        using var _ = Store.Transaction();
        switch (r._item)
        {
            case 0:
                coins = Balance.Add(coins, r._amount);
                Store.SetInt(SaveKeys.Coins, coins);
                ShowCoins();
                break;
            case 1:
                pearls = Balance.Add(pearls, r._amount);
                Store.SetInt(SaveKeys.Pearls, pearls);
                ShowPearls();
                break;
            case 2:
            case 3:
                tickets = Balance.Add(tickets, r._amount);
                Store.SetInt(SaveKeys.Tickets, tickets);
                ticketBubble.SetActive(true);
                ticketBubble.Scale = V(1, 1);
                ShowTicketsHeld();
                break;
            case 4:
            case 5:
            case 6:
                // Crown kinds 4, 5 and 6 unlock entries 13, 14 and 15 of accessory group 0.
                UnlockAccessory(0, 13 + (r._item - 4));
                break;
        }
        currentIndexOfIndex += 1;
        if (currentIndexOfIndex < itemArray[minMaxIndex].Length)
        {
            // The transaction lasts until the method exits, so this early return still keeps the
            // grant and the new count together.
            Store.SetInt(RankRewardsTakenKey, currentIndexOfIndex);
            StartSequence(NextTreasure());
            return;
        }
        // The band is paid out. Its count returns to 0 in the same transaction as the step up, or
        // the next band would start with rewards marked as taken.
        currentIndexOfIndex = 0;
        minMaxIndex += 1;
        Store.SetInt(SaveKeys.MinMaxIndex, minMaxIndex);
        Store.SetInt(RankRewardsTakenKey, 0);
        StartSequence(EndOfTheLine());
    }

    public IEnumerator NextTreasure()
    {
        yield return CloseItem();
        yield return TreasureOpen();
    }

    /// <summary>
    /// Swells the card's contents, shrinks them away, then folds the holder. Hiding every icon
    /// matters because TreasureOpen only switches its own on.
    /// </summary>
    public IEnumerator CloseItem()
    {
        SingleImageScaler(0.05f, okButton, V(1, 1), V(1.1f, 1));
        SingleImageScaler(0.05f, amountHolder, V(1, 1), V(1.1f, 1.1f));
        SingleImageScaler(0.05f, actualItemHolder, V(1, 1), V(1.1f, 1.1f));
        SingleImageScaler(0.05f, itemNameTransform, V(1, 1), V(1.1f, 1));
        yield return SingleImageScaler(0.05f, youGot, V(1, 1), V(1.1f, 1));
        SingleImageScaler(0.1f, okButton, V(1.1f, 1), V(0, 1));
        SingleImageScaler(0.1f, itemNameTransform, V(1.1f, 1), V(0, 1));
        SingleImageScaler(0.1f, youGot, V(1.1f, 1), V(0, 1));
        SingleImageScaler(0.1f, amountHolder, V(1.1f, 1.1f), V(0, 0));
        yield return SingleImageScaler(0.1f, actualItemHolder, V(1.1f, 1.1f), V(0, 0));
        okButton.SetActive(false);
        amountHolder.SetActive(false);
        actualItemHolder.SetActive(false);
        foreach (var icon in itemObjs) icon.SetActive(false);
        itemNameTransform.SetActive(false);
        youGot.SetActive(false);
        yield return SingleImageScaler(0.05f, rankItemHolder, V(1, 1), V(1, 1.1f));
        yield return SingleImageScaler(0.1f, rankItemHolder, V(1, 1.1f), V(1, 0));
        rankItemHolder.SetActive(false);
    }

    public IEnumerator EndOfTheLine()
    {
        // Past the last band there are no limits to read, so this branch must come before BandMin
        // and BandMax are used.
        if (minMaxIndex >= BandCount)
        {
            okButton.Button!.Enabled = false;
            yield return CloseItem();
            PlayClip(victory, Clip.Lift);
            yield return ShrinkToEnd(treasure_R_closed, treasure_R_open);
            StartSequence(ShowRank());
            yield break;
        }
        // The next band starts empty, its left chest already open.
        minScore.Text = Decimal(BandMin);
        maxScore.Text = Decimal(BandMax);
        fill.FillAmount = 0f;
        r_circle.Color = Color4.White;
        foreach (var chest in new[] { treasure_R_closed, treasure_R_open })
        {
            chest.Scale = V(0.5f, 0.5f);
            chest.AnchoredPosition = V(0, 0);
        }
        treasure_R_closed.SetActive(true);
        treasure_R_open.SetActive(false);
        treasure_L_closed.SetActive(false);
        // The left open chest takes over the middle position, 150 from its own end, and then
        // slides back there, while the right pair is reset closed at its end for the coming fill.
        treasure_L_open.SetActive(true);
        treasure_L_open.Scale = V(1, 1);
        treasure_L_open.AnchoredPosition = V(150, 0);
        treasure_L_closed.AnchoredPosition = V(150, 0);
        okButton.Button!.Enabled = false;
        yield return CloseItem();
        PlayClip(victory, Clip.Lift);
        yield return ShrinkToEnd(treasure_L_closed, treasure_L_open);
        // Starts the same check for the next band, so one run can pay several: a first run scoring
        // 25 pays bands 0, 1 and 2, then stops a third of the way through 20 to 35.
        StartSequence(TreasureFill(0f));
    }

    /// <summary>
    /// Moves both chests of a pair, though one is hidden, so they stay matched in place and size
    /// for the next opening.
    /// </summary>
    private IEnumerator ShrinkToEnd(Element closed, Element open)
    {
        SingleImageScaler(0.15f, closed, V(1, 1), V(0.5f, 0.5f));
        SingleImageScaler(0.15f, open, V(1, 1), V(0.5f, 0.5f));
        SingleAnchorPositionLerper(0.15f, closed, closed.AnchoredPosition, V(0, 0));
        yield return SingleAnchorPositionLerper(0.15f, open, open.AnchoredPosition, V(0, 0));
    }
}
