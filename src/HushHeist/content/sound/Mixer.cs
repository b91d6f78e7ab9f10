using HushHeist.Platform;

namespace HushHeist.Content.Sound;

/// <summary>
/// The game's sources mixed in software into one mono stream, so that nothing the flows do can click
/// or clip: a sound that is stopped, paused or cut by the next play on its source fades out over a
/// few milliseconds on a voice of its own while the new one starts; a loop fades in at its start;
/// volume and pitch glide to a new setting within a frame instead of stepping; and the sum goes
/// through a master gain and a limiter that never lets a sample reach full scale. Pitch is a change
/// of playback rate, as it always was.
/// <para>
/// The game thread drives it through <see cref="IAudioDevice"/> while the audio thread pulls samples
/// with <see cref="Render"/>; one lock keeps them apart. Nothing here allocates once every source
/// has played once.
/// </para>
/// </summary>
public sealed class Mixer : IAudioDevice
{
    /// <summary>Gain on the sum before the limiter: room for a reveal over the music with coins flying.</summary>
    public const float MasterGain = 0.85f;

    /// <summary>Level above which the limiter turns the sum down.</summary>
    public const float LimiterThreshold = 0.7f;

    /// <summary>The output never reaches this; the soft knee above the threshold bends towards it.</summary>
    public const float Ceiling = 0.95f;

    /// <summary>How long a stopped, paused or cut sound takes to fade out (and a resumed one to come back).</summary>
    public const double CutSeconds = 0.006;

    /// <summary>How long a loop takes to fade in when it starts, so music never starts on a tick.</summary>
    public const double LoopStartSeconds = 0.03;

    // The glide of volume and pitch: a one-pole with a 4 ms time constant is settled within a frame.
    private const double GlideSeconds = 0.004;
    private const double LimiterAttackSeconds = 0.001;
    private const double LimiterReleaseSeconds = 0.15;

    private const int MaxChannels = 8;
    private const int FadingPerChannel = 4;

    private readonly Func<int, SoundClip?> _clips;
    private readonly Lock _gate = new();
    private readonly Dictionary<AudioSource, Channel> _bySource = new();
    private readonly Channel[] _channels = new Channel[MaxChannels];
    private int _channelCount;
    private readonly float _cutStep, _loopStartStep, _glide, _attack, _release;
    private float _limiterGain = 1f;

    public Mixer(Func<int, SoundClip?> clips, int sampleRate = SoundBank.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _clips = clips;
        SampleRate = sampleRate;
        _cutStep = (float)(1 / (CutSeconds * sampleRate));
        _loopStartStep = (float)(1 / (LoopStartSeconds * sampleRate));
        _glide = OnePole(GlideSeconds, sampleRate);
        _attack = OnePole(LimiterAttackSeconds, sampleRate);
        _release = OnePole(LimiterReleaseSeconds, sampleRate);
    }

    public int SampleRate { get; }

    private static float OnePole(double seconds, int sampleRate) => (float)(1 - Math.Exp(-1 / (seconds * sampleRate)));

    /// <summary>One source's sound: the one it plays now, and the ones it cut, still fading out.</summary>
    private sealed class Channel(AudioSource source)
    {
        public readonly AudioSource Source = source;
        public readonly Voice Current = new();
        public readonly Voice[] Fading = NewVoices(FadingPerChannel);

        private static Voice[] NewVoices(int count)
        {
            var voices = new Voice[count];
            for (int i = 0; i < count; i++) voices[i] = new Voice();
            return voices;
        }
    }

    private sealed class Voice
    {
        public float[] Samples = [];
        public bool Active;
        public bool Loop;
        /// <summary>Paused: fading out, then <see cref="Held"/> still at silence until resumed.</summary>
        public bool Pausing, Held;
        public double Position;
        public double RateScale = 1;
        public float Rate, RateTarget;
        public float Gain, GainTarget;
        /// <summary>The fade multiplier (0..1) and how much it moves each sample.</summary>
        public float Ramp, RampStep;

        public void CopyFrom(Voice other)
        {
            Samples = other.Samples;
            Active = other.Active;
            Loop = other.Loop;
            Pausing = other.Pausing;
            Held = other.Held;
            Position = other.Position;
            RateScale = other.RateScale;
            Rate = other.Rate;
            RateTarget = other.RateTarget;
            Gain = other.Gain;
            GainTarget = other.GainTarget;
            Ramp = other.Ramp;
            RampStep = other.RampStep;
        }
    }

    private Channel ChannelOf(AudioSource source)
    {
        if (_bySource.TryGetValue(source, out var channel)) return channel;
        if (_channelCount == MaxChannels) throw new InvalidOperationException($"The mixer takes at most {MaxChannels} sources.");
        channel = new Channel(source);
        _bySource.Add(source, channel);
        _channels[_channelCount++] = channel;
        return channel;
    }

    private static float GainOf(AudioSource s) => s.Mute ? 0f : s.Volume;
    private static float RateOf(AudioSource s) => Math.Clamp(s.Pitch, 0.05f, 8f);

    public void Play(AudioSource source)
    {
        // Looked up before taking the lock: a clip still being made may keep this waiting, and the
        // audio thread must not wait with it.
        var clip = source.Clip == ClipIds.None ? null : _clips(source.Clip);
        lock (_gate)
        {
            var channel = ChannelOf(source);
            Retire(channel);
            if (clip is null || clip.Samples.Length < 2) return;
            var v = channel.Current;
            v.Samples = clip.Samples;
            v.Active = true;
            v.Pausing = v.Held = false;
            v.Loop = source.Loop || clip.Loops;
            v.Position = 0;
            v.RateScale = (double)clip.SampleRate / SampleRate;
            v.Rate = v.RateTarget = RateOf(source);
            v.Gain = v.GainTarget = GainOf(source);
            // One-shots start at their own silence; a loop is faded in, as its first sample may not be.
            v.Ramp = v.Loop ? 0f : 1f;
            v.RampStep = v.Loop ? _loopStartStep : 0f;
        }
    }

    /// <summary>Hands the current sound to a fading voice, which takes it down to silence and ends.</summary>
    private void Retire(Channel channel)
    {
        var current = channel.Current;
        if (!current.Active) return;
        current.Active = false;
        if (current.Held) return; // already silent
        Voice? slot = null;
        foreach (var f in channel.Fading)
        {
            if (!f.Active) { slot = f; break; }
            // All busy: take over the quietest, which has the least left to lose.
            if (slot is null || f.Ramp < slot.Ramp) slot = f;
        }
        slot!.CopyFrom(current);
        slot.Active = true;
        slot.Pausing = false;
        slot.RampStep = -_cutStep;
    }

    public void Stop(AudioSource source)
    {
        lock (_gate) Retire(ChannelOf(source));
    }

    public void Pause(AudioSource source)
    {
        lock (_gate)
        {
            var v = ChannelOf(source).Current;
            if (!v.Active || v.Pausing) return;
            // Counts as not playing from now on; the fade to silence finishes on the audio thread.
            v.Pausing = true;
            v.RampStep = -_cutStep;
        }
    }

    public void Resume(AudioSource source)
    {
        lock (_gate)
        {
            var v = ChannelOf(source).Current;
            if (!v.Active || !v.Pausing) return;
            v.Pausing = v.Held = false;
            v.RampStep = _cutStep;
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        lock (_gate)
        {
            if (!_bySource.TryGetValue(source, out var channel)) return false;
            var v = channel.Current;
            return v.Active && !v.Pausing;
        }
    }

    public void Apply(AudioSource source)
    {
        lock (_gate)
        {
            if (!_bySource.TryGetValue(source, out var channel)) return;
            channel.Current.GainTarget = GainOf(source);
            channel.Current.RateTarget = RateOf(source);
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (_gate)
        {
            for (int c = 0; c < _channelCount; c++)
            {
                var channel = _channels[c];
                MixVoice(channel.Current, output);
                foreach (var f in channel.Fading) MixVoice(f, output);
            }
            float g = _limiterGain;
            for (int i = 0; i < output.Length; i++)
            {
                float x = output[i] * MasterGain;
                float level = Math.Abs(x);
                float wanted = level > LimiterThreshold ? LimiterThreshold / level : 1f;
                g += (wanted - g) * (wanted < g ? _attack : _release);
                output[i] = SoftKnee(x * g);
            }
            _limiterGain = g;
        }
    }

    /// <summary>
    /// Straight up to the threshold, then a tanh bend that approaches the ceiling without reaching it:
    /// what the limiter's attack lets through is rounded off instead of clipped.
    /// </summary>
    public static float SoftKnee(float x)
    {
        float a = Math.Abs(x);
        if (a <= LimiterThreshold) return x;
        const float Room = Ceiling - LimiterThreshold;
        float bent = LimiterThreshold + Room * MathF.Tanh((a - LimiterThreshold) / Room);
        return x < 0 ? -bent : bent;
    }

    private void MixVoice(Voice v, Span<float> output)
    {
        if (!v.Active || v.Held) return;
        var samples = v.Samples;
        int length = samples.Length;
        double position = v.Position;
        float gain = v.Gain, rate = v.Rate, ramp = v.Ramp;
        float gainTarget = v.GainTarget, rateTarget = v.RateTarget, step = v.RampStep;
        double scale = v.RateScale;
        for (int i = 0; i < output.Length; i++)
        {
            ramp += step;
            if (ramp >= 1f) { ramp = 1f; step = 0f; }
            else if (ramp <= 0f)
            {
                ramp = 0f;
                if (v.Pausing) v.Held = true; // a pause that has faded out holds here
                else v.Active = false;
                break;
            }
            gain += (gainTarget - gain) * _glide;
            rate += (rateTarget - rate) * _glide;

            int at = (int)position;
            float frac = (float)(position - at);
            int next = at + 1;
            if (next >= length) next = v.Loop ? 0 : at;
            float s = samples[at] + (samples[next] - samples[at]) * frac;
            output[i] += s * gain * ramp;

            position += rate * scale;
            if (position >= length - (v.Loop ? 0 : 1))
            {
                if (!v.Loop) { v.Active = false; break; }
                position -= length;
            }
        }
        v.Position = position;
        v.Gain = gain;
        v.Rate = rate;
        v.Ramp = ramp;
        v.RampStep = step;
    }
}
