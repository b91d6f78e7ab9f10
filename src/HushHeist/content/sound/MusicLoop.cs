namespace HushHeist.Content.Sound;

/// <summary>
/// The night tune: a tiptoeing waltz in A minor. Marimba lead, pizzicato "pah-pah" chords, a plucked
/// bass on the downbeat, a soft kick and shaker. Every note is added with wrap-around, so the tails
/// of the last bar ring on into the first and the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    private const double Beat = 60.0 / SoundBank.MusicBpm;
    private const double Eighth = Beat / 2;
    private const double Bar = Beat * SoundBank.MusicBeatsPerBar;

    // Per bar: bass root and the chord the pizzicato plays on beats two and three (MIDI notes).
    // Am Dm G C F Dm E E: the last bar sits on the dominant, which pulls straight back into bar one.
    private static readonly (int Root, int[] Chord)[] Harmony =
    [
        (45, [57, 60, 64]), (50, [57, 62, 65]), (43, [55, 59, 62]), (48, [55, 60, 64]),
        (41, [57, 60, 65]), (50, [57, 62, 65]), (40, [56, 59, 64]), (40, [56, 62, 64]),
    ];

    // Melody as (bar, eighth within the bar, MIDI note, length in eighths). Staccato eighths with
    // gaps give the sneak; the closing C-D pickup leads into the opening E.
    private static readonly (int Bar, int Eighth, int Note, int Length)[] Melody =
    [
        (0, 0, 76, 1), (0, 2, 72, 1), (0, 3, 74, 1), (0, 4, 76, 2),
        (1, 0, 77, 1), (1, 2, 76, 1), (1, 3, 74, 1), (1, 4, 69, 2),
        (2, 0, 74, 1), (2, 2, 71, 1), (2, 3, 72, 1), (2, 4, 74, 2),
        (3, 0, 76, 1), (3, 1, 74, 1), (3, 2, 72, 2), (3, 4, 67, 2),
        (4, 0, 69, 1), (4, 1, 72, 1), (4, 2, 77, 2), (4, 4, 76, 1), (4, 5, 74, 1),
        (5, 0, 72, 1), (5, 1, 74, 1), (5, 2, 69, 2), (5, 4, 65, 2),
        (6, 0, 68, 1), (6, 1, 69, 1), (6, 2, 71, 2), (6, 4, 74, 2),
        (7, 0, 71, 2), (7, 2, 68, 1), (7, 4, 72, 1), (7, 5, 74, 1),
    ];

    public static SoundClip Render()
    {
        var loop = new float[SoundBank.MusicLength];
        uint seed = 1000;

        foreach (var (bar, eighth, note, length) in Melody)
        {
            double f = Hz(note);
            // Longer notes ring a little longer; the marimba never needs a note-off.
            Mix.AddWrapped(loop, Voices.Modal(f, Voices.Marimba, 0.9, 0.45 + 0.2 * length), bar * Bar + eighth * Eighth, 0.5);
            // A quiet pizzicato an octave down gives the lead some body.
            Mix.AddWrapped(loop, Voices.Pluck(f / 2, 0.4, 0.15, 0.5, seed++), bar * Bar + eighth * Eighth, 0.12);
        }

        for (int bar = 0; bar < Harmony.Length; bar++)
        {
            var (root, chord) = Harmony[bar];
            double start = bar * Bar;
            Mix.AddWrapped(loop, Bass(Hz(root), seed++), start, 0.55);
            Mix.AddWrapped(loop, Bass(Hz(root - 5), seed++), start + 2 * Beat, 0.3);
            for (int beat = 1; beat < 3; beat++)
                for (int n = 0; n < chord.Length; n++)
                    Mix.AddWrapped(loop, Voices.Pluck(Hz(chord[n]), 0.35, 0.12, 0.35, seed++), start + beat * Beat + 0.006 * n, 0.1);
            Mix.AddWrapped(loop, Pad(chord), start, 0.035);

            Mix.AddWrapped(loop, Voices.Thump(new Glide(95, 48, 0.1), 0.12, 0.35, 0.1, seed++), start, 0.35);
            for (int e = 0; e < 2 * SoundBank.MusicBeatsPerBar; e++)
                Mix.AddWrapped(loop, Shaker(seed++), start + e * Eighth, e % 2 == 1 ? 0.09 : 0.05);
            if (bar % 2 == 1)
                Mix.AddWrapped(loop, Voices.Modal(1250, Voices.Wood, 0.1), start + 2 * Beat, 0.12);
        }

        Mix.Normalise(loop, 0.7f);
        return new SoundClip("music", SoundBank.SampleRate, loop, loops: true);
    }

    private static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    // Plucked upright-style bass with a sine underneath, so it stays round on small speakers.
    private static float[] Bass(double f, uint seed)
    {
        var bass = Voices.Pluck(f, 1.2, 0.5, 0.2, seed);
        Mix.Add(bass, Voices.Tone(Wave.Sine, Glide.Hold(f), new Adsr(0.01, 0.35, 0.25, 0.3), 0.8, 1.2), 0, 0.35);
        return bass;
    }

    // A barely-there triangle chord under each bar for warmth.
    private static float[] Pad(int[] chord)
    {
        var pad = Mix.Buffer(Bar + 0.5);
        foreach (int note in chord)
            Mix.Add(pad, Voices.Tone(Wave.Triangle, Glide.Hold(Hz(note)), new Adsr(0.35, 0, 1, 0.5), Bar, Bar + 0.5), 0);
        OnePole.LowPass(pad, 1200);
        return pad;
    }

    private static float[] Shaker(uint seed) =>
        Voices.NoiseBand(Glide.Hold(7500), 1.2, new Adsr(0.003, 0.015, 0, 0.02), 0.01, 0.05, seed);
}
