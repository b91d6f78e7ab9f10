using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// The title hub: the game's name, play, characters, accessories and the special banner.
public static partial class SceneLayout
{
    private static void BuildTitle(GameController gc, Element canvas)
    {
        var group = Node(canvas, "Title Screen", Vector2.Zero, V(450, 800));
        gc.title_screen = group;

        TurningRay(group, "Title Ray", V(0, 185), 460, RayGold);
        var title = Pic(group, "Title", "scene/title_banner", V(0, 185), V(360, 171));
        Text(title, "Title Text", "HUSH HEIST", V(0, -6), V(300, 80), 44, Color4.FromBytes(255, 214, 92), outline: 5f);
        title.Scale = Vector2.Zero;
        gc.title = title;

        gc.playButton = TitleButton(group, "Play Button", "scene/button_wide_green", "PLAY", V(0, -170), V(230, 76), gc.Button_Start, 36);
        gc.charactersButton = TitleButton(group, "Characters Button", "scene/button_wide_blue", "CHARACTERS", V(-110, -256), V(206, 66), null, 22);
        gc.accessoryButton = TitleButton(group, "Accessories Button", "scene/button_wide_orange", "DRESS UP", V(110, -256), V(206, 66), gc.DressUpOpen, 24);
        var banner = TitleButton(group, "Special Banner", "scene/banner_special", "NEW ACCESSORIES!", V(0, -340), V(360, 90), gc.AccessoriesBannerOn, 26);
        banner.Scale = V(0, 1);
        gc.specialBanner = banner;
        gc.specialBannerCaption = banner.Children[0].Label!;

        // Tickets are spent on the banners, so the bubble sits on the banner that opens them.
        var bubble = Pic(banner, "Ticket Bubble", "scene/ticket_bubble", V(-30, -6), V(50, 50), TopRight, V(0.3f, 0.3f));
        bubble.SetActive(false);
        gc.ticketBubble = bubble;
        // How many: a count on the bubble's corner, so a player knows what the banner will let them draw.
        var count = Pic(bubble, "Ticket Count", "scene/button_round_blue", V(-7, 9), V(28, 28), V(1, 0));
        gc.ticketBubbleCount = Text(count, "Ticket Count Amount", "1", V(0, 1), V(28, 28), 17, outline: 2f);
    }

    /// <summary>
    /// Scale and Interactable are separate switches: growing a button does not make it take
    /// presses.
    /// </summary>
    private static Element TitleButton(Element parent, string name, string sprite, string caption, Vector2 position, Vector2 size,
        Action? onClick, float fontSize)
    {
        var e = ButtonPic(parent, name, sprite, caption, position, size, onClick, fontSize);
        e.Scale = Vector2.Zero;
        e.Button!.Interactable = false;
        return e;
    }
}
