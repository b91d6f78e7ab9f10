namespace HushHeist.Content.Sound;

/// <summary>One resonant mode of a struck object: frequency ratio to the fundamental, level, decay time constant.</summary>
internal readonly record struct Partial(double Ratio, double Gain, double Decay);

/// <summary>
/// The instruments the clips are made of. Each renders one note into a fresh buffer that starts at
/// silence; the clip recipes then place and mix them.
/// </summary>
internal static class Voices
{
    private const double Sr = SoundBank.SampleRate;

    // Mode tables. Marimba bars are tuned to 1:4:10; bells and clinks have the usual inharmonic
    // spread; wood is short and dull.
    public static readonly Partial[] Marimba = [new(1, 1, 0.32), new(3.99, 0.3, 0.06), new(9.9, 0.07, 0.02)];
    public static readonly Partial[] Bell = [new(1, 1, 0.35), new(2.0, 0.35, 0.2), new(2.76, 0.3, 0.14), new(5.4, 0.12, 0.07), new(8.93, 0.05, 0.04)];
    public static readonly Partial[] Wood = [new(1, 1, 0.035), new(2.57, 0.25, 0.015), new(3.93, 0.3, 0.01)];
    public static readonly Partial[] Clink = [new(1, 1, 0.018), new(2.71, 0.45, 0.01), new(5.2, 0.2, 0.006)];

    /// <summary>An oscillator note following a pitch glide, shaped by an envelope.</summary>
    public static float[] Tone(Wave wave, Glide pitch, Adsr env, double gate, double seconds)
    {
        var buffer = Mix.Buffer(seconds);
        var osc = new Oscillator(wave);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / Sr;
            buffer[i] = (float)(osc.Next(pitch.At(t)) * env.At(t, gate));
        }
        return Ended(buffer);
    }

    /// <summary>
    /// A struck object as a sum of decaying sine modes. Modes above the audible band are skipped
    /// rather than aliased; <paramref name="decayScale"/> shortens or lengthens the ring.
    /// </summary>
    public static float[] Modal(double frequency, ReadOnlySpan<Partial> partials, double seconds, double decayScale = 1, double attack = 0.002)
    {
        var buffer = Mix.Buffer(seconds);
        int attackSamples = Math.Max(1, (int)(attack * Sr));
        foreach (var p in partials)
        {
            double f = frequency * p.Ratio;
            if (f > 0.45 * Sr) continue;
            // A rotating phasor and a per-sample decay factor: no sin or exp inside the loop.
            double step = 2 * Math.PI * f / Sr;
            double cos = Math.Cos(step), sin = Math.Sin(step);
            double re = 1, im = 0;
            double decay = Math.Exp(-1 / (p.Decay * decayScale * Sr));
            double level = p.Gain;
            for (int i = 0; i < buffer.Length && level > 1e-5; i++)
            {
                double env = i < attackSamples ? Envelope.Rise((double)i / attackSamples) : 1;
                buffer[i] += (float)(level * env * im);
                if (i >= attackSamples) level *= decay;
                double next = re * cos - im * sin;
                im = re * sin + im * cos;
                re = next;
            }
        }
        return Ended(buffer);
    }

    /// <summary>
    /// A plucked string (Karplus-Strong): a burst of noise circulating in a tuned delay line that
    /// loses its highs each trip. <paramref name="ring"/> is the time for the string to fall to 1/e;
    /// <paramref name="brightness"/> (0..1) sets how hard it is plucked.
    /// </summary>
    public static float[] Pluck(double frequency, double seconds, double ring, double brightness, uint seed)
    {
        var buffer = Mix.Buffer(seconds);
        double period = Sr / frequency;
        double delay = period + 0.5; // averaging this tap with the next-newer one brings the loop back to one period
        int size = (int)Math.Ceiling(period) + 3;
        var line = new float[size];
        var noise = new Noise(seed);
        var tone = new OnePole();
        double loss = Math.Exp(-1 / (ring * frequency));
        int excite = (int)period;
        // The delay is fixed, so the taps sit a fixed distance behind the write head.
        int back = (int)Math.Ceiling(delay);
        double frac = back - delay;
        int attack = (int)(0.002 * Sr);
        int write = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            int i0 = write - back;
            if (i0 < 0) i0 += size;
            int i1 = i0 + 1 == size ? 0 : i0 + 1;
            int i2 = i1 + 1 == size ? 0 : i1 + 1;
            double older = line[i0] * (1 - frac) + line[i1] * frac;
            double newer = line[i1] * (1 - frac) + line[i2] * frac;
            double x = i < excite ? tone.LowPass(noise.Next(), 300 + 9000 * brightness) : 0;
            float y = (float)(x + loss * 0.5 * (older + newer));
            line[write] = y;
            if (++write == size) write = 0;
            buffer[i] = i < attack ? y * (float)Envelope.Rise((double)i / attack) : y;
        }
        return Ended(buffer);
    }

    /// <summary>
    /// Three detuned saws through a low pass whose cutoff follows its own envelope: a filter that
    /// opens and closes inside the note gives the "wah", one that opens and stays gives a fanfare.
    /// </summary>
    public static float[] Brass(Glide pitch, double gate, double seconds, Adsr filter, double opening, double vibratoCents = 0, double release = 0.08)
    {
        var buffer = Mix.Buffer(seconds);
        var amp = new Adsr(0.012, 0.25, 0.85, release);
        double flat = Math.Pow(2, -9 / 1200.0), sharp = Math.Pow(2, 7 / 1200.0);
        var low = new Oscillator(Wave.Saw, 0.0);
        var mid = new Oscillator(Wave.Saw, 0.33);
        var high = new Oscillator(Wave.Saw, 0.71);
        var lp = new Svf();
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / Sr;
            double f = pitch.At(t);
            // Vibrato eases in over the first 0.15 s, as a player's does.
            if (vibratoCents != 0) f *= Math.Pow(2, vibratoCents * Math.Sin(2 * Math.PI * 5.5 * t) / 1200 * Math.Min(1, t / 0.15));
            double raw = (low.Next(f * flat) + mid.Next(f) + high.Next(f * sharp)) / 3;
            double cutoff = f * (1.3 + opening * filter.At(t, gate));
            double shaped = lp.LowPass((float)raw, cutoff, 0.9);
            buffer[i] = (float)(Math.Tanh(1.6 * shaped) * amp.At(t, gate));
        }
        return Ended(buffer);
    }

    /// <summary>Band-passed white noise with a sweeping centre: breaths, swooshes, rustles, hiss.</summary>
    public static float[] NoiseBand(Glide centre, double q, Adsr env, double gate, double seconds, uint seed)
    {
        var buffer = Mix.Buffer(seconds);
        var noise = new Noise(seed);
        var bp = new Svf();
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / Sr;
            buffer[i] = (float)(bp.BandPass(noise.Next(), centre.At(t), q) * env.At(t, gate));
        }
        return Ended(buffer);
    }

    /// <summary>
    /// Wood or rope creak: stick-slip clicks at a wandering rate ringing two resonances, the way a
    /// hinge or a loaded rope fibre squeaks.
    /// </summary>
    public static float[] Creak(Glide rate, Glide resonance, Adsr env, double gate, double seconds, uint seed)
    {
        var buffer = Mix.Buffer(seconds);
        var noise = new Noise(seed);
        var body = new Svf();
        var overtone = new Svf();
        double nextClick = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / Sr;
            double x = 0.03 * noise.Next();
            if (i >= nextClick)
            {
                x += noise.Range(0.5, 1);
                nextClick += Sr / (rate.At(t) * noise.Range(0.8, 1.2));
            }
            double f = resonance.At(t);
            double y = body.BandPass((float)x, f, 14) + 0.6 * overtone.BandPass((float)x, f * 2.27, 10);
            buffer[i] = (float)(y * env.At(t, gate));
        }
        // Narrow resonators pass little of each click; bring the creak up to the other voices' level.
        Mix.Normalise(buffer, 1);
        return Ended(buffer);
    }

    /// <summary>A soft low hit (kick, thud, timpani): a falling sine with a puff of muffled noise.</summary>
    public static float[] Thump(Glide pitch, double tau, double seconds, double noiseGain, uint seed)
    {
        var buffer = Mix.Buffer(seconds);
        var osc = new Oscillator(Wave.Sine);
        var noise = new Noise(seed);
        var muffle = new OnePole();
        int attack = (int)(0.003 * Sr);
        double bodyDecay = Math.Exp(-1 / (tau * Sr));
        double puffDecay = Math.Exp(-1 / (0.35 * tau * Sr));
        double body = 1, puff = noiseGain;
        for (int i = 0; i < buffer.Length; i++)
        {
            double rise = i < attack ? Envelope.Rise((double)i / attack) : 1;
            buffer[i] = (float)(rise * (osc.Next(pitch.At(i / Sr)) * body + muffle.LowPass(noise.Next(), 500) * puff));
            body *= bodyDecay;
            puff *= puffDecay;
        }
        return Ended(buffer);
    }

    /// <summary>Every voice ends at silence, even when its buffer is shorter than its ring.</summary>
    private static float[] Ended(float[] buffer)
    {
        Mix.FadeEdges(buffer, 0, 0.006);
        return buffer;
    }
}
