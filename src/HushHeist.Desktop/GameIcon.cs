using System.Runtime.InteropServices;
using HushHeist.Core;
using Raylib_cs;
using SkiaSharp;

namespace HushHeist.Desktop;

/// <summary>
/// The game's icon, drawn from its own art: the gold chest on a rounded tile of the night sky. Made at
/// start-up for the window, and written by the player builds as the PNGs and the .ico desktops ask for.
/// </summary>
public static class GameIcon
{
    /// <summary>The freedesktop icon theme's usual sizes; the .ico carries the ones Windows asks for.</summary>
    public static readonly int[] PngSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    private static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };
    public const string Name = "hush-heist";
    private const string Chest = "scene/chest_gold_small";

    private static readonly SKColor Night = new(0x22, 0x2a, 0x5c), NightLow = new(0x38, 0x2c, 0x6e), Ink = new(0x2b, 0x1d, 0x2e);

    /// <summary>The icon at size × size, straight (not premultiplied) RGBA, as windows and PNG files take it.</summary>
    public static byte[] Pixels(int size, string? contentFolder = null)
    {
        var svg = File.ReadAllBytes(Path.Combine(contentFolder ?? GameSession.DefaultContentFolder, "art", Chest + ".svg"));
        using var chest = SvgRasterizer.LoadPicture(svg);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot make a {size}x{size} drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var s = size / 64f;
        var tile = new SKRect(2 * s, 2 * s, 62 * s, 62 * s);
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, tile.Top), new SKPoint(0, tile.Bottom), new[] { Night, NightLow }, SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, 14 * s, 14 * s, sky);
        }
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = MathF.Max(1f, 2.5f * s), Color = Ink })
            canvas.DrawRoundRect(tile, 14 * s, 14 * s, rim);
        // A few stars above the chest, dropped where they would only be a smudge.
        if (size >= 32)
            using (var star = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xf6, 0xe4) })
            {
                canvas.DrawCircle(14 * s, 13 * s, 1.8f * s, star);
                canvas.DrawCircle(49 * s, 10 * s, 1.3f * s, star);
                canvas.DrawCircle(40 * s, 18 * s, 1.0f * s, star);
            }
        var bounds = chest.CullRect;
        var fit = 50 * s / MathF.Max(bounds.Width, bounds.Height);
        canvas.Save();
        canvas.Translate(size / 2f - bounds.MidX * fit, 35 * s - bounds.MidY * fit);
        canvas.Scale(fit);
        canvas.DrawPicture(chest);
        canvas.Restore();
        var pixels = new byte[size * size * 4];
        if (!surface.ReadPixels(info, Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0), size * 4, 0, 0))
            throw new InvalidOperationException("could not read the icon's pixels");
        return pixels;
    }

    public static byte[] Png(int size, string? contentFolder = null)
    {
        var pixels = Pixels(size, contentFolder);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), size * 4);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>A Windows icon file: one PNG-compressed image per size, as Windows Vista and later read them.</summary>
    public static byte[] Ico(string? contentFolder = null)
    {
        var images = Array.ConvertAll(IcoSizes, size => Png(size, contentFolder));
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Length);
        var offset = 6 + 16 * images.Length;
        for (var i = 0; i < images.Length; i++)
        {
            var size = IcoSizes[i];
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>Writes hush-heist-N.png for every size and hush-heist.ico into the folder.</summary>
    public static int WriteAll(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var size in PngSizes) File.WriteAllBytes(Path.Combine(folder, $"{Name}-{size}.png"), Png(size));
            File.WriteAllBytes(Path.Combine(folder, Name + ".ico"), Ico());
            Console.WriteLine($"Wrote the icon at {PngSizes.Length} sizes and {Name}.ico to {Path.GetFullPath(folder)}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"Hush Heist could not write its icon to {folder}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Gives the open window the icon (its title bar, the task bar, the window switcher).</summary>
    public static unsafe void SetOnWindow(byte[] pixels, int size)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
