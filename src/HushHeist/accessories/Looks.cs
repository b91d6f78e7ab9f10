using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// How accessories look in the scene, in one place: the worn pieces, particles and skins of the figure,
// and the rope, the orc's skin and the background for everyone. Start-up, loading a character and the
// dress-up room all go through these, so a restart shows exactly the look the player left.
public sealed partial class GameController
{
    private static readonly Color4 SkinBackLegShade = new(0.75f, 0.75f, 0.75f, 1f);

    /// <summary>Puts entry n of a category on: the look changes at once and the choice is saved before this returns.</summary>
    public void EquipAccessory(int category, int entry)
    {
        switch (category)
        {
            case <= 4:
                RecordCharacterSlot(category, entry);
                WearPieces(currentChar);
                break;
            case 5:
                ChangeParticles(entry);
                break;
            case 6:
                ReskinCharacter(entry);
                break;
            case 7:
                ApplyRope(entry);
                RecordGlobalSlot(0, entry);
                break;
            case 8:
                ReskinOrc(entry);
                break;
            case 9:
                ApplyBackground(entry);
                RecordGlobalSlot(2, entry);
                break;
        }
    }

    /// <summary>The equipped entry of character k in category m (0 to 6).</summary>
    public int WornBy(int k, int m) => character_accessories[7 * k + m];

    /// <summary>The equipped entry of any category for the current character or everyone.</summary>
    public int EquippedEntry(int category) => category <= 6 ? WornBy(currentChar, category) : global_accessories[category - 7];

    private void RecordCharacterSlot(int m, int entry)
    {
        var n = 7 * currentChar + m;
        character_accessories[n] = entry;
        Store.SetInt(SaveKeys.CharacterAccessories(n), entry);
    }

    private void RecordGlobalSlot(int g, int entry)
    {
        global_accessories[g] = entry;
        prefs.SetIntArray(SaveKeys.GlobalAccessories, global_accessories);
    }

    /// <summary>
    /// The five worn pieces of character k. Without a necklace, a skin's own neck piece shows: taking a
    /// necklace off shows what a restart would show.
    /// </summary>
    public void WearPieces(int k)
    {
        imgs[6].Sprite = hats[WornBy(k, 0)].Image(0);
        var lenses = glasses[WornBy(k, 1)];
        imgs[7].Sprite = lenses.Image(0);
        figureRig.Eyes.SetActive(!lenses.removeEyes);
        var skin = WornBy(k, 6);
        imgs[8].Sprite = skin >= 1 && WornBy(k, 2) == 0 ? characterSkins[skin].Image(8) : necklaces[WornBy(k, 2)].Image(0);
        imgs[9].Sprite = holdables[WornBy(k, 3)].Image(0);
        imgs[10].Sprite = capes[WornBy(k, 4)].Image(0);
    }

    /// <summary>The figure's six body layers as character k's own look or as a skin.</summary>
    public void DressBody(int k, int skin) => DressBody(imgs, k, skin);

    /// <summary>Six body layers (the figure's, or a roster portrait's) as character k's own look or as a skin.</summary>
    private void DressBody(Image[] layers, int k, int skin)
    {
        if (skin < 1)
        {
            var b = _chars[k];
            SetLayer(layers, 0, b.ears, Color4.White);
            SetLayer(layers, 1, b.backLegs, b.frontLegsColor * SkinBackLegShade);
            SetLayer(layers, 2, b.body, b.bodyColor);
            SetLayer(layers, 3, b.mouth, Color4.White);
            SetLayer(layers, 4, b.eyes, Color4.White);
            SetLayer(layers, 5, b.frontLegs, b.frontLegsColor);
            return;
        }
        // Ears, mouth and eyes keep their own colours; white, unless a silhouette was shown just before.
        var s = characterSkins[skin];
        SetLayer(layers, 0, s.Image(0), Color4.White);
        SetLayer(layers, 1, s.Image(1), s.feetColor * SkinBackLegShade);
        SetLayer(layers, 2, s.Image(2), s.skinColor);
        SetLayer(layers, 3, s.Image(3), Color4.White);
        SetLayer(layers, 4, s.Image(4), Color4.White);
        SetLayer(layers, 5, s.Image(5), s.handsColor);
    }

    private static void SetLayer(Image[] layers, int index, string? sprite, Color4 colour)
    {
        layers[index].Sprite = sprite;
        layers[index].Color = colour;
    }

    /// <summary>A whole-body skin on the current character (0 brings back its own look), then saved.</summary>
    public void ReskinCharacter(int num)
    {
        RecordCharacterSlot(6, num);
        DressBody(currentChar, num);
        WearPieces(currentChar);
    }

    /// <summary>Particles: the stars that exist now take the new pictures, a burst shows them off, and the choice is saved.</summary>
    public void ChangeParticles(int num)
    {
        SwitchParticles(num);
        // Recorded before the burst starts, as its first step runs at once: stars it has to make show the new particles.
        RecordCharacterSlot(5, num);
        StartDecoration(SpriteBurst());
    }

    /// <summary>Every whole group of four stars under the particle holder shows the entry's four pictures in its colour.</summary>
    public void SwitchParticles(int num)
    {
        var p = particles[num];
        var holder = ropeRig.Particles;
        var groups = holder.ChildCount / 4;
        for (var g = 0; g < groups; g++)
            for (var j = 0; j < 4; j++)
            {
                var image = holder.GetChild(4 * g + j).Image!;
                image.Sprite = p.Image(j);
                image.Color = p.skinColor;
            }
    }

    /// <summary>
    /// The rope entry's picture in its colour. The second picture hangs in front of the figure, so it shows
    /// only a rope's own second picture (none of today's ropes has one) and never covers the face.
    /// </summary>
    public void ApplyRope(int entry)
    {
        var rope = ropes[entry];
        ropeRig.RopePicture.Sprite = rope.Image(0);
        ropeRig.RopePicture.Color = rope.handsColor;
        ropeRig.SecondPicture.Sprite = rope.Image(1);
        ropeRig.SecondPicture.Color = rope.handsColor;
    }

    /// <summary>An orc skin on the orc, then saved for everyone.</summary>
    public void ReskinOrc(int num)
    {
        ApplyOrcSkin(num);
        RecordGlobalSlot(1, num);
    }

    /// <summary>
    /// An orc skin's body, face and spike piece, the drawn spikes hidden; entry 0 is the plain orc with its
    /// drawn spikes, the same whether it was just put on or read at start-up.
    /// </summary>
    public void ApplyOrcSkin(int entry)
    {
        var steps = OrcSkinSteps(entry);
        while (steps.MoveNext()) { }
    }

    /// <summary>The same, one part a frame, as start-up spreads its work.</summary>
    public IEnumerator OrcSkinSteps(int entry)
    {
        var skin = orcSkins[entry];
        orcRig.Body.Sprite = skin.Image(0);
        yield return null;
        orcRig.FaceSkin.Sprite = skin.Image(1);
        if (!skin.allColor) orcRig.FaceSkin.Color = skin.handsColor;
        yield return null;
        var plain = entry == 0;
        orcRig.SpikeSkinPiece.Sprite = plain ? null : skin.Image(2);
        // A piece the run colours matches the face until the next run colours both.
        orcRig.SpikeSkinPiece.Color = skin.allColor ? orcRig.FaceSkin.Color : skin.handsColor;
        yield return null;
        foreach (var spike in orcRig.PlainSpikes)
        {
            spike.Element.SetActive(plain);
            yield return null;
        }
    }

    /// <summary>A background's two pictures, the plain sky shown or not, and its colour filling the window around it.</summary>
    public void ApplyBackground(int entry)
    {
        var bg = backgrounds[entry];
        skyRig.PlainSky.SetActive(bg.skyShown);
        skyRig.Back.Sprite = bg.Image(0);
        skyRig.Front.Sprite = bg.Image(1);
        _platform.App.ClearColor = bg.bgColor;
    }
}
