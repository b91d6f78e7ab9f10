using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The dress-up room: the character hangs up high, nine categories pop in, and a category opens a page
// of nine slots to equip from; owned entries can be tapped, locked ones show as dark silhouettes.
public sealed partial class GameController
{
    public Element dressUpPanel = null!, dressing_room_title = null!, dress_categories = null!, dress_items = null!;
    public CanvasGroup CG_dress_categories = null!, CG_dress_items = null!;
    public Element[] categories = Array.Empty<Element>();
    public ItemSlot[] items = Array.Empty<ItemSlot>();
    public Element right_arrow_dress = null!, left_arrow_dress = null!, exit_dress = null!;
    public Label item_name = null!;
    public DressUpRig dressUpRig = null!;
    public int currentCategory, dress_index;
    public readonly List<bool> boolHolder = new();

    /// <summary>Button 8 opens the backgrounds; the orc skins are listed on the skins page.</summary>
    public static int CategoryOfButton(int button) => button < 8 ? button : 9;

    public void DressUpOpen()
    {
        if (dressUpPanel.ActiveSelf || !titleScreen) return;
        PlayClip(Clip.Open);
        StartSequence(_DressUpOpen());
    }

    public void DressUpClose()
    {
        PlayClip(Clip.Close);
        StartSequence(_DressUpClose());
    }

    /// <summary>A category button's tap: one tap, one page, however often the room has been opened.</summary>
    public void CategoryTap(int button)
    {
        PlayClip(Clip.Open);
        CategoryButton(CategoryOfButton(button));
    }

    public void RightArrowDress()
    {
        PlayClip(Clip.Choice);
        dress_index++;
        NewLoadItems(currentCategory);
    }

    public void LeftArrowDress()
    {
        PlayClip(Clip.Choice);
        // A page before the first does not exist.
        if (dress_index > 0) dress_index--;
        NewLoadItems(currentCategory);
    }

    public void CloseDressItems()
    {
        PlayClip(Clip.Close);
        StartPanelMove(_CloseDressItems());
    }

    /// <summary>A slot's tap equips what the slot shows now.</summary>
    public void ItemButton(ItemSlot slot)
    {
        if (slot.Entry < 0) return;
        SetItem(slot.Entry, slot.Category);
    }

    private void SetCategoryButtons(bool enabled)
    {
        foreach (var b in categories) b.Button!.Enabled = enabled;
    }

    public IEnumerator _DressUpOpen()
    {
        var circle = RT[(int)Names.circle];
        var coinCounter = RT[(int)Names.coin_counter];
        var pearlCounter = RT[(int)Names.pearl_counter];
        LeaveFor(ScreenId.DressUp);
        // The categories take taps once they have popped in, so no page opens under the entrance.
        SetCategoryButtons(false);
        _platform.App.PrepareScreen(dressUpPanel);
        // A category's first page shows its first icons; they are got ready now, so no category waits for them.
        foreach (var category in categorizedAccessories)
            for (var entry = 0; entry < Math.Min(category.Length, SceneLayout.ItemsPerPage); entry++)
                PrepareIcon(category[entry]);
        title_screen.SetActive(false);
        dressUpPanel.SetActive(true);
        SingleAnchorPositionLerper(0.25f, circle, circle.AnchoredPosition, V(0, getRelativePosition(0.25f)));
        SingleAnchorPositionLerper(0.25f, settingsButton, settingsButton.AnchoredPosition, V(50, 50));
        SingleAnchorPositionLerper(0.25f, pearlCounter, pearlCounter.AnchoredPosition, V(-25, -25));
        AlphaLerper(0.25f, pearlCounter.Group!, 1f, 0f);
        SingleAnchorPositionLerper(0.25f, coinCounter, coinCounter.AnchoredPosition, V(-25, 25));
        yield return AlphaLerper(0.25f, coinCounter.Group!, 1f, 0f);

        dress_categories.SetActive(true);
        dressing_room_title.SetActive(true);
        SingleImageScaler(0.15f, dressing_room_title, V(0, 1), V(1.1f, 1));
        yield return SingleImageScaler(0.15f, dress_categories, V(1, 0), V(1, 1.1f));
        SingleImageScaler(0.1f, dressing_room_title, V(1.1f, 1), V(1, 1));
        yield return SingleImageScaler(0.1f, dress_categories, V(1, 1.1f), V(1, 1));
        exit_dress.SetActive(true);
        SetCategoryButtons(true);
        Arrive(ScreenId.DressUp);
    }

    public IEnumerator _DressUpClose()
    {
        LeaveFor(ScreenId.Title);
        var circle = RT[(int)Names.circle];
        var coinCounter = RT[(int)Names.coin_counter];
        var pearlCounter = RT[(int)Names.pearl_counter];
        exit_dress.SetActive(false);
        SetCategoryButtons(false);
        SingleImageScaler(0.1f, dressing_room_title, V(1, 1), V(1.1f, 1));
        yield return SingleImageScaler(0.1f, dress_categories, V(1, 1), V(1, 1.1f));
        SingleImageScaler(0.15f, dressing_room_title, V(1.1f, 1), V(0, 1));
        yield return SingleImageScaler(0.15f, dress_categories, V(1, 1.1f), V(0, 0));

        dressing_room_title.SetActive(false);
        dress_categories.SetActive(false);
        dressUpPanel.SetActive(false);
        SingleAnchorPositionLerper(0.25f, circle, circle.AnchoredPosition, V(0, 0));
        SingleAnchorPositionLerper(0.15f, settingsButton, settingsButton.AnchoredPosition, settings_start);
        SingleAnchorPositionLerper(0.15f, pearlCounter, pearlCounter.AnchoredPosition, pearl_counter_start);
        SingleAnchorPositionLerper(0.15f, coinCounter, coinCounter.AnchoredPosition, coin_counter_start);
        AlphaLerper(0.15f, pearlCounter.Group!, 0f, 1f);
        yield return AlphaLerper(0.15f, coinCounter.Group!, 0f, 1f);
        ArriveAtTitle();
    }

    /// <summary>Opens a category's items: its unlock flags (the skins page lists the orc skins after the character skins), then the page.</summary>
    public void CategoryButton(int num)
    {
        SetCategoryButtons(false);
        boolHolder.Clear();
        boolHolder.AddRange(accessoriesUnlockedList[num]);
        if (num == 6) boolHolder.AddRange(accessoriesUnlockedList[8]);
        currentCategory = num;
        NewLoadItems(num);
        if (LookOfPage(num) is var look and >= 0) ShowLookPreview(look);
        StartPanelMove(DressItemsPopIn());
    }

    /// <summary>The category and entry listed at position i of the open page's list.</summary>
    private (int Category, int Entry) Listed(int category, int i)
    {
        var skins = characterSkins.Length;
        return category == 6 && i >= skins ? (8, i - skins) : (category, i);
    }

    /// <summary>Fills the nine slots of page <see cref="dress_index"/>: colours, pictures, taps, the outline and the arrows.</summary>
    public void NewLoadItems(int category)
    {
        var rig = dressUpRig;
        var start = dress_index * SceneLayout.ItemsPerPage;
        rig.Header.Text = CategoryCaption(category);
        var pages = Math.Max(1, (boolHolder.Count + SceneLayout.ItemsPerPage - 1) / SceneLayout.ItemsPerPage);
        rig.Page.Text = Decimal(dress_index + 1) + "/" + Decimal(pages);
        var emptyPicture = categorizedAccessories[category][0].icon;
        for (var s = 0; s < items.Length; s++)
        {
            var slot = items[s];
            var button = slot.Button.Button!;
            slot.Outline.SetActive(false);
            slot.OrcTag.SetActive(false);
            var i = start + s;
            if (i >= boolHolder.Count)
            {
                slot.Background.Color = SceneLayout.SlotEmpty;
                slot.Picture.Sprite = emptyPicture;
                slot.Picture.Color = SceneLayout.PictureHidden;
                button.Enabled = false;
                slot.Entry = slot.Category = -1;
                continue;
            }
            var (c, entry) = Listed(category, i);
            var record = categorizedAccessories[c][entry];
            slot.Outline.SetActive(entry == EquippedEntry(c));
            slot.OrcTag.SetActive(c == 8);
            slot.Picture.Sprite = record.item_icon;
            if (entry == 0)
            {
                slot.Background.Color = SceneLayout.SlotDefault;
                slot.Picture.Color = SceneLayout.PictureDefault;
                button.Enabled = true;
            }
            else if (boolHolder[i])
            {
                slot.Background.Color = SceneLayout.SlotOwned;
                slot.Picture.Color = Color4.White;
                button.Enabled = true;
            }
            else
            {
                slot.Background.Color = SceneLayout.SlotLocked;
                slot.Picture.Color = Color4.Black;
                button.Enabled = false;
            }
            slot.Entry = entry;
            slot.Category = c;
        }
        // The next page's icons are got ready while this one shows, so the arrow never waits for them.
        for (var i = start + SceneLayout.ItemsPerPage; i < Math.Min(boolHolder.Count, start + 2 * SceneLayout.ItemsPerPage); i++)
        {
            var (c, entry) = Listed(category, i);
            PrepareIcon(categorizedAccessories[c][entry]);
        }
        StartSequence(boolHolder.Count > start + SceneLayout.ItemsPerPage ? PopInArrow(right_arrow_dress) : FadeOutArrow(right_arrow_dress));
        StartSequence(dress_index >= 1 ? PopInArrow(left_arrow_dress) : FadeOutArrow(left_arrow_dress));
    }

    private void PrepareIcon(AccessoryBase record)
    {
        if (record.item_icon is { } icon) _platform.App.PreparePicture(icon, dressUpRig.Slots[0].Picture.Element.Size);
    }

    /// <summary>The page's header: the very word on the category's tile.</summary>
    private static string CategoryCaption(int category) => SceneLayout.CategoryCaptions[category == 9 ? 8 : category];

    /// <summary>Outlines every slot of the open page whose entry is worn, by the page's own listing (so both skins keep theirs).</summary>
    public void Outlines(int category)
    {
        foreach (var slot in items)
            slot.Outline.SetActive(slot.Entry >= 0 && slot.Entry == EquippedEntry(slot.Category));
    }

    /// <summary>
    /// Equips an entry: the look changes and is saved, and the outlines follow. A character's own entry is named
    /// under the figure, which wears it; the rope, the orc and the scenery are out of view here, so theirs show
    /// beside it, picture and name.
    /// </summary>
    public void SetItem(int num, int categoryNum)
    {
        PlayClip(Clip.Choice);
        EquipAccessory(categoryNum, num);
        if (categoryNum >= 7)
        {
            item_name.Text = " ";
            ShowLookPreview(categoryNum);
            // A small pop that never holds up the next tap.
            StartSequence(PopIn(dressUpRig.LookPreview));
        }
        else
        {
            item_name.Text = categorizedAccessories[categoryNum][num]._name;
        }
        Outlines(currentCategory);
    }

    /// <summary>The page's scene-wide category, if any: the skins page shows the orc's, the ropes and scenery their own.</summary>
    private static int LookOfPage(int category) => category switch { 6 => 8, 7 => 7, 9 => 9, _ => -1 };

    private static readonly string[] LookKinds = { "ROPE", "ORC", "SCENERY" };

    /// <summary>The preview beside the figure shows what is equipped now for a category of the whole scene (7 to 9).</summary>
    private void ShowLookPreview(int category)
    {
        var rig = dressUpRig;
        var record = categorizedAccessories[category][EquippedEntry(category)];
        rig.LookIcon.Sprite = record.icon;
        rig.LookKind.Text = LookKinds[category - 7];
        rig.LookName.Text = record._name;
        rig.LookPreview.SetActive(true);
    }

    public IEnumerator PopInArrow(Element arrow)
    {
        arrow.SetActive(true);
        arrow.Button!.Enabled = false;
        yield return SingleImageScaler(0.15f, arrow, V(0, 0), V(1, 1));
        arrow.Button.Enabled = true;
    }

    public IEnumerator FadeOutArrow(Element arrow)
    {
        arrow.Button!.Enabled = false;
        // An arrow already away stays away rather than flashing up to shrink again.
        if (arrow.Scale == Vector2.Zero || !arrow.ActiveSelf) yield break;
        yield return SingleImageScaler(0.15f, arrow, V(1, 1), V(0, 0));
    }

    public IEnumerator DressItemsPopIn()
    {
        exit_dress.SetActive(false);
        SingleImageScaler(0.15f, dress_categories, V(1, 1), V(0.75f, 0.75f));
        AlphaLerper(0.15f, CG_dress_categories, 1f, 0.5f);
        yield return Wait.Realtime(0.1);
        dress_items.SetActive(true);
        SingleImageScaler(0.15f, dress_items, V(1.1f, 1.1f), V(1, 1));
        yield return AlphaLerper(0.15f, CG_dress_items, 0f, 1f);
        dressUpRig.CloseItems.SetActive(true);
    }

    public IEnumerator _CloseDressItems()
    {
        item_name.Text = " ";
        dress_index = 0;
        dressUpRig.CloseItems.SetActive(false);
        dressUpRig.LookPreview.SetActive(false);
        foreach (var slot in items)
        {
            slot.Button.Button!.Enabled = false;
            slot.Outline.SetActive(false);
            slot.OrcTag.SetActive(false);
            slot.Entry = slot.Category = -1;
        }
        right_arrow_dress.SetActive(false);
        left_arrow_dress.SetActive(false);
        right_arrow_dress.Scale = left_arrow_dress.Scale = Vector2.Zero;
        SingleImageScaler(0.15f, dress_items, V(1, 1), V(1.1f, 1.1f));
        AlphaLerper(0.15f, CG_dress_items, 1f, 0f);
        yield return Wait.Realtime(0.1);
        SingleImageScaler(0.15f, dress_categories, V(0.75f, 0.75f), V(1, 1));
        yield return AlphaLerper(0.15f, CG_dress_categories, 0.5f, 1f);
        dress_items.SetActive(false);
        exit_dress.SetActive(true);
        SetCategoryButtons(true);
    }
}
