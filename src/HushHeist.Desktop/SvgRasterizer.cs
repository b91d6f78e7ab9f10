using SkiaSharp;
using Svg.Skia;

namespace HushHeist.Desktop;

/// <summary>Turns SVG files into pixels with Svg.Skia. One SVG unit is one canvas unit at scale 1.</summary>
public static class SvgRasterizer
{
    /// <summary>Builds the Skia picture of an SVG; throws when the file is not a drawable SVG.</summary>
    public static SKPicture LoadPicture(byte[] svg)
    {
        using var doc = new SKSvg();
        using var stream = new MemoryStream(svg, writable: false);
        var picture = doc.Load(stream) ?? throw new InvalidDataException("not a drawable SVG");
        // The document owns its picture; keep a copy that outlives it.
        using var recorder = new SKPictureRecorder();
        var bounds = picture.CullRect;
        var canvas = recorder.BeginRecording(bounds);
        canvas.DrawPicture(picture);
        return recorder.EndRecording();
    }

    /// <summary>Renders the SVG stretched over width × height pixels, premultiplied RGBA.</summary>
    public static PixelBuffer Render(byte[] svg, float unitsWidth, float unitsHeight, int width, int height, bool withMipmaps = false)
    {
        using var picture = LoadPicture(svg);
        return Render(picture, unitsWidth, unitsHeight, width, height, withMipmaps);
    }

    /// <summary>Renders into the first level; the mipmaps, if any, are left for <see cref="PixelBuffer.BuildMipmaps"/>.</summary>
    public static unsafe PixelBuffer Render(SKPicture picture, float unitsWidth, float unitsHeight, int width, int height, bool withMipmaps = false)
    {
        var pixels = new PixelBuffer(width, height, withMipmaps);
        try
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info, (IntPtr)pixels.Data, pixels.RowBytes)
                ?? throw new InvalidOperationException($"cannot make a {width}x{height} drawing surface");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / unitsWidth, height / unitsHeight);
            canvas.DrawPicture(picture);
            canvas.Flush();
            return pixels;
        }
        catch
        {
            pixels.Dispose();
            throw;
        }
    }

    /// <summary>Encodes premultiplied pixels as a PNG (straight alpha, as PNG files carry it).</summary>
    public static unsafe byte[] EncodePng(PixelBuffer pixels)
    {
        var info = new SKImageInfo(pixels.Width, pixels.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var pixmap = new SKPixmap(info, (IntPtr)pixels.Data, pixels.RowBytes);
        // A cache file is read far more often than written, but a cold start writes many: favour speed.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 3))
            ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }
}
