using System.Diagnostics;
using System.Globalization;
using HushHeist.Core;
using HushHeist.Platform;
using Microsoft.Data.Sqlite;

namespace HushHeist.Trials;

/// <summary>
/// Starts the real game (the desktop build, playing itself with --autoplay) on a throwaway save under
/// a virtual display, and SIGKILLs it at a random moment, again and again on the same save. After each
/// kill: SQLite's integrity check passes, the game library starts on the save without setting it
/// aside, and nothing the save held after the previous kill went backwards.
/// </summary>
public static class KillTrial
{
    // Values the game only ever raises; an owned flag is never taken back. (The screenshot count is not
    // one of them: numbering starts again from one on every launch, by design.)
    private static readonly string[] RisingKeys =
    {
        SaveKeys.RewardsObtained, SaveKeys.CharactersCollected, SaveKeys.MinMaxIndex, SaveKeys.FirstTime,
    };

    /// <summary>
    /// Headless frames played before the first kill (about half an hour of play): enough for runs that score,
    /// so the save holds coins, characters and a high score for the kills to put at risk.
    /// </summary>
    private const int PlayBeforeKills = 100_000;

    public static TrialResult Run(int runs, int seed, string? gamePath, TextWriter output)
    {
        var faults = new List<string>();
        var game = gamePath ?? FindGame();
        if (game is null || !File.Exists(game))
        {
            faults.Add("the desktop build was not found: run `dotnet build src/HushHeist.Desktop -c Release` first, or pass --game PATH");
            return new TrialResult(runs, 0, faults, "kills");
        }
        var work = Directory.CreateTempSubdirectory("hush-heist-kill-").FullName;
        var save = Path.Combine(work, "save.db");
        // A returning player's save, made by the headless game at full speed, so every kill lands in play
        // that writes rewards rather than in the opening story.
        using (var start = new HeadlessGame(save, seed))
        {
            var player = new AutoPlayer(start.Scene, seed);
            for (var f = 0; f < PlayBeforeKills; f++) start.Frame(player.Fill);
        }
        var previous = Check(save, new Dictionary<string, object>(StringComparer.Ordinal), "before the first kill", faults) ??
                       new Dictionary<string, object>(StringComparer.Ordinal);
        using var display = VirtualDisplay.Start(work, output);
        var random = new System.Random(seed);
        var good = 0;
        var writesSeen = 0;
        try
        {
            for (var run = 0; run < runs; run++)
            {
                var before = faults.Count;
                var (exited, errors) = StartAndKill(game, save, work, display.Name, seed + run, random.Next(300, 6000));
                var what = $"kill {run + 1}";
                if (exited is { } code) faults.Add($"{what}: the game ended by itself with {code} before the kill: {errors}");
                if (errors.Contains("could not be read", StringComparison.Ordinal)) faults.Add($"{what}: the game set the save aside: {errors}");
                if (!File.Exists(save))
                {
                    // Killed before the save was made: nothing was committed, nothing can be lost.
                    good += faults.Count == before ? 1 : 0;
                    continue;
                }
                var now = Check(save, previous, what, faults);
                if (now is not null)
                {
                    writesSeen += now.Count(p => !previous.TryGetValue(p.Key, out var v) || !Equals(v, p.Value));
                    previous = now;
                }
                StartsOnCopy(save, work, seed + run, what, faults);
                if (faults.Count == before) good++;
                if (run % 10 == 9) output.WriteLine($"kill: {run + 1} kills, {good} clean so far; coins {Show(previous, SaveKeys.Coins)}, high score {Show(previous, SaveKeys.HighScore)}, characters {Show(previous, SaveKeys.CharactersCollected)}");
            }
            // The real game, once more, starts on what the kills left and quits cleanly.
            var last = RunGame(game, save, work, display.Name, seed, "--frames", "90");
            if (last.Code != 0) faults.Add($"the game did not start cleanly on the final save ({last.Code}): {last.Errors}");
        }
        finally
        {
            MonkeyTrial.TryDelete(work);
        }
        output.WriteLine($"kill: {runs} SIGKILLs of the real game, {writesSeen} saved values changed between kills");
        return new TrialResult(runs, good, faults, "kills");
    }

    private static string Show(Dictionary<string, object> values, string key) => values.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture)! : "-";

    private static (int? Exited, string Errors) StartAndKill(string game, string save, string work, string display, int seed, int afterMs)
    {
        using var process = Process.Start(GameStart(game, save, work, display, seed, "--autoplay"))!;
        var errors = process.StandardError.ReadToEndAsync();
        if (process.WaitForExit(afterMs)) return (process.ExitCode, Text(errors));
        // Process.Kill is SIGKILL on Linux and macOS: no handler, no flush, no goodbye.
        process.Kill();
        process.WaitForExit();
        return (null, Text(errors));
    }

    private static (int Code, string Errors) RunGame(string game, string save, string work, string display, int seed, params string[] more)
    {
        using var process = Process.Start(GameStart(game, save, work, display, seed, more))!;
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000)) process.Kill();
        process.WaitForExit();
        return (process.ExitCode, Text(errors));
    }

    private static string Text(Task<string> errors) => errors.Wait(5000) ? errors.Result.Trim() : "";

    private static ProcessStartInfo GameStart(string game, string save, string work, string display, int seed, params string[] more)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = false, UseShellExecute = false };
        foreach (var a in new[] { game, "--save", save, "--seed", seed.ToString(CultureInfo.InvariantCulture) }.Concat(more)) start.ArgumentList.Add(a);
        // A home of its own: screenshots and the art cache stay in the throwaway folder.
        start.Environment["HOME"] = Path.Combine(work, "home");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(work, "home", "data");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(work, "home", "cache");
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("HUSH_HEIST_SAVE");
        return start;
    }

    /// <summary>Integrity, then every rising value and owned flag against the values after the last kill. Null when the file could not be read.</summary>
    private static Dictionary<string, object>? Check(string save, Dictionary<string, object> previous, string what, List<string> faults)
    {
        var now = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = save, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
            c.Open();
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") faults.Add($"{what}: integrity check says {result}");
            }
            using var read = c.CreateCommand();
            read.CommandText = "SELECT key, value FROM save";
            using var rows = read.ExecuteReader();
            while (rows.Read()) now[rows.GetString(0)] = rows.GetValue(1);
        }
        catch (SqliteException e)
        {
            faults.Add($"{what}: the save cannot be read: {e.Message}");
            return null;
        }

        foreach (var key in previous.Keys)
            if (!now.ContainsKey(key)) faults.Add($"{what}: \"{key}\" was saved before and is gone");
        foreach (var key in RisingKeys)
            if (Int(previous, key) is { } was && Int(now, key) is { } @is && @is < was) faults.Add($"{what}: \"{key}\" went back from {was} to {@is}");
        // The high score restarts only while the first-start gift has not been taken.
        if (Int(previous, SaveKeys.RewardsObtained) > 0 && Int(previous, SaveKeys.HighScore) is { } high && Int(now, SaveKeys.HighScore) < high)
            faults.Add($"{what}: \"{SaveKeys.HighScore}\" went back from {high} to {Int(now, SaveKeys.HighScore)}");
        foreach (var (key, value) in previous)
        {
            // Accessory unlock flags ("Hats13", "Char Skins4") are set to 1 and never cleared.
            if (IsUnlockFlag(key) && value is long and 1 && Int(now, key) != 1) faults.Add($"{what}: unlocked \"{key}\" was locked again");
        }
        var owned = Flags(previous, SaveKeys.Characters);
        var stillOwned = Flags(now, SaveKeys.Characters);
        for (var i = 0; i < owned.Length; i++)
            if (owned[i] && (i >= stillOwned.Length || !stillOwned[i])) faults.Add($"{what}: character {i} was owned and is not any more");
        return now;
    }

    private static bool IsUnlockFlag(string key) =>
        key.Length > 0 && char.IsDigit(key[^1]) && !key.StartsWith("Character Accessories", StringComparison.Ordinal) &&
        new[] { "Hats", "Glasses", "Necklaces", "Holdables", "Capes", "Particles", "Char Skins", "Rope", "Orc Skins", "Backgrounds" }
            .Any(c => key.StartsWith(c, StringComparison.Ordinal) && int.TryParse(key.AsSpan(c.Length), NumberStyles.None, CultureInfo.InvariantCulture, out _));

    private static long? Int(Dictionary<string, object> values, string key) => values.TryGetValue(key, out var v) && v is long n ? n : null;

    private static bool[] Flags(Dictionary<string, object> values, string key)
    {
        if (!values.TryGetValue(key, out var v) || v is not string text) return Array.Empty<bool>();
        try
        {
            var block = Convert.FromBase64String(text);
            if (block.Length < 5 || block[0] != 2) return Array.Empty<bool>();
            var count = Math.Min(BitConverter.ToInt32(block, 1), 8 * (block.Length - 5));
            return Enumerable.Range(0, Math.Max(0, count)).Select(i => (block[5 + i / 8] & (1 << (i % 8))) != 0).ToArray();
        }
        catch (FormatException)
        {
            return Array.Empty<bool>();
        }
    }

    /// <summary>The game library starts on a copy of the save (the original stays as the kill left it for the next run).</summary>
    private static void StartsOnCopy(string save, string work, int seed, string what, List<string> faults)
    {
        var copy = Path.Combine(work, "copy");
        MonkeyTrial.TryDelete(copy);
        Directory.CreateDirectory(copy);
        var path = Path.Combine(copy, "save.db");
        File.Copy(save, path);
        if (File.Exists(save + "-wal")) File.Copy(save + "-wal", path + "-wal");
        try
        {
            using var game = new HeadlessGame(path, seed);
            if (game.Store.Notice is { } notice) faults.Add($"{what}: the game set the save aside: {notice}");
            for (var f = 0; f < 30; f++) game.Frame();
        }
        catch (Exception e)
        {
            faults.Add($"{what}: starting the game library on the save threw {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The desktop build next to this repository's trials build, Release first.</summary>
    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "HushHeist.sln"))) continue;
            foreach (var config in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(dir.FullName, "src", "HushHeist.Desktop", "bin", config, "net10.0", "HushHeist.Desktop.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
        return null;
    }
}

/// <summary>The display the game draws to: the one already set, else an Xvfb of our own for the trial's length.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }

    public static VirtualDisplay Start(string work, TextWriter output)
    {
        if (Environment.GetEnvironmentVariable("HUSH_HEIST_TRIAL_DISPLAY") is { Length: > 0 } given) return new VirtualDisplay(given, null);
        for (var n = 90; n < 140; n++)
        {
            if (InUse(n)) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            Process server;
            try
            {
                server = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                throw new InvalidOperationException("Xvfb is needed for the kill trial (apt-get install xvfb xauth), or set HUSH_HEIST_TRIAL_DISPLAY to a display.");
            }
            _ = server.StandardError.ReadToEndAsync();
            for (var wait = 0; wait < 100 && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); wait++) Thread.Sleep(50);
            if (server.HasExited) continue;
            output.WriteLine($"kill: drawing to a virtual display :{n}");
            return new VirtualDisplay(":" + n, server);
        }
        throw new InvalidOperationException("No free display number for Xvfb.");
    }

    /// <summary>
    /// A display whose lock names a live process is taken. A lock left by a server that was killed outright
    /// is not: Xvfb clears such a lock itself when it starts.
    /// </summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid)) return true;
            using var owner = Process.GetProcessById(pid);
            return !owner.HasExited;
        }
        catch (ArgumentException) { return false; } // no such process
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { return true; }
    }

    public void Dispose()
    {
        if (_server is null) return;
        // Asked to stop, the server removes its lock and socket; killed outright, it leaves them behind.
        if (kill(_server.Id, SigTerm) != 0 || !_server.WaitForExit(5000)) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
