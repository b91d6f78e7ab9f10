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
        using var t = new TestGame();
        var g = t.Game;
        var circle = g.RT[(int)Names.circle];
        Assert.Same(g.ropeRig.Holder, circle);
        Assert.Same(g.ropeRig.Rope, circle.GetChild(0));
        Assert.NotNull(circle.GetChild(0).GetBehaviour<RopeSwing>());
        Assert.Same(g.character, circle.GetChild(0).GetChild(0).GetChild(0));
        Assert.Same(g.ropeRig.SecondPicture, circle.GetChild(3).Image);
        Assert.Same(g.ropeRig.Particles, circle.GetChild(4));

        var orc = g.RT[(int)Names.orc];
        Assert.Same(g.orcRig.Root, orc);
        Assert.Same(g.orcRig.Body, orc.GetChild(0).GetChild(0).Image);
        Assert.Same(g.RT[(int)Names.orc_spikes], orc.GetChild(0).GetChild(1));
        Assert.Same(g.RT[(int)Names.orc_face], orc.GetChild(1));
        Assert.Same(g.orcRig.FaceSkin, orc.GetChild(1).GetChild(0).Image);
        Assert.Same(g.orcRig.ChestSpot, orc.GetChild(1).GetChild(3));
        var spikes = g.RT[(int)Names.orc_spikes];
        for (var i = 0; i < 3; i++) Assert.Same(g.orcRig.PlainSpikes[i], spikes.GetChild(i).Image);
        Assert.Same(g.orcRig.SpikeSkinPiece, spikes.GetChild(3).Image);

        var sky = g.RT[(int)Names.sky];
        Assert.Same(g.skyRig.PlainSky, sky.GetChild(0));
        Assert.Same(g.skyRig.Back, sky.GetChild(1).Image);
        Assert.Same(g.skyRig.Front, sky.GetChild(2).Image);

        // The figure's eleven layers, in the order the character records list their pictures.
        var f = g.character;
        Assert.Same(g.figureRig.Root, f);
        Assert.Equal(new[] { "Ears", "Back Legs", "Body", "Face", "Front Legs" }, f.Children.Select(c => c.Name));
        Assert.Same(g.figureRig.Eyes, f.GetChild(3).GetChild(1));
        Assert.Equal(
            new[] { "Ears", "Back Legs", "Body", "Mouth", "Eyes", "Front Legs", "Hat", "Glasses", "Necklace", "Holdable", "Cape" },
            g.imgs.Select(i => i.Element.Name));

        // The settings screen: the sound toggle is the row's first two buttons, the credits' close button
        // its fourth child, and the odds panel's five parts come in the order its flows animate them.
        Assert.Equal(new[] { "Sound On", "Sound Off" }, g.settings_buttons.Take(2).Select(b => b.Element.Name));
        Assert.Same(g.creditsClose, g.credits.GetChild(3));
        Assert.Equal(new[] { g.oddsRay, g.oddsChest, g.oddsCard, g.oddsHeader, g.oddsClose }, g.RT_dropPercent.Children.Take(5));
    }
}
