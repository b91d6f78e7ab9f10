/*
 * Builds the settings screen as one hidden root under the canvas and hands its elements to the
 * controller's fields. BuildSettings lays out the backdrop, the card with its buttons and a note
 * pill, then BuildCredits and BuildOdds hang their panels on the same root. Header and RowButton
 * give the cards one look. Pieces that open with a movement start at zero scale on one or both
 * axes, and the buttons call controller methods, so the code here only sets the closed state.
 */
using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// The settings screen over the title: a tinted backdrop, the card with its row of buttons, and the
// credits and odds panels that take the card's place while they are open. Hidden until it opens.
public static partial class SceneLayout
{
    /// <summary>
    /// Needs gc.settingsButton and gc.rainbow to be set already: the first gets its press handler
    /// here, the second is passed on to the odds panel's behaviours.
    /// </summary>
    private static void BuildSettings(GameController gc, Element canvas)
    {
        var settings = Node(canvas, "Settings", Vector2.Zero, V(450, 800));
        // Far larger than the 450 by 800 screen, so the tint also covers what lies beyond it, and
        // it catches presses so that none reach the title underneath.
        var backdrop = Pic(settings, "Settings Backdrop", "ui/backdrop_plain", Vector2.Zero, V(2000, 2000), catchesPresses: true);
        backdrop.Image!.Color = GameController.SettingsBackdropClosed;
        gc.settings_img = backdrop.Image;

        var holder = Pic(settings, "Settings Buttons", "ui/card_plain", V(0, -10), V(380, 440), catchesPresses: true);
        // Zero width at full height: the card stays unseen until something widens it.
        holder.Scale = V(0, 1);
        Header(holder, "Settings", "SETTINGS", V(0, 218));
        // Rows are 70 apart and 60 high, which leaves gaps of 10. The order matters, because the
        // array is kept by index below.
        var row = new[]
        {
            // The sound toggle is two buttons on one spot: the one shown says what the sound is now.
            RowButton(holder, "Sound On", "scene/button_wide_green", "ui/icon_sound_on", "SOUND ON", 130, gc.VolumeOn),
            RowButton(holder, "Sound Off", "scene/button_wide_orange", "ui/icon_sound_off", "SOUND OFF", 130, gc.VolumeOff),
            RowButton(holder, "Credits", "scene/button_wide_blue", "ui/icon_credits", "CREDITS", 60, gc.Credits),
            RowButton(holder, "Odds", "scene/button_wide_orange", "ui/icon_odds", "DRAW ODDS", -10, gc.DropPercent),
            RowButton(holder, "Watch Story", "scene/button_wide_pink", "ui/icon_story", "THE STORY", -80, gc.CSRewatch),
            RowButton(holder, "Our Page", "scene/button_wide_blue", "ui/icon_link", "OUR PAGE", -150, gc.TwitterButton),
        };
        // Index 1 is Sound Off. Only one of the two buttons on the shared spot may be active, and
        // the screen starts with Sound On.
        row[1].SetActive(false);
        // ConvertAll keeps the order, so settings_buttons[0] and [1] are the sound pair, followed
        // by the others from top to bottom.
        gc.settings_buttons = Array.ConvertAll(row, e => e.Button!);
        gc.settingsClose = ButtonPic(holder, "Settings Close", "scene/button_round_close", "", V(178, 212), V(56, 56), gc.SettingsDeactivate);
        // A child of the root, not of the card, so the card's scale does not squeeze it. The card
        // ends at -10 - 220 = -230 and the pill's top is at -282 + 38 = -244, just below it.
        var note = Pic(settings, "Link Note", "ui/note_pill", V(0, -282), V(380, 76));
        gc.linkMessage = Text(note, "Link Message", "", V(0, 2), V(350, 56), 16, SceneKit.Ink);
        note.SetActive(false);
        gc.linkNote = note;
        gc.settings_buttons_holder = holder;

        // Added after the card, so both panels draw over it.
        BuildCredits(gc, settings);
        BuildOdds(gc, settings);

        gc.settingsButton.Button!.OnClick(gc.SettingsActivate);
        gc.settings = settings;
        // Only the root is switched off here. The note, credits and odds have their own flags, so
        // they stay hidden when the root is shown again.
        settings.SetActive(false);
    }

    private static readonly Color4 StarGold = Color4.FromBytes(255, 200, 61);

    /// <summary>
    /// Callers put it near the card's top edge: 218 on a card whose half height is 220, so the
    /// 72-high header sticks out above it.
    /// </summary>
    private static Element Header(Element parent, string name, string caption, Vector2 position)
    {
        var header = Pic(parent, name + " Header", "ui/panel_header", position, V(310, 72));
        Text(header, name + " Title", caption, V(0, 2), V(290, 60), 32, Color4.White, outline: 4f);
        return header;
    }

    private static Element RowButton(Element holder, string name, string sprite, string icon, string caption, float y, Action onClick)
    {
        var button = ButtonPic(holder, name, sprite, caption, V(0, y), V(270, 60), onClick, 24);
        // Relies on ButtonPic adding the caption as the first child. The caption moves right to
        // make room for the icon, which covers -120 to -80 on a button that starts at -135.
        button.GetChild(0).AnchoredPosition = V(20, 4);
        Pic(button, name + " Icon", icon, V(-100, 2), V(40, 40));
        return button;
    }

    public const string CreditsMakers = "Made by the Hush Heist team.\nThank you for playing!";

    public const string CreditsParts =
        "Comfortaa font by Johan Aakerlund\nSIL Open Font License 1.1\n\n" +
        "raylib and Raylib-cs - zlib licence\n" +
        "Svg.Skia and SkiaSharp - MIT licence\n" +
        "Microsoft.Data.Sqlite - MIT licence\n" +
        "SQLite - public domain\n" +
        ".NET - MIT licence";

    private static void BuildCredits(GameController gc, Element settings)
    {
        var credits = Pic(settings, "Credits", "ui/card_plain", V(0, -20), V(410, 500), catchesPresses: true);
        Header(credits, "Credits", "CREDITS", V(0, 248));
        Text(credits, "Credits Makers", CreditsMakers, V(0, 160), V(370, 60), 21, SceneKit.Ink);
        Text(credits, "Credits Parts", "BUILT WITH\n\n" + CreditsParts, V(0, -50), V(380, 300), 17, SceneKit.Ink);
        // Its fourth child is the close button; it comes in only once the panel has unrolled.
        var close = ButtonPic(credits, "Credits Close", "scene/button_round_close", "", V(186, 242), V(56, 56), gc.CloseCredits);
        close.Scale = Vector2.Zero;
        // Zero scale, disabled and inactive: all three must be undone before the button can be
        // seen and pressed.
        close.Button!.Enabled = false;
        close.SetActive(false);
        gc.creditsClose = close;
        // Added after the close button, which therefore keeps its place as fourth child.
        Text(credits, "Credits Version", "VERSION " + GameVersion.Text, V(0, -226), V(370, 24), 15, SceneKit.Ink);
        // Rolled up to zero height, unlike the settings card, which starts with zero width.
        credits.Scale = V(1, 0);
        credits.SetActive(false);
        gc.credits = credits;
    }

    private static void BuildOdds(GameController gc, Element settings)
    {
        var odds = Node(settings, "Drop Odds", Vector2.Zero, V(450, 800));
        // The five children in the order the odds flows name them: the ray, the chest, the card, the header, close.
        var ray = Pic(odds, "Odds Ray", "ui/ray", V(0, 125), V(560, 560));
        ray.Scale = Vector2.Zero;
        var chest = Pic(odds, "Odds Chest", "scene/chest_gem_large", V(0, -50), V(120, 100));
        var card = Pic(odds, "Odds Card", "ui/card_plain", V(0, -150), V(420, 440), catchesPresses: true);
        card.Scale = V(1, 0);
        var header = Header(odds, "Odds", "DRAW ODDS", V(0, 275));
        header.Scale = V(0, 1);
        var close = ButtonPic(odds, "Odds Close", "scene/button_round_close", "", V(190, 62), V(56, 56), gc.ExitDropOdds);
        close.Scale = Vector2.Zero;
        close.Button!.Enabled = false;

        // Hidden before their behaviours are added, so nothing twinkles or draws random numbers until the panel opens.
        foreach (var child in odds.Children) child.SetActive(false);
        // Created after the loop above, so they are hidden by hand, and they come after the five
        // children whose positions count.
        var sparkle = Pic(odds, "Odds Sparkle", "ui/sparkle", Vector2.Zero, V(60, 60));
        var tiny = Pic(odds, "Odds Tiny Sparkle", "ui/sparkle_tiny", Vector2.Zero, V(40, 40));
        sparkle.SetActive(false);
        tiny.SetActive(false);
        ray.AddBehaviour(new RainbowRay { rainbow = gc.rainbow, img = ray.Image!, sparkle = sparkle, tinySparkle = tiny });
        ray.AddBehaviour(new LightRay());

        // One row per rarity table, so a new table adds a row without a change here, as long as
        // the card has room.
        var rows = new Label[GameController.RarityTables.Length];
        var names = new Label[rows.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            // Rows step down by 50 from 178. A seventh row would land at -122, on top of the
            // banner title at -130.
            var y = 178 - 50 * r;
            var stars = new Image[r + 1];
            for (var s = 0; s <= r; s++)
            {
                // Row r shows r + 1 stars. They are 20 wide but only 17 apart, so neighbours
                // overlap a little.
                var star = Pic(card, "Rarity " + (r + 1) + " Star " + (s + 1), "scene/particle_star_1", V(-184 + 17 * s, y + 9), V(20, 20));
                star.Image!.Color = StarGold;
                stars[s] = star.Image;
            }
            // The sparkly row's rainbow passes through pale yellows: a dark outline keeps every hue readable on the cream card.
            var sparkly = r == rows.Length - 1;
            // Created empty, like the names below it: the labels are passed on through
            // gc.oddsRarityLines and gc.oddsNameLines.
            rows[r] = Text(card, "Rarity " + (r + 1) + " Odds", "", V(62, y + 9), V(270, 24), 17, SceneKit.Ink, TextAlign.Left, outline: sparkly ? 2f : 0f);
            names[r] = Text(card, "Rarity " + (r + 1) + " Names", "", V(5, y - 12), V(390, 20), 12.5f, SceneKit.Ink, TextAlign.Left);
            // The sparkly row shimmers through the rainbow, as sparkly characters do.
            if (sparkly)
                rows[r].Element.AddBehaviour(new RainbowInfo { rainbow = gc.rainbow, txt = rows[r], imgs = stars });
        }
        Text(card, "Banner Odds Title", "ACCESSORY BANNERS", V(0, -130), V(380, 26), 19, SceneKit.Ink);
        Text(card, "Banner Odds Rule", "Every accessory you do not own yet\nis equally likely.", V(0, -162), V(380, 40), 14, SceneKit.Ink);
        gc.oddsBannersLeft = Text(card, "Banner Odds Left", "", V(0, -196), V(380, 24), 15, Color4.FromBytes(214, 84, 150));
        gc.oddsRarityLines = rows;
        gc.oddsNameLines = names;

        (gc.oddsRay, gc.oddsChest, gc.oddsCard, gc.oddsHeader, gc.oddsClose) = (ray, chest, card, header, close);
        gc.RT_dropPercent = odds;
        odds.SetActive(false);
    }
}
