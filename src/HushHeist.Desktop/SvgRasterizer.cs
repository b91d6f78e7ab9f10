using System.Globalization;
using System.Runtime.InteropServices;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace HushHeist.Desktop;

/// <summary>
/// RGBA pixels with premultiplied alpha in unmanaged memory, optionally followed by their whole mipmap
/// chain (each level half the last, down to 1×1, as raylib uploads them).
/// </summary>
public sealed unsafe class PixelBuffer : IDisposable
{
    public PixelBuffer(int width, int height, bool withMipmaps = false)
    {
        Width = width;
        Height = height;
        Levels = withMipmaps ? LevelCount(width, height) : 1;
        var bytes = (nuint)0;
        for (int i = 0, w = width, h = height; i < Levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += (nuint)w * (nuint)h * 4;
        Data = NativeMemory.AllocZeroed(bytes);
    }

    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    public void* Data { get; private set; }
    public int RowBytes => Width * 4;

    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// Fills every level after the first with a 2×2 box filter of the one before. Done on a worker so the
    /// window's thread only uploads; averaging premultiplied pixels keeps edges free of dark fringes.
    /// </summary>
    public void BuildMipmaps()
    {
        var src = (byte*)Data;
        int sw = Width, sh = Height;
        for (var level = 1; level < Levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            var dst = src + (nuint)sw * (nuint)sh * 4;
            for (var y = 0; y < dh; y++)
            {
                var r0 = src + (nuint)Math.Min(2 * y, sh - 1) * (nuint)sw * 4;
                var r1 = src + (nuint)Math.Min(2 * y + 1, sh - 1) * (nuint)sw * 4;
                var o = dst + (nuint)y * (nuint)dw * 4;
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1) * 4;
                    var x1 = Math.Min(2 * x + 1, sw - 1) * 4;
                    for (var c = 0; c < 4; c++)
                        o[x * 4 + c] = (byte)((r0[x0 + c] + r0[x1 + c] + r1[x0 + c] + r1[x1 + c] + 2) >> 2);
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
    }

    /// <summary>A copy of the rectangle x, y, w, h (inside this buffer's first level), with room for mipmaps if asked.</summary>
    public PixelBuffer Crop(int x, int y, int w, int h, bool withMipmaps)
    {
        var copy = new PixelBuffer(w, h, withMipmaps);
        for (var row = 0; row < h; row++)
            Buffer.MemoryCopy((byte*)Data + ((nuint)(y + row) * (nuint)Width + (nuint)x) * 4,
                (byte*)copy.Data + (nuint)row * (nuint)w * 4, (long)w * 4, (long)w * 4);
        return copy;
    }

    public void Dispose()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}

/// <summary>
/// Where a picture has anything to show: its bounding box, and a few rectangles of cells that cover every
/// pixel it shows. Drawing only those rectangles spares the GL fill of the empty parts, which on a
/// software renderer is most of a frame's cost (a starry sky is nearly all empty).
/// </summary>
public sealed class PictureShape
{
    /// <summary>Cells this many pixels square: smaller fits tighter, larger makes fewer quads.</summary>
    public const int Cell = 32;
    /// <summary>Pixels around each shown pixel that count as shown: bilinear and mipmapped sampling reach that far.</summary>
    public const int Margin = 2;

    /// <summary>The pixels with anything in them (and their margin): x0, y0 inclusive, x1, y1 exclusive.</summary>
    public int X0, Y0, X1, Y1;
    /// <summary>Rectangles as u0, v0, u1, v1 in the whole picture's 0..1 coordinates (v down), covering every shown pixel.</summary>
    public float[] Rects = Array.Empty<float>();
    /// <summary>Every pixel fully opaque: the picture may be drawn without blending.</summary>
    public bool Opaque;

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public static unsafe PictureShape Of(PixelBuffer p)
    {
        int w = p.Width, h = p.Height;
        int cw = (w + Cell - 1) / Cell, ch = (h + Cell - 1) / Cell;
        var marks = new bool[cw * ch];
        var opaque = true;
        int minX = w, minY = h, maxX = -1, maxY = -1;
        var data = (uint*)p.Data;
        for (var y = 0; y < h; y++)
        {
            var row = data + (nuint)y * (nuint)w;
            int cy0 = Math.Max(0, y - Margin) / Cell, cy1 = Math.Min(h - 1, y + Margin) / Cell;
            var rowHas = false;
            for (var x = 0; x < w; x++)
            {
                var alpha = row[x] >> 24; // RGBA bytes, little-endian: alpha is the top byte
                if (alpha != 255) opaque = false;
                if (alpha == 0) continue;
                rowHas = true;
                int lo = Math.Max(0, x - Margin), hi = Math.Min(w - 1, x + Margin);
                if (lo < minX) minX = lo;
                if (hi > maxX) maxX = hi;
                int cx0 = lo / Cell, cx1 = hi / Cell;
                marks[cy0 * cw + cx0] = marks[cy0 * cw + cx1] = marks[cy1 * cw + cx0] = marks[cy1 * cw + cx1] = true;
            }
            if (!rowHas) continue;
            minY = Math.Min(minY, Math.Max(0, y - Margin));
            maxY = Math.Max(maxY, Math.Min(h - 1, y + Margin));
        }
        var shape = new PictureShape { Opaque = opaque };
        if (maxX < 0) return shape;
        (shape.X0, shape.Y0, shape.X1, shape.Y1) = (minX, minY, maxX + 1, maxY + 1);

        // Runs of marked cells in each row; a run just like one in the row above extends it downwards.
        var open = new List<(int X0, int X1, int Y0, int Y1)>();
        var done = new List<(int X0, int X1, int Y0, int Y1)>();
        for (var cy = 0; cy < ch; cy++)
        {
            var cx = 0;
            var still = new List<(int X0, int X1, int Y0, int Y1)>();
            while (cx < cw)
            {
                if (!marks[cy * cw + cx]) { cx++; continue; }
                var start = cx;
                while (cx < cw && marks[cy * cw + cx]) cx++;
                var k = open.FindIndex(r => r.X0 == start && r.X1 == cx);
                if (k >= 0)
                {
                    still.Add(open[k] with { Y1 = cy + 1 });
                    open.RemoveAt(k);
                }
                else still.Add((start, cx, cy, cy + 1));
            }
            done.AddRange(open);
            open = still;
        }
        done.AddRange(open);
        var rects = new float[done.Count * 4];
        for (var i = 0; i < done.Count; i++)
        {
            var r = done[i];
            rects[4 * i] = Math.Max(r.X0 * Cell, shape.X0) / (float)w;
            rects[4 * i + 1] = Math.Max(r.Y0 * Cell, shape.Y0) / (float)h;
            rects[4 * i + 2] = Math.Min(r.X1 * Cell, shape.X1) / (float)w;
            rects[4 * i + 3] = Math.Min(r.Y1 * Cell, shape.Y1) / (float)h;
        }
        shape.Rects = rects;
        return shape;
    }
}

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
