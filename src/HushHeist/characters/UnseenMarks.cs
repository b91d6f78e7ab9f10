using HushHeist.Platform;

namespace HushHeist.Core;

// A drawn character the player has not looked at yet carries a red dot on its roster slot, on its category and
// on the title's CHARACTERS button, until it is previewed: a draw cut short by a quit is never owned unnoticed.
public sealed partial class GameController
{
    public bool[] charactersUnseen = new bool[Catalogue.CharacterCount];
    public readonly Element[] categoryUnseenDots = new Element[CategoryCount];
    public Element charactersUnseenDot = null!;

    /// <summary>Marks or clears a character's dot in the save; a draw calls it inside its own commit.</summary>
    private void MarkUnseen(int n, bool unseen)
    {
        if (charactersUnseen[n] == unseen) return;
        charactersUnseen[n] = unseen;
        prefs.SetBoolArray(SaveKeys.CharactersUnseen, charactersUnseen);
    }

    private bool AnyUnseen(int first, int count)
    {
        for (var n = first; n < first + count; n++)
            if (charactersUnseen[n]) return true;
        return false;
    }

    /// <summary>
    /// The roster's dots as the save says, on each slot and each category: set as the roster opens and as a
    /// preview clears one. They rest hidden, so leaving the roster puts them away with the rest of it.
    /// </summary>
    private void ShowRosterUnseenMarks()
    {
        for (var n = 0; n < rosterSlots.Length; n++) rosterSlots[n].UnseenDot.SetActive(charactersUnseen[n]);
        for (var k = 0; k < CategoryCount; k++) categoryUnseenDots[k].SetActive(AnyUnseen(CategorySize * k, CategorySize));
    }

    /// <summary>The title's CHARACTERS button carries a dot while any character waits to be looked at.</summary>
    private void ShowTitleUnseenMark() => charactersUnseenDot.SetActive(AnyUnseen(0, Catalogue.CharacterCount));
}
