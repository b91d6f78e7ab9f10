/*
 * Covers the opening story, the one-time gift that follows it, and small pieces of the title: star
 * bursts, the rainbow label and the pearl note. A test picks its starting point through the save:
 * an empty one begins in the story, one with FirstTime set skips to the title and its gift, and a
 * returning player's save goes to a plain title. Time moves only when a test asks for frames or
 * seconds.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class StoryAndTitleTests
{
    private static void TurnPage(TestGame t)
    {
        // Clickable alone is not enough: the button must also be back at full scale, which marks
        // the end of its entrance.
        t.Until(() => t.Game.nextPageButton.Button!.Clickable && t.Game.nextPageButton.Scale.X >= 1f, 5, "the next-page button");
        t.Click(t.Game.nextPageButton);
        // Disabled from the press until it has scaled back in.
        Assert.False(t.TryClick(t.Game.nextPageButton));
    }

    [Fact]
    public void Five_presses_end_the_story_and_only_then_save_first_time()
    {
        using var t = new TestGame();
        // Pages count from 1, so press i leads to page i + 1 and four presses reach page 5. The
        // key must be absent until the fifth, not merely zero, so quitting midway replays the
        // story.
        for (var i = 1; i <= 4; i++)
        {
            TurnPage(t);
            t.Until(() => t.Game.page == i + 1, 3);
            Assert.False(t.Store.HasKey(SaveKeys.FirstTime));
        }
        TurnPage(t);
        t.Until(() => !t.Game.openingCS.ActiveSelf, 3, "the story to close");
        Assert.Equal(1, t.Store.GetInt(SaveKeys.FirstTime));
        Assert.False(t.Game.chirping.IsPlaying);
        t.Until(() => t.Game.rewardScreen.ActiveSelf, 10, "the gift");
    }

    [Fact]
    public void Quitting_during_the_story_shows_it_again_next_time()
    {
        using var t = new TestGame();
        TurnPage(t);
        TurnPage(t);
        using var again = t.Restart();
        again.Frames(3);
        Assert.Equal(0, again.Store.GetInt(SaveKeys.FirstTime, 0));
        Assert.True(again.Game.openingCS.ActiveSelf);
    }

    [Fact]
    public void The_gift_is_offered_on_every_entrance_until_taken_and_pays_250_pearls_once()
    {
        // FirstTime is set but no reward is recorded, which is the state that brings up the gift.
        // The old high score of 12 is there to show that it is reset to 0.
        using var t = new TestGame(prepareSave: s => { s.SetInt(SaveKeys.FirstTime, 1); s.SetInt(SaveKeys.HighScore, 12); });
        t.Until(() => t.Game.rewardScreen.ActiveSelf, 10, "the gift");
        Assert.Equal(0, t.Store.GetInt(SaveKeys.HighScore));
        // The gift's backdrop covers the title's buttons.
        t.Until(() => t.Game.titleScreen, 5);
        Assert.False(t.TryClick(t.Game.playButton));
        var take = t.Game.giftButton;
        t.Until(() => take.Button!.Clickable, 2);
        t.Click(take);
        PostRunTests.AssertSecondPressRefused(t, take);
        Assert.Equal(250, t.Game.pearls);
        // The pearls and the taken mark must both be in the save at once, otherwise quitting now
        // could lose the gift or pay it twice.
        Assert.Equal((250, 1), (t.Store.GetInt(SaveKeys.Pearls), t.Store.GetInt(SaveKeys.RewardsObtained)));
        t.Until(() => !t.Game.rewardScreen.ActiveSelf, 2);
        Assert.True(t.TryClick(t.Game.playButton));
    }

    [Fact]
    public void The_title_asks_for_every_screen_it_opens_before_any_button_takes_a_press()
    {
        using var t = new TestGame(prepareSave: s => s.SetInt(SaveKeys.FirstTime, 1));
        t.Until(() => t.Game.settingsButton.Button!.Interactable, 10, "the settings button");
        var g = t.Game;
        var roster = g.RT[(int)Names.char_select];
        // Each screen is still hidden but already requested, so the first press does not have to
        // wait for it to be prepared.
        foreach (var screen in new[] { g.settings, roster, g.accessoriesBanner, g.dressUpPanel, g.rewardScreen })
        {
            Assert.False(screen.ActiveSelf);
            Assert.Contains(screen.Name, t.App.PreparedScreens);
        }
    }

    [Fact]
    public void Two_overlapping_bursts_grow_the_pool_to_sixteen_stars()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        Assert.Equal(8, t.Game._storedStars.Count);
        t.Game.StartSequence(t.Game.SpriteBurst());
        // Five frames in, the first burst still holds all eight pooled stars, so the second has to
        // make eight more.
        t.Frames(5);
        t.Game.StartSequence(t.Game.SpriteBurst());
        // Skips the eight original stars; the new ones are numbered from 0 again.
        var made = t.Game.RT[(int)Names.circle].GetChild(4).Children.Skip(8).Select(s => s.Name).ToArray();
        Assert.Equal(Enumerable.Range(0, 8).Select(k => "Star " + k), made);
        t.Seconds(1.2);
        Assert.Equal(16, t.Game._storedStars.Count);
        Assert.All(t.Game._storedStars, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void The_rainbow_label_finishes_its_two_second_cycle_after_being_switched_off()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.Frames();
        t.Game._rainbow = true;
        var seq = t.Game.StartSequence(t.Game.RainbowText(), "RainbowText");
        t.Seconds(0.5);
        t.Game._rainbow = false;
        // 0.5 + 1.4 = 1.9 seconds, just short of the two-second cycle; the next 0.2 passes its
        // end.
        t.Seconds(1.4);
        Assert.True(seq.Running);
        t.Seconds(0.2);
        Assert.False(seq.Running);
    }

    [Fact]
    public void The_pearl_plus_says_where_pearls_come_from_on_the_title_and_the_note_goes_with_the_screen()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        var tip = t.Game.pearlTip;
        t.Click(t.Game.pearlPlusBadge);
        Assert.True(tip.ActiveInHierarchy);
        Assert.Equal(GameController.PearlTipWords, tip.Children[0].Label!.Text);
        t.Seconds(4);
        Assert.False(tip.ActiveInHierarchy);
        // Shown again and the title left at once: the note does not hang over the roster.
        t.Click(t.Game.pearlPlusBadge);
        t.Click(t.Game.charactersButton);
        t.Until(() => t.Game.OpenScreen == ScreenId.Roster && t.Game.ScreenSettled, 3, "the roster");
        Assert.False(tip.ActiveInHierarchy);
        Assert.Empty(t.Game.SeamFaults());
    }

    [Fact]
    public void The_pearl_plus_takes_no_press_in_a_trip()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        t.Click(t.Game.playButton);
        t.Seconds(1);
        Assert.False(t.Game.pearlPlusBadge.Button!.Clickable);
    }
}
