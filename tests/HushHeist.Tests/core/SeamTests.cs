/*
 * Plays a whole game through TestGame and presses controls at awkward moments: in mid-animation,
 * while a screen opens or folds, or as it is left. Apart from the last two, each test builds its
 * own game from a prepared save, clicks its way to a screen, waits with Until for a control to
 * become clickable, and then checks scales, positions, saved numbers or live buttons. OpenRoster
 * and OpenCategory pass on to CharacterTests for the way there. The last two tests hand over to
 * MonkeyTrial and SeamSweep, which do their own pressing and return a list of faults.
 */
using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;
using HushHeist.Trials;

namespace HushHeist.Tests;

/// <summary>What happens when the player acts while something moves: nothing runs on, stays live or pays after its moment.</summary>
public class SeamTests
{
    /// <summary>
    /// Returns an action for TestGame's prepareSave, not a save: the numbers are kept in the
    /// closure and written once a store is handed in. Returning marks the story as read, so these
    /// games come up at the title.
    /// </summary>
    private static Action<ISaveStore> Player(int coins = 0, int pearls = 0) => s =>
    {
        StartupTests.Returning(s);
        s.SetInt(SaveKeys.Coins, coins);
        s.SetInt(SaveKeys.Pearls, pearls);
    };

    private static void OpenRoster(TestGame t) => CharacterTests.OpenRoster(t);

    private static void OpenCategory(TestGame t, int k) => CharacterTests.OpenCategory(t, k);

    /// <summary>Every frame until the screen settles again, nothing at all takes a press.</summary>
    private static void AssertNothingLiveUntilSettled(TestGame t, double maxSeconds = 3)
    {
        // Call this straight after the press that starts the move, because a screen already
        // settled skips the loop. The check comes before the step, so the state left by the press
        // is looked at too; at 60 frames a second the default of 3 seconds allows 180 checks.
        for (var i = 0; i < maxSeconds * 60 && !t.Game.ScreenSettled; i++)
        {
            foreach (var e in Buttons(t.Scene.Canvas))
                Assert.False(e.Button!.Clickable, $"'{e.Name}' took presses {i} frames into a move of the {t.Game.OpenScreen} screen");
            t.Frames();
        }
        // The loop also ends when time runs out, so this tells a move that finished from one that
        // hung.
        Assert.True(t.Game.ScreenSettled);
    }

    /// <summary>
    /// Walks the tree depth first, a parent before its children. It does not look at whether an
    /// element is active, so buttons on hidden screens are yielded as well and must also refuse
    /// presses.
    /// </summary>
    private static IEnumerable<Element> Buttons(Element e)
    {
        if (e.Button is not null) yield return e;
        foreach (var child in e.Children)
            foreach (var b in Buttons(child)) yield return b;
    }

    [Fact]
    public void After_a_draw_the_drawn_portrait_comes_home_at_its_slot_size_and_stays_so()
    {
        using var t = new TestGame(prepareSave: Player(coins: 300));
        OpenRoster(t);
        var holder = t.Game.charSelectButtonHolder;
        // The holder's last child leads to the draw screen; the children from 0 up to
        // CategoryCount open categories.
        t.Click(holder.GetChild(holder.ChildCount - 1));
        t.Until(() => t.Game.gacha_button.Button!.Clickable, 5, "the draw screen");
        t.Click(t.Game.gacha_button);
        t.Until(() => t.Game.returnToGacha.Button!.Clickable, 15, "the continue button");
        // Mid-breath: the breathing is under way when the player continues.
        t.Seconds(0.3);
        t.Click(t.Game.returnToGacha);
        t.Until(() => t.Game.back_button.Button!.Clickable, 5, "the draw screen again");
        // The drawn character is the one owned besides character 0, which is owned from the start.
        // Its portrait must also be a child of its own slot again, so Single fails if it was left
        // on the draw screen.
        var drawn = t.Game.rosterSlots.Single(s => s.Portrait.Root.Parent == s.Slot && t.Game.char_locks[Array.IndexOf(t.Game.rosterSlots, s)]
                                                   && Array.IndexOf(t.Game.rosterSlots, s) != 0);
        // Ninety frames are a second and a half, long enough for a breathing sequence that
        // outlived the draw screen to move the scale. The match is exact, so the slightest breath
        // fails.
        for (var i = 0; i < 90; i++)
        {
            Assert.Equal(Vector2.One, drawn.Portrait.Root.Scale);
            t.Frames();
        }
    }

    [Fact]
    public void The_preview_breathes_around_its_resting_size_and_rests_there_when_the_roster_closes_mid_breath()
    {
        using var t = new TestGame(prepareSave: Player());
        OpenRoster(t);
        var figure = t.Game.character;
        t.Seconds(1.5);
        Assert.True(figure.Scale.X > 1f, "mid-breath");
        // A slot tapped mid-breath starts the breathing over from the resting size, not from the breath.
        OpenCategory(t, 0);
        t.Click(t.Game.rosterSlots[1].Slot);
        // The peak over 200 frames, a little more than three seconds, shows what size the breath
        // started from. From rest it reaches 1.05; a breath of the same depth begun at a scale of
        // 1.04 would reach about 1.09.
        var largest = 0f;
        for (var i = 0; i < 200; i++) { largest = MathF.Max(largest, figure.Scale.X); t.Frames(); }
        Assert.Equal(1.05f, largest, 3);
        // Half a second puts the close in the middle of a breath. The two seconds at the title
        // then give a breath still running time to show itself.
        t.Seconds(0.5);
        t.Click(t.Game.x_charSelect);
        t.ToTitle();
        t.Seconds(2);
        Assert.Equal(Vector2.One, figure.Scale);
    }

    [Fact]
    public void While_a_category_unfolds_or_folds_back_no_roster_control_takes_a_press_and_the_roster_reopens_on_its_categories()
    {
        using var t = new TestGame(prepareSave: Player());
        OpenRoster(t);
        t.Click(t.Game.charSelectButtonHolder.GetChild(2));
        AssertNothingLiveUntilSettled(t);
        Assert.True(t.Game.charSelectReturnButton.Button!.Clickable);
        t.Click(t.Game.charSelectReturnButton);
        AssertNothingLiveUntilSettled(t);
        // Folding back must leave every category panel inactive, not merely out of sight.
        Assert.DoesNotContain(t.Game.rosterPanels, p => p.ActiveSelf);

        // Left with a category open, the roster opens again on its categories.
        OpenCategory(t, 4);
        t.Click(t.Game.x_charSelect);
        t.ToTitle();
        t.Click(t.Game.charactersButton);
        t.Until(() => t.Game.x_charSelect.Button!.Clickable, 5, "the roster");
        Assert.False(t.Game.charSelectReturnButton.ActiveSelf);
        Assert.DoesNotContain(t.Game.rosterPanels, p => p.ActiveSelf);
        // The first CategoryCount children are the category buttons, and all of them must take
        // presses again after the roster was closed with one category open.
        Assert.All(Enumerable.Range(0, GameController.CategoryCount), k => Assert.True(t.Game.charSelectButtonHolder.GetChild(k).Button!.Clickable));
    }

    [Fact]
    public void A_yes_left_over_a_character_already_owned_pays_nothing_and_counts_nothing()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 600));
        OpenRoster(t);
        OpenCategory(t, 0);
        t.Click(t.Game.rosterSlots[4].Slot);
        t.Click(t.Game.cs_pearl_button);
        t.Until(() => t.Game.unlockYes.Button!.Clickable, 3, "the question");
        // The preview went back to the character in play behind the question (the seam this closes).
        t.Game.storedPotentialCharacter = t.Game.currentChar;
        // Read after the preview is switched, just before the yes, so a difference below can only
        // come from that press.
        var collected = t.Game.charactersCollected;
        t.Click(t.Game.unlockYes);
        t.Seconds(1);
        // The fallback of 1 stands for a count not yet written to the store: a player who owns
        // only character 0 has collected one.
        Assert.Equal((600, collected), (t.Store.GetInt(SaveKeys.Pearls), t.Store.GetInt(SaveKeys.CharactersCollected, 1)));
        Assert.False(t.Game.areYouSure.ActiveSelf);
    }

    [Fact]
    public void Short_of_pearls_the_button_shakes_around_its_home_however_quickly_it_is_pressed_again()
    {
        using var t = new TestGame(prepareSave: Player(pearls: 0));
        OpenRoster(t);
        OpenCategory(t, 0);
        t.Click(t.Game.rosterSlots[4].Slot);
        var button = t.Game.cs_pearl_button;
        // Home is read before the first press, while the button is still at rest.
        var home = button.AnchoredPosition;
        // The gaps between presses grow from one frame to four, so each new press meets the shake
        // at a different offset. A shake that took its current position for home would leave the
        // button displaced at the end.
        for (var press = 0; press < 4; press++)
        {
            t.Click(button);
            t.Frames(press + 1);
        }
        t.Seconds(1);
        Assert.Equal(home, button.AnchoredPosition);
    }

    [Fact]
    public void The_name_label_rises_from_its_home_however_early_the_roster_is_left()
    {
        using var t = new TestGame(prepareSave: Player());
        var name = t.Game.char_select_name_txt.Element;
        t.ToTitle();
        // Taken at the title before the first visit, as the one reference for all the visits that
        // follow.
        var home = name.AnchoredPosition;
        for (var visit = 0; visit < 3; visit++)
        {
            t.Click(t.Game.charactersButton);
            // Out again the first moment the close takes a press, while the label may still be rising.
            t.Until(() => t.Game.x_charSelect.Button!.Clickable, 5, "the roster");
            t.Click(t.Game.x_charSelect);
            t.ToTitle();
            t.Seconds(0.5);
            // Exact equality after each of three visits catches a small leftover offset as well as
            // one that adds up from visit to visit.
            Assert.Equal(home, name.AnchoredPosition);
        }
        t.Click(t.Game.charactersButton);
        t.Seconds(1);
        // A visit left undisturbed carries the label the full 50 units up, which shows that the
        // rise itself still happens.
        Assert.Equal(home + new Vector2(0, 50), name.AnchoredPosition);
    }

    [Theory]
    [InlineData("CHARACTERS")]
    [InlineData("DRESS UP")]
    [InlineData("BANNERS")]
    [InlineData("SETTINGS")]
    public void Nothing_takes_a_press_while_a_screen_comes_in(string from)
    {
        using var t = new TestGame(prepareSave: Player());
        t.ToTitle();
        var g = t.Game;
        t.Click(from switch { "CHARACTERS" => g.charactersButton, "DRESS UP" => g.accessoryButton, "BANNERS" => g.specialBanner, _ => g.settingsButton });
        AssertNothingLiveUntilSettled(t);
        // Without this, a click that opened nothing would pass: the title would still be settled
        // and the check above would have nothing to look at.
        Assert.NotEqual(ScreenId.Title, g.OpenScreen);
    }

    [Fact]
    public void Nothing_takes_a_press_while_the_title_makes_its_entrance_after_the_story()
    {
        using var t = new TestGame(prepareSave: s => s.SetInt(SaveKeys.FirstTime, 1));
        // One frame lets start-up begin the entrance; before it there may be no move to watch.
        // Only FirstTime is saved here, so unlike Returning this player has not taken the gift.
        t.Frames();
        AssertNothingLiveUntilSettled(t, maxSeconds: 6);
        Assert.Equal(ScreenId.Title, t.Game.OpenScreen);
    }

    [Fact]
    public void Two_quick_particle_picks_leave_every_star_showing_the_particles_worn_last()
    {
        using var t = new TestGame(prepareSave: Player());
        t.ToTitle();
        var g = t.Game;
        // The picks are made directly on the game, three frames apart, so that the second arrives
        // while the first change is still working through the stars.
        g.ChangeParticles(1);
        t.Frames(3);
        g.ChangeParticles(2);
        t.Seconds(2);
        var worn = g.particles[2];
        var holder = g.ropeRig.Particles;
        // Guards the loop below, which would pass on an empty holder.
        Assert.True(holder.ChildCount >= 8);
        for (var i = 0; i < holder.ChildCount; i++)
            Assert.Contains(holder.GetChild(i).Image!.Sprite, Enumerable.Range(0, 4).Select(worn.Image));
        // The pick must also be recorded for the character in play, not only be seen on the stars.
        Assert.Equal(2, g.WornBy(g.currentChar, 5));
    }

    [Fact]
    public void The_link_note_goes_with_the_settings_when_the_story_is_watched_again()
    {
        using var t = new TestGame(prepareSave: Player());
        t.ToTitle();
        t.Click(t.Game.settingsButton);
        t.Until(() => SettingsTests.Reachable(t, t.Game.settings_buttons[0].Element) || SettingsTests.Reachable(t, t.Game.settings_buttons[1].Element), 3, "the settings");
        // With no browser to open, the link button shows the note instead, and the note is what
        // this test needs on screen.
        t.App.NoBrowser = true;
        var row = t.Game.settings_buttons;
        t.Click(row.Single(b => b.Element.Name == "Our Page").Element);
        // Shows the note was really up, so that its absence during the story means something.
        Assert.True(t.Game.linkNote.ActiveInHierarchy);
        t.Click(row.Single(b => b.Element.Name == "Watch Story").Element);
        t.Until(() => t.Game.openingCS.ActiveSelf, 5, "the story");
        Assert.False(t.Game.linkNote.ActiveInHierarchy);
    }

    [Fact]
    public void Leaving_a_screen_stops_what_it_set_going_and_puts_its_parts_back_at_rest()
    {
        using var t = new TestGame(prepareSave: Player());
        OpenRoster(t);
        // Drift has no end of its own, so Stopped can only come from leaving the roster. It also
        // pushes the return button one unit a frame away from rest, which the fault check at the
        // title would report if the button were not put back.
        OpenCategory(t, 3);
        // Something of the roster's still moving as it is left: the close is the way out.
        var drifting = t.Game.StartSequence(Drift(t.Game.charSelectReturnButton));
        t.Click(t.Game.x_charSelect);
        Assert.True(drifting.Stopped);
        t.ToTitle();
        Assert.Empty(t.Game.SeamFaults());
        Assert.False(t.Game.charSelectReturnButton.ActiveSelf);
        Assert.DoesNotContain(t.Game.rosterPanels, p => p.ActiveSelf);

        static System.Collections.IEnumerator Drift(Element e)
        {
            while (true) { e.AnchoredPosition += new Vector2(1, 0); yield return null; }
        }
    }

    [Fact]
    public void The_seam_check_names_a_hidden_screen_shown_a_part_away_from_rest_and_a_stray_live_control()
    {
        using var t = new TestGame(prepareSave: Player());
        t.ToTitle();
        // A clean title first, so the faults found below come from the changes made here by hand.
        Assert.Empty(t.Game.SeamFaults());
        // No frame runs between these changes and the check, so the game has no chance to put
        // anything back. The shifted child should give the 'not at rest' message, and the roster
        // switched on behind the title the 'is shown' one.
        t.Game.info_panel.Children[0].AnchoredPosition += new Vector2(0, 30);
        t.Game.x_charSelect.SetActive(true);
        t.Game.RT[(int)Names.char_select].SetActive(true);
        var faults = t.Game.SeamFaults();
        Assert.Contains(faults, f => f.StartsWith("not at rest: Roster", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Roster screen's 'Roster' is shown", StringComparison.Ordinal));
    }

    [Fact]
    public void The_seeded_random_player_that_once_found_the_title_beside_the_draw_screen_finds_nothing()
    {
        // The run is seeded, so the same arguments replay the same presses. Other numbers would
        // play a different game and no longer go over the case in the test's name.
        var result = MonkeyTrial.Run(50_000, 6979, TextWriter.Null);
        Assert.True(result.Passed, string.Join("\n", result.Faults.Take(5)));
    }

    [Fact]
    public void A_short_sweep_of_presses_at_every_seam_finds_nothing()
    {
        // The two players are swept separately and asserted one after the other, so a failure
        // tells which save it came from. The fresh player gets the greater depth and the finer
        // offset step. At most five faults go into the message.
        var rich = SeamSweep.Run(SeamSweep.RichPlayer, depth: 2, offsetStep: 2, TextWriter.Null);
        Assert.True(rich.Passed, string.Join("\n", rich.Faults.Take(5)));
        var fresh = SeamSweep.Run(SeamSweep.NewPlayer, depth: 3, offsetStep: 1, TextWriter.Null, withRun: false);
        Assert.True(fresh.Passed, string.Join("\n", fresh.Faults.Take(5)));
    }
}
