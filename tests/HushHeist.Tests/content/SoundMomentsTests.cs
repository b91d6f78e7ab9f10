using System.Text;
using HushHeist.Content.Sound;

namespace HushHeist.Tests;

/// <summary>The game's busiest and most click-prone moments, rendered through the mixer at the flows' timings.</summary>
public class SoundMomentsTests
{
    public static TheoryData<string> Moments()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundMoments.Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void MomentsStayOffFullScaleAndNoCutStepsHarderThanTheSoundsThemselves(string name)
    {
        var moment = SoundMoments.Render(name);
        var x = moment.Samples;

        Assert.NotEmpty(moment.Events);
        Assert.All(x, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(x.Max(Math.Abs), 0.01f, Mixer.Ceiling);

        // Within two milliseconds of every cut, stop, pause, start or change, no step between samples
        // may be larger than the largest step the sounds make anywhere else: a click would be.
        int reach = SoundBank.SampleRate / 500;
        var nearEvent = new bool[x.Length];
        foreach (int e in moment.Events)
            for (int i = Math.Max(0, e - 1); i < Math.Min(x.Length - 1, e + reach); i++) nearEvent[i] = true;
        float atEvents = 0, elsewhere = 0;
        for (int i = 0; i + 1 < x.Length; i++)
        {
            float step = Math.Abs(x[i + 1] - x[i]);
            if (nearEvent[i]) atEvents = Math.Max(atEvents, step);
            else elsewhere = Math.Max(elsewhere, step);
        }
        Assert.True(atEvents <= elsewhere, $"{name}: a step of {atEvents:F4} at a cut, where the sounds themselves step at most {elsewhere:F4}");
    }

    [Fact]
    public void ARevealOverTheMusicWithCoinsFlyingNeverReachesFullScaleWhereverInTheLoopItComes()
    {
        double loop = SoundBank.Music().Seconds;
        for (double offset = 0; offset < loop; offset += loop / 24)
        {
            var moment = SoundMoments.RevealOverMusic(offset);
            Assert.InRange(moment.Samples.Max(Math.Abs), 0.1f, Mixer.Ceiling);
        }
    }

    [Fact]
    public void TheChirpingIsAFaintBedUnderTheMusicAtItsPlayVolume()
    {
        // Loudness at the volumes the flows play them: the music at 1, the chirping at 0.025.
        double music = Loudness.Integrated(SoundBank.Music().Samples);
        double chirping = Loudness.Integrated(SoundBank.Chirping().Samples) + 20 * Math.Log10(0.025);

        Assert.InRange(music - chirping, 10, 24);
    }

    [Fact]
    public void ATripIsHeardAsABedUnderTheRopeTheBeepsAndTheJingle()
    {
        var trip = SoundMoments.Render("trip");
        double Part(string name) => Loudness.Integrated(trip.Samples[trip.Parts[name]]);
        double bed = Part("bed"), rope = Part("rope"), beeps = Part("beeps"), jingle = Part("jingle"), after = Part("after");
        string figures = $"bed {bed:F1}, rope {rope:F1}, beeps {beeps:F1}, jingle {jingle:F1}, after {after:F1} LUFS";

        // The breathing is a bed, well under the warning beeps; the player's rope reads over it and
        // stays under the beeps; the jingle stands a few LU over the bed, before and after it.
        Assert.True(beeps >= bed + 8, figures);
        Assert.True(rope >= bed + 3 && rope <= beeps - 3, figures);
        Assert.True(jingle >= bed + 3 && jingle >= after + 3 && jingle <= bed + 8, figures);
    }

    [Fact]
    public void TheTitlesMusicIsNotSoQuietThatPlayersTurnItUp()
    {
        var title = SoundMoments.Render("title-with-crickets");

        Assert.InRange(Loudness.Integrated(title.Samples), -23, -19);
    }

    [Fact]
    public void TheTripEndJingleIsOverBeforeItsSourceIsTurnedUp()
    {
        var clip = SoundBank.Effect(4).Samples;
        int half = SoundBank.SampleRate / 2;
        float peak = clip.Max(Math.Abs);

        // Its source goes up to full volume half a second in. By then the jingle is over, or so far
        // down that the rise leaves it 30 dB under its own peak as it played.
        float tail = clip.Skip(half - SoundBank.SampleRate / 50).DefaultIfEmpty(0f).Max(Math.Abs);
        Assert.True(tail <= peak * SoundBank.TripEndVolume * 0.032f, $"tail {tail:F4} against a peak of {peak:F4}");
    }

    [Fact]
    public void WriteAllWritesEveryClipAndMomentAsAWavFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hush-heist-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = SoundMoments.WriteAll(folder);

            // Every clip the game plays, the three loops and the moments; the unused tick is left out.
            Assert.Equal(SoundBank.EffectCount - 1 + 3 + SoundMoments.Names.Count, files.Count);
            Assert.DoesNotContain(files, f => Path.GetFileName(f).StartsWith($"clip-{SoundBank.UnusedSlot:D2}-"));
            Assert.Equal(files.Count, files.Distinct().Count());
            foreach (var file in files)
            {
                var head = File.ReadAllBytes(file).AsSpan(0, 12).ToArray();
                Assert.Equal("RIFF", Encoding.ASCII.GetString(head, 0, 4));
                Assert.Equal("WAVE", Encoding.ASCII.GetString(head, 8, 4));
            }
            Assert.Contains(files, f => Path.GetFileName(f) == "moment-stir-beeps.wav");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
