using System.Collections;

namespace HushHeist.Platform;

/// <summary>What a sequence yields to wait. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Waits this many seconds of game time.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds, realTime: false);
    /// <summary>Waits this many seconds of wall-clock time.</summary>
    public static Wait Realtime(double seconds) => new SecondsWait(seconds, realTime: true);

    internal sealed class NextFrameWait : Wait;
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class SecondsWait(double seconds, bool realTime) : Wait
    {
        public double Duration { get; } = seconds;
        public bool RealTime { get; } = realTime;
    }
}

/// <summary>
/// One running instance of a routine. Once stopped it never resumes, and whoever waits for it stays
/// suspended for good.
/// </summary>
public sealed class Sequence
{
    internal Sequence(IEnumerator routine, string? name, Sequence? starter, int owner)
    {
        Routine = routine;
        Name = name;
        Starter = starter;
        Owner = owner;
    }

    /// <summary>The sequence that was stepping when this one started: this one is its helper. Null for a handler's or a behaviour's.</summary>
    public Sequence? Starter { get; }
    /// <summary>The screen this sequence belongs to (0 for none); leaving that screen stops it.</summary>
    public int Owner { get; internal set; }

    public IEnumerator Routine { get; }
    public string? Name { get; }
    public bool Finished { get; internal set; }
    public bool Stopped { get; internal set; }
    public bool Running => !Finished && !Stopped;

    internal List<Sequence>? Waiters;
    internal long WaitFrame;
    internal double ResumeAt;
    internal bool WaitsRealTime;
}

/// <summary>
/// Runs sequences on the frame loop. Starting one runs its first step at once; it is then resumed when
/// its wait is over: the next frame, after some seconds, at the end of the frame, or when another
/// sequence ends (in the same frame that one ends).
/// </summary>
public sealed class SequenceRunner
{
    private readonly Clock _clock;
    // Sequences waiting for a frame or a time, in the order they started waiting.
    private readonly List<Sequence> _timed = new();
    private readonly List<Sequence> _endOfFrame = new();
    private readonly List<Sequence> _all = new();
    private readonly List<Sequence> _stopping = new();
    private readonly HashSet<Sequence> _kept = new();
    private Sequence? _stepping;

    public SequenceRunner(Clock clock) => _clock = clock;

    /// <summary>The clock the sequences run on, so a behaviour's own sequences step by the frame time too.</summary>
    public Clock Clock => _clock;

    /// <summary>Sequences that have started and neither finished nor been stopped.</summary>
    public int RunningCount => _all.Count;

    public bool IsRunning(string name)
    {
        foreach (var s in _all) if (s.Name == name) return true;
        return false;
    }

    /// <summary>
    /// The screen a sequence started outside any sequence belongs to (a button's handler, the frame tick). One
    /// started by a stepping sequence belongs to that sequence's screen.
    /// </summary>
    public int AmbientOwner { get; set; }

    public Sequence Start(IEnumerator routine, string? name = null)
    {
        var s = new Sequence(routine, name, _stepping, _stepping?.Owner ?? AmbientOwner);
        _all.Add(s);
        Step(s);
        return s;
    }

    /// <summary>Starts a sequence that belongs to no flow and no screen (a behaviour's own): only its own stop ends it.</summary>
    public Sequence StartUnowned(IEnumerator routine, string? name = null)
    {
        var s = new Sequence(routine, name, null, 0);
        _all.Add(s);
        Step(s);
        return s;
    }

    /// <summary>Stops a sequence and every helper it started that still runs, so nothing it set going writes on after it.</summary>
    public void Stop(Sequence? sequence)
    {
        if (sequence is null || !sequence.Running) return;
        StopOne(sequence);
        StopHelpersOf(sequence);
    }

    /// <summary>
    /// Stops every sequence of a screen that is being left, with their helpers, but for the one doing the leaving:
    /// the sequence stepping now, what waits for it and the helpers they started, which from now on belong to
    /// <paramref name="newOwner"/>.
    /// </summary>
    public void StopOwned(int owner, int newOwner)
    {
        _kept.Clear();
        for (var s = _stepping; s is not null; s = s.Waiters is [var waiter, ..] ? waiter : null)
            if (!_kept.Add(s)) break;
        foreach (var s in _all)
            if (IsHelperOfKept(s)) _kept.Add(s);
        _stopping.Clear();
        foreach (var s in _all)
            if (s.Owner == owner && !_kept.Contains(s)) _stopping.Add(s);
        foreach (var s in _stopping) StopOne(s);
        foreach (var s in _kept) s.Owner = newOwner;
        _kept.Clear();
        _stopping.Clear();
    }

    private bool IsHelperOfKept(Sequence s)
    {
        for (var up = s.Starter; up is not null; up = up.Starter)
            if (_kept.Contains(up)) return true;
        return false;
    }

    private void StopOne(Sequence sequence)
    {
        if (!sequence.Running) return;
        sequence.Stopped = true;
        _all.Remove(sequence);
    }

    private void StopHelpersOf(Sequence stopped)
    {
        _stopping.Clear();
        foreach (var s in _all)
            for (var up = s.Starter; up is not null; up = up.Starter)
                if (up == stopped) { _stopping.Add(s); break; }
        foreach (var s in _stopping) StopOne(s);
        _stopping.Clear();
    }

    /// <summary>Stops every running sequence started under this name.</summary>
    public void Stop(string name)
    {
        for (var i = _all.Count - 1; i >= 0; i--)
            if (i < _all.Count && _all[i].Name == name) Stop(_all[i]);
    }

    public void StopAll()
    {
        for (var i = _all.Count - 1; i >= 0; i--) Stop(_all[i]);
    }

    /// <summary>Resumes, in the order they began waiting, the sequences whose frame or time wait is over.</summary>
    public void ResumeTimed() => Resume(_timed);

    /// <summary>Resumes the sequences waiting for the end of this frame.</summary>
    public void ResumeEndOfFrame() => Resume(_endOfFrame);

    private void Resume(List<Sequence> list)
    {
        var frame = _clock.FrameCount;
        var count = list.Count;
        var keep = 0;
        for (var i = 0; i < count; i++)
        {
            var s = list[i];
            if (!s.Running) continue;
            // A wait begun in this frame never ends in it: "next frame" means a later frame.
            var ready = s.WaitFrame < frame &&
                        (s.WaitsRealTime ? _clock.RealTime : _clock.Time) + 1e-9 >= s.ResumeAt;
            if (ready) Step(s);
            else list[keep++] = s;
        }
        // Waits begun during this pass were appended after the first count entries.
        for (var i = count; i < list.Count; i++) list[keep++] = list[i];
        list.RemoveRange(keep, list.Count - keep);
    }

    private void Step(Sequence s)
    {
        if (!s.Running) return;
        var outer = _stepping;
        // Whatever this step starts, a yielded routine included, is this sequence's helper.
        _stepping = s;
        try
        {
            Advance(s);
        }
        finally
        {
            _stepping = outer;
        }
    }

    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch
        {
            s.Finished = true;
            _all.Remove(s);
            throw;
        }
        if (!s.Running) return; // it stopped itself
        if (!more)
        {
            Finish(s);
            return;
        }
        s.WaitFrame = _clock.FrameCount;
        switch (s.Routine.Current)
        {
            case null:
            case Wait.NextFrameWait:
                s.ResumeAt = double.NegativeInfinity;
                s.WaitsRealTime = false;
                _timed.Add(s);
                break;
            case Wait.EndOfFrameWait:
                s.ResumeAt = double.NegativeInfinity;
                s.WaitsRealTime = false;
                s.WaitFrame = _clock.FrameCount - 1; // the end of this very frame
                _endOfFrame.Add(s);
                break;
            case Wait.SecondsWait w:
                s.WaitsRealTime = w.RealTime;
                s.ResumeAt = (w.RealTime ? _clock.RealTime : _clock.Time) + w.Duration;
                _timed.Add(s);
                break;
            case Sequence other:
                WaitFor(s, other);
                break;
            case IEnumerator nested:
                // A yielded routine runs as its own sequence and this one waits for it.
                WaitFor(s, Start(nested));
                break;
            default:
                throw new InvalidOperationException($"A sequence yielded {s.Routine.Current}, which is not a wait.");
        }
    }

    private void WaitFor(Sequence waiter, Sequence other)
    {
        if (other.Finished) { Step(waiter); return; }
        // A stopped sequence never ends, so its waiter stays suspended for good.
        if (other.Stopped) return;
        (other.Waiters ??= new List<Sequence>()).Add(waiter);
    }

    private void Finish(Sequence s)
    {
        s.Finished = true;
        _all.Remove(s);
        if (s.Waiters is not { } waiters) return;
        s.Waiters = null;
        foreach (var w in waiters) Step(w);
    }
}
