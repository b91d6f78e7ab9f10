/*
 * Compares the named parts held by the game's rigs with the elements found by walking the scene
 * tree by child index. Assert.Same is used for parts because it compares references: a second
 * element with the same name or picture in the wrong place would still fail. One test covers the
 * rope, orc, sky, figure and settings screen, and the other covers the accessory shop, the reveal
 * and the dressing room. Moving, inserting or removing a child in these branches shifts the later
 * indices, so the scene and the code that uses the positions must change together.
 */
using HushHeist.Core;

namespace HushHeist.Tests;

/// <summary>
/// The child order the game's rules rely on, pinned once here: flows and skins reach these parts
/// through the rigs, and saved looks and the design both name them by position.
/// </summary>
public class SceneShapeTests
{
    [Fact]
    public void The_rigs_are_the_parts_at_the_positions_the_rules_name()
    {
        // The test steps no frames itself, so the tree is compared before play has had a chance to
        // switch parts or move them.
        using var t = new TestGame();
        var g = t.Game;
        var circle = g.RT[(int)Names.circle];
        Assert.Same(g.ropeRig.Holder, circle);
        Assert.Same(g.ropeRig.Rope, circle.GetChild(0));
        Assert.NotNull(circle.GetChild(0).GetBehaviour<RopeSwing>());
        // Three levels below the circle: the figure hangs under the rope, so it follows whatever
        // the rope's swing does to its parent.
        Assert.Same(g.character, circle.GetChild(0).GetChild(0).GetChild(0));
        Assert.Same(g.ropeRig.SecondPicture, circle.GetChild(3).Image);
        Assert.Same(g.ropeRig.Particles, circle.GetChild(4));

        var orc = g.RT[(int)Names.orc];
        Assert.Same(g.orcRig.Root, orc);
        Assert.Same(g.orcRig.Body, orc.GetChild(0).GetChild(0).Image);
        // Body picture and spikes are siblings under the orc's first child, while the face is a
        // branch of its own.
        Assert.Same(g.RT[(int)Names.orc_spikes], orc.GetChild(0).GetChild(1));
        Assert.Same(g.RT[(int)Names.orc_face], orc.GetChild(1));
        Assert.Same(g.orcRig.FaceSkin, orc.GetChild(1).GetChild(0).Image);
        Assert.Same(g.orcRig.ChestSpot, orc.GetChild(1).GetChild(3));
        var spikes = g.RT[(int)Names.orc_spikes];
        // Children 0 to 2 are the default spikes and child 3 is the skin's piece. Code that hides
        // the defaults by index relies on this split.
        for (var i = 0; i < 3; i++) Assert.Same(g.orcRig.PlainSpikes[i], spikes.GetChild(i).Image);
        Assert.Same(g.orcRig.SpikeSkinPiece, spikes.GetChild(3).Image);

        var sky = g.RT[(int)Names.sky];
        Assert.Same(g.skyRig.PlainSky, sky.GetChild(0));
        Assert.Same(g.skyRig.Back, sky.GetChild(1).Image);
        Assert.Same(g.skyRig.Front, sky.GetChild(2).Image);

        // The figure's eleven layers, in the order the character records list their pictures.
        var f = g.character;
        Assert.Same(g.figureRig.Root, f);
        // These are the five direct children only. Eyes sits inside Face as its child 1, so the
        // layer list below is longer than the child list.
        Assert.Equal(new[] { "Ears", "Back Legs", "Body", "Face", "Front Legs" }, f.Children.Select(c => c.Name));
        Assert.Same(g.figureRig.Eyes, f.GetChild(3).GetChild(1));
        // The position in imgs is what other code indexes by, for example 0 for the ears and 2 for
        // the body, so a reordering would put pictures on the wrong layers.
        Assert.Equal(
            new[] { "Ears", "Back Legs", "Body", "Mouth", "Eyes", "Front Legs", "Hat", "Glasses", "Necklace", "Holdable", "Cape" },
            g.imgs.Select(i => i.Element.Name));

        // The settings screen: the sound toggle is the row's first two buttons, the credits' close button
        // its fourth child, and the odds panel's five parts come in the order its flows animate them.
        Assert.Equal(new[] { "Sound On", "Sound Off" }, g.settings_buttons.Take(2).Select(b => b.Element.Name));
        Assert.Same(g.creditsClose, g.credits.GetChild(3));
        // Take(5) fixes the leading five and leaves room for further children after them.
        Assert.Equal(new[] { g.oddsRay, g.oddsChest, g.oddsCard, g.oddsHeader, g.oddsClose }, g.RT_dropPercent.Children.Take(5));
    }

    [Fact]
    public void The_accessory_screens_keep_the_child_order_their_rules_name()
    {
        using var t = new TestGame();
        var g = t.Game;
        var b = g.bannerRig;
        var screen = g.accessoriesBanner;
        Assert.Equal(8, screen.ChildCount); // the seven the rules name, then the short-of-pearls note
        Assert.Same(b.Holder, screen.GetChild(0));
        Assert.Same(b.RightArrow, screen.GetChild(1));
        Assert.Same(b.LeftArrow, screen.GetChild(2));
        Assert.Same(b.Exit, screen.GetChild(3).GetChild(0));
        Assert.Same(b.Info, screen.GetChild(4));
        Assert.Same(b.InfoClose, b.Info.GetChild(0).GetChild(1));
        // Both confirm panels have the same inner layout, so one set of checks serves the monthly
        // one at child 5 and the standard one at child 6.
        foreach (var (panel, child) in new[] { (b.MonthlyConfirm, 5), (b.StandardConfirm, 6) })
        {
            Assert.Same(panel.Panel, screen.GetChild(child));
            Assert.Same(panel.Content, panel.Panel.GetChild(0));
            Assert.Same(panel.Yes, panel.Content.GetChild(0).GetChild(1));
            Assert.Same(panel.No, panel.Content.GetChild(0).GetChild(2));
        }
        var monthly = b.Holder.GetChild(0).GetChild(0);
        var standard = b.Holder.GetChild(1).GetChild(0);
        // In each half of the shop the first-draw button is child 1 and the pearl button child 2.
        Assert.Equal(new[] { b.MonthlyFirst, b.MonthlyPearl, b.StandardFirst, b.StandardPearl },
            new[] { monthly.GetChild(1), monthly.GetChild(2), standard.GetChild(1), standard.GetChild(2) });
        // The flat button array runs monthly before standard, and first before pearl. An index
        // into acc_buttons therefore also says which shop and which kind was pressed.
        Assert.Equal(g.acc_buttons, new[] { b.MonthlyFirst, b.MonthlyPearl, b.StandardFirst, b.StandardPearl });
        Assert.Same(b.Ticket, standard.GetChild(3));
        // The sold-out mark is child 4 on these three buttons. The two first-draw buttons are not
        // checked for one.
        Assert.Equal(new[] { b.MonthlySoldOut, b.StandardPearlSoldOut, b.TicketSoldOut },
            new[] { b.MonthlyPearl.GetChild(4), b.StandardPearl.GetChild(4), b.Ticket.GetChild(4) });

        var r = g.revealRig;
        Assert.Same(r.Face, g.pearl_orc.GetChild(1));
        Assert.Same(r.RestFace, r.Face.GetChild(0));
        Assert.Same(r.RevealFace, r.Face.GetChild(2));
        Assert.Same(r.Box, g.pearl_orc.GetChild(2));
        Assert.Same(r.Glow, r.Box.GetChild(0).GetChild(0).Image);
        Assert.Same(r.Lid, r.Box.GetChild(1));
        // The mannequin's eyes are found by the same face-then-eyes nesting as the figure's, but
        // its face is child 4 where the figure's is child 3.
        Assert.Same(r.MannequinEyes, g.accessoryModel.GetChild(4).GetChild(1));
        foreach (var results in new[] { r.Monthly, r.Standard })
        {
            Assert.Same(results.Again, results.Group.GetChild(0));
            Assert.Same(results.Back, results.Group.GetChild(1));
            // The badge is addressed as the last child, not by a fixed number, so anything added
            // to the Again button has to go before it.
            Assert.Same(results.Badge, results.Again.GetChild(results.Again.ChildCount - 1));
            Assert.Same(results.BadgeText, results.Badge.GetChild(4).Label);
        }

        var room = g.dressUpPanel;
        Assert.Same(g.right_arrow_dress, room.GetChild(3));
        Assert.Same(g.left_arrow_dress, room.GetChild(4));
        Assert.Same(g.dressUpRig.CloseItems, g.dress_items.GetChild(4));
        // The count is checked first, because the loop below would pass without a word on an empty
        // array.
        Assert.Equal(9, g.items.Length);
        foreach (var slot in g.items)
        {
            // Outline, background and picture are children 0, 1 and 2 of the slot's button, and
            // the dressing room recolours or swaps them through these references.
            Assert.Same(slot.Outline, slot.Button.GetChild(0));
            Assert.Same(slot.Background, slot.Button.GetChild(1).Image);
            Assert.Same(slot.Picture, slot.Button.GetChild(2).Image);
        }
    }
}
