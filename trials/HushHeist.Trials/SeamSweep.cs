using System.Globalization;
using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Trials;

/// <summary>
/// Presses at the seams. From a settled screen, every path of clicks up to a depth is found; for the last click
/// of each path, at every frame offset of the transition it starts, a fresh game replays the path, waits that
/// many frames and clicks one control: each one on show then, each of the title's, and the same one again. Then
/// the game settles and is checked: exactly one screen open and settled, no control of another screen live, the
/// screens not shown at their rest pose, no price paid without its goods in any commit, and no exception.
/// </summary>
public static class SeamSweep
{
    /// <summary>How long a screen may take to settle after the presses before the game counts as stuck.</summary>
    private const int SettleFrames = 1500;
    /// <summary>The frames a transition is swept over at most (two seconds).</summary>
    private const int MaxOffsets = 120;

    public sealed record Start(string Name, Action<ISaveStore> Save);

    /// <summary>A returning player who can afford everything: the draw, the accessory banners, the dearest unlock.</summary>
    public static readonly Start RichPlayer = new("a rich returning player", s =>
    {
        s.SetInt(SaveKeys.FirstTime, 1);
        s.SetInt(SaveKeys.RewardsObtained, 1);
        s.SetInt(SaveKeys.Coins, 2000);
        s.SetInt(SaveKeys.Pearls, 2000);
        s.SetInt(SaveKeys.Tickets, 3);
        s.SetInt(SaveKeys.HighScore, 1);
        // Quick trips that never stir, so a run scores in seconds.
        s.SetFloat(SaveKeys.Speed, 0.1f);
        s.SetFloat(SaveKeys.Brawn, 0.05f);
        s.SetInt(SaveKeys.Sneak, 101);
    });

    /// <summary>A first start: the story, then the title's first entrance with the gift.</summary>
    public static readonly Start NewPlayer = new("a new player", _ => { });

    public static TrialResult Run(Start start, int depth, int offsetStep, TextWriter output, bool withRun = true)
    {
        var faults = new List<string>();
        var paths = FindPaths(start, depth, withRun);
        var runs = 0;
        var good = 0;
        foreach (var path in paths)
        {
            if (path[^1] is not Click last) continue;
            var length = TransitionLength(start, path);
            for (var offset = 0; offset <= length; offset += offsetStep)
            {
                using var probe = new SweepGame(start);
                if (!probe.Replay(path, settleLast: false, out _)) continue;
                probe.Frames(offset);
                var targets = probe.PressTargets(last.Button);
                foreach (var target in targets)
                {
                    runs++;
                    using var game = new SweepGame(start);
                    var what = $"{start.Name}: {Describe(path)}, then {offset} frames later '{target.Name}'";
                    var found = game.Try(path, offset, target.Index);
                    if (found.Count == 0) good++;
                    foreach (var fault in found.Take(3)) faults.Add($"{what}: {fault}");
                    if (faults.Count > 200) break;
                }
                if (faults.Count > 200) break;
            }
            if (faults.Count > 200) break;
        }
        output.WriteLine($"sweep ({start.Name}): {paths.Count} click paths up to {depth} deep, {runs} presses at the seams checked");
        return new TrialResult(runs, good, faults, "presses");
    }

    public abstract record Step;
    /// <summary>A click on the control with this index among the scene's buttons, in tree order.</summary>
    public sealed record Click(int Button, string Name) : Step;
    /// <summary>Plays a run that scores one chest and ends, so the screens after a run are reached.</summary>
    public sealed record ScoringRun : Step;

    private static string Describe(IReadOnlyList<Step> path) =>
        string.Join(" > ", path.Select(s => s is Click c ? $"'{c.Name}'" : "a scoring run"));

    /// <summary>Every path of clicks on live controls, each click made once the screen has settled.</summary>
    private static List<Step[]> FindPaths(Start start, int depth, bool withRun)
    {
        var found = new List<Step[]>();
        var frontier = new List<Step[]> { Array.Empty<Step>() };
        if (withRun) frontier.Add(new Step[] { new ScoringRun() });
        for (var level = 0; level < depth; level++)
        {
            var next = new List<Step[]>();
            foreach (var path in frontier)
            {
                using var game = new SweepGame(start);
                if (!game.Replay(path, settleLast: true, out _)) continue;
                foreach (var (index, name) in game.LiveButtons())
                {
                    var longer = path.Append(new Click(index, name)).ToArray();
                    found.Add(longer);
                    next.Add(longer);
                }
            }
            frontier = next;
        }
        return found;
    }

    /// <summary>How many frames the last click's transition takes until the game settles again (capped).</summary>
    private static int TransitionLength(Start start, Step[] path)
    {
        using var game = new SweepGame(start);
        if (!game.Replay(path, settleLast: false, out _)) return 0;
        for (var f = 0; f < MaxOffsets; f++)
        {
            if (game.Settled) return f;
            game.Frames(1);
        }
        return MaxOffsets;
    }

    /// <summary>The game headless on a save in memory, every commit recorded, with a pointer the sweep moves.</summary>
    private sealed class SweepGame : IDisposable
    {
        private const float Step = 1f / 60f;
        private readonly List<CommitPrefixTrial.Commit> _commits = new();
        private readonly List<Element> _buttons = new();
        private readonly RetryingSaveStore _keeper;
        private readonly GamePlatform _platform;
        private readonly GameSession _session;
        private int _frame;

        public SweepGame(Start start)
        {
            var memory = new MemorySaveStore();
            start.Save(memory);
            var log = new RecordingDevLog();
            _keeper = new RetryingSaveStore(new CommitPrefixTrial.CommitRecorder(memory, _commits, () => (_frame, Game?.revivePanel.ActiveInHierarchy == true)),
                log, new NoticeBoard());
            _platform = HeadlessGame.NewPlatform(_keeper, 17, log);
            _session = GameSession.Create(_platform, HeadlessGame.SharedContent);
            Collect(_platform.Scene.Canvas);
        }

        public GameController Game => _session?.Game!;
        public bool Settled => Game.ScreenSettled && Game.OpenScreen != ScreenId.None;

        private void Collect(Element e)
        {
            if (e.Button is not null) _buttons.Add(e);
            foreach (var child in e.Children) Collect(child);
        }

        public void Frames(int count, Vector2? press = null, bool release = false)
        {
            for (var i = 0; i < count; i++)
            {
                var input = _platform.Input;
                input.BeginFrame();
                if (press is { } p) input.SetTouch(new Touch(release ? TouchPhase.Ended : TouchPhase.Began, p));
                _session.Frame(Step, Step);
                _frame++;
            }
        }

        private void ClickAt(Vector2 pixel)
        {
            Frames(1, pixel);
            Frames(1, pixel, release: true);
        }

        /// <summary>Until the open screen has settled and stayed so for half a second (a chain of screens may pause between links).</summary>
        public bool Settle()
        {
            var calm = 0;
            for (var f = 0; f < SettleFrames; f++)
            {
                // Settled and waiting for the player: a control is live (a trip is played by the finger alone).
                calm = Settled && (Game.OpenScreen == ScreenId.Run || AnyLive()) ? calm + 1 : 0;
                if (calm >= 30) return true;
                Frames(1);
            }
            return false;
        }

        private bool AnyLive()
        {
            foreach (var b in _buttons)
                if (b.Button!.Clickable) return true;
            return false;
        }

        public Vector2 PixelOf(Element e) => _platform.Scene.CanvasToScreen(e.WorldCentre);

        public IEnumerable<(int Index, string Name)> LiveButtons()
        {
            for (var i = 0; i < _buttons.Count; i++)
            {
                var b = _buttons[i];
                if (b.Button!.Clickable && _platform.Scene.Reaches(b.Button))
                    yield return (i, b.Name);
            }
        }

        /// <summary>Where to press now: each control on show, each of the title's, and the one clicked last.</summary>
        public List<(int Index, string Name)> PressTargets(int last)
        {
            var targets = new List<(int, string)>();
            for (var i = 0; i < _buttons.Count; i++)
            {
                var b = _buttons[i];
                if (i == last || b.ActiveInHierarchy || Game.ScreenOf(b.Button!) == ScreenId.Title) targets.Add((i, b.Name));
            }
            return targets;
        }

        public bool Replay(IReadOnlyList<Step> path, bool settleLast, out string? problem)
        {
            problem = null;
            if (!Settle()) { problem = "the start never settled"; return false; }
            for (var i = 0; i < path.Count; i++)
            {
                switch (path[i])
                {
                    case Click c:
                        ClickAt(PixelOf(_buttons[c.Button]));
                        break;
                    case ScoringRun:
                        PlayScoringRun();
                        break;
                }
                if ((i < path.Count - 1 || settleLast) && !Settle()) { problem = "a step never settled"; return false; }
            }
            return true;
        }

        /// <summary>PLAY, one chest down and home, then keep still until the stamina runs out.</summary>
        private void PlayScoringRun()
        {
            ClickAt(PixelOf(Game.playButton));
            for (var f = 0; f < 600 && Game.finish; f++) Frames(1);
            var centre = new Vector2(270, 700);
            Frames(1, centre);
            for (var f = 0; f < 1200 && Game.score == 0; f++)
            {
                _platform.Input.BeginFrame();
                _platform.Input.SetTouch(new Touch(TouchPhase.Stationary, centre));
                _session.Frame(Step, Step);
                _frame++;
            }
            Frames(1, centre, release: true);
            // The next trip starts counting the animal as moving until a release: a tap, then keep still.
            for (var f = 0; f < 600 && Game.finish; f++) Frames(1);
            Frames(1, centre);
            Frames(1, centre, release: true);
            // Kept still, the stamina runs out and the run ends with its one chest.
            for (var f = 0; f < 3000 && Game.OpenScreen == ScreenId.Run; f++) Frames(1);
        }

        /// <summary>Replays the path, presses one control a number of frames into its last transition, settles and checks.</summary>
        public List<string> Try(IReadOnlyList<Step> path, int offset, int target)
        {
            var faults = new List<string>();
            try
            {
                if (!Replay(path, settleLast: false, out var problem)) return new List<string> { problem! };
                Frames(offset);
                ClickAt(PixelOf(_buttons[target]));
                if (!Settle()) faults.Add($"stuck: {Game.OpenScreen} never settled");
                faults.AddRange(Game.SeamFaults());
            }
            catch (Exception e)
            {
                faults.Add($"{e.GetType().Name}: {e.Message} at {e.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains("HushHeist", StringComparison.Ordinal))?.Trim()}");
            }
            var saveFaults = new List<string>();
            CommitPrefixTrial.CheckPrefixes(_commits, saveFaults);
            faults.AddRange(saveFaults);
            return faults;
        }

        public void Dispose() => _keeper.Dispose();
    }
}
