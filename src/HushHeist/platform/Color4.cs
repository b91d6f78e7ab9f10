/*
 * Holds colours as plain floats and blends them. Hex text becomes a packed integer, then bytes,
 * then floats, while a gradient finds the two keys around a position and leaves the mixing to the
 * colour's own Lerp.
 */
using System.Globalization;

namespace HushHeist.Platform;

/// <summary>A colour as four floats 0..1 (red, green, blue, alpha).</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color4 operator *(Color4 x, Color4 y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    /// <summary>
    /// Does not clamp t, so a value outside 0..1 runs past the end colours.
    /// </summary>
    public static Color4 Lerp(Color4 from, Color4 to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);

    public Color4 WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; returns false on anything else.</summary>
    public static bool TryParseHex(string? text, out Color4 colour)
    {
        // A failed parse leaves the caller with white.
        colour = White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits get an opaque alpha byte, so both forms unpack alike: ff8000 becomes
        // ff8000ff.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        colour = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}

/// <summary>A colour gradient evaluated at a position 0..1 (the end colour at and beyond 1).</summary>
public sealed class Gradient
{
    private readonly (float Position, Color4 Colour)[] _keys;

    public Gradient(params (float Position, Color4 Colour)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one colour.", nameof(keys));
        // Evaluate relies on ascending positions; the stable sort keeps keys at equal positions in
        // the order given.
        _keys = keys.OrderBy(k => k.Position).ToArray();
    }

    public IReadOnlyList<(float Position, Color4 Colour)> Keys => _keys;

    public Color4 Evaluate(float t)
    {
        if (t <= _keys[0].Position) return _keys[0].Colour;
        for (var i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Position)
            {
                var (p0, c0) = _keys[i - 1];
                var (p1, c1) = _keys[i];
                var span = p1 - p0;
                // With keys at 0.2 and 0.6, t = 0.3 mixes in a quarter of the later colour.
                return span <= 0 ? c1 : Color4.Lerp(c0, c1, (t - p0) / span);
            }
        }
        // Reached when t lies past the last key, even if that key sits below 1.
        return _keys[^1].Colour;
    }
}
