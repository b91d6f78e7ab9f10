using HushHeist.Platform;

namespace HushHeist.Core;

// The coin draw: a rarity by a percent roll, then a character of that rarity; a duplicate refunds half.
public sealed partial class GameController
{
    public const int DuplicateRefund = 50;
    public const int StarSlots = 5;
    public Image[] stars = Array.Empty<Image>();

    /// <summary>The rarity table a roll of 1..100 falls in: 1-30, 31-55, 56-75, 76-90, 91-98, 99-100.</summary>
    public static int RarityOfRoll(int roll)
    {
        var upTo = 0;
        for (var t = 0; t < RarityWeights.Length; t++)
        {
            upTo += RarityWeights[t];
            if (roll <= upTo) return t;
        }
        return RarityWeights.Length - 1;
    }

    /// <summary>The draw button: pays, rolls and starts the reveal of the drawn character.</summary>
    public void GachaCoins()
    {
        if (coins < DrawPrice)
        {
            // Nothing is spent: the player is told what a draw costs instead.
            PlayClip(Clip.Close);
            StopSequence(DrawShortShake);
            StartSequence(DrawShortOfCoins(), DrawShortShake);
            return;
        }
        // Spent before anything moves: the button takes one press per draw.
        gacha_button.Button!.Enabled = false;
        coins -= DrawPrice;
        ShowCoins();
        int drawn;
        bool duplicate;
        // The price and what it bought are one commit: a kill at any moment leaves both or neither.
        using (Store.Transaction())
        {
            Store.SetInt(SaveKeys.Coins, coins);
            var table = RarityTables[RarityOfRoll(Random.Range(1, 101))];
            drawn = table[Random.Range(0, table.Length)];
            duplicate = DrawBookkeeping(drawn);
        }
        StartPanelMove(Gacha(drawn, duplicate));
    }

    /// <summary>
    /// Ownership and the refund are saved before the reveal shows anything, so quitting mid-reveal keeps
    /// the outcome. A duplicate's coins are saved at once and counted in as the refund coins land.
    /// </summary>
    private bool DrawBookkeeping(int num)
    {
        var duplicate = char_locks[num];
        if (duplicate)
        {
            Store.SetInt(SaveKeys.Coins, Balance.Add(coins, DuplicateRefund));
            return true;
        }
        OwnCharacter(num);
        // New, and maybe never seen: a quit mid-reveal must not leave it owned without a word.
        MarkUnseen(num, true);
        return false;
    }

    /// <summary>A new character joins the roster for good: the flags and the collected count, saved in one commit.</summary>
    private void OwnCharacter(int num)
    {
        char_locks[num] = true;
        charactersCollected = Math.Min(charactersCollected + 1, Catalogue.CharacterCount);
        using (Store.Transaction())
        {
            prefs.SetBoolArray(SaveKeys.Characters, char_locks);
            Store.SetInt(SaveKeys.CharactersCollected, charactersCollected);
        }
    }

    /// <summary>Paints the star row: n lit stars in colour k, the rest dark; colour 5 is the rainbow row.</summary>
    public void Stars(int lit, int colour)
    {
        var k = Math.Clamp(colour, 0, starColors.Length - 1);
        for (var i = 0; i < stars.Length; i++)
            stars[i].Color = k == 5 ? starColors[i] : i < lit ? starColors[k] : starColorDark;
    }

    /// <summary>The star row, stat label and accent of a character, as the reveal and the roster show it.</summary>
    private void ShowRarity(int num)
    {
        var b = _chars[num];
        Stars(b.starValue + 1, b.maxStat);
        stat_name_txt.Text = _statNames[b.maxStat];
        stat_name_txt.Color = starColors[b.maxStat];
    }
}
