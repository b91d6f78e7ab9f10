using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// The roster: a card of six category buttons (and the draw), six panels of five portrait slots, the
// preview's labels, the pick and pearl buttons, the unlock dialog and the info panel. It waits below the
// screen, hidden, until the title's CHARACTERS button opens it.
public static partial class SceneLayout
{
    /// <summary>
    /// Sets the number of categories and panels, and serves as panel titles and in element names.
    /// Each entry stands for five consecutive character numbers, so reordering it moves characters
    /// to other groups.
    /// </summary>
    public static readonly string[] GroupNames = { "CATS", "BIG CATS", "DOGS", "FANTASY", "SMALL ANIMALS", "UNDERSEA" };
    /// <summary>
    /// Runs parallel to GroupNames; a missing entry would make the category loop index past its
    /// end.
    /// </summary>
    private static readonly string[] GroupIcons = { "cats", "bigcats", "dogs", "fantasy", "small", "sea" };
    /// <summary>
    /// The step exceeds the slot size by 6, which is the gap between neighbouring portraits.
    /// </summary>
    private const float SlotSize = 62f, SlotStep = 68f;

    /// <summary>The ray behind the previewed character: under the rope, so the figure hangs in front of it.</summary>
    private static void BuildRosterRay(GameController gc, Element canvas)
    {
        var ray = Pic(canvas, "Gold Ray", "draw/ray_gold", V(0, 256), V(380, 380));
        ray.SetActive(false);
        gc.goldRay = ray.Image!;
        // Hidden before the behaviours join, so nothing turns or draws random numbers until a preview shows it.
        var sparkle = Pic(canvas, "Gold Ray Sparkle", "ui/sparkle", V(0, 256), V(56, 56));
        var tiny = Pic(canvas, "Gold Ray Tiny Sparkle", "ui/sparkle_tiny", V(0, 256), V(34, 34));
        sparkle.SetActive(false);
        tiny.SetActive(false);
        // Added switched off, so activating the ray alone runs LightRay but not RainbowRay, which
        // has to be enabled separately. It takes gc.rainbow as it is at this moment.
        ray.AddBehaviour(new RainbowRay { rainbow = gc.rainbow, img = ray.Image!, sparkle = sparkle, tinySparkle = tiny }).Enabled = false;
        ray.AddBehaviour(new LightRay());
    }

    private static void BuildRoster(GameController gc, Element canvas)
    {
        var roster = Node(canvas, "Roster", V(0, -400), Vector2.Zero);
        gc.RT[(int)Names.char_select] = roster;
        Pic(roster, "Roster Card", "scene/panel_card", V(0, -95), V(420, 350), catchesPresses: true);
        Text(roster, "Roster Title", "CHARACTERS", V(0, 62), V(300, 40), 30, Color4.White, outline: 4f);
        gc.x_charSelect = ButtonPic(roster, "Roster Close", "scene/button_round_close", "", V(185, 62), V(48, 48), gc.Return);
        gc.x_charSelect.SetActive(false);
        ButtonPic(roster, "Roster Info", "roster/button_info", "", V(-185, 62), V(48, 48), gc.Info);

        var holder = Node(roster, "Category Buttons", V(0, -75), V(420, 260));
        gc.charSelectButtonHolder = holder;
        for (var g = 0; g < GroupNames.Length; g++)
        {
            var button = ButtonPic(holder, "Category " + GroupNames[g], "scene/button_round_blue", "", V(-110 + 110 * (g % 3), g < 3 ? 40 : -45), V(80, 80), null);
            Pic(button, "Icon", "roster/category_" + GroupIcons[g], Vector2.Zero, V(60, 60));
            gc.categoryUnseenDots[g] = UnseenDot(button, V(-12, -12), 34);
        }
        // The last child keeps its own handler: from the roster straight to a draw.
        ButtonPic(holder, "Roster Draw", "scene/button_wide_orange", "DRAW!", V(0, -120), V(200, 58), gc.NewGacha, 26);

        var panels = Node(roster, "Category Panels", V(0, -70), V(420, 200));
        gc.RT[(int)Names.char_panel_holder] = panels;
        gc.rosterSlots = new RosterSlotRig[Catalogue.CharacterCount];
        gc.rosterPanels = new Element[GroupNames.Length];
        for (var g = 0; g < GroupNames.Length; g++)
        {
            var panel = gc.rosterPanels[g] = Node(panels, "Panel " + GroupNames[g], Vector2.Zero, V(420, 200));
            Text(panel, "Panel Title", GroupNames[g], V(0, 45), V(360, 36), 26, Ink);
            for (var i = 0; i < 5; i++)
            {
                var n = 5 * g + i;
                var slot = Pic(panel, "Slot " + Decimal(n), "roster/portrait_slot", V(-2 * SlotStep + SlotStep * i, -12), V(SlotSize, SlotSize), catchesPresses: true);
                slot.AddButton();
                var portrait = Portrait(slot, "Portrait", SlotSize);
                var ring = Pic(slot, "Selected Ring", "roster/slot_selected", Vector2.Zero, V(SlotSize + 14, SlotSize + 14));
                ring.SetActive(false);
                gc.rosterSlots[n] = new RosterSlotRig(slot, portrait, ring, UnseenDot(slot, V(-4, -4), 26));
                gc.char_buttons.Add(slot.Button!);
            }
            ButtonPic(panel, "Previous Panel", "roster/arrow_left", "", V(-100, -82), V(48, 48), gc.LArrow);
            ButtonPic(panel, "Next Panel", "roster/arrow_right", "", V(100, -82), V(48, 48), gc.RArrow);
        }
        gc.charSelectReturnButton = ButtonPic(roster, "Back To Categories", "scene/button_round_close", "", V(0, -152), V(48, 48), gc.ReturnToButtons);
        gc.charSelectReturnButton.SetActive(false);

        gc.cs_pick_character = ButtonPic(roster, "Pick Character", "scene/button_wide_green", "PICK", V(0, -200), V(200, 60), gc.PickCharacter, 28);
        gc.cs_pearl_button = ButtonPic(roster, "Unlock With Pearls", "scene/button_wide_pink", "", V(0, -200), V(200, 60), gc._PearlChecker, 28);
        Pic(gc.cs_pearl_button, "Price Pearl", "scene/pearl", V(-40, 3), V(34, 34));
        gc.pearls_button_txt = Text(gc.cs_pearl_button, "Price", "", V(22, 3), V(100, 40), 28, Color4.White, outline: 3f);
        gc.char_buttons.Add(gc.cs_pick_character.Button!);
        gc.char_buttons.Add(gc.cs_pearl_button.Button!);
        gc.cs_pick_character.SetActive(false);
        gc.cs_pearl_button.SetActive(false);

        roster.SetActive(false);
        gc.charactersButton.Button!.OnClick(gc.CharacterChange);
        gc.charactersUnseenDot = UnseenDot(gc.charactersButton, V(-10, -6), 34);
    }

    /// <summary>The red dot on a character, a category or the title's button while a drawn character waits to be looked at.</summary>
    private static Element UnseenDot(Element parent, Vector2 fromTopRight, float size)
    {
        var dot = Pic(parent, "Unseen Dot", "ui/unseen_dot", fromTopRight, V(size, size), TopRight);
        dot.SetActive(false);
        return dot;
    }

    /// <summary>A character's portrait: the figure's six base layers at the given size.</summary>
    private static PortraitRig Portrait(Element parent, string name, float size)
    {
        var root = Node(parent, name, Vector2.Zero, V(size, size));
        string[] layers = { "Ears", "Back Legs", "Body", "Mouth", "Eyes", "Front Legs" };
        var images = new Image[layers.Length];
        // The layers start without a sprite and all fill the same square, so pictures drawn to a
        // common frame line up without offsets of their own.
        for (var i = 0; i < layers.Length; i++) images[i] = Pic(root, layers[i], null, Vector2.Zero, V(size, size)).Image!;
        return new PortraitRig(root, images);
    }

    /// <summary>The roster's dialogs sit over everything the roster and the preview show.</summary>
    private static void BuildRosterDialogs(GameController gc, Element canvas)
    {
        // Created first, so the info panel lies above it.
        BuildUnlockDialog(gc, canvas);
        BuildInfoPanel(gc, canvas);
    }

    private static void BuildUnlockDialog(GameController gc, Element canvas)
    {
        // Over the whole screen, so nothing behind it (the pearl button among them) takes a press.
        var dialog = Node(canvas, "Unlock Dialog", Vector2.Zero, V(450, 800));
        Backdrop(dialog, "Unlock Backdrop");
        var box = Pic(dialog, "Unlock Box", "scene/panel_card", V(0, 40), V(340, 240), catchesPresses: true);
        Text(box, "Unlock Title", "ARE YOU SURE?", V(0, 88), V(300, 40), 26, Color4.White, outline: 4f);
        gc.unlockQuestion = Text(box, "Unlock Question", "UNLOCK THIS\nCHARACTER?", V(0, 5), V(320, 70), 22, Ink);
        gc.unlockYes = ButtonPic(box, "Unlock Yes", "scene/button_wide_green", "YES", V(-75, -75), V(130, 58), gc.Yes, 28);
        gc.unlockNo = ButtonPic(box, "Unlock No", "scene/button_wide_blue", "NO", V(75, -75), V(130, 58), gc.No, 28);
        dialog.SetActive(false);
        gc.areYouSure = dialog;
        gc.areYouSureBox = box;
    }

    private static void BuildInfoPanel(GameController gc, Element canvas)
    {
        // The backdrop's own tint fades in; its eight children pop in one after another, the close button last. The
        // card goes first, so the roster never shows between the rows, and the backdrop dims the rest as the
        // settings' does.
        var panel = Pic(canvas, "Info Panel", "ui/backdrop_plain", Vector2.Zero, V(2000, 2000), catchesPresses: true);
        panel.Image!.Color = GameController.InfoShadeClosed;
        Pic(panel, "Info Card", "ui/card_plain", V(0, -22), V(432, 412));
        var card = Pic(panel, "Info Header", "ui/panel_header", V(0, 200), V(380, 74));
        Text(card, "Info Title", "WHAT THE STATS DO", V(0, 3), V(340, 50), 26, Color4.White, outline: 4f);
        string[] icons = { "speed", "luck", "brawn", "sneak", "tiny" };
        string[] lines =
        {
            "SPEED: how quickly you\nslide down the rope",
            "LUCK: the chance that the\nnext chest is a better one",
            "BRAWN: how quickly you\nhaul a heavy chest home",
            "SNEAK: the chance the orc\ndozes on instead of stirring",
            "TINY: the chance the orc\nlooks right past you",
        };
        for (var i = 0; i < icons.Length; i++)
        {
            var row = Pic(panel, "Info " + icons[i], "roster/info_row", V(0, 120 - 74 * i), V(400, 66));
            Pic(row, "Icon", "roster/stat_" + icons[i], V(-160, 0), V(48, 48));
            Text(row, "Text", lines[i], V(30, 0), V(320, 60), 17, Ink, TextAlign.Left);
        }
        ButtonPic(panel, "Info Close", "scene/button_wide_blue", "GOT IT!", V(0, -270), V(200, 60), gc.ExitInfo, 26);
        foreach (var child in panel.Children) child.SetActive(false);
        panel.SetActive(false);
        gc.info_panel = panel;
    }

    /// <summary>
    /// The invariant culture keeps slot names the same whatever the machine's regional settings.
    /// </summary>
    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
