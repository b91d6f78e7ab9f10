using System.Collections;
using HushHeist.Platform;

namespace HushHeist.Core;

// The per-frame tick: developer keys, then either the trip's input or presses on the title.
public sealed partial class GameController
{
    public bool touching;
    public Touch touch;
    /// <summary>Half-width of the square at the screen's centre that squashes the figure, in pixels.</summary>
    private const int CentreBox = 50;

    /// <summary>The finger is one: down while the mouse button or Space is held.</summary>
    private bool _fingerDown;
    /// <summary>This frame's edges of the finger; read by the trip only, but tracked every frame.</summary>
    private bool _fingerBegan, _fingerEnded;

    /// <summary>
    /// Tracked in every frame, trip or not, so a finger put down during the intro or a trip's end is
    /// already down when the trip resumes and never counts as a new touch.
    /// </summary>
    private void TrackFinger(Input input)
    {
        var mouseDown = input.TouchCount > 0 && input.GetTouch(0).Phase != TouchPhase.Ended;
        var down = mouseDown || input.KeyHeld(Key.Space);
        _fingerBegan = down && !_fingerDown;
        _fingerEnded = !down && _fingerDown;
        _fingerDown = down;
    }

    public Element screenshotFlash = null!;
    private Sequence? _screenshotBlink;

    /// <summary>
    /// A quick white blink so the player sees Q did something. It starts on the next frame: the picture is read at
    /// the end of this one and must show the game, not the blink. No screen owns it, so leaving one never strands it.
    /// </summary>
    private IEnumerator ScreenshotBlink()
    {
        var group = screenshotFlash.Group!;
        group.Alpha = 0f;
        // The desktop reads the picture a frame or two later; a second at most, so a lost read never hides the blink.
        var waited = 0f;
        do
        {
            yield return null;
            waited += DeltaTime;
        } while (_platform.App.ScreenshotWaiting && waited < 1f);
        screenshotFlash.SetActive(true);
        screenshotFlash.SetAsLastSibling();
        const float length = 0.3f;
        for (var t = 0f; t < length; t += DeltaTime)
        {
            group.Alpha = 0.75f * (1f - t / length);
            yield return null;
        }
        group.Alpha = 0f;
        screenshotFlash.SetActive(false);
    }

    public void FrameTick()
    {
        var input = _platform.Input;
        // Erasing everything is for developers only; a player's stray key press must never wipe a save.
        if (_platform.DeveloperMode && input.KeyReleased(Key.R))
        {
            Store.DeleteAll();
            _platform.RequestRestart();
            return;
        }
        // The orc that never stirs is a developer's aid; turning it off gives the character its own sneak back.
        if (_platform.DeveloperMode && input.KeyReleased(Key.S))
        {
            debugSneak = !debugSneak;
            sneak = debugSneak ? 101 : Store.GetInt(SaveKeys.Sneak, 0);
        }
        if (input.KeyReleased(Key.Q))
        {
            _platform.App.SaveScreenshot(Decimal(screenshotsTaken) + "_Screenshots_iPad.png");
            screenshotsTaken++;
            Store.SetInt(SaveKeys.ScreenshotsTaken, screenshotsTaken);
            StopSequence(_screenshotBlink);
            _screenshotBlink = StartDecoration(ScreenshotBlink());
        }
        if (input.KeyReleased(Key.M)) ToggleSound();
        if (input.KeyReleased(Key.Escape))
        {
            _platform.App.Quit();
            return;
        }

        TrackFinger(input);
        if (!finish)
        {
            if (stamina.FillAmount <= 0f)
            {
                StartSequence(StaminaOut());
                finish = true;
            }
            else
            {
                Movement();
            }
            return;
        }

        if (!titleScreen || input.TouchCount == 0) return;
        touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                var screen = _platform.App.ScreenSize;
                var offsetX = touch.Position.X - MathF.Floor(screen.X / 2f);
                var offsetY = touch.Position.Y - MathF.Floor(screen.Y / 2f);
                if (offsetX > -CentreBox && offsetX < CentreBox && offsetY > -CentreBox && offsetY < CentreBox)
                {
                    StopSequence("Bounce");
                    character.Scale = V(1f, 0.9f);
                    touching = true;
                }
                break;
            case TouchPhase.Ended when touching:
                StartDecoration(Bounce(), "Bounce");
                if (Random.Range(1, 101) <= 10) StartDecoration(SpriteBurst());
                touching = false;
                break;
        }
    }
}
