/*
 * Builds the accessory banner screen and hands its parts to the game controller. BuildBanner
 * assembles the tree in sibling order: Poster makes the two banners, DrawButton their draw buttons
 * and Confirm the two confirmation panels. The parts that other code opens, moves or switches are
 * then gathered into a BannerRig, with a ConfirmRig for each confirmation. The whole screen is
 * left closed, with elements inactive, scaled flat or with their buttons disabled, so whoever
 * opens it must undo each of these.
 */
using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

/// <summary>A confirmation panel: a dimming backdrop, its content and the two answers.</summary>
public sealed class ConfirmRig(Element panel, Element content, Element yes, Element no)
{
    /// <summary>
    /// Panel is the full-size backdrop that is switched on and off; Content is the card on it,
    /// which Confirm builds with zero height.
    /// </summary>
    public Element Panel { get; } = panel;
    public Element Content { get; } = content;
    public Element Yes { get; } = yes;
    public Element No { get; } = no;
}

/// <summary>
/// The accessory banner screen's parts. Its seven children keep the order the draw rules name (the holder,
/// the arrows, the exit, the information panel, then the two confirmation panels); the scene-shape test pins it.
/// </summary>
public sealed class BannerRig
{
    public required Element Screen { get; init; }
    public required Image Backdrop { get; init; }
    public required Element Holder { get; init; }
    /// <summary>
    /// The two First buttons are the round "?" buttons that call MoreInfo; they draw nothing.
    /// </summary>
    public required Element MonthlyFirst { get; init; }
    public required Element MonthlyPearl { get; init; }
    public required Element StandardFirst { get; init; }
    public required Element StandardPearl { get; init; }
    public required Element Ticket { get; init; }
    /// <summary>
    /// The three sold-out marks are children of their draw buttons, found by position as the fifth
    /// child.
    /// </summary>
    public required Element MonthlySoldOut { get; init; }
    public required Element StandardPearlSoldOut { get; init; }
    public required Element TicketSoldOut { get; init; }
    public required Element RightArrow { get; init; }
    public required Element LeftArrow { get; init; }
    public required Element ExitHolder { get; init; }
    public required Element Exit { get; init; }
    public required Element Info { get; init; }
    public required Image InfoBackdrop { get; init; }
    public required Element InfoContent { get; init; }
    public required Element InfoClose { get; init; }
    public required ConfirmRig MonthlyConfirm { get; init; }
    public required ConfirmRig StandardConfirm { get; init; }
    /// <summary>The note that pops up when a pearl draw is pressed without enough pearls.</summary>
    public required Element ShortOfPearls { get; init; }
}

// The two accessory banners, posters of their prizes side by side, with their draw buttons and panels.
public static partial class SceneLayout
{
    /// <summary>
    /// Positions of the holder, not of the posters. The standard poster sits at x 400 inside it, so
    /// moving the holder to -400 brings that poster to 0; the two numbers must change together.
    /// </summary>
    public static readonly Vector2 MonthlyInView = V(0, 20), StandardInView = V(-400, 20);
    private static readonly Color4 BannerBackdrop = Color4.FromBytes(2, 0, 106, 0);

    /// <summary>
    /// The controller's two accessory arrays must be filled before this runs, because Poster reads
    /// their lengths and icons straight away.
    /// </summary>
    private static void BuildBanner(GameController gc, Element canvas)
    {
        // The order of creation below sets the order of the children. The backdrop is an image on
        // the screen element itself, so it takes no place among them.
        var screen = Node(canvas, "Accessories Banner", Vector2.Zero, V(2000, 2000));
        var backdrop = screen.AddImage("ui/flash");
        backdrop.Color = BannerBackdrop;

        var holder = Node(screen, "Banner Holder", MonthlyInView, V(740, 450));
        // Zero height: the holder stays flat, even on an active screen, until something scales it
        // up.
        holder.Scale = V(1, 0);
        var monthly = Poster(gc, holder, "Monthly Banner", "ui/banner_monthly", V(0, 0), "MONTHLY\nSPARKLES", gc.aliceAccessories,
            gc.MoreInfo, gc.MonthlyPearlButton, "button_wide_pink", GameController.MonthlyPrice);
        var standard = Poster(gc, holder, "Standard Banner", "ui/banner_standard", V(400, 0), "EVERYDAY\nWARDROBE", gc.standardAccessories,
            gc.MoreInfo, gc.AccessoryPearlButton, "button_wide_pink", GameController.StandardPrice);
        // DrawButton uses one fixed spot, so this button lies exactly over the standard pearl
        // button; it starts inactive, leaving the pearl price in view.
        var ticket = DrawButton(standard.Content, "Standard Ticket Draw", "button_wide_orange", "scene/ticket", "1", gc.TicketButton);
        // The tickets held, on a tag above the button that spends them (after its sold-out mark, the fifth child).
        var held = Pic(ticket, "Tickets Held", "ui/note_pill", V(0, 52), V(150, 36));
        Pic(held, "Tickets Held Icon", "scene/ticket", V(-38, 1), V(42, 28));
        // Kept on the controller and not in the rig, so the count is reached through gc.
        gc.ticketsHeldText = Text(held, "Tickets Held Amount", "x1", V(22, 2), V(80, 30), 22, SceneKit.Ink);
        ticket.SetActive(false);

        // The arrows hang from the screen, not the holder, so they stay put while the posters
        // slide.
        var right = ButtonPic(screen, "Right Arrow", "scene/button_next", "", V(196, 20), V(60, 42), gc.R_Button_Accessories_Banner);
        right.Scale = Vector2.Zero;
        right.SetActive(false);
        var left = ButtonPic(screen, "Left Arrow", "ui/button_prev", "", V(-196, 20), V(60, 42), gc.L_Button_Accessories_Banner);
        left.SetActive(false);
        var exitHolder = Node(screen, "Exit Holder", V(0, -300), V(200, 64));
        exitHolder.Scale = V(0, 1);
        var exit = ButtonPic(exitHolder, "Banner Exit", "scene/button_wide_blue", "BACK", Vector2.Zero, V(190, 62), gc.AccessoriesBannerOff, 28);

        var info = Node(screen, "More Info", Vector2.Zero, V(2000, 2000));
        var infoBackdrop = info.AddImage("ui/flash");
        infoBackdrop.Color = new Color4(0, 0, 0, 0);
        var infoContent = Pic(info, "More Info Content", "scene/panel_card", V(0, 10), V(390, 430), catchesPresses: true);
        // The prices in this text are written out, while the buttons and confirmations take theirs
        // from the GameController constants; a price change has to be made in both places.
        Text(infoContent, "More Info Text",
            "EVERY DRAW UNLOCKS AN\nACCESSORY YOU DON'T OWN.\nNO REPEATS, EVER!\n\nMONTHLY: 100 PEARLS\nSTANDARD: 50 PEARLS\nOR ONE TICKET\n\nWEAR THEM IN THE\nDRESS UP ROOM!",
            V(0, -6), V(350, 320), 19, Ink);
        var infoClose = ButtonPic(infoContent, "More Info Close", "scene/button_round_close", "", V(168, 192), V(52, 52), gc.CloseMoreInfo);
        Text(infoContent, "More Info Header", "HOW DRAWS WORK", V(0, 164), V(320, 50), 28, outline: 3f);
        // The close button is switched off apart from its panel, so activating the panel alone
        // does not show it.
        infoClose.SetActive(false);
        info.SetActive(false);

        var monthlyConfirm = Confirm(screen, "Monthly Confirm", GameController.MonthlyPrice, "ON A MONTHLY DRAW?", gc.MonthtlyYes, gc.MonthlyNo);
        var standardConfirm = Confirm(screen, "Standard Confirm", GameController.StandardPrice, "ON A STANDARD DRAW?", gc.AccessoryYes, gc.AccessoryNo);

        // Created after the seven ordered children, so it leaves their positions unchanged.
        var note = Pic(screen, "Short Of Pearls", "ui/new_badge", V(0, -236), V(300, 62));
        Text(note, "Short Of Pearls Text", "NOT ENOUGH PEARLS!", V(0, 2), V(280, 40), 22, outline: 3f);
        note.Scale = Vector2.Zero;
        note.SetActive(false);

        gc.accessoriesBanner = screen;
        // Order matters to code that uses an index: monthly info, monthly pearl, standard info,
        // standard pearl. The ticket button is reached through the rig instead.
        gc.acc_buttons = new[] { monthly.First, monthly.Pearl, standard.First, standard.Pearl };
        // Required members make the compiler reject this initializer if a part is left out.
        // GetChild(4) relies on DrawButton adding the sold-out mark fifth; a child put in before
        // it would silently hand over the wrong element.
        gc.bannerRig = new BannerRig
        {
            Screen = screen, Backdrop = backdrop, Holder = holder,
            MonthlyFirst = monthly.First, MonthlyPearl = monthly.Pearl, StandardFirst = standard.First, StandardPearl = standard.Pearl,
            Ticket = ticket, MonthlySoldOut = monthly.Pearl.GetChild(4), StandardPearlSoldOut = standard.Pearl.GetChild(4),
            TicketSoldOut = ticket.GetChild(4), RightArrow = right, LeftArrow = left, ExitHolder = exitHolder, Exit = exit,
            Info = info, InfoBackdrop = infoBackdrop, InfoContent = infoContent, InfoClose = infoClose,
            MonthlyConfirm = monthlyConfirm, StandardConfirm = standardConfirm, ShortOfPearls = note,
        };
        // Buttons start disabled, so a press does nothing until they are enabled. The confirmation
        // answers are not listed because Confirm disables its own.
        foreach (var b in new[] { monthly.First, monthly.Pearl, standard.First, standard.Pearl, ticket, right, left, exit })
            b.Button!.Enabled = false;
        screen.SetActive(false);
    }

    /// <summary>
    /// Content is returned so that BuildBanner can add the ticket button to the standard poster.
    /// </summary>
    private sealed record PosterParts(Element Content, Element First, Element Pearl);

    /// <summary>A banner: a poster of a few of its prizes, the info button and its pearl draw button.</summary>
    private static PosterParts Poster(GameController gc, Element holder, string name, string art, Vector2 position, string title,
        AccessoryBase[] prizes, Action onFirst, Action onPearl, string pearlButton, int price)
    {
        var banner = Node(holder, name, position, V(340, 450));
        var content = Pic(banner, name + " Content", art, Vector2.Zero, V(340, 450), catchesPresses: true);
        // The title and prizes get a node of their own, apart from the info and draw buttons,
        // which are children of the content.
        var show = Node(content, name + " Prizes", Vector2.Zero, V(340, 450));
        Text(show, name + " Title", title, V(0, 160), V(320, 90), 32, Color4.FromBytes(255, 226, 92), outline: 5f);
        // The poster shows up to five of the prizes, the first one big in the middle.
        var spots = new[] { (V(0, 30), 150f), (V(-110, 70), 84f), (V(110, 70), 84f), (V(-104, -50), 84f), (V(104, -50), 84f) };
        for (var i = 0; i < spots.Length && i < prizes.Length; i++)
        {
            // Spreads the picks over the list: 12 prizes give indexes 0, 2, 4, 7 and 9, while 3
            // prizes give 0, 1 and 2. An empty list never enters the loop, so the division by zero
            // can't happen.
            var pick = prizes[i * prizes.Length / Math.Min(prizes.Length, spots.Length)];
            var (spot, size) = spots[i];
            var prize = Pic(show, name + " Prize " + i, pick.icon, spot, V(size, size));
            if (i == 0) prize.SetAsLastSibling();
        }
        var first = ButtonPic(content, name + " Info", "scene/button_round_blue", "?", V(136, 190), V(50, 50), onFirst, 28);
        // The invariant culture keeps the price's digits the same under any system language.
        var pearl = DrawButton(content, name + " Pearl Draw", pearlButton, "scene/pearl", price.ToString(System.Globalization.CultureInfo.InvariantCulture), onPearl);
        return new PosterParts(content, first, pearl);
    }

    /// <summary>A draw button: caption, price icon, price, a glint and (fifth) its sold-out mark.</summary>
    private static Element DrawButton(Element content, string name, string sprite, string priceIcon, string price, Action onClick)
    {
        // The sprite name gets its "scene/" prefix here, but priceIcon must come as a full path,
        // such as "scene/pearl".
        var button = ButtonPic(content, name, "scene/" + sprite, "DRAW", V(0, -174), V(230, 72), onClick, 28);
        // Child 0 is the caption made by ButtonPic; it moves left to make room for the icon at 44
        // and the price at 86.
        button.GetChild(0).AnchoredPosition = V(-36, 4);
        Pic(button, name + " Price Icon", priceIcon, V(44, 3), V(34, 34));
        Text(button, name + " Price", price, V(86, 4), V(60, 40), 26, outline: 3f);
        Pic(button, name + " Glint", "ui/sparkle_tiny", V(-96, 22), V(22, 22));
        // Must stay the fifth child, after the caption, icon, price and glint. It spans the
        // button's width and catches presses, so while shown it takes those that land on it.
        var soldOut = Pic(button, name + " Sold Out", "ui/sold_out", V(0, 0), V(230, 64), catchesPresses: true);
        Text(soldOut, name + " Sold Out Text", "SOLD OUT", V(0, 2), V(200, 40), 28, outline: 3f);
        soldOut.Rotation = -6f;
        soldOut.SetActive(false);
        return button;
    }

    /// <summary>A confirmation panel over a dimming backdrop; the content's first child holds the question and the answers.</summary>
    private static ConfirmRig Confirm(Element screen, string name, int price, string question, Action yes, Action no)
    {
        var panel = Node(screen, name, Vector2.Zero, V(2000, 2000));
        panel.AddImage("scene/modal_backdrop");
        var content = Pic(panel, name + " Content", "scene/panel_card", V(0, 10), V(380, 300), catchesPresses: true);
        // Flat at first, so opening takes three steps: activate the panel, scale the card up and
        // enable the answers.
        content.Scale = V(1, 0);
        // Created before the header so that it stays the content's first child.
        var answers = Node(content, name + " Answers", Vector2.Zero, V(380, 300));
        Text(content, name + " Header", "ARE YOU SURE?", V(0, 112), V(340, 50), 28, outline: 3f);
        // With a price of 50 the standard panel reads "SPEND 50 PEARLS" above "ON A STANDARD
        // DRAW?".
        Text(answers, name + " Question", "SPEND " + price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " PEARLS\n" + question,
            V(0, 14), V(340, 110), 24, Ink);
        var yesButton = ButtonPic(answers, name + " Yes", "scene/button_wide_green", "YES!", V(-86, -92), V(156, 62), yes, 28);
        var noButton = ButtonPic(answers, name + " No", "scene/button_wide_blue", "NO", V(86, -92), V(156, 62), no, 28);
        // Disabled until the panel is opened, so neither answer can be given before then.
        yesButton.Button!.Enabled = false;
        noButton.Button!.Enabled = false;
        panel.SetActive(false);
        return new ConfirmRig(panel, content, yesButton, noButton);
    }
}
