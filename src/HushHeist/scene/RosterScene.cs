using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// The roster: six category panels of five characters, hidden until the screen opens.
public static partial class SceneLayout
{
    private static readonly string[] GroupNames = { "CATS", "BIG CATS", "DOGS", "FANTASY", "SMALL", "UNDERSEA" };

    private static void BuildRoster(GameController gc, Element canvas)
    {
        var roster = Node(canvas, "Roster", Vector2.Zero, V(450, 800));
        gc.RT[(int)Names.char_select] = roster;
        Backdrop(roster, "Roster Backdrop");
        Pic(roster, "Roster Card", "scene/panel_card", V(0, -120), V(420, 400));
        gc.stat_name_txt = Text(roster, "Stat Name", "", V(0, 120), V(300, 40), 30, outline: 3f);

        var holder = Node(roster, "Category Buttons", V(0, 110), V(420, 60));
        gc.charSelectButtonHolder = holder;
        for (var g = 0; g < GroupNames.Length; g++)
            ButtonPic(holder, "Category " + GroupNames[g], "scene/button_round_blue", Decimal(g + 1), V(-175 + 70 * g, 0), V(56, 56), null, 24);
        ButtonPic(holder, "Roster Return", "scene/button_round_close", "", V(190, 60), V(48, 48), null);

        var panels = Node(roster, "Category Panels", V(0, -120), V(400, 360));
        gc.RT[(int)Names.char_panel_holder] = panels;
        for (var g = 0; g < GroupNames.Length; g++)
        {
            var panel = Node(panels, "Panel " + GroupNames[g], Vector2.Zero, V(400, 360));
            Text(panel, "Panel Title", GroupNames[g], V(0, 150), V(360, 40), 30, SceneKit.Ink);
            for (var i = 0; i < 5; i++)
            {
                var slot = ButtonPic(panel, "Slot " + Decimal(5 * g + i), "scene/button_round_blue", "", V(-140 + 70 * i, 60), V(62, 62), null);
                gc.char_buttons.Add(slot.Button!);
            }
        }
        gc.char_buttons.Add(ButtonPic(roster, "Pick Character", "scene/button_wide_green", "PICK", V(-90, -280), V(160, 60), null, 26).Button!);
        gc.char_buttons.Add(ButtonPic(roster, "Unlock With Pearls", "scene/button_wide_pink", "UNLOCK", V(90, -280), V(160, 60), null, 26).Button!);
        roster.SetActive(false);

    }

    private static string Decimal(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
