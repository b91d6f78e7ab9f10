namespace HushHeist.Content.Sound;

/// <summary>The two looping textures: night crickets, and the rope creaking under a climber.</summary>
internal static class Ambience
{
    private const double Sr = SoundBank.SampleRate;

    /// <summary>
    /// Two crickets chirping at their own rates over a field of distant ones trilling without pause,
    /// and a little night air. The game plays this at a fortieth of full volume as a bed under
    /// everything else, so it is made dense and loud: the distant trills never leave a gap. Every
    /// rate and pitch fits a whole number of times into the loop, so it joins without a seam.
    /// </summary>
    public static SoundClip Crickets()
    {
        int length = SoundBank.ChirpingLength;
        double seconds = length / Sr;
        var loop = new float[length];
        var noise = new Noise(2001);

        // Carrier in Hz, pulse rate, level, and the period of the slow swell, all dividing six seconds.
        (double Carrier, double Rate, double Level, double Swell)[] field =
            [(3900, 50, 0.35, 3), (4300, 40, 0.3, 2), (4800, 60, 0.22, 1.5)];
        foreach (var (carrier, rate, level, swell) in field)
        {
            var osc = new Oscillator(Wave.Sine);
            for (int i = 0; i < length; i++)
            {
                double t = i / Sr;
                double pulse = Math.Sin(Math.PI * (t * rate % 1));
                double rise = 0.75 + 0.25 * Math.Sin(2 * Math.PI * t / swell);
                loop[i] += (float)(level * rise * pulse * osc.Next(carrier));
            }
        }

        for (double t = 0; t < seconds - 1e-9; t += 0.5)
            Mix.AddWrapped(loop, Chirp(4700, 3, 0.014, 0.024), t + noise.Range(-0.015, 0.015), noise.Range(0.5, 0.6));
        for (double t = 0.21; t < seconds; t += 0.75)
            Mix.AddWrapped(loop, Chirp(5300, 4, 0.011, 0.019), t + noise.Range(-0.02, 0.02), noise.Range(0.3, 0.36));

        var air = new float[length + Mix.Samples(0.5)];
        var hiss = new Noise(2002);
        var lp1 = new OnePole();
        var lp2 = new OnePole();
        for (int i = 0; i < air.Length; i++) air[i] = lp2.LowPass(lp1.LowPass(hiss.Next(), 600), 600);
        var airLoop = Mix.LoopCrossfade(air, length);
        Mix.Normalise(airLoop, 0.06f);
        for (int i = 0; i < length; i++) loop[i] += airLoop[i];

        // As loud as it will go, with the foreground chirps' peaks limited into the field.
        Mix.ToLoudness(loop, SoundBank.ChirpingLoudness, 0.9f, samples => Loudness.Of(samples));
        return new SoundClip("crickets", SoundBank.SampleRate, loop, loops: true);
    }

    /// <summary>
    /// Hand-over-hand: two pulls per loop, each a low fibre creak with a rustle of rope sliding.
    /// The second pull is pitched a little higher so the rhythm doesn't sound mechanical.
    /// </summary>
    public static SoundClip Rope()
    {
        var loop = new float[SoundBank.RopeLength];
        double half = SoundBank.RopeLength / Sr / 2;
        Mix.AddWrapped(loop, Pull(1.0, seed: 3001), 0.05);
        Mix.AddWrapped(loop, Pull(1.12, seed: 3011), 0.05 + half, 0.85);
        Mix.ToLoudness(loop, SoundBank.RopeLoudness, 0.9f, samples => Loudness.Integrated(samples));
        return new SoundClip("rope", SoundBank.SampleRate, loop, loops: true);
    }

    private static float[] Pull(double pitch, uint seed)
    {
        var pull = Voices.Creak(new Glide(28, 44, 0.32).Scaled(pitch), new Glide(330, 420, 0.32).Scaled(pitch), new Adsr(0.06, 0, 1, 0.12), 0.22, 0.4, seed);
        var slide = new Adsr(0.08, 0.1, 0.6, 0.15);
        Mix.Add(pull, Voices.NoiseBand(new Glide(1800, 1200, 0.35).Scaled(pitch), 0.8, slide, 0.2, 0.4, seed + 1), 0, 0.35);
        Mix.Add(pull, Voices.NoiseBand(Glide.Hold(4000), 1.5, slide, 0.2, 0.4, seed + 2), 0, 0.1);
        return pull;
    }

    /// <summary>One cricket chirp: a few pulses of a high tone, each shaped by a sine-squared bump.</summary>
    private static float[] Chirp(double carrier, int pulses, double pulse, double spacing)
    {
        var chirp = Mix.Buffer(pulses * spacing);
        var osc = new Oscillator(Wave.Sine);
        var overtone = new Oscillator(Wave.Sine);
        for (int i = 0; i < chirp.Length; i++)
        {
            double t = i / Sr;
            double local = t % spacing;
            double bump = local < pulse ? Math.Pow(Math.Sin(Math.PI * local / pulse), 2) : 0;
            chirp[i] = (float)(bump * (osc.Next(carrier) + 0.12 * overtone.Next(2 * carrier)));
        }
        return chirp;
    }
}
