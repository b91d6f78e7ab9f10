using HushHeist.Platform;

namespace HushHeist.Core;

// Start-up: the first frame reads the saved state, dresses the character in play and starts either
// the opening story (very first start) or the title's entrance.
public sealed partial class GameController
{
    public bool volumeOff, volumeStartedOff;
    public int firstTime;

    public void FirstFrame()
    {
        _platform.App.SetVSync(false);
        _platform.App.SetTargetFrameRate(60);
        // Every saved number is brought inside the tables it indexes as it is read (see SavedValues).
        minMaxIndex = prefs.GetIntIn(SaveKeys.MinMaxIndex, 0, 0, BandCount);
        foreach (var child in dressUpPanel.Children) child.SetActive(false);
        foreach (var child in RT[(int)Names.char_panel_holder].Children) child.SetActive(false);
        dressUpPanel.SetActive(false);
        character_accessories.Clear();
        var worn = new[] { hats, glasses, necklaces, holdables, capes, particles, characterSkins };
        for (var k = 0; k < _chars.Count; k++)
            for (var m = 0; m < 7; m++)
                character_accessories.Add(prefs.GetIndex(SaveKeys.CharacterAccessories(7 * k + m), 0, worn[m].Length));
        // Screenshots go on numbering from the last session's, so a new one never overwrites an old file.
        screenshotsTaken = prefs.GetIntIn(SaveKeys.ScreenshotsTaken, 1, 1, int.MaxValue - 1);
        runsStarted = prefs.GetIntIn(SaveKeys.RunsStarted, 0, 0, int.MaxValue - 1);
        volumeOff = prefs.GetBool(SaveKeys.VolumeOff, false);
        if (volumeOff)
        {
            foreach (var source in _platform.Audio.All) source.Mute = true;
            volumeStartedOff = true;
        }
        // Everything is dressed and nothing has moved yet: this is how each screen rests while another is open.
        LearnScreens();
        firstTime = Store.GetInt(SaveKeys.FirstTime, 0);
        if (firstTime == 0)
        {
            Arrive(ScreenId.Story);
            chirping.Play();
            MusicFadeLerp(0.5f, chirping, 0f, 0.025f);
            openingCS.SetActive(true);
            StartSequence(CSStart());
        }
        for (var n = 0; n <= charSelectButtonHolder.ChildCount - 2; n++) AbstractButtonSetup(n);
        currentChar = prefs.GetIndex(SaveKeys.CurrentCharacter, 0, _chars.Count);
        // A short or damaged array reads as "not owned" for the missing characters.
        char_locks = SavedValues.PadTo(prefs.GetBoolArray(SaveKeys.Characters, false, Catalogue.CharacterCount), Catalogue.CharacterCount, false);
        char_locks[0] = true;
        charactersUnseen = SavedValues.PadTo(prefs.GetBoolArray(SaveKeys.CharactersUnseen, false, Catalogue.CharacterCount), Catalogue.CharacterCount, false);
        // Only an owned character can be waiting to be seen.
        for (var n = 0; n < Catalogue.CharacterCount; n++) charactersUnseen[n] &= char_locks[n];
        // The flags are what the player owns; a saved count that disagrees (a damaged or edited save)
        // would keep offering a draw to a full roster, or never again to a short one.
        charactersCollected = char_locks.Count(owned => owned);
        var savedCount = Store.GetInt(SaveKeys.CharactersCollected, charactersCollected);
        if (savedCount != charactersCollected)
            _platform.Log.Log($"Saved value \"{SaveKeys.CharactersCollected}\" was {Decimal(savedCount)}, but {Decimal(charactersCollected)} characters are owned; using {Decimal(charactersCollected)}.");
        // Start-up's own work: it goes on whichever screen opens or is left meanwhile.
        _platform.Sequences.StartUnowned(LoadStarsNoResourcesLoad());
        _platform.Sequences.StartUnowned(LoadMinorStuff());
        LoadCharacterSingle(currentChar);
        CharSelectSetup();
        audioSource.Clip = Clip.BreathIn;
        ApplyRope(global_accessories[0]);
        ApplyBackground(global_accessories[2]);
        if (firstTime != 0) StartSequence(TitleScreenAnimation());
    }
}
