using System.Numerics;

namespace HushHeist.Platform;

/// <summary>Decides, in one place for every control, whether a button may take a press now.</summary>
public interface IControlGate
{
    bool Accepts(Button button);
}

/// <summary>
/// The one scene: a portrait canvas of 450 by 800 units, origin at its centre, y up, fitted whole into
/// the screen and centred on it. It owns the element tree, the behaviours and the routing of presses to buttons.
/// </summary>
public sealed class Scene
{
    public const float CanvasHeight = 800f;
    /// <summary>The art is drawn for this width; a wider or narrower window shows bars rather than a cut layout.</summary>
    public const float CanvasWidth = 450f;

    private readonly List<Behaviour> _behaviours = new();
    private Button? _pressedButton;

    public Scene(Vector2 screenPixels)
    {
        Canvas = new Element(this, "Canvas");
        Resize(screenPixels);
    }

    public Element Canvas { get; }
    /// <summary>The game's one rule of which controls take presses at the moment, asked of every button.</summary>
    public IControlGate? ControlGate { get; set; }
    /// <summary>What behaviours may use of the frame loop: named sequences and the game's random numbers.</summary>
    public BehaviourServices? Services { get; internal set; }
    public Vector2 ScreenPixels { get; private set; }
    /// <summary>Pixels per canvas unit: the largest that shows the whole canvas.</summary>
    public float PixelsPerUnit { get; private set; }

    public void Resize(Vector2 screenPixels)
    {
        ScreenPixels = screenPixels;
        Canvas.Size = new Vector2(CanvasWidth, CanvasHeight);
        PixelsPerUnit = MathF.Max(1e-3f, MathF.Min(screenPixels.Y / CanvasHeight, screenPixels.X / CanvasWidth));
    }

    /// <summary>The canvas's rectangle on the screen, in pixels from the top left.</summary>
    public (Vector2 TopLeft, Vector2 Size) CanvasOnScreen()
    {
        var size = new Vector2(CanvasWidth, CanvasHeight) * PixelsPerUnit;
        return ((ScreenPixels - size) / 2f, size);
    }

    public Element CreateElement(string name, Element? parent = null)
    {
        var e = new Element(this, name);
        e.SetParent(parent ?? Canvas, keepWorldPosition: false);
        return e;
    }

    /// <summary>Screen pixels (origin top-left, y down) to canvas units (origin centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel)
    {
        var ppu = PixelsPerUnit;
        return new Vector2((pixel.X - ScreenPixels.X / 2f) / ppu, (ScreenPixels.Y / 2f - pixel.Y) / ppu);
    }

    public Vector2 CanvasToScreen(Vector2 point)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(point.X * ppu + ScreenPixels.X / 2f, ScreenPixels.Y / 2f - point.Y * ppu);
    }

    /// <summary>Empties the canvas for a game that starts over; the canvas itself and the screen size stay.</summary>
    public void Clear()
    {
        for (var i = Canvas.ChildCount - 1; i >= 0; i--) Canvas.GetChild(i).Destroy();
        _behaviours.Clear();
    }

    internal void Register(Behaviour behaviour) => _behaviours.Add(behaviour);
    internal void Unregister(Behaviour behaviour) => _behaviours.Remove(behaviour);

    public void UpdateBehaviours(Clock clock)
    {
        // Count fixed at the start: behaviours added this frame first update next frame.
        var count = _behaviours.Count;
        for (var i = 0; i < count && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.IsActiveAndEnabled) b.Update(clock);
        }
    }

    /// <summary>
    /// The front-most element under a canvas point that catches presses: an active element with a
    /// raycast-target image. Whatever lies behind it is blocked.
    /// </summary>
    public Element? HitTest(Vector2 canvasPoint) => HitTest(Canvas, canvasPoint, 1f);

    private static Element? HitTest(Element e, Vector2 point, float alpha)
    {
        if (!e.ActiveSelf) return null;
        if (e.Group is { } g) alpha *= g.Alpha;
        for (var i = e.ChildCount - 1; i >= 0; i--)
            if (HitTest(e.GetChild(i), point, alpha) is { } hit) return hit;
        if (e.Image is { RaycastTarget: true } && alpha > 0f && e.Contains(point)) return e;
        return null;
    }

    /// <summary>The button a press at this point would reach: the hit element's own, or its nearest ancestor's.</summary>
    public Button? ButtonAt(Vector2 canvasPoint)
    {
        for (var e = HitTest(canvasPoint); e is not null; e = e.Parent)
            if (e.Button is { } b) return b;
        return null;
    }

    /// <summary>
    /// Whether a press on the button's centre would reach it: inside the window, and the button front-most there
    /// (not covered by a panel). Whether it would then take the press is <see cref="Button.Clickable"/>.
    /// </summary>
    public bool Reaches(Button button)
    {
        var centre = button.Element.WorldCentre;
        var pixel = CanvasToScreen(centre);
        // A button parked off the window (the settings button during a run) is out of every finger's reach.
        var inside = pixel.X >= 0 && pixel.Y >= 0 && pixel.X < ScreenPixels.X && pixel.Y < ScreenPixels.Y;
        return inside && ButtonAt(centre) == button;
    }

    /// <summary>Lets go of a press on a button without clicking it (the window lost focus with the finger down).</summary>
    public void CancelPress()
    {
        if (_pressedButton is not null) _pressedButton.Pressed = false;
        _pressedButton = null;
    }

    /// <summary>Routes the first touch to buttons: a click is a press and a release on the same clickable button.</summary>
    public void RoutePointer(Input input)
    {
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        var point = ScreenToCanvas(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _pressedButton = ButtonAt(point) is { Clickable: true } b ? b : null;
                if (_pressedButton is not null) _pressedButton.Pressed = true;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_pressedButton is not null) _pressedButton.Pressed = ButtonAt(point) == _pressedButton;
                break;
            case TouchPhase.Ended:
                var pressed = _pressedButton;
                _pressedButton = null;
                if (pressed is null) break;
                pressed.Pressed = false;
                if (pressed.Clickable && ButtonAt(point) == pressed) pressed.Click();
                break;
        }
    }
}
