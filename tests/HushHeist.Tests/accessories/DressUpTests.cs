/*
 * Drives the dress-up room through a real TestGame, checking paging, slot states, outlines, the
 * look preview, press handling and saving. A test seeds a save with Owning, then goes in a fixed
 * order: OpenRoom from the title, OpenCategory by button, clicks on slots, CloseItems. The order
 * matters because the category tiles and the exit take no press while the item panel is open.
 * Checks compare the live game objects with the store, and Look flattens the visible outfit into
 * one string so that two sessions can be compared.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class DressUpTests
{
    /// <summary>A returning player who owns these entries (category, entry).</summary>
    private static Action<ISaveStore> Owning(params (int Category, int Entry)[] owned) => s =>
    {
        StartupTests.Returning(s);
        // The position in this array is the category number used throughout the tests, so the
        // order must not change: (8, 2) marks entry 2 of "Orc Skins" as owned.
        string[] names = { "Hats", "Glasses", "Necklaces", "Holdables", "Capes", "Particles", "Char Skins", "Rope", "Orc Skins", "Backgrounds" };
        foreach (var (c, e) in owned) s.SetInt(SaveKeys.Unlock(names[c], e), 1);
    };

    private static void OpenRoom(TestGame t)
    {
        t.ToTitle();
        t.Click(t.Game.accessoryButton);
        // The exit showing is not enough, since the tiles pop in and refuse presses until that
        // ends; the first tile being clickable tells that the room can be used.
        t.Until(() => t.Game.exit_dress.ActiveSelf && t.Game.categories[0].Button!.Clickable, 3, "the dress-up room");
    }

    /// <summary>
    /// Takes a button index, which is not always the category number: button 6 opens character
    /// skins together with orc skins (categories 6 and 8), and button 8 opens backgrounds (category
    /// 9).
    /// </summary>
    private static void OpenCategory(TestGame t, int button)
    {
        t.Click(t.Game.categories[button]);
        t.Until(() => t.Game.dressUpRig.CloseItems.ActiveSelf, 2, "the item panel");
    }

    private static void CloseItems(TestGame t)
    {
        t.Click(t.Game.dressUpRig.CloseItems);
        // Checked straight after the first press, before waiting, because the button has to be
        // spent while the panel is still closing.
        PostRunTests.AssertSecondPressRefused(t, t.Game.dressUpRig.CloseItems);
        t.Until(() => t.Game.exit_dress.ActiveSelf, 2, "the categories");
    }

    /// <summary>
    /// Takes a position on the page, not an entry: on the third page of hats, slot 0 holds entry
    /// 18.
    /// </summary>
    private static ItemSlot Slot(TestGame t, int s) => t.Game.items[s];

    [Fact]
    public void The_room_asks_for_each_category_first_icons_and_a_page_for_the_next_page_icons()
    {
        using var t = new TestGame(prepareSave: Owning());
        var g = t.Game;
        OpenRoom(t);
        var hats = g.categorizedAccessories[0];
        // Entries 0 to 8 fill the first page, so 8 is the last icon asked for on entering the room
        // and 9 the first that is not.
        Assert.Contains(hats[8].item_icon, t.App.PreparedPictures);
        Assert.DoesNotContain(hats[9].item_icon, t.App.PreparedPictures);
        OpenCategory(t, 0);
        // Opening the hats adds the second page, entries 9 to 17, while entry 18 on the third page
        // still waits.
        Assert.Contains(hats[17].item_icon, t.App.PreparedPictures);
        Assert.DoesNotContain(hats[18].item_icon, t.App.PreparedPictures);
    }

    [Fact]
    public void Pages_hold_nine_slots_with_arrows_only_where_there_is_another_page()
    {
        // Hat 18 is the only entry on the last page, and it has to be owned for the tap further
        // down to put it on.
        using var t = new TestGame(prepareSave: Owning((0, 18)));
        var g = t.Game;
        OpenRoom(t);
        OpenCategory(t, 1); // nine glasses: one page
        t.Seconds(0.3);
        Assert.All(Enumerable.Range(0, 9), s => Assert.Equal(s, Slot(t, s).Entry));
        Assert.False(g.right_arrow_dress.ActiveSelf);
        Assert.False(g.left_arrow_dress.ActiveSelf);
        CloseItems(t);

        OpenCategory(t, 0); // nineteen hats: pages of 9, 9 and 1
        t.Until(() => g.right_arrow_dress.Button!.Clickable, 1);
        Assert.False(g.left_arrow_dress.ActiveSelf);
        t.Click(g.right_arrow_dress);
        Assert.False(t.TryClick(g.right_arrow_dress)); // it pops in again before it takes a press
        t.Until(() => g.right_arrow_dress.Button!.Clickable, 1);
        t.Click(g.right_arrow_dress);
        t.Seconds(0.3);
        Assert.Equal(2, g.dress_index);
        Assert.Equal((18, 0), (Slot(t, 0).Entry, Slot(t, 0).Category));
        Assert.Equal(SceneLayout.SlotOwned, Slot(t, 0).Background.Color);
        // Slots 1 to 8 have no entry on this page, so they must be cleared of what the previous
        // page showed and take no press.
        for (var s = 1; s < 9; s++)
        {
            Assert.False(Slot(t, s).Button.Button!.Enabled);
            Assert.Equal(SceneLayout.SlotEmpty, Slot(t, s).Background.Color);
            Assert.Equal(SceneLayout.PictureHidden, Slot(t, s).Picture.Color);
        }
        Assert.True(g.left_arrow_dress.Button!.Clickable);
        // On the last page the arrow is checked by its scale of zero, where the single-page
        // category above checks that it is inactive.
        Assert.Equal(Vector0, g.right_arrow_dress.Scale);

        // Tapping the page's one entry puts on that entry, not the first page's.
        t.Click(Slot(t, 0).Button);
        Assert.Equal(18, g.WornBy(0, 0));
        // These keys run seven to a character, so index 0 is the hat of character 0.
        Assert.Equal(18, t.Store.GetInt(SaveKeys.CharacterAccessories(0)));
        Assert.Equal("BIRDIE NEST", g.item_name.Text);
        Assert.True(Slot(t, 0).Outline.ActiveSelf);
        CloseItems(t);
        // Closing blanks the name to a single space, not an empty string, and sets the page back
        // to the first, so the next category does not open on page 2.
        Assert.Equal(" ", g.item_name.Text);
        Assert.Equal(0, g.dress_index);
    }

    private static readonly System.Numerics.Vector2 Vector0 = System.Numerics.Vector2.Zero;

    [Fact]
    public void The_skins_page_lists_orc_skins_after_character_skins_and_keeps_both_outlines()
    {
        using var t = new TestGame(prepareSave: Owning((6, 1), (8, 2)));
        var g = t.Game;
        OpenRoom(t);
        OpenCategory(t, 6);
        var skins = g.characterSkins.Length;
        // Both lists share one page, so orc skin n sits in slot skins + n and boolHolder counts
        // the two together.
        Assert.Equal(skins + g.orcSkins.Length, g.boolHolder.Count);
        var firstOrc = Slot(t, skins);
        Assert.Equal((0, 8), (firstOrc.Entry, firstOrc.Category));
        Assert.Equal(SceneLayout.SlotDefault, firstOrc.Background.Color);
        Assert.Equal(SceneLayout.PictureDefault, firstOrc.Picture.Color);
        // Orc skin 1 is not in the save above, so it shows as locked with a black picture, while
        // entry 0 counts as available without being listed.
        Assert.Equal(SceneLayout.SlotLocked, Slot(t, skins + 1).Background.Color);
        Assert.Equal(Color4.Black, Slot(t, skins + 1).Picture.Color);
        Assert.True(Slot(t, 0).Outline.ActiveSelf);
        Assert.True(firstOrc.Outline.ActiveSelf);

        t.Click(Slot(t, skins + 2).Button); // orc skin 2
        // Character skins and orc skins are separate choices, so picking in one group moves only
        // that group's outline.
        Assert.True(Slot(t, 0).Outline.ActiveSelf);
        Assert.True(Slot(t, skins + 2).Outline.ActiveSelf);
        Assert.False(firstOrc.Outline.ActiveSelf);
        t.Click(Slot(t, 1).Button); // character skin 1
        Assert.True(Slot(t, 1).Outline.ActiveSelf);
        Assert.False(Slot(t, 0).Outline.ActiveSelf);
        Assert.True(Slot(t, skins + 2).Outline.ActiveSelf);
        t.Click(firstOrc.Button);
        Assert.True(firstOrc.Outline.ActiveSelf);
        // Rope, orc skin and background are saved once for the whole game, not per character. Orc
        // skin 0 was picked again last, so all three are back at 0, while the character skin keeps
        // its own key with 1.
        Assert.Equal(new[] { 0, 0, 0 }, t.Game.prefs.GetIntArray(SaveKeys.GlobalAccessories, 0, 3));
        Assert.Equal(1, t.Store.GetInt(SaveKeys.CharacterAccessories(6)));
        Assert.Equal(g.orcSkins[0].Image(0), g.orcRig.Body.Sprite);
        Assert.All(g.orcRig.PlainSpikes, s => Assert.True(s.Element.ActiveSelf));
    }

    [Fact]
    public void The_orc_rope_and_scenery_picked_show_beside_the_figure_and_a_characters_own_entry_is_named_under_it()
    {
        using var t = new TestGame(prepareSave: Owning((6, 1), (8, 2), (7, 1), (9, 1)));
        var g = t.Game;
        var rig = g.dressUpRig;
        OpenRoom(t);
        Assert.False(rig.LookPreview.ActiveInHierarchy);
        OpenCategory(t, 6);
        // The skins page: the orc's look is shown from the start, as it is now.
        Assert.True(rig.LookPreview.ActiveInHierarchy);
        Assert.Equal(("ORC", g.orcSkins[0].icon), (rig.LookKind.Text, rig.LookIcon.Sprite));
        var skins = g.characterSkins.Length;
        t.Click(Slot(t, skins + 2).Button);
        Assert.Equal((g.orcSkins[2].icon, g.orcSkins[2]._name), (rig.LookIcon.Sprite, rig.LookName.Text));
        // An orc skin is named in the preview beside the figure, so the name under the figure
        // stays blank; a character skin does the reverse.
        Assert.Equal(" ", g.item_name.Text);
        t.Click(Slot(t, 1).Button);
        Assert.Equal(g.characterSkins[1]._name, g.item_name.Text);
        Assert.Equal(g.orcSkins[2].icon, rig.LookIcon.Sprite);
        CloseItems(t);
        Assert.False(rig.LookPreview.ActiveInHierarchy);
        // Each triple is button, category and heading; they differ for scenery, where button 8
        // opens category 9.
        foreach (var (button, category, kind) in new[] { (7, 7, "ROPE"), (8, 9, "SCENERY") })
        {
            OpenCategory(t, button);
            t.Click(Slot(t, 1).Button);
            var picked = g.categorizedAccessories[category][1];
            Assert.Equal((kind, picked.icon, picked._name), (rig.LookKind.Text, rig.LookIcon.Sprite, rig.LookName.Text));
            CloseItems(t);
        }
        Assert.Empty(g.SeamFaults());
    }

    [Fact]
    public void Every_control_of_the_room_takes_one_press_and_nothing_under_the_item_panel_takes_any()
    {
        using var t = new TestGame(prepareSave: Owning());
        var g = t.Game;
        t.ToTitle();
        t.Click(g.accessoryButton);
        Assert.False(g.titleScreen);
        Assert.False(t.TryClick(g.categories[0])); // still popping in
        t.Until(() => g.categories[0].Button!.Clickable, 3);
        // Counting just before the press leaves out earlier plays of the clip, so the check is for
        // exactly one more.
        var opens = t.PlaysOf(Clip.Open).Count();
        t.Click(g.categories[2]);
        Assert.Equal(opens + 1, t.PlaysOf(Clip.Open).Count());
        PostRunTests.AssertSecondPressRefused(t, g.categories[2]);
        t.Until(() => g.dressUpRig.CloseItems.ActiveSelf, 2);
        Assert.All(g.categories, c => Assert.False(t.TryClick(c)));
        Assert.False(t.TryClick(g.exit_dress));
        CloseItems(t);
        t.Click(g.exit_dress);
        PostRunTests.AssertSecondPressRefused(t, g.exit_dress);
        t.ToTitle();
        Assert.Equal(g.coin_counter_start, g.RT[(int)Names.coin_counter].AnchoredPosition);

        // A second visit: one tap, one page.
        OpenRoom(t);
        opens = t.PlaysOf(Clip.Open).Count();
        t.Click(g.categories[0]);
        Assert.Equal(opens + 1, t.PlaysOf(Clip.Open).Count());
        Assert.Equal(0, g.currentCategory);
    }

    [Fact]
    public void Every_category_put_on_is_saved_and_a_restart_shows_the_same_look()
    {
        // One pick for each of the ten categories, none of them entry 0, so the finished look
        // differs from the default in all of them.
        var owned = new[] { (0, 3), (1, 2), (2, 1), (3, 1), (4, 1), (5, 1), (6, 1), (7, 1), (8, 1), (9, 1) };
        using var t = new TestGame(prepareSave: Owning(owned));
        var g = t.Game;
        OpenRoom(t);
        foreach (var (c, e) in owned)
        {
            // Turns a category into its button: 9 becomes 8, 8 becomes 6, and the rest keep their
            // number.
            OpenCategory(t, c == 9 ? 8 : c == 8 ? 6 : c);
            // Searched by category and entry because the skins page mixes two categories, so the
            // entry number alone could match the wrong slot.
            var slot = g.items.First(s => s.Category == c && s.Entry == e);
            t.Click(slot.Button);
            CloseItems(t);
        }
        t.Click(g.exit_dress);
        t.ToTitle();
        // The first seven categories belong to the character, here character 0, in category order:
        // hat 3, glasses 2, then 1 for the rest.
        Assert.Equal(new[] { 3, 2, 1, 1, 1, 1, 1 }, Enumerable.Range(0, 7).Select(m => t.Store.GetInt(SaveKeys.CharacterAccessories(m))));
        Assert.Equal(new[] { 1, 1, 1 }, g.prefs.GetIntArray(SaveKeys.GlobalAccessories, 0, 3));
        // Taken before the restart, so that the reloaded game is compared with what was on screen
        // here.
        var look = Look(g);
        Assert.False(g.figureRig.Eyes.ActiveSelf);
        Assert.Equal(g.backgrounds[1].bgColor, t.App.ClearColor);

        using var again = t.Restart();
        again.ToTitle();
        Assert.Equal(look, Look(again.Game));
        Assert.Equal(g.backgrounds[1].bgColor, again.App.ClearColor);
    }

    [Fact]
    public void Every_page_is_headed_by_its_tiles_word_and_the_skins_page_tags_only_the_orcs_skins()
    {
        using var t = new TestGame(prepareSave: Owning());
        var g = t.Game;
        OpenRoom(t);
        // The bound is the page size of nine, which gives buttons 0 to 8.
        for (var button = 0; button < SceneLayout.ItemsPerPage; button++)
        {
            OpenCategory(t, button);
            var tile = g.categories[button].Children.First(c => c.Label is not null).Label!.Text;
            Assert.Equal(tile, g.dressUpRig.Header.Text);
            // Both queries run only when the assertions read them, so they must be used before
            // CloseItems changes the slots.
            var tagged = g.items.Where(s => s.OrcTag.ActiveInHierarchy).Select(s => (s.Category, s.Entry));
            var orcs = g.items.Where(s => s.Category == 8).Select(s => (s.Category, s.Entry));
            Assert.Equal(orcs, tagged);
            // Without this the comparison above would also pass with two empty lists on the skins
            // page.
            Assert.Equal(button == 6, orcs.Any());
            CloseItems(t);
        }
    }

    /// <summary>Everything a player sees of the accessories: the figure's layers, the rope, the orc and the sky.</summary>
    private static string Look(GameController g) => string.Join("|",
        g.imgs.Select(i => i.Sprite + "@" + i.Color)
            .Append("eyes " + g.figureRig.Eyes.ActiveSelf)
            .Append(g.ropeRig.RopePicture.Sprite + "@" + g.ropeRig.RopePicture.Color + "/" + g.ropeRig.SecondPicture.Sprite)
            .Append(g.orcRig.Body.Sprite + "/" + g.orcRig.FaceSkin.Sprite + "/" + g.orcRig.SpikeSkinPiece.Sprite + "@" + g.orcRig.SpikeSkinPiece.Color)
            .Concat(g.orcRig.PlainSpikes.Select(s => "spike " + s.Element.ActiveSelf))
            .Append("sky " + g.skyRig.PlainSky.ActiveSelf + " " + g.skyRig.Back.Sprite + " " + g.skyRig.Front.Sprite)
            .Concat(g.ropeRig.Particles.Children.Select(p => p.Image!.Sprite + "@" + p.Image.Color)));
}
