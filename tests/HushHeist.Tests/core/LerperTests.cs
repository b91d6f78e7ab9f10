/*
 * Tests the helpers that move a value over time: how often they write, when they end and whether
 * they land exactly on the target. Fade runs a volume fade against CountingDevice, which records
 * each write, and advances the loop by hand so the frame time is known. The other tests read
 * colours, positions, alpha and fill straight from the game's own elements. A game frame is run
 * before a helper starts, because its first write already uses the latest frame time.
 */
using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class LerperTests
{
    /// <summary>Counts every volume write, so a fade's writes can be counted exactly.</summary>
    private sealed class CountingDevice : IAudioDevice
    {
        public readonly List<float> Volumes = new();
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        /// <summary>
        /// The only member that does anything: it notes the volume the source has at the moment of
        /// the call.
        /// </summary>
        public void Apply(AudioSource source) => Volumes.Add(source.Volume);
    }

    private static (List<float> writes, int framesUntilEnd) Fade(TestGame game, float duration, float frameTime, float from = 0f, float to = 1f)
    {
        var device = new CountingDevice();
        var source = new AudioSource("probe", device);
        // Drops whatever the new source wrote while being set up, so only the fade's writes are
        // counted.
        device.Volumes.Clear();
        var seq = game.Game.MusicFadeLerp(duration, source, from, to);
        var frames = 0;
        // Runs until the sequence itself reports its end, so a fade that never ended would hang
        // here.
        while (seq.Running)
        {
            game.Loop.RunFrame(frameTime, frameTime);
            frames++;
        }
        return (device.Volumes, frames);
    }

    [Fact]
    public void Writes_once_per_frame_from_the_start_frame_and_lands_exactly_on_the_end()
    {
        using var game = new TestGame();
        game.Frames();
        var (writes, frames) = Fade(game, 0.15f, 1f / 60f, 0f, 1f);
        // 0.15 s at 60 frames a second is 9 frames; adding up float frame times may need a tenth.
        Assert.InRange(writes.Count, 9, 10);
        Assert.Equal(1f, writes[^1]);
        Assert.True(writes[0] > 0f, "the first write already includes one frame time");
        // The counts match because the start writes before the first counted frame, and the last
        // counted frame only ends the sequence.
        Assert.Equal(writes.Count, frames);
        // Sorting must change nothing, so the volume never steps back on the way up.
        Assert.Equal(writes.OrderBy(v => v), writes);
    }

    [Fact]
    public void A_long_frame_or_a_zero_duration_writes_the_end_value_at_once_and_ends_next_frame()
    {
        using var game = new TestGame();
        game.Frames();
        // Makes half a second the latest frame time before the fade starts, so its first write is
        // already past the 0.15 s duration.
        game.Loop.RunFrame(0.5f, 0.5f);
        var (longFrame, _) = Fade(game, 0.15f, 0.5f);
        Assert.Equal(new[] { 1f }, longFrame);
        var (zero, frames) = Fade(game, 0f, 1f / 60f, 0.2f, 0.7f);
        Assert.Equal(new[] { 0.7f }, zero);
        Assert.Equal(1, frames);
    }

    [Fact]
    public void Same_from_and_to_is_written_every_frame_for_the_duration()
    {
        using var game = new TestGame();
        game.Frames();
        var (writes, _) = Fade(game, 0.1f, 1f / 60f, 0.4f, 0.4f);
        // 0.1 s is 6 frames, with one more allowed for rounding. No write may be skipped just
        // because the value stays the same.
        Assert.InRange(writes.Count, 6, 7);
        Assert.All(writes, v => Assert.Equal(0.4f, v));
    }

    [Fact]
    public void The_colour_changer_always_takes_half_a_second()
    {
        using var game = new TestGame();
        game.Frames();
        var image = game.Game.character.GetChild(2).Image!;
        var seq = game.Game.SingleColorChanger(image, Color4.Black, Color4.White);
        // The start's own write counts as the first of the half second's 30 frames.
        game.Frames(28);
        // After the start and 28 frames, 29 of the 30 writes are done, so the colour must still be
        // short of white.
        Assert.True(seq.Running);
        Assert.NotEqual(Color4.White, image.Color);
        game.Frames(2);
        Assert.False(seq.Running);
        Assert.Equal(Color4.White, image.Color);
    }

    [Fact]
    public void The_list_mover_moves_exactly_the_listed_elements()
    {
        using var game = new TestGame();
        game.Frames();
        var parts = game.Game.character.Children;
        var moved = new[] { parts[0], parts[1] };
        var untouched = parts[2].AnchoredPosition;
        // Starts and ends have three entries for two elements; the third must be ignored and not
        // reach parts[2].
        var starts = new[] { Vector2.Zero, Vector2.Zero, Vector2.Zero };
        var ends = new[] { new Vector2(10, 0), new Vector2(0, 20), new Vector2(99, 99) };
        var seq = game.Game.ListAnchoredPositionLerper(0.2f, moved, starts, ends);
        game.Until(() => !seq.Running, 1);
        Assert.Equal(new Vector2(10, 0), moved[0].AnchoredPosition);
        Assert.Equal(new Vector2(0, 20), moved[1].AnchoredPosition);
        Assert.Equal(untouched, parts[2].AnchoredPosition);
    }

    /// <summary>
    /// In float arithmetic, from + (to - from) need not equal to, so the helpers have to write the
    /// end value itself.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.1f)]
    [InlineData(0f, 0.1f)]
    [InlineData(1f, 0.3f)]
    [InlineData(0.25f, 0.7f)]
    public void Single_value_helpers_land_exactly_on_an_end_value_that_rounding_would_miss(float from, float to)
    {
        using var game = new TestGame();
        game.Frames();
        var (writes, _) = Fade(game, 0.25f, 1f / 60f, from, to);
        Assert.Equal(to, writes[^1]);
        var image = game.Game.character.GetChild(2).Image!;
        var group = game.Game.RT[(int)Names.coin_counter].Group!;
        // These three run side by side; fill and colour share one image but change different
        // properties, so they do not disturb each other.
        var fill = game.Game.FillLerp(0.25f, image, from, to);
        var alpha = game.Game.AlphaLerper(0.25f, group, from, to);
        var colour = game.Game.ColorLerp(0.25f, image, new Color4(from, from, from, from), new Color4(to, to, to, to));
        game.Until(() => !fill.Running && !alpha.Running && !colour.Running, 1);
        Assert.Equal(new Color4(to, to, to, to), image.Color);
        Assert.Equal(to, group.Alpha);
        Assert.Equal(to, image.FillAmount);
    }
}
