using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

/// <summary>
/// The authored scene: builds every element the game shows on the 800-unit-high portrait canvas and wires
/// the controller's fields and buttons. One file per screen; this one fixes the drawing order.
/// </summary>
public static partial class SceneLayout
{
    public const float FigureSize = 140f;

    public static void Build(GameController gc)
    {
        var scene = gc.Platform.Scene;
        var canvas = scene.Canvas;
        gc.RT[(int)Names.canvas] = canvas;
        gc.Platform.App.ClearColor = Color4.FromBytes(16, 26, 58);

        // Back to front.
        BuildSky(gc, canvas);
        BuildOrc(gc, canvas);
        BuildChests(gc, canvas);
        BuildRosterRay(gc, canvas);
        BuildRope(gc, canvas);
        BuildOrcPupils(gc);
        BuildHud(gc, canvas);
        BuildRunNotes(gc, canvas);
        BuildTitle(gc, canvas);
        BuildBanner(gc, canvas);
        BuildReveal(gc, canvas);
        BuildPostRun(gc, canvas);
        BuildRoster(gc, canvas);
        BuildDraw(gc, canvas);
        BuildRosterDialogs(gc, canvas);
        BuildDressUp(gc, canvas);
        BuildSettings(gc, canvas);
        BuildRevive(gc, canvas);
        BuildGift(gc, canvas);
        BuildStory(gc, canvas);
        BuildPearlTip(gc, canvas);
        BuildScreenshotFlash(gc, canvas);
    }
}
