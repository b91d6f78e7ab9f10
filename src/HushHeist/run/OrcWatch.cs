using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The sleeping orc: a fresh look every trip, its breathing, the watch cycle that may catch a moving
// character, and the capture itself.
public sealed partial class GameController
{
    public bool revivedOnce;
    public Sequence? sleep;
    private Sequence? _breathing;

    /// <summary>Gives the orc a random colour, eye spread, teeth and (without a skin) missing spikes.</summary>
    public void OrcGenerator()
    {
        var skin = global_accessories[1];
        var allColor = skin >= 1 && orcSkins[skin].allColor;
        currentOrcColor = Random.Range(0, orc_colors.Count);
        var r = Random.Range(30f, 100f);
        l_tooth.SetActive(Random.Range(0, 2) == 0);
        r_tooth.SetActive(Random.Range(0, 2) == 0);
        if (skin < 1)
        {
            var n = Random.Range(0, 3);
            var taken = new List<Image>(n);
            for (var i = 0; i < n; i++)
            {
                var pick = Random.Range(0, orc_spikes_list.Count);
                taken.Add(orc_spikes_list[pick]);
                orc_spikes_list.RemoveAt(pick);
            }
            foreach (var spike in orc_spikes_list) spike.Element.SetActive(true);
            foreach (var spike in taken)
            {
                spike.Element.SetActive(false);
                orc_spikes_list.Add(spike);
            }
        }
        RT[(int)Names.l_eye_c].AnchoredPosition = V(-r, 0);
        RT[(int)Names.r_eye_c].AnchoredPosition = V(r, 0);
        RT[(int)Names.l_eye_o].AnchoredPosition = V(-r, 0);
        RT[(int)Names.r_eye_o].AnchoredPosition = V(r, 0);
        var colour = orc_colors[currentOrcColor];
        // A full-colour skin keeps its own body and face; only the orc's plain parts take the colour.
        var fullColourSkin = skin >= 1 && !allColor;
        foreach (var part in orc_parts)
            if (!fullColourSkin || (part != orcRig.Body && part != orcRig.FaceSkin)) part.Color = colour;
        if (allColor)
        {
            orcRig.FaceSkin.Color = colour;
            orcRig.SpikeSkinPiece.Color = colour;
        }
    }

    /// <summary>Starts (or resumes) the one breathing routine.</summary>
    private void StartBreathing()
    {
        if (orcbreath is not null && _breathing is not { Running: true }) _breathing = StartSequence(orcbreath);
    }

    private void StopBreathing()
    {
        StopSequence(_breathing);
        _breathing = null;
    }

    /// <summary>Breathes forever; stopping and starting it again carries on from where it was.</summary>
    public IEnumerator OrcBreathing()
    {
        var mouth = RT[(int)Names.orc_mouth];
        var face = RT[(int)Names.orc_face];
        var spikes = RT[(int)Names.orc_spikes];
        orc_IsLerping = true;
        orc_CurrentLerpTime = 0;
        while (true)
        {
            if (!orc_IsLerping)
            {
                PlayClip(breath ? Clip.BreathIn : Clip.BreathOut);
                breath = !breath;
                orc_CurrentLerpTime = 0;
                orc_IsLerping = true;
                (breathInSize, breathOutSize) = (breathOutSize, breathInSize);
                (orc_face_start, orc_face_end) = (orc_face_end, orc_face_start);
                (orc_spikes_start, orc_spikes_end) = (orc_spikes_end, orc_spikes_start);
            }
            orc_CurrentLerpTime += DeltaTime;
            if (orc_CurrentLerpTime >= orc_TimeToLerp) orc_IsLerping = false;
            orc_PercentageComplete = Math.Clamp(orc_CurrentLerpTime / orc_TimeToLerp, 0f, 1f);
            mouth.Scale = Vector2.Lerp(breathInSize, breathOutSize, orc_PercentageComplete);
            face.AnchoredPosition = Vector2.Lerp(orc_face_start, orc_face_end, orc_PercentageComplete);
            spikes.AnchoredPosition = Vector2.Lerp(orc_spikes_end, orc_spikes_start, orc_PercentageComplete);
            yield return null;
        }
    }

    /// <summary>The watch cycle of a trip: wait, maybe stir with the question mark and beeps, then look.</summary>
    public IEnumerator AlarmClock()
    {
        while (true)
        {
            audioSource.Pitch = 1f;
            _timeToWait = Random.Range(timeToWaitMin, timeToWaitMax);
            yield return Wait.Realtime(_timeToWait);
            // Sneaky characters make some stirrings pass.
            alarmClockRandom = Random.Range(1, 101);
            if (alarmClockRandom < sneak) continue;
            chirping.Pause();
            if (audioSource.IsPlaying) audioSource.Stop();
            audioSource.Clip = Clip.Stir;
            StopBreathing();
            questionMark.SetActive(true);
            SingleImageScaler(delayBeforeQuestionMark, questionMarkTransform, Vector2.Zero, V(0.75f, 0.75f));
            ColorLerp(delayBeforeQuestionMark, questionMarkImage, whiteNoOpacity, whiteFullOpacity);
            audioSource.Pitch = 0.5f;
            // Six rising beeps.
            for (var i = 0; i < 6; i++)
            {
                audioSource.Pitch += 0.08f;
                PlayClip(Clip.Stir);
                yield return Wait.Realtime(delayBeforeQuestionMark / 6f);
            }
            // The look: a still character, or a tiny one that goes unnoticed, is safe.
            if (!moving || Random.Range(1, 101) <= tiny)
            {
                chirping.UnPause();
                questionMark.SetActive(false);
                StartBreathing();
                continue;
            }
            // Seen: a run beating the high score may buy a revive.
            if (pearls >= 51 && !revivedOnce && score > highScore)
            {
                if (ropeClimb.IsPlaying) ropeClimb.Stop();
                if (audioSource.IsPlaying) audioSource.Stop();
                ShowSpotted();
                revivedOnce = true;
                sleep = StartSequence(SleepOpen());
                yield return sleep;
            }
            revivedOnce = false;
            StartSequence(Caught());
            yield break;
        }
    }

    /// <summary>The moment the orc sees the character: the sting, the trip halted, eyes open and the exclamation point.</summary>
    private void ShowSpotted()
    {
        PlayClip(Clip.Capture);
        StopSequence("DropDown");
        finish = true;
        SetOrcEyes(open: true);
        questionMark.SetActive(false);
        exclamationPoint.SetActive(true);
    }

    public IEnumerator Caught()
    {
        // The run is over: nothing of the trip runs on, whichever way the capture came.
        LeaveFor(score > 0 ? ScreenId.AfterRun : ScreenId.Title);
        var h = getRelativePosition(1f);
        var circle = RT[(int)Names.circle];
        var treasure = RT[(int)Names.treasure];
        var counter = RT[(int)Names.treasure_counter];
        // The post-run screens follow a scoring run: their pictures load while the capture plays.
        if (score > 0) PreparePostRunScreens();
        ropeClimb.Pitch = 1.25f;
        if (!ropeClimb.IsPlaying) ropeClimb.Play();
        if (audioSource.IsPlaying) audioSource.Stop();
        ShowSpotted();
        HideHoldHint();
        if (!bottomReached) SetCarryingPose();
        SingleAnchorPositionLerper(0.25f, stamina_rt, stamina_rt.AnchoredPosition, V(-100, -100));
        if (score == 0) SingleAnchorPositionLerper(0.25f, counter, counter.AnchoredPosition, V(-100, -60));
        yield return SingleAnchorPositionLerper(0.5f, circle, circle.AnchoredPosition, V(0, 0.7f * h));
        if (score == 0)
        {
            counter.SetActive(false);
            StartSequence(ShowCaughtNote());
        }
        stamina_rt.SetActive(false);
        ropeRig.Swing.Enabled = true;
        yield return SingleAnchorPositionLerper(0.5f, RT[(int)Names.orc], RT[(int)Names.orc].AnchoredPosition, V(0, -700));
        // A carried chest falls; it was never delivered, so it is neither scored nor listed.
        ropeClimb.Stop();
        if (bottomReached)
        {
            treasure.SetParent(RT[(int)Names.canvas]);
            yield return SingleAnchorPositionLerper(0.5f, treasure, treasure.AnchoredPosition, V(0, -500));
        }
        else
        {
            yield return Wait.Realtime(0.5);
        }
        if (bottomReached)
        {
            treasure.SetParent(orcRig.ChestSpot);
            treasure.AnchoredPosition = V(0, 24);
        }
        SetRestPose();
        yield return SingleAnchorPositionLerper(0.25f, circle, circle.AnchoredPosition, score == 0 ? V(0, 0) : V(0, 0.25f * h));
        var pearlCounter = RT[(int)Names.pearl_counter];
        var coinCounter = RT[(int)Names.coin_counter];
        SingleAnchorPositionLerper(0.25f, pearlCounter, pearlCounter.AnchoredPosition, pearl_counter_start);
        AlphaLerper(0.25f, pearlCounter.Group!, 0f, 1f);
        SingleAnchorPositionLerper(0.25f, coinCounter, coinCounter.AnchoredPosition, coin_counter_start);
        yield return AlphaLerper(0.25f, coinCounter.Group!, 0f, 1f);
        if (score > 0)
        {
            music.Volume = 1f;
            music.Play();
            StartSequence(TreasureStart());
        }
        else
        {
            // Nothing delivered: a moment to read why, then straight back to the title.
            yield return Wait.Seconds(0.6);
            yield return HideCaughtNote();
            yield return GoToTitle();
        }
    }
}
