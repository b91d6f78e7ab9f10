using System.Numerics;

namespace HushHeist.Platform;

/// <summary>
/// The keyboard's and the gamepad's way through the buttons: a focus that moves between the buttons on show
/// in their reading order (rows from the top, left to right in a row), and presses that reach a button the
/// way a finger on its centre would, through the scene's own hit-testing. So a button a finger could not
/// press now (disabled, moving, under a panel) can neither hold the focus nor be pressed by a key.
/// <para>
/// Tab, Right and Down (d-pad or stick) go forward, Shift+Tab, Left and Up back; Up and Down go to the
/// nearest button of the row above or below. Enter or the pad's south button presses the focused button;
/// with no button on show the south button is the finger, as Space is. The east button presses the screen's
/// back or close control, Start the settings button where it is on show. The focus shows only once a key
/// or the pad has been used, and hides again when the mouse presses.
/// </para>
/// </summary>
public sealed class FocusNavigator
{
    private readonly Scene _scene;
    private readonly List<Entry> _order = new(64);
    private readonly bool[] _padBefore = new bool[Enum.GetValues<PadButton>().Length];
    private Vector2 _lastCentre;
    private bool _hadFocus;

    // The press a key or pad button is making: on which button, held by what.
    private Button? _pressing;
    private Vector2 _pressPixel;
    private PressedBy _pressedBy;
    private bool _pressBegan;
    private bool _ownsSpace;

    private enum PressedBy { Confirm, Back, Start }

    private struct Entry
    {
        public Button Button;
        public Vector2 Centre;
        public float Height;
        public int Row;
    }

    public FocusNavigator(Scene scene) => _scene = scene;

    /// <summary>The focused button; null when nothing on show can be pressed.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the focus is drawn: a key or the pad moved or pressed since the mouse last pressed.</summary>
    public bool Visible { get; private set; }

    /// <summary>The buttons the focus can move between now, in reading order; filled only while the focus is in use.</summary>
    public int Count => _order.Count;
    public Button this[int index] => _order[index].Button;

    /// <summary>Reads this frame's keys and pad buttons, moves the focus, and writes a key's press as a touch. Call before the pointer is routed.</summary>
    public void Apply(Input input)
    {
        var shift = input.KeyHeld(Key.Shift);
        var tab = input.KeyPressed(Key.Tab);
        var forward = (tab && !shift) || input.KeyPressed(Key.Right) || PadWentDown(input, PadButton.Right);
        var backward = (tab && shift) || input.KeyPressed(Key.Left) || PadWentDown(input, PadButton.Left);
        var up = input.KeyPressed(Key.Up) || PadWentDown(input, PadButton.Up);
        var down = input.KeyPressed(Key.Down) || PadWentDown(input, PadButton.Down);
        var confirm = input.KeyPressed(Key.Enter) || PadWentDown(input, PadButton.South);
        var back = PadWentDown(input, PadButton.East);
        var start = PadWentDown(input, PadButton.Start);
        RememberPad(input);

        // The mouse took over: the focus hides until a key or the pad is used again.
        if (_pressing is null && input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began) Visible = false;

        var moved = forward || backward || up || down;
        if (Visible || moved || confirm || back || start || input.PadHeld(PadButton.South)) Gather();
        else _order.Clear();
        if (Focused is not null && IndexOf(Focused) < 0) Focused = null;

        var revealing = !Visible && (moved || confirm);
        if (moved || confirm) Visible = true;
        if (Focused is null && Visible) PlaceFocus();
        if (!revealing && Focused is not null && moved)
        {
            var at = IndexOf(Focused);
            var to = forward ? (at + 1) % _order.Count
                : backward ? (at - 1 + _order.Count) % _order.Count
                : NearestInRow(at, up ? -1 : 1);
            Focused = _order[to].Button;
        }
        if (Focused is not null) (_lastCentre, _hadFocus) = (Focused.Element.WorldCentre, true);

        if (_pressing is null)
        {
            if (confirm && !revealing && Focused is not null) BeginPress(Focused, PressedBy.Confirm);
            else if (back && Find(IsBackRule) is { } close) BeginPress(close, PressedBy.Back);
            else if (start && Find(IsSettingsRule) is { } settings) BeginPress(settings, PressedBy.Start);
        }
        if (_pressing is not null) WritePress(input);

        // With nothing on show to press, the south button is the finger, as Space is.
        var finger = _pressing is null && _order.Count == 0 && input.PadHeld(PadButton.South);
        if (finger) input.SetKeyHeld(Key.Space, true);
        else if (_ownsSpace) input.SetKeyHeld(Key.Space, false);
        _ownsSpace = finger;
    }

    /// <summary>Drops a press under way without clicking (the game is pausing); the focus stays where it is.</summary>
    public void Cancel(Input input)
    {
        _pressing = null;
        if (_ownsSpace) input.SetKeyHeld(Key.Space, false);
        _ownsSpace = false;
        RememberPad(input);
    }

    private bool PadWentDown(Input input, PadButton b) => input.PadHeld(b) && !_padBefore[(int)b];

    private void RememberPad(Input input)
    {
        for (var i = 0; i < _padBefore.Length; i++) _padBefore[i] = input.PadHeld((PadButton)i);
    }

    private void BeginPress(Button button, PressedBy by)
    {
        _pressing = button;
        _pressPixel = _scene.CanvasToScreen(button.Element.WorldCentre);
        _pressedBy = by;
        _pressBegan = false;
    }

    /// <summary>A touch on the pressed button's centre: it begins, stays while the key is held, and ends when it is let go.</summary>
    private void WritePress(Input input)
    {
        var held = _pressedBy switch
        {
            PressedBy.Confirm => input.KeyHeld(Key.Enter) || input.PadHeld(PadButton.South),
            PressedBy.Back => input.PadHeld(PadButton.East),
            _ => input.PadHeld(PadButton.Start),
        };
        if (!_pressBegan)
        {
            _pressBegan = true;
            input.SetTouch(new Touch(TouchPhase.Began, _pressPixel));
            return;
        }
        if (held)
        {
            input.SetTouch(new Touch(TouchPhase.Stationary, _pressPixel));
            return;
        }
        input.SetTouch(new Touch(TouchPhase.Ended, _pressPixel));
        _pressing = null;
    }

    /// <summary>Where the focus goes when it has none: the button nearest where it last was, else the first.</summary>
    private void PlaceFocus()
    {
        if (_order.Count == 0) return;
        var best = 0;
        if (_hadFocus)
        {
            var bestDistance = float.MaxValue;
            for (var i = 0; i < _order.Count; i++)
            {
                var d = Vector2.DistanceSquared(_order[i].Centre, _lastCentre);
                if (d < bestDistance) (best, bestDistance) = (i, d);
            }
        }
        Focused = _order[best].Button;
    }

    /// <summary>The button of the next row up (-1) or down (+1) nearest across; the rows wrap round.</summary>
    private int NearestInRow(int at, int step)
    {
        var rows = _order[^1].Row + 1;
        if (rows == 1) return (at + step + _order.Count) % _order.Count;
        var row = (_order[at].Row + step + rows) % rows;
        var x = _order[at].Centre.X;
        var best = at;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _order.Count; i++)
        {
            if (_order[i].Row != row) continue;
            var d = MathF.Abs(_order[i].Centre.X - x);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    private int IndexOf(Button button)
    {
        for (var i = 0; i < _order.Count; i++)
            if (_order[i].Button == button) return i;
        return -1;
    }

    private Button? Find(Func<Button, bool> rule)
    {
        for (var i = 0; i < _order.Count; i++)
            if (rule(_order[i].Button)) return _order[i].Button;
        return null;
    }

    /// <summary>
    /// A screen's back or close control: drawn as the round close button, or named as a way back or out
    /// ("Settings Close", "Banner Exit", "Draw Back").
    /// </summary>
    public static bool IsBack(Button b)
    {
        if (b.Element.Image?.Sprite == "scene/button_round_close") return true;
        var name = b.Element.Name;
        return name.EndsWith(" Close", StringComparison.Ordinal) || name.EndsWith(" Exit", StringComparison.Ordinal) ||
               name.EndsWith(" Back", StringComparison.Ordinal);
    }

    private static bool IsSettings(Button b) => b.Element.Image?.Sprite == "scene/button_round_settings";

    // Made once: a method group passed as it is would be a new delegate every frame.
    private static readonly Func<Button, bool> IsBackRule = IsBack, IsSettingsRule = IsSettings;

    /// <summary>The buttons a press on their centre, inside the window, would reach and click now, in reading order.</summary>
    private void Gather()
    {
        _order.Clear();
        Collect(_scene.Canvas);
        // What a finger could not reach (off the window, under a panel) the focus cannot either.
        for (var i = _order.Count - 1; i >= 0; i--)
            if (!_scene.Reaches(_order[i].Button)) _order.RemoveAt(i);
        if (_order.Count == 0) return;
        // Top to bottom first; a button starts a new row when its centre is below the row's first by more than
        // half that one's height. Then left to right within each row.
        Sort(ByHeight);
        var row = 0;
        var rowTop = _order[0];
        for (var i = 0; i < _order.Count; i++)
        {
            var e = _order[i];
            if (rowTop.Centre.Y - e.Centre.Y > rowTop.Height / 2f)
            {
                row++;
                rowTop = e;
            }
            e.Row = row;
            _order[i] = e;
        }
        Sort(ByReading);
    }

    private void Collect(Element e)
    {
        if (!e.ActiveSelf) return;
        if (e.Button is { Clickable: true } b)
            _order.Add(new Entry { Button = b, Centre = e.WorldCentre, Height = MathF.Abs(e.Size.Y * e.LocalToWorld.M22) });
        for (var i = 0; i < e.ChildCount; i++) Collect(e.GetChild(i));
    }

    /// <summary>
    /// An insertion sort: a screen has a few dozen buttons at most, and the library's sort would make a delegate
    /// on every call, every frame the focus shows.
    /// </summary>
    private void Sort(Func<Entry, Entry, bool> before)
    {
        for (var i = 1; i < _order.Count; i++)
        {
            var e = _order[i];
            var j = i - 1;
            for (; j >= 0 && before(e, _order[j]); j--) _order[j + 1] = _order[j];
            _order[j + 1] = e;
        }
    }

    private static readonly Func<Entry, Entry, bool> ByHeight = (a, b) => a.Centre.Y > b.Centre.Y;
    private static readonly Func<Entry, Entry, bool> ByReading = (a, b) => a.Row != b.Row ? a.Row < b.Row : a.Centre.X < b.Centre.X;
}
