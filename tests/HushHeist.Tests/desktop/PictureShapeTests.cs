using HushHeist.Desktop;

namespace HushHeist.Tests;

/// <summary>
/// The renderer draws only a picture's shape rectangles and only its cropped part: a pixel they miss is a
/// pixel of art the player never sees.
/// </summary>
public unsafe class PictureShapeTests
{
    private static PixelBuffer Picture(int w, int h, params (int X, int Y, byte Alpha)[] pixels)
    {
        var p = new PixelBuffer(w, h);
        foreach (var (x, y, a) in pixels) ((uint*)p.Data)[y * w + x] = (uint)a << 24 | 0x00FFFFFF;
        return p;
    }

    private static bool Covered(PictureShape s, int w, int h, int x, int y)
    {
        for (var i = 0; i < s.Rects.Length; i += 4)
            if (x >= s.Rects[i] * w - 1e-3 && x + 1 <= s.Rects[i + 2] * w + 1e-3 && y >= s.Rects[i + 1] * h - 1e-3 && y + 1 <= s.Rects[i + 3] * h + 1e-3)
                return true;
        return false;
    }

    /// <summary>Every shown pixel, and the margin around it that filtering reads, is in the crop and in a rectangle.</summary>
    private static void AssertCoversAll(PixelBuffer p, PictureShape s)
    {
        var data = (uint*)p.Data;
        for (var y = 0; y < p.Height; y++)
        for (var x = 0; x < p.Width; x++)
        {
            if (data[y * p.Width + x] >> 24 == 0) continue;
            for (var dy = -PictureShape.Margin; dy <= PictureShape.Margin; dy++)
            for (var dx = -PictureShape.Margin; dx <= PictureShape.Margin; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= p.Width || ny >= p.Height) continue;
                Assert.True(nx >= s.X0 && nx < s.X1 && ny >= s.Y0 && ny < s.Y1, $"({nx},{ny}) outside the crop");
                Assert.True(Covered(s, p.Width, p.Height, nx, ny), $"({nx},{ny}) in no rectangle");
            }
        }
    }

    [Theory]
    [InlineData(0, 0)]       // a corner: the margin is clipped, not wrapped
    [InlineData(99, 69)]     // the opposite corner
    [InlineData(31, 32)]     // either side of a cell edge
    [InlineData(64, 5)]
    [InlineData(50, 40)]
    public void A_single_faint_pixel_is_kept_with_its_margin(int x, int y)
    {
        using var p = Picture(100, 70, (x, y, 1));
        var s = PictureShape.Of(p);
        Assert.False(s.IsEmpty);
        Assert.False(s.Opaque);
        AssertCoversAll(p, s);
        Assert.True((s.X1 - s.X0) * (s.Y1 - s.Y0) <= 25, "the crop is no bigger than the pixel and its margin");
    }

    [Fact]
    public void A_sparse_picture_is_covered_by_a_few_rectangles_much_smaller_than_it()
    {
        var random = new Random(3);
        var stars = Enumerable.Range(0, 40).Select(_ => (random.Next(300), random.Next(500), (byte)random.Next(1, 256))).ToArray();
        using var p = Picture(300, 500, stars);
        var s = PictureShape.Of(p);
        AssertCoversAll(p, s);
        var area = 0f;
        for (var i = 0; i < s.Rects.Length; i += 4) area += (s.Rects[i + 2] - s.Rects[i]) * (s.Rects[i + 3] - s.Rects[i + 1]);
        Assert.True(area < 0.5f, $"the rectangles cover {area:P0} of the picture");
        Assert.True(s.Rects.Length / 4 <= stars.Length, "no more rectangles than stars");
    }

    [Fact]
    public void Empty_and_fully_opaque_pictures_are_told_apart_from_the_rest()
    {
        using var empty = Picture(40, 40);
        var none = PictureShape.Of(empty);
        Assert.True(none.IsEmpty);
        Assert.Empty(none.Rects);

        using var solid = new PixelBuffer(70, 45);
        new Span<uint>(solid.Data, 70 * 45).Fill(0xFF336699);
        var full = PictureShape.Of(solid);
        Assert.True(full.Opaque);
        Assert.Equal((0, 0, 70, 45), (full.X0, full.Y0, full.X1, full.Y1));
        Assert.Equal(new[] { 0f, 0f, 1f, 1f }, full.Rects);
    }

    [Fact]
    public void The_solid_rectangle_holds_only_fully_opaque_pixels_and_is_the_largest_such_block()
    {
        // An opaque block over cells 1..3 across and 1..2 down, with one pixel in cell (3, 1) letting light through.
        const int w = 160, h = 128;
        using var p = new PixelBuffer(w, h);
        var data = (uint*)p.Data;
        for (var y = 32; y < 96; y++)
        for (var x = 32; x < 128; x++)
            data[y * w + x] = 0xFF00AA00;
        data[60 * w + 100] = 0xF000AA00;
        var s = PictureShape.Of(p);

        var (x0, y0, x1, y1) = ((int)(s.Solid[0] * w), (int)(s.Solid[1] * h), (int)(s.Solid[2] * w), (int)(s.Solid[3] * h));
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            Assert.True(data[y * w + x] >> 24 == 255, $"({x},{y}) in the solid rectangle is not opaque");
        Assert.Equal((32, 32, 96, 96), (x0, y0, x1, y1)); // 64 × 64 beats the 96 × 32 strip below the hole

        using var clear = Picture(40, 40, (5, 5, 255));
        Assert.Equal(new float[4], PictureShape.Of(clear).Solid); // no whole cell is opaque
    }

    /// <summary>A wash of one colour is left out of the frame and folded into what is under it: one stray pixel must keep it a picture.</summary>
    [Theory]
    [InlineData(-1, -1, true)]     // every pixel the same, translucent
    [InlineData(0, 0, false)]      // the first pixel differs
    [InlineData(29, 17, false)]    // the last one does
    [InlineData(13, 8, false)]     // one in the middle, differing only in red
    public void A_picture_of_one_colour_is_known_with_its_colour(int x, int y, bool uniform)
    {
        const int w = 30, h = 18;
        const uint wash = 0x99130A07; // premultiplied #0b1020 at 0.6
        using var p = new PixelBuffer(w, h);
        new Span<uint>(p.Data, w * h).Fill(wash);
        if (x >= 0) ((uint*)p.Data)[y * w + x] = wash ^ 0x01;
        var s = PictureShape.Of(p);
        Assert.Equal(uniform, s.Uniform);
        Assert.Equal(uniform ? wash : 0u, s.UniformPixel);
        Assert.False(s.Opaque);
    }

    [Fact]
    public void A_crop_copies_exactly_its_rectangle()
    {
        using var p = Picture(10, 8, (3, 2, 200), (6, 5, 9));
        using var crop = p.Crop(3, 2, 4, 4, withMipmaps: true);
        var data = (uint*)crop.Data;
        Assert.Equal((uint)200 << 24 | 0x00FFFFFF, data[0]);
        Assert.Equal((uint)9 << 24 | 0x00FFFFFF, data[3 * 4 + 3]);
        Assert.Equal(3, crop.Levels);
    }
}
