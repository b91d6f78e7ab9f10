using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The draw screen: the draw orc rises with its chest, tosses it on a draw and the drawn character spins
// out of it under a ray; a duplicate's refund flies into the coin counter.
public sealed partial class GameController
{
    public DrawOrcRig drawOrc = null!;
    public Element gacha_l_eye = null!, gacha_r_eye = null!;
    public Element gacha_button = null!, gachaOverlay = null!, back_button = null!, returnToGacha = null!;
    public Element star_holder = null!;
    public Image lightRay = null!;
    public Label name_txt = null!, char_select_name_txt = null!;
    public bool gachaButtonClicked;
    public int panel, inpanel;
    /// <summary>The portrait on show in a reveal, held itself: refund coins join the canvas after it.</summary>
    private PortraitRig? _revealedPortrait;
    private static readonly Vector2 RefundCoinSize = new(0.6f, 0.6f);
    public Label refundWords = null!;

    /// <summary>A move stepped by the flow itself each frame, as the helpers step theirs.</summary>
    private IEnumerator Over(float duration, Action<float> write) => Lerp(duration, write, static (w, f) => w(f));

    /// <summary>The draw screen came at the end of a run: leaving it ends the run's road at the title, not in the roster.</summary>
    public bool drawAfterRun;

    public void GachaButton()
    {
        drawAfterRun = false;
        PlayClip(Clip.Open);
        StartSequence(GachaOrcEnter());
    }

    /// <summary>
    /// The overlay shows while no draw is on offer. Short of coins the button still takes a press, to say what is
    /// missing; with every character found there is nothing to draw and it takes none.
    /// </summary>
    private void RefreshDrawButton(bool enable)
    {
        gachaOverlay.SetActive(!DrawOnOffer);
        gacha_button.Button!.Enabled = enable && charactersCollected < Catalogue.CharacterCount;
    }

    public Label drawShortHint = null!;
    private const string DrawShortShake = "DrawShortShake";

    /// <summary>A press short of coins: the button shakes, the coin counter flashes and the hint names the price.</summary>
    private IEnumerator DrawShortOfCoins()
    {
        var hint = drawShortHint.Element;
        hint.SetActive(true);
        hint.Group!.Alpha = 1f;
        yield return ShakeShortOf(gacha_button, coin_txt);
        yield return Wait.Seconds(1.5);
        yield return AlphaLerper(0.3f, hint.Group!, 1f, 0f);
        hint.SetActive(false);
    }

    public IEnumerator GachaOrcEnter()
    {
        LeaveFor(ScreenId.Draw);
        var orc = drawOrc.Root;
        // The orc, its buttons and everything the reveal shows, before the first of them is drawn.
        foreach (var part in new[] { orc, star_holder, lightRay.Element, name_txt.Element, stat_name_txt.Element, gacha_button, back_button, returnToGacha, megaCoin })
            _platform.App.PrepareScreen(part);
        if (gachaButtonClicked)
        {
            gachaButtonClicked = false;
        }
        else
        {
            // From the title or a run's end: the title goes, the rope and its character rise out of view.
            title_screen.SetActive(false);
            SingleAnchorPositionLerper(0.25f, settingsButton, settingsButton.AnchoredPosition, V(50, 50));
            SingleAnchorPositionLerper(0.25f, RT[(int)Names.circle], RT[(int)Names.circle].AnchoredPosition, V(0, getRelativePosition(0.65f)));
        }
        orc.SetActive(true);
        yield return SingleAnchorPositionLerper(0.25f, orc, orc.AnchoredPosition, V(0, 170));
        SingleImageScaler(0.15f, orc, V(1, 1), V(1.1f, 1));
        yield return SingleAnchorPositionLerper(0.15f, orc, orc.AnchoredPosition, V(0, 150));
        SingleImageScaler(0.1f, orc, V(1.1f, 1), V(1, 1));
        StartSequence(AnimationGachaOrc(), "AnimationGachaOrc");
        back_button.SetActive(true);
        back_button.Button!.Enabled = true;
        gacha_button.SetActive(true);
        RefreshDrawButton(enable: true);
        Arrive(ScreenId.Draw);
    }

    /// <summary>The draw orc blinks now and then while it waits.</summary>
    public IEnumerator AnimationGachaOrc()
    {
        // Runs until Gacha or _BackButton stops it by name. Both then open the eyes themselves,
        // since the stop may fall within a blink.
        while (true)
        {
            yield return Wait.Seconds(Random.Range(0.5f, 2f));
            SetDrawOrcEyes(V(1, 0.1f));
            yield return Wait.Seconds(0.05);
            SetDrawOrcEyes(V(1, 1));
        }
    }

    private void SetDrawOrcEyes(Vector2 scale)
    {
        gacha_l_eye.Scale = scale;
        gacha_r_eye.Scale = scale;
    }

    /// <summary>The reveal of character n; its first step saves the outcome, the rest is the show.</summary>
    /// <summary>The reveal of a draw already paid and saved by <see cref="GachaCoins"/>.</summary>
    public IEnumerator Gacha(int n, bool doub)
    {
        var orc = drawOrc;
        var canvas = RT[(int)Names.canvas];
        var coinCounter = RT[(int)Names.coin_counter];
        var pearlCounter = RT[(int)Names.pearl_counter];
        PlayClip(Clip.Open);
        StopSequence("AnimationGachaOrc");
        SetDrawOrcEyes(V(1, 1));

        // Everything but the orc steps aside.
        MusicFadeLerp(0.25f, music, 1f, 0f);
        SingleAnchorPositionLerper(0.25f, pearlCounter, pearlCounter.AnchoredPosition, pearl_counter_start + CounterAside);
        AlphaLerper(0.25f, pearlCounter.Group!, 1f, 0f);
        gacha_button.Button!.Enabled = false;
        back_button.Button!.Enabled = false;
        var (coinFrom, drawHome, backHome) = (coinCounter.AnchoredPosition, HomeOf(gacha_button), HomeOf(back_button));
        yield return Over(0.25f, f =>
        {
            coinCounter.AnchoredPosition = Mix(coinFrom, coin_counter_start + CounterAside, f);
            coinCounter.Group!.Alpha = 1f - f;
            gacha_button.Group!.Alpha = 1f - f;
            gacha_button.AnchoredPosition = Mix(drawHome, drawHome + DrawButtonAside, f);
            back_button.Group!.Alpha = 1f - f;
            back_button.AnchoredPosition = Mix(backHome, backHome + BackButtonAside, f);
        });

        // Two lifts of the chest, a bigger heave, and the toss to the middle of the screen.
        music.Pause();
        pearlCounter.SetActive(false);
        gacha_button.SetActive(false);
        back_button.SetActive(false);
        orc.RestLook.SetActive(false);
        orc.WorkLook.SetActive(true);
        audioSource.Pitch = 1f;
        PlayClip(Clip.Lift);
        MoveTo(0.25f, orc.Chest, V(0, 150));
        yield return MoveTo(0.25f, orc.Arms, V(0, 50));
        MoveTo(0.5f, orc.Chest, Vector2.Zero);
        yield return MoveTo(0.5f, orc.Arms, Vector2.Zero);
        PlayClip(Clip.Settle);
        yield return Wait.Realtime(0.2);
        PlayClip(Clip.Lift);
        MoveTo(0.5f, orc.Face, V(0, 50));
        MoveTo(0.5f, orc.Chest, V(0, 300));
        yield return MoveTo(0.5f, orc.Arms, V(0, 50));
        MoveTo(0.5f, orc.Face, Vector2.Zero);
        MoveTo(0.5f, orc.Chest, Vector2.Zero);
        yield return MoveTo(0.5f, orc.Arms, Vector2.Zero);
        PlayClip(Clip.Settle);
        yield return Wait.Realtime(0.2);
        PlayClip(Clip.Lift);
        orc.Chest.SetParent(canvas);
        yield return SingleAnchorPositionLerper(0.1f, orc.Chest, orc.Chest.AnchoredPosition, Vector2.Zero);
        SingleAnchorPositionLerper(0.4f, orc.Root, orc.Root.AnchoredPosition, V(0, -500));
        MoveTo(0.4f, orc.Face, V(0, 50));
        yield return MoveTo(0.4f, orc.Arms, V(0, 50));

        // The lid, the light inside, the flash.
        PlayClip(Clip.Lid);
        yield return MoveTo(0.25f, orc.Lid, V(0, 32.5f));
        yield return ColorLerp(0.25f, orc.ChestInside, Color4.Black, Color4.White);
        yield return MoveTo(0.25f, orc.Lid, V(0, 65f));
        white_panel.SetActive(true);
        PlayClip(Clip.Flash);
        yield return Wait.Realtime(0.1);
        ResetDrawOrc();
        white_panel.SetActive(false);

        // The portrait spins out under the ray.
        (panel, inpanel) = (n / 5, n % 5);
        var portrait = rosterSlots[n].Portrait;
        _revealedPortrait = portrait;
        ShowPortrait(n);
        portrait.Root.SetParent(canvas);
        portrait.Root.SetAsLastSibling();
        portrait.Root.AnchoredPosition = Vector2.Zero;
        portrait.Root.Scale = Vector2.Zero;
        portrait.Root.Rotation = 0f;
        var b = _chars[n];
        lightRay.Color = b.starValue is 3 or 4 ? starColors[b.maxStat] : Color4.White;
        lightRay.Element.SetActive(true);
        lightRay.Element.Scale = Vector2.Zero;
        var ray = lightRay.Element;
        yield return Over(0.4f, f =>
        {
            portrait.Root.Scale = new Vector2(3f * f);
            portrait.Root.Rotation = -288f * f;
            ray.Scale = new Vector2(f);
        });
        yield return Over(0.1f, f =>
        {
            portrait.Root.Scale = new Vector2(3f - f);
            portrait.Root.Rotation = -288f - 72f * f;
        });

        // Name, stars and stat.
        star_holder.AnchoredPosition = V(0, -230);
        ShowRarity(n);
        star_holder.SetActive(true);
        stat_name_txt.Element.AnchoredPosition = V(0, -265);
        stat_name_txt.Element.SetActive(true);
        name_txt.Text = names[n] + "!";
        name_txt.Color = Color4.White;
        name_txt.Element.SetActive(true);
        SingleImageScaler(0.1f, name_txt.Element, Vector2.Zero, Vector2.One);
        SingleImageScaler(0.1f, star_holder, V(1, 0), Vector2.One);
        SingleImageScaler(0.1f, stat_name_txt.Element, Vector2.Zero, Vector2.One);
        AlphaLerper(0.1f, stat_name_txt.Element.Group!, 0f, 1f);
        PlayClip(Clip.Sparkle);
        PlayClip(victory, Clip.BigReveal);
        StartSequence(Pulsate(), "Pulsate");

        if (doub) yield return RefundCoins();

        returnToGacha.SetActive(true);
        returnToGacha.Button!.Enabled = false;
        returnToGacha.Group!.Alpha = 0f;
        var moreHome = HomeOf(returnToGacha);
        yield return Over(0.25f, f =>
        {
            returnToGacha.AnchoredPosition = Mix(moreHome, moreHome + ContinueRise, f);
            returnToGacha.Group!.Alpha = f;
        });
        returnToGacha.Button!.Enabled = true;
    }

    /// <summary>A duplicate's five big coins: out around the ray, then one by one into the coin counter.</summary>
    private IEnumerator RefundCoins()
    {
        var counter = RT[(int)Names.coin_counter];
        var coinsOut = MakeFlyers(megaCoin, DuplicateRefund / 10, lightRay.Element.WorldPosition, 150f, rotate: true);
        foreach (var c in coinsOut)
        {
            c.Scale = Vector2.Zero;
            c.SetActive(true);
        }
        var start = counter.WorldPosition;
        var end = start - V(90, 0);
        // "+50" sits under the counter the coins fly into, so the player knows what they are.
        var words = refundWords.Element;
        words.SetActive(true);
        words.Group!.Alpha = 0f;
        // The counter hangs from its top-right corner: the words go under its middle.
        words.WorldPosition = end - V(80, 78);
        yield return Over(0.25f, f =>
        {
            foreach (var c in coinsOut) c.Scale = RefundCoinSize * f;
            counter.Group!.Alpha = f;
            counter.WorldPosition = Mix(start, end, f);
            words.Group!.Alpha = f;
            words.Scale = new Vector2(0.5f + 0.5f * f);
        });
        audioSource.Pitch = 0.5f;
        audioSource.Clip = Clip.Coin;
        foreach (var c in coinsOut)
        {
            yield return FlyInto(c, counter, 0.15f, RefundCoinSize.X);
            CoinLanded(c, 10);
        }
        AlphaLerper(0.25f, counter.Group!, 1f, 0f);
        AlphaLerper(0.25f, words.Group!, 1f, 0f);
        yield return SinglePositionLerper(0.25f, counter, end, start);
        words.SetActive(false);
        words.Group!.Alpha = 1f;
    }

    /// <summary>Moves a part of the draw orc from where it is to an offset from its home, so a cut-short move never drifts.</summary>
    private Sequence MoveTo(float duration, Element element, Vector2 fromHome) =>
        SingleAnchorPositionLerper(duration, element, element.AnchoredPosition, HomeOf(element) + fromHome);

    private static readonly Vector2 DrawButtonAside = new(0, -50), BackButtonAside = new(-25, 0), ContinueRise = new(0, 50);

    /// <summary>Puts the draw orc's parts back where they rest, out of sight, for the next entry.</summary>
    private void ResetDrawOrc()
    {
        var orc = drawOrc;
        orc.Chest.SetParent(orc.Root);
        orc.Arms.SetAsLastSibling();
        foreach (var part in new[] { orc.Chest, orc.Lid, orc.Face, orc.Arms }) part.AnchoredPosition = HomeOf(part);
        orc.ChestInside.Color = Color4.Black;
        orc.RestLook.SetActive(true);
        orc.WorkLook.SetActive(false);
    }

    /// <summary>The revealed portrait breathes until the player continues, stepped by this sequence itself: once stopped, nothing writes its scale.</summary>
    public IEnumerator Pulsate()
    {
        if (_revealedPortrait is not { } portrait) yield break;
        var s = portrait.Root.Scale;
        var big = s + V(0.1f, 0.1f);
        var elapsed = 0f;
        while (true)
        {
            // In, then out, half a second each; a write every frame from this very sequence.
            elapsed += DeltaTime;
            var t = elapsed % 1f;
            portrait.Root.Scale = t < 0.5f ? Mix(s, big, t / 0.5f) : Mix(big, s, (t - 0.5f) / 0.5f);
            yield return null;
        }
    }

    public void ReturnToGacha()
    {
        // Spent at once: one press brings the orc back.
        returnToGacha.Button!.Enabled = false;
        StartPanelMove(_ReturnToGacha());
    }

    public IEnumerator _ReturnToGacha()
    {
        var coinCounter = RT[(int)Names.coin_counter];
        var pearlCounter = RT[(int)Names.pearl_counter];
        music.UnPause();
        MusicFadeLerp(2f, music, 0f, 1f);
        PlayClip(Clip.Close);
        returnToGacha.Button!.Enabled = false;
        var portrait = _revealedPortrait ?? rosterSlots[5 * panel + inpanel].Portrait;
        name_txt.Element.SetActive(false);
        SingleImageScaler(0.15f, star_holder, Vector2.One, V(1, 0));
        SingleImageScaler(0.15f, stat_name_txt.Element, Vector2.One, Vector2.Zero);
        AlphaLerper(0.15f, stat_name_txt.Element.Group!, 1f, 0f);
        SingleAnchorPositionLerper(0.5f, portrait.Root, portrait.Root.AnchoredPosition, V(0, getRelativePosition(0.7f)));
        var ray = lightRay.Element;
        var moreFrom = returnToGacha.AnchoredPosition;
        yield return Over(0.5f, f =>
        {
            ray.Scale = new Vector2(1f - f);
            returnToGacha.AnchoredPosition = Mix(moreFrom, HomeOf(returnToGacha), f);
            returnToGacha.Group!.Alpha = 1f - f;
        });

        star_holder.AnchoredPosition = V(0, -350);
        stat_name_txt.Element.AnchoredPosition = V(0, -390);
        star_holder.SetActive(false);
        stat_name_txt.Element.SetActive(false);
        StopSequence("Pulsate");
        ReturnPortrait(portrait);
        _revealedPortrait = null;
        ray.SetActive(false);
        returnToGacha.SetActive(false);
        gacha_button.SetActive(true);
        RefreshDrawButton(enable: false);
        SingleAnchorPositionLerper(0.5f, pearlCounter, pearlCounter.AnchoredPosition, pearl_counter_start);
        AlphaLerper(0.5f, pearlCounter.Group!, 0f, 1f);
        back_button.SetActive(true);
        pearlCounter.SetActive(true);
        coinCounter.SetActive(true);
        SingleAnchorPositionLerper(0.5f, drawOrc.Root, drawOrc.Root.AnchoredPosition, V(0, 150));
        var (drawFrom, backFrom, coinFrom) = (gacha_button.AnchoredPosition, back_button.AnchoredPosition, coinCounter.AnchoredPosition);
        yield return Over(0.5f, f =>
        {
            gacha_button.AnchoredPosition = Mix(drawFrom, HomeOf(gacha_button), f);
            gacha_button.Group!.Alpha = f;
            back_button.AnchoredPosition = Mix(backFrom, HomeOf(back_button), f);
            back_button.Group!.Alpha = f;
            coinCounter.AnchoredPosition = Mix(coinFrom, coin_counter_start, f);
            coinCounter.Group!.Alpha = f;
        });
        StartSequence(AnimationGachaOrc(), "AnimationGachaOrc");
        RefreshDrawButton(enable: true);
        back_button.Button!.Enabled = true;
    }

    /// <summary>A portrait goes home to its roster slot, drawn over the slot's round background.</summary>
    private void ReturnPortrait(PortraitRig portrait)
    {
        var slot = SlotOf(portrait);
        portrait.Root.SetParent(slot.Slot);
        portrait.Root.SetAsLastSibling();
        slot.UnseenDot.SetAsLastSibling();
        portrait.Root.AnchoredPosition = Vector2.Zero;
        portrait.Root.Scale = Vector2.One;
        portrait.Root.Rotation = 0f;
    }

    /// <summary>
    /// Finds the slot by comparing portraits, which works while the portrait hangs on the canvas,
    /// because the slot keeps its reference. Finding none breaks a rule of the roster, so it
    /// throws.
    /// </summary>
    private RosterSlotRig SlotOf(PortraitRig portrait)
    {
        foreach (var slot in rosterSlots) if (slot.Portrait == portrait) return slot;
        throw new InvalidOperationException("A portrait always belongs to a roster slot.");
    }

    public void BackButton()
    {
        // Both buttons are shut off at once, so a draw cannot be paid for while the orc is
        // leaving.
        back_button.Button!.Enabled = false;
        gacha_button.Button!.Enabled = false;
        StartSequence(_BackButton());
    }

    public IEnumerator _BackButton()
    {
        var toTitle = drawAfterRun;
        drawAfterRun = false;
        LeaveFor(toTitle ? ScreenId.Title : ScreenId.Roster);
        PlayClip(Clip.Close);
        StopSequence("AnimationGachaOrc");
        SetDrawOrcEyes(V(1, 1));
        back_button.SetActive(false);
        gacha_button.SetActive(false);
        yield return SingleAnchorPositionLerper(0.35f, drawOrc.Root, drawOrc.Root.AnchoredPosition, V(0, -500));
        drawOrc.Root.SetActive(false);
        if (toTitle) yield return GoToTitle();
        else StartSequence(NewCharacterChangeOpen());
    }
}
