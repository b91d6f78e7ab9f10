using System.Diagnostics;
using System.Numerics;
using HushHeist.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace HushHeist.Desktop;

/// <summary>
/// What the window itself shows over the game: the keyboard's and the pad's focus ring, that the game is
/// paused while the window is away, and a short sign when M switches the sound. Drawn with raylib over the
/// finished scene, in the notices' look.
/// </summary>
public sealed class HostSigns
{
    private const double SoundSignSeconds = 1.4, SoundSignFade = 0.35;
    /// <summary>A warm gold that reads on every backdrop of the game, inside a dark rim.</summary>
    private static readonly Color Ring = new(255, 206, 64, 255);
    private static readonly Color Rim = new(43, 29, 46, 255);

    private readonly NoticePanel _panel;
    private readonly NoticePanel _hint;
    private readonly Stopwatch _soundSign = new();
    private string _soundText = "";

    public HostSigns(FontLibrary fonts)
    {
        _panel = new NoticePanel(fonts);
        _hint = new NoticePanel(fonts);
    }

    /// <summary>M switched the sound: say which way it went, for a moment.</summary>
    public void SoundSwitched(bool off)
    {
        _soundText = off ? "Sound off  (M)" : "Sound on  (M)";
        _soundSign.Restart();
    }

    public void Draw(Scene scene, GamePlatform platform)
    {
        var (topLeft, size) = scene.CanvasOnScreen();
        var textPixels = Math.Clamp(size.Y * 0.03f, 14f, 40f);
        if (platform.Paused)
        {
            DrawPaused(scene, topLeft, size, textPixels);
            return;
        }
        if (platform.Focus is { Visible: true, Focused: { } focused }) DrawRing(scene, focused.Element);
        if (_soundSign.IsRunning)
        {
            var t = _soundSign.Elapsed.TotalSeconds;
            if (t >= SoundSignSeconds) _soundSign.Reset();
            else
            {
                var alpha = (float)Math.Clamp((SoundSignSeconds - t) / SoundSignFade, 0.0, 1.0);
                var width = size.X * 0.5f;
                _panel.Draw(_soundText, new Vector2(topLeft.X + (size.X - width) / 2f, topLeft.Y + size.Y * 0.42f), width, textPixels * 0.8f, alpha);
            }
        }
    }

    private void DrawPaused(Scene scene, Vector2 topLeft, Vector2 size, float textPixels)
    {
        // The whole window dims, bars included, so the still picture reads as held, not frozen by a fault.
        Raylib.DrawRectangle(0, 0, (int)scene.ScreenPixels.X + 1, (int)scene.ScreenPixels.Y + 1, new Color(20, 16, 40, 140));
        var width = size.X * 0.62f;
        var height = _panel.Height("PAUSED", width, textPixels * 1.4f);
        var at = new Vector2(topLeft.X + (size.X - width) / 2f, topLeft.Y + size.Y * 0.47f);
        _panel.Draw("PAUSED", at, width, textPixels * 1.4f, 1f);
        var hintWidth = size.X * 0.8f;
        _hint.Draw("Come back to play on", new Vector2(topLeft.X + (size.X - hintWidth) / 2f, at.Y + height + textPixels), hintWidth, textPixels * 0.7f, 0.92f);
    }

    /// <summary>A rounded gold ring just outside the button's rectangle, as it stands on the screen.</summary>
    private static void DrawRing(Scene scene, Element e)
    {
        var m = e.LocalToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var k = 0; k < 4; k++)
        {
            var corner = new Vector2((k & 1) - e.Pivot.X, (k >> 1) - e.Pivot.Y) * e.Size;
            var p = scene.CanvasToScreen(Vector2.Transform(corner, m));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var ppu = scene.PixelsPerUnit;
        var pad = 5f * ppu;
        var rect = new Rectangle(min.X - pad, min.Y - pad, max.X - min.X + 2 * pad, max.Y - min.Y + 2 * pad);
        var round = MathF.Min(1f, 36f * ppu / MathF.Min(rect.Width, rect.Height));
        var thick = MathF.Max(2f, 4f * ppu);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rect.X - thick, rect.Y - thick, rect.Width + 2 * thick, rect.Height + 2 * thick), round, 16, thick * 0.8f, Rim);
        Raylib.DrawRectangleRoundedLinesEx(rect, round, 16, thick, Ring);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rect.X + thick, rect.Y + thick, rect.Width - 2 * thick, rect.Height - 2 * thick), round, 16, thick * 0.6f, Rim);
    }
}
