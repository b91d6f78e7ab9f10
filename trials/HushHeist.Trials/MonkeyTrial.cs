using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Trials;

/// <summary>
/// A seeded random player on a fresh save, restarted on the same save now and then as a new launch
/// would be. After every frame: no balance below zero, the owned count equal to the owners, balances
/// changed only by the size of a known grant or price, what is shown never apart from what is saved for
/// longer than any count-up takes, and no exception.
/// </summary>
public static class MonkeyTrial
{
    /// <summary>The largest single grant (the first-start pearl gift) and the largest single price (a sparkly character).</summary>
    public static readonly int MaxGain = GameController.GiftPearls;
    public static readonly int MaxSpend = GameController.UnlockPrices.Max();
    private const int FramesPerLaunch = 25_000;
    /// <summary>A minute of frames: the longest count-up (opening every chest of a long run) is well inside it.</summary>
    public const int LongestCountUp = 3600;

    public static TrialResult Run(int frames, int seed, TextWriter output, string? folder = null)
    {
        var faults = new List<string>();
        var work = folder ?? Directory.CreateTempSubdirectory("hush-heist-monkey-").FullName;
        var savePath = Path.Combine(work, "save.db");
        var pressed = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var recent = new Queue<string>();
        var good = 0;
        var frame = 0;
        var launch = 0;
        long presses = 0, buttonPresses = 0;
        try
        {
            while (frame < frames)
            {
                var watch = new BalanceWatch(faults, () => frame);
                using var game = new HeadlessGame(savePath, seed + launch, below => watch.Wrap(below));
                var player = new AutoPlayer(game.Scene, seed * 7919 + launch);
                var apart = new int[3];
                launch++;
                for (var i = 0; i < FramesPerLaunch && frame < frames; i++, frame++)
                {
                    var before = faults.Count;
                    try
                    {
                        game.Frame(player.Fill);
                    }
                    catch (Exception e)
                    {
                        faults.Add($"frame {frame}: {e.GetType().Name} escaped: {e.Message} at {FirstGameFrame(e)}");
                        break;
                    }
                    if (player.PressedButton is { } name)
                    {
                        pressed[name] = pressed.GetValueOrDefault(name) + 1;
                        recent.Enqueue($"{frame}:{name}");
                        if (recent.Count > 12) recent.Dequeue();
                    }
                    Check(game, apart, frame, faults);
                    if (faults.Count == before) good++;
                    // The presses that led to the first fault are what a maintainer needs to replay it.
                    else if (before == 0) faults[0] += $" (last presses: {string.Join(", ", recent)})";
                    if (faults.Count > 50) break;
                }
                presses += player.Presses;
                buttonPresses += player.ButtonPresses;
                if (faults.Count > 50) break;
            }
        }
        finally
        {
            if (folder is null) TryDelete(work);
        }
        output.WriteLine($"monkey: {frame} frames over {launch} launches, {presses} presses ({buttonPresses} aimed at a clickable button), " +
                         $"{pressed.Count} different buttons pressed:");
        output.WriteLine("  " + string.Join(", ", pressed.Select(p => $"{p.Key} x{p.Value}")));
        return new TrialResult(frame, good, faults, "frames");
    }

    /// <summary>The invariants of one frame; <paramref name="apart"/> counts the frames each balance has been shown unlike the save.</summary>
    public static void Check(HeadlessGame game, int[] apart, int frame, List<string> faults)
    {
        var g = game.Game;
        if (g.coins < 0 || g.pearls < 0 || g.tickets < 0)
            faults.Add($"frame {frame}: a balance went negative (coins {g.coins}, pearls {g.pearls}, tickets {g.tickets})");
        var owners = g.char_locks.Count(owned => owned);
        if (g.charactersCollected != owners)
            faults.Add($"frame {frame}: {g.charactersCollected} characters counted as collected but {owners} owned");
        var balances = new[] { (SaveKeys.Coins, g.coins), (SaveKeys.Pearls, g.pearls), (SaveKeys.Tickets, g.tickets) };
        for (var i = 0; i < balances.Length; i++)
        {
            // The save takes a grant at once and the counter catches up as the coins land: apart for a while is fine, apart for good is not.
            var (key, shown) = balances[i];
            var saved = game.Keeper.GetInt(key);
            apart[i] = saved == shown ? 0 : apart[i] + 1;
            if (apart[i] == LongestCountUp) faults.Add($"frame {frame}: {key} has been shown as {shown} for a minute while the save holds {saved}");
        }
        // Whenever the game has settled, the seams hold: one screen, nothing of another live or away from rest.
        if (g.ScreenSettled && frame % 10 == 0)
            foreach (var fault in g.SeamFaults().Take(3)) faults.Add($"frame {frame}: {fault}");
        if (game.Keeper.HasKey(SaveKeys.Characters))
        {
            var flags = SavedValues.PadTo(g.prefs.GetBoolArray(SaveKeys.Characters), Catalogue.CharacterCount, false);
            flags[0] = true;
            var savedOwners = flags.Count(owned => owned);
            var savedCount = game.Keeper.GetInt(SaveKeys.CharactersCollected, 1);
            if (savedOwners != savedCount) faults.Add($"frame {frame}: the save counts {savedCount} characters collected but flags {savedOwners} owners");
        }
    }

    private static string FirstGameFrame(Exception e) =>
        e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains("HushHeist", StringComparison.Ordinal)) ?? "(no stack)";

    internal static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Sits between the save file and the game's store and checks every balance the game writes: never
/// below zero, and never moved by more than one grant or one price at a time (a reward counted twice
/// shows up as a jump).
/// </summary>
public sealed class BalanceWatch
{
    private readonly List<string> _faults;
    private readonly Func<int> _frame;

    public BalanceWatch(List<string> faults, Func<int> frame)
    {
        _faults = faults;
        _frame = frame;
    }

    public ISaveStore Wrap(ISaveStore below) => new Layer(this, below);

    private void Written(string key, int before, int after)
    {
        if (key is not (SaveKeys.Coins or SaveKeys.Pearls or SaveKeys.Tickets)) return;
        if (after < 0) _faults.Add($"frame {_frame()}: {key} saved as {after}");
        else if (after - before > MonkeyTrial.MaxGain) _faults.Add($"frame {_frame()}: {key} saved up from {before} to {after}, more than any one grant");
        else if (before - after > MonkeyTrial.MaxSpend) _faults.Add($"frame {_frame()}: {key} saved down from {before} to {after}, more than any one price");
    }

    private sealed class Layer(BalanceWatch watch, ISaveStore inner) : ISaveStore
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteAll() => inner.DeleteAll();
        public void BeginTransaction() => inner.BeginTransaction();
        public void EndTransaction() => inner.EndTransaction();
        public void AbandonTransaction() => inner.AbandonTransaction();

        public void SetInt(string key, int value)
        {
            var before = inner.GetInt(key);
            inner.SetInt(key, value);
            watch.Written(key, before, value);
        }
    }
}
