using System.Globalization;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Trials;

/// <summary>
/// A kill can land between any two commits of the save. A seeded random player plays a long stretch through a
/// store that records every commit; then, for every prefix of that record, the save a kill right after that
/// commit would leave is rebuilt and checked: no balance below zero, the owned flags agreeing with the collected
/// count, no price taken in a commit without the goods it bought, and no counter of a grant (the gift, a daily,
/// a rank card) moved on in a commit without what it grants, which a restart would otherwise pay again.
/// </summary>
public static class CommitPrefixTrial
{
    private const int FramesPerLaunch = 25_000;

    public static TrialResult Run(int frames, int seed, TextWriter output)
    {
        var work = Directory.CreateTempSubdirectory("hush-heist-prefix-").FullName;
        var savePath = Path.Combine(work, "save.db");
        var commits = new List<Commit>();
        var frame = 0;
        var launch = 0;
        var faults = new List<string>();
        try
        {
            while (frame < frames)
            {
                HeadlessGame? game = null;
                // Pearls spent alone are a revive only while its panel asks for them.
                game = new HeadlessGame(savePath, seed + launch, below => new CommitRecorder(below, commits,
                    () => (frame, game is not null && game.Game.revivePanel.ActiveInHierarchy)));
                using (game)
                {
                    var player = new AutoPlayer(game.Scene, seed * 7919 + launch);
                    launch++;
                    for (var i = 0; i < FramesPerLaunch && frame < frames; i++, frame++)
                    {
                        try
                        {
                            game.Frame(player.Fill);
                        }
                        catch (Exception e)
                        {
                            faults.Add($"frame {frame}: {e.GetType().Name} escaped: {e.Message}");
                            break;
                        }
                    }
                }
                if (faults.Count > 0) break;
            }
        }
        finally
        {
            MonkeyTrial.TryDelete(work);
        }

        var good = CheckPrefixes(commits, faults);
        var together = commits.Count(c => c.Writes.Count > 1);
        output.WriteLine($"prefix: {frame} frames over {launch} launches, {commits.Count} commits ({together} of several keys), " +
                         $"the save after each of them checked");
        return new TrialResult(commits.Count, good, faults, "commit prefixes");
    }

    /// <summary>Replays the commits one by one and checks the save each prefix leaves; gives how many were clean.</summary>
    public static int CheckPrefixes(IReadOnlyList<Commit> commits, List<string> faults)
    {
        var save = new Dictionary<string, object>(StringComparer.Ordinal);
        var good = 0;
        foreach (var commit in commits)
        {
            var before = new Dictionary<string, object>(save, StringComparer.Ordinal);
            if (commit.Erases) save.Clear();
            foreach (var (key, value) in commit.Writes) save[key] = value;
            var found = Faults(before, save, commit);
            if (found.Count == 0) good++;
            foreach (var fault in found) faults.Add($"frame {commit.Frame}: a kill after the commit of {commit.Keys()} leaves {fault}");
            if (faults.Count > 50) break;
        }
        return good;
    }

    private static List<string> Faults(Dictionary<string, object> before, Dictionary<string, object> after, Commit commit)
    {
        var found = new List<string>();
        foreach (var key in new[] { SaveKeys.Coins, SaveKeys.Pearls, SaveKeys.Tickets })
            if (Int(after, key, 0) < 0) found.Add($"{key} at {Int(after, key, 0)}");

        var owners = Owners(after);
        var collected = Int(after, SaveKeys.CharactersCollected, 1);
        if (owners != collected) found.Add($"{owners} characters owned but {collected} counted as collected");
        if (commit.Erases) return found;

        int Change(string key, int fallback = 0) => Int(after, key, fallback) - Int(before, key, fallback);
        var goods = owners > Owners(before) || UnlockedSomething(before, after);
        var (coins, pearls, tickets) = (Change(SaveKeys.Coins), Change(SaveKeys.Pearls), Change(SaveKeys.Tickets));
        // A duplicate draw is paid and half refunded in one commit: the net price alone is its whole outcome.
        if (coins < 0 && !goods && coins != -(GameController.DrawPrice - GameController.DuplicateRefund))
            found.Add($"{-coins} coins paid for nothing");
        if (pearls < 0 && !goods && !(pearls == -GameController.ReviveCost && commit.Reviving))
            found.Add($"{-pearls} pearls paid for nothing");
        if (tickets < 0 && !goods) found.Add($"{-tickets} ticket{(tickets == -1 ? "" : "s")} paid for nothing");

        if (Change(SaveKeys.RewardsObtained) > 0 && pearls != GameController.GiftPearls)
            found.Add("the gift counted as taken without its pearls");
        if (Change(SaveKeys.DailiesDone) > 0 && (pearls <= 0 || coins != GameController.DailyCoins))
            found.Add("a daily chest counted as opened without its pearls and coins");
        var granted = coins > 0 || pearls > 0 || tickets > 0 || goods;
        if ((Change(GameController.RankRewardsTakenKey) > 0 || Change(SaveKeys.MinMaxIndex) > 0) && !granted)
            found.Add("a rank card counted as taken without its reward");
        return found;
    }

    private static int Int(Dictionary<string, object> save, string key, int fallback) =>
        save.TryGetValue(key, out var value) && value is int n ? n : fallback;

    private static int Owners(Dictionary<string, object> save)
    {
        var flags = new bool[Catalogue.CharacterCount];
        if (save.TryGetValue(SaveKeys.Characters, out var text) && text is string encoded)
        {
            // Read as the game reads it, from a save that holds only the flags.
            var one = new MemorySaveStore();
            one.SetString(SaveKeys.Characters, encoded);
            var read = new SavedValues(one, new RecordingDevLog()).GetBoolArray(SaveKeys.Characters);
            for (var i = 0; i < Math.Min(read.Length, flags.Length); i++) flags[i] = read[i];
        }
        flags[0] = true;
        return flags.Count(owned => owned);
    }

    private static readonly string[] CategoryNames =
        ["Hats", "Glasses", "Necklaces", "Holdables", "Capes", "Particles", "Char Skins", "Rope", "Orc Skins", "Backgrounds"];

    /// <summary>An accessory's owned flag (a category's name and an entry number) turned on.</summary>
    private static bool UnlockedSomething(Dictionary<string, object> before, Dictionary<string, object> after)
    {
        foreach (var (key, value) in after)
        {
            if (value is not 1 || Int(before, key, 0) == 1) continue;
            foreach (var name in CategoryNames)
                if (key.Length > name.Length && key.StartsWith(name, StringComparison.Ordinal)
                    && int.TryParse(key.AsSpan(name.Length), NumberStyles.None, CultureInfo.InvariantCulture, out _))
                    return true;
        }
        return false;
    }

    /// <summary>One commit as it reached the file: the keys it wrote, in order, and whether it erased the save first.</summary>
    public sealed record Commit(int Frame, bool Reviving, bool Erases, List<(string Key, object Value)> Writes)
    {
        public string Keys() => Writes.Count == 0 ? "an erase" : string.Join(", ", Writes.Select(w => $"\"{w.Key}\""));
    }

    /// <summary>Passes everything to the file and records each commit once the file has taken it.</summary>
    public sealed class CommitRecorder(ISaveStore file, List<Commit> commits, Func<(int Frame, bool Reviving)> context) : ISaveStore
    {
        private readonly List<(string, object)> _open = new();
        private bool _erases;
        private TransactionDepth _depth;

        public int GetInt(string key, int defaultValue = 0) => file.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => file.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => file.GetString(key, defaultValue);
        public bool HasKey(string key) => file.HasKey(key);
        public void SetInt(string key, int value) { file.SetInt(key, value); Written(key, value); }
        public void SetFloat(string key, float value) { file.SetFloat(key, value); Written(key, value); }
        public void SetString(string key, string value) { file.SetString(key, value); Written(key, value); }

        public void DeleteAll()
        {
            file.DeleteAll();
            if (_depth.Open) { _open.Clear(); _erases = true; }
            else Record(true, new List<(string, object)>());
        }

        public void BeginTransaction()
        {
            file.BeginTransaction();
            if (_depth.Enter()) { _open.Clear(); _erases = false; }
        }

        public void EndTransaction()
        {
            var outermost = _depth.Leave();
            file.EndTransaction();
            if (outermost && (_open.Count > 0 || _erases)) Record(_erases, new List<(string, object)>(_open));
        }

        public void AbandonTransaction()
        {
            if (_depth.Leave()) _open.Clear();
            file.AbandonTransaction();
        }

        private void Written(string key, object value)
        {
            if (_depth.Open) _open.Add((key, value));
            else Record(false, new List<(string, object)> { (key, value) });
        }

        private void Record(bool erases, List<(string, object)> writes)
        {
            var (frame, reviving) = context();
            commits.Add(new Commit(frame, reviving, erases, writes));
        }
    }
}
