/*
 * Checks that a window without focus freezes the game, and that its return gives back what was
 * left with no stray press. The first test drives a bare FrameLoop and counts ticks, draws and
 * waits frame by frame; the others play the real game through TestGame, noting values before
 * Focused goes false and comparing them many frames later. Presses and releases are only queued
 * until the next Frames call, so the order of Focused, Press, Release and Frames decides what a
 * test proves. The last test covers the M key's sound switch instead.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

/// <summary>The window losing focus holds the whole game still, and gives it back with the finger up.</summary>
public class PauseTests
{
    /// <summary>
    /// Turns each FrameTick into a call of the given action, so a test can tell frames the game
    /// lived through from frames that were only drawn.
    /// </summary>
    private sealed class Client(Action tick) : IFrameClient
    {
        public void FirstFrame() { }
        public void FrameTick() => tick();
    }

    [Fact]
    public void Away_from_the_window_no_wait_of_either_clock_runs_out_and_each_resumes_with_what_it_had_left()
    {
        var clock = new Clock();
        var audio = new HeadlessAudioDevice(clock);
        var platform = new GamePlatform(new Scene(new Vector2(540, 960)), clock, new Input(), audio, new MemorySaveStore(),
            new SeededRandom(1), new FixedLocalDate(new DateTime(2026, 12, 23), CultureInfo.InvariantCulture), new HeadlessAppServices(),
            new RecordingDevLog());
        var ticks = 0;
        var draws = 0;
        var loop = new FrameLoop(platform, new Client(() => ticks++));
        var done = new List<string>();
        // The name is added once the wait has run out, so the list shows which waits are over and
        // in what order.
        IEnumerator After(Wait wait, string name) { yield return wait; done.Add(name); }
        void Frames(int n) { for (var i = 0; i < n; i++) loop.RunFrame(1f / 60f, 1f / 60f, () => draws++); }

        Frames(1);
        // Half a second is 30 frames of 1/60 s. Both waits spend 15 before the focus goes, must
        // still be running after 14 more (29), and must be over 2 frames later (31); the frame to
        // spare allows for rounding.
        platform.Sequences.Start(After(Wait.Seconds(0.5), "game"));
        platform.Sequences.Start(After(Wait.Realtime(0.5), "real"));
        platform.Audio.Music.Play();
        platform.Audio.Effects.Play(); // half a second long
        Frames(15);
        platform.Input.HasFocus = false;
        Frames(600);
        Assert.True(platform.Paused);
        Assert.Empty(done);
        // The ticks are 1 + 15, with none from the 600 frames away; the draws below are 1 + 15 +
        // 600.
        Assert.Equal(16, ticks);
        Assert.Equal(616, draws); // the paused window still draws
        Assert.False(platform.Audio.Music.IsPlaying);
        Assert.False(platform.Audio.Effects.IsPlaying);

        platform.Input.HasFocus = true;
        Frames(14);
        Assert.False(platform.Paused);
        Assert.Empty(done);
        Assert.True(platform.Audio.Music.IsPlaying);
        Assert.True(platform.Audio.Effects.IsPlaying);
        Frames(2);
        Assert.Equal(new[] { "game", "real" }, done);
        // The effect has played 31 frames by now; 15 more make 46, well past its 30, so it must
        // have ended by itself.
        Frames(15);
        Assert.False(platform.Audio.Effects.IsPlaying);
    }

    /// <summary>
    /// FastSave writes Sneak and Speed itself, with Sneak at 101 to rule out stirring, so the
    /// values here must come after it to take effect.
    /// </summary>
    private static Action<ISaveStore> Watchful => s =>
    {
        RunDriver.FastSave(s);
        s.SetInt(SaveKeys.Sneak, 0);
        s.SetInt(SaveKeys.Tiny, 0);
        s.SetFloat(SaveKeys.Speed, 2f); // a slow descent, still under way a second in
    };

    [Fact]
    public void Focus_lost_in_a_descent_stops_the_orc_the_stamina_and_the_rope_until_it_returns_with_the_finger_up()
    {
        using var t = new TestGame(prepareSave: Watchful);
        t.StartRun();
        t.Press();
        t.Seconds(0.5);
        Assert.True(t.Game.moving);
        var circle = t.Game.RT[(int)Names.circle];
        // Noted just before the focus leaves, to be compared 3,600 frames later. PlaysOf is lazy,
        // so Count() must run here; kept as a query it would take in later stirs as well.
        var (where, stamina, stirs, time) = (circle.AnchoredPosition, t.Game.stamina.FillAmount, t.PlaysOf(Clip.Stir).Count(), t.Clock.RealTime);
        Assert.True(t.Game.chirping.IsPlaying);

        t.Focused = false;
        t.Seconds(60);
        Assert.True(t.Platform.Paused);
        Assert.Equal(where, circle.AnchoredPosition);
        Assert.Equal(stamina, t.Game.stamina.FillAmount);
        Assert.Equal(stirs, t.PlaysOf(Clip.Stir).Count());
        Assert.False(t.Game.questionMark.ActiveSelf);
        Assert.Equal(time, t.Clock.RealTime);
        Assert.All(t.Platform.Audio.All, s => Assert.False(s.IsPlaying));

        // Back, the mouse button still down: that press counts as let go, and the character stops.
        t.Focused = true;
        // TestGame still holds the finger, so this frame sends a Stationary touch and no new
        // Began, and the character must not move on it.
        t.Frames();
        Assert.False(t.Game.moving);
        Assert.False(t.Game.ropeClimb.IsPlaying);
        Assert.True(t.Game.chirping.IsPlaying);
        // The finger stays down through these 60 frames too. The place must hold while the stamina
        // falls, which shows that the game runs again and only the press was dropped.
        t.Seconds(1);
        Assert.Equal(where, circle.AnchoredPosition);
        Assert.True(t.Game.stamina.FillAmount < stamina, "the stamina drains again");
        // A new press lowers it again, and the orc's watch goes on.
        t.Release();
        // The release needs a frame of its own. With both queued, Frames sends the press first and
        // the release in the second frame, which would leave the character standing still.
        t.Frames();
        t.Press();
        t.Frames(2);
        Assert.True(t.Game.moving);
        t.Until(() => t.PlaysOf(Clip.Stir).Count() > stirs, 8, "the orc to stir again");
    }

    [Fact]
    public void A_press_held_as_focus_left_and_the_click_that_brings_it_back_press_nothing()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        var play = t.PixelOf(t.Game.playButton);
        t.Press(play);
        t.Frames();
        Assert.True(t.Game.playButton.Button!.Pressed);
        t.Focused = false;
        t.Frames();
        Assert.False(t.Game.playButton.Button.Pressed);
        t.Focused = true;
        // The release comes over the play button with the focus back, which would start a run if
        // the earlier press still counted.
        t.Release();
        t.Frames(3);
        Assert.True(t.Game.titleScreen);

        // Away, the player clicks the window to come back: the press arrives with the focus.
        t.Focused = false;
        t.Frames();
        t.Press(play);
        // Set before a frame runs, so the game meets the press and the regained focus in the same
        // frame.
        t.Focused = true;
        t.Frames(2);
        t.Release();
        t.Frames(3);
        Assert.True(t.Game.titleScreen);
        // The next click is the player's.
        t.Click(t.Game.playButton);
        t.Until(() => !t.Game.titleScreen, 2, "the run to begin");
    }

    [Fact]
    public void The_title_stands_still_while_away_a_screen_opening_on_it_included()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        t.Until(() => SettingsTests.Reachable(t, t.Game.settingsButton), 10, "the settings button");
        t.Click(t.Game.settingsButton);
        // Click runs just two frames, press and release, so the panel is still opening when the
        // focus goes. The row being out of reach below proves that; a panel already open would
        // keep its scale anyway.
        t.Focused = false;
        var holder = t.Game.settings_buttons_holder;
        var scale = holder.Scale;
        t.Seconds(10);
        Assert.Equal(scale, holder.Scale);
        Assert.False(SettingsTests.Reachable(t, t.Game.settings_buttons[2].Element));
        t.Focused = true;
        t.Until(() => SettingsTests.Reachable(t, t.Game.settings_buttons[2].Element), 3, "the settings row");
    }

    [Fact]
    public void M_switches_the_sound_as_the_settings_screen_does_and_keeps_it()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        t.TapKey(Key.M);
        Assert.All(t.Platform.Audio.All, s => Assert.True(s.Mute));
        // Store is the file beneath the game's retrying store, so this shows that the switch has
        // reached the save and not just the sound sources.
        Assert.Equal(1, t.Store.GetInt(SaveKeys.VolumeOff));
        t.Until(() => SettingsTests.Reachable(t, t.Game.settingsButton), 10, "the settings button");
        t.Click(t.Game.settingsButton);
        // While muted, button 1 is on show and button 0 is inactive. The second M is pressed with
        // the screen open, so the row must swap back without being opened again.
        t.Until(() => SettingsTests.Reachable(t, t.Game.settings_buttons[1].Element), 5, "the sound-off button");
        Assert.False(t.Game.settings_buttons[0].Element.ActiveSelf);
        t.TapKey(Key.M);
        Assert.All(t.Platform.Audio.All, s => Assert.False(s.Mute));
        Assert.Equal(0, t.Store.GetInt(SaveKeys.VolumeOff));
        Assert.True(SettingsTests.Reachable(t, t.Game.settings_buttons[0].Element));
    }
}
