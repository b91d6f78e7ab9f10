/*
 * Turns the steps of creating, placing and dressing an element into single calls that build on
 * each other. Node creates and places the element, Pic and Text add a picture or a label to it,
 * and ButtonPic combines both with a click handler. Parents come first, and children are
 * positioned relative to them.
 */
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

/// <summary>Small builders the scene layout uses to make elements in one line each.</summary>
internal static class SceneKit
{
    /// <summary>
    /// Anchors and pivots are fractions of a rectangle: x goes from 0 at the left to 1 at the
    /// right, y from 0 at the bottom to 1 at the top.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Color4 Ink = Color4.FromBytes(43, 29, 46);
    public static readonly Color4 Cream = Color4.FromBytes(255, 246, 228);

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Without an anchor or pivot, the position is the offset from the parent's centre to the
    /// element's own centre. The parent must not be null, since the scene is taken from it.
    /// </summary>
    public static Element Node(Element parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var e = parent.Scene.CreateElement(name, parent);
        e.Anchor = anchor ?? Centre;
        e.Pivot = pivot ?? Centre;
        e.Size = size;
        e.AnchoredPosition = position;
        return e;
    }

    /// <summary>A picture; decorative pictures let presses through.</summary>
    public static Element Pic(Element parent, string name, string? sprite, Vector2 position, Vector2 size,
        Vector2? anchor = null, Vector2? pivot = null, bool catchesPresses = false)
    {
        var e = Node(parent, name, position, size, anchor, pivot);
        // A null sprite still adds an image, so a picture can be assigned later.
        e.AddImage(sprite).RaycastTarget = catchesPresses;
        return e;
    }

    /// <summary>
    /// Returns the label, not its element; callers that hide or move the text go through
    /// label.Element.
    /// </summary>
    public static Label Text(Element parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color4? colour = null, TextAlign align = TextAlign.Center, float outline = 0f, Vector2? anchor = null, Vector2? pivot = null)
    {
        var e = Node(parent, name, position, size, anchor, pivot);
        var label = e.AddLabel(text);
        label.FontSize = fontSize;
        label.Color = colour ?? Color4.White;
        label.Align = align;
        label.Outline = outline;
        return label;
    }

    /// <summary>A labelled button picture; the handler runs on a click.</summary>
    public static Element ButtonPic(Element parent, string name, string sprite, string caption, Vector2 position, Vector2 size,
        Action? onClick, float fontSize = 30f, Vector2? anchor = null)
    {
        var e = Pic(parent, name, sprite, position, size, anchor, catchesPresses: true);
        var b = e.AddButton();
        // Without a handler the button still exists and catches presses, and a click action can be
        // attached later.
        if (onClick is not null) b.OnClick(onClick);
        // An empty caption adds no child. Otherwise the label is child 0, which code that shifts a
        // caption relies on.
        if (caption.Length > 0) Text(e, name + " Label", caption, V(0, 4), size, fontSize, Color4.White, outline: 3f);
        return e;
    }

    /// <summary>A full-screen dark backdrop that blocks presses to whatever lies behind a modal.</summary>
    public static Element Backdrop(Element parent, string name) =>
        Pic(parent, name, "scene/modal_backdrop", Vector2.Zero, V(2000, 2000), catchesPresses: true);
}
