using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

/// <summary>Which way a pop grows: both axes, or only the width or the height (a banner unrolling).</summary>
public enum PopAxes { Both, Width, Height }

// The few moves every screen is made of, on top of the interpolation helpers, so each timing rule lives
// in one place: a pop in past full size that settles, the pop out, a button that takes presses only
// once settled, a copy flying into a counter, and waiting for several moves at once.
public sealed partial class GameController
{
    public const float PopGrow = 0.15f, PopSettle = 0.1f, PopSwell = 0.1f, PopShrink = 0.15f;

    private static Vector2 Along(PopAxes axes, float scale) => axes switch
    {
        PopAxes.Width => new Vector2(scale, 1f),
        PopAxes.Height => new Vector2(1f, scale),
        _ => new Vector2(scale, scale),
    };

    /// <summary>Shows an element and grows it from nothing past its size (1.1) and back to it.</summary>
    public IEnumerator PopIn(Element element, PopAxes axes = PopAxes.Both, float grow = PopGrow, float settle = PopSettle)
    {
        element.SetActive(true);
        yield return SingleImageScaler(grow, element, Along(axes, 0f), Along(axes, 1.1f));
        yield return SingleImageScaler(settle, element, Along(axes, 1.1f), Vector2.One);
    }

    /// <summary>Swells an element a little (1.1) and shrinks it to nothing; it stays active.</summary>
    public IEnumerator PopOut(Element element, PopAxes axes = PopAxes.Both, float swell = PopSwell, float shrink = PopShrink)
    {
        yield return SingleImageScaler(swell, element, Vector2.One, Along(axes, 1.1f));
        yield return SingleImageScaler(shrink, element, Along(axes, 1.1f), Along(axes, 0f));
    }

    /// <summary>Pops a button in; it takes presses only once it has settled.</summary>
    public IEnumerator PopInButton(Element button, PopAxes axes = PopAxes.Both, float grow = PopGrow, float settle = PopSettle)
    {
        button.SetActive(true);
        button.Button!.Enabled = false;
        yield return PopIn(button, axes, grow, settle);
        button.Button!.Enabled = true;
    }

    /// <summary>Pops several elements in together, all on the same frames.</summary>
    public IEnumerator PopInTogether(Element first, Element second, PopAxes axes = PopAxes.Both)
    {
        first.SetActive(true);
        second.SetActive(true);
        SingleImageScaler(PopGrow, first, Along(axes, 0f), Along(axes, 1.1f));
        yield return SingleImageScaler(PopGrow, second, Along(axes, 0f), Along(axes, 1.1f));
        SingleImageScaler(PopSettle, first, Along(axes, 1.1f), Vector2.One);
        yield return SingleImageScaler(PopSettle, second, Along(axes, 1.1f), Vector2.One);
    }

    /// <summary>Pops several elements out together, all on the same frames.</summary>
    public IEnumerator PopOutTogether(Element first, Element second, PopAxes axes = PopAxes.Both,
        float swell = PopSwell, float shrink = PopShrink)
    {
        SingleImageScaler(swell, first, Vector2.One, Along(axes, 1.1f));
        yield return SingleImageScaler(swell, second, Vector2.One, Along(axes, 1.1f));
        SingleImageScaler(shrink, first, Along(axes, 1.1f), Along(axes, 0f));
        yield return SingleImageScaler(shrink, second, Along(axes, 1.1f), Along(axes, 0f));
    }

    /// <summary>
    /// Shows a copy and sends it into a counter, shrinking from the given scale to nothing on the way;
    /// the landing (sound, balance, counter) is the caller's, once this ends.
    /// </summary>
    public Sequence FlyInto(Element flyer, Element counter, float duration, float fromScale)
    {
        flyer.SetActive(true);
        SingleImageScaler(duration, flyer, new Vector2(fromScale), Vector2.Zero);
        return SinglePositionLerper(duration, flyer, flyer.WorldPosition, counter.WorldPosition);
    }

    private static readonly Color4 ShortWarning = new(1f, 0.35f, 0.35f, 1f);

    /// <summary>
    /// A press short of coins or pearls: the button shakes and the counter it needs flashes red. The shake goes
    /// round the button's home, not where a shake cut short left it, so a quick second press never moves it for good.
    /// </summary>
    private IEnumerator ShakeShortOf(Element button, Label counter)
    {
        var home = HomeOf(button);
        StartSequence(Over(0.5f, f => counter.Color = Color4.Lerp(ShortWarning, Color4.White, f)));
        for (var i = 0; i < 2; i++)
        {
            yield return SingleAnchorPositionLerper(0.05f, button, home, home + V(-10, 0));
            yield return SingleAnchorPositionLerper(0.05f, button, home + V(-10, 0), home + V(10, 0));
        }
        yield return SingleAnchorPositionLerper(0.05f, button, home + V(10, 0), home);
    }

    /// <summary>Waits until every one of the moves has ended.</summary>
    public static IEnumerator All(params Sequence[] moves)
    {
        foreach (var move in moves) yield return move;
    }
}
