using HushHeist.Platform;

namespace HushHeist.Core;

/// <summary>
/// The rope holder: it moves up and down; the rope hangs from it with the figure on its grip. The order of
/// its children is what the game's rules rely on (the rope first, the second rope picture fourth, the
/// particle stars fifth); the scene-shape test pins it.
/// </summary>
public sealed class RopeRig(Element holder, Element rope, Element grip, Element secondPicture, Element particles)
{
    public Element Holder { get; } = holder;
    public Element Rope { get; } = rope;
    public Image RopePicture { get; } = rope.Image!;
    public RopeSwing Swing { get; } = rope.GetBehaviour<RopeSwing>()!;
    /// <summary>Where the figure hangs on the rope.</summary>
    public Element Grip { get; } = grip;
    /// <summary>The second picture of a two-part rope; empty for the plain rope.</summary>
    public Image SecondPicture { get; } = secondPicture.Image!;
    /// <summary>The parent of the particle stars that burst from the figure.</summary>
    public Element Particles { get; } = particles;
}

/// <summary>The sleeping orc's parts that flows and skins address.</summary>
public sealed class OrcRig(Element root, Image body, Element spikes, Image[] plainSpikes, Image spikeSkinPiece,
    Element face, Image faceSkin, Element chestSpot)
{
    public Element Root { get; } = root;
    /// <summary>The body picture; an orc skin replaces it.</summary>
    public Image Body { get; } = body;
    public Element Spikes { get; } = spikes;
    /// <summary>The three drawn spikes, hidden while a skin is worn.</summary>
    public Image[] PlainSpikes { get; } = plainSpikes;
    /// <summary>The skin's own piece in the spikes' place; empty without a skin.</summary>
    public Image SpikeSkinPiece { get; } = spikeSkinPiece;
    public Element Face { get; } = face;
    /// <summary>The face picture; an orc skin replaces it.</summary>
    public Image FaceSkin { get; } = faceSkin;
    /// <summary>Where a dropped chest comes back to rest: the orc's nose.</summary>
    public Element ChestSpot { get; } = chestSpot;
}

/// <summary>The character figure: its picture layers, back to front, and the groups the trip poses move.</summary>
public sealed class FigureRig(Element root, Element ears, Element backLegs, Element face, Element frontLegs, Element eyes)
{
    public Element Root { get; } = root;
    public Element Ears { get; } = ears;
    public Element BackLegs { get; } = backLegs;
    /// <summary>The face group: mouth, eyes, hat, glasses and necklace.</summary>
    public Element Face { get; } = face;
    public Element FrontLegs { get; } = frontLegs;
    /// <summary>Hidden by glasses that cover the eyes.</summary>
    public Element Eyes { get; } = eyes;
}

/// <summary>The background: the plain night sky, or a background accessory's two pictures in front of it.</summary>
public sealed class SkyRig(Element root, Element plainSky, Image back, Image front)
{
    public Element Root { get; } = root;
    public Element PlainSky { get; } = plainSky;
    public Image Back { get; } = back;
    public Image Front { get; } = front;
}

/// <summary>
/// The draw orc: its face with a look at rest and a look at work and the two eyes that blink, the chest
/// it tosses (its inside lights up, its lid lifts) and the arms drawn over everything.
/// </summary>
public sealed class DrawOrcRig(Element root, Element face, Element restLook, Element workLook, Element leftEye, Element rightEye,
    Element chest, Image chestInside, Element lid, Element arms)
{
    public Element Root { get; } = root;
    public Element Face { get; } = face;
    public Element RestLook { get; } = restLook;
    public Element WorkLook { get; } = workLook;
    public Element LeftEye { get; } = leftEye;
    public Element RightEye { get; } = rightEye;
    public Element Chest { get; } = chest;
    public Image ChestInside { get; } = chestInside;
    public Element Lid { get; } = lid;
    public Element Arms { get; } = arms;
}

/// <summary>A character's head-and-body portrait: the figure's six base layers at slot size.</summary>
public sealed class PortraitRig(Element root, Image[] layers)
{
    public Element Root { get; } = root;
    /// <summary>Ears, back legs, body, mouth, eyes, front legs: the figure's own order.</summary>
    public Image[] Layers { get; } = layers;
}

/// <summary>
/// One roster slot: its button, the portrait of its character, the ring of the character being previewed, and the dot
/// of a character drawn but not yet looked at.
/// </summary>
public sealed class RosterSlotRig(Element slot, PortraitRig portrait, Element selectedRing, Element unseenDot)
{
    public Element Slot { get; } = slot;
    public PortraitRig Portrait { get; } = portrait;
    public Element SelectedRing { get; } = selectedRing;
    public Element UnseenDot { get; } = unseenDot;
}
