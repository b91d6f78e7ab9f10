using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// Counters, the stamina bar, the trip's chest counter and the settings button.
public static partial class SceneLayout
{
    private static void BuildHud(GameController gc, Element canvas)
    {
        // The counters rest 85 units right of home and slide in with the title's entrance.
        gc.coin_counter_start = V(-12, -14);
        gc.pearl_counter_start = V(-12, -74);
        var coins = Counter(canvas, "Coin Counter", "scene/counter_coin", gc.coin_counter_start + V(85, 0), out gc.coin_txt);
        gc.RT[(int)Names.coin_counter] = coins;
        gc.RT[(int)Names.coin_icon] = Node(coins, "Coin Icon", V(-62, 0), V(44, 44));
        var pearls = Counter(canvas, "Pearl Counter", "scene/counter_pearl", gc.pearl_counter_start + V(85, 0), out gc.pearl_txt);
        gc.RT[(int)Names.pearl_counter] = pearls;
        Node(pearls, "Pearl Icon", V(-62, 0), V(44, 44));
        Node(pearls, "Shine", Vector2.Zero, Vector2.Zero);
        var plus = gc.pearlPlusBadge = Pic(pearls, "Plus Badge", "scene/button_round_blue", V(-4, -4), V(26, 26), TopRight, catchesPresses: true);
        Text(plus, "Plus", "+", V(0, 2), V(26, 26), 22, outline: 2f);
        plus.AddButton().OnClick(gc.PearlPlus);


        // Centred on their anchored spots so they stay clear of the character hanging at the top of a trip.
        var counter = Pic(canvas, "Chest Counter", "scene/score_badge", GameController.ChestCounterHome, V(104, 45), TopLeft);
        counter.AddGroup();
        gc.RT[(int)Names.treasure_counter] = counter;
        gc.RT[(int)Names.treasure_icon] = Node(counter, "Chest Icon", V(-28, 0), V(34, 34));
        gc.score_txt = Text(counter, "Score", "0", V(17, 2), V(56, 38), 26, outline: 3f);
        counter.SetActive(false);

        var staminaBar = Pic(canvas, "Stamina", "scene/stamina_frame", V(-100, -100), V(120, 22.6f), TopLeft);
        gc.stamina_rt = staminaBar;
        var fillArea = Node(staminaBar, "Stamina Fill Area", V(6f, 0), V(99.5f, 13.4f));
        var fill = Pic(fillArea, "Stamina Fill", "scene/stamina_fill", Vector2.Zero, V(99.5f, 13.4f));
        fill.Image!.FillMethod = FillMethod.Horizontal;
        gc.stamina = fill.Image;
        staminaBar.SetActive(false);

        gc.settings_start = V(50, -50);
        var settings = ButtonPic(canvas, "Settings Button", "scene/button_round_settings", "", gc.settings_start, V(64, 64), null, anchor: TopLeft);
        settings.Scale = Vector2.Zero;
        settings.Button!.Interactable = false;
        settings.SetActive(false);
        gc.settingsButton = settings;
    }

    /// <summary>
    /// The run's words to a new player: the hold hint over the sleeping orc, and the note that says why a run with
    /// nothing delivered ended. Both rest hidden inside one holder, so leaving the run puts them away.
    /// </summary>
    private static void BuildRunNotes(GameController gc, Element canvas)
    {
        var notes = Node(canvas, "Run Notes", Vector2.Zero, V(450, 800));

        var hint = gc.holdHint = Node(notes, "Hold Hint", V(0, 40), V(320, 230));
        hint.AddGroup();
        gc.holdHintHand = Pic(hint, "Hint Hand", "ui/hint_hand", V(0, 50), V(108, 144));
        var pill = Pic(hint, "Hint Pill", "ui/note_pill", V(0, -62), V(300, 60));
        Text(pill, "Hint Words", "HOLD TO LOWER", V(0, 3), V(280, 50), 30, SceneKit.Ink);
        hint.SetActive(false);

        var note = gc.caughtNote = Node(notes, "Caught Note", V(0, 20), V(380, 170));
        note.AddGroup();
        gc.caughtNoteWord = Text(note, "Caught Word", "SPOTTED!", V(0, 30), V(380, 80), 58, Color4.FromBytes(255, 214, 92), outline: 6f);
        var why = Pic(note, "Caught Pill", "ui/note_pill", V(0, -45), V(360, 56));
        gc.caughtNoteWhy = Text(why, "Caught Why", "KEEP STILL WHEN IT STIRS", V(0, 3), V(340, 46), 24, SceneKit.Ink);
        note.SetActive(false);
    }

    /// <summary>
    /// There is no shop: the pearl counter's plus tells where pearls are won, in a note put under the counter wherever
    /// it stands. It lies over every screen's parts, so the title's banner never hides it.
    /// </summary>
    private static void BuildPearlTip(GameController gc, Element canvas)
    {
        var tip = gc.pearlTip = Pic(canvas, "Pearl Tip", "ui/note_pill", Vector2.Zero, V(290, 64), pivot: TopRight);
        tip.AddGroup();
        Text(tip, "Pearl Tip Words", GameController.PearlTipWords, V(0, 3), V(270, 56), 17, SceneKit.Ink);
        tip.SetActive(false);
    }

    /// <summary>The white blink that tells the player Q took a picture: over everything, and never in a press's way.</summary>
    private static void BuildScreenshotFlash(GameController gc, Element canvas)
    {
        var flash = Pic(canvas, "Screenshot Flash", "ui/flash", Vector2.Zero, V(2000, 2000));
        flash.AddGroup().Alpha = 0f;
        flash.SetActive(false);
        gc.screenshotFlash = flash;
    }

    private static Element Counter(Element canvas, string name, string sprite, Vector2 position, out Label label)
    {
        // Anchor and pivot are both top right, so the position runs from the canvas corner to the
        // counter's own corner, with negative values going inwards.
        var counter = Pic(canvas, name, sprite, position, V(160, 50), TopRight, TopRight);
        counter.AddGroup().Alpha = 0f;
        label = Text(counter, name + " Amount", "0", V(22, 2), V(100, 40), 26, outline: 3f);
        return counter;
    }
}
