using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// The character draw: the awake draw orc waits below the screen with its chest; the draw, back and
// continue buttons, the reveal's ray and caption wait hidden.
public static partial class SceneLayout
{
    private static readonly Vector2 DrawOrcFrame = V(450, 360);

    private static void BuildDraw(GameController gc, Element canvas)
    {
        // The orc's parts rest where the reveal puts them back: face 100 above the arms and chest. Its
        // pictures share one frame, hung so that the hands hold the chest at the arms' own position.
        var orc = Node(canvas, "Draw Orc", V(0, -500), Vector2.Zero);
        var handsToFrame = V(0, -115);
        var shoulders = Node(orc, "Draw Orc Shoulders", V(0, -300), Vector2.Zero);
        Pic(shoulders, "Shoulders", "draw/orc_shoulders", handsToFrame, DrawOrcFrame);
        var face = Node(orc, "Draw Orc Face", V(0, -200), Vector2.Zero);
        var faceFrame = handsToFrame - V(0, 100);
        var rest = Pic(face, "Face At Rest", "draw/orc_face_rest", faceFrame, DrawOrcFrame);
        var eyes = Node(face, "Draw Orc Eyes", faceFrame, DrawOrcFrame);
        var leftEye = Pic(eyes, "Draw Orc Left Eye", "draw/orc_eye", V(-55, 10), V(60, 60));
        var rightEye = Pic(eyes, "Draw Orc Right Eye", "draw/orc_eye", V(55, 10), V(60, 60));
        var working = Pic(face, "Face At Work", "draw/orc_face_work", faceFrame, DrawOrcFrame);
        working.SetActive(false);
        var chest = Node(orc, "Draw Chest", V(0, -300), V(160, 130));
        var inside = Pic(chest, "Chest Inside", "draw/chest_inside", Vector2.Zero, V(160, 130));
        inside.Image!.Color = Color4.Black;
        Pic(chest, "Chest Box", "draw/chest_body", Vector2.Zero, V(160, 130));
        var lid = Pic(chest, "Chest Lid", "draw/chest_lid", V(0, 50), V(160, 60));
        var arms = Node(orc, "Draw Orc Arms", V(0, -300), Vector2.Zero);
        Pic(arms, "Arms", "draw/orc_arms", handsToFrame, DrawOrcFrame);
        orc.SetActive(false);
        gc.RT[(int)Names.gacha_orc] = orc;
        gc.drawOrc = new DrawOrcRig(orc, face, rest, working, leftEye, rightEye, chest, inside.Image!, lid, arms);
        gc.gacha_l_eye = leftEye;
        gc.gacha_r_eye = rightEye;

        gc.lightRay = Pic(canvas, "Light Ray", "draw/ray_light", Vector2.Zero, V(420, 420)).Image!;
        gc.lightRay.Element.SetActive(false);
        gc.lightRay.Element.AddBehaviour(new LightRay());
        gc.name_txt = Text(canvas, "Drawn Name", "", V(0, -150), V(420, 60), 40, Color4.White, outline: 5f);
        gc.name_txt.Element.SetActive(false);

        // The star row, the stat label and the roster's name label serve both the reveal and the roster.
        var starRow = Node(canvas, "Star Row", V(0, -350), V(250, 48));
        gc.stars = new Image[GameController.StarSlots];
        for (var i = 0; i < gc.stars.Length; i++) gc.stars[i] = Pic(starRow, "Star " + (i + 1), "draw/star", V(-100 + 50 * i, 0), V(46, 46)).Image!;
        starRow.SetActive(false);
        gc.star_holder = starRow;
        gc.stat_name_txt = Text(canvas, "Stat Name", "", V(0, -390), V(320, 34), 25, outline: 4f);
        gc.stat_name_txt.Element.AddGroup();
        gc.stat_name_txt.Element.SetActive(false);
        gc.char_select_name_txt = Text(canvas, "Roster Name", "", V(0, 110), V(420, 44), 32, Color4.White, outline: 4f);
        gc.char_select_name_txt.Element.AddGroup();
        gc.char_select_name_txt.Element.SetActive(false);

        var draw = ButtonPic(canvas, "Draw Button", "scene/button_wide_green", "DRAW", V(0, 130), V(230, 76), gc.GachaCoins, 34);
        draw.AddGroup();
        Pic(draw, "Draw Price Coin", "draw/coin_price", V(-78, 3), V(36, 36));
        Text(draw, "Draw Price", "100", V(78, 3), V(60, 40), 24, Color4.White, outline: 3f);
        var overlay = Pic(draw, "No Draw", "draw/button_overlay", Vector2.Zero, V(230, 76));
        // The padlock hangs on the button's corner, clear of its word and its price.
        Pic(overlay, "No Draw Lock", "draw/padlock", V(104, 30), V(40, 46));
        overlay.SetActive(false);
        var hint = gc.drawShortHint = Text(draw, "Draw Short Hint", "YOU NEED " + Decimal(GameController.DrawPrice) + " COINS",
            V(0, -66), V(360, 40), 26, Color4.FromBytes(255, 214, 92), outline: 4f);
        hint.Element.AddGroup();
        hint.Element.SetActive(false);
        draw.SetActive(false);
        gc.gacha_button = draw;
        gc.gachaOverlay = overlay;

        var back = ButtonPic(canvas, "Draw Back", "roster/arrow_left", "", V(-175, 330), V(60, 60), gc.BackButton);
        back.AddGroup();
        back.SetActive(false);
        gc.back_button = back;

        var more = ButtonPic(canvas, "Continue Draw", "scene/button_wide_blue", "CONTINUE", V(0, -380), V(220, 66), gc.ReturnToGacha, 28);
        more.AddGroup().Alpha = 0f;
        more.SetActive(false);
        gc.returnToGacha = more;

        // A duplicate's refund, in words beside the coins flying into the counter.
        var refund = gc.refundWords = Text(canvas, "Refund Words", "+" + GameController.DuplicateRefund.ToString(System.Globalization.CultureInfo.InvariantCulture),
            V(115, 300), V(140, 50), 40, Color4.FromBytes(255, 214, 92), outline: 5f);
        refund.Element.AddGroup();
        refund.Element.SetActive(false);
    }
}
