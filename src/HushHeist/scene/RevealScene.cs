using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

/// <summary>A result button group: draw again (with its " LEFT!" badge) and back.</summary>
public sealed class ResultButtons(Element group, Element again, Element back, Element badge, Label badgeText)
{
    public Element Group { get; } = group;
    public Element Again { get; } = again;
    public Element Back { get; } = back;
    public Element Badge { get; } = badge;
    public Label BadgeText { get; } = badgeText;
}

/// <summary>The pearl orc's reveal: the presenter, its box, the prize as an icon or on the mannequin.</summary>
public sealed class RevealRig
{
    public required Element Face { get; init; }
    public required Element RestFace { get; init; }
    public required Element RevealFace { get; init; }
    public required Element Box { get; init; }
    public required Image Glow { get; init; }
    public required Element Lid { get; init; }
    public required Element MannequinEyes { get; init; }
    /// <summary>The two sparkles that twinkle around the prize.</summary>
    public required Element Sparkle { get; init; }
    public required Element TinySparkle { get; init; }
    public required ResultButtons Monthly { get; init; }
    public required ResultButtons Standard { get; init; }
}

// The pearl orc rises with a box, shakes it, and out pops the prize.
public static partial class SceneLayout
{
    public static readonly Vector2 PearlOrcParked = V(0, -500);
    public const float PrizeSize = 200f;
    /// <summary>
    /// Where a prize shows, every time: high enough that its name fits under it, clear of the result buttons and
    /// their ribbon, and low enough to stay clear of the pearl counter.
    /// </summary>
    public static readonly Vector2 PrizeSpot = V(0, 200);

    private static void BuildReveal(GameController gc, Element canvas)
    {
        var stage = Node(canvas, "Reveal", Vector2.Zero, V(450, 800));

        // The pearl orc's parts keep the order the reveal names: body, face (rest, eyes, amazed), box.
        var orc = Node(stage, "Pearl Orc", PearlOrcParked, V(400, 400));
        Pic(orc, "Pearl Orc Body", "ui/pearl_orc_body", V(0, -350), V(420, 378));
        // The head sits above its anchored spot, so the amazed mouth shows above the box and its lid.
        var face = Pic(orc, "Pearl Orc Face", "ui/pearl_orc_head", V(0, -200), V(260, 225), pivot: V(0.5f, 0.38f));
        var rest = Pic(face, "Pearl Orc Rest", "ui/pearl_orc_mouth_rest", Vector2.Zero, V(260, 225));
        var eyes = Node(face, "Pearl Orc Eyes", V(0, 10), V(260, 60));
        var left = Pic(eyes, "Pearl Orc Left Eye", "ui/pearl_orc_eye", V(-44, 0), V(46, 46));
        var right = Pic(eyes, "Pearl Orc Right Eye", "ui/pearl_orc_eye", V(44, 0), V(46, 46));
        var amazed = Pic(face, "Pearl Orc Amazed", "ui/pearl_orc_mouth_wow", Vector2.Zero, V(260, 225));
        amazed.SetActive(false);
        var box = Node(orc, "Pearl Gacha Box", V(0, -275), V(190, 150));
        var inside = Node(box, "Box Inside", V(0, -50), V(190, 150));
        // The box's dark inside lights up white as the lid lifts.
        var glow = Pic(inside, "Box Glow", "ui/gacha_glow", V(0, 52), V(150, 60));
        glow.Image!.Color = Color4.Black;
        Pic(inside, "Box Front", "ui/gacha_box", Vector2.Zero, V(190, 150));
        // The lid at (0, 0) is closed on the box's rim; the reveal lifts it from there.
        var lid = Node(box, "Box Lid", Vector2.Zero, V(206, 66));
        Pic(lid, "Box Lid Picture", "ui/gacha_lid", V(0, 34), V(206, 66));

        // The mannequin shares the characters' frame, so a worn piece sits on it as on a character.
        var size = V(PrizeSize, PrizeSize);
        var model = Node(stage, "Accessory Model", PrizeSpot, size);
        model.AddGroup();
        var modelRope = Pic(model, "Model Rope", null, V(0, 200), V(14, 360));
        var modelCape = Pic(model, "Model Cape", null, Vector2.Zero, size);
        Pic(model, "Model Body", "ui/mannequin", Vector2.Zero, size);
        var modelHoldable = Pic(model, "Model Holdable", null, Vector2.Zero, size);
        var modelFace = Node(model, "Model Face", V(0, -6), size);
        var modelNecklace = Pic(modelFace, "Model Necklace", null, Vector2.Zero, size);
        var modelEyes = Pic(modelFace, "Model Eyes", "ui/mannequin_eyes", Vector2.Zero, size);
        var modelHat = Pic(modelFace, "Model Hat", null, Vector2.Zero, size);
        var modelGlasses = Pic(modelFace, "Model Glasses", null, Vector2.Zero, size);
        model.SetActive(false);
        gc.accessoryModel = model;
        gc.am_accessoryModel = new[] { modelHat.Image!, modelGlasses.Image!, modelNecklace.Image!, modelHoldable.Image!, modelCape.Image!, modelRope.Image! };

        // Drawn at twice the size and pulsed around half scale, so the icon stays crisp.
        var icon = Pic(stage, "Pearl Orc Accessory", null, PrizeSpot, size * 2f);
        icon.Scale = V(0.5f, 0.5f);
        icon.SetActive(false);
        gc.pearl_orc_accessory = icon;
        // Just under the prize's frame, never across the mannequin's stand.
        var name = Text(stage, "Pearl Orc Text", "", PrizeSpot - V(0, PrizeSize / 2 + 16), V(420, 50), 30, Color4.FromBytes(255, 226, 92), outline: 5f);
        name.Element.SetActive(false);
        gc.pearl_orc_text = name;
        var sparkle = Pic(stage, "Sparkle", "ui/sparkle", Vector2.Zero, V(70, 70));
        sparkle.SetActive(false);
        var tiny = Pic(stage, "Tiny Sparkle", "ui/sparkle_tiny", Vector2.Zero, V(60, 60));
        tiny.SetActive(false);

        var monthly = Results(stage, "Monthly Buttons", GameController.MonthlyPrice, gc.ReRollMonthly, gc.BackToTitleScreen);
        var standard = Results(stage, "Standard Buttons", GameController.StandardPrice, gc.ReRollStandard, gc.BackToTitleScreenStandard);
        gc.monthlyButtons = monthly.Group;
        gc.standardButtons = standard.Group;

        gc.pearl_orc = orc;
        gc.pearl_orc_face = face;
        gc.pearl_gacha_box = box;
        gc.lid = lid;
        gc.pearl_l_eye = left;
        gc.pearl_r_eye = right;
        gc.revealRig = new RevealRig
        {
            Face = face, RestFace = rest, RevealFace = amazed, Box = box, Glow = glow.Image!, Lid = lid,
            MannequinEyes = modelEyes, Sparkle = sparkle, TinySparkle = tiny, Monthly = monthly, Standard = standard,
        };
    }

    /// <summary>Draw again (its badge last, the badge's fifth child the count) and back, in a fading group.</summary>
    private static ResultButtons Results(Element stage, string name, int price, Action again, Action back)
    {
        var group = Node(stage, name, V(0, -20), V(420, 80));
        group.AddGroup().Alpha = 0f;
        var againButton = ButtonPic(group, name + " Again", "scene/button_wide_pink", "AGAIN", V(-104, 0), V(196, 70), again, 26);
        againButton.GetChild(0).AnchoredPosition = V(-30, 4);
        Pic(againButton, name + " Again Pearl", "scene/pearl", V(38, 3), V(30, 30));
        Text(againButton, name + " Again Price", price.ToString(System.Globalization.CultureInfo.InvariantCulture), V(74, 4), V(56, 36), 22, outline: 3f);
        var badge = Pic(againButton, name + " Badge", "ui/new_badge", V(56, 36), V(110, 36));
        for (var i = 0; i < 4; i++)
            Pic(badge, name + " Badge Sparkle " + i, "ui/sparkle_tiny", V(i < 2 ? -62 : 62, i % 2 == 0 ? 14 : -12), V(i % 2 == 0 ? 16 : 11, i % 2 == 0 ? 16 : 11));
        var count = Text(badge, name + " Badge Count", "", V(0, 2), V(110, 30), 18, outline: 2.5f);
        var backButton = ButtonPic(group, name + " Back", "scene/button_wide_blue", "BACK", V(104, 0), V(196, 70), back, 28);
        againButton.Button!.Enabled = false;
        backButton.Button!.Enabled = false;
        group.SetActive(false);
        return new ResultButtons(group, againButton, backButton, badge, count);
    }
}
