using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// The dress-up room, hidden until it opens.
public static partial class SceneLayout
{
    private static void BuildDressUp(GameController gc, Element canvas)
    {
        var panel = Node(canvas, "Dress Up Room", Vector2.Zero, V(450, 800));
        Backdrop(panel, "Dress Up Backdrop");
        var card = Pic(panel, "Dress Up Card", "scene/panel_card", V(0, -150), V(420, 360));
        Text(card, "Dressing Room Title", "DRESS UP", V(0, 150), V(360, 50), 34, SceneKit.Ink);
        ButtonPic(panel, "Dress Up Exit", "scene/button_round_close", "", V(190, 40), V(48, 48), null);
        gc.dressUpPanel = panel;
    }
}
