using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

/// <summary>Plays a run the way a player does: the play button, then holding and releasing the finger.</summary>
public static class RunDriver
{
    public static void ToTitle(this TestGame t) => t.Until(() => t.Game.titleScreen, 15, "the title");

    /// <summary>The post-run screens are over: the title, or the draw screen when a draw is on offer.</summary>
    public static void ToPostRunEnd(this TestGame t) =>
        t.Until(() => t.Game.titleScreen || t.Game.back_button.Button!.Clickable, 20, "the title or the draw screen");

    /// <summary>After the post-run screens, on to the title: the draw screen's back arrow leads there at a run's end.</summary>
    public static void PostRunToTitle(this TestGame t)
    {
        t.ToPostRunEnd();
        if (t.Game.titleScreen) return;
        t.Click(t.Game.back_button);
        t.ToTitle();
    }

    public static void StartRun(this TestGame t)
    {
        t.ToTitle();
        t.Click(t.Game.playButton);
        t.Until(() => !t.Game.finish, 5, "the trip to begin");
    }

    /// <summary>Holds until the character has the chest, then lets go.</summary>
    public static void TakeChest(this TestGame t)
    {
        t.Press();
        t.Until(() => t.Game.bottomReached || t.Game.finish, 30, "the bottom");
        t.Release();
        t.Frames();
    }

    /// <summary>Holds until the chest is home and the next trip has begun.</summary>
    public static void DeliverChest(this TestGame t)
    {
        var before = t.Game.score;
        t.Press();
        t.Until(() => t.Game.score > before, 30, "the chest to be scored");
        t.Release();
        t.Until(() => !t.Game.finish, 5, "the next trip");
    }

    public static void Trip(this TestGame t)
    {
        t.TakeChest();
        t.DeliverChest();
    }

    /// <summary>A save for fast trips: a returning player with quick, strong stats and no stirring.</summary>
    public static void FastSave(ISaveStore s)
    {
        StartupTests.Returning(s);
        s.SetFloat(SaveKeys.Speed, 0.1f);
        s.SetFloat(SaveKeys.Brawn, 0.05f);
        s.SetInt(SaveKeys.Sneak, 101);
    }
}
