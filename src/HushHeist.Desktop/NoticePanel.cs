using System.Diagnostics;
using System.Numerics;
using HushHeist.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace HushHeist.Desktop;

/// <summary>
/// A message in the game's own look: the bundled font in ink on a cream rounded panel with a dark
/// rounded outline, wrapped to the width it is given. Drawn straight with raylib, over whatever
/// the window shows, premultiplied like the renderer.
/// </summary>
public sealed class NoticePanel
{
    public static readonly Color4 Ink = Color4.FromBytes(43, 29, 46);
    public static readonly Color4 Cream = Color4.FromBytes(255, 246, 228);

    private readonly FontLibrary _fonts;
    private readonly List<string> _lines = new();
    private string _laidOut = "";
    private float _laidWidth, _laidSize;

    public NoticePanel(FontLibrary fonts) => _fonts = fonts;

    /// <summary>The panel's height for this text at this width and text size, in pixels.</summary>
    public float Height(string text, float width, float textPixels) =>
        Layout(text, width, textPixels) is { } face ? 2 * Padding(textPixels) + LinesHeight(face, textPixels) : 0f;

    /// <summary>Draws the panel with its top-left corner at <paramref name="at"/>.</summary>
    public void Draw(string text, Vector2 at, float width, float textPixels, float alpha)
    {
        if (Layout(text, width, textPixels) is not { } face) return;
        var pad = Padding(textPixels);
        var height = 2 * pad + LinesHeight(face, textPixels);
        var panel = new Rectangle(at.X, at.Y, width, height);
        var round = MathF.Min(1f, 2.4f * textPixels / MathF.Min(width, height));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A soft drop shadow so the panel lifts off a busy scene.
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y + textPixels * 0.25f, width, height), round, 12, Premultiplied(Ink, 0.35f * alpha));
        Raylib.DrawRectangleRounded(panel, round, 12, Premultiplied(Cream, alpha));
        Raylib.DrawRectangleRoundedLinesEx(panel, round, 12, MathF.Max(2f, textPixels * 0.16f), Premultiplied(Ink, alpha));
        var y = at.Y + pad;
        var ink = Premultiplied(Ink, alpha);
        foreach (var line in _lines)
        {
            var w = Raylib.MeasureTextEx(face.Font, line, face.PixelSize, 0f).X;
            Raylib.DrawTextEx(face.Font, line, new Vector2(MathF.Round(at.X + (width - w) / 2f), MathF.Round(y)), face.PixelSize, 0f, ink);
            y += face.PixelSize * Renderer.LineSpacing;
        }
        Raylib.EndBlendMode();
    }

    private static float Padding(float textPixels) => textPixels * 0.9f;

    private float LinesHeight(FontFace face, float textPixels) =>
        face.PixelSize + (_lines.Count - 1) * face.PixelSize * Renderer.LineSpacing;

    /// <summary>Breaks the text into lines that fit; redone only when the text or the width changes.</summary>
    private FontFace? Layout(string text, float width, float textPixels)
    {
        var face = _fonts.ForPixels(textPixels);
        if (face is null) return null;
        if (text == _laidOut && width == _laidWidth && textPixels == _laidSize) return face;
        (_laidOut, _laidWidth, _laidSize) = (text, width, textPixels);
        _lines.Clear();
        var room = width - 2 * Padding(textPixels);
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Fits(face, candidate, room)) { line = candidate; continue; }
            if (line.Length > 0) _lines.Add(line);
            line = word;
            // A file path longer than the panel breaks after its separators, or anywhere if it must.
            while (!Fits(face, line, room))
            {
                var cut = line.Length - 1;
                while (cut > 1 && !Fits(face, line[..cut], room)) cut--;
                var slash = line.LastIndexOfAny(['/', '\\', '-', '.'], cut - 1);
                if (slash > cut / 2) cut = slash + 1;
                _lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        if (line.Length > 0) _lines.Add(line);
        return face;
    }

    private static bool Fits(FontFace face, string text, float room) =>
        Raylib.MeasureTextEx(face.Font, text, face.PixelSize, 0f).X <= room;

    private static Color Premultiplied(Color4 c, float alpha)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new Color((byte)(c.R * a * 255f + 0.5f), (byte)(c.G * a * 255f + 0.5f), (byte)(c.B * a * 255f + 0.5f), (byte)(a * 255f + 0.5f));
    }
}

/// <summary>
/// Shows the player's notices over the game, one at a time near the top of the canvas, each for
/// long enough to read at an unhurried pace, fading in and out.
/// </summary>
public sealed class NoticeOverlay
{
    private const double FadeIn = 0.25, FadeOut = 0.6;

    private readonly NoticeBoard _board;
    private readonly NoticePanel _panel;
    private readonly Stopwatch _clock = new();
    private string? _current;
    private double _showFor;

    public NoticeOverlay(NoticeBoard board, FontLibrary fonts)
    {
        _board = board;
        _panel = new NoticePanel(fonts);
    }

    /// <summary>How long a message stays: about a second per five words, never under seven seconds.</summary>
    public static double ReadingTime(string message) => Math.Clamp(4.0 + message.Length * 0.06, 7.0, 16.0);

    public void Draw(Scene scene)
    {
        if (_current is null || _clock.Elapsed.TotalSeconds >= _showFor)
        {
            if (!_board.TryTake(out var next))
            {
                _current = null;
                return;
            }
            _current = next;
            _showFor = ReadingTime(next);
            _clock.Restart();
        }
        var t = _clock.Elapsed.TotalSeconds;
        var alpha = (float)Math.Min(Math.Min(t / FadeIn, 1.0), Math.Max(0.0, (_showFor - t) / FadeOut));
        var (topLeft, size) = scene.CanvasOnScreen();
        var textPixels = Math.Clamp(size.Y * 0.021f, 13f, 30f);
        var width = size.X * 0.9f;
        _panel.Draw(_current, new Vector2(topLeft.X + (size.X - width) / 2f, topLeft.Y + size.Y * 0.14f), width, textPixels, alpha);
    }
}

/// <summary>
/// Why the game cannot start, in a small window of its own that closes on a click or a key: a
/// player who started the game from a launcher otherwise sees nothing happen.
/// </summary>
public static class RefusalWindow
{
    private const int Width = 460;
    private const float TextPixels = 19f;
    private static readonly Color Night = new(34, 42, 78, 255);

    public static void Show(string message, FontLibrary fonts, DesktopOptions options, IDevLog log)
    {
        var panel = new NoticePanel(fonts);
        const float margin = 18f;
        const string hint = "Click to close";
        var panelHeight = panel.Height(message, Width - 2 * margin, TextPixels);
        var height = (int)MathF.Ceiling(panelHeight + 2 * margin + TextPixels * 2f);
        Raylib.ClearWindowState(ConfigFlags.ResizableWindow);
        Raylib.SetWindowMinSize(100, 100);
        Raylib.SetWindowSize(Width, height);
        Raylib.SetWindowTitle("Hush Heist cannot start");
        Raylib.SetTargetFPS(30);
        GameWindow.Show();

        var capture = new ScreenCapture(log);
        var hintFace = fonts.ForPixels(TextPixels * 0.8f);
        for (var frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Night);
            panel.Draw(message, new Vector2(margin, margin), Width - 2 * margin, TextPixels, 1f);
            if (hintFace is not null)
            {
                var w = Raylib.MeasureTextEx(hintFace.Font, hint, hintFace.PixelSize, 0f).X;
                Raylib.DrawTextEx(hintFace.Font, hint, new Vector2(MathF.Round((Width - w) / 2f), MathF.Round(height - margin - hintFace.PixelSize)),
                    hintFace.PixelSize, 0f, new Color(255, 246, 228, 255));
            }
            foreach (var s in options.Screenshots)
                if (s.Frame == frame) capture.Capture(s.File);
            Raylib.EndDrawing();
            if (Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.GetKeyPressed() != 0) break;
            if (options.Frames is { } last && frame >= last) break;
        }
        capture.Finish();
    }
}
