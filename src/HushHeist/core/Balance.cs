namespace HushHeist.Core;

/// <summary>Coins, pearls and tickets: what a grant does to a balance.</summary>
public static class Balance
{
    /// <summary>
    /// Adds a grant to a balance and stops at the largest int instead of wrapping: a rich save
    /// must never turn negative after one more chest.
    /// </summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0L, int.MaxValue);
}
