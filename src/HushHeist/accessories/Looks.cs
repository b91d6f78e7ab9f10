using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// How the accessories for everyone look in the scene: the rope, the orc's skin and the background. One
// place, used by start-up and by the dress-up room when something is put on.
public sealed partial class GameController
{
    /// <summary>The rope entry's picture, in white; entry 0 is the plain rope the scene starts with.</summary>
    public void ApplyRope(int entry)
    {
        if (entry <= 0) return;
        ropeRig.RopePicture.Sprite = ropes[entry].Image(0);
        ropeRig.RopePicture.Color = Color4.White;
    }

    /// <summary>An orc skin's body, face and spike piece; its drawn spikes hide. Entry 0 is the plain orc.</summary>
    public void ApplyOrcSkin(int entry)
    {
        var steps = OrcSkinSteps(entry);
        while (steps.MoveNext()) { }
    }

    /// <summary>The same, one part a frame, as start-up spreads its work.</summary>
    public IEnumerator OrcSkinSteps(int entry)
    {
        if (entry < 1) yield break;
        var skin = orcSkins[entry];
        orcRig.Body.Sprite = skin.Image(0);
        yield return null;
        orcRig.FaceSkin.Sprite = skin.Image(1);
        yield return null;
        orcRig.SpikeSkinPiece.Sprite = skin.Image(2);
        yield return null;
        foreach (var spike in orcRig.PlainSpikes)
        {
            spike.Element.SetActive(false);
            yield return null;
        }
    }

    /// <summary>A background's two pictures replace the plain sky, and its colour fills the window around it.</summary>
    public void ApplyBackground(int entry)
    {
        if (entry <= 0) return;
        var bg = backgrounds[entry];
        skyRig.PlainSky.SetActive(false);
        skyRig.Back.Sprite = bg.Image(0);
        skyRig.Front.Sprite = bg.Image(1);
        _platform.App.ClearColor = bg.bgColor;
    }
}
