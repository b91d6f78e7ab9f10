using System.Globalization;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace HushHeist.Desktop;

/// <summary>Turns SVG files into pixels with Svg.Skia. One SVG unit is one canvas unit at scale 1.</summary>
public static class SvgRasterizer
{
    /// <summary>
    /// The picture's size in SVG units from the root element's width and height (or its viewBox),
    /// read without building the picture, so a cached texture can be found without Skia.
    /// </summary>
    public static bool TryReadSize(byte[] svg, out float width, out float height)
    {
        width = height = 0;
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(svg), new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Ignore,
                XmlResolver = null,
                IgnoreComments = true,
            });
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.LocalName != "svg") return false;
                var w = Length(reader.GetAttribute("width"));
                var h = Length(reader.GetAttribute("height"));
                if ((w is null || h is null) && reader.GetAttribute("viewBox") is { } vb)
                {
                    var parts = vb.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length == 4)
                    {
                        w ??= Length(parts[2]);
                        h ??= Length(parts[3]);
                    }
                }
                if (w is > 0 && h is > 0)
                {
                    width = w.Value;
                    height = h.Value;
                    return true;
                }
                return false;
            }
        }
        catch (XmlException) { }
        return false;
    }

    private static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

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
