namespace HushHeist.Desktop;

/// <summary>Pixels read back from the window, as the GL hands them over.</summary>
public static class ScreenRows
{
    /// <summary>
    /// Read rows come bottom up, blue first, with whatever alpha blending left: rows swapped, red and blue
    /// swapped, alpha made opaque, giving top-down RGBA.
    /// </summary>
    public static void TurnUpright(Span<byte> rows, int width, int height)
    {
        var stride = width * 4;
        if (stride <= 0 || height <= 0 || rows.Length < stride * height) throw new ArgumentException("the rows do not hold the frame", nameof(rows));
        rows = rows[..(stride * height)];
        Span<byte> spare = stride <= 16384 ? stackalloc byte[stride] : new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = rows.Slice(top * stride, stride);
            var b = rows.Slice(bottom * stride, stride);
            a.CopyTo(spare);
            b.CopyTo(a);
            spare.CopyTo(b);
        }
        for (var i = 0; i < rows.Length; i += 4)
        {
            (rows[i], rows[i + 2]) = (rows[i + 2], rows[i]);
            rows[i + 3] = 255;
        }
    }
}
