namespace HushHeist.Core;

// The odds of the coin draw, kept once here: the draw rolls against these weights and the settings'
// odds panel prints them, so what the player reads is what the game does.
public sealed partial class GameController
{
    /// <summary>How many of every hundred rolls land on each rarity, one star to sparkly.</summary>
    public static readonly int[] RarityWeights = { 30, 25, 20, 15, 8, 2 };

    /// <summary>The chance of a rarity in percent.</summary>
    public static float RarityPercent(int rarity)
    {
        var total = 0;
        foreach (var w in RarityWeights) total += w;
        return 100f * RarityWeights[rarity] / total;
    }

    /// <summary>The chance of one member of a rarity in percent: the rarity's share split evenly among its members.</summary>
    public static float CharacterPercent(int rarity) => RarityPercent(rarity) / RarityTables[rarity].Length;
}
