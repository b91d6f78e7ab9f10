using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// The opening comic: five captioned pictures in a strip that scrolls up one page at a time.
public static partial class SceneLayout
{
    public static readonly string[] StoryCaptions =
    {
        "A greedy orc sleeps\non our treasure...",
        "One brave little animal\ngrabs a rope.",
        "Hold to sneak down\nwhile it sleeps.",
        "Let go and freeze\nwhen it stirs!",
        "Bring the chests home!",
    };

    private static void BuildStory(GameController gc, Element canvas)
    {
        // The story's own picture is the dark backdrop, so its first child can be the strip.
        var story = Pic(canvas, "Opening Story", "scene/modal_backdrop", Vector2.Zero, V(2000, 2000), catchesPresses: true);
        // The strip rests 600 below the first picture.
        var strip = Node(story, "Strip", V(0, -600), V(450, 800));
        gc.storyStrip = strip;
        gc.openingCS = story;

        gc.page_holders = new Element[GameController.PageCount];
        gc.pages = new Image[GameController.PageCount];
        for (var i = 0; i < GameController.PageCount; i++)
        {
            var frame = Pic(strip, "Page Frame " + (i + 1), "scene/panel_card", V(0, -480 * i), V(400, 440));
            frame.Scale = V(0.9f, 0.9f);
            var picture = Pic(frame, "Page " + (i + 1), "comic/page_" + (i + 1), V(0, 0), V(380, 420));
            picture.Image!.Color = Color4.FromBytes(100, 100, 100);
            Text(picture, "Caption", StoryCaptions[i], V(0, -170), V(360, 70), 22, SceneKit.Ink);
            gc.page_holders[i] = frame;
            gc.pages[i] = picture.Image;
        }

        var next = ButtonPic(story, "Next Page", "scene/button_next", "", V(150, -340), V(100, 70), gc.NextPage);
        next.Scale = Vector2.Zero;
        next.SetActive(false);
        gc.nextPageButton = next;
        story.SetActive(false);
    }
}
