/*
 * Runs the decorative behaviours inside a whole test game and checks what they leave on their
 * elements as frames pass. Most tests start with OnCanvas, which hangs an element with an image on
 * the canvas, then add a behaviour and step the game, so the expected numbers follow from speed
 * and stepped time. Hiding and showing an element checks what is restarted and what simply runs
 * on. The last test goes through the real settings screen instead and measures memory allocated
 * while the odds panel is open.
 */
using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class DecorationTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. A deconstruction cannot itself be a
    /// using declaration, hence the separate using line in the callers.
    /// </summary>
    private static (TestGame Game, Element Element) OnCanvas(string sprite = "ui/ray")
    {
        var t = new TestGame(prepareSave: StartupTests.Returning);
        t.Frames();
        var e = t.Scene.CreateElement("Decoration", t.Scene.Canvas);
        e.AddImage(sprite);
        return (t, e);
    }

    [Fact]
    public void A_scroll_moves_its_texture_by_speed_times_time_without_wrapping()
    {
        var (t, e) = OnCanvas();
        using var _ = t;
        var scroll = e.AddBehaviour(new ImageScroll { speedX = 0.1f });
        t.Seconds(10);
        // 0.1 a second for 10 seconds is 1.0. An offset wrapped into one texture width would read
        // 0 here and again at 2.0.
        Assert.Equal(1.0f, e.Image!.TextureOffset.X, 4);
        Assert.Equal(0f, e.Image.TextureOffset.Y);
        t.Seconds(10);
        Assert.Equal(2.0f, scroll.Offset.X, 4);
    }

    [Fact]
    public void A_reactivated_rope_snaps_to_no_rotation_and_then_follows_the_time_since_the_start()
    {
        var (t, e) = OnCanvas();
        using var _ = t;
        e.AddBehaviour(new RopeSwing());
        t.Seconds(3);
        e.SetActive(false);
        t.Seconds(2);
        e.SetActive(true);
        // No frame has run since the rope was shown, so the zero must come from the activation
        // itself.
        Assert.Equal(0f, e.Rotation);
        t.Frames();
        // The clock ran on while the rope was hidden, and the angle depends on that clock alone:
        // at a time of 5 it is sin 2.5, about 0.6.
        Assert.Equal(MathF.Sin(0.5f * (float)t.Clock.Time), e.WorldRotation, 5);
        Assert.NotEqual(0f, e.WorldRotation);
    }

    [Fact]
    public void A_light_ray_turns_sixty_degrees_a_second_and_the_orc_eyes_face_the_player()
    {
        var (t, e) = OnCanvas();
        using var _ = t;
        e.AddBehaviour(new LightRay());
        var player = t.Scene.CreateElement("Player", t.Scene.Canvas);
        var eye = t.Scene.CreateElement("Eye", t.Scene.Canvas);
        eye.AddBehaviour(new OrcEyes { player = player });
        eye.WorldPosition = new Vector2(10, 10);
        player.WorldPosition = new Vector2(10, 110);
        t.Seconds(1);
        Assert.Equal(60f, e.Rotation, 3);
        // The player is at (0, 100) from the eye, which is 90 degrees.
        Assert.Equal(90f, eye.WorldRotation, 3);
        player.WorldPosition = new Vector2(-90, 10);
        t.Frames();
        // From (10, 10) to (-90, 10) is straight left. That direction is both 180 and -180, so the
        // sign is dropped.
        Assert.Equal(180f, MathF.Abs(eye.WorldRotation), 3);
    }

    [Fact]
    public void A_hidden_and_shown_rainbow_label_starts_its_four_second_cycle_again()
    {
        var (t, e) = OnCanvas();
        using var _ = t;
        var label = e.AddLabel("SPARKLY");
        var star = e.AddImage("scene/particle_star_1");
        e.SetActive(false);
        var info = e.AddBehaviour(new RainbowInfo { rainbow = t.Game.rainbow, txt = label, imgs = new[] { star } });
        e.SetActive(true);
        t.Seconds(2.5);
        // 2.5 of 4 seconds is 0.625.
        Assert.InRange(info.percent, 0.6f, 0.65f);
        e.SetActive(false);
        Assert.False(t.Platform.Sequences.IsRunning(RainbowInfo.SequenceName));
        t.Seconds(1);
        e.SetActive(true);
        // Showing the label has already taken one step of a new cycle before any frame runs. Had
        // the old cycle gone on, percent would be above 0.6.
        Assert.Equal(TestGame.Step / 4f, info.percent, 5);
        Assert.Equal(t.Game.rainbow.Evaluate(info.percent), label.Color);
        Assert.Equal(label.Color, star.Color);
        // A whole cycle later it is back at the start of the gradient.
        t.Seconds(4);
        // The extra frames carry it past the wrap, so percent is just above 0 and not just below
        // 1.
        t.Frames(2);
        Assert.InRange(info.percent, 0f, 0.02f);
    }

    [Fact]
    public void Sparkles_twinkle_once_a_second_within_75_units_of_the_ray_and_hide_with_it()
    {
        var (t, ray) = OnCanvas();
        using var _ = t;
        ray.WorldPosition = new Vector2(40, 120);
        var sparkle = t.Scene.CreateElement("Sparkle", t.Scene.Canvas);
        var tiny = t.Scene.CreateElement("Tiny Sparkle", t.Scene.Canvas);
        sparkle.SetActive(false);
        tiny.SetActive(false);
        var behaviour = ray.AddBehaviour(new RainbowRay { rainbow = t.Game.rainbow, img = ray.Image!, sparkle = sparkle, tinySparkle = tiny });
        // Both were hidden before, so adding the behaviour is what shows them.
        Assert.True(sparkle.ActiveSelf && tiny.ActiveSelf);
        var placements = 0;
        var last = sparkle.WorldPosition;
        for (var frame = 0; frame < 600; frame++)
        {
            Assert.InRange(Vector2.Distance(sparkle.WorldPosition, ray.WorldPosition), 0f, 75.001f);
            Assert.InRange(Vector2.Distance(tiny.WorldPosition, ray.WorldPosition), 0f, 75.001f);
            Assert.InRange(sparkle.Scale.X, 0f, 1f);
            Assert.InRange(tiny.Scale.X, 0f, 0.5f);
            Assert.InRange(sparkle.WorldRotation, 0f, 89f);
            // A twinkle puts the sparkle at a new place, so a changed position counts as one.
            // About ten are expected over the 600 frames, with one either way for where the count
            // begins and ends.
            if (sparkle.WorldPosition != last) placements++;
            last = sparkle.WorldPosition;
            t.Frames();
        }
        Assert.InRange(placements, 9, 11);
        Assert.Equal(t.Game.rainbow.Evaluate(behaviour.rainbow_percent), ray.Image!.Color);

        ray.SetActive(false);
        // Both sparkles and both sequences must stop with the ray.
        Assert.False(sparkle.ActiveSelf || tiny.ActiveSelf);
        Assert.False(t.Platform.Sequences.IsRunning(RainbowRay.SparkleName));
        Assert.False(t.Platform.Sequences.IsRunning(RainbowRay.EffectName));
    }

    [Fact]
    public void The_open_odds_panel_with_its_rainbow_ray_and_label_allocates_nothing_per_frame()
    {
        using var t = new TestGame(prepareSave: StartupTests.Returning);
        t.ToTitle();
        t.Click(t.Game.settingsButton);
        t.Until(() => SettingsTests.Reachable(t, t.Game.settings_buttons[3].Element), 5);
        t.Click(t.Game.settings_buttons[3].Element);
        t.Until(() => SettingsTests.Reachable(t, t.Game.oddsClose), 5);
        // Lets the opening animation and first-use allocations finish before the measured 120
        // frames.
        t.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(120);
        // The division is in whole numbers, so a total below 120 bytes also reads as 0.
        Assert.Equal(0, (GC.GetAllocatedBytesForCurrentThread() - before) / 120);
    }
}
