using System.Numerics;
using HushHeist.Platform;
using Raylib_cs;
using Image = HushHeist.Platform.Image;
using Color = Raylib_cs.Color;

namespace HushHeist.Desktop;

/// <summary>
/// Draws the scene graph: every active element in child order (children after their parent, later
/// on top), images and labels through each element's full transform, so rotation and uneven scale are
/// exact. Textures and the blend are premultiplied. Nothing here allocates per frame.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    /// <summary>A pressed button is drawn this much smaller and this much darker.</summary>
    public const float PressedScale = 0.95f;
    public const float PressedShade = 0.8f;
    /// <summary>Lines of a label sit this many font sizes apart.</summary>
    public const float LineSpacing = 1.15f;

    private static readonly Matrix3x2 FlipY = Matrix3x2.CreateScale(1f, -1f);

    private readonly ArtLibrary _art;
    private readonly FontLibrary _fonts;
    private readonly List<Sprite> _toLoad = new();
    private Shader _dimShader, _copyShader, _flatShader, _flatDimShader;
    private bool _hasDimShader, _hasCopyShader, _hasFlatShaders;
    private readonly Veil _veil;
    private Matrix3x2 _canvasToScreen;
    private float _pixelsPerUnit;
    private Vector4 _canvasRect;   // left, top, right, bottom in pixels
    private int _collectPass;
    private Color4 _clearColour;
    private readonly Action<int, int> _showProgress;

    /// <summary>Milliseconds a frame may spend uploading pictures that were made ahead of time.</summary>
    private const double UploadBudgetMs = 2.0;
    /// <summary>Drawn smaller than this fraction of its texture, a picture is sampled from its mipmaps.</summary>
    private const float MipmapBelow = 0.75f;

    public Renderer(ArtLibrary art, FontLibrary fonts, IDevLog log)
    {
        _art = art;
        _fonts = fonts;
        _showProgress = ShowProgress;
        _dimShader = FragmentShaders.Load(FragmentShaders.Picture(greyed: true, veiled: false));
        _hasDimShader = FragmentShaders.Compiled(_dimShader);
        if (!_hasDimShader) log.Log("Renderer: the greying shader did not compile; disabled buttons are only dimmed.");
        _copyShader = FragmentShaders.Load(FragmentShaders.Copy(veiled: false));
        _hasCopyShader = FragmentShaders.Compiled(_copyShader);
        _flatShader = FragmentShaders.Load(FragmentShaders.Flat(greyed: false, veiled: false));
        _flatDimShader = FragmentShaders.Load(FragmentShaders.Flat(greyed: true, veiled: false));
        _hasFlatShaders = FragmentShaders.Compiled(_flatShader) && FragmentShaders.Compiled(_flatDimShader);
        _veil = new Veil();
    }

    /// <summary>
    /// A software GL (Mesa's llvmpipe) compiles a program for each new mix of shader, blending, texture format
    /// and sampling the first time it draws with it, some milliseconds each: a stall the first time a picture
    /// pops in mipmapped or a disabled button greys. The unblended mixes are drawn once here, into the still
    /// hidden window while the game loads beside it; the blended ones one a frame during the first frames, in
    /// a colour that changes nothing (see <see cref="WarmUpStep"/>).
    /// </summary>
    public void WarmUp()
    {
        var rgba = Raylib.GenImageColor(4, 4, Color.White);
        Raylib.ImageMipmaps(ref rgba);
        _warmPicture = Raylib.LoadTextureFromImage(rgba);
        Raylib.UnloadImage(rgba);
        var grey = Raylib.GenImageColor(4, 4, Color.White);
        Raylib.ImageFormat(ref grey, PixelFormat.UncompressedGrayAlpha); // as the font atlases are
        _warmGlyphs = Raylib.LoadTextureFromImage(grey);
        Raylib.UnloadImage(grey);
        Raylib.SetTextureFilter(_warmGlyphs, TextureFilter.Bilinear);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode(0, 0, 4, 4);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        WarmPictureMixes(underVeil: true, alsoBlended: false);
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        WarmUpKeptBackdrop();
        Raylib.EndDrawing();
        _warmStep = 0;
    }

    /// <summary>
    /// The unblended mixes, nearest and filtered: plain, copied and (if asked) veiled; and, if asked, the
    /// blended plain one, clamped and repeating.
    /// </summary>
    private void WarmPictureMixes(bool underVeil, bool alsoBlended)
    {
        foreach (var filter in new[] { GlNearest, GlLinear })
        {
            SetWarmFilter(filter, TextureWrap.Clamp);
            Rlgl.DisableColorBlend();
            WarmQuad(_warmPicture.Id, Color.White);
            if (_hasCopyShader)
            {
                Raylib.BeginShaderMode(_copyShader);
                WarmQuad(_warmPicture.Id, Color.White);
                Raylib.EndShaderMode();
            }
            if (underVeil && _veil.Available)
            {
                foreach (var veiled in new[] { _veil.Plain, _veil.Copy })
                {
                    Raylib.BeginShaderMode(veiled);
                    WarmQuad(_warmPicture.Id, Color.White);
                    Raylib.EndShaderMode();
                }
            }
            Rlgl.EnableColorBlend();
            if (!alsoBlended) continue;
            WarmQuad(_warmPicture.Id, default);
            SetWarmFilter(filter, TextureWrap.Repeat);
            WarmQuad(_warmPicture.Id, default);
        }
    }

    /// <summary>
    /// The backdrop is kept in a texture of its own, whose pixel format differs from the window's, so the GL
    /// compiles its programs for drawing the backdrop's pictures into it afresh: drawn once here too.
    /// </summary>
    private void WarmUpKeptBackdrop()
    {
        var target = LoadColourTarget(4, 4);
        if (target.Id == 0) return;
        Raylib.BeginTextureMode(target);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        WarmPictureMixes(underVeil: false, alsoBlended: true);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(target);
    }

    private Texture2D _warmPicture, _warmGlyphs;
    private int _warmStep = -1;
    /// <summary>Blended mixes: plain or greyed, under a veil or not; clamped or repeating, mipmapped, filtered or nearest; and text.
    /// Then soft light's four (it samples nothing, so one mix each).</summary>
    private const int MixesPerShader = 2 * 3 + 1, PictureSteps = 4 * MixesPerShader, WarmSteps = PictureSteps + 4;

    /// <summary>Draws the next blended mix, fully transparent: premultiplied blending leaves the screen as it was.</summary>
    private void WarmUpStep()
    {
        if (_warmStep < 0 || _warmStep >= WarmSteps) return;
        var step = _warmStep++;
        if (step < PictureSteps) WarmPictureMix(step);
        else WarmFlatMix(step - PictureSteps);
        if (_warmStep == WarmSteps)
        {
            Raylib.UnloadTexture(_warmPicture);
            Raylib.UnloadTexture(_warmGlyphs);
        }
    }

    private void WarmPictureMix(int step)
    {
        var (shader, usable) = (step / MixesPerShader) switch
        {
            0 => (default(Shader), true),
            1 => (_dimShader, _hasDimShader),
            2 => (_veil.Plain, _veil.Available),
            _ => (_veil.Greyed, _veil.Available),
        };
        if (!usable) return;
        var k = step % MixesPerShader;
        if (shader.Id != 0) Raylib.BeginShaderMode(shader);
        if (k == MixesPerShader - 1) WarmQuad(_warmGlyphs.Id, default);
        else
        {
            SetWarmFilter(k % 3 switch { 0 => GlLinearMipmapNearest, 1 => GlLinear, _ => GlNearest }, k < 3 ? TextureWrap.Clamp : TextureWrap.Repeat);
            WarmQuad(_warmPicture.Id, default);
        }
        if (shader.Id != 0) Raylib.EndShaderMode();
    }

    /// <summary>Soft light's mix: plain or greyed, under a veil or not.</summary>
    private void WarmFlatMix(int step)
    {
        var veiled = step >= 2;
        if (!_hasFlatShaders || veiled && !_veil.Available) return;
        Raylib.BeginShaderMode(FlatShader(veiled, dimmed: step % 2 == 1));
        WarmQuad(_warmPicture.Id, default);
        Raylib.EndShaderMode();
    }

    private void SetWarmFilter(int filter, TextureWrap wrap)
    {
        Raylib.SetTextureWrap(_warmPicture, wrap);
        Rlgl.TextureParameters(_warmPicture.Id, 0x2801, filter);
        Rlgl.TextureParameters(_warmPicture.Id, 0x2800, filter == GlNearest ? GlNearest : GlLinear);
    }

    private const int GlNearest = 0x2600, GlLinear = 0x2601, GlLinearMipmapNearest = 0x2701;

    private static void WarmQuad(uint texture, Color c)
    {
        Rlgl.SetTexture(texture);
        Quad(0, 0, 4, 4, 0, 0, 1, 1, c);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    public int ImagesDrawn { get; private set; }
    public int LabelsDrawn { get; private set; }

    /// <summary>Draws one frame of the scene. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene, Color4 clearColour)
    {
        var pixels = scene.ScreenPixels;
        var ppu = scene.PixelsPerUnit;
        // Canvas: origin at the screen's centre, y up, 800 units high.
        _canvasToScreen = Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(pixels.X / 2f, pixels.Y / 2f);
        _art.SetWindowScale(ppu);
        _fonts.NewFrame();

        // Pictures made ahead of time arrive a few a frame; everything this frame shows on the canvas is
        // loaded before anything is drawn, in one batch on all cores, so no frame ever shows half a scene.
        var uploading = FrameClock.Start();
        _art.UploadFinished(UploadBudgetMs);
        FrameClock.Uploads(uploading);
        _toLoad.Clear();
        _pixelsPerUnit = ppu;
        var (canvasTopLeft, canvasSize) = scene.CanvasOnScreen();
        _canvasRect = new Vector4(canvasTopLeft, canvasTopLeft.X + canvasSize.X, canvasTopLeft.Y + canvasSize.Y);
        _collectPass++;
        // A canvas too small for the early hand-over to pay never counts its fill.
        _fillQueued = canvasSize.X * canvasSize.Y >= EarlyFlushFromPixels && SystemGl.Flush != null ? 0f : EarlyFlushCanvases;
        _veil.NewFrame();
        _order = 0;
        _occluderCount = 0;
        _coverOrder = -1;
        _backdropCount = 0;
        _backdropClosed = false;
        Collect(scene.Canvas, 1f, false);
        _order = 0;
        _clearColour = clearColour;
        _art.Load(_toLoad, _showProgress);

        ImagesDrawn = LabelsDrawn = 0;
        if (_pendingBake is { } pending)
        {
            _pendingBake = null;
            var baking = FrameClock.Start();
            BakePending(pending);
            FrameClock.LabelBakes(baking);
        }
        // An opaque picture over the whole window hides everything before it: clearing under it is wasted fill.
        if (_coverOrder < 0) ClearCanvas();
        Rlgl.DisableBackfaceCulling(); // mirrored elements (negative scale) must still show
        // Parts parked off the canvas (panels waiting to slide in) stay hidden however wide the window is.
        _scissorX = (int)MathF.Floor(canvasTopLeft.X);
        _scissorY = (int)MathF.Floor(canvasTopLeft.Y);
        _scissorW = (int)MathF.Ceiling(canvasSize.X);
        _scissorH = (int)MathF.Ceiling(canvasSize.Y);
        _frame++;
        if (_frame % BakeSweepFrames == 0) SweepBakes();
        Raylib.BeginScissorMode(_scissorX, _scissorY, _scissorW, _scissorH);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        WarmUpStep();
        _veil.Begin();
        DrawElement(scene.Canvas, 1f, Matrix3x2.Identity, 1f, false);
        _veil.Lift();
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
    }

    /// <param name="alpha">The groups' alpha down to here; the draw pass skips what is under a transparent one.</param>
    /// <param name="inButton">Inside a button, which moves when pressed: nothing there hides anything.</param>
    private void Collect(Element e, float alpha, bool inButton)
    {
        if (!e.ActiveSelf) return;
        if (e.Group is { } group) alpha *= group.Alpha;
        // Counted as the draw pass counts them, so an occluder knows what is drawn before it.
        var drawn = alpha > 0.002f;
        var order = drawn ? ++_order : -1;
        inButton |= e.Button is not null;
        if (drawn && !inButton && alpha >= 0.999f)
        {
            OfferOccluder(e, order);
            if (_coverOrder < 0 && CoversWindow(e, alpha)) _coverOrder = order;
        }
        if (drawn) OfferBackdrop(e, order, alpha, inButton);
        if (drawn && !inButton) OfferVeil(e, alpha, order);
        // Faded-out parts are collected too: they are about to fade in, and should not stall when they do.
        if (e.Image is { Sprite: { } name })
        {
            var s = _art.Get(name);
            if (s.State == SpriteState.NotLoaded)
            {
                // Its laid-out size, not its size this frame: a part popping in from nothing is still wanted sharp.
                ArtLibrary.Want(s, e.Size * _pixelsPerUnit);
                s.Queued = true;
                if (e.Image.TextureOffset != Vector2.Zero) _art.MakeRepeating(s);
                // What is on the canvas is needed now; what waits off it (a panel about to slide in) comes from a worker.
                if (OnCanvas(e))
                {
                    if (s.NeededInPass != _collectPass)
                    {
                        s.NeededInPass = _collectPass;
                        _toLoad.Add(s);
                    }
                }
                else if (!_art.IsOnItsWay(s)) _art.Queue(s);
            }
        }
        for (var i = 0; i < e.ChildCount; i++) Collect(e.GetChild(i), drawn ? alpha : 0f, inButton);
    }

    /// <summary>
    /// An opaque part of a picture, upright on screen and at full strength, hides what is drawn before it
    /// under it: those draws leave that rectangle out (the sky under the orc, the title under a panel).
    /// </summary>
    private struct Occluder
    {
        public int Order;
        public float X0, Y0, X1, Y1; // screen pixels, shrunk to stay clear of its filtered edge
        public float Area;
    }

    private const int MaxOccluders = 4;
    private readonly Occluder[] _occluders = new Occluder[MaxOccluders];
    private int _occluderCount, _order;

    private void OfferOccluder(Element e, int order)
    {
        if (e.Image is not { Sprite: { } name } image || image.Color.A < 0.999f || image.TextureOffset != Vector2.Zero) return;
        if (image.FillMethod != FillMethod.None && image.FillAmount < 1f) return;
        var sprite = _art.Get(name);
        var solid = sprite.Solid;
        if (!sprite.Ready || solid.Z <= solid.X || solid.W <= solid.Y) return;
        var draw = FlipY * e.LocalToWorld * _canvasToScreen;
        if (!Upright(draw)) return;
        var size = e.Size;
        var x0 = -e.Pivot.X * size.X;
        var y0 = -(1f - e.Pivot.Y) * size.Y;
        // Drawn much smaller, it is sampled from its mipmaps, which blur its edge further in.
        if (size.X * draw.M11 < MipmapBelow * sprite.FullWidth || size.Y * draw.M22 < MipmapBelow * sprite.FullHeight) return;
        var a = Vector2.Transform(new Vector2(x0 + solid.X * size.X, y0 + solid.Y * size.Y), draw);
        var b = Vector2.Transform(new Vector2(x0 + solid.Z * size.X, y0 + solid.W * size.Y), draw);
        // Only its part on the canvas counts: the rest hides nothing that is drawn.
        var o = new Occluder
        {
            Order = order,
            X0 = MathF.Max(a.X + 2f, _canvasRect.X), Y0 = MathF.Max(a.Y + 2f, _canvasRect.Y),
            X1 = MathF.Min(b.X - 2f, _canvasRect.Z), Y1 = MathF.Min(b.Y - 2f, _canvasRect.W),
        };
        if (o.X1 <= o.X0 || o.Y1 <= o.Y0) return;
        o.Area = (o.X1 - o.X0) * (o.Y1 - o.Y0);
        if (o.Area < 4096f) return; // too small to pay for the split quads
        // Keep the largest few, largest first.
        var at = _occluderCount;
        while (at > 0 && _occluders[at - 1].Area < o.Area) at--;
        if (at >= MaxOccluders) return;
        for (var i = Math.Min(_occluderCount, MaxOccluders - 1); i > at; i--) _occluders[i] = _occluders[i - 1];
        _occluders[at] = o;
        if (_occluderCount < MaxOccluders) _occluderCount++;
    }

    /// <summary>The order of the first picture drawn opaque over the whole window this frame; -1 for none.</summary>
    private int _coverOrder;

    /// <summary>Whether the element is drawn as an opaque, untinted-in-alpha picture whose rectangle holds the whole window.</summary>
    private bool CoversWindow(Element e, float alpha)
    {
        if (WholePicture(e) is not { } image || ToColor(image.Color, alpha, 1f).A != 255) return false;
        var sprite = _art.Get(image.Sprite!);
        return sprite.Ready && sprite.Opaque && HoldsWindow(e);
    }

    /// <summary>A wash of one colour over the whole window is left out, and applied to what is beneath it instead.</summary>
    private void OfferVeil(Element e, float alpha, int order)
    {
        if (!_veil.Available || WholePicture(e) is not { } image) return;
        var sprite = _art.Get(image.Sprite!);
        if (!sprite.Ready || sprite.Uniform is not { } texel) return;
        var tint = ToColor(image.Color, alpha, 1f);
        if (image.Color.A * alpha > 0.002f && HoldsWindow(e)) _veil.Offer(order, texel, tint);
    }

    /// <summary>The element's picture, when it is drawn whole and unscrolled.</summary>
    private static Image? WholePicture(Element e)
    {
        if (e.Image is not { Sprite: not null } image || image.TextureOffset != Vector2.Zero) return null;
        return image.FillMethod != FillMethod.None && image.FillAmount < 1f ? null : image;
    }

    /// <summary>Whether the element's rectangle, upright, holds the whole window, and the canvas does too.</summary>
    private bool HoldsWindow(Element e)
    {
        // Bars beside a canvas of another shape are never drawn on, so they need the clear.
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (_canvasRect.X > 0f || _canvasRect.Y > 0f || _canvasRect.Z < width || _canvasRect.W < height) return false;
        var draw = FlipY * e.LocalToWorld * _canvasToScreen;
        if (!Upright(draw)) return false;
        var size = e.Size;
        var a = Vector2.Transform(new Vector2(-e.Pivot.X * size.X, -(1f - e.Pivot.Y) * size.Y), draw);
        var b = a + new Vector2(size.X * draw.M11, size.Y * draw.M22);
        return a.X <= 0f && a.Y <= 0f && b.X >= width && b.Y >= height;
    }

    private static bool Upright(in Matrix3x2 draw) =>
        MathF.Abs(draw.M12) < 1e-5f && MathF.Abs(draw.M21) < 1e-5f && draw.M11 > 0f && draw.M22 > 0f;

    /// <summary>
    /// For a draw with this order and draw matrix, the largest occluder drawn after it, as a rectangle in its
    /// draw space; false when none applies (nothing later hides it, or it is not upright).
    /// </summary>
    private bool ClipFor(int order, in Matrix3x2 draw)
    {
        _clipOn = false;
        // What is kept for later frames is kept whole: what hides it now may move.
        if (_occluderCount == 0 || _keepingBackdrop || !Upright(draw)) return false;
        for (var i = 0; i < _occluderCount; i++)
        {
            ref readonly var o = ref _occluders[i];
            if (o.Order <= order) continue;
            _clipX0 = (o.X0 - draw.M31) / draw.M11;
            _clipX1 = (o.X1 - draw.M31) / draw.M11;
            _clipY0 = (o.Y0 - draw.M32) / draw.M22;
            _clipY1 = (o.Y1 - draw.M32) / draw.M22;
            _clipOn = true;
            return true;
        }
        return false;
    }

    private bool _clipOn;
    private float _clipX0, _clipY0, _clipX1, _clipY1;

    /// <summary>
    /// While the first screen's pictures are still being rasterised (a first start), shows frames of the
    /// backdrop with a progress bar instead of a black window. Called between BeginDrawing and EndDrawing;
    /// leaves a new frame begun for the scene.
    /// </summary>
    private void ShowProgress(int ready, int total)
    {
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        Raylib.ClearBackground(ToColor(_clearColour, 1f, 1f));
        var width = MathF.Min(sw * 0.6f, 480f);
        var height = MathF.Max(10f, sh * 0.018f);
        var track = new Rectangle((sw - width) / 2f, sh * 0.62f, width, height);
        Raylib.DrawRectangleRounded(track, 1f, 12, new Color(10, 14, 34, 255));
        var done = total == 0 ? 1f : (ready + 0.5f) / (total + 0.5f);
        var inset = height * 0.2f;
        var fill = new Rectangle(track.X + inset, track.Y + inset, MathF.Max(height - 2 * inset, (width - 2 * inset) * done), height - 2 * inset);
        Raylib.DrawRectangleRounded(fill, 1f, 12, new Color(255, 196, 61, 255));
        Raylib.EndDrawing();
        Thread.Sleep(15);
        Raylib.BeginDrawing();
    }

    /// <summary>Whether any of the element's rectangle lies on the canvas as drawn (an empty one counts as on it).</summary>
    private bool OnCanvas(Element e)
    {
        var size = e.Size;
        if (size.X == 0 || size.Y == 0) return true;
        return OnCanvas(e.LocalToWorld * _canvasToScreen, -e.Pivot.X * size.X, -e.Pivot.Y * size.Y, size.X, size.Y, 0f);
    }

    /// <summary>Whether any of the draw-space rectangle, grown by margin on every side, lies on the canvas.</summary>
    private bool OnCanvas(in Matrix3x2 draw, float x0, float y0, float w, float h, float margin)
    {
        ScreenBounds(draw, x0 - margin, y0 - margin, w + 2f * margin, h + 2f * margin, out var min, out var max);
        return max.X > _canvasRect.X && min.X < _canvasRect.Z && max.Y > _canvasRect.Y && min.Y < _canvasRect.W;
    }

    /// <summary>How many canvases' worth of pixels the draw-space rectangle's screen box covers on the canvas.</summary>
    private float CanvasShare(in Matrix3x2 draw, float x0, float y0, float w, float h)
    {
        ScreenBounds(draw, x0, y0, w, h, out var min, out var max);
        var across = MathF.Min(max.X, _canvasRect.Z) - MathF.Max(min.X, _canvasRect.X);
        var down = MathF.Min(max.Y, _canvasRect.W) - MathF.Max(min.Y, _canvasRect.Y);
        var canvas = (_canvasRect.Z - _canvasRect.X) * (_canvasRect.W - _canvasRect.Y);
        return across <= 0f || down <= 0f || canvas <= 0f ? 0f : across * down / canvas;
    }

    private static void ScreenBounds(in Matrix3x2 draw, float x0, float y0, float w, float h, out Vector2 min, out Vector2 max)
    {
        var a = Vector2.Transform(new Vector2(x0, y0), draw);
        var b = Vector2.Transform(new Vector2(x0 + w, y0), draw);
        var c = Vector2.Transform(new Vector2(x0, y0 + h), draw);
        var d = Vector2.Transform(new Vector2(x0 + w, y0 + h), draw);
        min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
    }

    /// <summary>
    /// A software GL fills the frame on its own threads only once it is handed the frame, which used to be at the
    /// swap, after every draw call had been made on this one. Handed the first couple of canvases' worth of
    /// pixels (the backdrop) as soon as they are queued, its threads fill those while this one makes the rest of
    /// the frame's calls. Once a frame: every hand-over wakes all of those threads and starts a second batch of
    /// the GL's own bookkeeping, which on a canvas of half a million pixels (540x960) costs what it saves; on
    /// two million (1080x1920) it saves 0.3 to 0.9 ms a frame.
    /// </summary>
    private const float EarlyFlushCanvases = 2f;
    private const float EarlyFlushFromPixels = 1_000_000f;
    private float _fillQueued;

    private void QueuedFill(float canvases)
    {
        _fillQueued += canvases;
        if (_fillQueued < EarlyFlushCanvases) return;
        Rlgl.DrawRenderBatchActive();
        SystemGl.Flush();
    }

    /// <param name="extra">A world-space transform applied after the element's own (pressed buttons).</param>
    /// <param name="shade">Brightness factor for the colours (pressed buttons).</param>
    /// <param name="dimmed">Inside a disabled button: drawn greyed.</param>
    private void DrawElement(Element e, float alpha, Matrix3x2 extra, float shade, bool dimmed)
    {
        if (!e.ActiveSelf) return;
        if (e.Group is { } group)
        {
            alpha *= group.Alpha;
            if (alpha <= 0.002f) return; // nothing under a transparent group can show
        }
        var order = ++_order;

        var localToWorld = e.LocalToWorld;
        var startedDim = false;
        if (e.Button is { } button)
        {
            if (button.Pressed)
            {
                var size = e.Size;
                var centreLocal = new Vector2((0.5f - e.Pivot.X) * size.X, (0.5f - e.Pivot.Y) * size.Y);
                var centre = Vector2.Transform(centreLocal, localToWorld * extra);
                extra = extra * Matrix3x2.CreateScale(PressedScale, centre);
                shade *= PressedShade;
            }
            if (!dimmed && (!button.Enabled || !button.Interactable))
            {
                dimmed = startedDim = true;
                if (_hasDimShader) BeginGreyShader();
                else shade *= 0.6f;
            }
        }

        var world = localToWorld * extra;
        if (order == _veil.Order) _veil.Lift(); // the wash itself: already applied to everything beneath it
        else if (InBackdrop(order))
        {
            if (order == _coverOrder) DrawBackdrop(); // the backdrop's pictures are drawn together
        }
        else if (e.Image is { } image && !DrawImage(e, image, world, alpha, shade, dimmed, order) && order == _coverOrder)
            ClearCanvas(); // the cover did not draw after all: clear as usual
        if (e.Label is { } label) DrawLabel(e, label, world, alpha, shade);
        for (var i = 0; i < e.ChildCount; i++) DrawElement(e.GetChild(i), alpha, extra, shade, dimmed);

        if (startedDim && _hasDimShader) EndOwnShader();
    }

    /// <summary>The clear colour, as the frame's wash (if any) leaves it.</summary>
    private void ClearCanvas() => Raylib.ClearBackground(_veil.Over(ToColor(_clearColour, 1f, 1f)));

    /// <summary>
    /// Nothing shows through an opaque picture at full strength, so it is drawn without blending (cheaper to
    /// fill), and untinted it is a plain copy of its texture, the cheapest fill there is.
    /// </summary>
    private void BeginSolid(bool copy)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (copy) Raylib.BeginShaderMode(_veil.Covering ? _veil.Copy : _copyShader);
    }

    private void EndSolid(bool copy)
    {
        Rlgl.DrawRenderBatchActive();
        if (copy) EndOwnShader();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The greying shader of a disabled button's parts: the veiling one while under a wash.</summary>
    private void BeginGreyShader() => Raylib.BeginShaderMode(_veil.Covering ? _veil.Greyed : _dimShader);

    /// <summary>Back to the shader everything else is drawn with: the veiling one while under a wash.</summary>
    private void EndOwnShader()
    {
        if (_veil.Covering) Raylib.BeginShaderMode(_veil.Plain);
        else Raylib.EndShaderMode();
    }

    /// <returns>Whether it was drawn.</returns>
    private bool DrawImage(Element e, Image image, in Matrix3x2 world, float alpha, float shade, bool dimmed, int order)
    {
        if (!PreparePicture(e, image, world, alpha, shade, dimmed, out var d)) return false;
        EmitPicture(d, order);
        return true;
    }

    /// <summary>Everything a picture's draw depends on this frame, worked out before it is drawn.</summary>
    private struct PictureDraw : IEquatable<PictureDraw>
    {
        public Sprite Sprite;
        public uint TextureId;
        public Matrix3x2 Draw;
        public float X0, Y0, W, H, Du, Dv, Amount;
        public Color Colour;
        public SpriteFilter Filter;
        public FillMethod Fill;
        public bool FromEnd, Solid, Copy, Dimmed;

        public readonly bool Equals(PictureDraw o) =>
            ReferenceEquals(Sprite, o.Sprite) && TextureId == o.TextureId && Draw == o.Draw && X0 == o.X0 && Y0 == o.Y0 &&
            W == o.W && H == o.H && Du == o.Du && Dv == o.Dv && Amount == o.Amount && Colour.R == o.Colour.R &&
            Colour.G == o.Colour.G && Colour.B == o.Colour.B && Colour.A == o.Colour.A && Filter == o.Filter &&
            Fill == o.Fill && FromEnd == o.FromEnd && Solid == o.Solid && Copy == o.Copy && Dimmed == o.Dimmed;

        public override readonly bool Equals(object? obj) => obj is PictureDraw o && Equals(o);
        public override readonly int GetHashCode() => HashCode.Combine(Sprite, Draw, Du, Dv);
    }

    /// <returns>Whether there is anything to draw.</returns>
    private bool PreparePicture(Element e, Image image, in Matrix3x2 world, float alpha, float shade, bool dimmed, out PictureDraw d)
    {
        d = default;
        if (image.Sprite is not { } name) return false;
        var colour = image.Color;
        var a = colour.A * alpha;
        if (a <= 0.002f) return false;
        var sprite = _art.Get(name);
        if (!sprite.Ready) return false;
        var size = e.Size;
        if (size.X == 0 || size.Y == 0) return false;

        // Draw space: the element's local space with y pointing down, origin at its pivot.
        var draw = FlipY * world * _canvasToScreen;
        var x0 = -e.Pivot.X * size.X;
        var y0 = -(1f - e.Pivot.Y) * size.Y; // top (y runs down)
        // Parts parked off the canvas cost a draw call each and show nothing.
        if (!OnCanvas(draw, x0, y0, size.X, size.Y, 0f)) return false;
        // Soft light is drawn whole, as triangles: no picture of it is filled part way or scrolled.
        if (sprite.Flat is not null)
        {
            d = new PictureDraw { Sprite = sprite, Draw = draw, X0 = x0, Y0 = y0, W = size.X, H = size.Y, Colour = ToColor(colour, alpha, shade), Dimmed = dimmed };
            return true;
        }

        // A texture much smaller on screen than it is drawn asks for a sharper copy.
        var pxAcross = size.X * MathF.Sqrt(draw.M11 * draw.M11 + draw.M12 * draw.M12);
        var pxDown = size.Y * MathF.Sqrt(draw.M21 * draw.M21 + draw.M22 * draw.M22);
        var stretch = MathF.Max(pxAcross / sprite.FullWidth, pxDown / sprite.FullHeight);
        if (stretch > ArtLibrary.MaxUpscale) _art.RequestSharper(sprite, sprite.Scale * stretch);
        var texelForPixel = TexelForPixel(draw, x0, y0, pxAcross, pxDown, sprite);
        var filter = stretch < MipmapBelow ? SpriteFilter.Mipmapped : texelForPixel ? SpriteFilter.Nearest : SpriteFilter.Bilinear;
        _art.DrawnSmall(sprite, filter == SpriteFilter.Mipmapped);

        // Texture offsets scroll a repeating picture; only the fraction matters, and keeping it small keeps precision.
        var offset = image.TextureOffset;
        var du = offset.X - MathF.Floor(offset.X);
        var dv = -(offset.Y - MathF.Floor(offset.Y)); // texture rows run down, offsets up
        // Shown texel for pixel, a scrolling picture (the stars, the clouds) moves in whole pixels, so it stays
        // sampled nearest: filtered, a near-full-window layer costs the software GL about half as much again.
        if (texelForPixel && offset != Vector2.Zero)
        {
            du = MathF.Round(du * sprite.FullWidth) / sprite.FullWidth;
            dv = MathF.Round(dv * sprite.FullHeight) / sprite.FullHeight;
            if (du >= 1f) du -= 1f;
            if (dv <= -1f) dv += 1f;
        }
        if (offset != Vector2.Zero) _art.MakeRepeating(sprite);

        var c = ToColor(colour, alpha, shade);
        // Nothing shows through an opaque picture at full strength, so it needs no blending: cheaper to fill.
        var solid = sprite.Opaque && c.A == 255;
        d = new PictureDraw
        {
            Sprite = sprite, TextureId = sprite.Texture.Id, Draw = draw, X0 = x0, Y0 = y0, W = size.X, H = size.Y,
            Du = du, Dv = dv, Amount = Math.Clamp(image.FillAmount, 0f, 1f), Colour = c, Filter = filter,
            Fill = image.FillMethod, FromEnd = image.FillFromEnd, Solid = solid,
            // Untinted and opaque: a plain copy of the texture, the cheapest fill there is.
            Copy = solid && !dimmed && c.R == 255 && c.G == 255 && c.B == 255 && _hasCopyShader,
        };
        return true;
    }

    private void EmitPicture(in PictureDraw d, int order)
    {
        var sprite = d.Sprite;
        if (sprite.Flat is { } flat)
        {
            EmitFlat(flat, d, order);
            return;
        }
        if (ArtLibrary.NeedsFilter(sprite, d.Filter))
        {
            Rlgl.DrawRenderBatchActive(); // what is batched already keeps the filter it was drawn with
            ArtLibrary.SetFilter(sprite, d.Filter);
        }
        if (d.Solid) BeginSolid(d.Copy);
        ClipFor(order, d.Draw);
        PushMatrix(d.Draw);
        Rlgl.SetTexture(sprite.Texture.Id);
        var (x0, y0, w, h, du, dv, amount, c) = (d.X0, d.Y0, d.W, d.H, d.Du, d.Dv, d.Amount, d.Colour);
        switch (d.Fill)
        {
            case FillMethod.Horizontal when amount < 1f:
                if (amount > 0f)
                {
                    if (d.FromEnd) Pieces(sprite, x0, y0, w, h, 1f - amount, 0f, 1f, 1f, du, dv, c);
                    else Pieces(sprite, x0, y0, w, h, 0f, 0f, amount, 1f, du, dv, c);
                }
                break;
            case FillMethod.Vertical when amount < 1f:
                if (amount > 0f)
                {
                    // From the bottom by default; from the top when filling from the end.
                    if (d.FromEnd) Pieces(sprite, x0, y0, w, h, 0f, 0f, 1f, amount, du, dv, c);
                    else Pieces(sprite, x0, y0, w, h, 0f, 1f - amount, 1f, 1f, du, dv, c);
                }
                break;
            case FillMethod.Radial when amount < 1f:
                if (amount > 0f) Radial(amount, d.FromEnd, x0, y0, w, h, du, dv, sprite.Crop, c);
                break;
            default:
                Pieces(sprite, x0, y0, w, h, 0f, 0f, 1f, 1f, du, dv, c);
                break;
        }
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
        Drawn(d);
        if (d.Solid) EndSolid(d.Copy);
    }

    /// <summary>After a picture's draw: the clip is spent, and its fill counts towards the early hand-over.</summary>
    private void Drawn(in PictureDraw d)
    {
        _clipOn = false;
        if (_fillQueued < EarlyFlushCanvases && !_keepingBackdrop) QueuedFill(CanvasShare(d.Draw, d.X0, d.Y0, d.W, d.H));
        ImagesDrawn++;
    }

    /// <summary>
    /// Whether the picture lands texel for pixel: upright, unmirrored, at its texture's size, its corner on a
    /// pixel corner. Nearest-texel sampling then gives exactly what filtering would, for less.
    /// </summary>
    private static bool TexelForPixel(in Matrix3x2 draw, float x0, float y0, float pxAcross, float pxDown, Sprite sprite)
    {
        if (MathF.Abs(draw.M12) > 1e-5f || MathF.Abs(draw.M21) > 1e-5f || draw.M11 <= 0f || draw.M22 <= 0f) return false;
        if (MathF.Abs(pxAcross - sprite.FullWidth) > 0.01f || MathF.Abs(pxDown - sprite.FullHeight) > 0.01f) return false;
        var corner = Vector2.Transform(new Vector2(x0, y0), draw);
        return MathF.Abs(corner.X - MathF.Round(corner.X)) < 0.01f && MathF.Abs(corner.Y - MathF.Round(corner.Y)) < 0.01f;
    }

    /// <summary>
    /// The part s0..s1 × t0..t1 of the element's rectangle (0..1 across and down), sampling the whole picture at
    /// (s + du, t + dv), drawn only where the picture has something: one quad per rectangle of its shape,
    /// twice where a scrolled, repeating picture wraps.
    /// </summary>
    private void Pieces(Sprite sprite, float x0, float y0, float w, float h, float s0, float t0, float s1, float t1,
        float du, float dv, Color c)
    {
        var rects = sprite.Rects;
        var crop = sprite.Crop;
        var iu = 1f / (crop.Z - crop.X);
        var iv = 1f / (crop.W - crop.Y);
        // du is in [0, 1) and dv in (-1, 0]: the element shows the picture from u = du (then its next copy) and v = dv.
        var kxLast = du != 0f ? 1 : 0;
        var kyFirst = dv != 0f ? -1 : 0;
        for (var i = 0; i + 3 < rects.Length; i += 4)
        {
            for (var kx = 0; kx <= kxLast; kx++)
            {
                var a0 = MathF.Max(rects[i] + kx - du, s0);
                var a1 = MathF.Min(rects[i + 2] + kx - du, s1);
                if (a1 <= a0) continue;
                for (var ky = kyFirst; ky <= 0; ky++)
                {
                    var b0 = MathF.Max(rects[i + 1] + ky - dv, t0);
                    var b1 = MathF.Min(rects[i + 3] + ky - dv, t1);
                    if (b1 <= b0) continue;
                    ClippedQuad(x0 + a0 * w, y0 + b0 * h, x0 + a1 * w, y0 + b1 * h,
                        (a0 + du - crop.X) * iu, (b0 + dv - crop.Y) * iv, (a1 + du - crop.X) * iu, (b1 + dv - crop.Y) * iv, c);
                }
            }
        }
    }

    /// <summary>A quad less the current occluder's rectangle: what is left of it, as up to four quads.</summary>
    private void ClippedQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
    {
        if (!_clipOn || _clipX1 <= x0 || _clipX0 >= x1 || _clipY1 <= y0 || _clipY0 >= y1)
        {
            Quad(x0, y0, x1, y1, u0, v0, u1, v1, c);
            return;
        }
        var cx0 = MathF.Max(x0, _clipX0);
        var cx1 = MathF.Min(x1, _clipX1);
        var cy0 = MathF.Max(y0, _clipY0);
        var cy1 = MathF.Min(y1, _clipY1);
        var su = (u1 - u0) / (x1 - x0);
        var sv = (v1 - v0) / (y1 - y0);
        float U(float x) => u0 + (x - x0) * su;
        float V(float y) => v0 + (y - y0) * sv;
        if (cy0 > y0) Quad(x0, y0, x1, cy0, u0, v0, u1, V(cy0), c);
        if (cy1 < y1) Quad(x0, cy1, x1, y1, u0, V(cy1), u1, v1, c);
        if (cx0 > x0) Quad(x0, cy0, cx0, cy1, u0, V(cy0), U(cx0), V(cy1), c);
        if (cx1 < x1) Quad(cx1, cy0, x1, cy1, U(cx1), V(cy0), u1, V(cy1), c);
    }

    private static void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
    }

    /// <summary>
    /// A radial fill: the part of the rectangle swept clockwise from twelve o'clock through
    /// amount × 360° (counter-clockwise when filling from the end), as a fan of triangles, the texture
    /// cropped with it.
    /// </summary>
    private static void Radial(float amount, bool fromEnd, float x0, float y0, float w, float h, float du, float dv, Vector4 crop, Color c)
    {
        Span<Vector2> points = stackalloc Vector2[7];
        var count = RadialOutline(amount, points);
        // Textured triangles go through rlgl's quad batch as quads with a repeated corner: a change of
        // primitive would drop the texture.
        Rlgl.CheckRenderBatchLimit(4 * (count - 1));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i + 1 < count; i++)
        {
            RadialVertex(new Vector2(0.5f, 0.5f), fromEnd, x0, y0, w, h, du, dv, crop);
            RadialVertex(points[i], fromEnd, x0, y0, w, h, du, dv, crop);
            RadialVertex(points[i + 1], fromEnd, x0, y0, w, h, du, dv, crop);
            RadialVertex(points[i + 1], fromEnd, x0, y0, w, h, du, dv, crop);
        }
        Rlgl.End();
    }

    /// <summary>The texture is the crop of the picture; outside it, clamping samples its empty margin.</summary>
    private static void RadialVertex(Vector2 p, bool mirror, float x0, float y0, float w, float h, float du, float dv, Vector4 crop)
    {
        var s = mirror ? 1f - p.X : p.X;
        Rlgl.TexCoord2f((s + du - crop.X) / (crop.Z - crop.X), (p.Y + dv - crop.Y) / (crop.W - crop.Y));
        Rlgl.Vertex2f(x0 + s * w, y0 + p.Y * h);
    }

    /// <summary>
    /// The boundary of the swept part of the unit square (y down), from twelve o'clock clockwise:
    /// the start, every corner passed, the end. Returns how many points were written.
    /// </summary>
    public static int RadialOutline(float amount, Span<Vector2> points)
    {
        var angle = Math.Clamp(amount, 0f, 1f) * MathF.Tau;
        var n = 0;
        points[n++] = new Vector2(0.5f, 0f);
        // Corners clockwise from the top right, at 45°, 135°, 225° and 315°.
        ReadOnlySpan<float> cornerX = [1f, 1f, 0f, 0f];
        ReadOnlySpan<float> cornerY = [0f, 1f, 1f, 0f];
        for (var k = 0; k < 4; k++)
        {
            if (MathF.PI / 4f + k * MathF.PI / 2f >= angle) break;
            points[n++] = new Vector2(cornerX[k], cornerY[k]);
        }
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        var reach = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        points[n++] = new Vector2(0.5f + dx * reach, 0.5f + dy * reach);
        return n;
    }

    private void DrawLabel(Element e, Label label, in Matrix3x2 world, float alpha, float shade)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text) || label.FontSize <= 0f) return;
        var a = label.Color.A * alpha;
        if (a <= 0.002f) return;

        var draw = FlipY * world * _canvasToScreen;
        var pixelsPerUnit = MathF.Sqrt(draw.M21 * draw.M21 + draw.M22 * draw.M22);
        var fontSize = label.FontSize;
        var face = _fonts.ForPixels(fontSize * pixelsPerUnit);
        if (face is null) return;

        var size = e.Size;
        var left = -e.Pivot.X * size.X;
        var top = -(1f - e.Pivot.Y) * size.Y;
        var k = fontSize / face.PixelSize; // units per font pixel

        // Line widths once; every pass below reuses them.
        var lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        Span<float> widths = lines <= 128 ? stackalloc float[lines] : new float[lines];
        MeasureLines(face, text, k, widths);
        var widest = 0f;
        foreach (var width in widths) widest = MathF.Max(widest, width);
        // Text may run past its rectangle, and the rim past the text: a margin of the text's own extent.
        if (!OnCanvas(draw, left, top, size.X, size.Y, MathF.Max(widest, lines * fontSize * 1.5f) + fontSize + label.Outline)) return;

        if (label.Outline > 0f && DrawBaked(label, face, text, left, top, size, fontSize, draw, alpha, shade))
        {
            LabelsDrawn++;
            return;
        }

        PushMatrix(draw);
        Rlgl.SetTexture(face.TextureId);
        DrawPasses(label, face, text, k, widths, left, top, size, fontSize, pixelsPerUnit,
            ToColor(label.OutlineColor, alpha * label.Color.A, shade), ToColor(label.Color, alpha, shade));
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
        LabelsDrawn++;
    }

    /// <summary>The rim's copies (when it has one), then the text on top, through the current matrix and texture.</summary>
    private static void DrawPasses(Label label, FontFace face, string text, float k, ReadOnlySpan<float> widths, float left, float top,
        Vector2 size, float fontSize, float pixelsPerUnit, Color rim, Color fill)
    {
        if (label.Outline > 0f)
        {
            // Enough copies around the rim that it reads as solid, more for a wide rim.
            var steps = label.Outline * pixelsPerUnit > 2.5f ? 16 : 8;
            for (var i = 0; i < steps; i++)
            {
                var t = i * MathF.Tau / steps;
                DrawText(face, text, k, widths, left, top, size, label.Align, fontSize,
                    MathF.Cos(t) * label.Outline, MathF.Sin(t) * label.Outline, rim);
            }
        }
        DrawText(face, text, k, widths, left, top, size, label.Align, fontSize, 0f, 0f, fill);
    }

    /// <summary>
    /// What an outlined label looked like when last baked, and where: a label drawn the same way two frames
    /// running is baked once into the labels' shared texture and then costs one quad a frame instead of a copy of
    /// its text per step around the rim. Moving, fading or changing labels are drawn as before until they settle.
    /// </summary>
    private struct BakeKey : IEquatable<BakeKey>
    {
        public string Text;
        public FontFace Face;
        public Matrix3x2 Draw;
        public float FontSize, Outline, Left, Top;
        public Vector2 Box;
        public TextAlign Align;
        public Color Rim, Fill;

        public readonly bool Equals(BakeKey o) =>
            ReferenceEquals(Face, o.Face) && Draw == o.Draw && FontSize == o.FontSize && Outline == o.Outline &&
            Left == o.Left && Top == o.Top && Box == o.Box && Align == o.Align &&
            Rim.R == o.Rim.R && Rim.G == o.Rim.G && Rim.B == o.Rim.B && Rim.A == o.Rim.A &&
            Fill.R == o.Fill.R && Fill.G == o.Fill.G && Fill.B == o.Fill.B && Fill.A == o.Fill.A &&
            string.Equals(Text, o.Text, StringComparison.Ordinal);

        public override readonly bool Equals(object? obj) => obj is BakeKey o && Equals(o);
        public override readonly int GetHashCode() => HashCode.Combine(Text, FontSize, Draw);
    }

    private sealed class Bake
    {
        public required Label Label;
        public BakeKey Seen, Baked;
        public bool HasSeen, HasBaked;
        public int X, Y, Width, Height; // on screen, whole pixels
        public int AtlasX, AtlasY, Generation;
        public int LastUsed;
    }

    private readonly Dictionary<Label, Bake> _bakes = new(ReferenceEqualityComparer.Instance);
    private Bake? _pendingBake;
    private RenderTexture2D _atlas;
    private int _shelfX, _shelfY, _shelfH, _atlasGeneration;
    private int _frame, _scissorX, _scissorY, _scissorW, _scissorH;
    /// <summary>A baked label not drawn for this many frames is forgotten.</summary>
    private const int BakeSweepFrames = 120;

    private bool DrawBaked(Label label, FontFace face, string text, float left, float top, Vector2 size, float fontSize,
        in Matrix3x2 draw, float alpha, float shade)
    {
        // Only upright and fully opaque: then the baked texture laid texel for pixel over the screen gives what
        // the copies themselves would (premultiplied "over" composes), and the press's shade tints it evenly.
        if (!Upright(draw)) return false;
        var rim = ToColor(label.OutlineColor, alpha * label.Color.A, 1f);
        var fill = ToColor(label.Color, alpha, 1f);
        if (rim.A != 255 || fill.A != 255) return false;
        var key = new BakeKey
        {
            Text = text, Face = face, Draw = draw, FontSize = fontSize, Outline = label.Outline, Left = left, Top = top,
            Box = size, Align = label.Align, Rim = rim, Fill = fill,
        };
        if (!_bakes.TryGetValue(label, out var bake))
        {
            bake = new Bake { Label = label };
            _bakes.Add(label, bake);
        }
        bake.LastUsed = _frame;
        if (!bake.HasBaked || bake.Generation != _atlasGeneration || !bake.Baked.Equals(key))
        {
            var settled = bake.HasSeen && bake.Seen.Equals(key);
            bake.Seen = key;
            bake.HasSeen = true;
            // Baked at the start of the next frame, one a frame: switching targets makes the software GL
            // finish what the frame has drawn so far, and before the frame there is nothing to finish.
            if (settled && _pendingBake is null) _pendingBake = bake;
            return false;
        }

        var tw = (float)_atlas.Texture.Width;
        var th = (float)_atlas.Texture.Height;
        var s = Byte(shade);
        Rlgl.SetTexture(_atlas.Texture.Id);
        // A render target's rows run up: its top row is at v = 1.
        Quad(bake.X, bake.Y, bake.X + bake.Width, bake.Y + bake.Height, bake.AtlasX / tw, 1f - bake.AtlasY / th,
            (bake.AtlasX + bake.Width) / tw, 1f - (bake.AtlasY + bake.Height) / th, new Color(s, s, s, (byte)255));
        Rlgl.SetTexture(0);
        return true;
    }

    /// <summary>Bakes a label as it was last drawn, before anything of this frame is drawn.</summary>
    private void BakePending(Bake bake)
    {
        var key = bake.Seen;
        var label = bake.Label;
        if (label.Outline != key.Outline || label.Align != key.Align || key.Face.PixelSize <= 0) return;
        var lines = 1;
        foreach (var ch in key.Text) if (ch == '\n') lines++;
        if (lines > 128) return;
        Span<float> widths = stackalloc float[lines];
        var k = key.FontSize / key.Face.PixelSize;
        MeasureLines(key.Face, key.Text, k, widths);
        var pixelsPerUnit = MathF.Sqrt(key.Draw.M21 * key.Draw.M21 + key.Draw.M22 * key.Draw.M22);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (BakeLabel(bake, label, key.Face, key.Text, k, widths, key.Left, key.Top, key.Box, key.FontSize, key.Draw,
                pixelsPerUnit, key.Rim, key.Fill))
        {
            bake.Baked = key;
            bake.HasBaked = true;
        }
        Raylib.EndBlendMode();
    }

    private bool BakeLabel(Bake bake, Label label, FontFace face, string text, float k, ReadOnlySpan<float> widths, float left, float top,
        Vector2 size, float fontSize, in Matrix3x2 draw, float pixelsPerUnit, Color rim, Color fill)
    {
        if (!GlyphBounds(face, text, k, widths, left, top, size, label.Align, fontSize, out var b)) return false;
        var o = label.Outline;
        var x0 = (b.X - o) * draw.M11 + draw.M31;
        var y0 = (b.Y - o) * draw.M22 + draw.M32;
        var x1 = (b.Z + o) * draw.M11 + draw.M31;
        var y1 = (b.W + o) * draw.M22 + draw.M32;
        // A pixel of margin all round for the glyphs' filtered edges.
        var px = (int)MathF.Floor(x0) - 1;
        var py = (int)MathF.Floor(y0) - 1;
        var w = (int)MathF.Ceiling(x1) + 1 - px;
        var h = (int)MathF.Ceiling(y1) + 1 - py;
        if (w <= 0 || h <= 0) return false;
        var clear = false;
        if (_atlas.Id == 0)
        {
            // Every baked label shares one texture, so they draw in one batch. Half a screen's area holds a few
            // screens' worth (a minute of play fills it about once); a whole screen's kept 2 to 8 MiB more resident.
            var side = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(256, Math.Max(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())));
            _atlas = LoadColourTarget(side, side / 2);
            if (_atlas.Id == 0) return false;
            clear = true;
        }
        var aw = _atlas.Texture.Width;
        var ah = _atlas.Texture.Height;
        if (w > aw || h > ah) return false;
        if (_shelfX + w > aw)
        {
            _shelfY += _shelfH;
            _shelfX = _shelfH = 0;
        }
        if (_shelfY + h > ah)
        {
            // Full of labels long changed: start it afresh; the labels still shown bake again one a frame.
            _atlasGeneration++;
            _shelfX = _shelfY = _shelfH = 0;
            clear = true;
        }
        bake.AtlasX = _shelfX;
        bake.AtlasY = _shelfY;
        bake.Generation = _atlasGeneration;
        _shelfX += w;
        _shelfH = Math.Max(_shelfH, h);
        bake.X = px;
        bake.Y = py;
        bake.Width = w;
        bake.Height = h;

        Raylib.BeginTextureMode(_atlas);
        if (clear) Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Whole pixels away from where it is shown, so every glyph keeps its place within a pixel; its own
        // margin keeps it clear of its neighbours.
        PushMatrix(draw * Matrix3x2.CreateTranslation(bake.AtlasX - px, bake.AtlasY - py));
        Rlgl.SetTexture(face.TextureId);
        DrawPasses(label, face, text, k, widths, left, top, size, fontSize, pixelsPerUnit, rim, fill);
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        return true;
    }

    /// <summary>
    /// A render target with a colour texture only. Baked labels need no depth buffer, and the one raylib
    /// attaches would cost as much memory again (16 MiB at 1080x1920 for the label texture).
    /// </summary>
    private static unsafe RenderTexture2D LoadColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        Rlgl.EnableFramebuffer(target.Id);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = colour != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    /// <summary>Forgets baked labels no longer drawn; their room in the atlas comes back when it starts afresh.</summary>
    private void SweepBakes()
    {
        foreach (var (label, bake) in _bakes)
            if (_frame - bake.LastUsed >= BakeSweepFrames) _bakes.Remove(label);
    }

    /// <summary>The box round every visible glyph as <see cref="DrawText"/> lays them out: left, top, right, bottom.</summary>
    private static bool GlyphBounds(FontFace face, string text, float k, ReadOnlySpan<float> widths, float left, float top,
        Vector2 box, TextAlign align, float fontSize, out Vector4 bounds)
    {
        var lineHeight = fontSize * LineSpacing;
        var blockHeight = fontSize + (widths.Length - 1) * lineHeight;
        var y = top + (box.Y - blockHeight) / 2f;
        var line = 0;
        var x = LineStart(left, box.X, widths[0], align);
        var any = false;
        bounds = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                line++;
                y += lineHeight;
                x = LineStart(left, box.X, widths[line], align);
                continue;
            }
            if (ch == '\r') continue;
            ref readonly var g = ref face.Glyph(Codepoint(text, ref i));
            if (g.Visible)
            {
                var gx = x + g.X * k;
                var gy = y + g.Y * k;
                bounds = new Vector4(MathF.Min(bounds.X, gx), MathF.Min(bounds.Y, gy),
                    MathF.Max(bounds.Z, gx + g.W * k), MathF.Max(bounds.W, gy + g.H * k));
                any = true;
            }
            x += g.Advance * k;
        }
        return any;
    }

    private static void MeasureLines(FontFace face, string text, float k, Span<float> widths)
    {
        var line = 0;
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                widths[line++] = width * k;
                width = 0f;
                continue;
            }
            if (ch == '\r') continue;
            width += face.Glyph(Codepoint(text, ref i)).Advance;
        }
        widths[line] = width * k;
    }

    private static void DrawText(FontFace face, string text, float k, ReadOnlySpan<float> widths, float left, float top,
        Vector2 box, TextAlign align, float fontSize, float dx, float dy, Color c)
    {
        var lineHeight = fontSize * LineSpacing;
        var blockHeight = fontSize + (widths.Length - 1) * lineHeight;
        var y = top + (box.Y - blockHeight) / 2f + dy;
        var line = 0;
        var x = LineStart(left, box.X, widths[0], align) + dx;
        Rlgl.CheckRenderBatchLimit(4 * Math.Min(text.Length, 1024));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                line++;
                y += lineHeight;
                x = LineStart(left, box.X, widths[line], align) + dx;
                continue;
            }
            if (ch == '\r') continue;
            ref readonly var g = ref face.Glyph(Codepoint(text, ref i));
            if (g.Visible)
            {
                var gx = x + g.X * k;
                var gy = y + g.Y * k;
                var gx1 = gx + g.W * k;
                var gy1 = gy + g.H * k;
                Rlgl.TexCoord2f(g.U0, g.V0); Rlgl.Vertex2f(gx, gy);
                Rlgl.TexCoord2f(g.U0, g.V1); Rlgl.Vertex2f(gx, gy1);
                Rlgl.TexCoord2f(g.U1, g.V1); Rlgl.Vertex2f(gx1, gy1);
                Rlgl.TexCoord2f(g.U1, g.V0); Rlgl.Vertex2f(gx1, gy);
            }
            x += g.Advance * k;
        }
        Rlgl.End();
    }

    private static float LineStart(float left, float width, float lineWidth, TextAlign align) => align switch
    {
        TextAlign.Left => left,
        TextAlign.Right => left + width - lineWidth,
        _ => left + (width - lineWidth) / 2f,
    };

    private static int Codepoint(string text, ref int i)
    {
        var ch = text[i];
        if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(ch, text[i]);
        }
        return ch;
    }

    /// <summary>Makes the draw-space matrix current: rlgl transforms every vertex by it.</summary>
    private static void PushMatrix(in Matrix3x2 m)
    {
        // rlgl takes a column-major 4x4 for column vectors; that is System.Numerics' row-vector
        // matrix laid out row by row.
        var g = new Matrix4x4(
            m.M11, m.M12, 0f, 0f,
            m.M21, m.M22, 0f, 0f,
            0f, 0f, 1f, 0f,
            m.M31, m.M32, 0f, 1f);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&g);
    }

    /// <summary>A colour × brightness × alpha, premultiplied, as bytes.</summary>
    private static Color ToColor(Color4 c, float alpha, float shade)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        var f = a * shade;
        return new Color(Byte(c.R * f), Byte(c.G * f), Byte(c.B * f), Byte(a));
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        if (_atlas.Id != 0) Raylib.UnloadRenderTexture(_atlas);
        _atlas = default;
        _bakes.Clear();
        if (_hasDimShader) Raylib.UnloadShader(_dimShader);
        if (_hasCopyShader) Raylib.UnloadShader(_copyShader);
        Raylib.UnloadShader(_flatShader); // raylib leaves its own default alone
        Raylib.UnloadShader(_flatDimShader);
        _veil.Dispose();
        DisposeBackdrop();
        if (_warmStep >= 0 && _warmStep < WarmSteps)
        {
            Raylib.UnloadTexture(_warmPicture);
            Raylib.UnloadTexture(_warmGlyphs);
        }
        _hasDimShader = _hasCopyShader = false;
    }
}
