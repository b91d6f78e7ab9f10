using System.Diagnostics;
using HushHeist.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace HushHeist.Desktop;

/// <summary>A glyph of a loaded font size: where it is in the atlas and how it sits on the line.</summary>
public readonly struct GlyphMetrics
{
    public readonly float U0, V0, U1, V1;   // atlas rectangle, in texture coordinates
    public readonly float X, Y, W, H;       // quad relative to the pen, in font pixels
    public readonly float Advance;          // in font pixels

    public GlyphMetrics(float u0, float v0, float u1, float v1, float x, float y, float w, float h, float advance)
    {
        U0 = u0; V0 = v0; U1 = u1; V1 = v1; X = x; Y = y; W = w; H = h; Advance = advance;
    }

    public bool Visible => W > 0 && H > 0;
}

/// <summary>The bundled font rasterised at one pixel size, with a premultiplied atlas.</summary>
public sealed class FontFace
{
    private readonly GlyphMetrics[] _glyphs;
    private readonly int[] _direct;                 // codepoint → glyph for the common range
    private readonly Dictionary<int, int> _others;  // the rest
    private readonly int _fallback;

    internal FontFace(Font font, GlyphMetrics[] glyphs, int[] direct, Dictionary<int, int> others, int fallback)
    {
        Font = font;
        _glyphs = glyphs;
        _direct = direct;
        _others = others;
        _fallback = fallback;
    }

    public Font Font { get; }
    public int PixelSize => Font.BaseSize;
    public uint TextureId => Font.Texture.Id;

    public ref readonly GlyphMetrics Glyph(int codepoint)
    {
        int index;
        if ((uint)codepoint < (uint)_direct.Length) index = _direct[codepoint];
        else if (!_others.TryGetValue(codepoint, out index)) index = _fallback;
        if (index < 0) index = _fallback;
        return ref _glyphs[index];
    }
}

/// <summary>
/// The game's font at the pixel sizes the screen needs. A label asks for its size on screen and gets the
/// smallest size at least that big (sizes step by 1.2), so text is drawn at most slightly reduced:
/// crisp at any window size and during scale animations. Sizes are made on workers on first use (or when
/// a screen is prepared), the nearest made size standing in for the frame or two that takes.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    private const float MinSize = 10f;
    private const float Step = 1.2f;
    private const int MaxSize = 320;
    private static readonly float LogStep = MathF.Log(Step);

    private readonly string _path;
    private readonly IDevLog _log;
    private readonly int[] _codepoints;
    private readonly FontFace?[] _faces;
    private readonly Task<Prepared?>?[] _preparing;
    private byte[]? _file;
    private bool _failed;

    public FontLibrary(string fontPath, IDevLog log)
    {
        _path = fontPath;
        _log = log;
        _codepoints = Codepoints();
        _faces = new FontFace?[SlotFor(MaxSize) + 1];
        _preparing = new Task<Prepared?>?[_faces.Length];
    }

    public double LoadMilliseconds { get; private set; }
    public int LoadedSizes { get; private set; }

    /// <summary>The text the game shows: Latin-1 and Latin Extended-A (dates in many languages), and typographic marks.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192 });
        return list.ToArray();
    }

    private static int SlotFor(float pixels) =>
        pixels <= MinSize ? 0 : (int)MathF.Ceiling(MathF.Log(pixels / MinSize) / LogStep - 1e-3f);

    private static int SizeOf(int slot) => (int)MathF.Round(MinSize * MathF.Pow(Step, slot));

    /// <summary>The font for text this many pixels high on screen; null only when the font file cannot be used.</summary>
    public FontFace? ForPixels(float pixels)
    {
        var slot = Math.Clamp(SlotFor(pixels), 0, _faces.Length - 1);
        if (_faces[slot] is { } face) return face;
        var preparing = _preparing[slot];
        var standIn = NearestMade(slot);
        // A big atlas goes up a strip a frame while the stand-in carries on: a whole one at once is a frame's budget.
        if (preparing is { IsCompleted: true })
        {
            var uploading = FrameClock.Start();
            var whole = standIn is null || UploadStrip(preparing.Result);
            var finished = whole ? Finish(slot) : null;
            FrameClock.FontAtlases(uploading);
            if (finished is not null) return finished;
        }
        // A size not made yet (text growing in a pop-in passes many) is made on a worker; meanwhile the
        // nearest size there is stands in, drawn at the right size, so the frame never waits for it.
        if (preparing is null && !_failed && EnsureFile()) StartPreparing(slot);
        return standIn ?? Finish(slot); // the very first text waits: there is nothing to stand in
    }

    /// <summary>
    /// A method of its own: a lambda capturing the slot inside <see cref="ForPixels"/> would make every call allocate
    /// the captured variables' holder, task or not, on every label of every frame.
    /// </summary>
    private void StartPreparing(int slot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        _preparing[slot] = Task.Run(() => Prepare(slot));
    }

    private FontFace? NearestMade(int slot)
    {
        for (var d = 1; d < _faces.Length; d++)
        {
            if (slot + d < _faces.Length && _faces[slot + d] is { } larger) return larger;
            if (slot - d >= 0 && _faces[slot - d] is { } smaller) return smaller;
        }
        return null;
    }

    /// <summary>About what a frame can upload beside its drawing on a software GL, a millisecond or so.</summary>
    private const int StripBytes = 1 << 20;
    private int _stripsThisFrame;

    /// <summary>Call once a frame: each frame may send one strip of a big atlas.</summary>
    public void NewFrame() => _stripsThisFrame = 0;

    /// <summary>Sends the next strip of a prepared atlas; true once it is all up (or small enough to send whole).</summary>
    private bool UploadStrip(Prepared? p)
    {
        if (p is null) return true; // Finish reports the failure
        var atlas = p.Atlas;
        var rowBytes = Raylib.GetPixelDataSize(atlas.Width, 1, atlas.Format);
        if (p.TextureId == 0 && rowBytes * atlas.Height <= StripBytes) return true;
        if (_stripsThisFrame > 0) return false;
        _stripsThisFrame++;
        if (p.TextureId == 0)
        {
            p.TextureId = Rlgl.LoadTexture(null, atlas.Width, atlas.Height, atlas.Format, 1);
            if (p.TextureId == 0) return true; // Finish uploads it whole instead
        }
        var rows = Math.Min(Math.Max(1, StripBytes / rowBytes), atlas.Height - p.RowsUploaded);
        Rlgl.UpdateTexture(p.TextureId, 0, p.RowsUploaded, atlas.Width, rows, atlas.Format, (byte*)atlas.Data + (long)p.RowsUploaded * rowBytes);
        p.RowsUploaded += rows;
        return p.RowsUploaded >= atlas.Height;
    }

    /// <summary>A size's glyphs and atlas, rasterised on the CPU, not yet a texture.</summary>
    private sealed class Prepared
    {
        public int Size;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public uint TextureId; // set once strips of the atlas have started going up
        public int RowsUploaded;
    }

    /// <summary>
    /// Starts rasterising the sizes text will be shown at on worker threads, so their first use only uploads
    /// them; call from the window's thread, or before it draws.
    /// </summary>
    public void Prefetch(IEnumerable<float> pixelSizes)
    {
        if (!EnsureFile()) return;
        foreach (var pixels in pixelSizes)
        {
            var slot = Math.Clamp(SlotFor(pixels), 0, _faces.Length - 1);
            if (_faces[slot] is not null || _preparing[slot] is not null) continue;
            // raylib warns about every accented capital taller than the nominal size; that is expected.
            StartPreparing(slot);
        }
    }

    private bool EnsureFile()
    {
        if (_file is not null) return true;
        if (_failed) return false;
        try
        {
            _file = File.ReadAllBytes(_path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _log.Log($"Font: cannot read {_path} ({e.Message}); text is not drawn.");
            return false;
        }
    }

    /// <summary>CPU only, so it can run on any thread: glyphs, the packed atlas, premultiplied.</summary>
    private Prepared? Prepare(int slot)
    {
        var size = SizeOf(slot);
        GlyphInfo* glyphs;
        fixed (byte* file = _file)
        fixed (int* cps = _codepoints)
            glyphs = Raylib.LoadFontData(file, _file!.Length, size, cps, _codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, _codepoints.Length, size, Padding, 0);
        if (atlas.Data == null)
        {
            Raylib.UnloadFontData(glyphs, _codepoints.Length);
            return null;
        }
        // The glyphs' own bitmaps are in the atlas now; only their metrics are still read.
        for (var i = 0; i < _codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // The atlas is white with coverage in alpha; the renderer blends premultiplied, so grey = alpha.
        var data = (byte*)atlas.Data;
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var n = atlas.Width * atlas.Height;
            for (var i = 0; i < n; i++) data[2 * i] = data[2 * i + 1];
        }
        else
        {
            Raylib.ImageAlphaPremultiply(ref atlas);
        }
        return new Prepared { Size = size, Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    private const int Padding = 4;
    private const int QuadPadding = 1;

    private FontFace? Finish(int slot)
    {
        if (_failed) return null;
        var started = Stopwatch.GetTimestamp();
        var prepared = _preparing[slot]?.Result;
        _preparing[slot] = null;
        if (prepared is null && EnsureFile())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            prepared = Prepare(slot);
        }
        if (Array.TrueForAll(_preparing, t => t is null)) NativeLogs.Quiet();
        if (prepared is null)
        {
            if (!_failed) _log.Log($"Font: cannot load {_path}; text is not drawn.");
            _failed = true;
            return null;
        }

        var texture = prepared.TextureId != 0 && prepared.RowsUploaded >= prepared.Atlas.Height
            ? new Texture2D { Id = prepared.TextureId, Width = prepared.Atlas.Width, Height = prepared.Atlas.Height, Mipmaps = 1, Format = prepared.Atlas.Format }
            : Raylib.LoadTextureFromImage(prepared.Atlas);
        if (prepared.TextureId != 0 && texture.Id != prepared.TextureId) Rlgl.UnloadTexture(prepared.TextureId);
        Raylib.UnloadImage(prepared.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = prepared.Size,
            GlyphCount = _codepoints.Length,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };

        var tw = (float)texture.Width;
        var th = (float)texture.Height;
        // Each glyph's quad reaches one texel past its bitmap, all that bilinear filtering reads there; the rest
        // of the atlas's padding is empty, and drawing it would only cost fill (an outlined label draws 17 times).
        var pad = (float)QuadPadding;
        var glyphs = new GlyphMetrics[font.GlyphCount];
        var direct = new int[384];
        Array.Fill(direct, -1);
        var others = new Dictionary<int, int>();
        var fallback = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            var advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            glyphs[i] = r.Width > 0 && r.Height > 0
                ? new GlyphMetrics((r.X - pad) / tw, (r.Y - pad) / th, (r.X + r.Width + pad) / tw, (r.Y + r.Height + pad) / th,
                    g.OffsetX - pad, g.OffsetY - pad, r.Width + 2 * pad, r.Height + 2 * pad, advance)
                : new GlyphMetrics(0, 0, 0, 0, 0, 0, 0, 0, advance);
            if ((uint)g.Value < (uint)direct.Length) direct[g.Value] = i;
            else others[g.Value] = i;
            if (g.Value == '?') fallback = i;
        }
        var face = new FontFace(font, glyphs, direct, others, fallback);
        _faces[slot] = face;
        LoadedSizes++;
        LoadMilliseconds += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return face;
    }

    /// <summary>Finds the bundled font next to the program.</summary>
    public static string? FindFontFile(string contentFolder)
    {
        foreach (var candidate in new[]
                 {
                     Path.Combine(contentFolder, "fonts", "Comfortaa-Bold.ttf"),
                     Path.Combine(contentFolder, "Comfortaa-Bold.ttf"),
                 })
            if (File.Exists(candidate)) return candidate;
        return null;
    }

    public void Dispose()
    {
        for (var i = 0; i < _faces.Length; i++)
        {
            if (_faces[i] is { } f) Raylib.UnloadFont(f.Font);
            _faces[i] = null;
            if (_preparing[i]?.Result is { } p)
            {
                Raylib.UnloadImage(p.Atlas);
                if (p.TextureId != 0) Rlgl.UnloadTexture(p.TextureId);
                Raylib.UnloadFontData(p.Glyphs, _codepoints.Length);
                if (p.Recs != null) Raylib.MemFree(p.Recs);
            }
            _preparing[i] = null;
        }
    }
}
