using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Benchmarks;

/// <summary>
/// A moment of play that a benchmark repeats frame by frame: how to get there from a fresh start, and whether
/// the game is still in it. When it has moved on (the descent reached the bottom), the next frame starts over.
/// </summary>
public abstract class Moment : IDisposable
{
    /// <summary>Frames measured from one arrival before starting over, so every frame is of the moment's kind.</summary>
    protected virtual int FramesPerArrival => 120;

    private int _framesHere;
    public HeadlessGame Game { get; private set; } = null!;

    /// <summary>A returning player with quick, strong stats and an orc that never stirs: a run goes on undisturbed.</summary>
    protected virtual void ReturningPlayer(ISaveStore s)
    {
        s.SetInt(SaveKeys.FirstTime, 1);
        s.SetInt(SaveKeys.RewardsObtained, 1);
        s.SetInt(SaveKeys.Sneak, 101);
        s.SetString(SaveKeys.LastDate, "23 Dec 2026");
    }

    protected abstract void Arrive(HeadlessGame g);
    protected abstract bool StillHere(GameController g);

    /// <summary>Readies the next frames: starts over when the moment has fewer than that many left.</summary>
    public void Ready(int frames)
    {
        if (Game is not null && _framesHere + frames <= FramesPerArrival && StillHere(Game.Game)) return;
        Game?.Dispose();
        Game = new HeadlessGame(ReturningPlayer);
        Arrive(Game);
        if (!StillHere(Game.Game)) throw new InvalidOperationException($"{GetType().Name}: the game is not where it was driven.");
        _framesHere = 0;
    }

    public void Frame()
    {
        Game.Frame();
        _framesHere++;
    }

    public void Dispose() => Game?.Dispose();

    protected static void StartTrip(HeadlessGame g)
    {
        g.Until(() => g.Game.titleScreen, 15, "the title");
        g.Click(g.Game.playButton);
        g.Until(() => !g.Game.finish, 5, "the trip to begin");
    }

    protected static void OpenRoster(HeadlessGame g)
    {
        g.Until(() => g.Game.titleScreen, 15, "the title");
        g.Click(g.Game.charactersButton);
        g.Until(() => g.Game.x_charSelect.Button!.Clickable, 5, "the roster");
    }

    protected static void OpenBanners(HeadlessGame g)
    {
        g.Until(() => g.Game.titleScreen, 15, "the title");
        g.Click(g.Game.specialBanner);
        g.Until(() => g.Game.bannerRig.Exit.Button!.Clickable, 3, "the banner screen");
    }

    /// <summary>One trip played, then the run ended as if it had brought home this many wooden chests.</summary>
    protected static void EndRun(HeadlessGame g, int chests)
    {
        StartTrip(g);
        g.Press();
        g.Until(() => g.Game.bottomReached, 30, "the bottom");
        g.Release();
        g.Frame();
        g.Game.score = chests;
        g.Game.chests.Clear();
        for (var i = 0; i < chests; i++) g.Game.chests.Add(0);
        g.Game.stamina.FillAmount = 0f;
        g.Until(() => g.Game.rankHolder.ActiveSelf, 10, "the rank ladder");
    }
}

/// <summary>Holding the finger: the character goes down the rope towards the chest.</summary>
public sealed class Descent : Moment
{
    protected override void Arrive(HeadlessGame g)
    {
        StartTrip(g);
        g.Press();
        g.Frames(20);
    }

    protected override bool StillHere(GameController g) => !g.finish && !g.bottomReached;
}

/// <summary>The chest taken, the finger held again: the haul up towards home.</summary>
public sealed class Haul : Moment
{
    private int _score;

    protected override void Arrive(HeadlessGame g)
    {
        StartTrip(g);
        g.Press();
        g.Until(() => g.Game.bottomReached, 30, "the bottom");
        g.Release();
        g.Frames(2);
        _score = g.Game.score;
        g.Press();
        g.Frames(20);
    }

    protected override bool StillHere(GameController g) => !g.finish && g.bottomReached && g.score == _score;
}

/// <summary>
/// After the run: the rank screen, its bar filling from the last high score towards the new one. The player is
/// in the band of 20 to 35 with a high score of 20, and the run brings home 34: the bar runs across almost the
/// whole band, about a second.
/// </summary>
public sealed class RankBarFill : Moment
{
    private const int BandOf20To35 = 3;

    protected override int FramesPerArrival => 45;

    protected override void ReturningPlayer(ISaveStore s)
    {
        base.ReturningPlayer(s);
        s.SetInt(SaveKeys.MinMaxIndex, BandOf20To35);
        s.SetInt(SaveKeys.HighScore, 20);
    }

    protected override void Arrive(HeadlessGame g)
    {
        EndRun(g, chests: 34);
        g.Until(() => g.Game.fill.FillAmount > 0.05f, 5, "the bar to fill");
    }

    protected override bool StillHere(GameController g) => g.rankHolder.ActiveSelf && g.fill.FillAmount is > 0f and < 0.8f;
}

/// <summary>The chests brought home, the first one opening: its coins fly to the counter (its contents already saved).</summary>
public sealed class ChestOpening : Moment
{
    private int _chests;

    protected override int FramesPerArrival => 60;

    protected override void Arrive(HeadlessGame g)
    {
        EndRun(g, chests: 3);
        while (true)
        {
            g.Until(() => g.Game.okButton.Button!.Clickable || g.Game.exitRank.Button!.Clickable, 20, "a reward or the exit");
            if (g.Game.exitRank.Button!.Clickable) break;
            g.Click(g.Game.okButton);
        }
        g.Click(g.Game.exitRank);
        g.Until(() => g.Game.open_button.Button!.Clickable, 5, "the open button");
        _chests = g.Game.chests.Count;
        g.Click(g.Game.open_button);
        g.Frames(15);
    }

    protected override bool StillHere(GameController g) => !g.open_button.ActiveSelf && g.chests.Count == _chests;
}

/// <summary>The character draw paid for: the orc's arms, the roll and the reveal of the character drawn.</summary>
public sealed class DrawReveal : Moment
{
    protected override int FramesPerArrival => 150;

    protected override void ReturningPlayer(ISaveStore s)
    {
        base.ReturningPlayer(s);
        s.SetInt(SaveKeys.Coins, 100_000);
    }

    protected override void Arrive(HeadlessGame g)
    {
        OpenRoster(g);
        var holder = g.Game.charSelectButtonHolder;
        g.Click(holder.GetChild(holder.ChildCount - 1));
        g.Until(() => g.Game.back_button.Button!.Clickable, 5, "the draw screen");
        g.Click(g.Game.gacha_button);
        g.Frames(2);
    }

    protected override bool StillHere(GameController g) => g.OpenScreen == ScreenId.Draw;
}

/// <summary>The roster open and still: the preview of the character in play breathes, the gold ray turns.</summary>
public sealed class Roster : Moment
{
    protected override void Arrive(HeadlessGame g) => OpenRoster(g);

    protected override bool StillHere(GameController g) => g.OpenScreen == ScreenId.Roster && g.ScreenSettled;
}

/// <summary>The accessory banners open and still, the monthly one in view.</summary>
public sealed class Banners : Moment
{
    protected override void Arrive(HeadlessGame g) => OpenBanners(g);

    protected override bool StillHere(GameController g) => g.OpenScreen == ScreenId.Banners && g.ScreenSettled;
}

/// <summary>A pearl draw on the monthly banner, from the question answered to the accessory shown.</summary>
public sealed class BannerReveal : Moment
{
    protected override int FramesPerArrival => 150;

    protected override void ReturningPlayer(ISaveStore s)
    {
        base.ReturningPlayer(s);
        s.SetInt(SaveKeys.Pearls, 100_000);
    }

    protected override void Arrive(HeadlessGame g)
    {
        OpenBanners(g);
        var b = g.Game.bannerRig;
        g.Click(b.MonthlyPearl);
        g.Until(() => b.MonthlyConfirm.Yes.Button!.Clickable, 2, "the question");
        g.Click(b.MonthlyConfirm.Yes);
        g.Frames(2);
    }

    protected override bool StillHere(GameController g) => g.OpenScreen == ScreenId.Reveal;
}

/// <summary>The dress-up room open and still, its categories on show.</summary>
public sealed class DressUpRoom : Moment
{
    protected override void Arrive(HeadlessGame g)
    {
        g.Until(() => g.Game.titleScreen, 15, "the title");
        g.Click(g.Game.accessoryButton);
        g.Until(() => g.Game.exit_dress.ActiveSelf && g.Game.categories[0].Button!.Clickable, 3, "the dress-up room");
    }

    protected override bool StillHere(GameController g) => g.OpenScreen == ScreenId.DressUp && g.ScreenSettled;
}
