namespace HushHeist.Core;

/// <summary>Every key the game keeps in the save, spelled exactly as stored.</summary>
public static class SaveKeys
{
    public const string Coins = "Coins";
    public const string Pearls = "Pearls";
    public const string Tickets = "Tickets";
    public const string HighScore = "High Score";
    public const string MinMaxIndex = "Min Max Index";
    public const string RewardsObtained = "Rewards Obtained";
    public const string FirstTime = "First Time";
    public const string CurrentCharacter = "Current Character";
    public const string Characters = "Characters";
    public const string CharactersCollected = "Characters Collected";
    public const string Speed = "Speed";
    public const string Luck = "Luck";
    public const string Brawn = "Brawn";
    public const string Sneak = "Sneak";
    public const string Tiny = "Tiny";
    public const string VolumeOff = "Volume Off";
    public const string LastDate = "Last Date";
    public const string DailiesDone = "Dailies Done";
    public const string GlobalAccessories = "Global Accessories";
    public const string ScreenshotsTaken = "Screenshots Taken";
    public const string RunsStarted = "Runs Started";
    public const string CharactersUnseen = "Characters Unseen";
    public const string Hats13 = "Hats13", Hats14 = "Hats14", Hats15 = "Hats15";

    /// <summary>The equipped entry of one character slot: n = character × 7 + category.</summary>
    public static string CharacterAccessories(int n) => "Character Accessories" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The unlock flag of entry i of a category, for example "Hats13" or "Char Skins4".</summary>
    public static string Unlock(string categoryName, int entry) => categoryName + entry.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
