using System.Numerics;
using HushHeist.Platform;
using Raylib_cs;

namespace HushHeist.Desktop;

/// <summary>
/// The mouse and keyboard as the game's input: the left button is the first touch, in window pixels
/// with the origin at the top left; the game's keys report their releases, and Space is also held like
/// a finger during a trip. The window polls several times a frame and each poll is read here, so a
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
    };

    private readonly TouchQueue _touches = new();
    private readonly bool[] _pressedSinceRead = new bool[Released.Length];
    private readonly bool[] _releasedSinceRead = new bool[Released.Length];
    private readonly X11PointerEvents? _buttonEvents;
    private bool _fullscreenPressed;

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
            if (Raylib.IsKeyReleased(Released[i].Key)) _releasedSinceRead[i] = true;
    }

    /// <summary>
    /// Fills this frame's input from the polls since the last frame. In fullscreen, Escape leaves
    /// fullscreen, as desktops do, and does not reach the game.
    /// </summary>
    public void Read(Input input, bool fullscreen, out bool leaveFullscreen)
    {
        input.BeginFrame();
        leaveFullscreen = false;
        _touches.Fill(input, Raylib.GetMousePosition());
        for (var i = 0; i < Released.Length; i++)
        {
            var (key, gameKey) = Released[i];
            var released = _releasedSinceRead[i] || (_pressedSinceRead[i] && !Raylib.IsKeyDown(key));
            _releasedSinceRead[i] = _pressedSinceRead[i] = false;
            if (!released) continue;
            if (gameKey == Key.Escape && fullscreen) leaveFullscreen = true;
            else input.ReleaseKey(gameKey);
        }
        input.SetKeyHeld(Key.Space, Raylib.IsKeyDown(KeyboardKey.Space));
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
