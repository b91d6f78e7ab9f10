/*
 * Plays a new game from the story through the gift and one run, then reads the save file from
 * outside the game's own store to pin down its keys, kinds and values. The reader uses the sqlite3
 * command when it finds one on the PATH and a separate read-only connection otherwise. Both give
 * the same shape, key to "kind:value", so the assertions do not depend on which one ran.
 */
using System.Diagnostics;
using HushHeist.Core;
using Microsoft.Data.Sqlite;

namespace HushHeist.Tests;

public class SaveFileTests
{
    /// <summary>Reads the save with the sqlite3 tool when it is installed, else with a plain read-only connection.</summary>
    private static Dictionary<string, string> ReadWithOtherTool(string path)
    {
        var rows = new Dictionary<string, string>();
        var sqlite3 = Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(d => Path.Combine(d, "sqlite3")).FirstOrDefault(File.Exists);
        if (sqlite3 is not null)
        {
            var psi = new ProcessStartInfo(sqlite3) { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add("-readonly");
            psi.ArgumentList.Add("-separator");
            psi.ArgumentList.Add("|");
            psi.ArgumentList.Add(path);
            psi.ArgumentList.Add("SELECT key, kind, value FROM save ORDER BY key;");
            using var p = Process.Start(psi)!;
            // Output is read to its end before waiting for the exit; the other way round, a full
            // pipe could leave both processes waiting on each other.
            foreach (var line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // A row printed as Pearls|int|250 is stored under Pearls as "int:250".
                var parts = line.Split('|');
                rows[parts[0]] = parts[1] + ":" + parts[2];
            }
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            return rows;
        }
        // Without pooling, disposing the connection really closes the file, so no idle handle
        // remains when the test folder is deleted.
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM save ORDER BY key";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetString(1) + ":" + Convert.ToString(r.GetValue(2), System.Globalization.CultureInfo.InvariantCulture);
        return rows;
    }

    [Fact]
    public void After_a_run_the_save_holds_the_documented_keys_readable_by_any_sqlite_tool()
    {
        // No folder and no seeded values, so the game starts with an empty save and shows both the
        // story and the gift.
        using var t = new TestGame();
        // Read the story to its end, take the gift, play one run and get caught.
        for (var i = 0; i < 5; i++)
        {
            t.Until(() => t.Game.nextPageButton.Button!.Clickable && t.Game.nextPageButton.Scale.X >= 1f, 5);
            t.Click(t.Game.nextPageButton);
        }
        t.Until(() => t.Game.giftButton.Button!.Clickable && t.Game.titleScreen, 15);
        t.Click(t.Game.giftButton);
        t.Until(() => !t.Game.rewardScreen.ActiveSelf, 3);
        t.Click(t.Game.playButton);
        t.Until(() => t.Game.titleScreen, 30, "the capture and return");

        // The game holds its save for itself while it runs; the other tool reads it once it has closed.
        t.Store.Dispose();
        var rows = ReadWithOtherTool(t.SavePath);
        Assert.Equal("int:1", rows[SaveKeys.FirstTime]);
        Assert.Equal("int:250", rows[SaveKeys.Pearls]);
        Assert.Equal("int:1", rows[SaveKeys.RewardsObtained]);
        // The test presses nothing during the run, so no chest is delivered and the score stays at
        // 0.
        Assert.Equal("int:0", rows[SaveKeys.HighScore]);
        // The text comes from TestGame's default fixed date, not the machine's clock.
        Assert.Equal("string:23 Dec 2026", rows[SaveKeys.LastDate]);
    }
}
