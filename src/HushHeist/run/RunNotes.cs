using System.Collections;
using System.Numerics;
using HushHeist.Platform;

namespace HushHeist.Core;

// What a new player is told during a run: how to lower the animal until they first press, and, when a run ends
// with nothing delivered, in a word or two why it ended, so a capture never comes without a reason.
public sealed partial class GameController
{
    /// <summary>How many runs of a player who has never scored show the hold hint.</summary>
    public const int HintRuns = 3;

    public Element holdHint = null!, holdHintHand = null!, caughtNote = null!;
    public Label caughtNoteWord = null!, caughtNoteWhy = null!;
    /// <summary>Runs this save has started, for the hint; kept under "Runs Started".</summary>
    public int runsStarted;
    /// <summary>True when this run ended because the stamina ran out rather than the orc seeing the animal.</summary>
    public bool staminaRanOut;
    private Sequence? _hintMove;

    /// <summary>The hint belongs to a player's first runs only: once they have scored or played a few, it never shows again.</summary>
    public bool HintThisRun => highScore == 0 && runsStarted < HintRuns;

    /// <summary>Counts the run as started; read before, so the first run of a save is run 0.</summary>
    private bool CountRunStarted()
    {
        var hint = HintThisRun;
        runsStarted = Math.Min(runsStarted + 1, int.MaxValue - 1);
        Store.SetInt(SaveKeys.RunsStarted, runsStarted);
        return hint;
    }

    /// <summary>The hand and its words come in as the first trip goes live; they stay until the first press.</summary>
    private void ShowHoldHint()
    {
        holdHint.SetActive(true);
        _hintMove = StartSequence(HoldHintPresses());
    }

    /// <summary>The first press of the run: the hint has done its work and goes.</summary>
    private void HideHoldHint()
    {
        if (!holdHint.ActiveSelf) return;
        StopSequence(_hintMove);
        _hintMove = null;
        holdHint.SetActive(false);
        holdHint.Group!.Alpha = 1f;
        holdHintHand.AnchoredPosition = HomeOf(holdHintHand);
        holdHintHand.Scale = Vector2.One;
    }

    /// <summary>
    /// The hint fades in, then its hand presses down and holds, over and over, as the player should; one loop
    /// stepped by this sequence itself, so it allocates nothing while the trip waits.
    /// </summary>
    private IEnumerator HoldHintPresses()
    {
        var group = holdHint.Group!;
        var home = HomeOf(holdHintHand);
        const float fadeIn = 0.25f, down = 0.2f, held = 0.9f, up = 0.2f, cycle = down + held + up + 0.4f;
        for (var t = 0f; ; t += DeltaTime)
        {
            group.Alpha = Math.Min(1f, t / fadeIn);
            var c = t % cycle;
            var pressed = c < down ? c / down : c < down + held ? 1f : c < down + held + up ? 1f - (c - down - held) / up : 0f;
            holdHintHand.AnchoredPosition = home - V(0, 14f * pressed);
            holdHintHand.Scale = new Vector2(1f - 0.08f * pressed);
            yield return null;
        }
    }

    /// <summary>A run that ends with nothing delivered says why, over the sinking orc, before the title comes back.</summary>
    private IEnumerator ShowCaughtNote()
    {
        (caughtNoteWord.Text, caughtNoteWhy.Text) = staminaRanOut
            ? ("TOO TIRED!", "DON'T HANG STILL TOO LONG")
            : ("SPOTTED!", "KEEP STILL WHEN IT STIRS");
        caughtNote.Group!.Alpha = 1f;
        yield return PopIn(caughtNote);
    }

    private IEnumerator HideCaughtNote()
    {
        yield return Lerp(0.2f, caughtNote.Group!, static (g, f) => g.Alpha = 1f - f);
        caughtNote.SetActive(false);
        caughtNote.Group!.Alpha = 1f;
    }
}
