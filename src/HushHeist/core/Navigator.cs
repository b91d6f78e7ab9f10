using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// Where a flow goes next: one decision at the end of a run and one way back to the title, so the music,
// the counters and the rope end the same way whichever path a run took.
public sealed partial class GameController
{
    /// <summary>Where the chest counter waits between runs; the intro slides it in from here.</summary>
    public static readonly Vector2 ChestCounterHome = new(-130, 15);

    /// <summary>Asks the host to get the post-run screens' pictures ready before the first of them opens.</summary>
    private void PreparePostRunScreens()
    {
        var app = _platform.App;
        app.PrepareScreen(rankHolder);
        foreach (var chest in largeTreasureChests) app.PrepareScreen(chest);
        app.PrepareScreen(DailyRects[0].Parent!);
        app.PrepareScreen(ad_holder);
        app.PrepareScreen(white_panel);
        foreach (var flyer in new[] { coin, megaCoin, pearl_obj }) app.PrepareScreen(flyer);
    }

    /// <summary>
    /// Asks the host to get ready every screen the title opens (and the gift it offers a new player), so a
    /// press on the title never waits for pictures.
    /// </summary>
    private void PrepareTitleExits()
    {
        var app = _platform.App;
        app.PrepareScreen(settings);
        app.PrepareScreen(RT[(int)Names.char_select]);
        app.PrepareScreen(accessoriesBanner);
        app.PrepareScreen(dressUpPanel);
        if (rewardsObtained == 0) app.PrepareScreen(rewardScreen);
    }

    /// <summary>The end of the post-run screens: the character draw when one is on offer, else the title.</summary>
    private void AfterRun()
    {
        if (!DrawOnOffer)
        {
            StartSequence(GoToTitle());
            return;
        }
        ParkChestCounter();
        KeepMusicPlaying();
        drawAfterRun = true;
        StartSequence(GachaOrcEnter());
    }

    /// <summary>
    /// The music at full volume, started only if it is not already on: most paths kept it playing since
    /// the capture, and only a run without a score comes back in silence.
    /// </summary>
    private void KeepMusicPlaying()
    {
        music.Volume = 1f;
        if (!music.IsPlaying) music.Play();
    }

    /// <summary>The chest counter waits, hidden and whole, where the next run's intro slides it in from.</summary>
    private void ParkChestCounter()
    {
        var counter = RT[(int)Names.treasure_counter];
        counter.SetActive(false);
        counter.Group!.Alpha = 1f;
        counter.AnchoredPosition = ChestCounterHome;
    }

    /// <summary>
    /// The one way back to the title: the settings button and the rope home, the chest counter parked
    /// where the next run's intro slides it in from, the music playing at full volume.
    /// </summary>
    private IEnumerator GoToTitle()
    {
        LeaveFor(ScreenId.Title);
        var counter = RT[(int)Names.treasure_counter];
        var circle = RT[(int)Names.circle];
        SingleAnchorPositionLerper(0.25f, settingsButton, settingsButton.AnchoredPosition, settings_start);
        if (counter.ActiveSelf)
        {
            AlphaLerper(0.1f, counter.Group!, 1f, 0f);
            SingleAnchorPositionLerper(0.1f, counter, counter.AnchoredPosition, counter.AnchoredPosition + V(90, 0));
        }
        yield return SinglePositionLerper(0.25f, circle, circle.WorldPosition, RT[(int)Names.canvas].WorldPosition);
        ParkChestCounter();
        KeepMusicPlaying();
        ArriveAtTitle();
    }

    /// <summary>Where every way back ends: the title shown and taking presses, its ticket bubble up to date.</summary>
    private void ArriveAtTitle()
    {
        title_screen.SetActive(true);
        Arrive(ScreenId.Title);
        PrepareTitleExits();
        RefreshTicketBubble();
        ShowTitleUnseenMark();
    }
}
