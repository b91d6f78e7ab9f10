/*
 * Runs the banner screen as coroutines: the public button handlers play a clip and start a
 * sequence or panel move, and the underscore-named iterators do the animating. A move first
 * switches the screen's controls off through SetBannerControls. Opening, sliding, closing the
 * information panel and answering No all end in EnableBannerInView, which works out afresh what
 * may be pressed from _standardInView, the two pools of items left and the ticket count. Opening
 * the information or question panel leaves those controls off, so its closing counterpart has to
 * run to bring them back.
 */
using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The accessory banner screen over the title: two banners, arrows between them, an information panel
// and a question before pearls are spent. Whatever lies under a panel or a slide takes no press.
public sealed partial class GameController
{
    public Element accessoriesBanner = null!;
    public Element[] acc_buttons = Array.Empty<Element>();
    public BannerRig bannerRig = null!;
    /// <summary>
    /// Which banner the holder has come to rest on; EnableBannerInView trusts it, so it has to
    /// change together with the holder's position.
    /// </summary>
    private bool _standardInView;

    /// <summary>
    /// Each pair shares its red, green and blue and differs only in alpha, so a lerp between them
    /// fades without shifting hue.
    /// </summary>
    private static readonly Color4 BannerShown = Color4.FromBytes(2, 0, 106, 100), BannerGone = Color4.FromBytes(2, 0, 106, 0);
    private static readonly Color4 InfoShown = Color4.FromBytes(0, 0, 0, 100), InfoGone = Color4.FromBytes(0, 0, 0, 0);

    public void AccessoriesBannerOn()
    {
        // Refuses a second opening while the screen is up, and any opening away from the title.
        if (accessoriesBanner.ActiveSelf || !titleScreen) return;
        PlayClip(Clip.Open);
        StartSequence(_AccessoriesBannerOn());
    }

    public void AccessoriesBannerOff()
    {
        PlayClip(Clip.Close);
        StartSequence(_AccessoriesBannerOff());
    }

    public void R_Button_Accessories_Banner()
    {
        PlayClip(Clip.Choice);
        StartPanelMove(_R_Banner());
    }

    public void L_Button_Accessories_Banner()
    {
        PlayClip(Clip.Choice);
        StartPanelMove(_L_Banner());
    }

    public void MoreInfo()
    {
        PlayClip(Clip.Open);
        StartPanelMove(_MoreInfo());
    }

    public void CloseMoreInfo()
    {
        PlayClip(Clip.Close);
        StartPanelMove(_CloseMoreInfo());
    }

    /// <summary>The standard banner offers its ticket draw while tickets last, else its pearl draw.</summary>
    private Element StandardDrawInView => tickets >= 1 ? bannerRig.Ticket : bannerRig.StandardPearl;

    /// <summary>
    /// A tween that is yielded holds the sequence until it ends, while one merely called runs
    /// beside it. Paired tweens therefore share a duration, such as 0.15 then 0.1 for the arrow and
    /// the exit.
    /// </summary>
    public IEnumerator _AccessoriesBannerOn()
    {
        var b = bannerRig;
        // The title stays where it is, but under the banners it takes no press.
        LeaveFor(ScreenId.Banners);
        SetBannerControls(false);
        if (aliceItemsLeft.Count == 0) b.MonthlySoldOut.SetActive(true);
        if (accessoryItemsLeft.Count == 0) StandardDrawInView.GetChild(4).SetActive(true);
        // Exactly one of the two draws is shown, by the same test as StandardDrawInView: with 1
        // ticket the ticket draw, with 0 the pearl draw. If the tests differed, the enabled button
        // could be the hidden one.
        b.Ticket.SetActive(tickets >= 1);
        b.StandardPearl.SetActive(tickets < 1);
        ShowTicketsHeld();
        _platform.App.PrepareScreen(accessoriesBanner);
        accessoriesBanner.SetActive(true);
        // The last visit may have ended on the standard banner, so position and flag are both put
        // back to the monthly one before anything is seen.
        b.Holder.AnchoredPosition = SceneLayout.MonthlyInView;
        _standardInView = false;
        ColorLerp(0.25f, b.Backdrop, BannerGone, BannerShown);
        yield return SingleImageScaler(0.25f, b.Holder, V(1, 0), V(1, 1.1f));
        yield return SingleImageScaler(0.1f, b.Holder, V(1, 1.1f), V(1, 1));
        b.RightArrow.SetActive(true);
        SingleImageScaler(0.15f, b.RightArrow, V(0, 0), V(1.1f, 1.1f));
        yield return SingleImageScaler(0.15f, b.ExitHolder, V(0, 1), V(1.1f, 1));
        SingleImageScaler(0.1f, b.RightArrow, V(1.1f, 1.1f), V(1, 1));
        yield return SingleImageScaler(0.1f, b.ExitHolder, V(1.1f, 1), V(1, 1));
        b.LeftArrow.Scale = V(1, 1);
        EnableBannerInView();
        Arrive(ScreenId.Banners);
    }

    /// <summary>
    /// Shrinks the arrows and exit first, then the banners, and hides the screen only after the
    /// last tween, so the closing is seen in full. Both arrows are treated alike, without asking
    /// which one is in view.
    /// </summary>
    public IEnumerator _AccessoriesBannerOff()
    {
        LeaveFor(ScreenId.Title);
        var b = bannerRig;
        SetBannerControls(false);
        SingleImageScaler(0.15f, b.RightArrow, V(1, 1), V(0, 0));
        SingleImageScaler(0.15f, b.LeftArrow, V(1, 1), V(0, 0));
        yield return SingleImageScaler(0.15f, b.ExitHolder, V(1, 1), V(0, 1));
        b.RightArrow.SetActive(false);
        b.LeftArrow.SetActive(false);
        ColorLerp(0.15f, b.Backdrop, BannerShown, BannerGone);
        yield return SingleImageScaler(0.15f, b.Holder, V(1, 1), V(1, 0));
        accessoriesBanner.SetActive(false);
        ArriveAtTitle();
    }

    public IEnumerator _R_Banner() => SlideBanners(toStandard: true);

    public IEnumerator _L_Banner() => SlideBanners(toStandard: false);

    /// <summary>The banners slide one way or the other; the arrow that points back takes the other's place.</summary>
    private IEnumerator SlideBanners(bool toStandard)
    {
        var b = bannerRig;
        // Going to the standard banner, the right arrow shrinks away and the left one grows in;
        // going back swaps the roles.
        var (leaving, coming) = toStandard ? (b.RightArrow, b.LeftArrow) : (b.LeftArrow, b.RightArrow);
        SetBannerControls(false);
        coming.SetActive(true);
        SingleImageScaler(0.15f, leaving, V(1, 1), V(0, 0));
        SingleImageScaler(0.15f, coming, V(0, 0), V(1, 1));
        var (from, to) = toStandard ? (SceneLayout.MonthlyInView, SceneLayout.StandardInView) : (SceneLayout.StandardInView, SceneLayout.MonthlyInView);
        yield return SingleAnchorPositionLerper(0.15f, b.Holder, from, to);
        leaving.SetActive(false);
        // Set once the slide has ended and before EnableBannerInView reads it; the other order
        // would enable the controls of the banner just left.
        _standardInView = toStandard;
        EnableBannerInView();
    }

    public IEnumerator _MoreInfo()
    {
        var b = bannerRig;
        SetBannerControls(false);
        b.Info.SetActive(true);
        ColorLerp(0.15f, b.InfoBackdrop, InfoGone, InfoShown);
        yield return SingleImageScaler(0.15f, b.InfoContent, V(1, 0), V(1, 1.1f));
        yield return SingleImageScaler(0.1f, b.InfoContent, V(1, 1.1f), V(1, 1));
        yield return PopInOnce(b.InfoClose);
    }

    public IEnumerator _CloseMoreInfo()
    {
        var b = bannerRig;
        // Switched off before the shrink starts, so a second press can't start another close while
        // this one runs.
        b.InfoClose.Button!.Enabled = false;
        SingleImageScaler(0.1f, b.InfoClose, V(1, 1), V(0, 0));
        ColorLerp(0.1f, b.InfoBackdrop, InfoShown, InfoGone);
        yield return SingleImageScaler(0.1f, b.InfoContent, V(1, 1), V(1, 0));
        b.InfoClose.SetActive(false);
        b.Info.SetActive(false);
        // Not SetBannerControls(true), which would also enable the draw of a sold-out banner and
        // the controls of the one out of view.
        EnableBannerInView();
    }

    /// <summary>Shows a button at nothing and grows it to its size; it takes presses once grown.</summary>
    private IEnumerator PopInOnce(Element button)
    {
        button.SetActive(true);
        // Disabled right after being shown, before the first yield, so the button can't be pressed
        // while it is still growing.
        button.Button!.Enabled = false;
        yield return SingleImageScaler(0.15f, button, V(0, 0), V(1, 1));
        button.Button.Enabled = true;
    }

    public IEnumerator _MonthlyAreYouSure() => AreYouSure(bannerRig.MonthlyConfirm);
    public IEnumerator _AccessoryAreYouSure() => AreYouSure(bannerRig.StandardConfirm);
    public IEnumerator _MonthlyNo() => AnswerNo(bannerRig.MonthlyConfirm);
    public IEnumerator _AccessoryNo() => AnswerNo(bannerRig.StandardConfirm);

    /// <summary>
    /// Yes and No stay off until the panel has reached full size, then come on together. The
    /// screen's own controls are still off when this ends; AnswerNo restores them.
    /// </summary>
    private IEnumerator AreYouSure(ConfirmRig panel)
    {
        SetBannerControls(false);
        panel.Panel.SetActive(true);
        panel.Yes.Button!.Enabled = false;
        panel.No.Button!.Enabled = false;
        yield return SingleImageScaler(0.15f, panel.Content, V(1, 0), V(1, 1.1f));
        yield return SingleImageScaler(0.1f, panel.Content, V(1, 1.1f), V(1, 1));
        panel.Yes.Button.Enabled = true;
        panel.No.Button.Enabled = true;
    }

    private IEnumerator AnswerNo(ConfirmRig panel)
    {
        panel.Yes.Button!.Enabled = false;
        panel.No.Button!.Enabled = false;
        yield return SingleImageScaler(0.15f, panel.Content, V(1, 1), V(1, 0));
        panel.Panel.SetActive(false);
        EnableBannerInView();
    }

    /// <summary>Every control of the screen itself (not its panels) on or off.</summary>
    private void SetBannerControls(bool enabled)
    {
        var b = bannerRig;
        // The information panel's close button and the Yes and No buttons are not switched here;
        // the panel iterators handle those themselves.
        foreach (var button in acc_buttons) button.Button!.Enabled = enabled;
        b.Ticket.Button!.Enabled = enabled;
        b.RightArrow.Button!.Enabled = enabled;
        b.LeftArrow.Button!.Enabled = enabled;
        b.Exit.Button!.Enabled = enabled;
    }

    /// <summary>The controls of the banner in view, as its pool and the player's tickets allow; the other banner's stay off.</summary>
    private void EnableBannerInView()
    {
        var b = bannerRig;
        // Starting from everything off means the lines below only need to switch on what applies,
        // and nothing carries over from the other banner.
        SetBannerControls(false);
        b.Exit.Button!.Enabled = true;
        if (_standardInView)
        {
            b.LeftArrow.Button!.Enabled = true;
            acc_buttons[2].Button!.Enabled = true;
            // With 3 tickets and 5 items left the ticket draw comes on; with 0 tickets the pearl
            // draw does. With no items left neither is enabled here, whatever the tickets.
            if (accessoryItemsLeft.Count > 0) StandardDrawInView.Button!.Enabled = true;
        }
        else
        {
            b.RightArrow.Button!.Enabled = true;
            acc_buttons[0].Button!.Enabled = true;
            acc_buttons[1].Button!.Enabled = aliceItemsLeft.Count > 0;
        }
    }

    /// <summary>A pearl draw pressed without the pearls: a note pops up for a moment and nothing is spent.</summary>
    private void ShortOfPearls()
    {
        // The note's own active state is the guard: presses while it is up are ignored, so neither
        // the sound nor the pop-up restarts.
        if (bannerRig.ShortOfPearls.ActiveSelf) return;
        PlayClip(Clip.Close);
        StartSequence(_ShortOfPearls());
    }

    private IEnumerator _ShortOfPearls()
    {
        var note = bannerRig.ShortOfPearls;
        yield return PopIn(note);
        yield return Wait.Realtime(1.2);
        yield return PopOut(note);
        // Hidden only after the pop-out has finished; this is also what lets the next short press
        // show the note again.
        note.SetActive(false);
    }
}
