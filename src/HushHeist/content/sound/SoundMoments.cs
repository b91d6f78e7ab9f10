using HushHeist.Platform;

namespace HushHeist.Content.Sound;

/// <summary>
/// A few moments of play rendered through the <see cref="Mixer"/> exactly as the flows drive the
/// sources, at their real timings (the flows act once a frame, at 60 frames a second): the busiest
/// and the most click-prone sounds the game makes, to listen to and to measure without a sound device.
/// </summary>
public static class SoundMoments
{
    /// <summary>
    /// A rendered moment. <see cref="Events"/> are the sample positions where a flow cut, stopped,
    /// paused, resumed or started a sound, or changed a volume or pitch: where a click would be.
    /// <see cref="Parts"/> name stretches of it to measure against each other (the bed, the rope, the
    /// jingle), as sample ranges.
    /// </summary>
    public sealed record Moment(string Name, float[] Samples, IReadOnlyList<int> Events, IReadOnlyDictionary<string, Range> Parts);

    public const int FramesPerSecond = 60;
    private const int FrameSamples = SoundBank.SampleRate / FramesPerSecond;

    /// <summary>The quickest the orc's six stirring beeps come: its shortest delay before the question mark.</summary>
    public const double ShortestStirDelay = 0.4;

    /// <summary>The stir's length at the start of a run, before the difficulty shortens it.</summary>
    public const double FirstStirDelay = 1;

    /// <summary>The length of one breath of the orc's (the tuning's orc_TimeToLerp).</summary>
    public const double BreathSeconds = 1.6;

    public static IReadOnlyList<string> Names { get; } =
        ["stir-beeps", "open-all", "reveal-over-music", "music-start", "trip-start", "rope-lifts", "trip-end", "title-with-crickets", "trip"];

    public static Moment Render(string name) => name switch
    {
        "stir-beeps" => StirBeeps(),
        "open-all" => OpenAll(),
        "reveal-over-music" => RevealOverMusic(LoudestMusicOffset()),
        "music-start" => MusicStart(),
        "trip-start" => TripStart(),
        "rope-lifts" => RopeLifts(),
        "trip-end" => TripEnd(),
        "title-with-crickets" => TitleWithCrickets(),
        "trip" => Trip(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such moment."),
    };

    /// <summary>The clip for a clip number, as the sources address them; null for none.</summary>
    public static SoundClip? Clip(int clip) => clip switch
    {
        ClipIds.Music => SoundBank.Music(),
        ClipIds.Chirping => SoundBank.Chirping(),
        ClipIds.Rope => SoundBank.Rope(),
        >= 0 and < SoundBank.EffectCount => SoundBank.Effect(clip),
        _ => null,
    };

    /// <summary>The five sources on a mixer, and the frame clock the script runs on.</summary>
    private sealed class Session
    {
        private readonly Mixer _mixer = new(Clip);
        private readonly List<float> _out = new();
        private readonly List<int> _events = new();
        private readonly float[] _frame = new float[FrameSamples];
        private readonly Dictionary<string, Range> _parts = new();
        private readonly Dictionary<string, int> _open = new();
        private bool _breathing, _breathLasting, _breathIn = true;
        private double _breathTime;

        public Session() => Audio = new GameAudio(_mixer);

        public GameAudio Audio { get; }
        public AudioSource Effects => Audio.Effects;
        public AudioSource Music => Audio.Music;
        public AudioSource Chirping => Audio.Chirping;
        public AudioSource Rope => Audio.RopeClimb;
        public AudioSource Victory => Audio.Victory;

        /// <summary>Notes that what the script does next, in this frame, may click.</summary>
        public Session Mark()
        {
            _events.Add(_out.Count);
            return this;
        }

        /// <summary>Runs whole frames for at least <paramref name="seconds"/>, as a flow's wait does.</summary>
        public void Wait(double seconds)
        {
            int frames = Math.Max(1, (int)Math.Ceiling(seconds * FramesPerSecond - 1e-6));
            for (int f = 0; f < frames; f++) Frame();
        }

        /// <summary>A timed helper of the flows: it writes each frame and ends the frame after reaching its end.</summary>
        public void Lerp(double seconds) => Wait(seconds + 1.0 / FramesPerSecond);

        public void Frame()
        {
            Breathe();
            _mixer.Render(_frame);
            _out.AddRange(_frame);
        }

        /// <summary>
        /// The orc's breathing as its routine runs, a step each frame: a breath on the effects source
        /// each time the last has run its length, in and out by turns. Stopped, it keeps its place.
        /// </summary>
        public bool Breathing { set => _breathing = value; }

        private void Breathe()
        {
            if (!_breathing) return;
            if (!_breathLasting)
            {
                Play(this, Effects, _breathIn ? 1 : 2);
                _breathIn = !_breathIn;
                _breathTime = 0;
                _breathLasting = true;
            }
            _breathTime += 1.0 / FramesPerSecond;
            if (_breathTime >= BreathSeconds) _breathLasting = false;
        }

        /// <summary>Starts a named stretch to measure; <see cref="End"/> closes it.</summary>
        public void Begin(string part) => _open[part] = _out.Count;

        public void End(string part) => _parts[part] = new Range(_open[part], _out.Count);

        /// <summary>Plays on unheard, for starting a moment part-way into a loop.</summary>
        public void Skip(double seconds)
        {
            int frames = (int)Math.Round(seconds * FramesPerSecond);
            for (int f = 0; f < frames; f++) _mixer.Render(_frame);
        }

        public Moment Finish(string name) => new(name, _out.ToArray(), _events.ToArray(), _parts);
    }

    private static void Play(Session s, AudioSource source, int clip)
    {
        s.Mark();
        source.Clip = clip;
        source.Play();
    }

    // The watch cycle at its quickest: the orc breathing, then the chirping paused and the breath
    // stopped, and six beeps each cutting the one before; then the orc settles and the chirping resumes.
    private static Moment StirBeeps()
    {
        var s = new Session();
        s.Chirping.Volume = 0.025f;
        Play(s, s.Chirping, ClipIds.Chirping);
        Play(s, s.Effects, 1);
        s.Wait(0.45);
        s.Mark();
        s.Chirping.Pause();
        s.Effects.Stop();
        s.Effects.Clip = 0;
        s.Effects.Pitch = 0.5f;
        for (int i = 0; i < 6; i++)
        {
            s.Effects.Pitch += 0.08f;
            Play(s, s.Effects, 0);
            s.Wait(ShortestStirDelay / 6);
        }
        s.Mark();
        s.Chirping.UnPause();
        s.Effects.Pitch = 1f;
        Play(s, s.Effects, 2);
        s.Wait(0.6);
        return s.Finish("stir-beeps");
    }

    // Open all at double speed: the lid, then a coin every jolt-and-fly, each chiming higher and
    // cutting the last, then pearls from their own lower start.
    private static Moment OpenAll()
    {
        const double Speed = 2;
        var s = new Session();
        for (int chest = 0; chest < 2; chest++)
        {
            Play(s, s.Effects, 12);
            s.Wait(0.15 / Speed);
            s.Effects.Clip = 5;
            s.Effects.Pitch = 0.5f;
            for (int coin = 0; coin < 10; coin++)
            {
                s.Lerp(0.05 / Speed);
                s.Lerp(0.05 / Speed);
                s.Lerp(0.1 / Speed);
                s.Effects.Pitch = Math.Clamp(s.Effects.Pitch + 0.05f, 0.5f, 1.5f);
                s.Mark();
                s.Effects.Play();
            }
            for (int pearl = 0; pearl < 3; pearl++)
            {
                s.Lerp(0.05 / Speed);
                s.Lerp(0.05 / Speed);
                s.Lerp(0.1 / Speed);
                if (pearl == 0) s.Effects.Pitch = 0.35f;
                s.Effects.Pitch = Math.Clamp(s.Effects.Pitch + 0.05f, 0.35f, 0.75f);
                s.Mark();
                s.Effects.Play();
            }
            s.Lerp(0.1 / Speed);
            s.Lerp(0.15 / Speed);
            s.Effects.Pitch = 1f;
        }
        s.Wait(0.4);
        return s.Finish("open-all");
    }

    /// <summary>
    /// The loudest thing the game does: a big reveal on the jingle source over the music at full
    /// volume, <paramref name="musicOffset"/> seconds into the loop, while big coins fly home.
    /// </summary>
    public static Moment RevealOverMusic(double musicOffset)
    {
        var s = new Session();
        s.Music.Volume = 1f;
        s.Music.Play();
        s.Skip(musicOffset);
        s.Victory.Volume = 1f;
        Play(s, s.Victory, 8);
        s.Lerp(0.1);
        s.Effects.Clip = 5;
        s.Effects.Pitch = 0.5f;
        for (int coin = 0; coin < 8; coin++)
        {
            s.Lerp(0.15);
            s.Effects.Pitch = Math.Clamp(s.Effects.Pitch + 0.05f, 0.5f, 1.5f);
            s.Mark();
            s.Effects.Play();
        }
        s.Wait(0.5);
        return s.Finish($"reveal-over-music-{musicOffset:F1}s");
    }

    /// <summary>Where in the loop the music is loudest over a reveal's length: the worst place for one.</summary>
    public static double LoudestMusicOffset()
    {
        var music = SoundBank.Music().Samples;
        int window = SoundBank.SampleRate;
        double best = 0, bestEnergy = -1, energy = 0;
        for (int i = 0; i < window; i++) energy += music[i] * music[i];
        for (int start = 0; start + window < music.Length; start += FrameSamples)
        {
            if (energy > bestEnergy) (bestEnergy, best) = (energy, (double)start / SoundBank.SampleRate);
            for (int i = start; i < start + FrameSamples && i + window < music.Length; i++)
                energy += music[i + window] * music[i + window] - music[i] * music[i];
        }
        return best;
    }

    // The title's music from silence; then the fade from the story's rewatch (0 to half volume).
    private static Moment MusicStart()
    {
        var s = new Session();
        s.Music.Volume = 1f;
        Play(s, s.Music, ClipIds.Music);
        s.Wait(1.5);
        s.Mark();
        s.Music.Stop();
        s.Wait(0.2);
        s.Music.Volume = 0f;
        Play(s, s.Music, ClipIds.Music);
        Fade(s, s.Music, 0.15, 0f, 0.5f);
        s.Wait(1);
        return s.Finish("music-start");
    }

    /// <summary>The flows' volume fade: one volume write a frame.</summary>
    private static void Fade(Session s, AudioSource source, double seconds, float from, float to)
    {
        float t = 0;
        while (true)
        {
            t += 1f / FramesPerSecond;
            s.Mark();
            source.Volume = from + (to - from) * Math.Clamp(t / (float)seconds, 0f, 1f);
            s.Frame();
            if (t >= seconds) break;
        }
        s.Frame();
    }

    // A trip begins: the music fades out a frame at a time while the chirping fades in, and the
    // music is stopped once silent.
    private static Moment TripStart()
    {
        var s = new Session();
        s.Music.Volume = 1f;
        Play(s, s.Music, ClipIds.Music);
        s.Wait(1);
        s.Chirping.Volume = 0f;
        Play(s, s.Chirping, ClipIds.Chirping);
        Fade(s, s.Music, 0.25, 1f, 0f);
        Fade(s, s.Chirping, 0.25, 0f, 0.025f);
        s.Wait(0.3);
        s.Mark();
        s.Music.Stop();
        s.Wait(1.5);
        return s.Finish("trip-start");
    }

    // Hold and let go: the creak starts, goes on down and up (its pitch switching), and is stopped
    // on each lift, the first time at the loudest point a frame can land on.
    private static Moment RopeLifts()
    {
        var rope = SoundBank.Rope().Samples;
        int loudest = 0;
        for (int at = 0; at < rope.Length; at += FrameSamples)
            if (Math.Abs(rope[at]) > Math.Abs(rope[loudest])) loudest = at;
        var s = new Session();
        s.Rope.Pitch = 1f;
        Play(s, s.Rope, ClipIds.Rope);
        for (int f = 0; f < loudest / FrameSamples; f++) s.Frame();
        s.Mark();
        s.Rope.Stop();
        s.Wait(0.3);
        double[] holds = [0.45, 0.3, 0.7];
        for (int i = 0; i < holds.Length; i++)
        {
            s.Rope.Pitch = i == 2 ? 0.75f : 1f;
            Play(s, s.Rope, ClipIds.Rope);
            s.Wait(holds[i] / 2);
            if (i == 2)
            {
                s.Mark();
                s.Rope.Pitch = 1.25f;
            }
            s.Wait(holds[i] / 2);
            s.Mark();
            s.Rope.Stop();
            s.Wait(0.25);
        }
        return s.Finish("rope-lifts");
    }

    // The trip-end jingle at its volume, and the source raised to full after half a second.
    private static Moment TripEnd()
    {
        var s = new Session();
        s.Victory.Volume = SoundBank.TripEndVolume;
        s.Victory.Pitch = 1f;
        Play(s, s.Victory, 4);
        s.Lerp(0.5);
        s.Mark();
        s.Victory.Volume = 1f;
        s.Wait(0.5);
        return s.Finish("trip-end");
    }

    // Back on the title after a trip: the music at full volume over the chirping bed.
    private static Moment TitleWithCrickets()
    {
        var s = new Session();
        s.Chirping.Volume = 0.025f;
        Play(s, s.Chirping, ClipIds.Chirping);
        s.Music.Volume = 1f;
        Play(s, s.Music, ClipIds.Music);
        s.Wait(8);
        return s.Finish("title-with-crickets");
    }

    /// <summary>
    /// A trip as it is heard, with a named part for each layer: the chirping and the orc breathing
    /// (the bed), a hold on the rope over it, a stir whose beeps cut the breath, the haul at the
    /// rope's lower pitch, the trip-end jingle at its volume where the chest comes home mid-breath,
    /// and the breathing that goes on after it.
    /// </summary>
    private static Moment Trip()
    {
        var s = new Session();
        s.Chirping.Volume = 0.025f;
        Play(s, s.Chirping, ClipIds.Chirping);
        s.Breathing = true;
        s.Begin("bed");
        s.Wait(2 * BreathSeconds);
        s.End("bed");

        s.Begin("rope");
        s.Rope.Pitch = 1f;
        Play(s, s.Rope, ClipIds.Rope);
        s.Wait(2 * BreathSeconds);
        s.Mark();
        s.Rope.Stop();
        s.End("rope");
        s.Wait(0.3);

        // The stir passes: the player kept still.
        s.Mark();
        s.Chirping.Pause();
        s.Effects.Stop();
        s.Breathing = false;
        s.Effects.Pitch = 0.5f;
        s.Begin("beeps");
        for (int i = 0; i < 6; i++)
        {
            s.Effects.Pitch += 0.08f;
            Play(s, s.Effects, 0);
            s.Wait(FirstStirDelay / 6);
        }
        s.End("beeps");
        s.Mark();
        s.Chirping.UnPause();
        s.Breathing = true;
        s.Effects.Pitch = 1f;
        s.Wait(0.5);

        s.Rope.Pitch = 0.75f;
        Play(s, s.Rope, ClipIds.Rope);
        s.Wait(1.5);
        // The top: the rope and the breath are cut, and the jingle plays while the orc sinks away.
        s.Mark();
        s.Rope.Pitch = 1f;
        s.Rope.Stop();
        s.Effects.Stop();
        s.Begin("jingle");
        s.Victory.Volume = SoundBank.TripEndVolume;
        s.Victory.Pitch = 1f;
        Play(s, s.Victory, 4);
        s.Lerp(0.5);
        s.End("jingle");
        s.Mark();
        s.Victory.Volume = 1f;
        s.Begin("after");
        s.Wait(2 * BreathSeconds);
        s.End("after");
        return s.Finish("trip");
    }

    /// <summary>
    /// Writes every clip of the bank and every moment to <paramref name="folder"/> as 16-bit WAV
    /// files, and returns the files written.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        void Write(string file, SoundClip clip)
        {
            var path = Path.Combine(folder, file);
            File.WriteAllBytes(path, SoundBank.ToWav(clip));
            written.Add(path);
        }
        for (int slot = 0; slot < SoundBank.EffectCount; slot++)
        {
            if (slot == SoundBank.UnusedSlot) continue; // nothing plays it, so there is nothing to hear
            var clip = SoundBank.Effect(slot);
            Write($"clip-{slot:D2}-{clip.Name}.wav", clip);
        }
        Write("loop-music.wav", SoundBank.Music());
        Write("loop-chirping.wav", SoundBank.Chirping());
        Write("loop-rope.wav", SoundBank.Rope());
        foreach (var name in Names)
        {
            var moment = Render(name);
            Write($"moment-{name}.wav", new SoundClip(moment.Name, SoundBank.SampleRate, moment.Samples, loops: false));
        }
        return written;
    }
}
