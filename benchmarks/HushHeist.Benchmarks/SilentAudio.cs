using HushHeist.Platform;

namespace HushHeist.Benchmarks;

/// <summary>
/// Sound as the desktop plays it, without a device: sources play for half a second (looping ones until
/// stopped) and nothing is recorded, so the frames measured carry no test double's bookkeeping.
/// </summary>
public sealed class SilentAudio(Clock clock) : IAudioDevice
{
    private const double ClipSeconds = 0.5;
    private readonly Dictionary<AudioSource, double> _playingUntil = new();
    private readonly Dictionary<AudioSource, double> _pausedLeft = new();

    public void Play(AudioSource s)
    {
        _pausedLeft.Remove(s);
        _playingUntil[s] = s.Loop ? double.PositiveInfinity : clock.Time + ClipSeconds / Math.Max(0.01, Math.Abs(s.Pitch));
    }

    public void Stop(AudioSource s)
    {
        _playingUntil.Remove(s);
        _pausedLeft.Remove(s);
    }

    public void Pause(AudioSource s)
    {
        if (_playingUntil.Remove(s, out var until)) _pausedLeft[s] = until - clock.Time;
    }

    public void Resume(AudioSource s)
    {
        if (_pausedLeft.Remove(s, out var left)) _playingUntil[s] = clock.Time + left;
    }

    public bool IsPlaying(AudioSource s) => _playingUntil.TryGetValue(s, out var until) && clock.Time < until;

    public void Apply(AudioSource s) { }
}
