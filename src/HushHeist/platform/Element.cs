using System.Numerics;

namespace HushHeist.Platform;

/// <summary>
/// A node of the 2D scene. Positions are in canvas units (y up). An element sits in its parent's
/// rectangle at its anchor point plus its anchored position; its pivot is the point that position names.
/// Children are drawn in order, later on top.
/// </summary>
public sealed class Element
{
    private readonly List<Element> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf = true;

    internal Element(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Element? Parent { get; private set; }
    public IReadOnlyList<Element> Children => _children;
    public int ChildCount => _children.Count;
    public Element GetChild(int index) => _children[index];
    public bool IsDestroyed { get; private set; }

    private Vector2 _anchoredPosition, _anchor = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _size, _scale = Vector2.One;
    private float _rotation;

    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Moved(); } } }
    /// <summary>Anchor point in the parent's rectangle, 0..1 on each axis (0.5, 0.5 is its centre).</summary>
    public Vector2 Anchor { get => _anchor; set { if (_anchor != value) { _anchor = value; Moved(); } } }
    /// <summary>Pivot in this element's own rectangle, 0..1 on each axis.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Moved(); } } }
    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; Moved(); } } }
    public Vector2 Scale { get => _scale; set { if (_scale != value) { _scale = value; Moved(); } } }
    /// <summary>Rotation about the screen axis in degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set { if (_rotation != value) { _rotation = value; Moved(); } } }

    // Local space to the canvas, kept between reads: the renderer, hit tests and the behaviours ask for it
    // element by element, and working it out from the root each time cost a walk up the tree per ask.
    private Matrix3x2 _world;
    private bool _worldKnown;

    /// <summary>
    /// Forgets this element's place on the canvas and its subtree's. A forgotten element's subtree is always
    /// forgotten too (a child is worked out from its parent), so the walk stops where it was already.
    /// </summary>
    private void Moved()
    {
        if (!_worldKnown) return;
        _worldKnown = false;
        foreach (var child in _children) child.Moved();
    }

    public Image? Image { get; private set; }
    public Label? Label { get; private set; }
    public Button? Button { get; private set; }
    public CanvasGroup? Group { get; private set; }
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent is null ? this == Scene.Canvas : Parent.ActiveInHierarchy);

    public Image AddImage(string? sprite = null)
    {
        Image ??= new Image(this);
        Image.Sprite = sprite;
        return Image;
    }

    public Label AddLabel(string text = "")
    {
        Label ??= new Label(this);
        Label.Text = text;
        return Label;
    }

    public Button AddButton()
    {
        Button ??= new Button(this);
        return Button;
    }

    public CanvasGroup AddGroup()
    {
        Group ??= new CanvasGroup();
        return Group;
    }

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        Scene.Register(behaviour);
        behaviour.RefreshActivation();
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : Behaviour
    {
        foreach (var b in _behaviours) if (b is T t) return t;
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshBehaviours();
    }

    private void RefreshBehaviours()
    {
        foreach (var b in _behaviours) b.RefreshActivation();
        foreach (var c in _children) c.RefreshBehaviours();
    }

    /// <summary>Moves this element under a new parent, keeping where it is on screen unless told otherwise.</summary>
    public void SetParent(Element newParent, bool keepWorldPosition = true)
    {
        if (newParent == this) throw new InvalidOperationException("An element cannot be its own parent.");
        for (var p = newParent.Parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{newParent.Name}' is inside '{Name}'.");
        var world = WorldPosition;
        var worldRotation = WorldRotation;
        Parent?._children.Remove(this);
        Parent = newParent;
        newParent._children.Add(this);
        Moved();
        if (keepWorldPosition)
        {
            WorldPosition = world;
            WorldRotation = worldRotation;
        }
        RefreshBehaviours();
    }

    /// <summary>Takes this element out of the scene (it is not drawn or hit), without destroying it.</summary>
    public void Detach()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Moved();
        RefreshBehaviours();
    }

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public void Destroy()
    {
        if (IsDestroyed) return;
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
        Parent?._children.Remove(this);
        Parent = null;
        Moved();
        IsDestroyed = true;
        foreach (var b in _behaviours)
        {
            b.RefreshActivation();
            Scene.Unregister(b);
        }
    }

    /// <summary>The position of this element's pivot in its parent's local space.</summary>
    private Vector2 LocalPosition
    {
        get
        {
            if (Parent is null) return AnchoredPosition;
            var parentRect = Parent.Size;
            return (Anchor - Parent.Pivot) * parentRect + AnchoredPosition;
        }
    }

    /// <summary>
    /// Scale, then rotation, then the move to its place, written out: the same numbers as multiplying the three
    /// matrices, without the two products, and with no sine or cosine for the unturned parts most elements are.
    /// </summary>
    private Matrix3x2 LocalMatrix()
    {
        var scale = Scale;
        var at = LocalPosition;
        if (Rotation == 0f) return new Matrix3x2(scale.X, 0f, 0f, scale.Y, at.X, at.Y);
        var turn = Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f);
        return new Matrix3x2(scale.X * turn.M11, scale.X * turn.M12, scale.Y * turn.M21, scale.Y * turn.M22, at.X, at.Y);
    }

    /// <summary>Local space of this element (origin at its pivot) to canvas space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_worldKnown) return _world;
            var local = LocalMatrix();
            _world = Parent is null ? local : local * Parent.LocalToWorld;
            _worldKnown = true;
            return _world;
        }
    }

    /// <summary>The middle of the element's rectangle on the canvas, where a finger aiming at it lands.</summary>
    public Vector2 WorldCentre => Vector2.Transform((new Vector2(0.5f, 0.5f) - Pivot) * Size, LocalToWorld);

    public Vector2 WorldPosition
    {
        get => Parent is null ? LocalPosition : Vector2.Transform(LocalPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null) { AnchoredPosition = value; return; }
            if (!Matrix3x2.Invert(Parent.LocalToWorld, out var inverse))
                return; // a parent scaled to nothing has no inside to land in
            var local = Vector2.Transform(value, inverse);
            AnchoredPosition += local - LocalPosition;
        }
    }

    public float WorldRotation
    {
        get => Parent is null ? Rotation : Rotation + Parent.WorldRotation;
        set => Rotation = Parent is null ? value : value - Parent.WorldRotation;
    }

    /// <summary>The combined group alpha of this element and its ancestors.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = 1f;
            for (var e = this; e is not null; e = e.Parent) if (e.Group is { } g) a *= g.Alpha;
            return a;
        }
    }

    /// <summary>Does this canvas point fall inside this element's rectangle?</summary>
    public bool Contains(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inverse)) return false;
        var p = Vector2.Transform(worldPoint, inverse);
        var min = -Pivot * Size;
        var max = (Vector2.One - Pivot) * Size;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>Makes a copy of this element and its subtree under the given parent.</summary>
    public Element CopyTo(Element parent, string? name = null)
    {
        var copy = Scene.CreateElement(name ?? Name, parent);
        copy.AnchoredPosition = AnchoredPosition;
        copy.Anchor = Anchor;
        copy.Pivot = Pivot;
        copy.Size = Size;
        copy.Scale = Scale;
        copy.Rotation = Rotation;
        if (Image is { } image) image.CopyTo(copy.AddImage());
        if (Label is { } label) label.CopyTo(copy.AddLabel());
        if (Button is { } button) button.CopyTo(copy.AddButton());
        if (Group is { } group) copy.AddGroup().Alpha = group.Alpha;
        foreach (var b in _behaviours) if (b.CloneFor(copy) is { } clone) copy.AddBehaviour(clone);
        foreach (var c in _children) c.CopyTo(copy);
        copy._activeSelf = _activeSelf;
        copy.RefreshBehaviours();
        return copy;
    }

    public override string ToString() => Name;
}
