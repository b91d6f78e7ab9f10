using System.Runtime.InteropServices;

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

    /// <summary>A buffer of this size whose first level is all one pixel (premultiplied RGBA, red in the low byte).</summary>
    public static PixelBuffer Filled(int width, int height, uint pixel, bool withMipmaps)
    {
        var filled = new PixelBuffer(width, height, withMipmaps);
        new Span<uint>(filled.Data, width * height).Fill(pixel);
        return filled;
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
    /// <summary>The largest rectangle of whole cells with every pixel fully opaque (u0, v0, u1, v1), or all zero:
    /// whatever is drawn before the picture, under it, cannot show.</summary>
    public float[] Solid = new float[4];
    /// <summary>Every pixel is this same one (premultiplied RGBA): a plain wash of colour, wherever it is sampled.</summary>
    public bool Uniform;
    public uint UniformPixel;

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>The largest all-solid rectangle of cells (x0, y0 inclusive, x1, y1 exclusive): the histogram method.</summary>
    private static void LargestSolid(bool[] seeThrough, int cw, int ch, out int x0, out int y0, out int x1, out int y1)
    {
        (x0, y0, x1, y1) = (0, 0, 0, 0);
        var heights = new int[cw];
        var stack = new int[cw + 1];
        var best = 0;
        for (var cy = 0; cy < ch; cy++)
        {
            for (var cx = 0; cx < cw; cx++) heights[cx] = seeThrough[cy * cw + cx] ? 0 : heights[cx] + 1;
            var top = 0;
            for (var cx = 0; cx <= cw; cx++)
            {
                var hgt = cx == cw ? 0 : heights[cx];
                while (top > 0 && heights[stack[top - 1]] >= hgt)
                {
                    var tall = heights[stack[--top]];
                    var left = top == 0 ? 0 : stack[top - 1] + 1;
                    var area = tall * (cx - left);
                    if (area > best)
                    {
                        best = area;
                        (x0, y0, x1, y1) = (left, cy - tall + 1, cx, cy + 1);
                    }
                }
                stack[top++] = cx;
            }
        }
    }

    public static unsafe PictureShape Of(PixelBuffer p)
    {
        int w = p.Width, h = p.Height;
        int cw = (w + Cell - 1) / Cell, ch = (h + Cell - 1) / Cell;
        var marks = new bool[cw * ch];
        var seeThrough = new bool[cw * ch];
        var opaque = true;
        int minX = w, minY = h, maxX = -1, maxY = -1;
        var data = (uint*)p.Data;
        var first = w > 0 && h > 0 ? data[0] : 0u;
        var uniform = w > 0 && h > 0;
        for (var y = 0; y < h; y++)
        {
            var row = data + (nuint)y * (nuint)w;
            int cy0 = Math.Max(0, y - Margin) / Cell, cy1 = Math.Min(h - 1, y + Margin) / Cell;
            var rowHas = false;
            for (var x = 0; x < w; x++)
            {
                if (row[x] != first) uniform = false;
                var alpha = row[x] >> 24; // RGBA bytes, little-endian: alpha is the top byte
                if (alpha != 255)
                {
                    opaque = false;
                    seeThrough[y / Cell * cw + x / Cell] = true;
                }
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
        var shape = new PictureShape { Opaque = opaque, Uniform = uniform, UniformPixel = uniform ? first : 0u };
        if (maxX < 0) return shape;
        LargestSolid(seeThrough, cw, ch, out var sx0, out var sy0, out var sx1, out var sy1);
        if (sx1 > sx0)
            shape.Solid = new[]
            {
                sx0 * Cell / (float)w, sy0 * Cell / (float)h, Math.Min(sx1 * Cell, w) / (float)w, Math.Min(sy1 * Cell, h) / (float)h,
            };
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
