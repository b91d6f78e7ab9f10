using System.Numerics;
using HushHeist.Platform;
using Raylib_cs;

namespace HushHeist.Desktop;

/// <summary>
/// The mouse, keyboard and gamepads as the game's input: the left button is the first touch, in window pixels
/// with the origin at the top left; the game's keys report their presses and releases, and Space is also held
/// like a finger during a trip; every attached pad's buttons count as one pad's; and whether the window has focus. The window polls several times a frame and each poll is read here, so a
/// click or a key tap quicker than a frame is still seen, in order. Where X11 can tell us each press
/// and release, the button comes from there instead, so even a tap quicker than a poll is seen.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    private static readonly (KeyboardKey Key, Key GameKey)[] Released =
    {
        (KeyboardKey.S, Key.S),
        (KeyboardKey.Q, Key.Q),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
    };

    /// <summary>Keys that step the focus repeat while held, as text fields do.</summary>
    private static bool Repeats(Key key) => key is Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right;

    /// <summary>How far the left stick must lean to count as a direction, and how far back to let go of it.</summary>
    private const float StickOn = 0.6f, StickOff = 0.35f;
    private const int Pads = 4;

    private readonly TouchQueue _touches = new();
    private readonly bool[] _pressedSinceRead = new bool[Released.Length];
    private readonly bool[] _releasedSinceRead = new bool[Released.Length];
    private readonly bool[] _repeatedSinceRead = new bool[Released.Length];
    private readonly bool[] _padDownSinceRead = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] _stick = new bool[4];
    private readonly X11PointerEvents? _buttonEvents;
    private bool _fullscreenPressed;
    private bool _hadFocus = true;

    /// <summary>Call once the window is open: the button's events are looked for on its display.</summary>
    public DesktopInput(IDevLog log, X11PointerEvents.Connection connection) => _buttonEvents = X11PointerEvents.TryOpen(log, connection);

    /// <summary>Takes in what one poll of the window saw; call after every poll of raylib's events.</summary>
    public void Poll()
    {
        // One source only, or a click would count twice.
        if (_buttonEvents is not null) _buttonEvents.Drain(_touches);
        else
        {
            var position = Raylib.GetMousePosition();
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _touches.Press(position);
            // Released, wherever the pointer went.
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _touches.Release(position);
        }

        // A tap quicker than a poll goes down and up unseen by the key state; raylib's queue of presses
        // still has it, and a queued key that is already up was released.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code == (int)KeyboardKey.F11) _fullscreenPressed = true;
            for (var i = 0; i < Released.Length; i++)
                if ((int)Released[i].Key == code) _pressedSinceRead[i] = true;
        }
        for (var i = 0; i < Released.Length; i++)
        {
            if (Raylib.IsKeyReleased(Released[i].Key)) _releasedSinceRead[i] = true;
            if (Repeats(Released[i].GameKey) && Raylib.IsKeyPressedRepeat(Released[i].Key)) _repeatedSinceRead[i] = true;
        }
        // A pad button tapped between two frames is still seen, held for the one frame.
        for (var b = 0; b < _padDownSinceRead.Length; b++)
            if (PadDown((PadButton)b)) _padDownSinceRead[b] = true;
    }

    /// <summary>Any attached pad, so the one the player picked up works and a pad plugged in mid-game too.</summary>
    private bool PadDown(PadButton button)
    {
        for (var pad = 0; pad < Pads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            bool down = button switch
            {
                PadButton.South => Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
                PadButton.East => Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
                PadButton.Start => Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
                PadButton.Up => Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) || Stick(pad, 0, GamepadAxis.LeftY, -1),
                PadButton.Down => Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) || Stick(pad, 1, GamepadAxis.LeftY, 1),
                PadButton.Left => Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) || Stick(pad, 2, GamepadAxis.LeftX, -1),
                _ => Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) || Stick(pad, 3, GamepadAxis.LeftX, 1),
            };
            if (down) return true;
        }
        return false;
    }

    /// <summary>The stick leaning one way, with a gap between leaning and letting go so it does not flicker at the edge.</summary>
    private bool Stick(int pad, int direction, GamepadAxis axis, int sign)
    {
        var lean = Raylib.GetGamepadAxisMovement(pad, axis) * sign;
        // The first pad's stick is remembered; the others only count when clearly leaning.
        if (pad != 0) return lean > StickOn;
        _stick[direction] = _stick[direction] ? lean > StickOff : lean > StickOn;
        return _stick[direction];
    }

    /// <summary>
    /// Fills this frame's input from the polls since the last frame. In fullscreen, Escape leaves
    /// fullscreen, as desktops do, and does not reach the game.
    /// </summary>
    /// <param name="alwaysFocused">The self-player plays on whether or not the window has the desktop's focus.</param>
    public void Read(Input input, bool fullscreen, out bool leaveFullscreen, bool alwaysFocused = false)
    {
        input.BeginFrame();
        leaveFullscreen = false;
        var focused = alwaysFocused || (Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden());
        // A release the window never hears (the button let go over another window) must not leave the finger down.
        if (!focused && _hadFocus) _touches.Drop();
        _hadFocus = focused;
        input.HasFocus = focused;
        _touches.Fill(input, Raylib.GetMousePosition());
        for (var i = 0; i < Released.Length; i++)
        {
            var (key, gameKey) = Released[i];
            if (_pressedSinceRead[i] || _repeatedSinceRead[i]) input.PressKey(gameKey);
            var released = _releasedSinceRead[i] || (_pressedSinceRead[i] && !Raylib.IsKeyDown(key));
            _releasedSinceRead[i] = _pressedSinceRead[i] = _repeatedSinceRead[i] = false;
            if (!released) continue;
            if (gameKey == Key.Escape && fullscreen) leaveFullscreen = true;
            else input.ReleaseKey(gameKey);
        }
        input.SetKeyHeld(Key.Space, Raylib.IsKeyDown(KeyboardKey.Space));
        input.SetKeyHeld(Key.Enter, Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
        input.SetKeyHeld(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        for (var b = 0; b < _padDownSinceRead.Length; b++)
        {
            input.SetPadHeld((PadButton)b, _padDownSinceRead[b] || PadDown((PadButton)b));
            _padDownSinceRead[b] = false;
        }
    }

    /// <summary>F11 belongs to the window, not the game.</summary>
    public bool FullscreenToggled()
    {
        var pressed = _fullscreenPressed;
        _fullscreenPressed = false;
        return pressed;
    }

    /// <summary>Whether the display now paints the window in this colour before anything is drawn in it.</summary>
    public bool PaintBackground(byte r, byte g, byte b)
    {
        _buttonEvents?.PaintBackground(r, g, b);
        return _buttonEvents is not null;
    }

    public void Dispose() => _buttonEvents?.Dispose();
}
