/*
 * Checks what the game makes of a save in its first moments: whether the story or the title comes
 * up, how stats, owned characters and worn accessories are loaded, when the daily count is
 * dropped, and how the first presses and keys are answered. A test that needs a particular save
 * writes it through prepareSave, steps some frames, then reads the game's fields, the scene's
 * elements or the store. SavedValues wraps the same store where whole arrays must be written.
 * Returning also serves SeamTests, and Sparkler exists only for the last test.
 */
using System.Globalization;
using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class StartupTests
{
    /// <summary>A returning player who has read the story and taken the gift.</summary>
    internal static void Returning(ISaveStore s)
    {
        // The value runs against the key's name: 1 means the story has been read. With the key
        // missing the story plays, and with 1 the title makes its entrance.
        s.SetInt(SaveKeys.FirstTime, 1);
        s.SetInt(SaveKeys.RewardsObtained, 1);
    }

    [Fact]
    public void A_first_start_shows_the_story_with_character_zero_owned_and_default_stats()
    {
        using var t = new TestGame(prepareSave: s => s.SetInt(SaveKeys.Speed, 7)); // a stray value that DeleteAll must clear
        // The wipe comes after the game is built but before its first frame. Speed coming out as 1
        // and not 7 below shows that start-up reads the store only once frames run.
        t.Store.DeleteAll();
        t.Frames(30);
        var g = t.Game;
        Assert.True(g.openingCS.ActiveInHierarchy);
        Assert.False(g.titleScreen);
        // The title is still at zero size, because its entrance waits until the story is over.
        Assert.Equal(Vector2.Zero, g.title.Scale);
        Assert.Equal(0, g.currentChar);
        Assert.True(g.char_locks[0]);
        // Together with the line above, this says that character 0 is owned and no other.
        Assert.Equal(1, g.char_locks.Count(owned => owned));
        Assert.Equal(1, g.charactersCollected);
        Assert.Equal((0, 0, 0), (g.coins, g.pearls, g.tickets));
        Assert.Equal((1f, 0, 1f, 0, 10), (g.speed, g.luck, g.brawn, g.sneak, g.tiny));
        Assert.Equal("characters/ears_whippy", g.imgs[0].Sprite);
        Assert.True(g.chirping.IsPlaying);
    }

    [Fact]
    public void A_returning_start_runs_the_title_entrance_instead()
    {
        using var t = new TestGame(prepareSave: Returning);
        t.Until(() => t.Game.titleScreen, 10, "the title");
        Assert.False(t.Game.openingCS.ActiveInHierarchy);
        Assert.Equal(Vector2.One, t.Game.playButton.Scale);
        Assert.True(t.Game.playButton.Button!.Clickable);
        // The circle has to end its entrance exactly at the middle of the canvas.
        Assert.Equal(t.Game.RT[(int)Names.canvas].WorldPosition, t.Game.RT[(int)Names.circle].WorldPosition);
    }

    /// <summary>
    /// The saved text is compared for equality, not for order, which is why a date of tomorrow
    /// resets the count just as yesterday does. The last row is the same day, but French writes the
    /// month differently, so the text no longer matches and the count starts again.
    /// </summary>
    public static TheoryData<string, string, string, bool> DateCases => new()
    {
        // saved date text, today, today's culture, does the count reset
        { "23 Dec 2026", "2026-12-23", "", false },
        { "22 Dec 2026", "2026-12-23", "", true },
        { "24 Dec 2026", "2026-12-23", "", true },
        { "23 Dec 2026", "2026-12-23", "fr-FR", true },
    };

    [Theory]
    [MemberData(nameof(DateCases))]
    public void The_daily_count_lives_for_one_date_text(string saved, string today, string culture, bool resets)
    {
        // Today is read with the invariant culture, so the rows mean the same day on any machine;
        // the row's culture only shapes the text that TodayText gives.
        var date = new FixedLocalDate(DateTime.Parse(today, CultureInfo.InvariantCulture), CultureInfo.GetCultureInfo(culture));
        using var t = new TestGame(date: date, prepareSave: s =>
        {
            s.SetString(SaveKeys.LastDate, saved);
            s.SetInt(SaveKeys.DailiesDone, 2);
        });
        t.Frames(10);
        Assert.Equal(resets ? 0 : 2, t.Game.dailiesDone);
        // The reset has to reach the store as well as the game, or the old count would come back
        // at the next start. The date text is brought up to today in both cases.
        Assert.Equal(resets ? 0 : 2, t.Store.GetInt(SaveKeys.DailiesDone));
        Assert.Equal(date.TodayText(), t.Store.GetString(SaveKeys.LastDate));
    }

    [Fact]
    public void An_equipped_orc_skin_hides_the_three_default_spikes_one_frame_apart()
    {
        // The three global accessories are rope, orc skin and background, in that order, and
        // belong to catalogue lists 7, 8 and 9. So the 1 in the middle wears item 1 of list 8.
        using var t = new TestGame(prepareSave: s => new SavedValues(s, new RecordingDevLog()).SetIntArray(SaveKeys.GlobalAccessories, new[] { 0, 1, 0 }));
        var spikes = t.Game.RT[(int)Names.orc_spikes];
        // Holds the frame at which each spike was first seen hidden, and null until then. Sampling
        // after each single frame is what makes the one-frame spacing visible, for example 12, 13,
        // 14.
        var hiddenAt = new long?[3];
        for (var f = 0; f < 30; f++)
        {
            t.Frames();
            for (var i = 0; i < 3; i++)
                if (hiddenAt[i] is null && !spikes.GetChild(i).ActiveSelf) hiddenAt[i] = t.Clock.FrameCount;
        }
        Assert.All(hiddenAt, h => Assert.NotNull(h));
        Assert.Equal(hiddenAt[0] + 1, hiddenAt[1]);
        Assert.Equal(hiddenAt[1] + 1, hiddenAt[2]);
        // The skin itself shows on a fourth child, after the three default spikes, with the third
        // of the item's images.
        Assert.Equal(TestGame.Catalogue.Accessories[8][1].images[2], spikes.GetChild(3).Image!.Sprite);
    }

    [Fact]
    public void Without_an_orc_skin_the_spikes_stay_as_authored()
    {
        using var t = new TestGame();
        // As many frames as the orc skin test watches, so a spike hidden late would be caught here
        // too.
        t.Frames(30);
        var spikes = t.Game.RT[(int)Names.orc_spikes];
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(spikes.GetChild(i).ActiveSelf));
    }

    [Theory]
    [InlineData(49, 0, true)]
    [InlineData(0, -49, true)]
    [InlineData(50, 0, false)]
    [InlineData(0, 50, false)]
    [InlineData(-50, 0, false)]
    public void Only_a_press_strictly_inside_the_centre_box_squashes_the_figure(int dx, int dy, bool squashes)
    {
        // The box is centred on (270, 480), the middle of the 540 by 960 canvas, and reaches less
        // than 50 units each way: x = 319 squashes the figure, x = 320 does not.
        using var t = new TestGame(prepareSave: Returning);
        t.Until(() => t.Game.titleScreen, 10);
        // Lets the entrance come to rest, so that a scale other than one can only come from the
        // press.
        t.Seconds(1);
        t.Press(new Vector2(270 + dx, 480 + dy));
        t.Frames();
        Assert.Equal(squashes, t.Game.touching);
        Assert.Equal(squashes ? new Vector2(1, 0.9f) : Vector2.One, t.Game.character.Scale);
    }

    [Fact]
    public void Only_a_release_after_a_press_inside_the_box_bounces()
    {
        using var t = new TestGame(prepareSave: Returning);
        t.Until(() => t.Game.titleScreen, 10);
        t.Seconds(1);
        // Pressed 120 units to the right, well outside the box, so its release has no squash to
        // undo.
        t.Press(new Vector2(270 + 120, 480));
        t.Frames();
        t.Release();
        t.Frames();
        Assert.False(t.Platform.Sequences.IsRunning("Bounce"));

        // The same game goes on to a press in the centre, which shows that the bounce does work
        // and that the earlier miss did not block it.
        t.Press(new Vector2(270, 480));
        t.Frames();
        t.Release();
        t.Frames();
        Assert.True(t.Platform.Sequences.IsRunning("Bounce"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void S_is_a_developer_key_and_turning_it_off_gives_back_the_characters_own_sneak(bool developer)
    {
        // The saved 30 differs from the default sneak of 0, so switching the key off has to bring
        // back the character's own value and not a default. In developer mode sneak goes 30, 101,
        // 30; otherwise it stays at 30.
        using var t = new TestGame(developerMode: developer, prepareSave: s => s.SetInt(SaveKeys.Sneak, 30));
        t.Frames(20);
        Assert.Equal(30, t.Game.sneak);
        t.ReleaseKey(Key.S);
        Assert.Equal(developer ? 101 : 30, t.Game.sneak);
        t.ReleaseKey(Key.S);
        Assert.Equal(30, t.Game.sneak);
    }

    [Fact]
    public void Q_numbers_screenshots_on_from_the_last_session_and_blinks_after_the_picture_is_read()
    {
        using var t = new TestGame();
        t.Frames();
        t.ReleaseKey(Key.Q);
        // The picture is read at the end of the press's frame: the blink must not be in it.
        Assert.False(t.Game.screenshotFlash.ActiveInHierarchy);
        t.Frames();
        Assert.True(t.Game.screenshotFlash.ActiveInHierarchy);
        Assert.True(t.Game.screenshotFlash.Group!.Alpha > 0.5f);
        t.Seconds(0.5);
        Assert.False(t.Game.screenshotFlash.ActiveInHierarchy);
        t.ReleaseKey(Key.Q);
        Assert.Equal(new[] { "1_Screenshots_iPad.png", "2_Screenshots_iPad.png" }, t.App.Screenshots);
        // The store keeps the number for the next picture, not the count taken: after pictures 1
        // and 2 it holds 3. The restarted game therefore begins with 3 and leaves 4.
        Assert.Equal(3, t.Store.GetInt(SaveKeys.ScreenshotsTaken));
        using var again = t.Restart();
        again.Frames();
        again.ReleaseKey(Key.Q);
        Assert.Equal(new[] { "3_Screenshots_iPad.png" }, again.App.Screenshots);
        Assert.Equal(4, again.Store.GetInt(SaveKeys.ScreenshotsTaken));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void R_erases_the_save_only_in_developer_mode(bool developer, bool kept)
    {
        var folder = Directory.CreateTempSubdirectory("hush-heist-test-").FullName;
        try
        {
            using var t = new TestGame(folder, developerMode: developer, prepareSave: s => { s.SetInt(SaveKeys.Coins, 120); s.SetInt(SaveKeys.FirstTime, 1); });
            t.Frames();
            // Kept to tell a rebuilt game from the same one: an erase puts a new object in t.Game,
            // while an ignored key leaves this one in place.
            var before = t.Game;
            t.Frames(60);
            Assert.Equal(120, t.Game.coins);
            t.ReleaseKey(Key.R);
            // Looked at before another frame runs, so the erase must be done by the time the key's
            // release has been handled.
            Assert.Equal(kept, t.Store.HasKey(SaveKeys.Coins));
            // After an erase the game starts over as a new player sees it: the comic, no coins.
            t.Frames(60);
            Assert.Equal(kept, ReferenceEquals(before, t.Game));
            Assert.Equal(kept ? 120 : 0, t.Game.coins);
            Assert.Equal(!kept, t.Game.openingCS.ActiveSelf);
            Assert.Equal(1, t.Scene.Canvas.Children.Count(c => c.Name == t.Game.openingCS.Name)); // one scene, not two
        }
        finally
        {
            // The game is declared inside the try, so it is disposed before this runs and no
            // longer uses the folder when it is deleted.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Escape_quits()
    {
        using var t = new TestGame();
        t.Frames();
        t.ReleaseKey(Key.Escape);
        Assert.True(t.App.QuitRequested);
    }

    [Fact]
    public void Short_stored_arrays_are_padded_with_defaults_instead_of_crashing()
    {
        using var t = new TestGame(prepareSave: s =>
        {
            // Writes through the same wrapper the game's arrays use, so only the length is
            // unusual, not the format.
            var v = new SavedValues(s, new RecordingDevLog());
            v.SetBoolArray(SaveKeys.Characters, new[] { true });
            v.SetIntArray(SaveKeys.GlobalAccessories, new[] { 1 });
        });
        t.Frames(30);
        Assert.Equal(30, t.Game.char_locks.Length);
        // The saved 1 keeps its place at the front, and only the missing entries are filled with
        // 0.
        Assert.Equal(new[] { 1, 0, 0 }, t.Game.global_accessories);
    }

    [Fact]
    public void A_saved_character_rope_and_background_are_shown()
    {
        // Item 1 of the rope list and of the background list, matching the two 1s saved below; the
        // 0 between them leaves the orc skin off.
        var rope = TestGame.Catalogue.Accessories[7][1];
        var bg = TestGame.Catalogue.Accessories[9][1];
        using var t = new TestGame(prepareSave: s =>
        {
            Returning(s);
            s.SetInt(SaveKeys.CurrentCharacter, 27);
            var v = new SavedValues(s, new RecordingDevLog());
            var owned = new bool[30];
            owned[27] = true;
            v.SetBoolArray(SaveKeys.Characters, owned);
            v.SetIntArray(SaveKeys.GlobalAccessories, new[] { 1, 0, 1 });
        });
        t.Frames(5);
        var shark = TestGame.Catalogue.Characters[27];
        Assert.Equal(shark.body, t.Game.imgs[2].Sprite);
        Assert.Equal(shark.bodyColor, t.Game.imgs[2].Color);
        Assert.Equal(rope.images[0], t.Game.RT[(int)Names.circle].GetChild(0).Image!.Sprite);
        var sky = t.Game.RT[(int)Names.sky];
        // A worn background switches off the sky's default first child and shows its own image on
        // another.
        Assert.False(sky.GetChild(0).ActiveSelf);
        Assert.Equal(bg.images[1], sky.GetChild(2).Image!.Sprite);
        Assert.Equal(bg.bgColor, t.App.ClearColor);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Volume_off_is_read_at_start_up_and_mutes_every_source(int saved, bool muted)
    {
        using var t = new TestGame(prepareSave: s => { s.SetInt(SaveKeys.FirstTime, 1); s.SetInt(SaveKeys.VolumeOff, saved); });
        t.Frames(2);
        // Checked on each source the platform holds, after only two frames, so a sound started
        // during start-up must be muted too.
        Assert.All(t.Platform.Audio.All, source => Assert.Equal(muted, source.Mute));
        Assert.Equal(muted, t.Game.volumeStartedOff);
    }

    /// <summary>A behaviour that starts a named sequence and draws a number, as the rainbow behaviours do.</summary>
    private sealed class Sparkler : Behaviour
    {
        /// <summary>
        /// Lies outside the range 0 to 9 that Random.Range can give, so a behaviour that was not
        /// enabled cannot pass for one that drew.
        /// </summary>
        public int Drawn = -1;
        protected override void OnEnable()
        {
            Drawn = Random.Range(0, 10);
            StartSequence(Twinkle(), "Twinkle");
        }
        protected override void OnDisable() => StopSequence("Twinkle");
        /// <summary>
        /// Yields without end, so once started it stays running until something stops it.
        /// </summary>
        private static System.Collections.IEnumerator Twinkle() { while (true) yield return null; }
    }

    [Fact]
    public void Behaviours_start_and_stop_named_sequences_and_draw_the_games_random_numbers()
    {
        // The queued 7 is what the sparkler must draw, which shows that a behaviour's Random is
        // the game's own source and not a separate one.
        using var t = new TestGame(random: new ScriptedRandom().QueueInts(7));
        t.Frames();
        var e = t.Scene.CreateElement("Sparkles", t.Scene.Canvas);
        var sparkler = new Sparkler();
        // Adding the behaviour to an active element enables it at once: the draw and the sequence
        // are checked with no frame in between. Switching the element off works the same way
        // through OnDisable.
        e.AddBehaviour(sparkler);
        Assert.Equal(7, sparkler.Drawn);
        Assert.True(t.Platform.Sequences.IsRunning("Twinkle"));
        e.SetActive(false);
        Assert.False(t.Platform.Sequences.IsRunning("Twinkle"));
    }
}
