/*
 * Checks the generated sound clips for level, clean edges, seamless loops, distinctness and
 * repeatable builds, and checks the loudness meter and WAV writer on signals whose results can be
 * worked out by hand. Theories receive clip ids as strings, `Clip` turns an id into a clip, and
 * the tests measure its samples. The meter used to judge the clips has its own tests here on plain
 * sines, so if those fail, the loudness results for the clips mean little. The bank hands out
 * cached clips, so the tests only read the sample arrays and work on copies or derived arrays.
 */
using System.Buffers.Binary;
using System.Text;
using HushHeist.Content.Sound;

namespace HushHeist.Tests;

public class SoundBankTests
{
    private static readonly string[] LoopNames = ["music", "chirping", "rope"];
    private static readonly string[] EffectIds = Enumerable.Range(0, SoundBank.EffectCount).Select(slot => slot.ToString()).ToArray();
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below the two arrays it
    /// spreads.
    /// </summary>
    private static readonly string[] ClipIds = [.. EffectIds, .. LoopNames];

    public static TheoryData<string> AllClips() => Rows(ClipIds);

    public static TheoryData<string> EffectSlots() => Rows(EffectIds);

    private static TheoryData<string> Rows(IEnumerable<string> ids)
    {
        var data = new TheoryData<string>();
        foreach (var id in ids) data.Add(id);
        return data;
    }

    public static TheoryData<string, int, double, double> Loops() => new()
    {
        { "music", SoundBank.MusicLength, 30, 90 },
        { "chirping", SoundBank.ChirpingLength, 4, 8 },
        { "rope", SoundBank.RopeLength, 1, 2 },
    };

    /// <summary>
    /// An id that is no loop name is parsed as an effect slot, so a misspelt loop name fails with a
    /// FormatException.
    /// </summary>
    private static SoundClip Clip(string id) => id switch
    {
        "music" => SoundBank.Music(),
        "chirping" => SoundBank.Chirping(),
        "rope" => SoundBank.Rope(),
        _ => SoundBank.Effect(int.Parse(id)),
    };

    [Theory]
    [MemberData(nameof(AllClips))]
    public void EveryClipIsAudibleFiniteAndUnclipped(string id)
    {
        var clip = Clip(id);

        Assert.False(string.IsNullOrWhiteSpace(clip.Name));
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.Equal(LoopNames.Contains(id), clip.Loops);
        Assert.NotEmpty(clip.Samples);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        float peak = clip.Samples.Max(Math.Abs);
        // The floor catches a clip that is silent or nearly so, which the checks above would let
        // through.
        Assert.InRange(peak, 0.05f, 1.0f);
    }

    [Theory]
    [MemberData(nameof(EffectSlots))]
    public void EffectsStartAndEndInSilence(string id)
    {
        var samples = Clip(id).Samples;
        // Whole samples per millisecond, rounded down, so the windows are never longer than a
        // millisecond.
        int ms = SoundBank.SampleRate / 1000;

        // The attack may already be rising within the first millisecond; the end must have died away.
        Assert.InRange(samples.Take(ms).Max(Math.Abs), 0, 0.1f);
        Assert.InRange(samples.TakeLast(ms).Max(Math.Abs), 0, 0.02f);
    }

    [Theory]
    [MemberData(nameof(EffectSlots))]
    public void EffectsSoundAsLoudAsTheirPartAndStayUnderTheirCeiling(string id)
    {
        int slot = int.Parse(id);
        var samples = Clip(id).Samples;
        if (slot == SoundBank.UnusedSlot) return; // the faint tick, on purpose
        // Slot 8 is the reveal and slots 1 and 2 are the breaths; the other slots share one
        // target.
        double wanted = slot switch
        {
            8 => SoundBank.RevealLoudness,
            1 or 2 => SoundBank.BreathLoudness,
            _ => SoundBank.EffectLoudness,
        };

        Assert.InRange(Loudness.Heard(samples), wanted - 0.5, wanted + 0.5);
        // The small allowance over the ceiling absorbs float rounding when a clip is scaled right
        // up to it.
        Assert.InRange(samples.Max(Math.Abs), 0.05f, SoundBank.EffectCeiling + 1e-4f);
    }

    [Fact]
    public void TheOneShotsAreMatchedAsHeardAndTheRevealIsTheLoudest()
    {
        // Every clip the flows play once, at a time, over the bed: all but the breaths and the tick.
        var heard = Enumerable.Range(0, SoundBank.EffectCount)
            .Where(slot => slot is not (1 or 2 or SoundBank.UnusedSlot))
            .ToDictionary(slot => slot, slot => Loudness.Heard(SoundBank.Effect(slot).Samples));

        Assert.True(heard.Values.Max() - heard.Values.Min() <= 3, string.Join(", ", heard.Select(h => $"{h.Key}: {h.Value:F1}")));
        // Together with the 3 dB spread above, this leaves the other clips a band 2 dB wide: with
        // the reveal at -15, they must lie between -18 and -16.
        Assert.All(heard.Where(h => h.Key != 8), h => Assert.True(heard[8] >= h.Value + 1, $"clip {h.Key} at {h.Value:F1} LUFS against the reveal's {heard[8]:F1}"));
    }

    [Theory]
    [InlineData("momentary", 0.5, 997, -3.0 - 20)] // a sine 20 dB down reads 3 dB under that, as a sine is
    [InlineData("momentary", 0.5, 60, -23.0 - 3.5)] // a low hum counts for less
    [InlineData("momentary", 0.5, 20, -23.0 - 14)] // a rumble for hardly anything
    [InlineData("momentary", 0.1, 997, -23.0 - 6)] // 100 ms in a 400 ms window: a quarter of the energy
    [InlineData("heard", 0.1, 997, -23.0)] // but to the ear a 100 ms blip is as loud as the held tone
    [InlineData("heard", 0.025, 997, -23.0 - 6)] // and a 25 ms one is not
    [InlineData("integrated", 2, 997, -23.0)]
    [InlineData("integrated", 0.1, 997, -23.0 - 6)] // shorter than a block: padded with silence
    public void LoudnessWeighsLevelPitchAndLengthAsHeard(string measure, double seconds, double hz, double expected)
    {
        var sine = new float[(int)(seconds * SoundBank.SampleRate)];
        // The amplitude of 0.1 is the 20 dB in the expected values: 20 * log10(0.1) = -20, and a
        // sine's mean power takes off 3 more, giving -23. The further terms follow from power too:
        // a quarter of the energy is 10 * log10(0.25), about -6. Changing the amplitude shifts
        // every expected value.
        for (int i = 0; i < sine.Length; i++) sine[i] = (float)(0.1 * Math.Sin(2 * Math.PI * hz * i / SoundBank.SampleRate));

        double lufs = measure switch
        {
            "momentary" => Loudness.Of(sine),
            "heard" => Loudness.Heard(sine),
            _ => Loudness.Integrated(sine),
        };
        Assert.InRange(lufs, expected - 1, expected + 1);
    }

    [Fact]
    public void IntegratedLoudnessLeavesOutTheGapsAndTheFaintTailOfAStretch()
    {
        // Two seconds of a tone, then two seconds 20 dB down, then two of silence: the silence falls
        // under the absolute gate and the faint part under the relative one, so the tone alone counts.
        int second = SoundBank.SampleRate;
        var stretch = new float[6 * second];
        // Only four of the six seconds are written; the last two keep the zeros of a new array and
        // serve as the silence.
        for (int i = 0; i < 4 * second; i++)
            stretch[i] = (float)((i < 2 * second ? 0.1 : 0.01) * Math.Sin(2 * Math.PI * 997 * i / SoundBank.SampleRate));

        // Counted, the faint part would pull it to -26, the silence as well to -28.
        Assert.InRange(Loudness.Integrated(stretch), -24, -22.5);
        // With nothing above the gate there is no block to average, and the result must be
        // negative infinity rather than NaN.
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[second]));
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsHaveTheirDeclaredLengthAndNoSeam(string id, int declaredLength, double minSeconds, double maxSeconds)
    {
        var samples = Clip(id).Samples;

        Assert.Equal(declaredLength, samples.Length);
        Assert.InRange((double)samples.Length / SoundBank.SampleRate, minSeconds, maxSeconds);

        // Steps inside the clip only; the step from the last sample back to the first is left out,
        // so the seam is not compared with itself.
        var steps = new float[samples.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(samples[i + 1] - samples[i]);
        Array.Sort(steps);
        // The 99th percentile: of 100,000 sorted steps this takes index 99,000. Using the largest
        // step instead would let one sharp attack in the clip excuse an audible click at the seam.
        float typical = steps[(int)(steps.Length * 0.99)];
        float seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= typical, $"{id}: jump of {seam} at the seam, typical step {typical}");
    }

    [Fact]
    public void TheMusicsSecondSectionLiftsOverTheTheme()
    {
        // The loop is four eight-bar sections: the theme twice, the second section, the theme again.
        var music = SoundBank.Music().Samples;
        // Dividing by four finds the section borders only while the sections are equally long, so
        // a change to the music's form must be matched here.
        int section = music.Length / 4;
        var lufs = Enumerable.Range(0, 4).Select(i => Loudness.Integrated(music.AsSpan(i * section, section))).ToArray();

        Assert.All(new[] { 0, 1, 3 }, i => Assert.True(lufs[2] >= lufs[i] + 1, $"sections at {string.Join(", ", lufs.Select(l => l.ToString("F1")))} LUFS"));
    }

    [Fact]
    public void MusicLoopIsAWholeNumberOfBarsAtItsTempo()
    {
        // Bars times beats gives the beat count, and 60 / bpm the seconds per beat: 32 bars of 4
        // beats at 96 bpm would last 80 seconds. The 60.0 keeps the division in floating point.
        double seconds = SoundBank.MusicBars * SoundBank.MusicBeatsPerBar * 60.0 / SoundBank.MusicBpm;

        // Compared to nine decimals, so the tempo must put the end of the last bar on a whole
        // sample; a fraction lost to rounding would fail here.
        Assert.Equal(SoundBank.MusicLength, seconds * SoundBank.SampleRate, 9);
        Assert.InRange(SoundBank.MusicBpm, 90, 110);
    }

    [Fact]
    public void ClipsAreDistinctFromEachOther()
    {
        var ids = ClipIds;
        var prints = ids.Select(id => Fingerprint(Clip(id).Samples)).ToArray();

        for (int a = 0; a < ids.Length; a++)
            for (int b = a + 1; b < ids.Length; b++)
            {
                // The prints are unit vectors without negative entries, so their dot product runs
                // from 0, no shared bands, to 1, the same spectral shape.
                double similarity = prints[a].Zip(prints[b], (x, y) => x * y).Sum();
                Assert.True(similarity < 0.95, $"clips {ids[a]} and {ids[b]} sound alike (similarity {similarity:F3})");
            }
    }

    [Fact]
    public void ClipsAreCachedAndRebuildIdentically()
    {
        Assert.Same(SoundBank.Effect(3), SoundBank.Effect(3));
        Assert.Same(SoundBank.Music(), SoundBank.Music());

        // Rebuilding from scratch must give the same samples: every noise source is seeded.
        for (int slot = 0; slot < SoundBank.EffectCount; slot++)
            Assert.Equal(SoundBank.Effect(slot).Samples, Effects.Build(slot).Samples);
        Assert.Equal(SoundBank.Rope().Samples, Ambience.Rope().Samples);

        // The fresh copies a player may let go are the same clips, and are not the bank's own.
        var fresh = SoundBank.MakeEffect(3);
        Assert.NotSame(SoundBank.Effect(3), fresh);
        Assert.Equal(SoundBank.Effect(3).Samples, fresh.Samples);
        Assert.Equal(SoundBank.Chirping().Samples, SoundBank.MakeChirping().Samples);
        Assert.Equal(SoundBank.Rope().Samples, SoundBank.MakeRope().Samples);
    }

    /// <summary>
    /// Both sides of the valid range. The 17 is written out, so if the bank grows to include that
    /// slot, this row must move up with it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(17)]
    public void EffectRejectsSlotsOutsideTheBank(int slot)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Effect(slot));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.MakeEffect(slot));
    }

    [Fact]
    public void ToWavWritesA16BitMonoPcmFile()
    {
        // The values cover zero, both signs, negative full scale and an overshoot (1.5) that has
        // to be clamped.
        var clip = new SoundClip("fixture", 22050, [0f, 0.5f, -1f, 1.5f, -0.25f], loops: false);

        var wav = SoundBank.ToWav(clip);

        Assert.Equal(44 + 2 * 5, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own 8 bytes of tag and length: 54 - 8 = 46 here.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28))); // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var pcm = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        // Samples are scaled by 32767 and rounded: 0.5 gives 16383.5 and so 16384, -0.25 gives
        // -8191.75 and so -8192, where truncation would give 16383 and -8191. Clamping turns 1.5
        // into 32767, and -1 maps to -32767, not -32768.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, -8192 }, pcm);

        var coin = SoundBank.Effect(5);
        Assert.Equal(44 + 2 * coin.Samples.Length, SoundBank.ToWav(coin).Length);
    }

    /// <summary>
    /// A coarse sound print: band energies on a log frequency scale in each quarter of the clip, as a
    /// unit vector. Two clips wired to the same recipe, or one a near copy of another, score near 1.
    /// </summary>
    private static double[] Fingerprint(float[] samples)
    {
        const int Frame = 1024, Segments = 4, Bands = 12;
        var print = new double[Segments * Bands];
        var re = new double[Frame];
        var im = new double[Frame];
        for (int seg = 0; seg < Segments; seg++)
        {
            // Multiplying before dividing makes each quarter end exactly where the next begins, so
            // no sample is lost to rounding.
            int from = samples.Length * seg / Segments, to = samples.Length * (seg + 1) / Segments;
            for (int start = from; start < to; start += Frame / 2)
            {
                for (int i = 0; i < Frame; i++)
                {
                    int j = start + i;
                    // The Hann window fades the frame's edges so that cutting it out does not
                    // smear energy across bands. Past the quarter's end the frame is filled with
                    // zeros, which keeps the next quarter's sound out of this one.
                    re[i] = j < to ? samples[j] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Frame)) : 0;
                    im[i] = 0;
                }
                Fft(re, im);
                // Bin 0 is the constant offset, and for real input the bins from the middle up
                // mirror the lower ones.
                for (int bin = 1; bin < Frame / 2; bin++)
                {
                    double hz = bin * (double)SoundBank.SampleRate / Frame;
                    // Twelve bands of equal ratio between 40 Hz and 16 kHz, each about 1.65 times
                    // as wide as the last. 1000 Hz gives 12 * ln(25) / ln(400) = 6.4, so band 6;
                    // frequencies outside the range are clamped into the first or last band.
                    int band = Math.Clamp((int)(Bands * Math.Log(hz / 40) / Math.Log(16000 / 40.0)), 0, Bands - 1);
                    print[seg * Bands + band] += re[bin] * re[bin] + im[bin] * im[bin];
                }
            }
        }
        // Square roots turn energy into amplitude, so one strong band dominates the comparison
        // less.
        for (int i = 0; i < print.Length; i++) print[i] = Math.Sqrt(print[i]);
        double norm = Math.Sqrt(print.Sum(v => v * v));
        // Scaling to unit length removes level and duration, so a louder copy of a clip still
        // scores 1. A silent clip would divide by zero, and its NaN fails the similarity check.
        return print.Select(v => v / norm).ToArray();
    }

    /// <summary>
    /// In-place, unscaled forward radix-2 transform. Both arrays must have the same length, a power
    /// of two, because the reordering and the doubling passes rely on halving it evenly.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Puts the input in bit-reversed order. `j` is kept as the reversal of `i` by adding one
        // from the top bit down: for n = 8, i = 1, 2, 3 gives j = 4, 2, 6.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // Swapping only when i < j handles each pair once; without the test the second visit
            // would undo the first.
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Each pass joins pairs of finished transforms of len / 2 into ones of length len, so the
        // passes must run from short to long.
        for (int len = 2; len <= n; len <<= 1)
        {
            double wr = Math.Cos(-2 * Math.PI / len), wi = Math.Sin(-2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    // Both products are taken before either half is overwritten, and b is written
                    // before a because it needs a's old value.
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }
}
