using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// The character draw: the draw orc waits below the screen until a draw begins.
public static partial class SceneLayout
{
    private static void BuildDraw(GameController gc, Element canvas)
    {
        var gachaOrc = Node(canvas, "Draw Orc", V(0, -700), V(450, 360), Bottom, Bottom);
        Pic(gachaOrc, "Draw Orc Body", "scene/orc_body", Vector2.Zero, V(450, 360)).Image!.Color = Color4.FromBytes(123, 192, 67);
        Pic(gachaOrc, "Draw Orc Face", "scene/orc_face", Vector2.Zero, V(450, 360)).Image!.Color = Color4.FromBytes(123, 192, 67);
        gachaOrc.SetActive(false);
        gc.RT[(int)Names.gacha_orc] = gachaOrc;
    }
}
