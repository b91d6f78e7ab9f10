using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The title hub: its entrance, the squash-and-bounce of the figure, particle bursts, the rainbow label.
public sealed partial class GameController
{
    public Element title = null!, charactersButton = null!, playButton = null!, accessoryButton = null!, specialBanner = null!, ticketBubble = null!;
    public Label stat_name_txt = null!;
    public bool cutsceneRewatched;
    public int rewardsObtained;
    public Element settings_buttons_holder = null!;
    public Vector2 settings_start, coin_counter_start, pearl_counter_start;
    /// <summary>Where the counters wait, off to the side of their places, for the title to bring them in.</summary>
    public static readonly Vector2 CounterTuck = new(85, 0);

    public IEnumerator TitleScreenAnimation()
    {
        var circle = RT[(int)Names.circle];
        var coinCounter = RT[(int)Names.coin_counter];
        var pearlCounter = RT[(int)Names.pearl_counter];
        LeaveFor(ScreenId.Title);
        rewardsObtained = Store.GetInt(SaveKeys.RewardsObtained, 0);
        PrepareTitleExits();
        ShowTitleUnseenMark();
        if (cutsceneRewatched)
        {
            settings_buttons_holder.SetActive(true);
            yield return MusicFadeLerp(0.15f, music, 0f, 0.5f);
        }
        else
        {
            music.Play();
        }
        yield return SinglePositionLerper(1f, circle, circle.WorldPosition, RT[(int)Names.canvas].WorldPosition);
        ShowCoins();
        ShowPearls();
        SingleImageScaler(0.15f, title, V(0, 0), V(1.1f, 1.1f));
        AlphaLerper(0.15f, coinCounter.Group!, 0f, 1f);
        SingleAnchorPositionLerper(0.15f, coinCounter, coin_counter_start + CounterTuck, coin_counter_start);
        AlphaLerper(0.15f, pearlCounter.Group!, 0f, 1f);
        settingsButton.SetActive(true);
        SingleImageScaler(0.15f, settingsButton, V(0, 0), V(1, 1));
        yield return SingleAnchorPositionLerper(0.15f, pearlCounter, pearl_counter_start + CounterTuck, pearl_counter_start);
        settingsButton.Button!.Interactable = true;
        yield return SingleImageScaler(0.1f, title, V(1.1f, 1.1f), V(1, 1));
        yield return PopIn(playButton);
        yield return PopInTogether(charactersButton, accessoryButton);
        ShowBannerCaption();
        yield return PopIn(specialBanner, PopAxes.Width);
        ShowTicketsHeld();
        if (tickets > 0 && accessoryItemsLeft.Count > 0) yield return PopIn(ticketBubble, PopAxes.Height);
        // The story was watched again from settings: they come back once the title has, unless the gift comes first.
        var reopenSettings = cutsceneRewatched && rewardsObtained != 0;
        cutsceneRewatched = false;
        foreach (var control in new[] { specialBanner, charactersButton, playButton, accessoryButton })
            control.Button!.Interactable = true;
        Arrive(ScreenId.Title);
        // Until the gift has been taken once, every entrance offers it again.
        if (rewardsObtained == 0)
        {
            highScore = 0;
            Store.SetInt(SaveKeys.HighScore, 0);
            StartPanelMove(RewardTime());
        }
        if (reopenSettings) StartSequence(_SettingsActivate());
    }

    /// <summary>The squashed figure springs back: up past its height, then settled.</summary>
    public IEnumerator Bounce()
    {
        yield return SingleImageScaler(PopGrow, character, V(1, 0.9f), V(1, 1.1f));
        yield return SingleImageScaler(PopSettle, character, V(1, 1.1f), V(1, 1));
    }

    /// <summary>Eight stars fly out from the figure and shrink away; the pool lends them and takes them back.</summary>
    public IEnumerator SpriteBurst()
    {
        var stars = new Element[8];
        var targets = new Vector2[8];
        var sizes = new float[8];
        var available = _storedStars.Count;
        for (var k = 0; k < 8; k++)
        {
            if (k < available)
            {
                stars[k] = _storedStars[0];
                _storedStars.RemoveAt(0);
            }
            else
            {
                stars[k] = MakeStar(k % 4, k);
            }
        }
        for (var k = 0; k < 8; k++)
        {
            var angle = 45f * k * MathF.PI / 180f;
            var radius = Random.Range(75, 100);
            // The star's own turn carries its direction, as the flight is measured in its frame.
            var own = stars[k].Rotation * MathF.PI / 180f;
            targets[k] = radius * new Vector2(MathF.Sin(angle + own), MathF.Cos(angle + own));
        }
        foreach (var star in stars)
        {
            star.AnchoredPosition = Vector2.Zero;
            star.SetActive(true);
        }
        for (var k = 0; k < 7; k++)
        {
            SingleAnchorPositionLerper(0.5f, stars[k], Vector2.Zero, targets[k]);
            sizes[k] = Random.Range(0.25f, 1f);
            SingleImageScaler(0.5f, stars[k], Vector2.Zero, new Vector2(sizes[k]));
        }
        sizes[7] = Random.Range(0.25f, 1.5f);
        SingleAnchorPositionLerper(0.5f, stars[7], Vector2.Zero, targets[7]);
        yield return SingleImageScaler(0.5f, stars[7], Vector2.Zero, new Vector2(sizes[7]));
        for (var k = 0; k < 7; k++) SingleImageScaler(0.5f, stars[k], new Vector2(sizes[k]), Vector2.Zero);
        yield return SingleImageScaler(0.5f, stars[7], new Vector2(sizes[7]), Vector2.Zero);
        foreach (var star in stars)
        {
            star.SetActive(false);
            star.AnchoredPosition = Vector2.Zero;
            _storedStars.Add(star);
        }
    }

    /// <summary>Cycles the stat label through the rainbow every two seconds while the flag holds.</summary>
    public IEnumerator RainbowText()
    {
        if (!_rainbow) yield break;
        while (true)
        {
            var t = 0f;
            while (true)
            {
                t += DeltaTime;
                stat_name_txt.Color = rainbow.Evaluate(t / 2f);
                yield return null;
                if (t >= 2f) break;
            }
            if (!_rainbow) yield break;
        }
    }
}
