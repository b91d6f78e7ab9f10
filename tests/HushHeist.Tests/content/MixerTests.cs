using HushHeist.Content.Sound;
using HushHeist.Platform;

namespace HushHeist.Tests;

/// <summary>
/// The mixer on a low sine, where any click stands out: the sine itself never moves more than about
/// 0.011 between samples, while a sound stopped dead at its crest would jump by 0.68.
/// </summary>
public class MixerTests
{
    private const int Rate = SoundBank.SampleRate;
    private const float Amplitude = 0.8f;
    private const double Hz = 110;
    private const int OneShot = 0, Loop = ClipIds.Music;


    // A one-shot that starts on silence (a sine) and a loop that starts on its crest (a cosine), a
    // whole number of cycles long so that it wraps cleanly.
    private static readonly SoundClip Sine = Wave("sine", 2 * Rate, Math.Sin, loops: false);
    private static readonly SoundClip Cosine = Wave("cosine", Rate, Math.Cos, loops: true);

    private static SoundClip Wave(string name, int length, Func<double, double> f, bool loops)
    {
        var samples = new float[length];
        for (int i = 0; i < length; i++) samples[i] = (float)(Amplitude * f(2 * Math.PI * Hz * i / Rate));
        return new SoundClip(name, Rate, samples, loops);
    }

    private static SoundClip? Clips(int clip) => clip switch { OneShot => Sine, >= ClipIds.Music => Cosine, _ => null };

    /// <summary>Samples to a crest of the sine: where a cut without a fade clicks hardest.</summary>
    private static readonly int Crest = (int)Math.Round((50.25 / Hz) * Rate);

    private static float MaxStep(ReadOnlySpan<float> x)
    {
        float max = 0;
        for (int i = 1; i < x.Length; i++) max = Math.Max(max, Math.Abs(x[i] - x[i - 1]));
        return max;
    }

    private static (Mixer Mixer, AudioSource Source) Start(int clip, bool loop = false)
    {
        var mixer = new Mixer(Clips);
        var source = new AudioSource("effects", mixer) { Clip = clip, Loop = loop };
        source.Play();
        return (mixer, source);
    }

    public static TheoryData<string> Changes() => new()
    {
        "cut by the next play", "stop", "pause and resume", "mute and unmute", "volume drop", "pitch jump", "loop start and wrap",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void NoChangeToASourceMakesAStep(string change)
    {
        bool loop = change == "loop start and wrap";
        var mixer = new Mixer(Clips);
        var source = new AudioSource("effects", mixer) { Clip = loop ? Loop : OneShot, Loop = loop };
        // A little silence first, so that the start itself is measured too.
        const int Lead = 100;
        var output = new float[Lead + Crest + Rate / 2];
        mixer.Render(output.AsSpan(0, Lead));
        source.Play();
        mixer.Render(output.AsSpan(Lead, Crest));
        var rest = output.AsSpan(Lead + Crest);
        switch (change)
        {
            case "cut by the next play": source.Play(); break;
            case "stop": source.Stop(); break;
            case "pause and resume":
                source.Pause();
                mixer.Render(rest[..2000]);
                rest = rest[2000..];
                source.UnPause();
                break;
            case "mute and unmute":
                source.Mute = true;
                mixer.Render(rest[..2000]);
                rest = rest[2000..];
                source.Mute = false;
                break;
            case "volume drop": source.Volume = 0.2f; break;
            case "pitch jump": source.Pitch = 1.6f; break;
            case "loop start and wrap": source.Pitch = 1.37f; break; // off the sample grid across each wrap
        }
        mixer.Render(rest);

        // The sine's own steps, scaled by the master gain, are about 0.011; at 1.6 times the pitch, 0.018.
        Assert.InRange(MaxStep(output), 0, 0.025f);
    }

    [Fact]
    public void StoppedAndPausedSoundsFadeToSilenceAndResumeWhereTheyWere()
    {
        // Both at half volume, so that together they stay under the limiter.
        var (mixer, source) = Start(OneShot);
        source.Volume = 0.5f;
        var other = new AudioSource("victory", mixer) { Clip = OneShot, Volume = 0.5f };
        other.Play();
        var block = new float[Crest];
        mixer.Render(block);

        source.Stop();
        other.Pause();
        Assert.False(source.IsPlaying);
        Assert.False(other.IsPlaying);
        var after = new float[Rate / 50];
        mixer.Render(after);
        // Gone within the fade, a few milliseconds.
        Assert.InRange(MaxAbs(after.AsSpan(Rate / 100)), 0, 1e-6f);

        other.UnPause();
        Assert.True(other.IsPlaying);
        Assert.False(source.IsPlaying);
        mixer.Render(after);
        // The paused sine comes back at its full level.
        Assert.InRange(MaxAbs(after.AsSpan(Rate / 100)), 0.3f, 0.35f);
    }

    [Fact]
    public void PitchIsPlaybackRate()
    {
        var (mixer, source) = Start(OneShot);
        source.Pitch = 2f;
        var block = new float[Rate / 10];
        int rendered = 0;
        while (source.IsPlaying && rendered < 4 * Rate)
        {
            mixer.Render(block);
            rendered += block.Length;
        }
        // The two-second clip is over in one second.
        Assert.InRange(rendered, Rate - block.Length, Rate + block.Length);
    }

    [Fact]
    public void TheLimiterPassesQuietSoundsUntouchedAndKeepsLoudOnesOffFullScale()
    {
        var quiet = new Mixer(Clips);
        var one = new AudioSource("effects", quiet) { Clip = OneShot, Volume = 0.4f };
        one.Play();
        var output = new float[Rate / 4];
        quiet.Render(output);
        for (int i = 0; i < output.Length; i++)
            Assert.Equal(Mixer.MasterGain * 0.4f * Sine.Samples[i], output[i], 1e-5f);

        // Every source at once at full volume, sines and cosines: nearly three times what the output carries.
        var loud = new Mixer(Clips);
        foreach (var source in new GameAudio(loud).All)
        {
            if (source.Clip == ClipIds.None) source.Clip = OneShot;
            source.Play();
        }
        loud.Render(output);
        Assert.InRange(MaxAbs(output), 0.6f, Mixer.Ceiling);
    }

    [Fact]
    public void RenderingAndPlayingAllocateNothingOnceEverySourceHasPlayed()
    {
        var (mixer, source) = Start(OneShot);
        var block = new float[735];
        // One pass first, so every path (a play, a cut, a stop with its fade) has run once before counting.
        PlayStopAndRender(mixer, source, block);

        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayStopAndRender(mixer, source, block);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void PlayStopAndRender(Mixer mixer, AudioSource source, float[] block)
    {
        for (int frame = 0; frame < 120; frame++)
        {
            source.Pitch = 0.5f + frame / 200f;
            source.Volume = frame % 2 == 0 ? 1f : 0.5f;
            if (frame % 7 == 0) source.Play();
            if (frame % 11 == 0) source.Stop();
            _ = source.IsPlaying;
            mixer.Render(block);
        }
    }

    private static float MaxAbs(ReadOnlySpan<float> x)
    {
        float max = 0;
        foreach (float v in x) max = Math.Max(max, Math.Abs(v));
        return max;
    }
}
