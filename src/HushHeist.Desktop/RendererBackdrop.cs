using System.Numerics;
using HushHeist.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = HushHeist.Platform.Image;

namespace HushHeist.Desktop;

/// <summary>
/// The backdrop kept from frame to frame: the opaque picture over the whole window and the window-sized layers
/// drawn straight after it (the sky, its stars and clouds) are drawn once into a texture of the window's size,
/// and while none of them changes (the stars and clouds move a whole pixel only every few frames), each frame
/// copies that texture instead of filling two or three layers over the whole window again.
/// </summary>
public sealed partial class Renderer
{
    private const int MaxBackdropLayers = 4;
    private readonly Element[] _backdrop = new Element[MaxBackdropLayers];
    private readonly float[] _backdropAlpha = new float[MaxBackdropLayers];
    private readonly int[] _backdropOrder = new int[MaxBackdropLayers];
    private int _backdropCount, _backdropLast;
    private bool _backdropClosed;

    private readonly PictureDraw[] _backdropDraws = new PictureDraw[MaxBackdropLayers];
    private readonly bool[] _backdropReady = new bool[MaxBackdropLayers];
    private readonly PictureDraw[] _keptDraws = new PictureDraw[MaxBackdropLayers];
    private readonly bool[] _keptReady = new bool[MaxBackdropLayers];
    private int _keptCount;
    private RenderTexture2D _keptBackdrop;
    private bool _keepingBackdrop;
    /// <summary>Frames the kept backdrop was drawn again, and frames it was copied (with --timings).</summary>
    public int BackdropRedrawn { get; private set; }
    public int BackdropCopied { get; private set; }

    /// <summary>
    /// Collects the backdrop as the scene is walked: the cover starts it, and each element drawn right after it
    /// that only shows a window-sized picture (or nothing at all) adds to it; anything else ends it.
    /// </summary>
    private void OfferBackdrop(Element e, int order, float alpha, bool inButton)
    {
        if (_backdropClosed) return;
        if (order == _coverOrder)
        {
            AddBackdrop(e, order, alpha);
            return;
        }
        if (_backdropCount == 0) return;
        if (order != _backdropLast + 1 || inButton || alpha < 0.999f || e.Label is not null) _backdropClosed = true;
        else if (e.Image is null) _backdropLast = order; // draws nothing: no gap in the order
        else if (_backdropCount < MaxBackdropLayers && IsBackdropLayer(e)) AddBackdrop(e, order, alpha);
        else _backdropClosed = true;
    }

    private void AddBackdrop(Element e, int order, float alpha)
    {
        _backdrop[_backdropCount] = e;
        _backdropAlpha[_backdropCount] = alpha;
        _backdropOrder[_backdropCount] = order;
        _backdropCount++;
        _backdropLast = order;
    }

    /// <summary>A whole picture over the whole window; never the wash behind a panel, which the veil folds in.</summary>
    private bool IsBackdropLayer(Element e)
    {
        if (e.Image is not { Sprite: { } name } image) return false;
        if (image.FillMethod != FillMethod.None && image.FillAmount < 1f) return false;
        var sprite = _art.Get(name);
        return sprite.Ready && sprite.Uniform is null && sprite.Flat is null && HoldsWindow(e);
    }

    /// <summary>Whether this draw order is one of the backdrop's pictures, drawn with it rather than on its own.</summary>
    private bool InBackdrop(int order) => _backdropCount > 1 && order >= _coverOrder && order <= _backdropLast;

    private void DrawBackdrop()
    {
        var n = _backdropCount;
        for (var i = 0; i < n; i++)
        {
            var e = _backdrop[i];
            _backdropReady[i] = PreparePicture(e, e.Image!, e.LocalToWorld, _backdropAlpha[i], 1f, false, out _backdropDraws[i]);
        }
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (!_backdropReady[0] || !KeptTarget(w, h))
        {
            // Without the cover (not made yet) or a texture to keep it in: drawn as usual.
            if (!_backdropReady[0]) ClearCanvas();
            for (var i = 0; i < n; i++) if (_backdropReady[i]) EmitPicture(_backdropDraws[i], _backdropOrder[i]);
            return;
        }
        if (!KeptMatches(n))
        {
            KeepBackdrop(n);
            BackdropRedrawn++;
        }
        else BackdropCopied++;

        // The kept backdrop is opaque and lands texel for pixel: a plain copy, hidden where a panel covers it.
        BeginSolid(_hasCopyShader);
        ClipFor(_backdropLast, Matrix3x2.Identity);
        Rlgl.SetTexture(_keptBackdrop.Texture.Id);
        // A render target's rows run up: its top row is at v = 1.
        ClippedQuad(0f, 0f, w, h, 0f, 1f, 1f, 0f, Color.White);
        Rlgl.SetTexture(0);
        _clipOn = false;
        EndSolid(_hasCopyShader);
        ImagesDrawn++;
        if (_fillQueued < EarlyFlushCanvases) QueuedFill(n);
    }

    private bool KeptMatches(int n)
    {
        if (_keptCount != n) return false;
        for (var i = 0; i < n; i++)
        {
            if (_keptReady[i] != _backdropReady[i]) return false;
            if (_keptReady[i] && !_keptDraws[i].Equals(_backdropDraws[i])) return false;
        }
        return true;
    }

    /// <summary>Draws the backdrop's pictures into the kept texture, whole and unveiled, and remembers how.</summary>
    private void KeepBackdrop(int n)
    {
        Rlgl.DrawRenderBatchActive();
        _veil.Suspend();
        Raylib.BeginTextureMode(_keptBackdrop);
        _keepingBackdrop = true;
        for (var i = 0; i < n; i++) if (_backdropReady[i]) EmitPicture(_backdropDraws[i], _backdropOrder[i]);
        _keepingBackdrop = false;
        Raylib.EndTextureMode();
        _veil.Resume();
        for (var i = 0; i < n; i++)
        {
            _keptDraws[i] = _backdropDraws[i];
            _keptReady[i] = _backdropReady[i];
        }
        _keptCount = n;
    }

    /// <summary>The kept texture at the window's size, made (again) when the window changes size.</summary>
    private bool KeptTarget(int w, int h)
    {
        if (_keptBackdrop.Id != 0 && _keptBackdrop.Texture.Width == w && _keptBackdrop.Texture.Height == h) return true;
        DisposeBackdrop();
        _keptBackdrop = LoadColourTarget(w, h);
        if (_keptBackdrop.Id == 0) return false;
        // Like the sky it stands for: clamped and sampled nearest, so it shares the sky's compiled program.
        Raylib.SetTextureWrap(_keptBackdrop.Texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(_keptBackdrop.Texture, TextureFilter.Point);
        return true;
    }

    private void DisposeBackdrop()
    {
        if (_keptBackdrop.Id != 0) Raylib.UnloadRenderTexture(_keptBackdrop);
        _keptBackdrop = default;
        _keptCount = 0;
    }
}
