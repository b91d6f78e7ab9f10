using System.Numerics;

namespace HushHeist.Platform;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A picture drawn over the element's rectangle.</summary>
public sealed class Image
{
    internal Image(Element element) => Element = element;

    public Element Element { get; }
    /// <summary>The picture's name in the art catalogue (for example "scene/coin"); null draws nothing.</summary>
    public string? Sprite { get; set; }
    public Color4 Color { get; set; } = Color4.White;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>How much of the picture shows, 0..1, along the fill method.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Horizontal fills grow from the left (false) or the right (true); vertical from the bottom or top.</summary>
    public bool FillFromEnd { get; set; }
    /// <summary>Texture offset in texture units; the picture repeats, so it can scroll forever.</summary>
    public Vector2 TextureOffset { get; set; }
    /// <summary>Whether the picture catches presses (and so blocks what lies behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    internal void CopyTo(Image other)
    {
        other.Sprite = Sprite;
        other.Color = Color;
        other.FillMethod = FillMethod;
        other.FillAmount = FillAmount;
        other.FillFromEnd = FillFromEnd;
        other.TextureOffset = TextureOffset;
        other.RaycastTarget = RaycastTarget;
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Text drawn in the game's font, centred vertically in the element's rectangle.</summary>
public sealed class Label
{
    internal Label(Element element) => Element = element;

    public Element Element { get; }
    public string Text { get; set; } = "";
    public Color4 Color { get; set; } = Color4.White;
    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 28f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>A dark rim around the letters so they read on any background; 0 for none.</summary>
    public float Outline { get; set; }
    public Color4 OutlineColor { get; set; } = Color4.FromBytes(43, 29, 46);

    internal void CopyTo(Label other)
    {
        other.Text = Text;
        other.Color = Color;
        other.FontSize = FontSize;
        other.Align = Align;
        other.Outline = Outline;
        other.OutlineColor = OutlineColor;
    }
}

/// <summary>
/// Something to press. A click is a press and a release over the same button while it is enabled and
/// interactable; a disabled or not interactable button is drawn dimmed.
/// </summary>
public sealed class Button
{
    private readonly List<Action> _onClick = new();

    internal Button(Element element) => Element = element;

    public Element Element { get; }
    public bool Enabled { get; set; } = true;
    public bool Interactable { get; set; } = true;
    /// <summary>True while a press that began on this button is held over it.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Takes a press now: enabled, interactable, shown, and its screen lets it (see <see cref="Scene.ControlGate"/>).</summary>
    public bool Clickable => Enabled && Interactable && Element.ActiveInHierarchy && (Element.Scene.ControlGate?.Accepts(this) ?? true);

    public void OnClick(Action handler) => _onClick.Add(handler);

    public void Click()
    {
        for (var i = 0; i < _onClick.Count; i++) _onClick[i]();
    }

    internal void CopyTo(Button other)
    {
        other.Enabled = Enabled;
        other.Interactable = Interactable;
        other._onClick.AddRange(_onClick);
    }
}

/// <summary>Fades an element and everything under it.</summary>
public sealed class CanvasGroup
{
    public float Alpha { get; set; } = 1f;
}

/// <summary>
/// Per-frame logic attached to an element. It updates while it is enabled and its element is active in
/// the scene, and hears when that changes.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    private bool _activeNotified;

    public Element Element { get; private set; } = null!;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshActivation();
        }
    }

    public bool IsActiveAndEnabled => _enabled && Element is not null && Element.ActiveInHierarchy;

    internal void Attach(Element element) => Element = element;

    internal void RefreshActivation()
    {
        var now = IsActiveAndEnabled;
        if (now == _activeNotified) return;
        _activeNotified = now;
        if (now) OnEnable(); else OnDisable();
    }

    public virtual void Update(Clock clock) { }

    private BehaviourServices Services =>
        Element?.Scene.Services ?? throw new InvalidOperationException("The behaviour is not on a scene of a running game.");

    /// <summary>Starts a sequence on the game's frame loop, by name when given; it is the behaviour's own, so no screen's leaving stops it.</summary>
    protected Sequence StartSequence(System.Collections.IEnumerator routine, string? name = null) => Services.Sequences.StartUnowned(routine, name);
    protected void StopSequence(string name) => Services.Sequences.Stop(name);
    protected void StopSequence(Sequence? sequence) => Services.Sequences.Stop(sequence);
    /// <summary>The game's random numbers, so seeded and scripted runs stay repeatable.</summary>
    protected IRandom Random => Services.Random;
    /// <summary>This frame's game time, for a behaviour's own sequences.</summary>
    protected float DeltaTime => Services.Sequences.Clock.DeltaTime;

    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }

    /// <summary>A copy for an element copied from a template; null when the behaviour is not copied.</summary>
    public virtual Behaviour? CloneFor(Element copy) => null;
}

/// <summary>The frame loop's sequences and the random numbers, as behaviours reach them.</summary>
public sealed class BehaviourServices(SequenceRunner sequences, IRandom random)
{
    public SequenceRunner Sequences { get; } = sequences;
    public IRandom Random { get; } = random;
}
