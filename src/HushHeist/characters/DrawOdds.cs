namespace HushHeist.Core;

// The odds of the character draw, one table for the draw itself and for anyone who shows the odds.
public sealed partial class GameController
{
    /// <summary>Percent chance of each rarity table, one star to sparkly; they add up to 100.</summary>
    public static readonly int[] RarityWeights = { 30, 25, 20, 15, 8, 2 };
}
