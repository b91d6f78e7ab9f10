using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// The night sky, the sleeping orc, the chests and the rope with the character figure.
public static partial class SceneLayout
{
    /// <summary>The orc's pictures share one 450 × 360 frame; these are points in it, from its bottom-left.</summary>
    private static readonly Vector2 OrcFrame = V(450, 360);
    private const float OrcEyeLine = 210f;   // 150 from the frame's top
    private const float OrcNose = 165f;

    private static void BuildSky(GameController gc, Element canvas)
    {
        var sky = Node(canvas, "Sky", Vector2.Zero, V(450, 800));
        gc.RT[(int)Names.sky] = sky;
        // Stars and clouds belong to the plain sky, so a background that hides the sky hides them too.
        var plain = Pic(sky, "Plain Sky", "scene/sky", Vector2.Zero, V(450, 800));
        var stars = Pic(plain, "Twinkling Stars", "scene/sky_stars", Vector2.Zero, V(450, 800));
        stars.AddBehaviour(new ImageScroll { speedX = 0.004f });
        var clouds = Pic(plain, "Clouds", "scene/sky_clouds", Vector2.Zero, V(450, 800));
        clouds.AddBehaviour(new ImageScroll { speedX = 0.012f });
        var back = Pic(sky, "Background Back", null, Vector2.Zero, V(450, 800));
        var front = Pic(sky, "Background Front", null, Vector2.Zero, V(450, 800));
        gc.skyRig = new SkyRig(sky, plain, back.Image!, front.Image!);
    }

    private static void BuildOrc(GameController gc, Element canvas)
    {
        // The orc lies along the bottom edge; the run slides it up into view and away again.
        var orc = Node(canvas, "Orc", V(0, -680), OrcFrame, Bottom, Bottom);
        gc.RT[(int)Names.orc] = orc;

        var bodyGroup = Node(orc, "Orc Body", Vector2.Zero, OrcFrame);
        var body = Pic(bodyGroup, "Orc Main", "scene/orc_body", Vector2.Zero, OrcFrame);
        gc.orc_parts.Add(body.Image!);
        var spikes = Node(bodyGroup, "Orc Spikes", Vector2.Zero, OrcFrame);
        gc.RT[(int)Names.orc_spikes] = spikes;
        for (var i = 1; i <= 3; i++)
        {
            var spike = Pic(spikes, "Spike " + i, "scene/orc_spike_" + i, Vector2.Zero, OrcFrame);
            gc.orc_parts.Add(spike.Image!);
            gc.orc_spikes_list.Add(spike.Image!);
        }
        var spikeSkinPiece = Pic(spikes, "Skin Spike Piece", null, Vector2.Zero, OrcFrame);

        var face = Node(orc, "Orc Face", Vector2.Zero, OrcFrame);
        gc.RT[(int)Names.orc_face] = face;
        var faceImage = Pic(face, "Face", "scene/orc_face", Vector2.Zero, OrcFrame);
        gc.orc_parts.Add(faceImage.Image!);
        var mouth = Pic(face, "Mouth", "scene/orc_mouth", Vector2.Zero, OrcFrame);
        gc.RT[(int)Names.orc_mouth] = mouth;
        var eyes = Node(face, "Eyes", V(0, OrcEyeLine - OrcFrame.Y / 2), V(0, 0));
        gc.eyes_closed = Node(eyes, "Eyes Closed", Vector2.Zero, Vector2.Zero);
        gc.RT[(int)Names.l_eye_c] = Pic(gc.eyes_closed, "Left Eye Closed", "scene/orc_eye_closed", V(-60, 0), V(60, 40));
        gc.RT[(int)Names.r_eye_c] = Pic(gc.eyes_closed, "Right Eye Closed", "scene/orc_eye_closed", V(60, 0), V(60, 40));
        gc.eyes_open = Node(eyes, "Eyes Open", Vector2.Zero, Vector2.Zero);
        gc.RT[(int)Names.l_eye_o] = Pic(gc.eyes_open, "Left Eye Open", "scene/orc_eye_open", V(-60, 0), V(60, 40));
        gc.RT[(int)Names.r_eye_o] = Pic(gc.eyes_open, "Right Eye Open", "scene/orc_eye_open", V(60, 0), V(60, 40));
        gc.eyes_open.SetActive(false);
        // Where a dropped chest comes back to rest: the orc's nose.
        var chestSpot = Node(face, "Chest Spot", V(0, OrcNose - OrcFrame.Y / 2), Vector2.Zero);
        gc.l_tooth = Pic(face, "Left Tooth", "scene/orc_tooth_left", Vector2.Zero, OrcFrame);
        gc.r_tooth = Pic(face, "Right Tooth", "scene/orc_tooth_right", Vector2.Zero, OrcFrame);

        gc.questionMark = Pic(orc, AutoPlayer.StirSignName, "scene/orc_question", V(125, 20), V(70, 98), Top);
        gc.questionMarkTransform = gc.questionMark;
        gc.questionMarkImage = gc.questionMark.Image!;
        gc.questionMark.SetActive(false);
        gc.exclamationPoint = Pic(orc, "Exclamation Point", "scene/orc_exclaim", V(-125, 20), V(70, 98), Top);
        gc.exclamationPoint.SetActive(false);
        gc.orcRig = new OrcRig(orc, body.Image!, spikes, gc.orc_spikes_list.ToArray(), spikeSkinPiece.Image!, face, faceImage.Image!, chestSpot);
    }

    private static void BuildChests(GameController gc, Element canvas)
    {
        string[] kinds = { "wood", "iron", "gold", "gem" };
        // The chests wait out of view until a trip puts one on the orc's face.
        gc.treasureChests = new Element[4];
        for (var k = 0; k < 4; k++)
            gc.treasureChests[k] = Pic(canvas, "Chest " + kinds[k], "scene/chest_" + kinds[k] + "_small", V(0, -1200), V(84, 70));
        var treasure = Node(gc.RT[(int)Names.orc_face], "Treasure", V(0, 24), V(84, 70));
        // Anchored at the orc's nose so the chest lies on its face.
        treasure.Anchor = V(0.5f, (OrcNose - 24) / OrcFrame.Y);
        gc.RT[(int)Names.treasure] = treasure;
    }

    private static void BuildRope(GameController gc, Element canvas)
    {
        // The rope holder is where the figure's centre hangs; the rope runs up from its paws off the top.
        var circle = Node(canvas, "Rope Holder", V(0, 560), Vector2.Zero);
        gc.RT[(int)Names.circle] = circle;
        var gripY = FigureSize * 0.36f;
        var rope = Pic(circle, "Rope", "scene/rope_default", V(0, gripY + 900), V(20, 900), pivot: Top);
        rope.AddBehaviour(new RopeSwing());
        var grip = Node(rope, "Grip", Vector2.Zero, Vector2.Zero, Bottom);
        BuildFigure(gc, grip, gripY);
        Pic(circle, "Knot", "scene/rope_knot", V(0, gripY + 4), V(26, 26));
        Node(circle, "Shadow", Vector2.Zero, Vector2.Zero);
        // The second picture of a two-part rope; the default rope has none, so it starts without one.
        var second = Pic(circle, "Rope Second Image", null, V(0, gripY), V(20, 60), pivot: Top);
        var particles = Node(circle, "Particles", Vector2.Zero, Vector2.Zero);
        gc.ropeRig = new RopeRig(circle, rope, grip, second, particles);

        var star = Pic(canvas, "Star Template", "scene/particle_star_1", Vector2.Zero, V(44, 44));
        star.SetActive(false);
        gc._stars = star;
    }

    /// <summary>The figure: ears (with the cape), back legs, body, the face group and front legs (with the holdable).</summary>
    private static void BuildFigure(GameController gc, Element grip, float gripY)
    {
        var size = V(FigureSize, FigureSize);
        var figure = Node(grip, "Character", V(0, -gripY), size);
        gc.character = figure;
        var ears = Pic(figure, "Ears", null, Vector2.Zero, size);
        var cape = Pic(ears, "Cape", null, Vector2.Zero, size);
        var back = Pic(figure, "Back Legs", null, V(0, 5), size);
        var body = Pic(figure, "Body", null, Vector2.Zero, size);
        var faceGroup = Node(figure, "Face", V(0, -5), size);
        var mouth = Pic(faceGroup, "Mouth", null, Vector2.Zero, size);
        var eyes = Pic(faceGroup, "Eyes", null, Vector2.Zero, size);
        var hat = Pic(faceGroup, "Hat", null, Vector2.Zero, size);
        var glasses = Pic(faceGroup, "Glasses", null, Vector2.Zero, size);
        var necklace = Pic(faceGroup, "Necklace", null, Vector2.Zero, size);
        var front = Pic(figure, "Front Legs", null, Vector2.Zero, size);
        var holdable = Pic(front, "Holdable", null, Vector2.Zero, size);
        var parts = new[] { ears, back, body, mouth, eyes, front, hat, glasses, necklace, holdable, cape };
        for (var i = 0; i < parts.Length; i++) gc.imgs[i] = parts[i].Image!;
        gc.RT[(int)Names.player_face] = faceGroup;
        gc.RT[(int)Names.player_ears] = ears;
        gc.RT[(int)Names.front_arms] = front;
        gc.RT[(int)Names.back_arms] = back;
        gc.RT[(int)Names.faces_container] = faceGroup;
        gc.figureRig = new FigureRig(figure, ears, back, faceGroup, front, eyes);
    }
}
