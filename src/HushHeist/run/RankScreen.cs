using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The rank screen after the ladder, the bonus panel and the way back to the title.
public sealed partial class GameController
{
    public string[] ranks = Array.Empty<string>();
    public Element rank = null!;
    public Image rank_img = null!;
    public Element newRank = null!, maxRank = null!, normalRank = null!, exitRank = null!;
    public Element _sparkle = null!, _tinySparkle = null!;
    public Sequence? sparkly_S;
    private Element? _rankLabel;
    public const int TopRankScore = 90;

    // The bonus panel.
    public Element ad_holder = null!, rewardAdButton = null!, returnButton = null!;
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
        // 1.
        if (highScore < score)
        {
            Store.SetInt(SaveKeys.HighScore, score);
            highScore = score;
        }
        yield return SingleAnchorPositionLerper(0.2f, treasureHolder, treasureHolder.AnchoredPosition, V(0, -250));
        // 2.
        rank_img.Sprite = ranks[RankOf(score)];
        rank.SetActive(true);
        yield return SingleImageScaler(0.15f, rank, V(0, 0), V(1.1f, 1.1f));
        // 3.
        if (rankUp) PlayClip(victory, Clip.BigReveal);
        yield return SingleImageScaler(0.1f, rank, V(1.1f, 1.1f), V(1, 1));
        // 4.
        if (score >= TopRankScore) sparkly_S = StartSequence(SparklyS());
        _rankLabel = !rankUp ? normalRank : score >= TopRankScore ? maxRank : newRank;
        yield return PopIn(_rankLabel);
        // 5.
        yield return PopInButton(exitRank);
    }

    /// <summary>Shows a button that widens in past its size and settles; it takes presses only once settled.</summary>
    private IEnumerator PopInButton(Element button)
    {
        button.SetActive(true);
        button.Button!.Enabled = false;
        yield return SingleImageScaler(0.15f, button, V(0, 1), V(1.1f, 1));
        yield return SingleImageScaler(0.1f, button, V(1.1f, 1), V(1, 1));
        button.Button!.Enabled = true;
    }

    /// <summary>Two sparkles twinkle around the top badge until the rank screen is left.</summary>
    public IEnumerator SparklyS()
    {
        _sparkle.Image!.Color = Color4.White;
        _tinySparkle.Image!.Color = Color4.White;
        _sparkle.SetActive(true);
        _tinySparkle.SetActive(true);
        while (true)
        {
            _sparkle.WorldPosition = rank.WorldPosition + Random.InsideUnitCircle() * 100f;
            _tinySparkle.WorldPosition = rank.WorldPosition + Random.InsideUnitCircle() * 100f;
            _sparkle.Rotation = Random.Range(0, 90);
            _tinySparkle.Rotation = Random.Range(0, 90);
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
        // 1.
        if (score >= TopRankScore)
        {
            StopSequence(sparkly_S);
            _sparkle.SetActive(false);
            _tinySparkle.SetActive(false);
        }
        exitRank.Button!.Enabled = false;
        SingleImageScaler(0.1f, exitRank, V(1, 1), V(1.1f, 1));
        SingleImageScaler(0.1f, treasureHolder, V(1, 1), V(1.1f, 1));
        SingleImageScaler(0.1f, label, V(1, 1), V(1.1f, 1));
        yield return SingleImageScaler(0.1f, rank, V(1, 1), V(1.1f, 1.1f));
        // 2.
        SingleImageScaler(0.15f, exitRank, V(1.1f, 1), V(0, 1));
        SingleImageScaler(0.15f, treasureHolder, V(1.1f, 1), V(0, 1));
        SingleImageScaler(0.15f, label, V(1.1f, 1), V(0, 1));
        var last = SingleImageScaler(0.15f, rank, V(1.1f, 1.1f), V(0, 0));
        rankUp = false;
        yield return last;
        // 3.
        treasureHolder.AnchoredPosition = V(0, 0);
        exitRank.SetActive(false);
        newRank.SetActive(false);
        maxRank.SetActive(false);
        normalRank.SetActive(false);
        rank.SetActive(false);
        treasureHolder.SetActive(false);
        rankHolder.SetActive(false);
        // 4., 5.
        yield return PresentChest(withButtons: true);
    }

    /// <summary>Shows the first delivered chest growing in and, when asked, its open buttons.</summary>
    private IEnumerator PresentChest(bool withButtons)
    {
        var chest = largeTreasureChests[chests[0]];
        chest.SetActive(true);
        var grow = StartSequence(GrowFromHalf(chest, 0.15f));
        if (!withButtons) { yield return grow; yield break; }
        open_button.SetActive(true);
        open_button.Button!.Interactable = false;
        var both = chests.Count > 1;
        if (both)
        {
            openAllButton.SetActive(true);
            openAllButton.Button!.Interactable = false;
            SingleImageScaler(0.15f, openAllButton, V(0, 0), V(1.1f, 1.1f));
        }
        yield return SingleImageScaler(0.15f, open_button, V(0, 0), V(1.1f, 1.1f));
        if (both) SingleImageScaler(0.1f, openAllButton, V(1.1f, 1.1f), V(1, 1));
        yield return SingleImageScaler(0.1f, open_button, V(1.1f, 1.1f), V(1, 1));
        open_button.Button!.Interactable = true;
        if (both) openAllButton.Button!.Interactable = true;
    }

    /// <summary>The bonus button: the coins earned this run come once more, flying into the counter.</summary>
    public void ShowRewardedVideo() => StartSequence(NoAdCoins());

    public IEnumerator NoAdCoins()
    {
        var big = coinsEarned / 10;
        var small = coinsEarned - 10 * big;
        var centre = RT[(int)Names.canvas].WorldPosition;
        var bigCoins = MakeFlyers(megaCoin, big, centre, 150f, rotate: true);
        var smallCoins = MakeFlyers(coin, small, centre, 150f, rotate: true);
        rewardAdButton.Button!.Enabled = false;
        returnButton.Button!.Enabled = false;
        var card = ad_holder.GetChild(0);
        var returnGroup = ad_holder.GetChild(1);
        SingleImageScaler(0.15f, card, V(1, 1), V(1, 1.2f));
        yield return SingleImageScaler(0.15f, returnGroup, V(1, 1), V(1, 1.1f));
        SingleImageScaler(0.1f, card, V(1, 1.2f), V(1, 0));
        yield return SingleImageScaler(0.1f, returnGroup, V(1, 1.1f), V(1, 0));
        returnButton.SetActive(false);
        returnGroup.Scale = V(1, 1);
        ad_holder.SetActive(false);
        audioSource.Clip = Clip.Coin;
        audioSource.Pitch = 0.5f;
        foreach (var c in bigCoins) yield return FlyCoinHome(c, 0.6f, 10);
        audioSource.Pitch = 0.5f;
        foreach (var c in smallCoins) yield return FlyCoinHome(c, 0.4f, 1);
        LeaveForDrawOrTitle();
    }

    private IEnumerator FlyCoinHome(Element flyer, float fromScale, int worth)
    {
        flyer.SetActive(true);
        SingleImageScaler(0.15f, flyer, V(fromScale, fromScale), V(0, 0));
        yield return SinglePositionLerper(0.15f, flyer, flyer.WorldPosition, RT[(int)Names.coin_counter].WorldPosition);
        audioSource.Pitch = Math.Clamp(audioSource.Pitch + 0.05f, 0.5f, 1.5f);
        audioSource.Play();
        coins = Balance.Add(coins, worth);
        ShowCoins();
        Store.SetInt(SaveKeys.Coins, coins);
        flyer.Destroy();
    }

    /// <summary>Hidden copies of a template scattered in a disc around a point, for the flying-coin effects.</summary>
    private List<Element> MakeFlyers(Element template, int count, Vector2 around, float radius, bool rotate)
    {
        var list = new List<Element>(count);
        for (var i = 0; i < count; i++)
        {
            var copy = template.CopyTo(RT[(int)Names.canvas]);
            copy.WorldPosition = around + (radius > 0 ? Random.InsideUnitCircle() * radius : Vector2.Zero);
            if (rotate) copy.Rotation = Random.RotationDegrees();
            copy.SetActive(false);
            list.Add(copy);
        }
        return list;
    }

    public void NoAd()
    {
        PlayClip(Clip.Open);
        returnButton.SetActive(false);
        ad_holder.SetActive(false);
        LeaveForDrawOrTitle();
    }

    /// <summary>
    /// After the bonus: the character draw when one is on offer, else the title. The draw screen is not
    /// built yet, so an offered draw also returns to the title for now.
    /// </summary>
    private void LeaveForDrawOrTitle() => StartSequence(ReturnToTitle());

    /// <summary>Whether a character draw is on offer: enough coins and someone left to find.</summary>
    public bool DrawOnOffer => coins >= DrawPrice && charactersCollected < Catalogue.CharacterCount;

    public IEnumerator ReturnToTitle()
    {
        var counter = RT[(int)Names.treasure_counter];
        var circle = RT[(int)Names.circle];
        SingleAnchorPositionLerper(0.25f, settingsButton, settingsButton.AnchoredPosition, V(50, -50));
        AlphaLerper(0.1f, counter.Group!, 1f, 0f);
        SingleAnchorPositionLerper(0.1f, counter, counter.AnchoredPosition, counter.AnchoredPosition + V(90, 0));
        yield return SinglePositionLerper(0.25f, circle, circle.WorldPosition, RT[(int)Names.canvas].WorldPosition);
        counter.Group!.Alpha = 1f;
        counter.AnchoredPosition = V(-130, 15);
        music.Volume = 1f;
        music.Play();
        title_screen.SetActive(true);
        titleScreen = true;
    }
}
