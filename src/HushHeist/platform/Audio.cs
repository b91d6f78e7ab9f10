namespace HushHeist.Platform;

/// <summary>Clip numbers: 0..16 are the effect slots; the loops have their own numbers.</summary>
public static class ClipIds
{
    public const int None = -1;
    public const int EffectSlots = 17;
    public const int Music = 100;
    public const int Chirping = 101;
    public const int Rope = 102;
}

/// <summary>The machine's sound output, one voice per source.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Volume, pitch or mute of a source changed.</summary>
    void Apply(AudioSource source);
}

/// <summary>
/// A named source that plays one clip at a time. Muting keeps it playing silently, so a sound switched
/// back on picks up where it is.
/// </summary>
public sealed class AudioSource
{
    private readonly IAudioDevice _device;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    public AudioSource(string name, IAudioDevice device)
    {
        Name = name;
        _device = device;
    }

    public string Name { get; }
    public int Clip { get; set; } = ClipIds.None;
    public bool Loop { get; set; }
    public bool Paused { get; private set; }

    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); _device.Apply(this); } }
    public float Pitch { get => _pitch; set { _pitch = value; _device.Apply(this); } }
    public bool Mute { get => _mute; set { _mute = value; _device.Apply(this); } }

    public bool IsPlaying => _device.IsPlaying(this);

    public void Play()
    {
        Paused = false;
        _device.Play(this);
    }

    public void Stop()
    {
        Paused = false;
        _device.Stop(this);
    }

    public void Pause()
    {
        if (!_device.IsPlaying(this)) return;
        Paused = true;
        _device.Pause(this);
    }

    public void UnPause()
    {
        if (!Paused) return;
        Paused = false;
        _device.Resume(this);
    }
}

/// <summary>The five sources the game plays on.</summary>
public sealed class GameAudio
{
    public GameAudio(IAudioDevice device)
    {
        Effects = new AudioSource("effects", device);
        Music = new AudioSource("music", device) { Clip = ClipIds.Music, Loop = true };
        Chirping = new AudioSource("chirping", device) { Clip = ClipIds.Chirping, Loop = true };
        RopeClimb = new AudioSource("ropeClimb", device) { Clip = ClipIds.Rope, Loop = true };
        Victory = new AudioSource("victory", device);
        All = new[] { Effects, Music, Chirping, RopeClimb, Victory };
    }

    public AudioSource Effects { get; }
    public AudioSource Music { get; }
    public AudioSource Chirping { get; }
    public AudioSource RopeClimb { get; }
    public AudioSource Victory { get; }
    public IReadOnlyList<AudioSource> All { get; }

    private readonly bool[] _heldBack = new bool[5];

    /// <summary>
    /// Pauses whatever is playing while the game stands still, so a jingle does not finish and a loop does not
    /// run on while the player is away; <see cref="ReleaseAll"/> picks each up where it was.
    /// </summary>
    public void HoldAll()
    {
        for (var i = 0; i < _heldBack.Length; i++)
        {
            var source = All[i];
            _heldBack[i] = source.IsPlaying;
            if (_heldBack[i]) source.Pause();
        }
    }

    public void ReleaseAll()
    {
        for (var i = 0; i < _heldBack.Length; i++)
        {
            if (_heldBack[i]) All[i].UnPause();
            _heldBack[i] = false;
        }
    }
}

public readonly record struct PlayRecord(string Source, int Clip, float Pitch, float Volume, bool Muted, double Time);

/// <summary>
/// Plays nothing and remembers everything. A one-shot clip counts as playing for its length; loops
/// play until stopped.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly Clock _clock;
    private readonly Func<int, double> _clipLength;
    private readonly Dictionary<AudioSource, double> _playingUntil = new();
    private readonly Dictionary<AudioSource, double> _pausedLeft = new();

    private readonly bool _recordPlays;

    /// <param name="recordPlays">False for measuring frames: nothing is kept per play.</param>
    public HeadlessAudioDevice(Clock clock, Func<int, double>? clipLength = null, bool recordPlays = true)
    {
        _clock = clock;
        _clipLength = clipLength ?? (_ => 0.5);
        _recordPlays = recordPlays;
    }

    public List<PlayRecord> Plays { get; } = new();

    public void Play(AudioSource s)
    {
        if (_recordPlays) Plays.Add(new PlayRecord(s.Name, s.Clip, s.Pitch, s.Volume, s.Mute, _clock.Time));
        _pausedLeft.Remove(s);
        _playingUntil[s] = s.Loop ? double.PositiveInfinity : _clock.Time + _clipLength(s.Clip) / Math.Max(0.01, Math.Abs(s.Pitch));
    }

    public void Stop(AudioSource s)
    {
        _playingUntil.Remove(s);
        _pausedLeft.Remove(s);
    }

    public void Pause(AudioSource s)
    {
        if (_playingUntil.Remove(s, out var until)) _pausedLeft[s] = until - _clock.Time;
    }

    public void Resume(AudioSource s)
    {
        if (_pausedLeft.Remove(s, out var left)) _playingUntil[s] = _clock.Time + left;
    }

    public bool IsPlaying(AudioSource s) => _playingUntil.TryGetValue(s, out var until) && _clock.Time < until;
    public void Apply(AudioSource s) { }
}
