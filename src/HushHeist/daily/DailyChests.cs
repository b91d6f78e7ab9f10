/*
 * Brings in the daily chest panel, pays out the chest and then leads into the bonus panel.
 * DailyChests ends by enabling the open button. DailyOpenChest counts the chest and stores its
 * reward before it starts _DailyOpenChest, so an animation cut short loses nothing from the save.
 * That sequence plays the opening and unfolds the bonus card, relying on dailiesDone having been
 * raised already.
 */
using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The first three scoring runs of a day end with a daily chest, then the bonus panel.
public sealed partial class GameController
{
    public int dailiesDone;
    /// <summary>
    /// By index: 0 and 1 are the parts that slide in and out, 2 is the chest, 3 its open button.
    /// </summary>
    public Element[] DailyRects = Array.Empty<Element>();
    public Element[] Ecks = Array.Empty<Element>();
    public Element white_panel = null!;
    public const int DailyChestsPerDay = 3;
    public const int DailyCoins = 100;
    /// <summary>
    /// Needs an entry for each of the DailyChestsPerDay chests, since a chest past the end of the
    /// table pays 0 pearls.
    /// </summary>
    private static readonly int[] DailyPearls = { 10, 15, 25 };

    /// <summary>Pearls of the n-th daily chest of the day (1-based); 0 past the third.</summary>
    public static int DailyPearlReward(int nth) => nth >= 1 && nth <= DailyPearls.Length ? DailyPearls[nth - 1] : 0;

    public IEnumerator DailyChests()
    {
        for (var i = 0; i < Ecks.Length; i++) Ecks[i].SetActive(i < dailiesDone);
        // Not waited for, so the second part sets off a quarter second later while this one is
        // still moving.
        SingleAnchorPositionLerper(0.5f, DailyRects[0], DailyRects[0].AnchoredPosition, V(0, 0));
        yield return Wait.Realtime(0.25);
        yield return SingleAnchorPositionLerper(0.5f, DailyRects[1], DailyRects[1].AnchoredPosition, V(0, -60));
        DailyRects[2].SetActive(true);
        yield return GrowFromHalf(DailyRects[2], 0.15f);
        DailyRects[3].SetActive(true);
        DailyRects[3].Button!.Enabled = true;
    }

    public void DailyOpenChest()
    {
        // Raised before the lookup because rewards count from 1: the day's first chest makes it 1
        // and pays 10 pearls.
        dailiesDone += 1;
        var p = DailyPearlReward(dailiesDone);
        // The day's count and what the chest holds are one commit; the counters catch up during the animation.
        using (Store.Transaction())
        {
            Store.SetInt(SaveKeys.DailiesDone, dailiesDone);
            Store.SetInt(SaveKeys.Pearls, Balance.Add(pearls, p));
            Store.SetInt(SaveKeys.Coins, Balance.Add(coins, DailyCoins));
        }
        StartSequence(_DailyOpenChest(p));
    }

    public IEnumerator _DailyOpenChest(int p)
    {
        var chest = DailyRects[2];
        PlayClip(Clip.Lid);
        DailyRects[3].Button!.Enabled = false;
        DailyRects[3].SetActive(false);
        // The count already includes this chest, so its cross is one lower; the clamp keeps a
        // larger count on the last cross.
        var cross = Ecks[Math.Clamp(dailiesDone - 1, 0, Ecks.Length - 1)];
        cross.SetActive(true);
        var crossScale = cross.Scale;
        yield return SingleImageScaler(0.25f, cross, crossScale * 1.5f, crossScale);
        SingleAnchorPositionLerper(0.5f, DailyRects[0], DailyRects[0].AnchoredPosition, V(600, 0));
        yield return Wait.Realtime(0.25);
        yield return SingleAnchorPositionLerper(0.5f, DailyRects[1], DailyRects[1].AnchoredPosition, V(600, -60));
        // Both parts left to the right; parking them on the left lets the next entrance, which
        // starts from where they stand, slide in from there.
        DailyRects[0].AnchoredPosition = V(-600, 0);
        DailyRects[1].AnchoredPosition = V(-600, -60);
        // The chest shakes.
        var s = chest.Scale;
        // From a scale of 1 the chest shrinks to 0.9, then swings twice between 0.9 and 0.85.
        var small = s - V(0.1f, 0.1f);
        var smaller = small - V(0.05f, 0.05f);
        yield return SingleImageScaler(0.2f, chest, s, small);
        for (var i = 0; i < 2; i++)
        {
            yield return SingleImageScaler(0.1f, chest, small, smaller);
            yield return SingleImageScaler(0.1f, chest, smaller, small);
        }
        white_panel.SetActive(true);
        PlayClip(Clip.Flash);
        yield return Wait.Realtime(0.1);
        // Back to full size before hiding, or the next shake would start from the shrunken scale.
        chest.Scale = s;
        chest.SetActive(false);
        // Ten flyers worth 10 each make up the 100 coins, so this divisor and the amount landed
        // per flyer must change together.
        var coinFlyers = MakeFlyers(megaCoin, DailyCoins / 10, chest.WorldPosition, 150f, rotate: true);
        var pearlFlyers = MakeFlyers(pearl_obj, p, chest.WorldPosition, 150f, rotate: false);
        white_panel.SetActive(false);
        audioSource.Pitch = 0.5f;
        audioSource.Clip = Clip.Coin;
        foreach (var flyer in coinFlyers)
        {
            yield return FlyInto(flyer, RT[(int)Names.coin_counter], 0.1f, flyer.Scale.X);
            EarnedCoinLanded(flyer, 10);
        }
        for (var i = 0; i < pearlFlyers.Count; i++)
        {
            // Each flight is waited for, so 25 pearls take about two and a half seconds.
            yield return FlyInto(pearlFlyers[i], RT[(int)Names.pearl_counter], 0.1f, pearlFlyers[i].Scale.X);
            PearlLanded(pearlFlyers[i], first: i == 0);
        }
        // The bonus panel.
        ad_holder.SetActive(true);
        coins_earned_txt.Text = Decimal(coins);
        coins_earned_plus_txt.Text = Decimal(Balance.Add(coins, coinsEarned));
        rewardAdButton.Button!.Enabled = false;
        var card = bonusCard;
        yield return SingleImageScaler(0.2f, card, V(1, 0), V(1, 1.2f));
        yield return SingleImageScaler(0.075f, card, V(1, 1.2f), V(1, 1));
        rewardAdButton.Button!.Enabled = true;
        yield return Wait.Realtime(1);
        returnButton.SetActive(true);
        returnButton.Button!.Enabled = false;
        yield return AlphaLerper(0.25f, bonusReturnGroup.Group!, 0f, 1f);
        returnButton.Button!.Enabled = true;
    }
}
