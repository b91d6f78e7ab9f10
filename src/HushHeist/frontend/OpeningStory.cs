using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The five-picture comic of the very first start.
public sealed partial class GameController
{
    public Element openingCS = null!, storyStrip = null!;
    public Element nextPageButton = null!;
    public Image[] pages = Array.Empty<Image>();
    public Element[] page_holders = Array.Empty<Element>();
    public int page;
    public const int PageCount = 5;
    private static readonly Color4 DimPage = Color4.FromBytes(100, 100, 100, 255);

    public IEnumerator CSStart()
    {
        yield return Wait.Realtime(1);
        page = 1;
        var p = storyStrip.AnchoredPosition;
        SingleAnchorPositionLerper(0.25f, storyStrip, p, p + V(0, 600));
        SingleImageScaler(0.5f, page_holders[0], V(0.9f, 0.9f), V(1, 1));
        // The first picture brightens in this sequence itself, with the helpers' step rule.
        var elapsed = 0f;
        bool more;
        do
        {
            more = _isLerping(ref elapsed, 0.5f);
            pages[0].Color = Color4.Lerp(DimPage, Color4.White, Fraction(elapsed, 0.5f));
            yield return null;
        } while (more);
        yield return PopInButton(nextPageButton);
    }


    public void NextPage() => StartSequence(_NextPage());

    public IEnumerator _NextPage()
    {
        PlayClip(Clip.Open);
        nextPageButton.Button!.Enabled = false;
        yield return PopOut(nextPageButton);
        var p = storyStrip.AnchoredPosition;
        if (page < PageCount)
        {
            // Turn the page.
            SingleAnchorPositionLerper(0.25f, storyStrip, p, p + V(0, 480));
            SingleImageScaler(0.25f, page_holders[page - 1], V(1, 1), V(0.9f, 0.9f));
            SingleColorChanger(pages[page - 1], Color4.White, DimPage);
            SingleImageScaler(0.25f, page_holders[page], V(0.9f, 0.9f), V(1, 1));
            yield return SingleColorChanger(pages[page], DimPage, Color4.White);
            page += 1;
            yield return PopInButton(nextPageButton);
            yield break;
        }
        // The last picture: the story has been read, the title comes in.
        if (firstTime != 1) Store.SetInt(SaveKeys.FirstTime, 1);
        yield return SingleAnchorPositionLerper(0.35f, storyStrip, p, p + V(0, 550));
        MusicFadeLerp(0.5f, chirping, 0.025f, 0f);
        yield return Wait.Realtime(0.5);
        chirping.Stop();
        openingCS.SetActive(false);
        StartSequence(TitleScreenAnimation());
    }

    /// <summary>The settings screen's button to watch the story again.</summary>
    public void CSRewatch()
    {
        PlayClip(Clip.Close);
        StartSequence(_CSRewatch());
    }

    /// <summary>The title folds away, the rope rises out of view and the story starts over; the title's entrance brings settings back.</summary>
    public IEnumerator _CSRewatch()
    {
        LeaveFor(ScreenId.Story);
        SettingsRowEnabled(false);
        // The title's controls take no presses again until its entrance has brought them back in.
        foreach (var control in new[] { specialBanner, charactersButton, playButton, accessoryButton, settingsButton })
            control.Button!.Interactable = false;
        yield return PopOut(settings_buttons_holder, PopAxes.Width);
        yield return PopOut(specialBanner, PopAxes.Width, swell: 0.15f, shrink: 0.1f);
        var buttons = new[] { accessoryButton, charactersButton, playButton };
        Sequence? last = null;
        foreach (var b in buttons) last = SingleImageScaler(0.1f, b, V(1, 1), V(1.1f, 1.1f));
        yield return last;
        foreach (var b in buttons) last = SingleImageScaler(0.1f, b, V(1.1f, 1.1f), V(0, 0));
        yield return last;

        var coinCounter = RT[(int)Names.coin_counter];
        var pearlCounter = RT[(int)Names.pearl_counter];
        AlphaLerper(0.15f, coinCounter.Group!, 1f, 0f);
        AlphaLerper(0.15f, pearlCounter.Group!, 1f, 0f);
        SingleAnchorPositionLerper(0.15f, coinCounter, coinCounter.AnchoredPosition, coin_counter_start + CounterTuck);
        SingleAnchorPositionLerper(0.15f, pearlCounter, pearlCounter.AnchoredPosition, pearl_counter_start + CounterTuck);
        SingleImageScaler(0.1f, title, V(1, 1), V(1.1f, 1.1f));
        settingsButton.SetActive(false);
        yield return SingleImageScaler(0.15f, settingsButton, V(1, 1), V(0, 0));
        yield return SingleImageScaler(0.15f, title, V(1.1f, 1.1f), V(0, 0));

        SingleColorChanger(settings_img, SettingsBackdropOpen, SettingsBackdropClosed);
        var circle = RT[(int)Names.circle];
        yield return SingleAnchorPositionLerper(1f, circle, circle.AnchoredPosition, V(0, 500));

        chirping.Volume = 0f;
        chirping.Play();
        MusicFadeLerp(0.15f, chirping, 0f, 0.025f);
        // The music keeps playing unheard, so the title's entrance can fade it back in.
        yield return MusicFadeLerp(0.15f, music, 0.5f, 0f);

        storyStrip.AnchoredPosition = V(0, -600);
        // The last viewing left its final page lit and full size; every page starts dimmed again.
        for (var i = 0; i < PageCount; i++)
        {
            page_holders[i].Scale = V(0.9f, 0.9f);
            pages[i].Color = DimPage;
        }
        openingCS.SetActive(true);
        settings.SetActive(false);
        cutsceneRewatched = true;
        Arrive(ScreenId.Story);
        StartSequence(CSStart());
    }
}
