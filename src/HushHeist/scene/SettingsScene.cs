using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// The settings screen, hidden until it opens.
public static partial class SceneLayout
{
    private static void BuildSettings(GameController gc, Element canvas)
    {
        var settings = Node(canvas, "Settings", Vector2.Zero, V(450, 800));
        Backdrop(settings, "Settings Backdrop");
        var holder = Pic(settings, "Settings Buttons", "scene/panel_card", V(0, 0), V(380, 420));
        Text(holder, "Settings Title", "SETTINGS", V(0, 170), V(300, 50), 34, SceneKit.Ink);
        gc.settings_buttons_holder = holder;
        gc.settings = settings;
        settings.SetActive(false);
    }
}
