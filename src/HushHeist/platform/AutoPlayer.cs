using System.Numerics;

namespace HushHeist.Platform;

/// <summary>
/// A random player for trials: presses, holds and releases, mostly on the buttons a player could
/// click right now, sometimes anywhere, with holds long enough to lower the animal all the way.
/// Like a player who has learnt the game, it mostly lets go when the orc stirs, so its runs bring chests
/// home and reach the rewards that follow. It writes the frame's input as the mouse would; it has its
/// own random numbers, so the game's rolls for a seed stay what they would be.
/// </summary>
public sealed class AutoPlayer
{
    private readonly Scene _scene;
    private readonly System.Random _random;
    private readonly List<Button> _reachable = new();
    private bool _holding;
    private Vector2 _pointer;
    private int _framesLeft;
    private int _idle;
    private Element? _stirSign;
    private bool _stirSeen, _careful;

    /// <summary>The sign the orc shows as it stirs (the scene names it so); a hold ends on it, mostly.</summary>
    public const string StirSignName = "Question Mark";

    /// <summary>Out of 100, how often a hold ends when the orc stirs; the rest keep moving and get caught.</summary>
    private const int CarefulPercent = 85;

    public AutoPlayer(Scene scene, int seed)
    {
        _scene = scene;
        _random = new System.Random(seed);
    }

    /// <summary>Presses made so far (each one ends in a release).</summary>
    public long Presses { get; private set; }
    /// <summary>Presses aimed at a button that could be clicked at that moment.</summary>
    public long ButtonPresses { get; private set; }
    /// <summary>The name of the button this frame's press was aimed at; null in other frames and for a press anywhere.</summary>
    public string? PressedButton { get; private set; }
    /// <summary>Screenshot keys released so far.</summary>
    public long ScreenshotKeys { get; private set; }

    /// <summary>Writes this frame's touch (and now and then a released screenshot key); call after <see cref="Input.BeginFrame"/>.</summary>
    public void Fill(Input input)
    {
        PressedButton = null;
        if (_random.Next(900) == 0)
        {
            input.ReleaseKey(Key.Q);
            ScreenshotKeys++;
        }
        var stirring = StirSign()?.ActiveInHierarchy == true;
        // Careful or not is decided once a stir, as a player would.
        if (stirring && !_stirSeen) _careful = _random.Next(100) < CarefulPercent;
        _stirSeen = stirring;
        var keepStill = stirring && _careful;
        if (_holding && keepStill) _framesLeft = Math.Min(_framesLeft, 1);
        if (_holding)
        {
            if (--_framesLeft > 0)
            {
                // The finger drifts a little now and then, as a real one does.
                if (_random.Next(8) == 0) _pointer += new Vector2(_random.Next(-3, 4), _random.Next(-3, 4));
                input.SetTouch(new Touch(_random.Next(8) == 0 ? TouchPhase.Moved : TouchPhase.Stationary, _pointer));
                return;
            }
            _holding = false;
            input.SetTouch(new Touch(TouchPhase.Ended, _pointer));
            _idle = _random.Next(0, 12);
            return;
        }
        if (_idle-- > 0) return;
        // While the orc looks around, a careful player keeps still.
        if (keepStill) return;

        Presses++;
        _holding = true;
        FindReachableButtons();
        if (_reachable.Count > 0 && _random.Next(100) < 75)
        {
            var button = _reachable[_random.Next(_reachable.Count)];
            _pointer = _scene.CanvasToScreen(button.Element.WorldCentre);
            // Mostly a click; sometimes a press held on the button, or one that slides off it.
            _framesLeft = _random.Next(100) < 85 ? _random.Next(1, 4) : _random.Next(4, 40);
            ButtonPresses++;
            PressedButton = button.Element.Name;
        }
        else
        {
            var (topLeft, size) = _scene.CanvasOnScreen();
            _pointer = topLeft + new Vector2((float)_random.NextDouble(), (float)_random.NextDouble()) * size;
            // Short taps, holds that freeze the animal halfway, and holds that reach the chest and beyond.
            var roll = _random.Next(100);
            _framesLeft = roll < 40 ? _random.Next(1, 10) : roll < 80 ? _random.Next(10, 120) : _random.Next(120, 420);
        }
        input.SetTouch(new Touch(TouchPhase.Began, _pointer));
    }

    /// <summary>Found once, and again after a restart builds a new scene.</summary>
    private Element? StirSign()
    {
        if (_stirSign is null || _stirSign.IsDestroyed) _stirSign = Find(_scene.Canvas, StirSignName);
        return _stirSign;
    }

    private static Element? Find(Element e, string name)
    {
        if (e.Name == name) return e;
        for (var i = 0; i < e.ChildCount; i++)
            if (Find(e.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>The buttons a press at their centre, inside the window, would reach and click now.</summary>
    private void FindReachableButtons()
    {
        _reachable.Clear();
        Collect(_scene.Canvas);
        for (var i = _reachable.Count - 1; i >= 0; i--)
            if (!_scene.Reaches(_reachable[i])) _reachable.RemoveAt(i);
    }

    private void Collect(Element e)
    {
        if (!e.ActiveSelf) return;
        if (e.Button is { Clickable: true } b) _reachable.Add(b);
        for (var i = 0; i < e.ChildCount; i++) Collect(e.GetChild(i));
    }
}
