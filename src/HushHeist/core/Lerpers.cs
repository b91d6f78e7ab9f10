using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// The timed interpolation helpers every animated flow is built from. Each writes its one property
// once per frame from the frame it starts in (the first write already includes one frame time),
// lands exactly on the end value and ends on the frame after its last write.
public sealed partial class GameController
{
    /// <summary>Adds the frame time and tells whether the elapsed time is still below the duration.</summary>
    public bool _isLerping(ref float curLerp, float tLerp)
    {
        curLerp += DeltaTime;
        return curLerp < tLerp;
    }

    private static float Fraction(float current, float duration) =>
        duration <= 0f ? 1f : Math.Clamp(current / duration, 0f, 1f);

    /// <summary>A straight mix that lands exactly on the end value: from + (to - from) would miss it by a rounding.</summary>
    private static float Mix(float from, float to, float f) => f >= 1f ? to : from + (to - from) * f;

    private static Vector2 Mix(Vector2 from, Vector2 to, float f) => f >= 1f ? to : Vector2.Lerp(from, to, f);

    /// <summary>The shared loop: apply the fraction each frame until the duration has passed.</summary>
    private IEnumerator Lerp<TState>(float duration, TState state, Action<TState, float> apply)
    {
        var currentLerp = 0f;
        bool lerp;
        do
        {
            lerp = _isLerping(ref currentLerp, duration);
            apply(state, Fraction(currentLerp, duration));
            yield return null;
        } while (lerp);
    }

    public Sequence AlphaLerper(float _timeToLerp, CanvasGroup group, float from, float to) =>
        StartSequence(Lerp(_timeToLerp, (group, from, to), static (s, f) => s.group.Alpha = Mix(s.from, s.to, f)));

    /// <summary>Moves an element's world position on the canvas.</summary>
    public Sequence SinglePositionLerper(float _timeToLerp, Element element, Vector2 from, Vector2 to) =>
        StartSequence(Lerp(_timeToLerp, (element, from, to), static (s, f) => s.element.WorldPosition = Mix(s.from, s.to, f)));

    public Sequence SingleAnchorPositionLerper(float _timeToLerp, Element element, Vector2 from, Vector2 to) =>
        StartSequence(Lerp(_timeToLerp, (element, from, to), static (s, f) => s.element.AnchoredPosition = Mix(s.from, s.to, f)));

    public Sequence SingleImageScaler(float _timeToLerp, Element element, Vector2 from, Vector2 to) =>
        StartSequence(Lerp(_timeToLerp, (element, from, to), static (s, f) => s.element.Scale = Mix(s.from, s.to, f)));

    /// <summary>Turns an element's world rotation; angles are interpolated as given, with no wrap-around.</summary>
    public Sequence SingleRotateLerper(float _timeToLerp, Element element, Vector3 from, Vector3 to) =>
        StartSequence(Lerp(_timeToLerp, (element, from, to), static (s, f) => s.element.WorldRotation = Mix(s.from.Z, s.to.Z, f)));

    /// <summary>Recolours an image over a fixed half second.</summary>
    public Sequence SingleColorChanger(Image image, Color4 from, Color4 to) => ColorLerp(0.5f, image, from, to);

    public Sequence ColorLerp(float _timeToLerp, Image image, Color4 startColor, Color4 endColor) =>
        StartSequence(Lerp(_timeToLerp, (image, startColor, endColor), static (s, f) => s.image.Color = f >= 1f ? s.endColor : Color4.Lerp(s.startColor, s.endColor, f)));

    public Sequence FillLerp(float _timeToLerp, Image image, float from, float to) =>
        StartSequence(Lerp(_timeToLerp, (image, from, to), static (s, f) => s.image.FillAmount = Mix(s.from, s.to, f)));

    public Sequence MusicFadeLerp(float _timeToLerp, AudioSource source, float from, float to) =>
        StartSequence(Lerp(_timeToLerp, (source, from, to), static (s, f) => s.source.Volume = Mix(s.from, s.to, f)));

    public Sequence ListAnchoredPositionLerper(float _timeToLerp, IReadOnlyList<Element> elements,
        IReadOnlyList<Vector2> startPositions, IReadOnlyList<Vector2> endPositions) =>
        StartSequence(Lerp(_timeToLerp, (elements, startPositions, endPositions), static (s, f) =>
        {
            for (var i = 0; i < s.elements.Count; i++)
                s.elements[i].AnchoredPosition = Mix(s.startPositions[i], s.endPositions[i], f);
        }));

    /// <summary>Grows an element linearly from half its scale to its scale, one write per frame.</summary>
    private IEnumerator GrowFromHalf(Element element, float duration)
    {
        var full = element.Scale;
        yield return SingleImageScaler(duration, element, full * 0.5f, full);
    }
}
