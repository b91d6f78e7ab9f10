using HushHeist.Core;

namespace HushHeist.Core;

// The accessory unlock model: which entries are owned, which are worn, and what the banners still hold.
public sealed partial class GameController
{
    public readonly AccessoryBase[] aliceAccessories, standardAccessories;
    public readonly List<List<bool>> accessoriesUnlockedList = new();
    public readonly List<int> aliceItemsLeft = new();
    public readonly List<int> accessoryItemsLeft = new();
    public int[] global_accessories = new int[3];
    public readonly List<int> character_accessories = new();

    /// <summary>Builds the unlock flags from the save and the two banner pools from what is still locked.</summary>
    public void AccessoriesLoad()
    {
        accessoriesUnlockedList.Clear();
        for (var c = 0; c < Catalogue.CategoryCount; c++) accessoriesUnlockedList.Add(new List<bool>());
        // Older or damaged saves may hold fewer than three entries; the missing ones are the defaults.
        global_accessories = SavedValues.PadTo(prefs.GetIntArray(SaveKeys.GlobalAccessories, 0, 3), 3, 0);
        // An entry index the catalogue does not have (a save from a larger catalogue) falls back to the default.
        var globalCategories = new[] { ropes, orcSkins, backgrounds };
        for (var g = 0; g < 3; g++)
            if (global_accessories[g] < 0 || global_accessories[g] >= globalCategories[g].Length)
            {
                prefs.BroughtIn(SaveKeys.GlobalAccessories + " entry " + g, global_accessories[g].ToString(System.Globalization.CultureInfo.InvariantCulture),
                    0, globalCategories[g].Length - 1, "0");
                global_accessories[g] = 0;
            }
        foreach (var list in accessoriesUnlockedList) list.Add(true);
        var arrays = new[] { hats, glasses, necklaces, holdables, capes, particles, characterSkins, ropes, orcSkins, backgrounds };
        for (var c = 0; c < Catalogue.CategoryCount; c++)
            for (var i = 1; i < arrays[c].Length; i++)
                accessoriesUnlockedList[c].Add(prefs.GetBool(SaveKeys.Unlock(accessoryCategories[c], i), false));

        aliceItemsLeft.Clear();
        for (var i = 0; i < aliceAccessories.Length; i++)
            if (!IsUnlocked(aliceAccessories[i])) aliceItemsLeft.Add(i);
        accessoryItemsLeft.Clear();
        for (var i = 0; i < standardAccessories.Length; i++)
            if (!IsUnlocked(standardAccessories[i])) accessoryItemsLeft.Add(i);
    }

    private bool IsUnlocked(AccessoryBase entry) => accessoriesUnlockedList[entry.type][entry.positionInArray];

    /// <summary>Unlocks an entry outside a draw (a rank reward) and saves its flag; the pools are left alone.</summary>
    public void UnlockAccessory(int category, int entry)
    {
        accessoriesUnlockedList[category][entry] = true;
        prefs.SetBool(SaveKeys.Unlock(accessoryCategories[category], entry), true);
    }
}
