/*
 * Checks how the look of the scene follows the accessories put on, by calling the game's methods
 * directly instead of pressing buttons. Loaded starts a returning player's game at the title, and
 * the tests then read the sprites, colours and saved values. EquipAccessory takes a kind and an
 * entry: kinds 0 to 4 fill imgs 6 to 10, 6 swaps the skin, 7 is the rope, 8 the orc, 9 the
 * background. Per-character choices are saved under character * 7 + kind.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

/// <summary>What putting an accessory on does to the scene, straight through the equip operation.</summary>
public class LooksTests
{
    /// <summary>
    /// The caller owns the returned game and disposes it. The character is written to the save
    /// beforehand, so it is in play from startup.
    /// </summary>
    private static TestGame Loaded(int character = 0)
    {
        var t = new TestGame(prepareSave: s =>
        {
            StartupTests.Returning(s);
            s.SetInt(SaveKeys.CurrentCharacter, character);
        });
        t.ToTitle();
        return t;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    public void Glasses_that_cover_the_eyes_hide_them_and_any_other_pair_shows_them(int entry, bool eyesShown)
    {
        using var t = Loaded();
        var g = t.Game;
        // Entry 2 hides the eyes first, so entries 0 and 1 have to bring them back, and the row
        // with 2 proves that equipping the same pair twice does not toggle it.
        g.EquipAccessory(1, 2);
        g.EquipAccessory(1, entry);
        Assert.Equal(eyesShown, g.figureRig.Eyes.ActiveSelf);
        Assert.Equal(g.glasses[entry].Image(0), g.imgs[7].Sprite);
    }

    [Fact]
    public void A_skin_wears_its_neck_piece_whenever_no_necklace_is_on()
    {
        using var t = Loaded();
        var g = t.Game;
        g.EquipAccessory(6, 1);
        // Image(8) of a skin belongs to imgs[8], the place a necklace also uses, so the two
        // compete for one picture.
        var neckPiece = g.characterSkins[1].Image(8);
        Assert.Equal(neckPiece, g.imgs[8].Sprite);
        g.EquipAccessory(2, 3);
        Assert.Equal(g.necklaces[3].Image(0), g.imgs[8].Sprite);
        // Taking the necklace off shows what a restart would show: the skin's own piece.
        g.EquipAccessory(2, 0);
        Assert.Equal(neckPiece, g.imgs[8].Sprite);
        g.LoadCharacterSingle(0);
        Assert.Equal(neckPiece, g.imgs[8].Sprite);
    }

    [Fact]
    public void Back_to_the_own_look_restores_sprites_and_colours_and_the_five_worn_pieces()
    {
        using var t = Loaded(5);
        var g = t.Game;
        // True means owned here, despite the name: a drawn character's entry turns true.
        g.char_locks[5] = true;
        g.LoadCharacterSingle(5);
        // ToArray takes the snapshot now; a lazy query would read the pictures after the reskin
        // and compare them with themselves.
        var own = g.imgs.Select(i => (i.Sprite, i.Color)).ToArray();
        var b = g._chars[5];
        g.EquipAccessory(0, 4);
        g.EquipAccessory(3, 2);
        g.EquipAccessory(4, 1);
        g.EquipAccessory(6, 2);
        Assert.Equal(g.characterSkins[2].skinColor, g.imgs[2].Color);
        Assert.Equal(g.characterSkins[2].feetColor * new Color4(0.75f, 0.75f, 0.75f, 1f), g.imgs[1].Color);
        g.ReskinCharacter(0);
        Assert.Equal(own.Take(6), g.imgs.Take(6).Select(i => (i.Sprite, i.Color)));
        Assert.Equal(b.bodyColor, g.imgs[2].Color);
        // Pictures 6 to 10 in order: hat, glasses, necklace, holdable, cape. The two never
        // equipped stay null, and the other three survive the change of skin.
        Assert.Equal(new[] { g.hats[4].Image(0), null, null, g.holdables[2].Image(0), g.capes[1].Image(0) },
            g.imgs.Skip(6).Select(i => i.Sprite));
        // Key 41 is character 5's skin. The default of -1 tells a saved 0 from a missing key.
        Assert.Equal(0, t.Store.GetInt(SaveKeys.CharacterAccessories(5 * 7 + 6), -1));
    }

    [Fact]
    public void Particles_change_every_whole_group_of_four_and_leave_the_rest()
    {
        using var t = Loaded();
        var g = t.Game;
        var holder = g.ropeRig.Particles;
        // Eight particles make two whole groups of four; a ninth starts a third group that is
        // never filled.
        var extra = holder.GetChild(0).CopyTo(holder, "Ninth");
        extra.Image!.Sprite = "left alone";
        Assert.Equal(9, holder.ChildCount);
        g.SwitchParticles(2);
        for (var i = 0; i < 8; i++)
        {
            Assert.Equal(g.particles[2].Image(i % 4), holder.GetChild(i).Image!.Sprite);
            Assert.Equal(g.particles[2].skinColor, holder.GetChild(i).Image!.Color);
        }
        Assert.Equal("left alone", extra.Image.Sprite);
        // SwitchParticles shows the set without saving it, while ChangeParticles also writes key
        // 5, character 0's particles.
        Assert.False(t.Store.HasKey(SaveKeys.CharacterAccessories(5)));
        g.ChangeParticles(3);
        Assert.Equal(3, t.Store.GetInt(SaveKeys.CharacterAccessories(5)));
    }

    [Fact]
    public void Each_character_keeps_its_own_pieces_and_everyone_shares_rope_orc_and_background()
    {
        using var t = Loaded();
        var g = t.Game;
        g.char_locks[1] = true;
        g.EquipAccessory(0, 2);
        g.EquipAccessory(7, 3);
        // EquipAccessory saves for currentChar, so this has to change before the next hat is put
        // on.
        g.currentChar = 1;
        g.LoadCharacterSingle(1);
        Assert.Null(g.imgs[6].Sprite);
        g.EquipAccessory(0, 5);
        g.currentChar = 0;
        g.LoadCharacterSingle(0);
        Assert.Equal(g.hats[2].Image(0), g.imgs[6].Sprite);
        Assert.Equal(g.ropes[3].Image(0), g.ropeRig.RopePicture.Sprite);
        // Key 7 is 1 * 7 + 0, character 1's hat, and not the rope of kind 7; it holds 5 although
        // rope 3 was chosen.
        Assert.Equal((2, 5), (t.Store.GetInt(SaveKeys.CharacterAccessories(0)), t.Store.GetInt(SaveKeys.CharacterAccessories(7))));
    }

    [Fact]
    public void A_background_sets_the_window_colour_even_with_the_sky_shown_and_a_rope_its_colour()
    {
        using var t = Loaded();
        var g = t.Game;
        g.EquipAccessory(9, 3);
        Assert.True(g.backgrounds[3].skyShown);
        Assert.True(g.skyRig.PlainSky.ActiveSelf);
        Assert.Equal(g.backgrounds[3].bgColor, t.App.ClearColor);
        g.EquipAccessory(9, 1);
        Assert.False(g.skyRig.PlainSky.ActiveSelf);
        g.EquipAccessory(7, 5);
        Assert.Equal(g.ropes[5].handsColor, g.ropeRig.RopePicture.Color);
    }

    [Fact]
    public void An_orc_skin_without_run_colours_keeps_its_own_through_a_run()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        var g = t.Game;
        t.ToTitle();
        g.EquipAccessory(8, 1);
        Assert.False(g.orcSkins[1].allColor);
        Assert.All(g.orcRig.PlainSpikes, s => Assert.False(s.Element.ActiveSelf));
        t.StartRun();
        Assert.Equal(g.orcSkins[1].handsColor, g.orcRig.FaceSkin.Color);
        Assert.Equal(g.orcSkins[1].handsColor, g.orcRig.SpikeSkinPiece.Color);
        // Equipped in mid-run, where the exact colour isn't pinned: face and spikes need only
        // agree.
        g.EquipAccessory(8, 3);
        var face = g.orcRig.FaceSkin.Color;
        Assert.Equal(face, g.orcRig.SpikeSkinPiece.Color);
    }
}
