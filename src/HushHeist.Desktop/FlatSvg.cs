/*
 * Parses SVG bytes in a single forward pass into a Picture of point outlines, gradients and masks,
 * refusing whatever it does not recognise instead of skipping it. TryRead is the way in: it runs
 * Read and turns a failure into null. Read walks the tags, using stacks for the open elements and
 * for inherited opacity and mask, and hands shapes to ReadShape and ReadPath. Fills and masks are
 * kept as ids while reading, and Resolve swaps them for objects once the whole text has been seen,
 * so a definition may follow its use. The small parsers at the end throw NotFlat on input they
 * cannot take.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace HushHeist.Desktop;

/// <summary>
/// Reads the few SVG pictures made of soft light (the turning rays, a glow): convex polygons, paths of straight
/// lines and quadratic curves, and circles, filled with one colour or a radial gradient, under group opacity and
/// at most a round, radially fading mask. Anything else in the file, or anything it cannot read exactly, makes
/// it not such a picture: it is then rasterised like every other. No XML library: a warm start reads no picture
/// this way but these, and loading one cost megabytes.
/// </summary>
internal static class FlatSvg
{
    /// <summary>
    /// Relies on Stops being in non-decreasing offset order, which Read ensures as it adds them.
    /// OfBox decides the units of both Centre and Radius, so the three must be read together.
    /// </summary>
    internal sealed class Gradient
    {
        public Vector2 Centre = new(0.5f, 0.5f);
        public float Radius = 0.5f;
        public bool OfBox = true; // in the filled shape's bounding box (SVG's default), not in picture units
        public readonly List<(float Offset, Vector4 Colour)> Stops = new();

        /// <summary>The colour (straight RGB, alpha) at this fraction of the radius: stops interpolated, padded at both ends.</summary>
        public Vector4 At(float t)
        {
            // A gradient without stops paints nothing: transparent black.
            if (Stops.Count == 0) return Vector4.Zero;
            if (t <= Stops[0].Offset) return Stops[0].Colour;
            for (var i = 1; i < Stops.Count; i++)
            {
                var (o1, c1) = Stops[i];
                if (t > o1) continue;
                var (o0, c0) = Stops[i - 1];
                // Earlier stops have been passed, so t lies above o0 and at most at o1. With stops
                // at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4, a quarter of the way. Nearly coincident
                // stops form a hard edge and skip the division by a tiny gap.
                return o1 - o0 < 1e-6f ? c1 : Vector4.Lerp(c0, c1, (t - o0) / (o1 - o0));
            }
            return Stops[^1].Colour;
        }
    }

    internal sealed class Shape
    {
        public readonly List<Vector2> Outline = new();
        public Vector4 Colour = new(0, 0, 0, 1);  // a plain fill: straight RGB and alpha
        /// <summary>
        /// Ids taken from url(#...), null for a plain colour or no mask. Resolve fills in Fill and
        /// Mask from them; until then those two are null even where an id is set.
        /// </summary>
        public string? FillRef, MaskRef;
        public Gradient? Fill;
        public Mask? Mask;
        /// <summary>
        /// The product of the shape's own opacity, its fill-opacity and the opacity of every group
        /// around it, so a renderer needs no knowledge of groups.
        /// </summary>
        public float Opacity = 1f;
    }

    /// <summary>A mask: one circle, filled white fading by a radial gradient; nothing shows outside it.</summary>
    internal sealed class Mask
    {
        public Vector2 Centre;
        public float Radius;
        public string? FillRef;
        public Gradient? Fill;
    }

    internal sealed class Picture
    {
        public float Width, Height;
        public readonly List<Shape> Shapes = new();
        /// <summary>
        /// Ids are case-sensitive in XML, hence the ordinal comparison. Gradients and masks have
        /// separate tables, so a fill that names a mask is not found and the picture is refused.
        /// </summary>
        public readonly Dictionary<string, Gradient> Gradients = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Mask> Masks = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The one way the parsers give up, from any depth. It stays inside this class because TryRead
    /// catches it.
    /// </summary>
    private sealed class NotFlat : Exception;

    /// <returns>The picture, or null when the file holds anything but flat, softly filled shapes.</returns>
    public static Picture? TryRead(ReadOnlySpan<byte> svg)
    {
        // Only a picture with a radial gradient is soft light; the cheap test keeps every other file unread.
        if (svg.IndexOf("radialGradient"u8) < 0) return null;
        try
        {
            var p = Read(Encoding.UTF8.GetString(svg));
            // A well-formed file can still be useless here: the word searched for above may stand
            // only in a comment, or the size may be zero.
            return p.Gradients.Count > 0 && p.Shapes.Count > 0 && p.Width > 0 && p.Height > 0 ? p : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null; // not flat (NotFlat), or not even well formed: the rasteriser has its say on it
        }
    }

    private static Picture Read(string text)
    {
        var picture = new Picture();
        // Names of the elements not yet closed; the top one is the parent that the cases below
        // check.
        var open = new Stack<string>();
        var opacities = new Stack<float>();
        var masks = new Stack<string?>();
        // Base entries for shapes directly under the root, so Peek works outside any group. Each
        // open group adds exactly one entry to both stacks.
        opacities.Push(1f);
        masks.Push(null);
        Gradient? gradient = null;
        Mask? mask = null;
        // Shared by all tags and cleared by ReadTag, so take what is needed from it before the
        // next tag is read.
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        var at = 0;
        var sawRoot = false;
        while (true)
        {
            var lt = text.IndexOf('<', at);
            if (lt < 0) break;
            if (text.AsSpan(at, lt - at).Trim().Length > 0) throw new NotFlat(); // text content
            if (text.AsSpan(lt).StartsWith("<?")) { at = After(text, lt, "?>"); continue; }
            // Must come before the test for "<!" below, which would otherwise refuse ordinary
            // comments along with doctypes and CDATA.
            if (text.AsSpan(lt).StartsWith("<!--")) { at = After(text, lt, "-->"); continue; }
            if (text.AsSpan(lt).StartsWith("<!")) throw new NotFlat();
            // A '>' inside a quoted value ends the tag too early here; ReadTag then finds no
            // closing quote and the picture is refused, not misread.
            var gt = text.IndexOf('>', lt);
            if (gt < 0) throw new NotFlat();
            at = gt + 1;
            if (text[lt + 1] == '/')
            {
                var closing = text.Substring(lt + 2, gt - lt - 2).Trim();
                if (open.Count == 0 || open.Pop() != closing) throw new NotFlat();
                // Undoes the pushes made when the group opened. A self-closing group has no
                // closing tag, which is why it pushes nothing.
                if (closing == "g") { opacities.Pop(); masks.Pop(); }
                if (closing == "radialGradient") gradient = null;
                if (closing == "mask") mask = null;
                continue;
            }
            var selfClosing = text[gt - 1] == '/';
            var name = ReadTag(text, lt + 1, selfClosing ? gt - 1 : gt, attributes);
            var parent = open.Count > 0 ? open.Peek() : null;
            switch (name)
            {
                // Every other case requires a parent, so the root has to come first, and a second
                // svg falls through to the refusal.
                case "svg" when !sawRoot:
                    sawRoot = true;
                    Only(attributes, "xmlns", "version", "width", "height", "viewBox");
                    picture.Width = Number(attributes, "width");
                    picture.Height = Number(attributes, "height");
                    if (attributes.TryGetValue("viewBox", out var box))
                    {
                        var vb = Numbers(box);
                        // Only a viewBox equal to the picture's size is accepted, so coordinates
                        // need no scaling: a width and height of 200 with "0 0 100 100" is
                        // refused.
                        if (vb.Length != 4 || vb[0] != 0 || vb[1] != 0 || vb[2] != picture.Width || vb[3] != picture.Height) throw new NotFlat();
                    }
                    break;
                case "defs" when parent is "svg":
                    Only(attributes);
                    break;
                case "radialGradient" when parent is "defs":
                    Only(attributes, "id", "cx", "cy", "r", "gradientUnits");
                    gradient = new Gradient();
                    if (attributes.TryGetValue("gradientUnits", out var units))
                        gradient.OfBox = units switch { "objectBoundingBox" => true, "userSpaceOnUse" => false, _ => throw new NotFlat() };
                    // In the box, the centre and radius default to its middle; in picture units they must be given.
                    float? middle = gradient.OfBox ? 0.5f : null;
                    gradient.Centre = new Vector2(Number(attributes, "cx", middle), Number(attributes, "cy", middle));
                    gradient.Radius = Number(attributes, "r", middle);
                    if (!float.IsFinite(gradient.Centre.X) || !float.IsFinite(gradient.Centre.Y) || !(gradient.Radius > 0)) throw new NotFlat();
                    // Add throws on a repeated id, and TryRead turns that into null as well.
                    picture.Gradients.Add(Id(attributes), gradient);
                    break;
                case "stop" when parent is "radialGradient" && gradient is not null:
                    Only(attributes, "offset", "stop-color", "stop-opacity");
                    // "50%" and "0.5" both give 0.5; a missing offset counts as 0.
                    var offset = attributes.TryGetValue("offset", out var o) && o.EndsWith('%') ? Number(o[..^1]) / 100f : Number(attributes, "offset", 0f);
                    var colour = Colour(attributes.GetValueOrDefault("stop-color", "#000000"));
                    colour.W = Math.Clamp(Number(attributes, "stop-opacity", 1f), 0f, 1f);
                    // Offsets never go back: SVG holds a smaller one at the last.
                    var last = gradient.Stops.Count > 0 ? gradient.Stops[^1].Offset : 0f;
                    // Keeps the order that Gradient.At depends on: offsets 0.6 then 0.4 are stored
                    // as 0.6 and 0.6, an abrupt change of colour at that point.
                    gradient.Stops.Add((Math.Clamp(Math.Max(offset, last), 0f, 1f), colour));
                    break;
                case "mask" when parent is "defs":
                    Only(attributes, "id");
                    mask = new Mask();
                    picture.Masks.Add(Id(attributes), mask);
                    break;
                case "circle" when parent is "mask" && mask is not null:
                    Only(attributes, "cx", "cy", "r", "fill");
                    mask.Centre = new Vector2(Number(attributes, "cx"), Number(attributes, "cy"));
                    mask.Radius = Number(attributes, "r");
                    // A mask's fill must be a gradient reference; a plain colour or a missing fill
                    // is refused.
                    mask.FillRef = Reference(attributes.GetValueOrDefault("fill", ""));
                    break;
                case "g" when parent is "svg" or "g":
                    Only(attributes, "opacity", "mask");
                    var inherited = masks.Peek();
                    var own = attributes.TryGetValue("mask", out var m) ? Reference(m) : null;
                    if (own is not null && inherited is not null) throw new NotFlat(); // a mask within a mask
                    if (!selfClosing)
                    {
                        // Stores the running product, not the group's own value: 0.5 inside 0.8
                        // pushes 0.4, and a shape of opacity 0.5 in there ends at 0.2.
                        opacities.Push(opacities.Peek() * Math.Clamp(Number(attributes, "opacity", 1f), 0f, 1f));
                        masks.Push(own ?? inherited);
                    }
                    break;
                case "polygon" or "path" or "circle" when parent is "svg" or "g":
                    var shape = ReadShape(name, attributes);
                    shape.Opacity *= opacities.Peek();
                    shape.MaskRef = masks.Peek();
                    picture.Shapes.Add(shape);
                    break;
                // Also reached by known elements under the wrong parent, such as a stop outside a
                // gradient or a shape inside defs.
                default:
                    throw new NotFlat();
            }
            if (!selfClosing) open.Push(name);
        }
        if (!sawRoot || open.Count > 0) throw new NotFlat();
        Resolve(picture);
        return picture;
    }

    private static Shape ReadShape(string name, Dictionary<string, string> a)
    {
        var shape = new Shape();
        switch (name)
        {
            case "polygon":
                Only(a, "points", "fill", "opacity", "fill-opacity", "stroke");
                var xy = Numbers(a.GetValueOrDefault("points", ""));
                // Six numbers make three points, the fewest that enclose an area; an odd count
                // would leave an x without its y.
                if (xy.Length < 6 || xy.Length % 2 != 0) throw new NotFlat();
                for (var i = 0; i < xy.Length; i += 2) shape.Outline.Add(new Vector2(xy[i], xy[i + 1]));
                break;
            case "path":
                Only(a, "d", "fill", "opacity", "fill-opacity", "stroke");
                ReadPath(a.GetValueOrDefault("d", ""), shape.Outline);
                break;
            default:
                Only(a, "cx", "cy", "r", "fill", "opacity", "fill-opacity", "stroke");
                var centre = new Vector2(Number(a, "cx", 0f), Number(a, "cy", 0f));
                var r = Number(a, "r");
                if (!(r > 0)) throw new NotFlat();
                // Stops one step short of the full turn, so the first point is not repeated at the
                // end.
                for (var i = 0; i < CircleSides; i++)
                {
                    var angle = i * MathF.Tau / CircleSides;
                    shape.Outline.Add(centre + r * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
                }
                break;
        }
        // Outlines are only ever filled, so a visible stroke would be lost if it were let through.
        if (a.TryGetValue("stroke", out var stroke) && stroke != "none") throw new NotFlat();
        // SVG fills with black when no fill is given. "none" is not a colour that Colour knows, so
        // it refuses the picture.
        var fill = a.GetValueOrDefault("fill", "#000000");
        if (fill.StartsWith("url(", StringComparison.Ordinal)) shape.FillRef = Reference(fill);
        else shape.Colour = Colour(fill);
        shape.Opacity = Math.Clamp(Number(a, "opacity", 1f), 0f, 1f) * Math.Clamp(Number(a, "fill-opacity", 1f), 0f, 1f);
        return shape;
    }

    /// <summary>Sides of the polygon a circle is drawn as: within a fifth of a pixel of round at a radius of 90 pixels.</summary>
    public const int CircleSides = 48;
    /// <summary>
    /// Straight pieces per curve. They stray from it by at most |start - 2 control + end| / 256:
    /// about 0.4 units for (0,0), (50,50), (100,0).
    /// </summary>
    private const int CurveSteps = 8;

    /// <summary>One closed outline of absolute moves, lines and quadratic curves.</summary>
    private static void ReadPath(string d, List<Vector2> outline)
    {
        var at = 0;
        var current = Vector2.Zero;
        var closed = false;
        while (true)
        {
            while (at < d.Length && (char.IsWhiteSpace(d[at]) || d[at] == ',')) at++;
            if (at == d.Length) break;
            if (closed) throw new NotFlat(); // one outline only
            var command = d[at++];
            switch (command)
            {
                // Only one M, at the start, and a letter before every coordinate pair: relative
                // commands, H, V, C and implied repeats end in the refusal below.
                case 'M' when outline.Count == 0:
                case 'L' when outline.Count > 0:
                    current = new Vector2(NextNumber(d, ref at), NextNumber(d, ref at));
                    outline.Add(current);
                    break;
                case 'Q' when outline.Count > 0:
                    var control = new Vector2(NextNumber(d, ref at), NextNumber(d, ref at));
                    var end = new Vector2(NextNumber(d, ref at), NextNumber(d, ref at));
                    // Starts at 1 because the current point is already in the outline; step 8
                    // lands on the end point. Halfway, the weights are 1/4, 1/2 and 1/4, so (0,0),
                    // (50,50), (100,0) gives (50,25).
                    for (var i = 1; i <= CurveSteps; i++)
                    {
                        var t = i / (float)CurveSteps;
                        outline.Add((1 - t) * (1 - t) * current + 2 * (1 - t) * t * control + t * t * end);
                    }
                    current = end;
                    break;
                case 'Z' or 'z' when outline.Count > 0:
                    closed = true;
                    break;
                default:
                    throw new NotFlat();
            }
        }
        if (outline.Count < 3) throw new NotFlat();
        // Drops a last point within 0.0001 units of the first, since the outline closes by itself
        // and the repeat would add a side of no length.
        if (Vector2.DistanceSquared(outline[0], outline[^1]) < 1e-8f) outline.RemoveAt(outline.Count - 1);
    }

    private static void Resolve(Picture p)
    {
        // Checks every mask, used or not: one without a circle has no FillRef and refuses the
        // picture.
        foreach (var mask in p.Masks.Values)
            mask.Fill = mask.FillRef is { } id && p.Gradients.TryGetValue(id, out var g) ? g : throw new NotFlat();
        foreach (var shape in p.Shapes)
        {
            if (shape.FillRef is { } fill) shape.Fill = p.Gradients.TryGetValue(fill, out var g) ? g : throw new NotFlat();
            if (shape.MaskRef is { } maskId) shape.Mask = p.Masks.TryGetValue(maskId, out var m) ? m : throw new NotFlat();
        }
    }

    // ---- The little XML there is: one tag's name and its quoted attributes. ----

    private static string ReadTag(string text, int from, int to, Dictionary<string, string> attributes)
    {
        attributes.Clear();
        var at = from;
        while (at < to && !char.IsWhiteSpace(text[at])) at++;
        var name = text[from..at];
        while (true)
        {
            while (at < to && char.IsWhiteSpace(text[at])) at++;
            if (at >= to) return name;
            var eq = text.IndexOf('=', at, to - at);
            if (eq < 0) throw new NotFlat();
            // A bare word without a value becomes part of the next key, as in "a b", which Only
            // then rejects.
            var key = text[at..eq].Trim();
            var quote = eq + 1 < to ? text[eq + 1] : '\0';
            if (quote is not ('"' or '\'')) throw new NotFlat();
            // The count cannot be negative: a quote was found at eq + 1, so that position lies
            // before the end of the tag.
            var close = text.IndexOf(quote, eq + 2, to - eq - 2);
            if (close < 0) throw new NotFlat();
            var value = text[(eq + 2)..close];
            if (value.Contains('&') || !attributes.TryAdd(key, value)) throw new NotFlat(); // entities, repeats
            at = close + 1;
        }
    }

    private static int After(string text, int from, string end)
    {
        var at = text.IndexOf(end, from, StringComparison.Ordinal);
        return at < 0 ? throw new NotFlat() : at + end.Length;
    }

    /// <summary>
    /// Makes an unsupported attribute, such as transform or style, refuse the picture instead of
    /// being drawn wrongly without notice. An id is accepted on any element.
    /// </summary>
    private static void Only(Dictionary<string, string> attributes, params string[] allowed)
    {
        foreach (var key in attributes.Keys)
            if (Array.IndexOf(allowed, key) < 0 && key != "id") throw new NotFlat();
    }

    private static string Id(Dictionary<string, string> a) => a.TryGetValue("id", out var id) && id.Length > 0 ? id : throw new NotFlat();

    /// <summary>
    /// "url(#glow)" gives "glow". Quotes or spaces inside the brackets are not accepted.
    /// </summary>
    private static string Reference(string value) =>
        value.StartsWith("url(#", StringComparison.Ordinal) && value.EndsWith(')') ? value[5..^1] : throw new NotFlat();

    private static Vector4 Colour(string value)
    {
        var hex = value switch { "white" => "#ffffff", "black" => "#000000", _ => value };
        // Short form doubles each digit: "#f80" becomes "#ff8800".
        if (hex.Length == 4 && hex[0] == '#') hex = new string(['#', hex[1], hex[1], hex[2], hex[2], hex[3], hex[3]]);
        if (hex.Length != 7 || hex[0] != '#' || !int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            throw new NotFlat();
        return new Vector4((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
    }

    /// <summary>
    /// With no fallback given, the attribute is required and its absence refuses the picture.
    /// </summary>
    private static float Number(Dictionary<string, string> a, string key, float? otherwise = null) =>
        a.TryGetValue(key, out var v) ? Number(v) : otherwise ?? throw new NotFlat();

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point whatever the user's locale. The finite
    /// test rejects "NaN" and values too large for a float.
    /// </summary>
    private static float Number(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new NotFlat();

    private static float[] Numbers(string s)
    {
        var parts = s.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        return Array.ConvertAll(parts, Number);
    }

    /// <summary>
    /// Reads one number and leaves the position just after it. A sign starts a new number, so
    /// "10-5" is read as 10 and then -5. If no number is there the slice is empty, and Number
    /// refuses it, as it does "1.2.3".
    /// </summary>
    private static float NextNumber(string d, ref int at)
    {
        while (at < d.Length && (char.IsWhiteSpace(d[at]) || d[at] == ',')) at++;
        var start = at;
        if (at < d.Length && d[at] is '-' or '+') at++;
        while (at < d.Length && (char.IsAsciiDigit(d[at]) || d[at] == '.')) at++;
        if (at < d.Length && d[at] is 'e' or 'E')
        {
            at++;
            if (at < d.Length && d[at] is '-' or '+') at++;
            while (at < d.Length && char.IsAsciiDigit(d[at])) at++;
        }
        return Number(d[start..at]);
    }
}
