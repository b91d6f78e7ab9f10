/*
 * Checks that FlatPicture turns the right SVG files into triangles and that those triangles give
 * the same image as the rasteriser. The comparison draws one picture twice at the same size, with
 * SvgRasterizer and with the small software filler Fill, and then measures the mean difference per
 * channel and the worst difference after Blur. The other tests guard the reader's refusals:
 * TryRead returns null for shapes it does not handle and for cut-off files. SoftLight lists the
 * pictures expected to be flat and feeds both the drawing test and the sweep over the art folder.
 */
using System.Numerics;
using System.Text;
using HushHeist.Desktop;

namespace HushHeist.Tests;

/// <summary>
/// Soft light drawn as triangles must look like the same SVG rasterised: the triangles are filled here the
/// way the GL fills them (pixel centres, corner colours blended, "over" in order) and compared with Skia.
/// </summary>
public unsafe class FlatPictureTests
{
    private static readonly string ArtFolder = Path.Combine(AppContext.BaseDirectory, "content", "art");

    /// <summary>
    /// Kept in ordinal order, because the sweep over the art folder compares it with a sorted list.
    /// A new soft-light picture has to be added at its sorted place.
    /// </summary>
    private static readonly string[] SoftLight = ["draw/ray_gold", "draw/ray_light", "ui/gacha_glow", "ui/ray"];

    public static TheoryData<string> FlatArt() => new(SoftLight);

    [Theory]
    [MemberData(nameof(FlatArt))]
    public void Each_soft_light_picture_draws_as_triangles_as_it_rasterises(string name)
    {
        var svg = File.ReadAllBytes(Path.Combine(ArtFolder, name + ".svg"));
        var flat = FlatPicture.TryRead(svg);
        Assert.NotNull(flat);
        const int size = 197; // not a round size: pixel centres rarely land right on an edge
        using var expected = SvgRasterizer.Render(svg, flat.Width, flat.Height, size, size);
        var drawn = Fill(flat, size, size);
        var data = (byte*)expected.Data;
        var rasterised = new float[size * size * 4];
        // Bytes become 0 to 1, the scale Fill uses, with four channels per pixel. Both sides must
        // hold premultiplied colour in the same channel order for the differences to mean
        // anything.
        for (var i = 0; i < rasterised.Length; i++) rasterised[i] = ((byte*)expected.Data)[i] / 255f;
        double total = 0;
        for (var i = 0; i < rasterised.Length; i++) total += Math.Abs(drawn[i] - rasterised[i]);
        // Averages over channels, empty pixels included, so a small but strong error hardly moves
        // it. The blurred check below is there for that.
        var mean = total / rasterised.Length;
        // About 0.003 to 0.0045 here; the shapes smoothed half a pixel too wide, say, give 0.011.
        Assert.True(mean < 0.005, $"mean difference {mean:F4} per channel");
        // Pixel by pixel, edges are smoothed a little differently (a ramp across a pixel, not the area covered),
        // and a tip narrower than a pixel shows in one pixel rather than two, and brighter. Over three pixels
        // square those even out; a hole or a shape drawn twice does not.
        var worst = 0f;
        var (blurredDrawn, blurredRasterised) = (Blur(drawn, size), Blur(rasterised, size));
        for (var i = 0; i < rasterised.Length; i++) worst = Math.Max(worst, Math.Abs(blurredDrawn[i] - blurredRasterised[i]));
        Assert.True(worst < 0.2f, $"a channel differs by {worst:F3} over three pixels square");
    }

    /// <summary>
    /// Averages each channel over the pixel and its eight neighbours. Reads come from px and writes
    /// go to a new array, so pixels already blurred do not feed into later ones.
    /// </summary>
    private static float[] Blur(float[] px, int size)
    {
        var result = new float[px.Length];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        for (var ch = 0; ch < 4; ch++)
        {
            var sum = 0f;
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                sum += px[(Math.Clamp(y + dy, 0, size - 1) * size + Math.Clamp(x + dx, 0, size - 1)) * 4 + ch];
            // Dividing by 9 is right at the borders too: clamping repeats the edge pixel instead
            // of leaving samples out.
            result[(y * size + x) * 4 + ch] = sum / 9f;
        }
        return result;
    }

    /// <summary>
    /// Each row breaks one condition of the reader, and the first text names it in the failure
    /// message. The gradients g and h exist in the wrapper that Svg adds, so a row is refused for
    /// its shape and not for a missing gradient, except where the gradient is the point.
    /// </summary>
    public static TheoryData<string, string> NotFlat() => new()
    {
        { "a stroke", """<polygon points="0,0 10,0 0,10" fill="url(#g)" stroke="#000000"/>""" },
        { "a rectangle", """<rect x="0" y="0" width="10" height="10" fill="url(#g)"/>""" },
        { "a transform", """<circle cx="5" cy="5" r="4" fill="url(#g)" transform="rotate(10)"/>""" },
        { "a relative path", """<path d="M 0 0 l 10 0 l 0 10 Z" fill="url(#g)"/>""" },
        { "a cubic curve", """<path d="M 0 0 C 5 0 10 5 10 10 Z" fill="url(#g)"/>""" },
        { "a hollow polygon", """<polygon points="0,0 10,0 5,2 10,10 0,10" fill="url(#g)"/>""" },
        { "two outlines", """<path d="M 0 0 L 5 0 L 0 5 Z M 6 6 L 9 6 L 6 9 Z" fill="url(#g)"/>""" },
        { "an unknown gradient", """<circle cx="5" cy="5" r="4" fill="url(#nothing)"/>""" },
        { "a broken number", """<circle cx="5" cy="five" r="4" fill="url(#g)"/>""" },
        { "an unclosed tag", """<circle cx="5" cy="5" r="4" fill="url(#g)">""" },
        { "text", """hello<circle cx="5" cy="5" r="4" fill="url(#g)"/>""" },
        { "a mask off its gradient's centre", """<defs><mask id="m"><circle cx="10" cy="10" r="9" fill="url(#g)"/></mask></defs><g mask="url(#m)"><circle cx="20" cy="20" r="4" fill="url(#h)"/></g>""" },
        { "an entity", """<circle cx="5" cy="5" r="4" fill="url(#g)" opacity="&amp;"/>""" },
    };

    /// <summary>
    /// The counterpart to the refusals: it uses the same wrapper, so it shows that the wrapper is
    /// not what makes those rows return null.
    /// </summary>
    [Fact]
    public void Circles_and_polygons_under_radial_gradients_read_as_triangles() =>
        Assert.NotNull(FlatPicture.TryRead(Svg("""<circle cx="5" cy="5" r="4" fill="url(#g)"/><polygon points="20,20 30,20 20,30" fill="url(#h)" opacity="0.5"/>""")));

    [Theory]
    [MemberData(nameof(NotFlat))]
    public void Anything_else_is_left_to_the_rasteriser(string what, string shapes) =>
        Assert.True(FlatPicture.TryRead(Svg(shapes)) is null, what);

    /// <summary>
    /// Wraps the shapes in a 40 by 40 picture with two gradients: g is placed relative to the shape
    /// it fills, and h is fixed at 20, 20 with radius 4 in picture units.
    /// </summary>
    private static byte[] Svg(string shapes)
    {
        var svg = $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="40" height="40" viewBox="0 0 40 40">
            <defs><radialGradient id="g"><stop offset="0" stop-color="#ffffff"/><stop offset="1" stop-color="#ffffff" stop-opacity="0"/></radialGradient>
            <radialGradient id="h" gradientUnits="userSpaceOnUse" cx="20" cy="20" r="4"><stop offset="0" stop-color="#ffffff"/></radialGradient></defs>
            {shapes}
            </svg>
            """;
        return Encoding.UTF8.GetBytes(svg);
    }

    [Fact]
    public void A_cut_short_picture_is_left_to_the_rasteriser_and_never_throws()
    {
        var svg = File.ReadAllBytes(Path.Combine(ArtFolder, "ui/ray.svg"));
        // Finds the last byte that is not white space. A file that lacks only its trailing blanks
        // is still complete and must not be among the refused lengths.
        var whole = svg.Length - 1;
        while (char.IsWhiteSpace((char)svg[whole])) whole--;
        // Runs from 0 bytes up to everything but that last byte, so even the longest prefix lacks
        // the end of the closing tag.
        for (var length = 0; length <= whole; length++)
            Assert.True(FlatPicture.TryRead(svg.AsSpan(0, length)) is null, $"{length} bytes");
        Assert.NotNull(FlatPicture.TryRead(svg));
    }

    [Fact]
    public void Only_the_soft_light_pictures_of_the_art_read_as_flat()
    {
        var flat = new List<string>();
        foreach (var file in Directory.EnumerateFiles(ArtFolder, "*.svg", SearchOption.AllDirectories))
            if (FlatPicture.TryRead(File.ReadAllBytes(file)) is not null)
                flat.Add(Path.GetRelativePath(ArtFolder, file)[..^4].Replace('\\', '/'));
        flat.Sort(StringComparer.Ordinal);
        // Fails both ways: when a listed picture stops reading as flat, and when another picture
        // starts to and would skip the rasteriser.
        Assert.Equal(SoftLight, flat);
    }

    /// <summary>The triangles filled as a GL fills them, a pixel of smoothing strip wide, premultiplied RGBA 0..1.</summary>
    private static float[] Fill(FlatPicture flat, int width, int height)
    {
        // Starts as transparent black, so the first triangle on a pixel lands unchanged.
        var px = new float[width * height * 4];
        // Pixels per picture unit, separately for each axis.
        var sx = width / flat.Width;
        var sy = height / flat.Height;
        var v = flat.Vertices;
        Span<Vector2> p = stackalloc Vector2[3];
        Span<Vector4> c = stackalloc Vector4[3];
        // Vertices come three to a triangle with no index list, and triangles are filled in stored
        // order because later ones lie over earlier ones.
        for (var t = 0; t < flat.VertexCount; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var at = (t + k) * FlatPicture.Stride;
                // The first two floats are a position in picture units and the next two an offset
                // in pixels, so the smoothing strip keeps its width at any scale. With sx = 2,
                // position 10 and offset 0.5 give (10 + 0.25) * 2 = 20.5.
                p[k] = new Vector2((v[at] + v[at + 2] / sx) * sx, (v[at + 1] + v[at + 3] / sy) * sy);
                c[k] = new Vector4(v[at + 4], v[at + 5], v[at + 6], v[at + 7]);
            }
            // Twice the signed area. Triangles with practically none are skipped, since the
            // weights below divide by it.
            var area = Cross(p[1] - p[0], p[2] - p[0]);
            if (MathF.Abs(area) < 1e-9f) continue;
            // The box around the triangle, cut to the picture so the loops cannot index outside
            // px.
            var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].X, MathF.Min(p[1].X, p[2].X))));
            var x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(p[0].X, MathF.Max(p[1].X, p[2].X))));
            var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].Y, MathF.Min(p[1].Y, p[2].Y))));
            var y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(p[0].Y, MathF.Max(p[1].Y, p[2].Y))));
            for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                // Just off the pixel's centre: a centre on an edge two triangles share would count twice, where
                // the GL's fill rule gives it to one of them.
                var q = new Vector2(x + 0.5f + 3.1e-4f, y + 0.5f + 2.7e-4f);
                // Each weight is the share of the area opposite its corner. Dividing by the signed
                // area makes the weights positive inside for either winding, so one negative
                // weight means the point is outside.
                var w0 = Cross(p[1] - q, p[2] - q) / area;
                var w1 = Cross(p[2] - q, p[0] - q) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                var src = c[0] * w0 + c[1] * w1 + c[2] * w2;
                var i = (y * width + x) * 4;
                // Colours are premultiplied, so source is added as it is and only what lies below
                // is scaled. A source alpha of 0.25 over an alpha of 0.8 gives 0.25 + 0.8 * 0.75 =
                // 0.85.
                var keep = 1f - src.W;
                px[i] = src.X + px[i] * keep;
                px[i + 1] = src.Y + px[i + 1] * keep;
                px[i + 2] = src.Z + px[i + 2] * keep;
                px[i + 3] = src.W + px[i + 3] * keep;
            }
        }
        return px;
    }

    /// <summary>
    /// The sign tells on which side of a the vector b lies, and the size is twice the area of the
    /// triangle they span.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
