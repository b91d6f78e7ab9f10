/*
 * Plays the settings screen in a headless game: sound, credits, odds, story replay and the outside
 * link. Game tests start from a returning player's save, go to the title, open settings through
 * the gear and then press buttons at their real screen positions, letting frames pass between
 * steps. Reachable asks the scene what a press would hit, so covered, hidden and disabled buttons
 * all count as out of reach. The recurring rule is that one layer takes presses at a time: title,
 * row, panel or story.
 */
using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class SettingsTests
{
    /// <summary>
    /// Indexes into settings_buttons. SoundOn is the button seen while sound is on, so pressing it
    /// mutes; SoundOff is seen while muted and brings the sound back.
    /// </summary>
    private const int SoundOn = 0, SoundOff = 1, CreditsButton = 2, OddsButton = 3, StoryButton = 4, LinkButton = 5;

    /// <summary>Whether a press on the button's centre would reach it now (shown, uncovered, enabled).</summary>
    internal static bool Reachable(TestGame t, Element e) =>
        t.Scene.ButtonAt(t.Scene.ScreenToCanvas(t.PixelOf(e))) is { Clickable: true } b && b == e.Button;

    private static Element Row(TestGame t, int i) => t.Game.settings_buttons[i].Element;

    /// <summary>From the title, opens settings and waits until its row takes presses.</summary>
    private static void OpenSettings(TestGame t)
    {
        t.Until(() => Reachable(t, t.Game.settingsButton), 10, "the settings button");
        t.Click(t.Game.settingsButton);
        WaitForRow(t);
    }

    /// <summary>
    /// The credits button stands for the whole row here, so a change that lets buttons become
    /// pressable at different moments would weaken this wait.
    /// </summary>
    private static void WaitForRow(TestGame t) =>
        t.Until(() => Reachable(t, Row(t, CreditsButton)), 5, "the settings row");

    [Fact]
    public void Sound_off_is_kept_across_starts_and_the_first_turn_on_restarts_the_music_once()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        OpenSettings(t);
        t.Click(Row(t, SoundOn));
        Assert.All(t.Platform.Audio.All, s => Assert.True(s.Mute));
        // Muted, still playing: the music goes on unheard.
        Assert.True(t.Game.music.IsPlaying);
        // The two sound buttons swap: the one just pressed goes out of reach and its opposite
        // takes over.
        Assert.False(Reachable(t, Row(t, SoundOn)));
        Assert.True(Reachable(t, Row(t, SoundOff)));
        // The stored flag is inverted: 1 means muted, 0 means sound on.
        Assert.Equal(1, t.Store.GetInt(SaveKeys.VolumeOff));

        // The second game runs on the first one's save, and its sources must be muted before
        // settings have been opened at all.
        using var again = t.Restart();
        again.ToTitle();
        Assert.All(again.Platform.Audio.All, s => Assert.True(s.Mute));
        OpenSettings(again);
        // The screen opens showing that the sound is off.
        Assert.False(Row(again, SoundOn).ActiveSelf);
        // Counts starts of the music source, which tells a restart from an unmute; IsPlaying could
        // not, since muted music keeps playing.
        int MusicPlays() => again.Audio.Plays.Count(p => p.Source == "music");
        var before = MusicPlays();
        again.Click(Row(again, SoundOff));
        Assert.Equal(before + 1, MusicPlays());
        Assert.All(again.Platform.Audio.All, s => Assert.False(s.Mute));
        Assert.Equal(0, again.Store.GetInt(SaveKeys.VolumeOff));
        // A second off and on in the same run only unmutes, so the count stays at one above the
        // starting value.
        again.Click(Row(again, SoundOn));
        again.Click(Row(again, SoundOff));
        Assert.Equal(before + 1, MusicPlays());
        Assert.All(again.Platform.Audio.All, s => Assert.False(s.Mute));
    }

    [Fact]
    public void Sound_off_and_on_after_a_start_with_sound_resumes_the_music_without_restarting_it()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        OpenSettings(t);
        // Taken after the title has started its music, so an equal count later means that muting
        // and unmuting began no new play.
        var plays = t.Audio.Plays.Count(p => p.Source == "music");
        t.Click(Row(t, SoundOn));
        t.Seconds(1);
        t.Click(Row(t, SoundOff));
        Assert.Equal(plays, t.Audio.Plays.Count(p => p.Source == "music"));
        Assert.True(t.Game.music.IsPlaying);
        Assert.All(t.Platform.Audio.All, s => Assert.False(s.Mute));
        Assert.Equal(0, t.Store.GetInt(SaveKeys.VolumeOff));
    }

    /// <summary>The gear slides off for a quarter second as another screen comes in; a press on it meanwhile opens nothing over that screen.</summary>
    [Theory]
    [InlineData("PLAY")]
    [InlineData("CHARACTERS")]
    [InlineData("DRESS UP")]
    public void The_settings_button_opens_nothing_once_the_title_is_left(string leaving)
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        t.Click(leaving switch
        {
            "PLAY" => t.Game.playButton,
            "CHARACTERS" => t.Game.charactersButton,
            _ => t.Game.accessoryButton,
        });
        // Counted after the leaving press, so that a sound made by that press is not mistaken for
        // settings opening.
        var opens = t.PlaysOf(Clip.Open).Count();
        // The gear slides away under the pointer, but it is the title's and the title is being left.
        for (var i = 0; i < 15; i++) Assert.False(t.TryClick(t.Game.settingsButton), $"the gear took a press {i} frames after leaving");
        t.Seconds(1);
        Assert.False(t.Game.settings.ActiveSelf);
        Assert.Equal(opens, t.PlaysOf(Clip.Open).Count());
    }

    [Fact]
    public void The_settings_button_opens_them_again_once_back_on_the_title()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        t.Click(t.Game.accessoryButton);
        // The room's exit takes presses only after the room has come in, so pressing it earlier
        // would test nothing.
        t.Until(() => t.Game.exit_dress.Button!.Clickable, 3, "the dress-up room");
        t.Click(t.Game.exit_dress);
        t.Seconds(1);
        Assert.True(t.Game.titleScreen);
        OpenSettings(t);
        Assert.True(t.Game.settings.ActiveSelf);
    }

    [Fact]
    public void Settings_open_over_a_title_that_takes_no_presses_and_close_back_to_it()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        t.Click(t.Game.settingsButton);
        // The title gives up its presses in the same step as the gear's press, before the row has
        // unfolded.
        Assert.False(t.Game.titleScreen);
        // Opening settings lowers the music from 1 to 0.5 and the chirping from 0.025 to 0.01;
        // closing must restore both.
        Assert.Equal((0.5f, 0.01f), (t.Game.music.Volume, t.Game.chirping.Volume));
        // While the row unfolds neither it nor its close button takes a press.
        for (var i = 0; i < 12 && !Reachable(t, Row(t, CreditsButton)); i++)
        {
            Assert.False(Reachable(t, t.Game.settingsClose));
            Assert.NotEqual(Vector2.One, t.Game.settings_buttons_holder.Scale);
            t.Frames();
        }
        WaitForRow(t);
        // The backdrop's fade may outlast the row's unfolding, so its final colour is compared a
        // little later.
        t.Seconds(0.3);
        Assert.Equal(GameController.SettingsBackdropOpen, t.Game.settings_img.Color);
        // The backdrop covers the title; a second opening by any other way is refused.
        Assert.False(Reachable(t, t.Game.settingsButton));
        Assert.False(Reachable(t, t.Game.playButton));
        var opens = t.PlaysOf(Clip.Open).Count();
        // Calls the opening method directly, past the hit test, to prove that the method itself
        // refuses while settings are open. The sound count would rise if it ran again.
        t.Game.SettingsActivate();
        Assert.Equal(opens, t.PlaysOf(Clip.Open).Count());

        t.Click(t.Game.settingsClose);
        PostRunTests.AssertSecondPressRefused(t, t.Game.settingsClose);
        // The row goes out of reach with the closing press, while the settings object is still
        // active and animating away.
        Assert.False(Reachable(t, Row(t, CreditsButton)));
        t.Until(() => !t.Game.settings.ActiveSelf, 2, "settings to close");
        Assert.True(t.Game.titleScreen);
        Assert.Equal((1f, 0.025f), (t.Game.music.Volume, t.Game.chirping.Volume));
        Assert.True(Reachable(t, t.Game.playButton));
        OpenSettings(t);
    }

    /// <summary>
    /// Both panels follow the same open and close rules, so one test runs for each, picked by the
    /// row button that opens it.
    /// </summary>
    public static TheoryData<int> Panels => new() { CreditsButton, OddsButton };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_closes_only_once_it_has_popped_in_and_gives_the_row_back_only_once_it_has_gone(int opener)
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        OpenSettings(t);
        var close = opener == CreditsButton ? t.Game.creditsClose : t.Game.oddsClose;
        var panel = opener == CreditsButton ? t.Game.credits : t.Game.RT_dropPercent;
        t.Click(Row(t, opener));
        PostRunTests.AssertSecondPressRefused(t, Row(t, opener));
        // Every frame until it takes presses nothing else on the screen does; and it takes them only at full size.
        for (var frames = 0; !Reachable(t, close); frames++)
        {
            // Bounds the loop: without it, a close button that stayed out of reach would hang the
            // test instead of failing it.
            Assert.True(frames < 120, "the close button never came in");
            Assert.False(Reachable(t, t.Game.settingsClose));
            Assert.False(Reachable(t, Row(t, LinkButton)));
            t.Frames();
        }
        Assert.Equal(Vector2.One, close.Scale);
        Assert.False(Reachable(t, t.Game.settingsClose));

        t.Click(close);
        PostRunTests.AssertSecondPressRefused(t, close);
        t.Until(() => !panel.ActiveSelf, 2, "the panel to close");
        // The panel being gone is not enough: the row is still out of reach at this moment and
        // comes back shortly after, which the next wait covers.
        Assert.False(Reachable(t, Row(t, OddsButton)));
        WaitForRow(t);
        Assert.True(Reachable(t, t.Game.settingsClose));
        // The same panel opens again just as well.
        t.Click(Row(t, opener));
        t.Until(() => Reachable(t, close), 3, "the close button the second time");
    }

    [Fact]
    public void The_odds_panel_shows_every_drawable_character_once_with_the_draws_own_shares_and_the_banners_left()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        OpenSettings(t);
        t.Click(Row(t, OddsButton));
        t.Until(() => Reachable(t, t.Game.oddsClose), 3);
        var g = t.Game;
        // The weights must add up to 100 because the panel prints them directly as percentages.
        Assert.Equal(100f, GameController.RarityWeights.Sum());
        // Each line divides a rarity's weight by its number of characters: 30 over 4 gives 7.5
        // each, 8 over 5 gives 1.6. Adding a character to a rarity changes that line's second
        // figure.
        Assert.Equal(new[] { "30%   (7.5% each)", "25%   (5% each)", "20%   (4% each)", "15%   (3% each)", "8%   (1.6% each)", "2%   (0.4% each)" },
            g.oddsRarityLines.Select(l => l.Text));
        var named = g.oddsNameLines.SelectMany(l => l.Text.Split(", ")).ToList();
        // The entry at index 0 is left out of the odds. Sorting both sides ignores the order but
        // still catches a name that is missing or listed twice.
        Assert.Equal(g.names.Skip(1).OrderBy(n => n), named.OrderBy(n => n));
        Assert.Equal($"MONTHLY: {g.aliceItemsLeft.Count} LEFT     STANDARD: {g.accessoryItemsLeft.Count} LEFT", g.oddsBannersLeft.Text);
        // The pictures rest where the pop-in leaves them.
        Assert.Equal(new Vector2(0.5f), g.oddsRay.Scale);
        Assert.Equal(new Vector2(0, 125), g.oddsChest.AnchoredPosition);
    }

    [Fact]
    public void The_link_opens_our_https_page_or_says_on_the_screen_that_no_browser_could_be_started()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        OpenSettings(t);
        t.Click(Row(t, LinkButton));
        Assert.Equal(new[] { GameController.GamePage }, t.App.OpenedUrls);
        Assert.StartsWith("https://", GameController.GamePage);
        Assert.False(t.Game.linkNote.ActiveInHierarchy);
        // A double press is one press: no second tab.
        t.Click(Row(t, LinkButton));
        Assert.Single(t.App.OpenedUrls);

        // After a second the button accepts presses again, so the failing attempt below is a new
        // press and not a refused repeat.
        t.Seconds(1);
        t.App.NoBrowser = true;
        t.Click(Row(t, LinkButton));
        Assert.True(t.Game.linkNote.ActiveInHierarchy);
        Assert.Equal(GameController.LinkFailedMessage, t.Game.linkMessage.Text);
        // The note hides itself within about four seconds, without another press.
        t.Seconds(4.1);
        Assert.False(t.Game.linkNote.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("https://hushheist.itch.io/", true)]
    [InlineData("http://example.org/page?x=1", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("example.org", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_ever_opened(string url, bool opened)
    {
        var app = new HeadlessAppServices();
        // The return value and the recorded list must agree: a refused address gives false and
        // leaves no trace in the list. Schemes match in any letter case, and an address without a
        // scheme is refused.
        Assert.Equal(opened, app.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, app.OpenedUrls.Count);
    }

    [Fact]
    public void Watching_the_story_again_returns_to_open_settings_over_a_title_that_takes_no_presses()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        OpenSettings(t);
        t.Click(Row(t, StoryButton));
        PostRunTests.AssertSecondPressRefused(t, Row(t, StoryButton));
        Assert.False(Reachable(t, t.Game.settingsClose));
        // Settings must be put away by the time the story is up; they are reopened when the title
        // returns.
        t.Until(() => t.Game.openingCS.ActiveSelf, 5, "the story");
        Assert.False(t.Game.settings.ActiveSelf);
        // The music is silenced by volume and keeps playing, so it can come back later without a
        // restart.
        Assert.Equal(0f, t.Game.music.Volume);
        Assert.True(t.Game.music.IsPlaying);
        // The pages must be back at their starting scale of 0.9, or a second viewing would begin
        // from where the first one left them.
        Assert.All(t.Game.page_holders, h => Assert.Equal(new Vector2(0.9f), h.Scale));
        for (var i = 0; i < GameController.PageCount; i++)
        {
            t.Until(() => Reachable(t, t.Game.nextPageButton), 5, "the next-page button");
            t.Click(t.Game.nextPageButton);
        }
        t.Until(() => !t.Game.openingCS.ActiveSelf, 3, "the story to end");
        // The title comes back in without taking presses, and settings reopen over it.
        for (var i = 0; i < 600 && !Reachable(t, Row(t, CreditsButton)); i++)
        {
            Assert.False(t.Game.titleScreen);
            Assert.False(Reachable(t, t.Game.playButton));
            t.Frames();
        }
        WaitForRow(t);
        // Leaves time for a late step of the title's entrance, which could otherwise hand presses
        // back to the title beneath open settings.
        t.Seconds(1);
        Assert.False(t.Game.titleScreen);
        Assert.False(Reachable(t, t.Game.playButton));
        // Half volume, because settings are open over the title; full volume returns only when
        // they close.
        Assert.Equal(0.5f, t.Game.music.Volume);
        Assert.Equal(1, t.Store.GetInt(SaveKeys.FirstTime));

        t.Click(t.Game.settingsClose);
        t.Until(() => t.Game.titleScreen, 2, "the title");
        Assert.True(Reachable(t, t.Game.playButton));
        Assert.Equal(1f, t.Game.music.Volume);
    }

    [Fact]
    public void Pressing_settings_while_the_title_comes_back_after_the_story_opens_them_only_once()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        OpenSettings(t);
        t.Click(Row(t, StoryButton));
        t.Until(() => t.Game.openingCS.ActiveSelf, 5, "the story");
        // One press per page, the last of which ends the story.
        for (var i = 0; i < GameController.PageCount; i++)
        {
            t.Until(() => Reachable(t, t.Game.nextPageButton), 5, "the next-page button");
            t.Click(t.Game.nextPageButton);
        }
        // The title's gear takes no press while the title comes back in; its entrance brings the settings back itself.
        for (var i = 0; i < 600 && !t.Game.settings.ActiveSelf; i++)
        {
            Assert.False(Reachable(t, t.Game.settingsButton), "the gear took a press while the title came in");
            t.Frames();
        }
        WaitForRow(t);
        // A second opening would fold the row away and unroll it again.
        for (var i = 0; i < 120; i++)
        {
            // Full scale on each of 120 frames shows that the row was unrolled just once.
            Assert.Equal(Vector2.One, t.Game.settings_buttons_holder.Scale);
            t.Frames();
        }
        Assert.False(t.Game.titleScreen);
        t.Click(t.Game.settingsClose);
        t.Until(() => t.Game.titleScreen, 2, "the title");
    }
}
