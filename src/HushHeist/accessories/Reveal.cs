/*
 * Plays the reveal of an accessory draw as a chain of timed coroutines, from the banner screen to
 * the prize and back to the title. DrawTransition clears the banner screen and hands over to
 * Pearl_Orc_Open, which ends with the result buttons live; from there _Reroll puts the prize away
 * and runs Pearl_Orc_Open again, or _BackToTitleScreen undoes the layout. A move called without
 * yield runs alongside the next step, while a yielded one is waited for, so steps often rest on
 * matching durations. accessoryModelActive, set when the prize is shown, tells the clean-up which
 * prize element to put away.
 */
using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The draw reveal: the banner screen folds away, the pearl orc rises with its box, shakes it, the lid
// pops and the prize shows as an icon or on the mannequin; then draw again or go back to the title.
public sealed partial class GameController
{
    public Element pearl_orc = null!, pearl_orc_face = null!, pearl_gacha_box = null!, lid = null!;
    public Element pearl_r_eye = null!, pearl_l_eye = null!;
    public Element accessoryModel = null!, pearl_orc_accessory = null!;
    public Image[] am_accessoryModel = Array.Empty<Image>();
    public Label pearl_orc_text = null!;
    public Element monthlyButtons = null!, standardButtons = null!;
    public RevealRig revealRig = null!;
    /// <summary>
    /// True while the mannequin shows the prize, false while the icon does. ShowPrize sets it,
    /// PutPrizeAway and ResetPrize read it, and ResetPrize clears it, so PutPrizeAway has to run
    /// first.
    /// </summary>
    public bool accessoryModelActive;

    /// <summary>
    /// Names under which the two endless loops are started, so that StopSequence can find them
    /// again.
    /// </summary>
    private const string SparkleLoop = "Pearl_Accessory_Sparkle_And_Pulse", BlinkLoop = "PearlOrcAnimation";
    private static readonly Color4 ModelSparkle = Color4.FromBytes(221, 105, 255), ModelTinySparkle = Color4.FromBytes(120, 176, 255);
    // Far enough above the top edge that a counter left at full alpha stays out of sight.
    private static readonly Vector2 OutOfView = new(-25, 75);
    private static readonly Vector2 PrizeAfterReroll = SceneLayout.PrizeSpot, PrizeAfterReturn = SceneLayout.PrizeSpot;
    /// <summary>
    /// The two ends of the prize's pulse, swapped after each pass so that it grows and shrinks by
    /// turns.
    /// </summary>
    private Vector2 _pulseFrom, _pulseTo;

    public void BackToTitleScreen()
    {
        PlayClip(Clip.Close);
        StartSequence(_BackToTitleScreen(monthlyButtons));
    }

    public void BackToTitleScreenStandard()
    {
        PlayClip(Clip.Close);
        StartSequence(_BackToTitleScreen(standardButtons));
    }

    /// <summary>
    /// Any group other than monthlyButtons counts as the standard one.
    /// </summary>
    private ResultButtons ResultsOf(Element group) => group == monthlyButtons ? revealRig.Monthly : revealRig.Standard;

    private static void DisableResults(ResultButtons buttons)
    {
        buttons.Back.Button!.Enabled = false;
        buttons.Again.Button!.Enabled = false;
    }

    /// <summary>How far the result buttons rise from their home as they come in.</summary>
    private static readonly Vector2 ResultsRise = new(0, 20);

    /// <summary>The reveal of a prize already paid for and unlocked: <paramref name="r"/> is its banner index.</summary>
    public IEnumerator AccessoryGachaSequence(bool monthly, int r) => DrawTransition(monthly, byTicket: false, r);

    /// <summary>
    /// A ticket draws from the standard banner, hence monthly is false.
    /// </summary>
    public IEnumerator _TicketButton(int r) => DrawTransition(false, byTicket: true, r);

    /// <summary>From the banner screen to the reveal: everything folds away and the pearl orc rises.</summary>
    private IEnumerator DrawTransition(bool monthly, bool byTicket, int r)
    {
        var b = bannerRig;
        var circle = RT[(int)Names.circle];
        var coinCounter = RT[(int)Names.coin_counter];
        var pearlCounter = RT[(int)Names.pearl_counter];
        // The matching Arrive comes at the end of Pearl_Orc_Open, so leaving and arriving span
        // both coroutines.
        LeaveFor(ScreenId.Reveal);
        title_screen.SetActive(false);
        // The swing is switched off before the rope is set straight; _BackToTitleScreen switches
        // it on again once the circle is back in place.
        ropeRig.Swing.Enabled = false;
        ropeRig.Rope.Rotation = 0f;
        foreach (var panel in new[] { b.MonthlyConfirm, b.StandardConfirm })
        {
            panel.Yes.Button!.Enabled = false;
            panel.No.Button!.Enabled = false;
        }
        SetBannerControls(false);
        b.InfoClose.Button!.Enabled = false;
        _platform.App.PrepareScreen(pearl_orc.Parent!);

        SingleAnchorPositionLerper(0.25f, settingsButton, settingsButton.AnchoredPosition,
            settings_start + V(0, byTicket ? 100 : 175));
        SingleAnchorPositionLerper(0.5f, circle, circle.AnchoredPosition, V(0, getRelativePosition(0.7f)));
        SingleAnchorPositionLerper(0.25f, pearlCounter, pearlCounter.AnchoredPosition, OutOfView);
        SingleAnchorPositionLerper(0.25f, coinCounter, coinCounter.AnchoredPosition, OutOfView);
        AlphaLerper(0.25f, pearlCounter.Group!, 1f, 0f);
        AlphaLerper(0.25f, coinCounter.Group!, 1f, 0f);
        // A paid draw folds both confirm panels, whichever banner it came from; a ticket draw
        // leaves them alone.
        if (!byTicket) SingleImageScaler(0.15f, b.StandardConfirm.Content, V(1, 1), V(0, 0));
        SingleImageScaler(0.15f, b.RightArrow, V(1, 1), V(0, 0));
        SingleImageScaler(0.15f, b.LeftArrow, V(1, 1), V(0, 0));
        SingleImageScaler(0.15f, b.ExitHolder, V(1, 1), V(0, 1));
        var holder = SingleImageScaler(0.15f, b.Holder, V(1, 1), V(1, 1.1f));
        // Both choices last 0.15 s, so the wait is the same for a ticket and a paid draw and
        // covers the other scalers started above.
        yield return byTicket ? holder : SingleImageScaler(0.15f, b.MonthlyConfirm.Content, V(1, 1), V(0, 0));

        b.RightArrow.SetActive(false);
        b.LeftArrow.SetActive(false);
        if (!byTicket)
        {
            b.MonthlyConfirm.Panel.SetActive(false);
            b.StandardConfirm.Panel.SetActive(false);
        }
        // Starts from the 1.1 height the holder was just stretched to, so it snaps shut without a
        // jump.
        SingleImageScaler(0.15f, b.Holder, V(1, 1.1f), V(1, 0));
        ColorLerp(0.15f, b.Backdrop, BannerShown, BannerGone);
        yield return SingleAnchorPositionLerper(0.25f, pearl_orc, pearl_orc.AnchoredPosition, V(0, 40));

        // The counter is out of view by now, so this does not show. It is needed because
        // _BackToTitleScreen slides the coin counter home without fading it in.
        coinCounter.Group!.Alpha = 1f;
        accessoriesBanner.SetActive(false);
        SingleImageScaler(0.15f, pearl_orc, V(1, 1), V(1.1f, 1));
        // The orc rises to 40 and drops back to 30, a small overshoot that _BackToTitleScreen
        // plays in reverse.
        yield return SingleAnchorPositionLerper(0.15f, pearl_orc, pearl_orc.AnchoredPosition, V(0, 30));

        SingleImageScaler(0.1f, pearl_orc, V(1.1f, 1), V(1, 1));
        MusicFadeLerp(0.5f, music, 1f, 0f);
        // Keeps blinking through every redraw, until _BackToTitleScreen stops it.
        StartSequence(PearlOrcAnimation(), BlinkLoop);
        // As long as the music fade, so the box starts to shake in silence.
        yield return Wait.Realtime(0.5);

        StartSequence(Pearl_Orc_Open(monthly, monthly ? monthlyButtons : standardButtons, r));
    }

    /// <summary>The reveal: the draw, two shakes of the box, the lid, a flash and the prize.</summary>
    public IEnumerator Pearl_Orc_Open(bool monthly, Element buttons, int r)
    {
        var rig = revealRig;
        var box = pearl_gacha_box;
        // Only a pool emptied behind the buttons' back could get here; the screen then goes straight home.
        if (r < 0)
        {
            // This has to come before ShowPrize, which uses r as an index into the banner.
            StartSequence(_BackToTitleScreen(buttons));
            yield break;
        }
        // Runs beside the shakes: two swings of 0.15 s and two returns of 0.1 s make 0.5 s, the
        // length of this move. The second round below is timed the same way.
        SingleAnchorPositionLerper(0.5f, box, box.AnchoredPosition, V(0, -275));
        yield return Shake(0f, -10f);
        // The face changes while the box is tilted. On a redraw the reveal face is already on,
        // since only the way back to the title restores the resting one.
        rig.RestFace.SetActive(false);
        rig.RevealFace.SetActive(true);
        // The angle must equal the one the Shake before it ended on, or the box would jump.
        yield return Settle(-10f);
        yield return Shake(0f, 10f);
        yield return Settle(10f);
        SingleAnchorPositionLerper(0.5f, box, box.AnchoredPosition, V(0, -300));
        SingleAnchorPositionLerper(0.5f, pearl_orc_face, pearl_orc_face.AnchoredPosition, V(0, -225));
        yield return Shake(0f, -10f);
        yield return Settle(-10f);
        yield return Shake(0f, 10f);
        yield return Settle(10f);
        PlayClip(Clip.Lid);
        // Starts from a fixed (0, 0) and not from where the lid is, so _Reroll and
        // _BackToTitleScreen both have to close the lid first.
        yield return SingleAnchorPositionLerper(0.15f, lid, V(0, 0), V(0, 20));
        yield return ColorLerp(0.15f, rig.Glow, Color4.Black, Color4.White);
        yield return SingleAnchorPositionLerper(0.15f, lid, V(0, 20), V(0, 40));
        // From here to the wait the white panel is up, and the face is set to its new height at
        // once, without a move.
        white_panel.SetActive(true);
        pearl_orc_face.AnchoredPosition = V(0, -175);
        yield return Wait.Realtime(0.1);

        pearl_orc_text.Element.SetActive(true);
        // Must come before the sparkle colours below, which depend on the accessoryModelActive it
        // sets. There is no yield from here until the glow is black again, so the whole swap
        // happens in one step.
        ShowPrize(monthly, r);
        PlayClip(victory, Clip.BigReveal);
        white_panel.SetActive(false);
        revealRig.Sparkle.Image!.Color = accessoryModelActive ? ModelSparkle : Color4.White;
        revealRig.TinySparkle.Image!.Color = accessoryModelActive ? ModelTinySparkle : Color4.White;
        StartSequence(Pearl_Accessory_Sparkle_And_Pulse(), SparkleLoop);
        rig.Glow.Color = Color4.Black;
        yield return Wait.Realtime(0.25);

        var results = ResultsOf(buttons);
        ApplyOfferRule(monthly, results);
        buttons.SetActive(true);
        var pearlCounter = RT[(int)Names.pearl_counter];
        // The pearl counter takes the coin counter's place, which is free because that one is
        // still parked out of view.
        SingleAnchorPositionLerper(0.1f, pearlCounter, pearlCounter.AnchoredPosition, coin_counter_start);
        AlphaLerper(0.1f, pearlCounter.Group!, 0f, 1f);
        SingleAnchorPositionLerper(0.1f, buttons, HomeOf(buttons), HomeOf(buttons) + ResultsRise);
        yield return AlphaLerper(0.1f, buttons.Group!, 0f, 1f);
        // Enabled after the fade has finished, so a press cannot cut into the buttons' entrance.
        results.Again.Button!.Enabled = true;
        results.Back.Button!.Enabled = true;
        Arrive(ScreenId.Reveal);
    }

    /// <summary>The box swings away with a creak.</summary>
    private Sequence Shake(float from, float to)
    {
        PlayClip(Clip.Lift);
        return SingleRotateLerper(0.15f, pearl_gacha_box, new Vector3(0, 0, from), new Vector3(0, 0, to));
    }

    /// <summary>And swings back with a thud.</summary>
    private Sequence Settle(float from)
    {
        PlayClip(Clip.Settle);
        return SingleRotateLerper(0.1f, pearl_gacha_box, new Vector3(0, 0, from), Vector3.Zero);
    }

    /// <summary>
    /// The prize: an icon, or worn by the mannequin. The mannequin starts bare and with its eyes every time,
    /// so glasses that hid them before never leave the next prize eyeless.
    /// </summary>
    private void ShowPrize(bool monthly, int r)
    {
        // r counts within the chosen banner, so the same number means another prize on the other
        // one.
        var banner = monthly ? aliceAccessories : standardAccessories;
        var entry = banner[r];
        pearl_orc_text.Text = entry._name;
        var category = entry.type;
        // The mannequin wears hats, glasses, necklaces, holdables, capes and a rope; a background, a skin, an orc
        // skin or particles would leave it bare, so those show as their icon on either banner.
        var wornByMannequin = category is >= 0 and <= 4 or 7;
        // The monthly banner puts just types 0 and 7 on the mannequin, the standard one types 0 to
        // 4 and 7. Type 3, for example, is an icon on the monthly banner but is worn on the
        // standard one, and type 5 is an icon on both.
        if ((monthly && category != 0 && category != 7) || !wornByMannequin)
        {
            pearl_orc_accessory.Image!.Sprite = entry.icon;
            pearl_orc_accessory.SetActive(true);
            accessoryModelActive = false;
            return;
        }
        accessoryModel.SetActive(true);
        revealRig.MannequinEyes.SetActive(true);
        // This one picture blanks all the layers, so hats[0] has to stay an entry that shows
        // nothing.
        var bare = hats[0].Image(0);
        foreach (var image in am_accessoryModel) image.Sprite = bare;
        // The place in the category's own array, not the banner index r. Types 0 to 4 use the
        // layer of the same number and type 7 uses layer 5, so am_accessoryModel needs at least
        // six images.
        var n = entry.positionInArray;
        switch (category)
        {
            case 0: am_accessoryModel[0].Sprite = hats[n].Image(0); break;
            case 1:
                am_accessoryModel[1].Sprite = glasses[n].Image(0);
                if (glasses[n].removeEyes) revealRig.MannequinEyes.SetActive(false);
                break;
            case 2: am_accessoryModel[2].Sprite = necklaces[n].Image(0); break;
            case 3: am_accessoryModel[3].Sprite = holdables[n].Image(0); break;
            case 4: am_accessoryModel[4].Sprite = capes[n].Image(0); break;
            case 7:
                am_accessoryModel[5].Sprite = ropes[n].Image(0);
                am_accessoryModel[5].Color = ropes[n].handsColor;
                break;
        }
        accessoryModelActive = true;
    }

    /// <summary>Two sparkles twinkle around the prize while it gently pulses, a second a pass.</summary>
    public IEnumerator Pearl_Accessory_Sparkle_And_Pulse()
    {
        // Set anew at each start, because a loop stopped after an odd number of passes leaves the
        // two ends swapped.
        _pulseFrom = V(0.48f, 0.48f);
        _pulseTo = V(0.5f, 0.5f);
        revealRig.Sparkle.SetActive(true);
        revealRig.TinySparkle.SetActive(true);
        while (true)
        {
            var v = Random.InsideUnitCircle() * 100f;
            var w = Random.InsideUnitCircle() * 100f;
            // The icon's element marks the centre even when the mannequin shows the prize.
            var centre = pearl_orc_accessory.WorldPosition;
            revealRig.Sparkle.WorldPosition = centre + v;
            revealRig.TinySparkle.WorldPosition = centre + w;
            revealRig.Sparkle.Rotation = Random.Range(0, 90);
            revealRig.TinySparkle.Rotation = Random.Range(0, 90);
            SingleImageScaler(0.5f, revealRig.Sparkle, V(0, 0), V(1, 1));
            // Not waited for: its one second matches the two half-second sparkle steps, so the
            // swap below comes when the pulse is done. The first pass goes from 0.48 to 0.5, the
            // second from 0.5 to 0.48.
            SingleImageScaler(1f, pearl_orc_accessory, _pulseFrom, _pulseTo);
            yield return SingleImageScaler(0.5f, revealRig.TinySparkle, V(0, 0), V(0.5f, 0.5f));
            SingleImageScaler(0.5f, revealRig.Sparkle, V(1, 1), V(0, 0));
            yield return SingleImageScaler(0.5f, revealRig.TinySparkle, V(0.5f, 0.5f), V(0, 0));
            (_pulseFrom, _pulseTo) = (_pulseTo, _pulseFrom);
        }
    }

    /// <summary>The pearl orc blinks now and then.</summary>
    public IEnumerator PearlOrcAnimation()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Range(0.5f, 2f));
            // The eyes are squashed to a tenth of their height for 0.05 s, which reads as a blink.
            pearl_l_eye.Scale = V(1, 0.1f);
            pearl_r_eye.Scale = V(1, 0.1f);
            yield return Wait.Seconds(0.05);
            pearl_l_eye.Scale = V(1, 1);
            pearl_r_eye.Scale = V(1, 1);
        }
    }

    /// <summary>Draw again: the prize goes away and the box opens once more.</summary>
    public IEnumerator _Reroll(bool monthly, Element buttons, int r)
    {
        // The reveal starts over: its controls wait until the next prize is shown.
        LeaveFor(ScreenId.Reveal);
        var results = ResultsOf(buttons);
        // Disabled before the fade, so a second press cannot start another redraw or the way home
        // meanwhile.
        DisableResults(results);
        SingleAnchorPositionLerper(0.05f, buttons, buttons.AnchoredPosition, HomeOf(buttons));
        yield return AlphaLerper(0.05f, buttons.Group!, 1f, 0f);
        buttons.SetActive(false);
        var pearlCounter = RT[(int)Names.pearl_counter];
        SingleAnchorPositionLerper(0.15f, pearlCounter, pearlCounter.AnchoredPosition, OutOfView);
        SingleAnchorPositionLerper(0.15f, lid, lid.AnchoredPosition, V(0, 0));
        SingleAnchorPositionLerper(0.15f, pearl_orc_face, pearl_orc_face.AnchoredPosition, V(0, -200));
        PutPrizeAway();
        // The one wait for the lid, face, counter and prize moves above, which all last 0.15 s as
        // well.
        yield return SingleImageScaler(0.15f, pearl_orc_text.Element, V(1, 1), V(0, 0));
        // The loop has no end of its own, and Pearl_Orc_Open starts a new one for the next prize.
        StopSequence(SparkleLoop);
        ResetPrize(PrizeAfterReroll);
        // The next prize was picked by the caller; r is passed on unchecked, and Pearl_Orc_Open
        // sends a negative one to the title.
        StartSequence(Pearl_Orc_Open(monthly, buttons, r));
    }

    /// <summary>The prize fades and sinks out of the way.</summary>
    private void PutPrizeAway()
    {
        // Starts the moves without waiting; both callers wait through the equally long shrinking
        // of the prize's name.
        if (accessoryModelActive)
        {
            AlphaLerper(0.15f, accessoryModel.Group!, 1f, 0f);
            SingleAnchorPositionLerper(0.15f, accessoryModel, accessoryModel.AnchoredPosition, SceneLayout.PrizeSpot - V(0, 50));
        }
        else
        {
            ColorLerp(0.15f, pearl_orc_accessory.Image!, Color4.White, new Color4(1, 1, 1, 0));
            SingleAnchorPositionLerper(0.15f, pearl_orc_accessory, pearl_orc_accessory.AnchoredPosition, SceneLayout.PrizeSpot - V(0, 50));
        }
    }

    /// <summary>The prize and its sparkles hidden and ready at the given spot for the next reveal.</summary>
    private void ResetPrize(Vector2 spot)
    {
        revealRig.Sparkle.SetActive(false);
        revealRig.TinySparkle.SetActive(false);
        // The name was shrunk to nothing on the way out; without this the next prize's name would
        // stay invisible.
        pearl_orc_text.Element.Scale = V(1, 1);
        if (accessoryModelActive)
        {
            // Undoes the fade and the 50-unit sink of PutPrizeAway while the model is being
            // hidden, so ShowPrize just has to switch it on.
            accessoryModel.Group!.Alpha = 1f;
            accessoryModel.AnchoredPosition = spot;
            accessoryModel.SetActive(false);
            accessoryModelActive = false;
        }
        else
        {
            pearl_orc_accessory.Image!.Color = Color4.White;
            pearl_orc_accessory.AnchoredPosition = spot;
            pearl_orc_accessory.SetActive(false);
        }
        pearl_orc_text.Element.SetActive(false);
    }

    /// <summary>Back: the pearl orc sinks away and the title comes back as it was.</summary>
    public IEnumerator _BackToTitleScreen(Element buttons)
    {
        LeaveFor(ScreenId.Title);
        var rig = revealRig;
        StopSequence(BlinkLoop);
        // The loop may have been stopped in the middle of a blink, so the eyes are opened by hand.
        pearl_l_eye.Scale = V(1, 1);
        pearl_r_eye.Scale = V(1, 1);
        DisableResults(ResultsOf(buttons));
        SingleAnchorPositionLerper(0.05f, buttons, buttons.AnchoredPosition, HomeOf(buttons));
        yield return AlphaLerper(0.05f, buttons.Group!, 1f, 0f);

        MusicFadeLerp(0.5f, music, 0f, 1f);
        buttons.SetActive(false);
        SingleAnchorPositionLerper(0.15f, lid, lid.AnchoredPosition, V(0, 0));
        PutPrizeAway();
        SingleAnchorPositionLerper(0.15f, pearl_orc_face, pearl_orc_face.AnchoredPosition, V(0, -200));
        yield return SingleImageScaler(0.15f, pearl_orc_text.Element, V(1, 1), V(0, 0));

        StopSequence(SparkleLoop);
        // Puts the resting face back for the next draw from the banner screen.
        rig.RestFace.SetActive(true);
        rig.RevealFace.SetActive(false);
        ResetPrize(PrizeAfterReturn);
        SingleImageScaler(0.15f, pearl_orc, V(1, 1), V(1.1f, 1));
        yield return SingleAnchorPositionLerper(0.15f, pearl_orc, pearl_orc.AnchoredPosition, V(0, 40));

        SingleImageScaler(0.15f, pearl_orc, V(1.1f, 1), V(1, 1));
        yield return SingleAnchorPositionLerper(0.15f, pearl_orc, pearl_orc.AnchoredPosition, SceneLayout.PearlOrcParked);

        var circle = RT[(int)Names.circle];
        var coinCounter = RT[(int)Names.coin_counter];
        var pearlCounter = RT[(int)Names.pearl_counter];
        SingleAnchorPositionLerper(0.5f, settingsButton, settingsButton.AnchoredPosition, settings_start);
        // Back to its own spot, as the reveal had it standing in the coin counter's place.
        SingleAnchorPositionLerper(0.5f, pearlCounter, pearlCounter.AnchoredPosition, pearl_counter_start);
        SingleAnchorPositionLerper(0.5f, coinCounter, coinCounter.AnchoredPosition, coin_counter_start);
        yield return SingleAnchorPositionLerper(0.5f, circle, circle.AnchoredPosition, V(0, 0));

        ropeRig.Swing.Enabled = true;
        ArriveAtTitle();
    }
}
