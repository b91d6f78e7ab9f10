using System.Diagnostics;
using System.Runtime.CompilerServices;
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
    /// <summary>The effects by number, then the music, the chirping and the rope.</summary>
    private readonly Task<SoundClip>?[] _clips;
    private readonly Task _all;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _finishedMs = -1;
    /// <summary>Each clip's length once only the lengths are kept (no sound device: nothing can play the samples).</summary>
    private volatile double[]? _lengths;
    private readonly object _gate = new();
    private bool _done, _lengthsOnly;
    private readonly TaskCompletionSource _go = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="cache">Where clips made by this build are kept between runs; null makes every clip each start.</param>
    public ClipSynthesis(ClipDiskCache? cache = null)
    {
        _cache = cache;
        _clips = new Task<SoundClip>?[SoundBank.EffectCount + 3];
        _clips[SoundBank.EffectCount] = Behind("music", SoundBank.MakeMusic);
        _clips[SoundBank.EffectCount + 1] = Behind("chirping", SoundBank.MakeChirping);
        _clips[SoundBank.EffectCount + 2] = Behind("rope", SoundBank.MakeRope);
        for (var i = 0; i < SoundBank.EffectCount; i++)
        {
            var slot = i;
            _clips[i] = Behind("effect-" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture), () => SoundBank.MakeEffect(slot));
        }
        // As plain tasks: the typed overload would keep every clip in its result array.
        _all = Task.WhenAll((IEnumerable<Task>)_clips!);
        _all.ContinueWith(_ =>
            {
                _finishedMs = _clock.Elapsed.TotalMilliseconds;
                lock (_gate)
                {
                    _done = true;
                    if (_lengthsOnly) DropSamples();
                }
                // Synthesis leaves some 80 MiB of scratch buffers behind; the collector would keep that memory
                // committed for the game's whole life. One compacting collection now, during start-up while
                // little is alive, hands it back to the system.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }, TaskScheduler.Default);
    }

    /// <summary>
    /// On a worker below the window's thread: the window opening beside the synthesis (a software GL's set-up
    /// is heavy work of its own) must not wait for a core.
    /// </summary>
    private Task<SoundClip> Behind(string slot, Func<SoundClip> make) => Task.Run(async () =>
    {
        await _go.Task.ConfigureAwait(false);
        BackgroundWork.LowerThisThread();
        if (_cache?.TryRead(slot) is { } kept) return kept;
        var clip = make();
        _cache?.Write(slot, clip);
        return clip;
    });

    private readonly ClipDiskCache? _cache;

    /// <summary>
    /// Lets the synthesis begin. Held back until the window is open: its threads' fresh memory faults in pages
    /// by the thousand, which slowed the GL's own set-up by some 25 ms. Asking for a clip begins it too.
    /// </summary>
    public void Begin() => _go.TrySetResult();

    /// <summary>Milliseconds from start to the last clip synthesised; negative while still working.</summary>
    public double FinishedMilliseconds => _finishedMs;

    private static int? Slot(int clip) => clip switch
    {
        >= 0 and < SoundBank.EffectCount => clip,
        ClipIds.Music => SoundBank.EffectCount,
        ClipIds.Chirping => SoundBank.EffectCount + 1,
        ClipIds.Rope => SoundBank.EffectCount + 2,
        _ => null,
    };

    /// <summary>
    /// Keeps only how long each clip lasts, which the silent game still times its sequences by, and lets the
    /// samples go: with no sound device they can never be played, and the music alone is megabytes of them.
    /// Returns at once; the samples go when synthesis is done, before its one collection.
    /// </summary>
    public void KeepOnlyLengths()
    {
        lock (_gate)
        {
            _lengthsOnly = true;
            if (!_done) return;
            DropSamples();
        }
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void DropSamples()
    {
        if (_lengths is not null) return;
        var lengths = new double[_clips.Length];
        for (var i = 0; i < lengths.Length; i++) lengths[i] = Finished(i)?.Seconds ?? -1;
        // The lengths first: a reader that finds a clip gone then finds its length.
        _lengths = lengths;
        Array.Clear(_clips);
    }

    /// <summary>
    /// The clip for a clip number, waiting for it if it is still being made; null for an unknown number, and
    /// once only the lengths are kept.
    /// </summary>
    public SoundClip? Get(int clip) => _lengths is null && Slot(clip) is { } slot ? Finished(slot) : null;

    private SoundClip? Finished(int slot)
    {
        if (_clips[slot] is not { } task) return null;
        Begin();
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // A clip that cannot be made stays silent; the game goes on.
            // Effects are numbered from 0; the music, the chirping and the rope follow them in ClipIds' order.
            var clip = slot < SoundBank.EffectCount ? slot : ClipIds.Music + slot - SoundBank.EffectCount;
            lock (_failed)
                if (_failed.Add(slot)) Failure?.Invoke($"Audio: clip {clip} could not be made ({e.Message}); it stays silent.");
            return null;
        }
    }

    private readonly HashSet<int> _failed = new();

    /// <summary>Told once per clip that could not be made.</summary>
    public Action<string>? Failure { get; set; }

    public double LengthSeconds(int clip)
    {
        if (Slot(clip) is not { } slot) return 0.5;
        if (_lengths is null && Finished(slot) is { } made) return made.Seconds;
        // The lengths are set before the clips go, so a clip gone by now has its length kept.
        return _lengths is { } lengths && lengths[slot] >= 0 ? lengths[slot] : 0.5;
    }
}

/// <summary>
/// Plays the game's sources on the machine's sound device. The mixing is the game's own
/// <see cref="Mixer"/> (fades on every cut and stop, glides, headroom and the limiter); raylib only
/// carries its output: one stream whose audio thread asks the mixer for each block of samples.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // The stream's own buffer goes unused, as the callback fills each block directly; keep it small.
    private const int StreamBuffer = 1024;

    // The audio thread calls a static function; it finds the mixer here. One device at a time.
    private static volatile Mixer? s_playing;

    private readonly Mixer _mixer;
    private readonly AudioStream _stream;
    private bool _disposed;

    private RaylibAudioDevice(ClipSynthesis clips)
    {
        _mixer = new Mixer(clips.Get);
        _stream = Raylib.LoadAudioStream(SoundBank.SampleRate, 32, 1);
        s_playing = _mixer;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>
    /// Opens the machine's audio device; null when there is none (then the game runs silently on the
    /// headless device), after one log line.
    /// </summary>
    public static RaylibAudioDevice? TryOpen(ClipSynthesis clips, IDevLog log)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamBuffer);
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

    /// <summary>Runs on raylib's audio thread: the next block of the mix, as mono 32-bit floats.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var block = new Span<float>(buffer, (int)frames);
        try
        {
            if (s_playing is { } mixer) mixer.Render(block);
            else block.Clear();
        }
        catch
        {
            // Nothing may escape into native code; a block that fails is silence.
            block.Clear();
        }
    }

    public void Play(AudioSource source)
    {
        if (!_disposed) _mixer.Play(source);
    }

    public void Stop(AudioSource source)
    {
        if (!_disposed) _mixer.Stop(source);
    }

    public void Pause(AudioSource source)
    {
        if (!_disposed) _mixer.Pause(source);
    }

    public void Resume(AudioSource source)
    {
        if (!_disposed) _mixer.Resume(source);
    }

    public bool IsPlaying(AudioSource source) => !_disposed && _mixer.IsPlaying(source);

    public void Apply(AudioSource source)
    {
        if (!_disposed) _mixer.Apply(source);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        s_playing = null;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
