/*
 * Finds the root tag by scanning the raw bytes, walks its attributes once, and turns their text
 * into numbers through Length. An explicit width or height wins, and the viewBox fills in only
 * what is missing. No state is kept between calls, and a false result leaves both sizes at 0.
 */
using System.Globalization;
using System.Text;

namespace HushHeist.Desktop;

/// <summary>
/// A picture's size in SVG units from its root element's width and height (or its viewBox), read from the
/// bytes without an XML reader: a warm start finds every picture in the art cache by its size, and loading
/// the XML library for that alone cost a few megabytes and milliseconds.
/// </summary>
public static class SvgSize
{
    public static bool TryRead(ReadOnlySpan<byte> svg, out float width, out float height)
    {
        width = height = 0;
        var at = 0;
        // Past the XML declaration, processing instructions, comments and a doctype to the first element.
        while (true)
        {
            var open = svg[at..].IndexOf((byte)'<');
            if (open < 0) return false;
            at += open;
            var rest = svg[at..];
            if (rest.StartsWith("<?"u8)) at = Past(svg, at, "?>"u8);
            else if (rest.StartsWith("<!--"u8)) at = Past(svg, at, "-->"u8);
            else if (rest.StartsWith("<!"u8)) at = Past(svg, at, ">"u8);
            else break;
            if (at < 0) return false;
        }
        var end = svg[at..].IndexOf((byte)'>');
        if (end < 0) return false;
        // Both indexes count from the "<", so end - 1 drops the two brackets: "<svg a>" has end 6
        // and gives the 5 bytes "svg a".
        var tag = svg.Slice(at + 1, end - 1);
        var nameEnd = 0;
        while (nameEnd < tag.Length && !IsSpace(tag[nameEnd]) && tag[nameEnd] != '/') nameEnd++;
        var name = tag[..nameEnd];
        var colon = name.LastIndexOf((byte)':');
        // With no prefix colon is -1 and the whole name is compared; "svg:svg" is compared from
        // index 4.
        if (!name[(colon + 1)..].SequenceEqual("svg"u8)) return false;

        float? w = null, h = null;
        string? viewBox = null;
        var i = nameEnd;
        while (i < tag.Length)
        {
            while (i < tag.Length && (IsSpace(tag[i]) || tag[i] == '/')) i++;
            var attrStart = i;
            while (i < tag.Length && tag[i] != '=' && !IsSpace(tag[i])) i++;
            var attr = tag[attrStart..i];
            while (i < tag.Length && IsSpace(tag[i])) i++;
            // Reached at the tag's end, or at an attribute without a value; what was read before
            // it still counts.
            if (i >= tag.Length || tag[i] != '=') break;
            i++;
            while (i < tag.Length && IsSpace(tag[i])) i++;
            if (i >= tag.Length || (tag[i] != '"' && tag[i] != '\'')) return false;
            var quote = tag[i++];
            var close = tag[i..].IndexOf(quote);
            if (close < 0) return false;
            var value = Encoding.UTF8.GetString(tag.Slice(i, close));
            i += close + 1;
            if (attr.SequenceEqual("width"u8)) w = Length(value);
            else if (attr.SequenceEqual("height"u8)) h = Length(value);
            else if (attr.SequenceEqual("viewBox"u8)) viewBox = value;
        }
        // Width "100%" with viewBox "0 0 24 32" takes 24 from the third number, while a readable
        // height is kept.
        if ((w is null || h is null) && viewBox is not null)
        {
            var parts = viewBox.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4)
            {
                w ??= Length(parts[2]);
                h ??= Length(parts[3]);
            }
        }
        // The pattern turns away null, zero, negative and NaN alike.
        if (w is not > 0 || h is not > 0) return false;
        width = w.Value;
        height = h.Value;
        return true;
    }

    private static int Past(ReadOnlySpan<byte> svg, int from, ReadOnlySpan<byte> marker)
    {
        // The result is just after the marker, counted from the start of svg, or -1 when it never
        // comes.
        var found = svg[from..].IndexOf(marker);
        return found < 0 ? -1 : from + found + marker.Length;
    }

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r';

    private static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        // "12px" gives 12, but "50%" or "2em" gives null, which lets the viewBox decide.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
