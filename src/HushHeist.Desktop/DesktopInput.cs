using System.Numerics;
using HushHeist.Platform;
using Raylib_cs;

namespace HushHeist.Desktop;

/// <summary>
/// The mouse and keyboard as the game's input: the left button is the first touch, in window pixels
/// with the origin at the top left; the game's keys report their releases, and Space is also held like
/// a finger during a trip.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (KeyboardKey Key, Key GameKey)[] Released =
    {
        (KeyboardKey.S, Key.S),
        (KeyboardKey.Q, Key.Q),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
    };

    private readonly bool[] _pressedThisFrame = new bool[Released.Length];
    private Vector2 _lastPosition;
    private bool _holding;

    /// <summary>Fills this frame's input from what raylib polled at the end of the last frame.</summary>
    public void Read(Input input)
    {
        input.BeginFrame();
        var position = Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.SetTouch(new Touch(TouchPhase.Began, position));
            _holding = true;
        }
        else if (_holding && !down)
        {
            // Released, wherever the pointer went.
            input.SetTouch(new Touch(TouchPhase.Ended, position));
            _holding = false;
        }
        else if (_holding)
        {
            input.SetTouch(new Touch(position != _lastPosition ? TouchPhase.Moved : TouchPhase.Stationary, position));
        }
        _lastPosition = position;

        // A tap quicker than a frame goes down and up between two polls, so raylib's key state never sees
        // it; its queue of presses does, and a queued key that is already up was released this frame.
        Array.Clear(_pressedThisFrame);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            for (var i = 0; i < Released.Length; i++)
                if ((int)Released[i].Key == code) _pressedThisFrame[i] = true;
        for (var i = 0; i < Released.Length; i++)
        {
            var (key, gameKey) = Released[i];
            if (Raylib.IsKeyReleased(key) || (_pressedThisFrame[i] && !Raylib.IsKeyDown(key))) input.ReleaseKey(gameKey);
        }
        input.SetKeyHeld(Key.Space, Raylib.IsKeyDown(KeyboardKey.Space));
    }

    /// <summary>F11 belongs to the window, not the game.</summary>
    public static bool FullscreenToggled() => Raylib.IsKeyPressed(KeyboardKey.F11);
}
