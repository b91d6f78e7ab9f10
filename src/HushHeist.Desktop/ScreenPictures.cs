using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Desktop;

/// <summary>
/// Keeps the pictures of the screens the game shows or is about to show, and lets go of the rest: a screen about to
/// open has its pictures and text sizes started on workers (they arrive a few a frame); a screen left has the
/// pictures only it uses released, to be made again (from the disk cache) before it next opens. A picture still
/// used by anything outside the screens left, or by anything on show, stays.
/// </summary>
public sealed class ScreenPictures
{
    private readonly ArtLibrary _art;
    private readonly FontLibrary _fonts;
    private readonly Scene _scene;
    private readonly DesktopAppServices _app;
    private readonly List<Element> _screensToPrepare = new();
    private readonly List<(string Sprite, Vector2 Size)> _picturesToPrepare = new();
    private readonly List<Element> _screensToRelease = new();
    private readonly List<float> _textSizes = new();
    /// <summary>Screens left and not asked for again since: what only they use may go.</summary>
    private readonly HashSet<Element> _released = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _candidates = new();
    private int _pass;

    public ScreenPictures(ArtLibrary art, FontLibrary fonts, Scene scene, DesktopAppServices app)
    {
        _art = art;
        _fonts = fonts;
        _scene = scene;
        _app = app;
    }

    /// <summary>
    /// Takes what the game asked for since the last frame: pictures of screens about to open are started, those only
    /// screens left use are released. Before the frame is drawn, so whatever the frame shows is still loaded for it.
    /// </summary>
    public void Update()
    {
        _app.TakeScreensToPrepare(_screensToPrepare, _picturesToPrepare, _screensToRelease);
        foreach (var (name, size) in _picturesToPrepare) Want(name, size * _scene.PixelsPerUnit);
        _picturesToPrepare.Clear();
        if (_screensToPrepare.Count > 0)
        {
            _textSizes.Clear();
            foreach (var root in _screensToPrepare)
            {
                Asked(root);
                Gather(root);
            }
            _screensToPrepare.Clear();
            _fonts.Prefetch(_textSizes);
        }
        if (_screensToRelease.Count == 0) return;
        foreach (var root in _screensToRelease) _released.Add(root);
        _screensToRelease.Clear();
        var started = FrameClock.Start();
        Release();
        FrameClock.Releasing(started);
    }

    /// <summary>A screen asked for again is no longer one left: nothing of it, or around it, may go.</summary>
    private void Asked(Element prepared)
    {
        if (_released.Count == 0) return;
        _released.RemoveWhere(root => IsWithin(prepared, root) || IsWithin(root, prepared));
    }

    private static bool IsWithin(Element e, Element root)
    {
        for (var p = e; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private void Release()
    {
        _pass++;
        _candidates.Clear();
        Mark(_scene.Canvas, underReleased: false);
        var released = false;
        foreach (var sprite in _candidates)
            if (sprite.KeptInPass != _pass) released |= _art.Release(sprite);
        _candidates.Clear();
        if (released) NativeHeap.Trim();
    }

    /// <summary>
    /// One walk of the scene: a picture used outside the screens left, or by a part on show, is kept this pass;
    /// the pictures of the screens left are the candidates.
    /// </summary>
    private void Mark(Element e, bool underReleased)
    {
        underReleased |= _released.Contains(e);
        if (e.Image is { Sprite: { } name })
        {
            var sprite = _art.Get(name);
            if (!underReleased || e.ActiveInHierarchy) sprite.KeptInPass = _pass;
            else if (sprite.Ready) _candidates.Add(sprite);
        }
        for (var i = 0; i < e.ChildCount; i++) Mark(e.GetChild(i), underReleased);
    }

    private void Gather(Element e)
    {
        var ppu = _scene.PixelsPerUnit;
        if (e.Image is { Sprite: { } name }) Want(name, e.Size * ppu);
        if (e.Label is { Text.Length: > 0 } label)
        {
            var world = e.LocalToWorld;
            _textSizes.Add(label.FontSize * ppu * MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22));
        }
        for (var i = 0; i < e.ChildCount; i++) Gather(e.GetChild(i));
    }

    /// <summary>Starts the picture on a worker, to be uploaded as soon as it is made.</summary>
    private void Want(string name, Vector2 pixels)
    {
        var sprite = _art.Get(name);
        if (sprite.State != SpriteState.NotLoaded) return;
        ArtLibrary.Want(sprite, pixels);
        sprite.Queued = true;
        _art.Queue(sprite);
    }

    /// <summary>Every picture in the scene, shown or not, at the largest size it is laid out at.</summary>
    public List<(string, Vector2)> ScenePictures()
    {
        var sizes = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        var ppu = _scene.PixelsPerUnit;
        void Walk(Element e)
        {
            if (e.Image is { Sprite: { } name })
                sizes[name] = sizes.TryGetValue(name, out var seen) ? Vector2.Max(seen, e.Size * ppu) : e.Size * ppu;
            for (var i = 0; i < e.ChildCount; i++) Walk(e.GetChild(i));
        }
        Walk(_scene.Canvas);
        var list = new List<(string, Vector2)>(sizes.Count);
        foreach (var (name, size) in sizes) list.Add((name, size));
        return list;
    }
}
