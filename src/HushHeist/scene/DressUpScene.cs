using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

/// <summary>One slot of the item page: the outline (first), the slot's background, the entry's picture and the orc tag.</summary>
public sealed class ItemSlot(Element button, Element outline, Image background, Image picture, Element orcTag)
{
    public Element OrcTag { get; } = orcTag;
    public Element Button { get; } = button;
    public Element Outline { get; } = outline;
    public Image Background { get; } = background;
    public Image Picture { get; } = picture;
    /// <summary>What a tap on this slot equips; the page load sets it.</summary>
    public int Entry { get; set; } = -1;
    public int Category { get; set; } = -1;
}

/// <summary>The dress-up room's parts; the page arrows are the room's fourth and fifth children, as the rules name them.</summary>
public sealed class DressUpRig
{
    public required Element Room { get; init; }
    public required Element Title { get; init; }
    public required Element Categories { get; init; }
    public required Element[] CategoryButtons { get; init; }
    public required Element Items { get; init; }
    public required ItemSlot[] Slots { get; init; }
    public required Label Header { get; init; }
    public required Label Page { get; init; }
    public required Element CloseItems { get; init; }
    public required Element RightArrow { get; init; }
    public required Element LeftArrow { get; init; }
    public required Element Exit { get; init; }
    /// <summary>What the rope, the orc or the scenery now look like, beside the figure: none of them is in view in the room.</summary>
    public required Element LookPreview { get; init; }
    public required Image LookIcon { get; init; }
    public required Label LookKind { get; init; }
    public required Label LookName { get; init; }
}

// The dress-up room: a title, nine category buttons, and a page of nine item slots with arrows.
public static partial class SceneLayout
{
    public const int ItemsPerPage = 9;
    /// <summary>What the player calls each category button, on its tile and on the page it opens alike.</summary>
    public static readonly string[] CategoryCaptions =
        { "HATS", "GLASSES", "NECKLACES", "HOLDABLES", "CAPES", "SPARKLES", "SKINS", "ROPES", "SCENERY" };
    /// <summary>
    /// Matched to CategoryCaptions by position, which is also the number CategoryTap receives, so
    /// an entry moved in one array must move in the other.
    /// </summary>
    private static readonly string[] CategoryIcons =
    {
        "accessories/item_hat_top", "accessories/item_glasses_cool", "accessories/item_neck_bowtie", "accessories/item_hold_balloon",
        "accessories/item_cape_hero", "accessories/icon_hearts", "accessories/icon_robot", "accessories/icon_rope_candy",
        "accessories/icon_bg_snow",
    };
    /// <summary>The slot grid: three by three, centred a little below the panel's header.</summary>
    private static Vector2 GridSpot(int i) => V((i % 3 - 1) * 122, 62 - i / 3 * 118);

    private static void BuildDressUp(GameController gc, Element canvas)
    {
        var room = Node(canvas, "Dress Up Room", Vector2.Zero, V(450, 800));
        var title = Pic(room, "Dressing Room Title", "ui/panel_header", V(-20, 340), V(300, 70));
        Text(title, "Dressing Room Title Text", "DRESS UP", V(0, 3), V(280, 56), 34, Color4.FromBytes(255, 226, 92), outline: 4f);
        title.Scale = V(0, 1);

        var categories = Pic(room, "Dress Categories", "scene/panel_card", V(0, -130), V(420, 480), catchesPresses: true);
        categories.AddGroup();
        Text(categories, "Dress Categories Header", "PICK A CATEGORY", V(0, 186), V(380, 50), 26, outline: 3f);
        var categoryButtons = new Element[ItemsPerPage];
        for (var i = 0; i < ItemsPerPage; i++)
        {
            var spot = GridSpot(i);
            var button = i;
            var b = ButtonPic(categories, "Category " + CategoryCaptions[i], "ui/slot", "", spot, V(112, 112), () => gc.CategoryTap(button));
            b.Image!.Color = SlotOwned;
            Pic(b, "Category Icon " + i, CategoryIcons[i], V(0, 12), V(70, 70));
            Text(b, "Category Caption " + i, CategoryCaptions[i], V(0, -38), V(108, 26), CategoryCaptions[i].Length > 7 ? 14 : 17, outline: 2.5f);
            categoryButtons[i] = b;
        }
        categories.Scale = V(1, 0);

        var items = Pic(room, "Dress Items", "scene/panel_card", V(0, -130), V(420, 480), catchesPresses: true);
        items.AddGroup();
        var header = Text(items, "Dress Items Header", "", V(0, 186), V(300, 50), 28, outline: 3f);
        var grid = Node(items, "Dress Items Grid", Vector2.Zero, V(380, 360));
        var slots = new ItemSlot[ItemsPerPage];
        for (var i = 0; i < ItemsPerPage; i++)
        {
            var b = Pic(grid, "Item " + i, null, GridSpot(i), V(112, 112), catchesPresses: true);
            b.AddButton();
            var outline = Pic(b, "Item Outline " + i, "ui/slot_outline", Vector2.Zero, V(126, 126));
            outline.SetActive(false);
            var background = Pic(b, "Item Slot " + i, "ui/slot", Vector2.Zero, V(112, 112));
            var picture = Pic(b, "Item Picture " + i, null, V(0, 2), V(84, 84));
            // The skins page lists the orc's skins after the character's: each of them wears this tag.
            var tag = Pic(b, "Item Orc Tag " + i, "ui/note_pill", V(0, -46), V(58, 24));
            Text(tag, "Item Orc Tag Word " + i, "ORC", V(0, 1), V(54, 22), 15, SceneKit.Ink);
            tag.SetActive(false);
            var slot = new ItemSlot(b, outline, background.Image!, picture.Image!, tag);
            b.Button!.OnClick(() => gc.ItemButton(slot));
            b.Button.Enabled = false;
            slots[i] = slot;
        }
        var itemName = Text(items, "Item Name", " ", V(0, 262), V(420, 44), 28, Color4.FromBytes(255, 226, 92), outline: 4f);
        var page = Text(items, "Item Page", "", V(-160, 186), V(70, 40), 18, outline: 2.5f);
        var closeItems = ButtonPic(items, "Close Dress Items", "scene/button_round_close", "", V(184, 226), V(52, 52), gc.CloseDressItems);
        closeItems.SetActive(false);

        var right = ButtonPic(room, "Right Arrow Dress", "scene/button_next", "", V(196, -186), V(56, 40), gc.RightArrowDress);
        var left = ButtonPic(room, "Left Arrow Dress", "ui/button_prev", "", V(-196, -186), V(56, 40), gc.LeftArrowDress);
        right.Scale = left.Scale = Vector2.Zero;
        var exit = ButtonPic(room, "Dress Up Exit", "scene/button_round_close", "", V(180, 340), V(56, 56), gc.DressUpClose);

        // Left of the hanging figure, clear of the moon: the look picked for the whole scene.
        var preview = Node(room, "Look Preview", V(-135, 200), V(170, 150));
        var kind = Text(preview, "Look Kind", "ORC", V(0, 66), V(170, 30), 20, Color4.FromBytes(255, 226, 92), outline: 3f);
        Pic(preview, "Look Slot", "ui/slot", V(0, 8), V(96, 96));
        var icon = Pic(preview, "Look Icon", null, V(0, 10), V(76, 76)).Image!;
        var lookName = Text(preview, "Look Name", "", V(0, -54), V(190, 28), 17, Color4.White, outline: 3f);
        preview.SetActive(false);

        gc.dressUpPanel = room;
        gc.dressing_room_title = title;
        gc.dress_categories = categories;
        gc.CG_dress_categories = categories.Group!;
        gc.categories = categoryButtons;
        gc.dress_items = items;
        gc.CG_dress_items = items.Group!;
        gc.items = slots;
        gc.right_arrow_dress = right;
        gc.left_arrow_dress = left;
        gc.exit_dress = exit;
        gc.item_name = itemName;
        gc.dressUpRig = new DressUpRig
        {
            Room = room, Title = title, Categories = categories, CategoryButtons = categoryButtons, Items = items, Slots = slots,
            Header = header, Page = page, CloseItems = closeItems, RightArrow = right, LeftArrow = left, Exit = exit,
            LookPreview = preview, LookIcon = icon, LookKind = kind, LookName = lookName,
        };
    }

    /// <summary>
    /// SlotEmpty, SlotOwned and PictureDefault hold the same colour under separate names, so
    /// changing one leaves the others as they are.
    /// </summary>
    public static readonly Color4 SlotEmpty = Color4.FromBytes(138, 158, 255), SlotDefault = Color4.FromBytes(29, 40, 91),
        SlotOwned = Color4.FromBytes(138, 158, 255), SlotLocked = Color4.FromBytes(44, 59, 136),
        PictureDefault = Color4.FromBytes(138, 158, 255), PictureHidden = Color4.FromBytes(0, 0, 0, 0);
}
