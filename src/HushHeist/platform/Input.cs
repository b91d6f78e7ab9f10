using System.Numerics;

namespace HushHeist.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen; the position is in screen pixels, origin top-left, y down.</summary>
public readonly record struct Touch(TouchPhase Phase, Vector2 Position);

public enum Key { S, Q, R, Escape, Space, F11, M, Tab, Enter, Up, Down, Left, Right, Shift }

/// <summary>A gamepad's buttons the game listens to; the d-pad and the left stick both report as the four directions.</summary>
public enum PadButton { South, East, Start, Up, Down, Left, Right }

/// <summary>
/// What the player did this frame: the first touch (the mouse's left button on the desktop), the keys
/// pressed and released, the gamepad's buttons held, and whether the window has the player's attention.
/// The host writes it before the frame runs; the game only reads.
/// </summary>
public sealed class Input
{
    private readonly bool[] _released = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _padHeld = new bool[Enum.GetValues<PadButton>().Length];
    private Touch _touch;

    /// <summary>
    /// False while the window is not the one the player is using (switched away, minimised): the frame loop
    /// then holds the game still. A state, not an event, so it outlasts <see cref="BeginFrame"/>.
    /// </summary>
    public bool HasFocus { get; set; } = true;

    private int _touchCount;
    private bool _liftFirst;

    public int TouchCount => _liftFirst ? 0 : _touchCount;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        return _touch;
    }

    public bool KeyReleased(Key key) => _released[(int)key];
    /// <summary>Went down since the last frame (or repeated, for a key held long enough to repeat).</summary>
    public bool KeyPressed(Key key) => _pressed[(int)key] && !(_liftFirst && IsFingerKey(key));
    public bool KeyHeld(Key key) => _held[(int)key] && !(_liftFirst && IsFingerKey(key));
    /// <summary>Held on any attached gamepad this frame.</summary>
    public bool PadHeld(PadButton button) => _padHeld[(int)button] && !(_liftFirst && IsFingerPad(button));

    /// <summary>
    /// From now on the finger (the touch, Space, Enter, the pad's face buttons and Start) counts as up until
    /// every one of them has been let go: a press held when the window lost focus, or the click that brought
    /// it back, is not a press the game sees.
    /// </summary>
    public void RequireLift() => _liftFirst = true;

    /// <summary>Ends the wait of <see cref="RequireLift"/> once nothing that presses is held; call as a frame starts.</summary>
    public void CheckLift()
    {
        if (!_liftFirst) return;
        var down = (_touchCount > 0 && _touch.Phase != TouchPhase.Ended) || _held[(int)Key.Space] || _held[(int)Key.Enter] ||
                   _padHeld[(int)PadButton.South] || _padHeld[(int)PadButton.East] || _padHeld[(int)PadButton.Start];
        if (down) return;
        _liftFirst = false;
        // The release itself belongs to the press nobody saw.
        _touchCount = 0;
    }

    private static bool IsFingerKey(Key key) => key is Key.Space or Key.Enter;
    private static bool IsFingerPad(PadButton b) => b is PadButton.South or PadButton.East or PadButton.Start;

    /// <summary>Starts a new frame's input: no touch, no pressed or released keys. Held keys and pad buttons stay as set.</summary>
    public void BeginFrame()
    {
        _touchCount = 0;
        Array.Clear(_released);
        Array.Clear(_pressed);
    }

    public void SetTouch(Touch touch)
    {
        _touch = touch;
        _touchCount = 1;
    }

    public void SetKeyHeld(Key key, bool held) => _held[(int)key] = held;
    public void ReleaseKey(Key key) => _released[(int)key] = true;
    public void PressKey(Key key) => _pressed[(int)key] = true;
    public void SetPadHeld(PadButton button, bool held) => _padHeld[(int)button] = held;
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

    /// <summary>
    /// Forgets the held finger and whatever is queued: the window lost the player's attention, and a release
    /// it may never hear must not leave the finger down for good.
    /// </summary>
    public void Drop()
    {
        _changes.Clear();
        _holding = false;
    }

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
