/*
 * Plays the screens between the end of a run and the way back to the title. ShowRank saves a new
 * high score, brings in the badge and its label, and ends with the exit button; ExitRank then
 * starts _ExitRank, which puts the screen away and hands over to PresentChest. NoAdCoins and NoAd
 * both close the bonus panel and finish in AfterRun, the first after paying out coinsEarned again.
 * The rank sequences share score, rankUp, _rankLabel and sparkly_S, so score has to stay the same
 * from ShowRank until _ExitRank has run.
 */
using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The rank screen after the ladder, the bonus panel and the way back to the title.
public sealed partial class GameController
{
    /// <summary>
    /// Badge sprites indexed by RankOf, lowest badge first, so seven entries have to be filled in
    /// before ShowRank runs.
    /// </summary>
    public string[] ranks = Array.Empty<string>();
    public Element rank = null!;
    public Image rank_img = null!;
    public Element newRank = null!, maxRank = null!, normalRank = null!, exitRank = null!;
    public Element _sparkle = null!, _tinySparkle = null!;
    /// <summary>
    /// Handle of the endless SparklyS sequence, kept because stopping it is the way to end it.
    /// </summary>
    public Sequence? sparkly_S;
    /// <summary>
    /// The label ShowRank popped in, remembered so that _ExitRank pops out the same one.
    /// </summary>
    private Element? _rankLabel;
    /// <summary>
    /// Has to agree with the last step of RankOf: a score of 90 gives badge 6, the sparkles and the
    /// maxRank label together.
    /// </summary>
    public const int TopRankScore = 90;

    // The bonus panel.
    public Element ad_holder = null!, rewardAdButton = null!, returnButton = null!, bonusCard = null!, bonusReturnGroup = null!;
    public Label coins_earned_txt = null!, coins_earned_plus_txt = null!;
    public Element megaCoin = null!, coin = null!;
    public const int DrawPrice = 100;

    /// <summary>The badge for a run's score: 1–9, 10–19, 20–34, 35–49, 50–69, 70–89, 90 and more.</summary>
    public static int RankOf(int runScore) => runScore switch
    {
        < 10 => 0,
        < 20 => 1,
        < 35 => 2,
        < 50 => 3,
        < 70 => 4,
        < 90 => 5,
        _ => 6,
    };

    public IEnumerator ShowRank()
    {
        // Strictly greater, so equalling the high score writes nothing to the store.
        if (highScore < score)
        {
            Store.SetInt(SaveKeys.HighScore, score);
            highScore = score;
        }
        // Slides the holder down from wherever it stands to make room for the badge; _ExitRank
        // puts it back at (0, 0).
        yield return SingleAnchorPositionLerper(0.2f, treasureHolder, treasureHolder.AnchoredPosition, V(0, -250));
        rank_img.Sprite = ranks[RankOf(score)];
        rank.SetActive(true);
        yield return SingleImageScaler(0.15f, rank, V(0, 0), V(1.1f, 1.1f));
        if (rankUp) PlayClip(victory, Clip.BigReveal);
        yield return SingleImageScaler(0.1f, rank, V(1.1f, 1.1f), V(1, 1));
        if (score >= TopRankScore) sparkly_S = StartSequence(SparklyS());
        // Without rankUp the plain label shows whatever the score, even 95. With rankUp, 95 gives
        // maxRank and 40 gives newRank.
        _rankLabel = !rankUp ? normalRank : score >= TopRankScore ? maxRank : newRank;
        yield return PopIn(_rankLabel, PopAxes.Width);
        yield return PopInButton(exitRank, PopAxes.Width);
    }

    /// <summary>Two sparkles twinkle around the top badge until the rank screen is left.</summary>
    public IEnumerator SparklyS()
    {
        _sparkle.Image!.Color = Color4.White;
        _tinySparkle.Image!.Color = Color4.White;
        _sparkle.SetActive(true);
        _tinySparkle.SetActive(true);
        // Each round moves the sparkles, grows them for half a second and shrinks them for half a
        // second. From the second round on the jump happens at scale zero, so it isn't seen.
        while (true)
        {
            _sparkle.WorldPosition = rank.WorldPosition + Random.InsideUnitCircle() * 100f;
            _tinySparkle.WorldPosition = rank.WorldPosition + Random.InsideUnitCircle() * 100f;
            _sparkle.Rotation = Random.Range(0, 90);
            _tinySparkle.Rotation = Random.Range(0, 90);
            // Started without waiting, so it runs beside the next call. Only the second is waited
            // for, which works because both last 0.5 s.
            SingleImageScaler(0.5f, _sparkle, V(0, 0), V(1, 1));
            yield return SingleImageScaler(0.5f, _tinySparkle, V(0, 0), V(0.5f, 0.5f));
            SingleImageScaler(0.5f, _sparkle, V(1, 1), V(0, 0));
            yield return SingleImageScaler(0.5f, _tinySparkle, V(0.5f, 0.5f), V(0, 0));
        }
    }

    public void ExitRank()
    {
        PlayClip(victory, Clip.Close);
        StartSequence(_ExitRank());
    }

    public IEnumerator _ExitRank()
    {
        var label = _rankLabel ?? normalRank;
        if (score >= TopRankScore)
        {
            // Uses the same threshold as the start in ShowRank. Stopping can leave the sparkles at
            // any size, so they are switched off as well.
            StopSequence(sparkly_S);
            _sparkle.SetActive(false);
            _tinySparkle.SetActive(false);
        }
        // Disabled before the first wait, so a second press during the animation can't start
        // another _ExitRank and present the chest twice.
        exitRank.Button!.Enabled = false;
        // Cleared here so that the next run doesn't inherit this run's promotion.
        rankUp = false;
        yield return All(StartSequence(PopOut(exitRank, PopAxes.Width)), StartSequence(PopOut(treasureHolder, PopAxes.Width)),
            StartSequence(PopOut(label, PopAxes.Width)), StartSequence(PopOut(rank)));
        // The holder is moved back only after its pop out, so the player doesn't see the jump.
        treasureHolder.AnchoredPosition = V(0, 0);
        exitRank.SetActive(false);
        newRank.SetActive(false);
        maxRank.SetActive(false);
        normalRank.SetActive(false);
        rank.SetActive(false);
        treasureHolder.SetActive(false);
        rankHolder.SetActive(false);
        // From the rank screen open-all is offered only when there is more than one chest to open.
        yield return PresentChest(withButtons: true, openAll: chests.Count > 1);
    }

    /// <summary>Shows the first delivered chest growing in and, when asked, its open buttons.</summary>
    private IEnumerator PresentChest(bool withButtons, bool openAll = true)
    {
        // An entry of chests is a chest kind that indexes largeTreasureChests: with chests 0, 2
        // the first shown is large chest 0. The list must not be empty.
        var chest = largeTreasureChests[chests[0]];
        chest.SetActive(true);
        // Growth starts at once and runs beside the button pops; it is waited for only when there
        // are no buttons.
        var grow = StartSequence(GrowFromHalf(chest, 0.15f));
        if (!withButtons) { yield return grow; yield break; }
        if (openAll) yield return All(StartSequence(PopInButton(open_button)), StartSequence(PopInButton(openAllButton)));
        else yield return PopInButton(open_button);
    }

    /// <summary>The bonus button: the coins earned this run come once more, flying into the counter.</summary>
    public void ShowRewardedVideo() => StartSequence(NoAdCoins());

    public IEnumerator NoAdCoins()
    {
        // Splits the bonus into tens and ones to keep the flyers few: 47 coins become 4 mega coins
        // and 7 coins, 11 flyers in all. With 0 coins both lists are empty and the sequence goes
        // on to AfterRun.
        var big = coinsEarned / 10;
        var small = coinsEarned - 10 * big;
        var centre = RT[(int)Names.canvas].WorldPosition;
        var bigCoins = MakeFlyers(megaCoin, big, centre, 150f, rotate: true);
        var smallCoins = MakeFlyers(coin, small, centre, 150f, rotate: true);
        // Both buttons are disabled before the first wait, so the bonus can't be started twice
        // while the panel closes.
        rewardAdButton.Button!.Enabled = false;
        returnButton.Button!.Enabled = false;
        var card = bonusCard;
        var returnGroup = bonusReturnGroup;
        SingleImageScaler(0.15f, card, V(1, 1), V(1, 1.2f));
        yield return SingleImageScaler(0.15f, returnGroup, V(1, 1), V(1, 1.1f));
        SingleImageScaler(0.1f, card, V(1, 1.2f), V(1, 0));
        yield return SingleImageScaler(0.1f, returnGroup, V(1, 1.1f), V(1, 0));
        returnButton.SetActive(false);
        // The group was flattened to zero height, so its scale is restored while the button in it
        // is hidden, ready for the next showing.
        returnGroup.Scale = V(1, 1);
        ad_holder.SetActive(false);
        audioSource.Clip = Clip.Coin;
        audioSource.Pitch = 0.5f;
        foreach (var c in bigCoins)
        {
            yield return FlyInto(c, RT[(int)Names.coin_counter], 0.15f, 0.6f);
            CoinLanded(c, 10);
            // The bonus is saved coin by coin as it lands.
            Store.SetInt(SaveKeys.Coins, coins);
        }
        // Starts the single coins from the same pitch as the mega coins, whatever pitch the
        // earlier landings left.
        audioSource.Pitch = 0.5f;
        foreach (var c in smallCoins)
        {
            yield return FlyInto(c, RT[(int)Names.coin_counter], 0.15f, 0.4f);
            CoinLanded(c, 1);
            Store.SetInt(SaveKeys.Coins, coins);
        }
        AfterRun();
    }

    /// <summary>Hidden copies of a template scattered in a disc around a point, for the flying-coin effects.</summary>
    private List<Element> MakeFlyers(Element template, int count, Vector2 around, float radius, bool rotate)
    {
        var list = new List<Element>(count);
        for (var i = 0; i < count; i++)
        {
            var copy = template.CopyTo(RT[(int)Names.canvas]);
            // A radius of 0 puts every copy exactly on the point; otherwise each lands at a random
            // spot within the radius.
            copy.WorldPosition = around + (radius > 0 ? Random.InsideUnitCircle() * radius : Vector2.Zero);
            if (rotate) copy.Rotation = Random.RotationDegrees();
            copy.SetActive(false);
            list.Add(copy);
        }
        return list;
    }

    /// <summary>
    /// Leaves the panel without the bonus: no coins are added, but the run still ends through
    /// AfterRun.
    /// </summary>
    public void NoAd()
    {
        PlayClip(Clip.Open);
        returnButton.SetActive(false);
        ad_holder.SetActive(false);
        AfterRun();
    }

    /// <summary>Whether a character draw is on offer: enough coins and someone left to find.</summary>
    public bool DrawOnOffer => coins >= DrawPrice && charactersCollected < Catalogue.CharacterCount;

    /// <summary>The way back to the title after the post-run screens.</summary>
    public IEnumerator ReturnToTitle() => GoToTitle();
}
