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
}
