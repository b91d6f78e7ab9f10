using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// The roster: its category buttons and character slots, wired at start-up.
public sealed partial class GameController
{
    public Element charSelectButtonHolder = null!;
    public readonly List<Button> char_buttons = new();
    public int curPanel, currentPanel, storedPotentialCharacter;

    /// <summary>Shows the chosen category's panel of the roster and hides the others.</summary>
    public IEnumerator _CategorySelect(int num)
    {
        var holder = RT[(int)Names.char_panel_holder];
        for (var i = 0; i < holder.ChildCount; i++) holder.GetChild(i).SetActive(i == num);
        currentPanel = num;
        yield break;
    }

    /// <summary>A roster slot previews its character on the figure.</summary>
    public void CharSelectButton(int k)
    {
        storedPotentialCharacter = k;
        LoadCharacterSingle(k);
    }

    /// <summary>Wires the roster's character buttons; the last two keep their own handlers.</summary>
    public void CharSelectSetup()
    {
        for (var k = 0; k <= char_buttons.Count - 3; k++)
        {
            var index = k;
            char_buttons[k].OnClick(() => CharSelectButton(index));
        }
    }

    /// <summary>Wires a category button of the roster.</summary>
    public void AbstractButtonSetup(int num)
    {
        charSelectButtonHolder.GetChild(num).Button!.OnClick(() =>
        {
            curPanel = num;
            StartSequence(_CategorySelect(num));
        });
    }
}
