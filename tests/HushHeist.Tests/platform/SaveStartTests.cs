/*
 * Checks how SqliteSaveStore.Open treats the file it finds: it opens it, moves a damaged one aside
 * and starts afresh, or throws SaveUnusableException and leaves the folder as it was. Tests
 * prepare the file by raw SQL, flipped bytes, odd paths or a small mounted disk, then open it and
 * look at the notice, the log and what lies on disk. Some put a RetryingSaveStore on top to see
 * which failed writes are kept for later. Those that need a disk of their own are skipped where
 * none can be mounted.
 */
using System.Diagnostics;
using HushHeist.Core;
using HushHeist.Platform;
using Microsoft.Data.Sqlite;

namespace HushHeist.Tests.Platform;

/// <summary>What the save store makes of the file it is given at start-up, and of values it reads back.</summary>
public sealed class SaveStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every row of a theory has its own folder
    /// and log, and a count of log messages starts from zero.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("hush-heist-start-").FullName;
    readonly RecordingDevLog _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Tmpfs is private to this class; this passes its answer to the attribute at the end, which
    /// stands outside.
    /// </summary>
    internal static bool TmpfsAvailable => Tmpfs.Available.Value;

    string SavePath => Path.Combine(_folder, "save.db");

    void RawSql(string sql, params (string Name, object Value)[] parameters)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one could
        // still hold it open when the test next reads its bytes or the store moves it.
        using var raw = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    [Fact]
    public void Whole_numbers_past_32_bits_are_read_as_the_nearest_int_so_the_games_range_checks_apply()
    {
        using (var store = SqliteSaveStore.Open(SavePath, _log))
        {
            StartupTests.Returning(store);
            store.SetInt(SaveKeys.HighScore, 9);
        }
        const string update = "UPDATE save SET value = $value WHERE key = $key";
        // This needs the RewardsObtained row that Returning wrote, since an update without a match
        // changes nothing. The inserts below need the opposite, as key is the primary key and a
        // second row for it would be refused.
        RawSql(update, ("$key", SaveKeys.RewardsObtained), ("$value", 1_000_000_000_000L));
        RawSql("INSERT INTO save VALUES ($key, 'int', $value)", ("$key", SaveKeys.Tickets), ("$value", 1L << 31));
        RawSql("INSERT INTO save VALUES ($key, 'int', $value)", ("$key", SaveKeys.Coins), ("$value", -1_000_000_000_000L));

        using var t = new TestGame(_folder);
        // Values are held at the ends of int's range, not cut to 32 bits: a plain cast would turn
        // 1,000,000,000,000 into -727,379,968, and the gift would look as if it had never been
        // taken.
        Assert.Equal((int.MaxValue, int.MinValue), (t.Store.GetInt(SaveKeys.RewardsObtained), t.Store.GetInt(SaveKeys.Coins)));
        t.ToTitle();
        // Gives a wrongly offered gift time to show before the checks.
        t.Seconds(2);
        // The gift was taken long ago: it is not offered again, and the high score it would reset stays.
        Assert.Equal((int.MaxValue, 9), (t.Game.rewardsObtained, t.Game.highScore));
        Assert.False(t.Game.rewardScreen.ActiveSelf);
        // Tickets were stored as 2,147,483,648, one past the largest int. Coins come from the
        // store as int.MinValue, and the game's own range check brings them up to 0.
        Assert.Equal((int.MaxValue, 0), (t.Game.tickets, t.Game.coins));
    }

    /// <summary>
    /// Two ways to the same refusal: a rule in the column itself, and an index beside the table.
    /// The second lets in just one row of each kind, so a look at the table's columns alone would
    /// miss it.
    /// </summary>
    [Theory]
    [InlineData("value NOT NULL UNIQUE", "")]
    [InlineData("value NOT NULL", "; CREATE UNIQUE INDEX one_row_a_kind ON save (kind)")]
    public void A_table_that_refuses_two_equal_values_is_set_aside_at_start(string valueColumn, string more)
    {
        // Replace does nothing when the text is not found, so if CreateTableSql is reworded the
        // table here becomes an ordinary one, and the check for a notice fails.
        RawSql(SqliteSaveStore.CreateTableSql.Replace("value NOT NULL", valueColumn) + more);
        byte[] original = File.ReadAllBytes(SavePath);

        using (var store = SqliteSaveStore.Open(SavePath, _log))
        {
            Assert.NotNull(store.Notice);
            Assert.Contains("refuses the game's writes", _log.Messages.Single());
            // Two rows of the same kind and value are exactly what the old table refused, so they
            // prove that the new file has the proper table.
            store.SetInt("Coins", 0);
            store.SetInt("Pearls", 0);
        }
        string movedTo = Assert.Single(Directory.GetFiles(_folder, "save.db.damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(movedTo));
        using var reopened = SqliteSaveStore.Open(SavePath, _log);
        Assert.Null(reopened.Notice);
        Assert.True(reopened.HasKey("Pearls"));
    }

    [Fact]
    public void A_write_the_table_refuses_is_logged_and_never_promised_as_saved_later()
    {
        // A rule on one key: the start-up check cannot know it, so it first shows in play.
        RawSql(SqliteSaveStore.CreateTableSql.Replace("key TEXT PRIMARY KEY NOT NULL", "key TEXT PRIMARY KEY NOT NULL CHECK (key <> 'Coins')"));
        using var file = SqliteSaveStore.Open(SavePath, _log);
        var disk = new FailingSaveStore(file);
        var notices = new NoticeBoard();
        using var keeper = new RetryingSaveStore(disk, _log, notices);

        keeper.SetInt("Coins", 5);
        keeper.SetInt("Pearls", 5);
        // A refused write is not queued, since trying again could not help, and the player is told
        // nothing. The next key is written as usual.
        Assert.Equal((0, 0, 5), (keeper.PendingCount, notices.Told.Count, file.GetInt("Pearls")));
        Assert.StartsWith("The save refused \"Coins\" (SQLite Error 19:", Assert.Single(_log.Messages));

        // An outage keeps both; once it is over, the refused one is dropped and the rest is written.
        disk.FailWrites = true;
        keeper.SetInt("Coins", 6);
        keeper.SetInt("Pearls", 6);
        // While the disk fails, Coins waits like the other key: the table's refusal can only be
        // met once the write reaches it.
        Assert.Equal(2, keeper.PendingCount);
        disk.FailWrites = false;
        // Reports success although Coins was dropped: what counts is that nothing is left waiting.
        Assert.True(keeper.RetryNow());
        Assert.Equal((0, 6), (keeper.PendingCount, file.GetInt("Pearls")));
        Assert.False(file.HasKey("Coins"));
        Assert.Equal(new[] { RetryingSaveStore.CannotSaveNotice, RetryingSaveStore.SavingAgainNotice }, notices.Told);
    }

    [Theory]
    [InlineData(18, 0)] // the write version, 2 to 3: SQLite will only read the file
    [InlineData(18, 4)]
    [InlineData(47, 0)] // the schema format, 4 to 5: SQLite refuses the file
    [InlineData(47, 7)]
    public void A_header_bit_that_makes_sqlite_refuse_the_file_or_only_read_it_sets_the_save_aside(int offset, int bit)
    {
        using (var store = SqliteSaveStore.Open(SavePath, _log)) store.SetInt("Coins", 40);
        byte[] flipped = File.ReadAllBytes(SavePath);
        // XOR flips the one bit and leaves the rest of the byte. Bit 4 takes the write version
        // from 2 to 18, and bit 7 takes the schema format from 4 to 132, so both small and large
        // jumps are tried.
        flipped[offset] ^= (byte)(1 << bit);
        File.WriteAllBytes(SavePath, flipped);

        using (var store = SqliteSaveStore.Open(SavePath, _log))
        {
            Assert.StartsWith($"The save at {SavePath} could not be read and was moved to ", store.Notice);
            Assert.False(store.HasKey("Coins"));
            store.SetInt("Coins", 1);
        }
        // The pattern would also match companion files with an added ending such as -wal; the
        // digit test picks the save itself, which must still hold the flipped bytes unchanged.
        Assert.Equal(flipped, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder, "save.db.damaged-*"), f => char.IsDigit(f[^1]))));
        using var reopened = SqliteSaveStore.Open(SavePath, _log);
        Assert.Null(reopened.Notice);
        Assert.Equal(1, reopened.GetInt("Coins"));
    }

    /// <summary>
    /// The first text picks the case in the switch below, the second must appear in the message. A
    /// new row needs a case of its own, or the path stays empty and Open simply makes a save there.
    /// </summary>
    public static TheoryData<string, string> OddPaths => new()
    {
        { "folder", "is a folder, not a file" },
        { "pipe", "is a pipe, not a file" },
        { "device", "is a device, not a file" },
        { "link to nothing", "which does not exist" },
        { "link to itself", "is a link that leads back to itself" },
        { "inside a file", "is a file, not a folder" },
    };

    [UnixTheory]
    [MemberData(nameof(OddPaths))]
    public void A_path_that_cannot_hold_a_save_is_refused_in_plain_words_and_nothing_is_left_beside_it(string odd, string words)
    {
        string path = SavePath;
        switch (odd)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe": Run("mkfifo", path); break;
            case "device":
                // A null-device node where a machine allows making one, else a link to the system's own.
                if (!TryRun("mknod", path, "c", "1", "3")) File.CreateSymbolicLink(path, "/dev/null");
                break;
            case "link to nothing": File.CreateSymbolicLink(path, Path.Combine(_folder, "gone.db")); break;
            case "link to itself": File.CreateSymbolicLink(path, path); break;
            case "inside a file":
                File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a folder");
                // The path runs through a text file as if it were a folder, so the folders above
                // the save cannot be made.
                path = Path.Combine(_folder, "notes.txt", "hush", "save.db");
                break;
        }
        // Maps each path to its bytes in hex. Folders, links, special files and files of 1 MiB or
        // more get an empty text, so for those just their presence is compared.
        var before = Entries(_folder);

        var refused = Assert.Throws<SaveUnusableException>(() => SqliteSaveStore.Open(path, _log));
        Assert.Contains(words, refused.Message);
        // The message must name the path that was asked for, not the target of a link.
        Assert.StartsWith($"The save at {path} ", refused.Message);
        Assert.Contains("--save <file>", refused.Message);
        Assert.Equal(before, Entries(_folder));
    }

    [TmpfsTheory]
    [InlineData("wal")]
    [InlineData("delete")]
    public void On_a_full_disk_the_game_plays_on_what_the_save_holds_and_saves_it_all_once_there_is_room(string journal)
    {
        using var disk = new Tmpfs();
        string path = Path.Combine(disk.Folder, "save.db");
        using (var store = SqliteSaveStore.Open(path, _log)) store.SetInt("Coins", 40);
        // Done before the disk is filled, because changing the journal mode has to write to the
        // file.
        if (journal == "delete")
        {
            using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=DELETE";
            command.ExecuteNonQuery();
        }
        disk.Fill();

        var notices = new NoticeBoard();
        using (var file = SqliteSaveStore.Open(path, _log))
        using (var keeper = new RetryingSaveStore(file, _log, notices))
        {
            // A full disk is no damage: the save opens without being set aside, and its 40 can
            // still be read.
            Assert.Null(file.Notice);
            Assert.Equal(40, keeper.GetInt("Coins"));
            keeper.SetInt("Coins", 41);
            keeper.SetString("Name", "Pip");
            // Two writes have failed, but the player is told once.
            Assert.Equal(new[] { RetryingSaveStore.CannotSaveNotice }, notices.Told);

            disk.Empty();
            Assert.True(keeper.RetryNow());
            Assert.Equal(RetryingSaveStore.SavingAgainNotice, notices.Told[^1]);
        }
        // Opened afresh, so the values come from the disk and not from the keeper's memory. Being
        // declared last, it is also closed before the disk is unmounted.
        using var reopened = SqliteSaveStore.Open(path, _log);
        Assert.Equal((41, "Pip"), (reopened.GetInt("Coins"), reopened.GetString("Name")));
    }

    public static TheoryData<string, string> Unwritable => new()
    {
        // what cannot be written, what the message says
        { "full disk, no save yet", "is full, so no save can be made there. Free some space" },
        { "full disk, no save or folder yet", "is full" },
        { "read-only disk", "is on a read-only disk" },
        { "read-only disk, no save yet", "is on a read-only disk" },
        { "read-only save", "is read-only, so the game could not keep your progress. Make the file writable" },
    };

    /// <summary>
    /// The wording of the first text steers the test: "folder" puts the save two missing folders
    /// down, "no save" skips making one, and a start of "full" fills the disk. Reword a row and it
    /// may test something else.
    /// </summary>
    [TmpfsTheory]
    [MemberData(nameof(Unwritable))]
    public void A_save_that_could_never_be_written_is_refused_in_plain_words_and_left_as_it_was(string what, string words)
    {
        using var disk = new Tmpfs();
        string path = Path.Combine(disk.Folder, what.Contains("folder") ? "hush/heist" : "", "save.db");
        if (!what.Contains("no save"))
            using (var store = SqliteSaveStore.Open(path, _log)) store.SetInt("Coins", 40);
        // Comes after the save is made, which needs room and a writable disk; the read-only save
        // must also exist before it can be mounted over itself.
        if (what.StartsWith("full")) disk.Fill();
        else if (what == "read-only save") disk.ReadOnly(path);
        else disk.ReadOnly();
        // On a full disk the filler takes up the whole 2 MiB, above the limit in Entries, so it is
        // compared by name alone.
        var before = Entries(disk.Folder);

        var refused = Assert.Throws<SaveUnusableException>(() => SqliteSaveStore.Open(path, _log));
        Assert.Contains(path, refused.Message);
        Assert.Contains(words, refused.Message);
        Assert.Equal(before, Entries(disk.Folder));
    }

    /// <summary>Every file and folder under a folder, with each file's bytes.</summary>
    static Dictionary<string, string> Entries(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).ToDictionary(
            entry => entry,
            entry => new FileInfo(entry) is { Exists: true, LinkTarget: null, Length: < 1 << 20 } file && !IsSpecial(entry)
                ? Convert.ToHexString(File.ReadAllBytes(file.FullName))
                : "");

    // A pipe or device is listed, never read: a read would wait or take the device's bytes.
    static bool IsSpecial(string entry) => Path.GetFileName(entry) == "save.db" && new FileInfo(entry).Length == 0;

    static void Run(string tool, params string[] arguments) => Assert.True(TryRun(tool, arguments), $"{tool} failed");

    /// <summary>
    /// False means that the tool is missing, ended with an error or did not finish in time. Callers
    /// with another way to go on use this; Run turns the same answer into a failed test.
    /// </summary>
    static bool TryRun(string tool, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, arguments) { RedirectStandardError = true })!;
            // Read before waiting, so that a tool with much to say cannot get stuck on a full
            // pipe.
            process.StandardError.ReadToEnd();
            return process.WaitForExit(10_000) && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>A small disk of its own (a tmpfs mount) that a test can fill or make read-only.</summary>
    sealed class Tmpfs : IDisposable
    {
        public const string Size = "2m";
        /// <summary>
        /// In the order they must be unmounted, the newest first.
        /// </summary>
        readonly List<string> _mounts = new();

        public Tmpfs()
        {
            Folder = Directory.CreateTempSubdirectory("hush-heist-disk-").FullName;
            Run("mount", "-t", "tmpfs", "-o", "size=" + Size, "tmpfs", Folder);
            _mounts.Add(Folder);
        }

        public string Folder { get; }
        string Filler => Path.Combine(Folder, "filler");

        /// <summary>Whether this machine lets the tests mount one (Linux, as root).</summary>
        public static readonly Lazy<bool> Available = new(() =>
        {
            if (!OperatingSystem.IsLinux()) return false;
            string probe = Directory.CreateTempSubdirectory("hush-heist-disk-probe-").FullName;
            try
            {
                // A trial mount is the test, as being on Linux does not by itself give the right
                // to mount. Lazy runs it once and shares the answer.
                if (!TryRun("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe)) return false;
                TryRun("umount", probe);
                return true;
            }
            finally
            {
                // Not recursive, so it works only on an empty folder that is no longer a mount
                // point; the unmount above has to come first.
                Directory.Delete(probe);
            }
        });

        public void Fill()
        {
            // Writes until the disk refuses: 2 MiB in blocks of 4,096 bytes is 512 writes on an
            // empty disk. The IOException is the expected end, not a failure.
            using var filler = new FileStream(Filler, FileMode.Create);
            var block = new byte[4096];
            try
            {
                while (true) filler.Write(block);
            }
            catch (IOException) { }
        }

        /// <summary>
        /// Fill has already closed its stream, so deleting the file gives the room back at once.
        /// </summary>
        public void Empty() => File.Delete(Filler);

        /// <summary>The whole disk read-only, or only one file on it.</summary>
        public void ReadOnly(string? file = null)
        {
            if (file is null)
            {
                Run("mount", "-o", "remount,ro", Folder);
                return;
            }
            // Root is not held back by a file's permission bits, so the file is mounted over
            // itself and that mount made read-only, while the rest of the disk stays writable.
            Run("mount", "--bind", file, file);
            // Goes to the front because this mount lies inside the disk and must come off before
            // it.
            _mounts.Insert(0, file);
            Run("mount", "-o", "remount,bind,ro", file);
        }

        public void Dispose()
        {
            // The -l option detaches a mount even while something still uses it. With the mounts
            // gone, what is left to delete is the folder they stood on.
            foreach (string mount in _mounts) TryRun("umount", "-l", mount);
            Directory.Delete(Folder, recursive: true);
        }
    }
}

/// <summary>Runs only where a test may mount a small disk of its own.</summary>
public sealed class TmpfsTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// xUnit skips a theory whose Skip has a text, so the reason shows in the results instead of a
    /// failure. The first of these attributes to be made sets off the trial mount.
    /// </summary>
    public TmpfsTheoryAttribute()
    {
        if (!SaveStartTests.TmpfsAvailable)
            Skip = "needs Linux and the right to mount a tmpfs";
    }
}
