using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

/// <summary>The keyboard's and the pad's way through the buttons, on the real game.</summary>
public class FocusTests
{
    private static string[] Order(TestGame t)
    {
        var names = new string[t.Platform.Focus.Count];
        for (var i = 0; i < names.Length; i++) names[i] = t.Platform.Focus[i].Element.Name;
        return names;
    }

    private static string? Focused(TestGame t) => t.Platform.Focus.Focused?.Element.Name;

    /// <summary>Tabs until the named button has the focus; fails if a whole round of the buttons passes without it.</summary>
    private static void TabTo(TestGame t, string name)
    {
        for (var i = 0; i < 40 && Focused(t) != name; i++) t.TapKey(Key.Tab);
        Assert.Equal(name, Focused(t));
    }

    private static void TitleSettled(TestGame t)
    {
        t.ToTitle();
        t.Until(() => SettingsTests.Reachable(t, t.Game.settingsButton) && SettingsTests.Reachable(t, t.Game.playButton), 10, "the title's buttons");
    }

    [Fact]
    public void On_the_title_the_focus_reads_top_to_bottom_left_to_right_wraps_round_and_goes_back_with_shift()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        TitleSettled(t);
        Assert.False(t.Platform.Focus.Visible);
        // The first key shows the focus without moving it or pressing anything.
        t.TapKey(Key.Tab);
        Assert.True(t.Platform.Focus.Visible);
        var order = Order(t);
        Assert.Equal(new[] { "Settings Button", "Plus Badge", "Play Button", "Characters Button", "Accessories Button" }, order[..5]);
        Assert.Equal(order[0], Focused(t));
        var seen = new List<string?>();
        for (var i = 0; i < order.Length; i++)
        {
            t.TapKey(Key.Tab);
            seen.Add(Focused(t));
        }
        Assert.Equal(order[1..].Append(order[0]), seen);
        t.Input.SetKeyHeld(Key.Shift, true);
        t.TapKey(Key.Tab);
        t.Input.SetKeyHeld(Key.Shift, false);
        Assert.Equal(order[^1], Focused(t));
        // Down goes to the row below, nearest across; right along the row.
        TabTo(t, "Play Button");
        t.TapKey(Key.Down);
        Assert.Equal("Characters Button", Focused(t));
        t.TapKey(Key.Right);
        Assert.Equal("Accessories Button", Focused(t));
        t.TapKey(Key.Up);
        Assert.Equal("Play Button", Focused(t));
        // A mouse press hides it again.
        t.Press(t.App.ScreenSize / 2 + new System.Numerics.Vector2(0, 420));
        t.Frames();
        t.Release();
        t.Frames();
        Assert.False(t.Platform.Focus.Visible);
    }

    [Fact]
    public void Start_opens_settings_the_focus_stays_on_what_is_on_top_and_east_closes_it()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        TitleSettled(t);
        t.TapPad(PadButton.Start);
        Assert.True(t.Game.settings.ActiveSelf);
        var row = t.Game.settings_buttons[2].Element;
        // While the panel opens and once it is open, nothing under it holds the focus or can be reached by it.
        for (var frame = 0; frame < 90; frame++)
        {
            t.Input.SetPadHeld(PadButton.Right, frame % 2 == 0);
            t.Frames();
            Assert.DoesNotContain("Play Button", Order(t));
            if (t.Platform.Focus.Focused is { } f) Assert.True(f.Clickable && SettingsTests.Reachable(t, f.Element), f.Element.Name);
        }
        t.Input.SetPadHeld(PadButton.Right, false);
        Assert.True(SettingsTests.Reachable(t, row));
        Assert.Contains("Settings Close", Order(t));
        t.TapPad(PadButton.East);
        t.Until(() => !t.Game.settings.ActiveSelf, 3, "settings to close");
        TitleSettled(t);
        // Start does nothing where there is no settings button, and east nothing where there is no way back.
        t.Click(t.Game.playButton);
        t.Until(() => !t.Game.finish, 5, "the trip");
        t.TapPad(PadButton.Start);
        t.TapPad(PadButton.East);
        Assert.False(t.Game.settings.ActiveSelf);
        Assert.False(t.Game.finish);
    }

    [Fact]
    public void In_a_trip_the_south_button_is_the_finger()
    {
        using var t = new TestGame(prepareSave: RunDriver.FastSave);
        t.StartRun();
        Assert.Equal(0, t.Platform.Focus.Count);
        t.Input.SetPadHeld(PadButton.South, true);
        t.Frames(3);
        Assert.True(t.Game.moving);
        Assert.True(t.Game.ropeClimb.IsPlaying);
        t.Input.SetPadHeld(PadButton.South, false);
        t.Frames(2);
        Assert.False(t.Game.moving);
        Assert.False(t.Input.KeyHeld(Key.Space));
    }

    [Fact]
    public void A_new_player_gets_through_the_story_a_run_and_the_screens_after_it_with_the_keyboard_alone()
    {
        using var t = new TestGame(prepareSave: s => s.SetInt(SaveKeys.Sneak, 101));
        // The story's pages, then the title: whatever takes the focus first is pressed, until the title settles.
        t.Frames();
        Assert.True(t.Game.openingCS.ActiveSelf);
        for (var i = 0; i < 400 && t.Game.openingCS.ActiveSelf; i++)
        {
            t.TapKey(Key.Tab);
            if (t.Platform.Focus.Focused is not null) t.TapKey(Key.Enter);
            t.Frames(10);
        }
        WayOnToTitle(t);
        TabTo(t, "Play Button");
        t.TapKey(Key.Enter);
        t.Until(() => !t.Game.finish, 5, "the trip");
        // Space down to the chest and home with it, then keeping still until the stamina is gone.
        var score = t.Game.score;
        t.Input.SetKeyHeld(Key.Space, true);
        t.Until(() => t.Game.score > score, 40, "a chest home");
        t.Input.SetKeyHeld(Key.Space, false);
        t.Until(() => !t.Game.finish, 10, "the next trip");
        t.Input.SetKeyHeld(Key.Space, true);
        t.Frames(2);
        t.Input.SetKeyHeld(Key.Space, false);
        t.Until(() => t.Game.finish, 60, "the stamina to run out");
        WayOnToTitle(t);
        Assert.True(t.Store.GetInt(SaveKeys.HighScore) > 0);
    }

    private static readonly string[] WayOn = { "Gift Button", "OK Button", "Exit Rank", "Open All Button", "Open Button", "Daily Open",
        "Bonus Button", "Continue Draw", "Return Button", "Draw Back", "Roster Close" };

    /// <summary>Presses the way on wherever one is on show, by Tab and Enter only, until the title takes presses.</summary>
    private static void WayOnToTitle(TestGame t)
    {
        var seenOrders = new List<string>();
        for (var i = 0; i < 600 && !(t.Game.titleScreen && SettingsTests.Reachable(t, t.Game.playButton)); i++)
        {
            t.Frames(5);
            if (t.Platform.Focus.Count == 0) t.TapKey(Key.Tab);
            var o = string.Join(",", Order(t));
            if (seenOrders.Count == 0 || seenOrders[^1] != o) seenOrders.Add(o);
            var target = Array.Find(WayOn, n => Order(t).Contains(n));
            if (target is null) continue;
            TabTo(t, target);
            t.TapKey(Key.Enter);
        }
        Assert.True(t.Game.titleScreen, "the title; the buttons on show were: " + string.Join(" | ", seenOrders));
        TitleSettled(t);
    }
}
