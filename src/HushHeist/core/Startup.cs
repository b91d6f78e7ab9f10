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
        // 1.
        _platform.App.SetVSync(false);
        _platform.App.SetTargetFrameRate(60);
        // 2.
        // Every saved number is brought inside the tables it indexes as it is read (see SavedValues).
        minMaxIndex = prefs.GetIntIn(SaveKeys.MinMaxIndex, 0, 0, BandCount);
        // 3.
        foreach (var child in dressUpPanel.Children) child.SetActive(false);
        foreach (var child in RT[(int)Names.char_panel_holder].Children) child.SetActive(false);
        dressUpPanel.SetActive(false);
        // 4.
        character_accessories.Clear();
        var worn = new[] { hats, glasses, necklaces, holdables, capes, particles, characterSkins };
        for (var k = 0; k < _chars.Count; k++)
            for (var m = 0; m < 7; m++)
                character_accessories.Add(prefs.GetIndex(SaveKeys.CharacterAccessories(7 * k + m), 0, worn[m].Length));
        // 5.
        volumeOff = prefs.GetBool(SaveKeys.VolumeOff, false);
        if (volumeOff)
        {
            foreach (var source in _platform.Audio.All) source.Mute = true;
            volumeStartedOff = true;
        }
        // 6.
        firstTime = Store.GetInt(SaveKeys.FirstTime, 0);
        if (firstTime == 0)
        {
            chirping.Play();
            MusicFadeLerp(0.5f, chirping, 0f, 0.025f);
            openingCS.SetActive(true);
            StartSequence(CSStart());
        }
        // 7.
        for (var n = 0; n <= charSelectButtonHolder.ChildCount - 2; n++) AbstractButtonSetup(n);
        // 8.
        currentChar = prefs.GetIndex(SaveKeys.CurrentCharacter, 0, _chars.Count);
        // 9. A short or damaged array reads as "not owned" for the missing characters.
        char_locks = SavedValues.PadTo(prefs.GetBoolArray(SaveKeys.Characters, false, Catalogue.CharacterCount), Catalogue.CharacterCount, false);
        char_locks[0] = true;
        // 10.
        charactersCollected = prefs.GetIntIn(SaveKeys.CharactersCollected, 1, 1, Catalogue.CharacterCount);
        // 11.
        StartSequence(LoadStarsNoResourcesLoad());
        StartSequence(LoadMinorStuff());
        // 12.
        LoadCharacterSingle(currentChar);
        CharSelectSetup();
        // 13.
        audioSource.Clip = Clip.BreathIn;
        // 14.
        if (global_accessories[0] > 0)
        {
            var rope = RT[(int)Names.circle].GetChild(0).Image!;
            rope.Sprite = ropes[global_accessories[0]].Image(0);
            rope.Color = Color4.White;
        }
        // 15.
        if (global_accessories[2] > 0)
        {
            var sky = RT[(int)Names.sky];
            var bg = backgrounds[global_accessories[2]];
            sky.GetChild(0).SetActive(false);
            sky.GetChild(1).Image!.Sprite = bg.Image(0);
            sky.GetChild(2).Image!.Sprite = bg.Image(1);
            _platform.App.ClearColor = bg.bgColor;
        }
        // 16.
        if (firstTime != 0) StartSequence(TitleScreenAnimation());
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
