using System.Buffers.Binary;
using SkiaSharp;
using System.Diagnostics;
using HushHeist.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace HushHeist.Desktop;

/// <summary>One picture of the art folder as the renderer sees it: its texture once loaded.</summary>
public sealed class Sprite
{
    internal Sprite(string name) => Name = name;

    public string Name { get; }
    public SpriteState State { get; internal set; }
    public Texture2D Texture { get; internal set; }
    /// <summary>Pixels per SVG unit of the loaded texture.</summary>
    public float Scale { get; internal set; }
    /// <summary>The whole picture's size in pixels at <see cref="Scale"/>; the texture holds only its shown part.</summary>
    public float FullWidth { get; internal set; }
    public float FullHeight { get; internal set; }
    /// <summary>The texture's part of the whole picture: u0, v0, u1, v1 in its 0..1 coordinates (v down).</summary>
    public System.Numerics.Vector4 Crop { get; internal set; }
    /// <summary>Rectangles (u0, v0, u1, v1 each, whole-picture coordinates) that cover everything the picture shows.</summary>
    public float[] Rects { get; internal set; } = Array.Empty<float>();
    /// <summary>No pixel lets anything behind it through.</summary>
    public bool Opaque { get; internal set; }
    /// <summary>Every pixel this one colour (premultiplied RGBA, 0 to 1); null when they differ.</summary>
    public System.Numerics.Vector4? Uniform { get; internal set; }
    /// <summary>A rectangle (whole-picture u0, v0, u1, v1) where no pixel lets anything through; empty when there is none.</summary>
    public System.Numerics.Vector4 Solid { get; internal set; }
    /// <summary>The largest size in pixels the scene shows it at, as far as asked (zero: the picture's own size).</summary>
    internal System.Numerics.Vector2 WantedPixels;
    /// <summary>A sharper texture is wanted at this scale (0 when none is).</summary>
    internal float WantedScale;
    /// <summary>The sharpest scale a texture of this picture may have (the texture size limit).</summary>
    internal float MaxScale = float.MaxValue;
    internal bool Repeating;
    /// <summary>Drawn well below its size for a while (not just popping in): its texture has mipmaps.</summary>
    internal bool Mipmapped;
    /// <summary>Frames in a row it has been drawn well below its size without mipmaps.</summary>
    internal int SmallFrames;
    /// <summary>The scene has asked for it (drawn or about to be), so a texture made ahead for it is uploaded.</summary>
    internal bool Queued;
    internal int NeededInPass;
    /// <summary>The last pass of <see cref="ScreenPictures"/> that found it used by something kept.</summary>
    internal int KeptInPass;
    internal SpriteFilter Filter;
    /// <summary>Soft light drawn as triangles, with no texture at all (see <see cref="FlatPicture"/>).</summary>
    public FlatPicture? Flat { get; internal set; }

    public bool Ready => State == SpriteState.Loaded;
}

public enum SpriteState { NotLoaded, Loaded, Missing }

public enum SpriteFilter { Mipmapped, Bilinear, Nearest }

/// <summary>
/// The game's pictures as textures. Each SVG is rasterised at the size the scene shows it (its element's
/// size in pixels, so a big picture shown small costs only what it shows), cached on disk as PNG, and
/// loaded when the scene first shows it. Only the part with something in it becomes a texture. A picture
/// drawn much larger than its texture is rasterised again, sharper.
/// </summary>
public sealed unsafe class ArtLibrary : IDisposable
{
    /// <summary>A window scale this much larger or smaller than the textures' makes them all be redone.</summary>
    private const float RescaleRatio = 1.25f;
    /// <summary>A texture stretched on screen by more than this is rasterised again.</summary>
    public const float MaxUpscale = 1.15f;
    private const int MaxTextureSize = 4096;
    /// <summary>Pixels per unit at most: even a tiny picture stretched over the screen needs no more.</summary>
    private const float ScaleLimit = 16f;

    private readonly string _artFolder;
    private readonly ArtDiskCache _cache;
    private readonly IDevLog _log;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<Sprite> _loaded = new();
    private float _baseScale;

    public ArtLibrary(string artFolder, ArtDiskCache cache, IDevLog log)
    {
        _artFolder = artFolder;
        _cache = cache;
        _log = log;
    }

    public string ArtFolder => _artFolder;
    public int LoadedCount => _loaded.Count;
    public long TextureBytes { get; private set; }
    /// <summary>Textures let go because no screen on show or about to open uses them.</summary>
    public int Released { get; private set; }
    public ArtLoadStats Stats { get; } = new();

    /// <summary>The scale (pixels per unit) new textures are made at for this window scale.</summary>
    public static float BaseScaleFor(float pixelsPerUnit) => Quantise(pixelsPerUnit);

    /// <summary>Rounds a scale up to the next step of 2^(1/8), so sizes repeat between runs and hit the cache.</summary>
    public static float Quantise(float scale) => MathF.Pow(2f, MathF.Ceiling(MathF.Log2(MathF.Max(scale, 1f / 64f)) * 8f - 1e-4f) / 8f);

    /// <summary>Follows the window's pixels per canvas unit; a large change redoes every texture.</summary>
    public void SetWindowScale(float pixelsPerUnit)
    {
        var wanted = BaseScaleFor(pixelsPerUnit);
        if (_baseScale > 0 && wanted / _baseScale < RescaleRatio && _baseScale / wanted < RescaleRatio) return;
        var first = _baseScale == 0;
        _baseScale = wanted;
        // The first frame keeps what was prefetched for it; a later change of scale starts over.
        if (first) return;
        foreach (var s in _loaded)
        {
            Raylib.UnloadTexture(s.Texture);
            s.Texture = default;
            s.State = SpriteState.NotLoaded;
            s.WantedScale = 0;
            s.WantedPixels = default;
        }
        _loaded.Clear();
        TextureBytes = 0;
        DropPending();
    }

    public float BaseScale => _baseScale;

    /// <summary>The sprite for a picture name; made on first sight, so a name costs nothing after that.</summary>
    public Sprite Get(string name)
    {
        if (!_sprites.TryGetValue(name, out var sprite))
        {
            sprite = new Sprite(name);
            _sprites.Add(name, sprite);
        }
        return sprite;
    }

    /// <summary>Asks for a sharper texture because the sprite is drawn stretched to this scale; it comes from a worker.</summary>
    public void RequestSharper(Sprite sprite, float neededScale)
    {
        var scale = Math.Min(Quantise(neededScale), sprite.MaxScale);
        if (scale <= sprite.Scale * 1.01f || scale <= sprite.WantedScale) return;
        sprite.WantedScale = scale;
        Start(sprite);
    }

    /// <summary>Asks that the sprite be loaded at least big enough for this many pixels on screen.</summary>
    public static void Want(Sprite sprite, System.Numerics.Vector2 pixels)
    {
        if (pixels.X > sprite.WantedPixels.X) sprite.WantedPixels.X = pixels.X;
        if (pixels.Y > sprite.WantedPixels.Y) sprite.WantedPixels.Y = pixels.Y;
    }

    /// <summary>A wait for pictures longer than this shows progress.</summary>
    private const double ProgressAfterMs = 60;

    /// <summary>A texture on its way: produced on a worker, uploaded by the window's thread.</summary>
    private sealed record Pending(LoadJob Job, Task Done);

    private readonly object _gate = new();
    private readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private readonly List<string> _finished = new();

    /// <summary>
    /// Starts rasterising or decoding a picture on a worker, before anyone asks to draw it (the pictures the
    /// last start showed first, a screen about to open). Any thread; nothing is uploaded until it is wanted.
    /// </summary>
    public void Prefetch(string name, System.Numerics.Vector2 shownPixels, float pixelsPerUnit, bool repeating = false)
    {
        lock (_gate)
        {
            if (_pending.ContainsKey(name)) return;
            var job = new LoadJob(name, BaseScaleFor(pixelsPerUnit), shownPixels, cropped: !repeating);
            _pending[name] = new Pending(job, Run(job));
        }
    }

    /// <summary>
    /// Picture work runs on all but two of the pool's threads, so text sizes, sound and the game's own start
    /// never wait behind a first start's rasterising.
    /// </summary>
    private static readonly TaskFactory Workers = new(new ConcurrentExclusiveSchedulerPair(
        TaskScheduler.Default, Math.Max(1, Environment.ProcessorCount - 2)).ConcurrentScheduler);

    private Task Run(LoadJob job) => Workers.StartNew(() =>
    {
        BackgroundWork.LowerThisThread();
        Produce(job);
    });

    /// <summary>Starts the sprite's texture (or its sharper copy) on a worker, unless a fitting one is on its way.</summary>
    public void Queue(Sprite s)
    {
        if (s.State == SpriteState.NotLoaded || s.WantedScale > 0) Start(s);
    }

    private Pending Start(Sprite s)
    {
        var sharper = s.State == SpriteState.Loaded && s.WantedScale > 0;
        var scale = sharper ? s.WantedScale : _baseScale;
        var shown = sharper ? default : s.WantedPixels;
        // Whether a picture is cropped is known once it is made; it usually is not for a wrapping one.
        Pending? making;
        lock (_gate) _pending.TryGetValue(s.Name, out making);
        if (making is not null && s.Repeating && making.Job.Cropped) making.Done.Wait();
        lock (_gate)
        {
            if (_pending.TryGetValue(s.Name, out var on))
            {
                var j = on.Job;
                var wraps = !s.Repeating || !j.Cropped || !j.WasCropped;
                var fits = wraps && j.Scale == scale && (j.Mipmaps || !s.Mipmapped) &&
                    (shown == default ? j.Shown == default : j.Shown.X >= shown.X - 0.5f && j.Shown.Y >= shown.Y - 0.5f);
                if (fits) return on;
                on.Done.ContinueWith(_ => j.Dispose(), TaskScheduler.Default);
            }
            var job = new LoadJob(s.Name, scale, shown, cropped: !s.Repeating) { Mipmaps = s.Mipmapped };
            var pending = new Pending(job, Run(job));
            _pending[s.Name] = pending;
            return pending;
        }
    }

    /// <summary>
    /// Lets the sprite's texture go (no screen on show uses it): it is made again, from the disk cache, when a screen
    /// asks for it or a frame shows it. A copy on its way is dropped too. Returns whether a texture went.
    /// </summary>
    public bool Release(Sprite s)
    {
        if (s.State != SpriteState.Loaded || s.Flat is not null) return false;
        lock (_gate)
        {
            if (_pending.Remove(s.Name, out var on))
            {
                var job = on.Job;
                on.Done.ContinueWith(_ => job.Dispose(), TaskScheduler.Default);
            }
        }
        TextureBytes -= Bytes(s.Texture);
        Raylib.UnloadTexture(s.Texture);
        _loaded.Remove(s);
        s.Texture = default;
        s.State = SpriteState.NotLoaded;
        s.WantedPixels = default;
        s.WantedScale = 0;
        s.SmallFrames = 0;
        s.Queued = false;
        Released++;
        return true;
    }

    /// <summary>Whether the sprite's texture is being made on a worker.</summary>
    public bool IsOnItsWay(Sprite s)
    {
        lock (_gate) return _pending.ContainsKey(s.Name);
    }

    /// <summary>
    /// Loads the listed sprites now, waiting for the workers: what this frame shows is never left out.
    /// The textures are uploaded here, on the thread that owns the window.
    /// </summary>
    /// <param name="waiting">Called every few tens of milliseconds, with how many of how many are ready, while a
    /// long wait goes on (a first start rasterising), so the window can show progress instead of nothing.</param>
    public void Load(List<Sprite> sprites, Action<int, int>? waiting = null)
    {
        if (sprites.Count == 0) return;
        var started = Stopwatch.GetTimestamp();
        var waits = new Pending[sprites.Count];
        var made = SlowLoad is null ? null : new bool[sprites.Count];
        for (var i = 0; i < sprites.Count; i++)
        {
            waits[i] = Start(sprites[i]);
            if (made is not null) made[i] = waits[i].Done.IsCompleted;
        }
        while (true)
        {
            var ready = 0;
            foreach (var w in waits) if (w.Done.IsCompleted) ready++;
            if (ready == waits.Length) break;
            if (waiting is not null && Stopwatch.GetElapsedTime(started).TotalMilliseconds > ProgressAfterMs) waiting(ready, waits.Length);
            else Thread.Sleep(1);
        }
        var produced = Stopwatch.GetTimestamp();
        for (var i = 0; i < sprites.Count; i++) Finish(sprites[i], waits[i]);
        Stats.UploadMilliseconds += Stopwatch.GetElapsedTime(produced).TotalMilliseconds;
        NativeHeap.Trim();
        Stats.Batches++;
        var took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Stats.Milliseconds += took;
        if (SlowLoad is { } tell && took > SlowLoadMilliseconds) tell(Describe(sprites, made!, took));
    }

    /// <summary>A wait for pictures longer than this is told to <see cref="SlowLoad"/>.</summary>
    public const double SlowLoadMilliseconds = 8;

    /// <summary>Told of every wait for pictures that made a frame slow (with --timings), to find what to prepare earlier.</summary>
    public Action<string>? SlowLoad { get; set; }

    /// <summary>Each picture with its texture's size; those not yet made when the frame asked for them are starred.</summary>
    private static string Describe(List<Sprite> sprites, bool[] made, double took)
    {
        var names = new System.Text.StringBuilder();
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            names.Append(i == 0 ? "" : ", ").Append(made[i] ? "" : "*").Append(s.Name).Append(' ')
                .Append(s.Texture.Width).Append('x').Append(s.Texture.Height);
        }
        return FormattableString.Invariant($"{took:F1} ms for {sprites.Count} pictures ({made.Count(m => m)} already made; * = started only now): {names}");
    }

    /// <summary>
    /// Uploads textures the workers have finished, for as long as the budget lasts, so pictures made ahead
    /// of time arrive a few a frame instead of all in one long frame. Returns how many are still on their way.
    /// </summary>
    public int UploadFinished(double budgetMilliseconds)
    {
        var started = Stopwatch.GetTimestamp();
        _finished.Clear();
        int left;
        lock (_gate)
        {
            foreach (var (name, p) in _pending)
                if (p.Done.IsCompleted && _sprites.ContainsKey(name)) _finished.Add(name);
            left = _pending.Count;
        }
        var uploaded = 0;
        foreach (var name in _finished)
        {
            if (uploaded > 0 && Stopwatch.GetElapsedTime(started).TotalMilliseconds > budgetMilliseconds) break;
            Pending? p;
            lock (_gate) _pending.TryGetValue(name, out p);
            if (p is null) continue;
            var s = _sprites[name];
            // A prefetched picture nobody has drawn yet stays on the worker's side until it is wanted.
            if (s.State == SpriteState.NotLoaded && s.WantedPixels == default && !s.Queued) continue;
            Finish(s, p);
            uploaded++;
        }
        if (uploaded > 0) NativeHeap.Trim();
        return left - uploaded;
    }

    private void Finish(Sprite s, Pending p)
    {
        lock (_gate)
        {
            if (_pending.TryGetValue(s.Name, out var current) && ReferenceEquals(current, p)) _pending.Remove(s.Name);
        }
        Upload(s, p.Job);
    }

    /// <summary>
    /// Starts on workers the pictures the last start at this window scale showed on its first frame, before
    /// the save or the scene are even read: on a warm start they are decoded by the time the window opens.
    /// </summary>
    public void PrefetchFirstFrame(float pixelsPerUnit)
    {
        var lines = _cache.ReadNote(FirstFrameNote(pixelsPerUnit));
        if (lines is null) return;
        foreach (var line in lines)
        {
            var parts = line.Split('\t');
            if (parts.Length != 4 ||
                !float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var w) ||
                !float.TryParse(parts[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var h))
                continue;
            Prefetch(parts[0], new System.Numerics.Vector2(w, h), pixelsPerUnit, repeating: parts[3] == "wraps");
        }
    }

    /// <summary>Notes what the first frame showed, for the next start's <see cref="PrefetchFirstFrame"/>.</summary>
    public void RememberFirstFrame(float pixelsPerUnit)
    {
        var lines = new List<string>();
        foreach (var s in _loaded)
            lines.Add(FormattableString.Invariant($"{s.Name}\t{s.WantedPixels.X:R}\t{s.WantedPixels.Y:R}\t{(s.Repeating ? "wraps" : "-")}"));
        var note = FirstFrameNote(pixelsPerUnit);
        Task.Run(() => _cache.WriteNote(note, lines));
    }

    private static string FirstFrameNote(float pixelsPerUnit) => FormattableString.Invariant($"first-frame-{pixelsPerUnit:F4}.txt");

    private int _collectWanted;

    /// <summary>
    /// Whether the cache warming has finished rasterising since this was last asked: the window then collects
    /// the garbage that left, between frames, where the pause costs no frame its budget.
    /// </summary>
    public bool TakeCollectRequest() => Interlocked.Exchange(ref _collectWanted, 0) == 1;

    /// <summary>
    /// On a thread of its own, one at a time, rasterises into the disk cache every listed picture it does not
    /// have yet (the scene's pictures, shown or not), so a screen opened later only decodes its pictures
    /// instead of rasterising them while the player waits. Nothing is kept in memory.
    /// </summary>
    public void WarmCache(IReadOnlyList<(string Name, System.Numerics.Vector2 Shown)> pictures)
    {
        var scale = _baseScale;
        var thread = new Thread(() =>
        {
            BackgroundWork.LowerThisThread();
            // A start that lists the same pictures at the same sizes, with no picture file changed since the
            // last pass, finds them all in the cache: reading every picture again would only cost time and memory.
            var note = ArtDiskCache.WarmedNote(scale);
            var fingerprint = Fingerprint(pictures);
            if (_cache.ReadNote(note) is [var seen] && seen == fingerprint) return;
            foreach (var (name, shown) in pictures)
            {
                var job = new LoadJob(name, scale, shown, cropped: false) { WarmOnly = true };
                Produce(job);
                job.Dispose();
            }
            // Rasterising every picture leaves the managed heap tens of megabytes it will not need again, and a
            // game in steady play allocates too little to ever collect them: the window gives them back once.
            Volatile.Write(ref _collectWanted, 1);
            NativeHeap.Trim();
            _cache.WriteNote(note, new[] { fingerprint });
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "art cache warming" };
        thread.Start();
    }

    /// <summary>What a cache-warming pass covers: each picture's name and size, and its file's length and time.</summary>
    private string Fingerprint(IReadOnlyList<(string Name, System.Numerics.Vector2 Shown)> pictures)
    {
        var hash = new System.IO.Hashing.XxHash128();
        Span<byte> numbers = stackalloc byte[24];
        foreach (var (name, shown) in pictures)
        {
            hash.Append(System.Text.Encoding.UTF8.GetBytes(name));
            var file = PathOf(name) is { } path ? new FileInfo(path) : null;
            var exists = file is { Exists: true };
            BinaryPrimitives.WriteSingleLittleEndian(numbers, shown.X);
            BinaryPrimitives.WriteSingleLittleEndian(numbers[4..], shown.Y);
            BinaryPrimitives.WriteInt64LittleEndian(numbers[8..], exists ? file!.Length : -1);
            BinaryPrimitives.WriteInt64LittleEndian(numbers[16..], exists ? file!.LastWriteTimeUtc.Ticks : 0);
            hash.Append(numbers);
        }
        return Convert.ToHexString(hash.GetCurrentHash());
    }

    private void DropPending()
    {
        lock (_gate)
        {
            foreach (var p in _pending.Values)
            {
                var job = p.Job;
                p.Done.ContinueWith(_ => job.Dispose(), TaskScheduler.Default);
            }
            _pending.Clear();
        }
    }

    /// <param name="scale">Pixels per unit, unless <paramref name="shown"/> says how big it is shown.</param>
    /// <param name="cropped">Only the shown part becomes the texture (not for repeating pictures: they wrap).</param>
    private sealed class LoadJob(string name, float scale, System.Numerics.Vector2 shown, bool cropped) : IDisposable
    {
        public readonly string Name = name;
        public readonly float Scale = scale;
        public readonly System.Numerics.Vector2 Shown = shown;
        public readonly bool Cropped = cropped;
        /// <summary>Made with its mipmaps (a picture shown small for a while).</summary>
        public bool Mipmaps;
        public bool WasCropped;
        /// <summary>Only make sure the cache has it: rasterised and written if missing, nothing kept.</summary>
        public bool WarmOnly;
        public PixelBuffer? Pixels;   // premultiplied, the cropped part only, with mipmaps if asked
        public PictureShape? Shape;
        public FlatPicture? Flat;
        public int FullWidth, FullHeight;
        public float UsedScale;
        public float MaxScale;
        public string? Problem;
        public bool Missing;
        public bool FromCache;

        public void Dispose()
        {
            Pixels?.Dispose();
            Pixels = null;
        }
    }

    /// <summary>The side of the texture that stands for a picture of one colour.</summary>
    private const int UniformSide = 4;

    /// <summary>Shown this much out of its own proportions, a picture is made in the proportions it is shown in.</summary>
    private const float StretchedBy = 0.1f;

    private void Produce(LoadJob job)
    {
        try
        {
            var path = PathOf(job.Name);
            if (path is null || !File.Exists(path))
            {
                job.Missing = true;
                return;
            }
            var svg = File.ReadAllBytes(path);
            if (FlatPicture.TryRead(svg) is { } flat)
            {
                job.Flat = flat;
                return;
            }
            SkiaSharp.SKPicture? picture = null;
            if (!SvgSize.TryRead(svg, out var unitsW, out var unitsH))
            {
                // No plain width and height: only the parsed picture knows its size.
                picture = SvgRasterizer.LoadPicture(svg);
                unitsW = picture.CullRect.Width;
                unitsH = picture.CullRect.Height;
                if (unitsW <= 0 || unitsH <= 0) throw new InvalidDataException("the picture has no size");
            }
            using (picture)
            {
                job.MaxScale = Math.Min(ScaleLimit, MaxTextureSize / Math.Max(unitsW, unitsH));
                // At the size the scene shows it, to the pixel: a picture authored bigger than its element costs
                // no more, and one drawn texel for pixel fills fastest (the same window size repeats the size).
                var shown = job.Shown;
                var scale = shown.X > 0 && shown.Y > 0 ? MathF.Max(shown.X / unitsW, shown.Y / unitsH) : job.Scale;
                scale = Math.Min(scale, job.MaxScale);
                var (scaleX, scaleY) = (scale, scale);
                // A picture stretched to other proportions than its own (a panel drawn in boxes of many shapes)
                // is made in the widest and the tallest of them, each axis on its own: as sharp, far fewer texels.
                if (job.Cropped && shown.X > 0 && shown.Y > 0 && MathF.Abs(shown.X / unitsW / (shown.Y / unitsH) - 1f) > StretchedBy)
                    (scaleX, scaleY) = (Math.Min(shown.X / unitsW, job.MaxScale), Math.Min(shown.Y / unitsH, job.MaxScale));
                var w = Math.Max(1, (int)MathF.Ceiling(unitsW * scaleX - 0.01f));
                var h = Math.Max(1, (int)MathF.Ceiling(unitsH * scaleY - 0.01f));
                job.UsedScale = Math.Min(w / unitsW, h / unitsH);
                var cachePath = _cache.PathFor(ArtDiskCache.ContentKey(svg), w, h);
                if (job.WarmOnly && File.Exists(cachePath)) return;
                PixelBuffer whole;
                if (_cache.TryRead(cachePath) is { } png && Decode(png, w, h) is { } decoded)
                {
                    whole = decoded;
                    job.FromCache = true;
                }
                else
                {
                    whole = picture is null
                        ? SvgRasterizer.Render(svg, unitsW, unitsH, w, h)
                        : SvgRasterizer.Render(picture, unitsW, unitsH, w, h);
                    _cache.Write(cachePath, SvgRasterizer.EncodePng(whole));
                    if (job.WarmOnly)
                    {
                        whole.Dispose();
                        return;
                    }
                }
                using (whole)
                {
                    var shape = PictureShape.Of(whole);
                    job.Shape = shape;
                    (job.FullWidth, job.FullHeight) = (w, h);
                    // A crop that saves little is not worth a texture that cannot wrap.
                    var area = (long)(shape.X1 - shape.X0) * (shape.Y1 - shape.Y0);
                    job.WasCropped = job.Cropped && !shape.IsEmpty && area < (long)w * h * 9 / 10;
                    if (!job.WasCropped) (shape.X0, shape.Y0, shape.X1, shape.Y1) = (0, 0, w, h);
                    // Mipmaps cost a third more memory and upload time, and only a picture drawn small for more
                    // than a moment (not one popping in) needs them: it asks, and is made again with them.
                    // A picture of one colour (the wash behind a panel) is that colour however it is sampled: a few
                    // texels of it show the same as a screen's worth.
                    job.Pixels = shape.Uniform
                        ? PixelBuffer.Filled(UniformSide, UniformSide, shape.UniformPixel, job.Mipmaps)
                        : whole.Crop(shape.X0, shape.Y0, shape.X1 - shape.X0, shape.Y1 - shape.Y0, withMipmaps: job.Mipmaps);
                }
                job.Pixels.BuildMipmaps();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            job.Dispose();
            job.Problem = e.Message;
        }
    }

    /// <summary>
    /// A cached picture back into premultiplied pixels; null if it is not the expected picture. Skia decodes and
    /// premultiplies in one pass, several times faster than a plain PNG reader followed by a premultiply: this is
    /// most of a warm start's art time.
    /// </summary>
    private static PixelBuffer? Decode(byte[] png, int w, int h)
    {
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.Info.Width != w || codec.Info.Height != h) return null;
        var pixels = new PixelBuffer(w, h);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var result = codec.GetPixels(info, (IntPtr)pixels.Data, pixels.RowBytes, new SKCodecOptions());
        if (result is SKCodecResult.Success) return pixels;
        pixels.Dispose();
        return null;
    }

    private void Upload(Sprite s, LoadJob job)
    {
        s.Queued = false;
        if (job.Flat is { } flat)
        {
            s.Flat = flat;
            s.State = SpriteState.Loaded;
            return;
        }
        if (job.Missing || job.Problem is not null || job.Pixels is null)
        {
            if (s.State == SpriteState.Loaded)
            {
                // A sharper copy failed; keep the texture there is.
                s.WantedScale = 0;
                return;
            }
            s.State = SpriteState.Missing;
            _log.Log(job.Missing
                ? $"Art: no picture file for '{s.Name}' (looked for {PathOf(s.Name) ?? s.Name}); it is not drawn."
                : $"Art: the picture '{s.Name}' cannot be drawn ({job.Problem ?? "no pixels"}); it is not drawn.");
            return;
        }

        var p = job.Pixels;
        var image = new Image { Data = p.Data, Width = p.Width, Height = p.Height, Mipmaps = p.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        job.Dispose();
        if (texture.Id == 0)
        {
            if (s.State != SpriteState.Loaded) s.State = SpriteState.Missing;
            _log.Log($"Art: the texture for '{s.Name}' could not be made; it is not drawn.");
            return;
        }
        // Bilinear with mipmaps picks the nearest level: sharp at the usual scale, clean when small. The
        // renderer switches the mipmaps off while a picture is drawn near its own size (see SetFilter).
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        s.Filter = texture.Mipmaps > 1 ? SpriteFilter.Mipmapped : SpriteFilter.Bilinear;
        Raylib.SetTextureWrap(texture, s.Repeating ? TextureWrap.Repeat : TextureWrap.Clamp);

        if (s.State == SpriteState.Loaded)
        {
            TextureBytes -= Bytes(s.Texture);
            Raylib.UnloadTexture(s.Texture);
        }
        else
        {
            _loaded.Add(s);
        }
        s.Texture = texture;
        s.Scale = job.UsedScale;
        var shape = job.Shape!;
        s.FullWidth = job.FullWidth;
        s.FullHeight = job.FullHeight;
        s.Crop = new System.Numerics.Vector4(shape.X0 / (float)job.FullWidth, shape.Y0 / (float)job.FullHeight,
            shape.X1 / (float)job.FullWidth, shape.Y1 / (float)job.FullHeight);
        s.Rects = shape.Rects;
        s.Opaque = shape.Opaque;
        var px = shape.UniformPixel;
        s.Uniform = shape.Uniform ? new System.Numerics.Vector4(px & 0xFF, px >> 8 & 0xFF, px >> 16 & 0xFF, px >> 24) / 255f : null;
        s.Solid = new System.Numerics.Vector4(shape.Solid[0], shape.Solid[1], shape.Solid[2], shape.Solid[3]);
        s.MaxScale = job.MaxScale;
        s.WantedScale = 0;
        s.State = SpriteState.Loaded;
        TextureBytes += Bytes(texture);
        if (job.FromCache) Stats.FromCache++; else Stats.Rasterised++;
    }

    private static long Bytes(Texture2D t) => (long)t.Width * t.Height * 4 * (t.Mipmaps > 1 ? 4 : 3) / 3;

    /// <summary>
    /// Samples the mipmaps only while the picture is drawn well below its size (popping in, shown small), and
    /// the nearest texel when it is drawn texel for pixel: the look is the same, and a software GL fills far
    /// faster without mipmaps, faster still without filtering. Returns whether the filter changed; a draw
    /// already batched with the old one must be flushed first (the caller does that).
    /// </summary>
    public static bool NeedsFilter(Sprite sprite, SpriteFilter filter) => sprite.Ready && sprite.Filter != Available(sprite, filter);

    public static void SetFilter(Sprite sprite, SpriteFilter filter)
    {
        filter = Available(sprite, filter);
        sprite.Filter = filter;
        var id = sprite.Texture.Id;
        Rlgl.TextureParameters(id, GlTextureMinFilter, filter switch
        {
            SpriteFilter.Mipmapped => GlLinearMipmapNearest,
            SpriteFilter.Nearest => GlNearest,
            _ => GlLinear,
        });
        Rlgl.TextureParameters(id, GlTextureMagFilter, filter == SpriteFilter.Nearest ? GlNearest : GlLinear);
    }

    /// <summary>A picture made without mipmaps (most are) drawn small is filtered from its full size.</summary>
    private static SpriteFilter Available(Sprite sprite, SpriteFilter filter) =>
        filter == SpriteFilter.Mipmapped && sprite.Texture.Mipmaps <= 1 ? SpriteFilter.Bilinear : filter;

    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlNearest = 0x2600, GlLinear = 0x2601,
        GlLinearMipmapNearest = 0x2701;

    /// <summary>Scrolling pictures repeat; the rest clamp, so their edges stay clean.</summary>
    public void MakeRepeating(Sprite sprite)
    {
        if (sprite.Repeating) return;
        sprite.Repeating = true;
        if (!sprite.Ready) return;
        Raylib.SetTextureWrap(sprite.Texture, TextureWrap.Repeat);
        // A cropped texture cannot wrap: load it whole, at the scale it has.
        if (sprite.Crop != new System.Numerics.Vector4(0, 0, 1, 1))
        {
            sprite.WantedScale = Math.Max(sprite.WantedScale, sprite.Scale);
            Start(sprite);
        }
    }

    /// <summary>Frames a picture is drawn well below its size, without mipmaps, before it is made again with them.</summary>
    public const int SmallFramesForMipmaps = 30;

    /// <summary>
    /// Counts a frame in which the sprite is drawn well below its size (true) or not (false); after a while of
    /// it, the picture is made again with mipmaps, on a worker. Until then it is sampled from its full size.
    /// </summary>
    public void DrawnSmall(Sprite sprite, bool small)
    {
        if (sprite.Mipmapped) return;
        if (!small)
        {
            sprite.SmallFrames = 0;
            return;
        }
        if (++sprite.SmallFrames < SmallFramesForMipmaps) return;
        sprite.Mipmapped = true;
        sprite.WantedScale = Math.Max(sprite.WantedScale, sprite.Scale);
        Start(sprite);
    }

    /// <summary>content/art/NAME.svg; null for a name that would leave the art folder.</summary>
    public string? PathOf(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains("..", StringComparison.Ordinal)) return null;
        return Path.Combine(_artFolder, name + ".svg");
    }

    /// <summary>Every picture name in the art folder ("scene/coin" for scene/coin.svg), sorted.</summary>
    public static List<string> AllNames(string artFolder)
    {
        var names = new List<string>();
        if (!Directory.Exists(artFolder)) return names;
        foreach (var file in Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(artFolder, file);
            names.Add(relative[..^4].Replace(Path.DirectorySeparatorChar, '/'));
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        foreach (var s in _loaded) Raylib.UnloadTexture(s.Texture);
        _loaded.Clear();
        DropPending();
    }
}

public sealed class ArtLoadStats
{
    public int Batches;
    public int FromCache;
    public int Rasterised;
    public double Milliseconds;
    public double UploadMilliseconds;
}
