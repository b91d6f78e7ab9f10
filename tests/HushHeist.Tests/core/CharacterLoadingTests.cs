/*
 * Checks which sprites and colours end up on the character's images for locked, owned and dressed
 * characters, and how the star pool starts out. Each test builds its own game through Loaded,
 * sometimes with a prepared save, and reads the imgs array by index, so the order of that array is
 * part of what is tested.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class CharacterLoadingTests
{
    /// <summary>
    /// The save is filled in through the constructor because the outfit is read from it during
    /// start-up; the 20 frames let that loading finish before a test looks.
    /// </summary>
    private static TestGame Loaded(Action<ISaveStore>? save = null)
    {
        var t = new TestGame(prepareSave: save);
        t.Frames(20);
        return t;
    }

    [Fact]
    public void A_locked_character_is_a_black_silhouette_in_default_pieces_and_keeps_the_eyes_as_they_are()
    {
        using var t = Loaded();
        var g = t.Game;
        // Hidden beforehand, so that a load which switched the eyes back on would be noticed.
        g.figureRig.Eyes.SetActive(false);
        g.LoadCharacterSingle(17);
        Assert.All(g.imgs.Take(6), i => Assert.Equal(Color4.Black, i.Color));
        Assert.Equal(TestGame.Catalogue.Characters[17].ears, g.imgs[0].Sprite);
        Assert.All(g.imgs.Skip(6), i => Assert.Null(i.Sprite));
        Assert.False(g.figureRig.Eyes.ActiveSelf);
    }

    [Fact]
    public void An_owned_character_has_back_legs_a_quarter_darker_than_its_front_legs()
    {
        using var t = Loaded();
        var b = TestGame.Catalogue.Characters[0];
        var back = t.Game.imgs[1].Color;
        // Red and blue are scaled by 0.75, so 0.8 becomes 0.6, while alpha must stay exactly as it
        // was.
        Assert.Equal(b.frontLegsColor.R * 0.75f, back.R, 4);
        Assert.Equal(b.frontLegsColor.B * 0.75f, back.B, 4);
        Assert.Equal(b.frontLegsColor.A, back.A);
        Assert.Equal(b.bodyColor, t.Game.imgs[2].Color);
        Assert.Equal(Color4.White, t.Game.imgs[0].Color);
    }

    [Fact]
    public void A_skin_without_a_necklace_wears_its_neck_piece_and_any_necklace_replaces_it()
    {
        var skin = TestGame.Catalogue.Accessories[6][1];
        using var t = Loaded(s => s.SetInt(SaveKeys.CharacterAccessories(6), 1));
        Assert.Equal(skin.Image(8), t.Game.imgs[8].Sprite);
        Assert.Equal(skin.Image(2), t.Game.imgs[2].Sprite);
        Assert.Equal(skin.skinColor, t.Game.imgs[2].Color);
        // Changing the array alone does not redraw the character; the load that follows applies
        // it.
        t.Game.character_accessories[2] = 2;
        t.Game.LoadCharacterSingle(0);
        Assert.Equal(TestGame.Catalogue.Accessories[2][2].Image(0), t.Game.imgs[8].Sprite);
    }

    [Fact]
    public void Glasses_that_cover_the_eyes_hide_them()
    {
        var covering = TestGame.Catalogue.Accessories[1].First(gl => gl.removeEyes).positionInArray;
        using var t = Loaded(s => s.SetInt(SaveKeys.CharacterAccessories(1), covering));
        Assert.False(t.Game.figureRig.Eyes.ActiveSelf);
    }

    [Fact]
    public void The_star_pool_starts_with_eight_hidden_stars_two_of_each_picture()
    {
        using var t = Loaded();
        var pool = t.Game._storedStars;
        var p = TestGame.Catalogue.Accessories[5][0];
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Star " + i), pool.Select(s => s.Name));
        // The remainder repeats the four pictures, so stars 0 and 4 share one, as do 3 and 7.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => p.images[i % 4]), pool.Select(s => s.Image!.Sprite));
        Assert.All(pool, s => Assert.False(s.ActiveSelf));
    }
}
