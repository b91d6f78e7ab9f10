using System.Numerics;

namespace HushHeist.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen; the position is in screen pixels, origin top-left, y down.</summary>
public readonly record struct Touch(TouchPhase Phase, Vector2 Position);

public enum Key { S, Q, R, Escape, Space, F11 }

/// <summary>
/// What the player did this frame: the first touch (the mouse's left button on the desktop) and the keys
/// released. The host writes it before the frame runs; the game only reads.
/// </summary>
public sealed class Input
{
    private readonly bool[] _released = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private Touch _touch;

    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        return _touch;
    }

    public bool KeyReleased(Key key) => _released[(int)key];
    public bool KeyHeld(Key key) => _held[(int)key];

    /// <summary>Starts a new frame's input: no touch, no released keys.</summary>
    public void BeginFrame()
    {
        TouchCount = 0;
        Array.Clear(_released);
    }

    public void SetTouch(Touch touch)
    {
        _touch = touch;
        TouchCount = 1;
    }

    public void SetKeyHeld(Key key, bool held) => _held[(int)key] = held;
    public void ReleaseKey(Key key) => _released[(int)key] = true;
}

/// <summary>
/// The pointer's presses and releases in the order they happened, handed out one change a frame: a
/// click quicker than a frame arrives as a touch that begins in one frame and ends in the next.
/// </summary>
public sealed class TouchQueue
{
    private readonly Queue<(bool Down, Vector2 Position)> _changes = new(16);
    private bool _holding;
    private Vector2 _last;

    public bool Holding => _holding;

    public void Press(Vector2 position) => _changes.Enqueue((true, position));
    public void Release(Vector2 position) => _changes.Enqueue((false, position));

    /// <summary>Writes this frame's touch: the next queued change, else the held finger where the pointer is.</summary>
    public void Fill(Input input, Vector2 pointer)
    {
        while (_changes.TryDequeue(out var change))
        {
            // A release with nothing held (or a second press) carries no news; the next change may.
            if (change.Down == _holding) continue;
            _holding = change.Down;
            _last = change.Position;
            input.SetTouch(new Touch(change.Down ? TouchPhase.Began : TouchPhase.Ended, change.Position));
            return;
        }
        if (!_holding) return;
        input.SetTouch(new Touch(pointer != _last ? TouchPhase.Moved : TouchPhase.Stationary, pointer));
        _last = pointer;
    }
}
