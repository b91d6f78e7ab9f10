using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// The roster's wiring that start-up sets up: category buttons and character slots.
public sealed partial class GameController
{
    public Element dressUpPanel = null!;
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
}
