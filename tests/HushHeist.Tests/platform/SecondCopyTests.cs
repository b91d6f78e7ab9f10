using HushHeist.Core;
using HushHeist.Platform;
using HushHeist.Trials;

namespace HushHeist.Tests;

/// <summary>A second copy of the game, started on a save a first copy is playing on, by any name of the file.</summary>
public class SecondCopyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hush-heist-second-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("same")]
    [InlineData("dotted")]
    [InlineData("symbolic")]
    [InlineData("hard")]
    public void Is_refused_with_a_message_and_changes_nothing_in_the_first_ones_save(string name)
    {
        var save = Path.Combine(_folder, "save.db");
        if (name is "symbolic" or "hard" && OperatingSystem.IsWindows()) return;
        using (var first = new HeadlessGame(save, seed: 3))
        {
            for (var f = 0; f < 120; f++) first.Frame();
            first.Keeper.SetInt(SaveKeys.Coins, 321);
            var other = name switch
            {
                "same" => save,
                "dotted" => Path.Combine(_folder, ".", "save.db"),
                "symbolic" => File.CreateSymbolicLink(Path.Combine(_folder, "linked.db"), save).FullName,
                _ => HardLink(save, Path.Combine(_folder, "linked.db")),
            };
            var files = Snapshot();

            var refused = Assert.Throws<SaveInUseException>(() => new HeadlessGame(other, seed: 4));
            Assert.StartsWith("Another copy of Hush Heist is already using the save at ", refused.Message);

            // Not a byte of the first one's files changed, nothing new appeared beside them, and it plays on.
            Assert.Equal(files, Snapshot());
            first.Frame();
            first.Keeper.SetInt(SaveKeys.Tickets, 5);
        }
        using var again = new HeadlessGame(save, seed: 5);
        Assert.Null(again.Store.Notice);
        Assert.Equal((321, 5), (again.Keeper.GetInt(SaveKeys.Coins), again.Keeper.GetInt(SaveKeys.Tickets)));
    }

    private Dictionary<string, string> Snapshot() =>
        // The link's own name and the empty lock file the refused copy took for that name are not the save.
        Directory.GetFiles(_folder).Where(f => !Path.GetFileName(f).StartsWith("linked.db", StringComparison.Ordinal) || f.EndsWith("-wal", StringComparison.Ordinal) || f.EndsWith("-journal", StringComparison.Ordinal)).ToDictionary(
            f => Path.GetFileName(f), f =>
            {
                // The lock file is held by the first copy; its name and size say all there is.
                if (f.EndsWith(".lock", StringComparison.Ordinal)) return new FileInfo(f).Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
                using var read = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(read));
            });

    private static string HardLink(string existing, string link)
    {
        var ln = System.Diagnostics.Process.Start("ln", new[] { existing, link })!;
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
        return link;
    }
}
