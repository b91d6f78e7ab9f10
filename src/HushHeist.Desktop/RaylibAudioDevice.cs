using System.Diagnostics;
using System.Runtime.InteropServices;
using HushHeist.Content.Sound;
using HushHeist.Platform;
using Raylib_cs;

namespace HushHeist.Desktop;

/// <summary>
/// The clips of the sound bank, synthesised on worker threads as soon as the program starts, so the
/// first sound the game plays is normally ready by the time the window is.
/// </summary>
public sealed class ClipSynthesis
{
    private readonly Task<SoundClip>[] _effects;
    private readonly Task<SoundClip> _music, _chirping, _rope;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _finishedMs = -1;

    public ClipSynthesis()
    {
        _music = Task.Run(SoundBank.Music);
        _chirping = Task.Run(SoundBank.Chirping);
        _rope = Task.Run(SoundBank.Rope);
        _effects = new Task<SoundClip>[SoundBank.EffectCount];
        for (var i = 0; i < _effects.Length; i++)
        {
            var slot = i;
            _effects[i] = Task.Run(() => SoundBank.Effect(slot));
        }
        Task.WhenAll(_effects.Append(_music).Append(_chirping).Append(_rope))
            .ContinueWith(_ => _finishedMs = _clock.Elapsed.TotalMilliseconds, TaskScheduler.Default);
    }

    /// <summary>Milliseconds from start to the last clip synthesised; negative while still working.</summary>
    public double FinishedMilliseconds => _finishedMs;

    /// <summary>The clip for a clip number, waiting for it if it is still being made; null for an unknown number.</summary>
    public SoundClip? Get(int clip)
    {
        var task = clip switch
        {
            ClipIds.Music => _music,
            ClipIds.Chirping => _chirping,
            ClipIds.Rope => _rope,
            >= 0 and < SoundBank.EffectCount => _effects[clip],
            _ => null,
        };
        if (task is null) return null;
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // A clip that cannot be made stays silent; the game goes on.
            if (_failed.Add(clip)) Failure?.Invoke($"Audio: clip {clip} could not be made ({e.Message}); it stays silent.");
            return null;
        }
    }

    private readonly HashSet<int> _failed = new();

    /// <summary>Told once per clip that could not be made.</summary>
    public Action<string>? Failure { get; set; }

    public double LengthSeconds(int clip) => Get(clip)?.Seconds ?? 0.5;
}

/// <summary>
/// Plays the game's sources on raylib's audio device, one voice per source. A one-shot clip plays as
/// a sound alias of its own per source, so two sources can play the same clip at once; loops (and any
/// source set to loop) play through a stream that this class feeds from the clip every frame, wrapping
/// sample-exactly, so loops never click.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames per stream buffer half: 186 ms, so a slow frame never starves a loop.</summary>
    private const int StreamChunk = 8192;

    private readonly ClipSynthesis _clips;
    private readonly Sound?[] _sounds = new Sound?[SoundBank.EffectCount];
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<Voice> _voiceList = new();
    private readonly float[] _chunk = new float[StreamChunk];
    private bool _disposed;

    private RaylibAudioDevice(ClipSynthesis clips) => _clips = clips;

    /// <summary>
    /// Opens the machine's audio device; null when there is none (then the game runs silently on the
    /// headless device), after one log line.
    /// </summary>
    public static RaylibAudioDevice? TryOpen(ClipSynthesis clips, IDevLog log)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        var ready = NativeLogs.Hushed(() =>
        {
            Raylib.InitAudioDevice();
            return (bool)Raylib.IsAudioDeviceReady();
        });
        if (!ready)
        {
            log.Log("Audio: no sound device could be opened; the game runs silently.");
            return null;
        }
        return new RaylibAudioDevice(clips);
    }

    private sealed class Voice(AudioSource source)
    {
        public readonly AudioSource Source = source;
        public readonly Sound?[] Aliases = new Sound?[SoundBank.EffectCount];
        public int PlayingAlias = -1;
        public AudioStream Stream;
        public bool HasStream;
        public bool Streaming;
        public float[]? Samples;
        public int Cursor;
    }

    private Voice VoiceOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = new Voice(source);
            _voices.Add(source, voice);
            _voiceList.Add(voice);
        }
        return voice;
    }

    public void Play(AudioSource source)
    {
        if (_disposed) return;
        var voice = VoiceOf(source);
        Halt(voice);
        var clip = source.Clip;
        if (clip == ClipIds.None) return;
        var isLoop = source.Loop || clip >= ClipIds.Music;
        if (isLoop)
        {
            var samples = _clips.Get(clip)?.Samples;
            if (samples is null || samples.Length == 0) return;
            if (!voice.HasStream)
            {
                voice.Stream = Raylib.LoadAudioStream(SoundBank.SampleRate, 32, 1);
                voice.HasStream = true;
            }
            voice.Samples = samples;
            voice.Cursor = 0;
            voice.Streaming = true;
            ApplyTo(voice);
            // Both halves of the buffer are filled before it starts, so it starts at the first sample.
            Feed(voice);
            Raylib.PlayAudioStream(voice.Stream);
            return;
        }
        if (clip is < 0 or >= SoundBank.EffectCount) return;
        var alias = AliasOf(voice, clip);
        if (alias is null) return;
        voice.PlayingAlias = clip;
        ApplyTo(voice);
        Raylib.PlaySound(alias.Value);
    }

    private Sound? AliasOf(Voice voice, int clip)
    {
        if (voice.Aliases[clip] is { } existing) return existing;
        if (SoundOf(clip) is not { } sound) return null;
        var alias = Raylib.LoadSoundAlias(sound);
        voice.Aliases[clip] = alias;
        return alias;
    }

    private Sound? SoundOf(int slot)
    {
        if (_sounds[slot] is { } s) return s;
        var clip = _clips.Get(slot);
        if (clip is null || clip.Samples.Length == 0) return null;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into its own buffer here.
            var sound = Raylib.LoadSoundFromWave(wave);
            _sounds[slot] = sound;
            return sound;
        }
    }

    /// <summary>Makes every effect sound up front (the loops are streamed, so they need nothing).</summary>
    public void PrepareAll()
    {
        for (var slot = 0; slot < SoundBank.EffectCount; slot++) SoundOf(slot);
    }

    private void Halt(Voice voice)
    {
        if (voice.PlayingAlias >= 0 && voice.Aliases[voice.PlayingAlias] is { } alias) Raylib.StopSound(alias);
        voice.PlayingAlias = -1;
        if (voice.Streaming) Raylib.StopAudioStream(voice.Stream);
        voice.Streaming = false;
    }

    public void Stop(AudioSource source)
    {
        if (_disposed) return;
        Halt(VoiceOf(source));
    }

    public void Pause(AudioSource source)
    {
        if (_disposed || !_voices.TryGetValue(source, out var voice)) return;
        if (voice.Streaming) Raylib.PauseAudioStream(voice.Stream);
        else if (voice.PlayingAlias >= 0) Raylib.PauseSound(voice.Aliases[voice.PlayingAlias]!.Value);
    }

    public void Resume(AudioSource source)
    {
        if (_disposed || !_voices.TryGetValue(source, out var voice)) return;
        if (voice.Streaming) Raylib.ResumeAudioStream(voice.Stream);
        else if (voice.PlayingAlias >= 0) Raylib.ResumeSound(voice.Aliases[voice.PlayingAlias]!.Value);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (_disposed || !_voices.TryGetValue(source, out var voice)) return false;
        if (voice.Streaming) return Raylib.IsAudioStreamPlaying(voice.Stream);
        return voice.PlayingAlias >= 0 && Raylib.IsSoundPlaying(voice.Aliases[voice.PlayingAlias]!.Value);
    }

    public void Apply(AudioSource source)
    {
        if (_disposed || !_voices.TryGetValue(source, out var voice)) return;
        ApplyTo(voice);
    }

    private static void ApplyTo(Voice voice)
    {
        var s = voice.Source;
        // Muted sources keep playing at volume 0, so unmuting picks up where the sound is.
        var volume = s.Mute ? 0f : s.Volume;
        var pitch = Math.Clamp(s.Pitch, 0.05f, 8f);
        if (voice.Streaming || voice.HasStream)
        {
            Raylib.SetAudioStreamVolume(voice.Stream, volume);
            Raylib.SetAudioStreamPitch(voice.Stream, pitch);
        }
        if (voice.PlayingAlias >= 0 && voice.Aliases[voice.PlayingAlias] is { } alias)
        {
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
        }
    }

    /// <summary>Tops up the loops' stream buffers; call once a frame.</summary>
    public void Update()
    {
        if (_disposed) return;
        for (var i = 0; i < _voiceList.Count; i++)
        {
            var voice = _voiceList[i];
            if (voice.Streaming) Feed(voice);
        }
    }

    private void Feed(Voice voice)
    {
        var samples = voice.Samples!;
        // At most the two halves of the buffer can be free.
        for (var n = 0; n < 2 && Raylib.IsAudioStreamProcessed(voice.Stream); n++)
        {
            var written = 0;
            while (written < StreamChunk)
            {
                var take = Math.Min(StreamChunk - written, samples.Length - voice.Cursor);
                Array.Copy(samples, voice.Cursor, _chunk, written, take);
                written += take;
                voice.Cursor += take;
                if (voice.Cursor >= samples.Length) voice.Cursor = 0;
            }
            fixed (float* data = _chunk) Raylib.UpdateAudioStream(voice.Stream, data, StreamChunk);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voice in _voiceList)
        {
            foreach (var alias in voice.Aliases) if (alias is { } a) Raylib.UnloadSoundAlias(a);
            if (voice.HasStream) Raylib.UnloadAudioStream(voice.Stream);
        }
        foreach (var sound in _sounds) if (sound is { } s) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}
