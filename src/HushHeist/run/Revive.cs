using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// The revive: a caught character beating the high score may pay 50 pearls to put the orc back to sleep.
public sealed partial class GameController
{
    public Element reviveHolder = null!, revivePanel = null!, sleepingPotion = null!, timeHolder = null!, reviveButton = null!;
    /// <summary>The plus badge of the pearl counter, hidden while the revive offer shows the counter.</summary>
    public Element pearlPlusBadge = null!, pearlTip = null!;
    public const string PearlTipWords = "WIN PEARLS IN CHESTS,\nDAILIES AND RANK CARDS";
    private const string PearlTipShow = "PearlTip";

    /// <summary>The pearl counter's plus: a short note of where pearls come from.</summary>
    public void PearlPlus()
    {
        PlayClip(Clip.Open);
        StopSequence(PearlTipShow);
        StartSequence(ShowPearlTip(), PearlTipShow);
    }

    private IEnumerator ShowPearlTip()
    {
        // Just under the counter, right edges lined up, wherever this screen has put it.
        pearlTip.SetActive(true);
        pearlTip.WorldPosition = RT[(int)Names.pearl_counter].WorldPosition + V(0, -54);
        yield return AlphaLerper(0.15f, pearlTip.Group!, pearlTip.Group!.Alpha, 1f);
        yield return Wait.Seconds(2.5);
        yield return AlphaLerper(0.3f, pearlTip.Group!, 1f, 0f);
        pearlTip.SetActive(false);
    }

    /// <summary>The tip belongs to no screen, so it goes with whichever screen is left.</summary>
    private void HidePearlTip()
    {
        StopSequence(PearlTipShow);
        pearlTip.SetActive(false);
    }
    public Image reviveTime = null!;
    public Label reviveTime_txt = null!;
    public Color4 time_full, time_mid, time_low;
    public const int ReviveCost = 50;

    private Button ReviveButton => reviveButton.Button!;

    private void ResetCountdown()
    {
        reviveTime_txt.Text = "10";
        reviveTime.Color = time_full;
        reviveTime.FillAmount = 1f;
    }

    /// <summary>The offer and its ten-step countdown; ends when the time is up.</summary>
    public IEnumerator SleepOpen()
    {
        var pearlCounter = RT[(int)Names.pearl_counter];
        ResetCountdown();
        reviveHolder.SetActive(true);
        pearlPlusBadge.SetActive(false);
        SingleAnchorPositionLerper(0.15f, pearlCounter, V(60, -100), V(-25, -100));
        AlphaLerper(0.15f, pearlCounter.Group!, 0f, 1f);
        yield return SingleImageScaler(0.15f, revivePanel, V(1, 0), V(1, 1.1f));
        SingleImageScaler(0.15f, sleepingPotion, V(0, 0), V(1.1f, 1.1f));
        yield return SingleImageScaler(0.1f, revivePanel, V(1, 1.1f), V(1, 1));
        yield return Wait.Realtime(0.05);
        SingleImageScaler(0.15f, timeHolder, V(0, 1), V(1.1f, 1));
        yield return SingleImageScaler(0.1f, sleepingPotion, V(1.1f, 1.1f), V(1, 1));
        yield return Wait.Realtime(0.05);
        yield return SingleImageScaler(0.1f, timeHolder, V(1.1f, 1), V(1, 1));
        ReviveButton.Enabled = true;
        audioSource.Clip = Clip.Choice;
        var pitch = audioSource.Pitch;
        // Ten numbers, half a second each.
        for (var n = 10; n > 0;)
        {
            reviveTime_txt.Text = Decimal(n);
            audioSource.Pitch += 0.05f;
            audioSource.Play();
            yield return FillLerp(0.5f, reviveTime, reviveTime.FillAmount, reviveTime.FillAmount - 0.1f);
            n -= 1;
            if (n == 5) reviveTime.Color = time_mid;
            if (n == 3) reviveTime.Color = time_low;
        }
        audioSource.Pitch = pitch;
        reviveTime_txt.Text = "0";
        ReviveButton.Enabled = false;
        SingleAnchorPositionLerper(0.15f, pearlCounter, V(-25, -100), V(60, -100));
        yield return AlphaLerper(0.15f, pearlCounter.Group!, 1f, 0f);
        yield return CloseRevivePanel();
        pearlPlusBadge.SetActive(true);
        reviveHolder.SetActive(false);
        ResetCountdown();
    }

    /// <summary>The panel, the potion and the countdown pop out together, quicker than a usual pop.</summary>
    private IEnumerator CloseRevivePanel() => All(
        StartSequence(PopOut(sleepingPotion, swell: 0.05f, shrink: 0.1f)),
        StartSequence(PopOut(timeHolder, PopAxes.Width, 0.05f, 0.1f)),
        StartSequence(PopOut(revivePanel, swell: 0.05f, shrink: 0.1f)));

    /// <summary>The revive button: the countdown stops for good and the trip resumes.</summary>
    public void SleepStop()
    {
        StopSequence(sleep);
        pearls -= ReviveCost;
        Store.SetInt(SaveKeys.Pearls, pearls);
        ShowPearls();
        StartSequence(_SleepStop());
    }

    private IEnumerator _SleepStop()
    {
        var pearlCounter = RT[(int)Names.pearl_counter];
        audioSource.Pitch = 1f;
        PlayClip(Clip.Sparkle);
        ReviveButton.Enabled = false;
        yield return CloseRevivePanel();
        SingleAnchorPositionLerper(0.1f, pearlCounter, V(-25, -100), V(60, -100));
        yield return AlphaLerper(0.1f, pearlCounter.Group!, 1f, 0f);
        pearlPlusBadge.SetActive(true);
        reviveHolder.SetActive(false);
        finish = false;
        SetOrcEyes(open: false);
        exclamationPoint.SetActive(false);
        questionMark.SetActive(false);
        chirping.UnPause();
        StartBreathing();
    }
}
