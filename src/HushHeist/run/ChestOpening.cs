using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// Opening the chests a run delivered: one by one, or all at once at double speed.
public sealed partial class GameController
{
    public Element open_button = null!, openAllButton = null!, pearl_obj = null!;

    /// <summary>Coins and pearls of one chest of kind k, from a roll 1..100 drawn first.</summary>
    public (int coins, int pearls) ChestContents(int kind)
    {
        var roll = Random.Range(1, 101);
        return kind switch
        {
            0 => (Random.Range(2, 4), 0),
            1 => (Random.Range(3, 6), roll <= 25 ? 1 : 0),
            2 => (Random.Range(5, 8), roll <= 25 ? 2 : 0),
            _ => (Random.Range(10, 15), roll <= 25 ? 3 : 0),
        };
    }

    public void OpenBox()
    {
        open_button.SetActive(false);
        openAllButton.SetActive(false);
        StartSequence(OpeningAnimation());
    }

    public IEnumerator OpeningAnimation()
    {
        yield return OpenFirstChest(speed: 1f);
        if (chests.Count > 0)
        {
            yield return PresentChest(withButtons: true);
            yield break;
        }
        yield return LeaveChestScreen();
    }

    public void OpenAll() => StartSequence(_OpenAll());

    public IEnumerator _OpenAll()
    {
        open_button.Button!.Interactable = false;
        openAllButton.Button!.Interactable = false;
        yield return PopOutTogether(open_button, openAllButton);
        open_button.Button!.Interactable = true;
        openAllButton.Button!.Interactable = true;
        open_button.SetActive(false);
        openAllButton.SetActive(false);
        var n = chests.Count;
        for (var i = 0; i < n; i++) yield return StartSequence(_OpenAll_Abstraction());
        yield return LeaveChestScreen();
    }

    public IEnumerator _OpenAll_Abstraction()
    {
        yield return OpenFirstChest(speed: 2f);
        if (chests.Count > 0) yield return PresentChest(withButtons: false);
    }

    /// <summary>A flying coin reached the counter: a rising chime, and the counter shows one more coin's worth.</summary>
    private void CoinLanded(Element flyer, int worth)
    {
        audioSource.Pitch = Math.Clamp(audioSource.Pitch + 0.05f, 0.5f, 1.5f);
        audioSource.Play();
        flyer.Destroy();
        coins = Balance.Add(coins, worth);
        ShowCoins();
    }

    /// <summary>A coin of a chest or the daily chest landed: saved when drawn, and earned in this run for the bonus.</summary>
    private void EarnedCoinLanded(Element flyer, int worth)
    {
        CoinLanded(flyer, worth);
        coinsEarned = Balance.Add(coinsEarned, worth);
    }

    /// <summary>A flying pearl reached the counter; pearls chime lower than coins, starting from 0.35.</summary>
    private void PearlLanded(Element flyer, bool first)
    {
        if (first) audioSource.Pitch = 0.35f;
        audioSource.Pitch = Math.Clamp(audioSource.Pitch + 0.05f, 0.35f, 0.75f);
        audioSource.Play();
        flyer.Destroy();
        pearls = Balance.Add(pearls, 1);
        ShowPearls();
    }

    /// <summary>Opens chests[0]: the contents are saved the moment they are drawn, then fly to the counters.</summary>
    private IEnumerator OpenFirstChest(float speed)
    {
        var chest = largeTreasureChests[chests[0]];
        PlayClip(Clip.Lid);
        yield return Wait.Realtime(0.15 / speed);
        // Saved before any animation, so quitting now loses nothing and grants nothing twice.
        var (gotCoins, gotPearls) = ChestContents(chests[0]);
        using (Store.Transaction())
        {
            Store.SetInt(SaveKeys.Coins, Balance.Add(coins, gotCoins));
            Store.SetInt(SaveKeys.Pearls, Balance.Add(pearls, gotPearls));
        }
        score -= 1;
        score_txt.Text = Decimal(score);
        var coinFlyers = MakeFlyers(coin, gotCoins, chest.WorldPosition, 0f, rotate: true);
        var pearlFlyers = MakeFlyers(pearl_obj, gotPearls, chest.WorldPosition, 0f, rotate: false);
        audioSource.Clip = Clip.Coin;
        audioSource.Pitch = 0.5f;
        foreach (var flyer in coinFlyers)
        {
            yield return Jolt(chest, speed);
            yield return FlyInto(flyer, RT[(int)Names.coin_counter], 0.1f / speed, 0.5f);
            EarnedCoinLanded(flyer, 1);
        }
        for (var i = 0; i < pearlFlyers.Count; i++)
        {
            var flyer = pearlFlyers[i];
            yield return Jolt(chest, speed);
            yield return FlyInto(flyer, RT[(int)Names.pearl_counter], 0.1f / speed, 0.5f);
            PearlLanded(flyer, first: i == 0);
        }
        yield return PopOut(chest, swell: PopSwell / speed, shrink: PopShrink / speed);
        chest.SetActive(false);
        chest.Scale = V(1, 1);
        chests.RemoveAt(0);
        // The last pearl may still ring: its tail keeps its pitch, and the pitch goes back once it is quiet.
        for (var waited = 0f; audioSource.IsPlaying && waited < MaxRing; waited += DeltaTime) yield return null;
        audioSource.Pitch = 1f;
    }

    /// <summary>The longest a landing chime is let ring before the pitch goes back regardless.</summary>
    private const float MaxRing = 1f;

    private IEnumerator Jolt(Element chest, float speed)
    {
        // Around where the chest rests, not where a jolt left it.
        var p = HomeOf(chest);
        yield return SingleAnchorPositionLerper(0.05f / speed, chest, chest.AnchoredPosition, p + V(0, 15));
        yield return SingleAnchorPositionLerper(0.05f / speed, chest, p + V(0, 15), p);
    }

    private IEnumerator LeaveChestScreen()
    {
        var counter = RT[(int)Names.treasure_counter];
        yield return SingleAnchorPositionLerper(0.1f, counter, counter.AnchoredPosition, V(-100, -60));
        counter.SetActive(false);
        if (dailiesDone < DailyChestsPerDay)
        {
            StartSequence(DailyChests());
            yield break;
        }
        AfterRun();
    }
}
