/*
 * Builds two pop-ups, the revive offer with its countdown and the pearl gift, each in a holder
 * that is inactive when its build method ends. The backdrop goes in before the panel, so the panel
 * lies on top of it. Activating the holder is only the first step in showing either one, because
 * the revive button and the gift panel have starting states of their own to undo.
 */
using System.Numerics;
using HushHeist.Platform;
using static HushHeist.Core.SceneKit;

namespace HushHeist.Core;

// The revive offer and the one-time pearl gift: panels over a backdrop that blocks the screen behind.
public static partial class SceneLayout
{
    private static void BuildRevive(GameController gc, Element canvas)
    {
        var holder = Node(canvas, "Revive", Vector2.Zero, V(450, 800));
        Backdrop(holder, "Revive Backdrop");
        var panel = Pic(holder, "Revive Panel", "scene/panel_card", V(0, 20), V(380, 340), catchesPresses: true);
        Text(panel, "Revive Title", "PUT IT BACK\nTO SLEEP?", V(0, 132), V(340, 70), 23, SceneKit.Ink);
        // The leading spaces push the price to the right, leaving room for the pearl picture
        // placed at -40.
        var button = ButtonPic(panel, "Revive Button", "scene/button_wide_pink", "     50", V(0, -120), V(220, 70), gc.SleepStop, 30);
        Pic(button, "Revive Price Pearl", "scene/pearl", V(-40, 3), V(34, 34));
        // Starts disabled, so activating the holder shows the offer without making the button
        // work; it has to be enabled separately.
        button.Button!.Enabled = false;
        gc.reviveButton = button;
        gc.revivePanel = panel;
        gc.sleepingPotion = Pic(panel, "Sleeping Potion", "ui/potion", V(-80, 0), V(96, 112));
        var time = Node(panel, "Countdown", V(85, 0), V(110, 110));
        Pic(time, "Countdown Back", "ui/timer_back", Vector2.Zero, V(110, 110));
        var ring = Pic(time, "Countdown Ring", "ui/timer_ring", Vector2.Zero, V(110, 110));
        // A radial fill lets the ring run down around its circle through the fill amount, while
        // the number built after it stays on top.
        ring.Image!.FillMethod = FillMethod.Radial;
        gc.reviveTime = ring.Image;
        gc.reviveTime_txt = Text(time, "Countdown Number", "10", V(0, 2), V(80, 60), 40, outline: 4f);
        gc.timeHolder = time;
        gc.time_full = Color4.FromBytes(92, 214, 92);
        gc.time_mid = Color4.FromBytes(255, 196, 61);
        gc.time_low = Color4.FromBytes(240, 84, 84);
        gc.reviveHolder = holder;
        holder.SetActive(false);
    }

    private static void BuildGift(GameController gc, Element canvas)
    {
        var screen = Node(canvas, "Gift", Vector2.Zero, V(450, 800));
        Backdrop(screen, "Gift Backdrop");
        var panel = Pic(screen, "Gift Panel", "scene/panel_card", V(0, 0), V(380, 360), catchesPresses: true);
        Text(panel, "Gift Title", "A GIFT FOR\nNEW THIEVES!", V(0, 142), V(340, 70), 23, SceneKit.Ink);
        Pic(panel, "Gift Pearls", "ui/gift_pearls", V(0, 0), V(180, 131));
        Text(panel, "Gift Amount", "250 PEARLS", V(0, -76), V(300, 40), 28, Color4.FromBytes(214, 84, 150));
        gc.giftButton = ButtonPic(panel, "Gift Button", "scene/button_wide_green", "TAKE THEM!", V(0, -135), V(220, 64), gc.LaunchRewardGet, 26);
        // Zero scale keeps the panel unseen even after the screen is activated, so the backdrop
        // can already be up while the panel grows in.
        panel.Scale = Vector2.Zero;
        gc.rewardScreen = screen;
        gc.rewardPanel = panel;
        screen.SetActive(false);
    }
}
