using System.Numerics;

namespace HushHeist.Desktop;

/// <summary>
/// A picture of soft light (the turning rays, a glow) as triangles with its colours at their corners. Drawn so,
/// it costs the software GL only the pixels it lights, without sampling a texture: the title's rays were the
/// largest layer of its frame as a texture over most of the window. Each shape is cut along the rings where its
/// gradient's stops lie and into narrow sectors around their centre, so the colour between corners follows the
/// gradient; its outline gets a strip a pixel wide that fades out, as a rasteriser smooths an edge.
/// </summary>
public sealed class FlatPicture
{
    /// <summary>Floats per vertex: x, y (picture units, y down), fx, fy (how far it moves per pixel of the
    /// smoothing strip), then red, green, blue and alpha, premultiplied, 0 to 1.</summary>
    public const int Stride = 8;

    private FlatPicture(float width, float height, float[] vertices) => (Width, Height, Vertices) = (width, height, vertices);

    /// <summary>The picture's size in SVG units.</summary>
    public float Width { get; }
    public float Height { get; }
    /// <summary>Triangles, three vertices each, in drawing order.</summary>
    public float[] Vertices { get; }
    public int VertexCount => Vertices.Length / Stride;

    /// <returns>The picture as triangles, or null when it is not made only of flat, softly filled shapes.</returns>
    public static FlatPicture? TryRead(ReadOnlySpan<byte> svg) => FlatSvg.TryRead(svg) is { } p ? Build(p) : null;

    private static FlatPicture? Build(FlatSvg.Picture picture)
    {
        var size = MathF.Max(picture.Width, picture.Height);
        var mesh = new List<float>();
        foreach (var shape in picture.Shapes)
        {
            var outline = shape.Outline;
            var area = SignedArea(outline);
            if (MathF.Abs(area) < 1e-6f) continue;
            if (!Convex(outline, MathF.Sign(area))) return null;
            var paint = new Paint(shape, outline);
            if (!paint.Valid) return null;
            var edges = new Edges(outline, MathF.Sign(area), size);
            var welded = new Welder(outline, size);
            foreach (var cut in Pieces(outline, paint))
                if (welded.Weld(cut) is { } piece) Fan(piece, paint, edges, mesh);
            Smooth(edges, paint, mesh);
        }
        return mesh.Count == 0 ? null : new FlatPicture(picture.Width, picture.Height, mesh.ToArray());
    }

    /// <summary>A shape's colour at any point: its fill (plain or gradient), its opacity and its mask.</summary>
    private sealed class Paint
    {
        private readonly FlatSvg.Shape _shape;
        private readonly FlatSvg.Gradient? _fill, _maskFill;
        private readonly Vector2 _fillCentre, _maskCentre, _maskFillCentre;
        private readonly float _fillRadius, _maskRadius, _maskFillRadius;

        public Paint(FlatSvg.Shape shape, List<Vector2> outline)
        {
            _shape = shape;
            Valid = true;
            var mask = shape.Mask;
            if (shape.Fill is { } fill)
            {
                _fill = fill;
                (_fillCentre, _fillRadius) = Place(fill, Bounds(outline));
                Centre = _fillCentre;
            }
            if (mask is not null)
            {
                _maskFill = mask.Fill!;
                if (!White(_maskFill)) Valid = false; // a mask's strength is its luminance: only white ones here
                (_maskCentre, _maskRadius) = (mask.Centre, mask.Radius);
                var r = mask.Radius;
                (_maskFillCentre, _maskFillRadius) = Place(_maskFill, (mask.Centre - new Vector2(r), mask.Centre + new Vector2(r)));
                // The mask's circle, its gradient and the fill's gradient share a centre, or the rings miss some.
                var centred = Vector2.Distance(_maskCentre, _maskFillCentre) <= 1e-3f * r &&
                    (Centre is not { } c || Vector2.Distance(c, _maskCentre) <= 1e-3f * r);
                if (!centred) Valid = false;
                Centre ??= _maskFillCentre;
            }
        }

        public bool Valid { get; private set; }
        /// <summary>The centre of its gradients; null for a plain colour.</summary>
        public Vector2? Centre { get; }

        /// <summary>The radii where the colour's slope changes: the stops, and the mask's edge.</summary>
        public IEnumerable<float> Rings()
        {
            if (_fill is not null) foreach (var (o, _) in _fill.Stops) yield return o * _fillRadius;
            if (_maskFill is not null)
            {
                foreach (var (o, _) in _maskFill.Stops) yield return o * _maskFillRadius;
                yield return _maskRadius;
            }
        }

        /// <summary>Premultiplied colour at p.</summary>
        public Vector4 At(Vector2 p)
        {
            var c = _fill is null ? _shape.Colour : _fill.At(Vector2.Distance(p, _fillCentre) / _fillRadius);
            var a = c.W * _shape.Opacity;
            if (_maskFill is not null)
                a *= Vector2.Distance(p, _maskCentre) <= _maskRadius * (1f + 1e-4f) ? _maskFill.At(Vector2.Distance(p, _maskFillCentre) / _maskFillRadius).W : 0f;
            return new Vector4(c.X * a, c.Y * a, c.Z * a, a);
        }

        private (Vector2 Centre, float Radius) Place(FlatSvg.Gradient g, (Vector2 Min, Vector2 Max) box)
        {
            if (!g.OfBox) return (g.Centre, g.Radius);
            var extent = box.Max - box.Min;
            // In a box that is not square the gradient is an ellipse: not one of ours.
            if (MathF.Abs(extent.X - extent.Y) > 0.01f * MathF.Max(extent.X, extent.Y)) Valid = false;
            return (box.Min + g.Centre * extent, g.Radius * extent.X);
        }
    }

    /// <summary>
    /// The shape cut into cells of rings (at its gradients' stops) and sectors around their centre, none wider than
    /// <see cref="MaxSector"/> and laid over the shape's own span of angles, each convex, so that a colour set at
    /// the corners and blended between them follows the gradient; a plain shape stays whole.
    /// </summary>
    private static IEnumerable<List<Vector2>> Pieces(List<Vector2> outline, Paint paint)
    {
        if (paint.Centre is not { } c)
        {
            yield return outline;
            yield break;
        }
        var (start, span) = AnglesHeld(outline, c);
        var sectors = Math.Max(1, (int)MathF.Ceiling(span / MaxSector - 1e-3f));
        var step = span / sectors;
        var far = 1f;
        foreach (var p in outline) far = MathF.Max(far, Vector2.Distance(p, c));
        far = far / MathF.Cos(step / 2f) + 1f; // the outermost ring's chords still hold the whole shape
        var radii = new SortedSet<float> { 0f, far };
        foreach (var r in paint.Rings()) if (r > 0f && r < far) radii.Add(r);
        var rings = radii.ToArray();
        var cell = new List<Vector2>(4);
        for (var s = 0; s < sectors; s++)
        {
            var u0 = Direction(start + s * step);
            var u1 = Direction(start + (s + 1) * step);
            for (var k = 0; k + 1 < rings.Length; k++)
            {
                cell.Clear();
                cell.Add(rings[k] == 0f ? c : c + rings[k] * u0);
                cell.Add(c + rings[k + 1] * u0);
                cell.Add(c + rings[k + 1] * u1);
                if (rings[k] > 0f) cell.Add(c + rings[k] * u1);
                var piece = Clip(outline, cell);
                if (piece.Count >= 3 && MathF.Abs(SignedArea(piece)) > 1e-6f) yield return piece;
            }
        }
    }

    /// <summary>
    /// One copy of each corner the pieces share. Clipped from different cells, the same corner comes out a few
    /// bits apart; the GL fills the pixels along an edge once only where both sides have the very same ends, and
    /// twice or not at all in a dotted line where they differ. A cut that lands right by one of the outline's
    /// corners (a ring through a ray's tip) becomes that corner: a sliver there would be moved in along one edge
    /// only, across the other edge's smoothing strip.
    /// </summary>
    private sealed class Welder(List<Vector2> outline, float size)
    {
        private readonly List<Vector2> _points = new(outline);
        private readonly float _near = size * 1e-5f;
        private readonly float _byCorner = size * 5e-3f;

        /// <returns>The piece with its corners welded, or null if nothing of it is left.</returns>
        public List<Vector2>? Weld(List<Vector2> piece)
        {
            var welded = new List<Vector2>(piece.Count);
            foreach (var p in piece)
            {
                var q = Canonical(p);
                if (welded.Count == 0 || welded[^1] != q) welded.Add(q);
            }
            if (welded.Count > 1 && welded[0] == welded[^1]) welded.RemoveAt(welded.Count - 1);
            return welded.Count >= 3 && MathF.Abs(SignedArea(welded)) > 1e-6f ? welded : null;
        }

        private Vector2 Canonical(Vector2 p)
        {
            foreach (var corner in outline)
                if (Vector2.DistanceSquared(p, corner) <= _byCorner * _byCorner) return corner;
            foreach (var q in _points)
                if (Vector2.DistanceSquared(p, q) <= _near * _near) return q;
            _points.Add(p);
            return p;
        }
    }

    /// <summary>The widest sector: its chords stay within a quarter of a percent of the circles they stand for.</summary>
    private const float MaxSector = MathF.Tau / 48f;

    /// <summary>The angles around c the shape covers: a whole turn if c is inside it, else the arc its corners span.</summary>
    private static (float Start, float Span) AnglesHeld(List<Vector2> outline, Vector2 c)
    {
        var orientation = MathF.Sign(SignedArea(outline));
        var inside = true;
        for (var i = 0; i < outline.Count && inside; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            if (orientation * Cross(b - a, c - a) <= 1e-3f * (b - a).Length()) inside = false;
        }
        if (inside) return (0f, MathF.Tau);
        var angles = new List<float>();
        foreach (var p in outline)
            if (Vector2.DistanceSquared(p, c) > 1e-8f) angles.Add(MathF.Atan2(p.Y - c.Y, p.X - c.X));
        angles.Sort();
        // The convex shape lies in the arc left by the widest gap between its corners' directions.
        var (gap, after) = (angles[0] + MathF.Tau - angles[^1], angles[0]);
        for (var i = 1; i < angles.Count; i++)
            if (angles[i] - angles[i - 1] > gap) (gap, after) = (angles[i] - angles[i - 1], angles[i]);
        const float margin = 1e-4f;
        return (after - margin, MathF.Tau - gap + 2f * margin);
    }

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>The part of a convex polygon inside a convex cell (Sutherland and Hodgman's clipping).</summary>
    private static List<Vector2> Clip(List<Vector2> polygon, List<Vector2> cell)
    {
        var result = new List<Vector2>(polygon);
        var side = MathF.Sign(SignedArea(cell));
        for (var i = 0; i < cell.Count && result.Count > 0; i++)
        {
            var a = cell[i];
            var b = cell[(i + 1) % cell.Count];
            var input = result;
            result = new List<Vector2>(input.Count + 2);
            for (var j = 0; j < input.Count; j++)
            {
                var p = input[j];
                var q = input[(j + 1) % input.Count];
                var dp = side * Cross(b - a, p - a);
                var dq = side * Cross(b - a, q - a);
                if (dp >= 0f) result.Add(p);
                if (dp >= 0f != dq >= 0f) result.Add(p + (q - p) * (dp / (dp - dq)));
            }
        }
        return result;
    }

    private static void Fan(List<Vector2> piece, Paint paint, Edges edges, List<float> mesh)
    {
        for (var i = 1; i + 1 < piece.Count; i++)
        {
            Add(mesh, piece[0], edges.Inset(piece[0]), paint.At(piece[0]));
            Add(mesh, piece[i], edges.Inset(piece[i]), paint.At(piece[i]));
            Add(mesh, piece[i + 1], edges.Inset(piece[i + 1]), paint.At(piece[i + 1]));
        }
    }

    /// <summary>
    /// A shape's outline and which way is out from each edge. The smoothing strip runs from half a pixel inside
    /// an edge to half a pixel outside, as a rasteriser's coverage does, so the fill stops half a pixel in: each
    /// of its corners on the outline moves inward by that much on screen (where edges meet, along both).
    /// </summary>
    private sealed class Edges
    {
        private readonly float _tolerance;

        public Edges(List<Vector2> outline, float orientation, float size)
        {
            Outline = outline;
            Cuts = new List<(float T, Vector2 Point)>[outline.Count];
            for (var i = 0; i < outline.Count; i++) Cuts[i] = new();
            Normals = new Vector2[outline.Count];
            for (var i = 0; i < outline.Count; i++) Normals[i] = Outward(outline[i], outline[(i + 1) % outline.Count], orientation);
            _tolerance = size * 1e-5f + 1e-4f;
        }

        public List<Vector2> Outline { get; }
        /// <summary>Outward unit normal of the edge from corner i to corner i + 1.</summary>
        public Vector2[] Normals { get; }
        /// <summary>The fill's corners along each edge, between its ends: the smoothing strip is cut at exactly
        /// these, so strip and fill share every edge whole and the GL fills each pixel along it once.</summary>
        public List<(float T, Vector2 Point)>[] Cuts { get; }

        /// <summary>How a point of the fill moves per pixel of smoothing: nowhere inside, half a pixel in on an edge.</summary>
        public Vector2 Inset(Vector2 p)
        {
            var n = Outline.Count;
            for (var i = 0; i < n; i++)
            {
                if (Vector2.DistanceSquared(p, Outline[i]) <= _tolerance * _tolerance) return Corner(i);
                var a = Outline[i];
                var d = Outline[(i + 1) % n] - a;
                var t = Vector2.Dot(p - a, d) / d.LengthSquared();
                if (t is > 0f and < 1f && Vector2.DistanceSquared(p, a + d * t) <= _tolerance * _tolerance)
                {
                    Cuts[i].Add((t, p));
                    return -0.5f * Normals[i];
                }
            }
            return Vector2.Zero;
        }

        /// <summary>
        /// Corner i moves in half a pixel from both its edges (a mitre): far along a sharp tip, where the shape is
        /// narrower than a pixel and only its strips show, as faintly as a rasteriser shows it.
        /// </summary>
        public Vector2 Corner(int i)
        {
            var before = Normals[(i + Outline.Count - 1) % Outline.Count];
            var after = Normals[i];
            var mitre = (before + after) / MathF.Max(1e-4f, 1f + Vector2.Dot(before, after));
            if (mitre.Length() > MaxMitre) mitre = Vector2.Normalize(mitre) * MaxMitre;
            return -0.5f * mitre;
        }

        private const float MaxMitre = 64f;
    }

    /// <summary>An edge fainter than this (alpha) shows no step worth smoothing, however it is tinted.</summary>
    private const float Faint = 1f / 40f;

    /// <summary>Turns sharper than this at a corner get a wedge of the smoothing strip of their own.</summary>
    private const float CornerTurn = 0.35f; // radians, about 20 degrees

    /// <summary>
    /// A strip a pixel wide across each edge, fading from the edge's colour to nothing, cut where the fill's pieces
    /// meet the edge (where the colour along it bends). Each triangle costs the software GL's drawing thread about
    /// half a microsecond, so an edge too faint to show a step has none.
    /// </summary>
    private static void Smooth(Edges edges, Paint paint, List<float> mesh)
    {
        var outline = edges.Outline;
        var n = outline.Count;
        var points = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var normal = edges.Normals[i];
            var outside = 0.5f * normal;
            var cuts = edges.Cuts[i];
            cuts.Sort((x, y) => x.T.CompareTo(y.T));
            points.Clear();
            points.Add(a);
            var lastT = 0f;
            foreach (var (t, p) in cuts)
            {
                if (t - lastT < 1e-6f) continue; // the same corner, from the piece on either side
                points.Add(p);
                lastT = t;
            }
            points.Add(b);
            for (var k = 0; k + 1 < points.Count; k++)
            {
                var p = points[k];
                var q = points[k + 1];
                var cp = paint.At(p);
                var cq = paint.At(q);
                if (cp.W < Faint && cq.W < Faint) continue;
                var ip = k == 0 ? edges.Corner(i) : -outside;
                var iq = k + 2 == points.Count ? edges.Corner((i + 1) % n) : -outside;
                Add(mesh, p, ip, cp);
                Add(mesh, q, iq, cq);
                Add(mesh, q, outside, Vector4.Zero);
                Add(mesh, p, ip, cp);
                Add(mesh, q, outside, Vector4.Zero);
                Add(mesh, p, outside, Vector4.Zero);
            }
            // The corner at b, between this edge's strip and the next one's.
            var next = edges.Normals[(i + 1) % n];
            var colour = paint.At(b);
            if (MathF.Acos(Math.Clamp(Vector2.Dot(normal, next), -1f, 1f)) > CornerTurn && colour.W >= Faint)
            {
                Add(mesh, b, edges.Corner((i + 1) % n), colour);
                Add(mesh, b, outside, Vector4.Zero);
                Add(mesh, b, 0.5f * next, Vector4.Zero);
            }
        }
    }

    private static Vector2 Outward(Vector2 a, Vector2 b, float orientation)
    {
        var d = Vector2.Normalize(b - a);
        return orientation * new Vector2(d.Y, -d.X);
    }

    private static void Add(List<float> mesh, Vector2 p, Vector2 feather, Vector4 colour)
    {
        mesh.Add(p.X);
        mesh.Add(p.Y);
        mesh.Add(feather.X);
        mesh.Add(feather.Y);
        mesh.Add(colour.X);
        mesh.Add(colour.Y);
        mesh.Add(colour.Z);
        mesh.Add(colour.W);
    }

    private static bool White(FlatSvg.Gradient g)
    {
        foreach (var (_, c) in g.Stops) if (c.X < 0.999f || c.Y < 0.999f || c.Z < 0.999f) return false;
        return true;
    }

    private static float SignedArea(List<Vector2> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Count; i++) sum += Cross(polygon[i], polygon[(i + 1) % polygon.Count]);
        return sum / 2f;
    }

    private static bool Convex(List<Vector2> polygon, float orientation)
    {
        var n = polygon.Count;
        for (var i = 0; i < n; i++)
        {
            var turn = Cross(polygon[(i + 1) % n] - polygon[i], polygon[(i + 2) % n] - polygon[(i + 1) % n]);
            if (orientation * turn < -1e-4f) return false;
        }
        return true;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(List<Vector2> polygon)
    {
        var (min, max) = (polygon[0], polygon[0]);
        foreach (var p in polygon) (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
        return (min, max);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
