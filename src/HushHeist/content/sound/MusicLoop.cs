namespace HushHeist.Content.Sound;

/// <summary>
/// The night tune: a tiptoeing waltz in A minor, 32 bars long so a minute on the title hears it
/// once. The theme (A) plays, plays again turning towards C major, a brighter second section (B)
/// in C follows, and the theme returns with bells doubling it before the last bar's dominant pulls
/// back into the first. Marimba lead, pizzicato "pah-pah" chords, a plucked bass on the downbeat, a
/// soft kick and shaker. Every note is added with wrap-around, so the tails of the last bar ring on
/// into the first and the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    private const double Beat = 60.0 / SoundBank.MusicBpm;
    private const double Eighth = Beat / 2;
    private const double Bar = Beat * SoundBank.MusicBeatsPerBar;

    // Chords the pizzicato plays on beats two and three (MIDI notes).
    private static readonly int[] Am = [57, 60, 64], Dm = [57, 62, 65], G = [55, 59, 62], C = [55, 60, 64],
        F = [57, 60, 65], E = [56, 59, 64], E7 = [56, 62, 64], G7 = [55, 59, 65];

    // Per bar: bass root and chord. The theme's last bar sits on the dominant, which pulls straight
    // back into its first; the second time round it turns to G7 to lead into C.
    private static readonly (int Root, int[] Chord)[] Theme =
        [(45, Am), (50, Dm), (43, G), (48, C), (41, F), (50, Dm), (40, E), (40, E7)];
    private static readonly (int Root, int[] Chord)[] ThemeToC =
        [(45, Am), (50, Dm), (43, G), (48, C), (41, F), (50, Dm), (40, E), (43, G7)];
    private static readonly (int Root, int[] Chord)[] Second =
        [(48, C), (43, G), (45, Am), (41, F), (48, C), (41, F), (43, G), (40, E)];

    // Melodies as (bar, eighth within the bar, MIDI note, length in eighths). Staccato eighths with
    // gaps give the sneak; the closing C-D pickup leads into the opening E.
    private static readonly (int Bar, int Eighth, int Note, int Length)[] ThemeTune =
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

    // The same, with its last bar climbing to the G that opens the second section.
    private static readonly (int Bar, int Eighth, int Note, int Length)[] ThemeTuneToC =
    [
        .. ThemeTune[..^4],
        (7, 0, 71, 2), (7, 2, 74, 1), (7, 3, 77, 1), (7, 4, 74, 1), (7, 5, 71, 1),
    ];

    // Longer notes and wider leaps in C major, for contrast; it ends on the same C-D pickup.
    private static readonly (int Bar, int Eighth, int Note, int Length)[] SecondTune =
    [
        (0, 0, 72, 2), (0, 2, 76, 2), (0, 4, 79, 2),
        (1, 0, 81, 3), (1, 3, 79, 1), (1, 4, 74, 2),
        (2, 0, 76, 2), (2, 2, 72, 2), (2, 4, 69, 2),
        (3, 0, 72, 3), (3, 3, 74, 1), (3, 4, 77, 2),
        (4, 0, 79, 2), (4, 2, 76, 1), (4, 3, 77, 1), (4, 4, 79, 2),
        (5, 0, 81, 2), (5, 2, 77, 2), (5, 4, 72, 2),
        (6, 0, 74, 1), (6, 1, 76, 1), (6, 2, 77, 2), (6, 4, 79, 2),
        (7, 0, 80, 3), (7, 3, 76, 1), (7, 4, 72, 1), (7, 5, 74, 1),
    ];

    /// <summary>
    /// The form: which harmony and tune each eight-bar section plays, whether bells double the tune,
    /// and whether it is lifted: the second section plays out louder and fuller, so the loop rises in
    /// its middle instead of sitting at one level throughout.
    /// </summary>
    private static readonly ((int Root, int[] Chord)[] Harmony, (int Bar, int Eighth, int Note, int Length)[] Tune, bool Bells, bool Lifted)[] Form =
        [(Theme, ThemeTune, false, false), (ThemeToC, ThemeTuneToC, false, false), (Second, SecondTune, false, true), (Theme, ThemeTune, true, false)];

    /// <summary>How much louder a lifted section plays (2 dB).</summary>
    private const double Lift = 1.26;

    public static SoundClip Render()
    {
        var loop = new float[SoundBank.MusicLength];
        // The same note on the same instrument sounds the same every time it comes round: render it
        // once. Plucks come in two takes, so repeated chords do not sound machine-stamped.
        var notes = new VoiceCache();

        for (int section = 0; section < Form.Length; section++)
        {
            var (harmony, tune, bells, lifted) = Form[section];
            double g = lifted ? Lift : 1;
            double sectionStart = section * harmony.Length * Bar;
            foreach (var (bar, eighth, note, length) in tune)
            {
                double at = sectionStart + bar * Bar + eighth * Eighth;
                // Longer notes ring a little longer; the marimba never needs a note-off.
                Mix.AddWrapped(loop, notes.Get(0, note, length, () => Voices.Modal(Hz(note), Voices.Marimba, 0.9, 0.45 + 0.2 * length)), at, 0.5 * g);
                // A quiet pizzicato an octave down gives the lead some body.
                Mix.AddWrapped(loop, notes.Get(1, note, bar & 1, () => Voices.Pluck(Hz(note) / 2, 0.4, 0.15, 0.5, Seed(1, note, bar))), at, 0.12 * g);
                if (bells)
                    Mix.AddWrapped(loop, notes.Get(2, note, 0, () => Voices.Modal(2 * Hz(note), Voices.Bell, 0.6, 0.5)), at, 0.07);
            }

            for (int bar = 0; bar < harmony.Length; bar++)
            {
                var (root, chord) = harmony[bar];
                double start = sectionStart + bar * Bar;
                int take = bar & 1;
                Mix.AddWrapped(loop, notes.Get(3, root, take, () => Bass(Hz(root), Seed(3, root, take))), start, 0.55 * g);
                Mix.AddWrapped(loop, notes.Get(3, root - 5, take, () => Bass(Hz(root - 5), Seed(3, root - 5, take))), start + 2 * Beat, 0.3 * g);
                for (int beat = 1; beat < 3; beat++)
                    for (int n = 0; n < chord.Length; n++)
                    {
                        int note = chord[n], t = (beat + bar) & 1;
                        Mix.AddWrapped(loop, notes.Get(4, note, t, () => Voices.Pluck(Hz(note), 0.35, 0.12, 0.35, Seed(4, note, t))), start + beat * Beat + 0.006 * n, 0.1 * g);
                    }
                Mix.AddWrapped(loop, notes.Get(5, ChordKey(chord), 0, () => Pad(chord)), start, lifted ? 0.06 : 0.035);

                Mix.AddWrapped(loop, notes.Get(6, 0, 0, () => Voices.Thump(new Glide(95, 48, 0.1), 0.12, 0.35, 0.1, 1001)), start, 0.35 * g);
                for (int e = 0; e < 2 * SoundBank.MusicBeatsPerBar; e++)
                {
                    int hit = e;
                    Mix.AddWrapped(loop, notes.Get(7, hit, 0, () => Shaker(Seed(7, hit, 0))), start + e * Eighth, e % 2 == 1 || lifted ? 0.09 : 0.05);
                }
                if (bar % 2 == 1)
                    Mix.AddWrapped(loop, notes.Get(8, 0, 0, () => Voices.Modal(1250, Voices.Wood, 0.1)), start + 2 * Beat, 0.12 * g);
            }
        }

        Mix.ToLoudness(loop, SoundBank.MusicLoudness, 0.9f, samples => Loudness.Integrated(samples));
        return new SoundClip("music", SoundBank.SampleRate, loop, loops: true);
    }

    /// <summary>Rendered notes by instrument, pitch and take.</summary>
    private sealed class VoiceCache
    {
        private readonly Dictionary<(int Instrument, int Note, int Take), float[]> _voices = new();

        public float[] Get(int instrument, int note, int take, Func<float[]> render)
        {
            if (!_voices.TryGetValue((instrument, note, take), out var voice))
            {
                voice = render();
                _voices.Add((instrument, note, take), voice);
            }
            return voice;
        }
    }

    private static uint Seed(int instrument, int note, int take) => (uint)(1000 + 256 * instrument + 2 * note + take);

    private static int ChordKey(int[] chord) => (chord[0] * 128 + chord[1]) * 128 + chord[2];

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
