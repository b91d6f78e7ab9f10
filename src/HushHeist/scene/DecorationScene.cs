using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// Where the decorative behaviours sit that belong to no one screen: the orc's pupils that follow the
// thief, and the turning ray any screen can put behind something it shows off.
public static partial class SceneLayout
{
    public static readonly Color4 RayGold = Color4.FromBytes(255, 226, 140, 110);

    /// <summary>A soft ray that turns slowly behind whatever is built after it.</summary>
    public static Element TurningRay(Element parent, string name, Vector2 position, float size, Color4 colour)
    {
        var ray = Pic(parent, name, "ui/ray", position, V(size, size));
        ray.Image!.Color = colour;
        ray.AddBehaviour(new LightRay());
        return ray;
    }

    /// <summary>The open eyes get pupils that turn towards the character, so a waking orc looks right at it.</summary>
    private static void BuildOrcPupils(GameController gc)
    {
        foreach (var slot in new[] { Names.l_eye_o, Names.r_eye_o })
        {
            var eye = gc.RT[(int)slot];
            eye.Image!.Sprite = "scene/orc_eye_white";
            var holder = Node(eye, eye.Name + " Pupil Holder", V(0, -2), Vector2.Zero);
            holder.AddBehaviour(new OrcEyes { player = gc.character });
            // The pupil sits on the holder's right-pointing side, which the holder keeps turned at the character.
            Pic(holder, eye.Name + " Pupil", "scene/orc_pupil", V(6, 0), V(13, 13));
        }
    }
}
