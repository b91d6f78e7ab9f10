namespace HushHeist.Content.Sound;

/// <summary>The one-shot clips, one recipe per slot.</summary>
internal static class Effects
{
    public static SoundClip Build(int slot) => slot switch
    {
        0 => Stir(),
        1 => BreathIn(),
        2 => BreathOut(),
        3 => Capture(),
        4 => TripEnd(),
        5 => Coin(),
        6 => Open(),
        7 => Close(),
        8 => Reveal(),
        9 => Choice(),
        10 => Lift(),
        11 => Settle(),
        12 => Lid(),
        13 => Flash(),
        14 => Tick(),
        15 => Sparkle(),
        16 => Pour(),
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, $"Effect slots run from 0 to {SoundBank.EffectCount - 1}."),
    };

    /// <summary>
    /// Every effect is made equally loud, by how loud it sounds rather than by its peak, so a soft
    /// breath is not lost beside a bright chime; the flows' per-play volumes then set the balance.
    /// </summary>
    private static SoundClip Finish(string name, float[] samples, double lufs = SoundBank.EffectLoudness)
    {
        Mix.FadeEdges(samples, 0.004, 0.012);
        Mix.ToLoudness(samples, lufs, SoundBank.EffectCeiling, clip => Loudness.Heard(clip));
        return new SoundClip(name, SoundBank.SampleRate, samples, loops: false);
    }

    // A plain sine with a touch of octave; played pitched down to 0.58, so no bright edges to go dull.
    private static SoundClip Stir()
    {
        var env = new Adsr(0.004, 0.04, 0.55, 0.03);
        var clip = Voices.Tone(Wave.Sine, new Glide(850, 880, 0.012), env, 0.055, 0.09);
        Mix.Add(clip, Voices.Tone(Wave.Sine, new Glide(1700, 1760, 0.012), env, 0.05, 0.09), 0, 0.18);
        return Finish("stir", clip);
    }

    private static SoundClip BreathIn()
    {
        var env = new Adsr(0.6, 0, 1, 0.28);
        var clip = Voices.NoiseBand(new Glide(380, 1100, 0.8), 1.4, env, 0.62, 0.9, seed: 11);
        Mix.Add(clip, Voices.NoiseBand(new Glide(1500, 2700, 0.8), 2.5, env, 0.62, 0.9, seed: 12), 0, 0.3);
        OnePole.LowPass(clip, 3000);
        return Finish("breath-in", clip, SoundBank.BreathLoudness);
    }

    // Falls instead of rising, and under the air a slow buzzing pulse: the snore in the throat.
    private static SoundClip BreathOut()
    {
        var env = new Adsr(0.12, 0.5, 0.55, 0.45);
        var clip = Voices.NoiseBand(new Glide(900, 260, 1.0), 1.1, env, 0.62, 1.1, seed: 21);
        var rumble = Voices.Tone(Wave.Saw, new Glide(46, 34, 1.0), new Adsr(0.15, 0.4, 0.6, 0.4), 0.6, 1.1);
        OnePole.LowPass(rumble, 220);
        OnePole.LowPass(rumble, 220);
        Mix.Add(clip, rumble, 0, 0.45);
        return Finish("breath-out", clip, SoundBank.BreathLoudness);
    }

    // Sad-trombone "wah-wah": two sagging brass notes whose filter opens and shuts, after a bump.
    private static SoundClip Capture()
    {
        var clip = Mix.Buffer(0.8);
        var wah = new Adsr(0.07, 0.1, 0.15, 0.05);
        Mix.Add(clip, Voices.Thump(new Glide(170, 60, 0.08), 0.06, 0.2, 0.6, seed: 31), 0, 0.7);
        Mix.Add(clip, Voices.Brass(new Glide(311, 294, 0.25), 0.22, 0.32, wah, 7), 0.02);
        Mix.Add(clip, Voices.Brass(new Glide(277, 220, 0.42), 0.36, 0.46, wah with { Decay = 0.25, Sustain = 0.25 }, 7, vibratoCents: 35), 0.32);
        return Finish("capture", clip);
    }

    // The trip's jingle plays at its own volume for half a second and then its source is turned up
    // to full, so it is over by then: a quick arpeggio and a glint, rung short and faded out.
    private static SoundClip TripEnd()
    {
        var clip = Mix.Buffer(0.5);
        double[] arpeggio = [523.25, 659.25, 783.99, 1046.5];
        for (int i = 0; i < arpeggio.Length; i++)
            Mix.Add(clip, Voices.Modal(arpeggio[i], Voices.Marimba, 0.5 - 0.065 * i, i == 3 ? 0.6 : 0.45), 0.065 * i, i == 3 ? 0.9 : 0.7);
        double[] sparkle = [2093, 2637, 3136, 4186];
        for (int i = 0; i < sparkle.Length; i++)
            Mix.Add(clip, Voices.Modal(sparkle[i], Voices.Bell, 0.3, 0.35), 0.2 + 0.04 * i, 0.2 - 0.02 * i);
        Mix.FadeEdges(clip, 0, 0.15);
        return Finish("trip-end", clip);
    }

    // The classic two-step coin: a short B5 that jumps to a ringing E6. Square through a low pass
    // for shine without buzz.
    private static SoundClip Coin()
    {
        var clip = Mix.Buffer(0.15);
        var first = Voices.Tone(Wave.Square, Glide.Hold(988), new Adsr(0.002, 0, 1, 0.008), 0.032, 0.045);
        var second = Voices.Tone(Wave.Square, Glide.Hold(1319), new Adsr(0.002, 0.04, 0.25, 0.05), 0.06, 0.115);
        OnePole.LowPass(first, 4500);
        OnePole.LowPass(second, 4500);
        Mix.Add(clip, first, 0, 0.5);
        Mix.Add(clip, Voices.Modal(988, Voices.Clink, 0.045, 2), 0, 0.4);
        Mix.Add(clip, second, 0.035, 0.5);
        Mix.Add(clip, Voices.Modal(1319, Voices.Clink, 0.115, 4), 0.035, 0.5);
        return Finish("coin", clip);
    }

    private static SoundClip Open() => Bloop("open", new Glide(300, 880, 0.15), new Glide(900, 3200, 0.18), seed: 61);

    private static SoundClip Close() => Bloop("close", new Glide(800, 260, 0.14), new Glide(2400, 700, 0.16), seed: 71);

    // Opening and closing share a shape and differ in direction, so they read as a pair.
    private static SoundClip Bloop(string name, Glide pitch, Glide air, uint seed)
    {
        var env = new Adsr(0.008, 0.08, 0.5, 0.06);
        var clip = Voices.Tone(Wave.Sine, pitch, env, 0.13, 0.2);
        Mix.Add(clip, Voices.Tone(Wave.Triangle, pitch, env, 0.13, 0.2), 0, 0.25);
        Mix.Add(clip, Voices.NoiseBand(air, 1.5, new Adsr(0.03, 0.06, 0.4, 0.08), 0.1, 0.2, seed), 0, 0.25);
        return Finish(name, clip);
    }

    // Two pickup notes, then a C major brass chord over a timpani hit, with bells glittering on top.
    private static SoundClip Reveal()
    {
        var clip = Mix.Buffer(1.6);
        var bite = new Adsr(0.03, 0.08, 0.5, 0.05);
        for (int i = 0; i < 2; i++)
            Mix.Add(clip, Voices.Brass(Glide.Hold(392), 0.08, 0.16, bite, 6), 0.14 * i, 0.5);
        var swell = new Adsr(0.15, 0.4, 0.55, 0.4);
        double[] chord = [130.81, 261.63, 329.63, 392.0, 523.25];
        foreach (double f in chord)
            Mix.Add(clip, Voices.Brass(Glide.Hold(f), 0.75, 1.3, swell, 6, vibratoCents: 8, release: 0.5), 0.28, 0.32);
        Mix.Add(clip, Voices.Thump(new Glide(110, 70, 0.2), 0.25, 0.7, 0.3, seed: 81), 0.28, 0.6);
        Mix.Saturate(clip, 1.2);

        var noise = new Noise(82);
        double[] glitter = [2093, 2637, 3136, 4186];
        for (int i = 0; i < 14; i++)
        {
            double f = glitter[(int)noise.Range(0, glitter.Length - 0.001)];
            Mix.Add(clip, Voices.Modal(f, Voices.Bell, 0.35, 0.5), 0.34 + 0.065 * i + noise.Range(0, 0.02), 0.12 * (1 - i / 18.0));
        }
        Mix.Add(clip, Voices.NoiseBand(new Glide(6000, 9000, 1.2), 0.8, new Adsr(0.3, 0.5, 0.3, 0.4), 0.8, 1.3, seed: 83), 0.3, 0.05);
        return Finish("reveal", clip, SoundBank.RevealLoudness);
    }

    private static SoundClip Choice()
    {
        var clip = Voices.Modal(620, Voices.Wood, 0.12, 0.75);
        Mix.Add(clip, Voices.NoiseBand(Glide.Hold(2600), 2.5, new Adsr(0.0005, 0.004, 0, 0.004), 0.003, 0.02, seed: 91), 0, 0.4);
        return Finish("choice", clip);
    }

    private static SoundClip Lift()
    {
        var clip = Voices.Creak(new Glide(32, 75, 0.3), new Glide(480, 880, 0.3), new Adsr(0.05, 0, 1, 0.12), 0.22, 0.35, seed: 101);
        Mix.Add(clip, Voices.Thump(new Glide(180, 120, 0.05), 0.03, 0.1, 0.2, seed: 102), 0, 0.1);
        return Finish("lift", clip);
    }

    private static SoundClip Settle()
    {
        var clip = Voices.Thump(new Glide(150, 55, 0.12), 0.07, 0.25, 0.6, seed: 111);
        Mix.Add(clip, Voices.Modal(210, Voices.Wood, 0.25), 0, 0.25);
        // The box knocks as well as thuds, so the settle still reads on small speakers that lose the low end.
        Mix.Add(clip, Voices.Modal(470, Voices.Wood, 0.25, 1.6), 0.004, 0.8);
        Mix.Add(clip, Voices.NoiseBand(Glide.Hold(900), 1.2, new Adsr(0.001, 0.03, 0, 0.02), 0.01, 0.08, seed: 112), 0, 0.5);
        return Finish("settle", clip);
    }

    // The hinge creaks downward, the lid pops free, and a few glints escape.
    private static SoundClip Lid()
    {
        var clip = Mix.Buffer(0.45);
        Mix.Add(clip, Voices.Creak(new Glide(55, 24, 0.26), new Glide(950, 620, 0.26), new Adsr(0.02, 0, 1, 0.06), 0.22, 0.3, seed: 121), 0, 0.7);
        Mix.Add(clip, Voices.Tone(Wave.Sine, new Glide(320, 960, 0.035), new Adsr(0.002, 0.03, 0, 0.03), 0.02, 0.08), 0.27, 0.5);
        double[] glints = [2637, 3136, 3951];
        for (int i = 0; i < glints.Length; i++)
            Mix.Add(clip, Voices.Modal(glints[i], Voices.Bell, 0.15, 0.35), 0.29 + 0.04 * i, 0.12);
        return Finish("lid", clip);
    }

    private static SoundClip Flash()
    {
        var clip = Voices.NoiseBand(new Glide(1200, 7500, 0.35), 0.9, new Adsr(0.015, 0.12, 0.25, 0.3), 0.15, 0.5, seed: 131);
        var shimmer = Mix.Buffer(0.5);
        double[] cluster = [2093, 2637, 3136, 3951, 4699];
        for (int i = 0; i < cluster.Length; i++)
            Mix.Add(shimmer, Voices.Modal(cluster[i], Voices.Bell, 0.48, 0.8, attack: 0.02), 0.012 * i);
        Mix.Tremolo(shimmer, 17, 0.5);
        Mix.Add(clip, shimmer, 0, 0.12);
        OnePole.HighPass(clip, 400); // all air, no body
        return Finish("flash", clip);
    }

    // Nothing in the game uses this slot; a faint tick means a stray call is audible but harmless.
    // It stays faint on purpose, so it is the one clip left out of the common loudness.
    private static SoundClip Tick()
    {
        var clip = Voices.Modal(1800, [new(1, 1, 0.006), new(2.7, 0.3, 0.003)], 0.04);
        Mix.FadeEdges(clip, 0.004, 0.012);
        Mix.Normalise(clip, 0.3f);
        return new SoundClip("tick", SoundBank.SampleRate, clip, loops: false);
    }

    private static SoundClip Sparkle()
    {
        var clip = Mix.Buffer(0.7);
        double[] notes = [1318.5, 1661.2, 1975.5, 2637.0, 3322.4];
        for (int i = 0; i < notes.Length; i++)
            Mix.Add(clip, Voices.Modal(notes[i], Voices.Bell, 0.45, 0.7), 0.065 * i, 0.6);
        Mix.Tremolo(clip, 11, 0.25);
        return Finish("sparkle", clip);
    }

    // A trickle of tiny coin clinks, bunched towards the start, over a breath of hiss.
    private static SoundClip Pour()
    {
        var clip = Mix.Buffer(0.3);
        var noise = new Noise(161);
        const int Grains = 18;
        for (int i = 0; i < Grains; i++)
        {
            double at = 0.22 * Math.Pow((double)i / Grains, 0.8) + noise.Range(0, 0.012);
            Mix.Add(clip, Voices.Modal(noise.Range(2300, 4300), Voices.Clink, 0.06), at, noise.Range(0.35, 1) * (1 - 0.4 * i / Grains));
        }
        Mix.Add(clip, Voices.NoiseBand(Glide.Hold(5000), 0.8, new Adsr(0.02, 0.1, 0.5, 0.08), 0.18, 0.3, seed: 162), 0, 0.15);
        return Finish("pour", clip);
    }
}
