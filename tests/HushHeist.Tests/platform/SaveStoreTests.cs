/*
 * Checks the memory and SQLite save stores, and the rule that picks the save's path, mostly
 * against real database files in a temporary folder. xUnit builds a new SaveStoreTests for each
 * case, so each case gets its own folder and log, and Dispose deletes the folder. Stores are
 * opened through OpenStore, which hands them the shared log, so a test can assert that nothing or
 * exactly one message was written. The damage tests write a bad file first, then open a store over
 * it and inspect what was moved aside. A store holds a lock while open, so it must be disposed
 * before the same save is opened again.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using HushHeist.Platform;
using Microsoft.Data.Sqlite;

namespace HushHeist.Tests.Platform;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases and parallel runs from meeting on the same save.db or its lock.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "hush-heist-save-" + Guid.NewGuid().ToString("N"));
    readonly RecordingDevLog _log = new();

    public SaveStoreTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Recursive, because lock files, SQLite's side files and moved-aside saves collect beside the
    /// save. Tests must have closed their stores and connections by now, since Windows refuses to
    /// delete a file that is open.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string SavePath => Path.Combine(_folder, "save.db");

    /// <summary>
    /// Stores opened here all write to the one _log, so a message count covers each open in the
    /// test, not just the last.
    /// </summary>
    SqliteSaveStore OpenStore(string? path = null) => SqliteSaveStore.Open(path ?? SavePath, _log);

    public static TheoryData<string> StoreKinds => new() { "memory", "sqlite" };

    ISaveStore CreateStore(string kind) => kind == "memory" ? new MemorySaveStore() : OpenStore();

    /// <summary>
    /// Both stores must keep the same contract: a key holds one value of one kind, and a read as
    /// another kind yields the caller's default instead of a conversion. An int 5 read as a float
    /// gives 9, not 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void ReadsOfAnotherKindGiveTheDefaultAndWritesReplaceAnyKind(string kind)
    {
        ISaveStore store = CreateStore(kind);
        try
        {
            store.SetInt("k", 5);
            Assert.Equal(5, store.GetInt("k", -1));
            Assert.Equal(9f, store.GetFloat("k", 9f));
            Assert.Equal("d", store.GetString("k", "d"));

            // The string takes the place of the int under the same key, so the int read that
            // follows falls back to 7.
            store.SetString("k", "five");
            Assert.Equal(7, store.GetInt("k", 7));
            Assert.Equal("five", store.GetString("k"));

            store.SetFloat("k", 2.5f);
            Assert.Equal(2.5f, store.GetFloat("k"));
            Assert.Equal("d", store.GetString("k", "d"));
            Assert.True(store.HasKey("k"));

            // NaN is refused without disturbing what was there.
            Assert.Throws<ArgumentException>(() => store.SetFloat("k", float.NaN));
            Assert.Equal(2.5f, store.GetFloat("k"));

            Assert.False(store.HasKey("K")); // keys are case-sensitive
            Assert.Equal(3, store.GetInt("missing", 3));
            Assert.Equal("", store.GetString("missing"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void ValuesSurviveReopeningUntilDeleteAll()
    {
        // The quotes, bracket and semicolon would end a statement early if values were pasted into
        // the SQL. The accented letters and the emoji, which takes two UTF-16 units, test the text
        // round trip.
        const string tricky = "it's \"quoted\"'); DROP TABLE save; -- ünïcødé 🗝";
        using (var store = OpenStore())
        {
            Assert.Null(store.Notice);
            // The limits of each type must come back exactly, with no tolerance. That is possible
            // because SQLite holds 64-bit integers and doubles, and every float, even 1f / 3f,
            // converts to double and back unchanged.
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetInt("replaced", 1);
            store.SetString("replaced", "now a string");
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("big", float.MaxValue);
            store.SetFloat("inf", float.NegativeInfinity);
            store.SetFloat("third", 1f / 3f);
            store.SetString("tricky", tricky);
            store.SetString("empty", "");
        }

        using (var store = OpenStore())
        {
            Assert.Null(store.Notice);
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            Assert.Equal("now a string", store.GetString("replaced"));
            // The int written first under this key must be gone from the file too, not merely
            // hidden by the string.
            Assert.Equal(-1, store.GetInt("replaced", -1));
            Assert.Equal(float.Epsilon, store.GetFloat("tiny"));
            Assert.Equal(float.MaxValue, store.GetFloat("big"));
            Assert.Equal(float.NegativeInfinity, store.GetFloat("inf"));
            Assert.Equal(1f / 3f, store.GetFloat("third"));
            Assert.Equal(tricky, store.GetString("tricky"));
            Assert.True(store.HasKey("empty"));
            // A stored empty string counts as a value, so the default is returned only when the
            // key is missing.
            Assert.Equal("", store.GetString("empty", "default"));
            Assert.False(store.HasKey("never"));

            // The deletion must show at once in this store and, as the next block checks, after
            // reopening.
            store.DeleteAll();
            Assert.False(store.HasKey("min"));
        }

        using (var store = OpenStore())
        {
            Assert.False(store.HasKey("min"));
            Assert.False(store.HasKey("tricky"));
            Assert.Equal(42, store.GetInt("max", 42));
        }
        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void WritesAreCommittedAtOnceInWalModeWithEachKindsNativeType()
    {
        using var store = OpenStore();
        store.SetInt("i", 3);
        store.SetFloat("f", 0.5f);
        store.SetString("s", "x");

        // The files as a kill would leave them, copied while the store is still open: the
        // writes are there, so nothing sits in an uncommitted transaction waiting for Dispose.
        Assert.True(File.Exists(SavePath + "-wal"));
        string copy = Path.Combine(_folder, "killed.db");
        File.Copy(SavePath, copy);
        // SQLite looks for the log under the database's own name plus -wal, so the copy needs both
        // files under matching names. Without the log, rows not yet moved into the main file would
        // be missing.
        File.Copy(SavePath + "-wal", copy + "-wal");
        // Without pooling, disposing the connection really closes the file, which the folder's
        // deletion depends on.
        using var raw = new SqliteConnection($"Data Source={copy};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        // WAL mode is recorded in the database file, so a connection that never asked for it still
        // reports it.
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());

        // typeof gives the type SQLite actually stored: a float saved as text would give
        // f:float:text. Sorting by key fixes the row order for the comparison.
        command.CommandText = "SELECT key || ':' || kind || ':' || typeof(value) FROM save ORDER BY key";
        var rows = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read())
                rows.Add(reader.GetString(0));
        Assert.Equal(["f:float:real", "i:int:integer", "s:string:text"], rows);
    }

    /// <summary>
    /// Each name must have a case in WriteDamagedSave, which throws on one it doesn't know.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "random bytes", "text", "corrupt page", "wrong table", "one byte", "unknown kind", "value of another kind",
        "refusing trigger", "refusing check",
    };

    /// <summary>
    /// Whatever the damage, opening must succeed: the old bytes survive under a new name, the
    /// player gets one notice, and an empty save takes over.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AnUnreadableSaveIsMovedAsideWithANoticeAndAFreshSaveStarts(string damage)
    {
        WriteDamagedSave(damage);
        // Read before the store opens the file, so the later comparison proves the move changed no
        // byte.
        byte[] original = File.ReadAllBytes(SavePath);
        // Side files belong to the database they were written for. Left behind, they would sit
        // beside the fresh save under the names SQLite uses for its own log, so they must move
        // along with the damaged file.
        if (damage == "random bytes")
        {
            File.WriteAllText(SavePath + "-wal", "stale wal");
            File.WriteAllText(SavePath + "-shm", "stale shm");
        }

        string movedTo;
        using (var store = OpenStore())
        {
            // IsType fails on null as well, so from here on the notice is known to exist.
            string notice = Assert.IsType<string>(store.Notice);
            // The path is escaped because its dots, and backslashes on Windows, mean something in
            // a pattern. The group captures the new name, and the semicolon straight after the six
            // digits shows that a first move gets no further suffix.
            Match match = Regex.Match(notice, $@"moved to ({Regex.Escape(SavePath)}\.damaged-\d{{8}}-\d{{6}});");
            Assert.True(match.Success, notice);
            Assert.Contains($"The save at {SavePath} could not be read", notice);
            movedTo = match.Groups[1].Value;

            // The log line must begin with the notice but may go on with more detail.
            string logged = Assert.Single(_log.Messages);
            Assert.StartsWith(notice, logged);

            // Nothing is salvaged from the damaged file: the text case contains best=12, yet the
            // key is absent here.
            Assert.False(store.HasKey("best"));
            store.SetInt("best", 12);
        }

        Assert.Equal(original, File.ReadAllBytes(movedTo));
        if (damage == "random bytes")
        {
            Assert.Equal("stale wal", File.ReadAllText(movedTo + "-wal"));
            // SQLite rebuilds the shared-memory index whenever it opens the file; it holds no
            // saved data, so only its move is checked.
            Assert.True(File.Exists(movedTo + "-shm"));
        }

        using (var reopened = OpenStore())
        {
            // The notice belongs to the open that moved the file. This open finds a sound save, so
            // it has none and logs nothing more.
            Assert.Null(reopened.Notice);
            Assert.Equal(12, reopened.GetInt("best"));
        }
        Assert.Single(_log.Messages);
    }

    /// <summary>
    /// The moved file's name is exact only to the second, so two moves in quick succession can
    /// arrive at the same name. If the clock ticks between them the names differ anyway and the
    /// assertion still holds.
    /// </summary>
    [Fact]
    public void ASecondDamagedSaveInTheSameSecondDoesNotOverwriteTheFirst()
    {
        File.WriteAllText(SavePath, "first broken save");
        using (var store = OpenStore()) Assert.NotNull(store.Notice);
        File.Delete(SavePath);
        File.WriteAllText(SavePath, "second broken save");
        using (var store = OpenStore()) Assert.NotNull(store.Notice);

        // Contents are sorted, not names, so the check doesn't rest on how the second name was
        // made different. The pattern would also match moved side files, so a list of exactly two
        // shows there were none.
        var kept = Directory.GetFiles(_folder, "save.db.damaged-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["first broken save", "second broken save"], kept);
    }

    /// <summary>
    /// The lock lasts as long as the store: refused while the first is open, granted once it is
    /// disposed.
    /// </summary>
    [Fact]
    public void ASecondOpenOfTheSameSaveIsRefusedUntilTheFirstIsDisposed()
    {
        var first = OpenStore();
        first.SetInt("score", 1);

        // The extra dot segment spells the same file differently, so comparing raw path strings
        // would let this through. The expected message shows the path without it.
        var refused = Assert.Throws<SaveInUseException>(() => OpenStore(Path.Combine(_folder, ".", "save.db")));
        Assert.Equal(
            $"Another copy of Hush Heist is already using the save at {SavePath}. Close it first, or start with --save <other file>.",
            refused.Message);

        // The refused opener touched nothing, and a different save is not blocked.
        Assert.Equal(1, first.GetInt("score"));
        using (var other = OpenStore(Path.Combine(_folder, "other.db"))) other.SetInt("score", 2);

        first.Dispose();
        using var second = OpenStore();
        Assert.Equal(1, second.GetInt("score"));
    }

    /// <summary>
    /// The flock command stands in for a second copy of the game, since a lock seen only inside
    /// this process would pass the test above and still protect nothing.
    /// </summary>
    [LinuxFactWithFlock]
    public void TheLockExcludesOtherProcesses()
    {
        string lockPath = SavePath + ".lock";

        // With -n, flock exits with 1 at once if the lock is taken. The 0 after the block shows
        // that Dispose released it.
        using (OpenStore())
            Assert.Equal(1, RunFlock($"-n {lockPath} true")); // held: flock gives up
        Assert.Equal(0, RunFlock($"-n {lockPath} true"));

        // Another process holds the lock until its stdin closes.
        using var holder = Process.Start(new ProcessStartInfo("flock", $"{lockPath} sh -c \"echo held; read line\"")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            // The shell starts only after flock has the lock, so reading this line proves the lock
            // is held. Opening the store any earlier would be a race.
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            Assert.Throws<SaveInUseException>(() => OpenStore());
        }
        finally
        {
            // Closing stdin ends the shell's read, and with it the process and its lock. The wait
            // must finish before the store is opened below; the kill keeps a stuck holder from
            // outliving the test.
            holder.StandardInput.Close();
            if (!holder.WaitForExit(10_000))
                holder.Kill();
        }
        using var store = OpenStore();
        Assert.Null(store.Notice);
    }

    static int RunFlock(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("flock", arguments))!;
        Assert.True(process.WaitForExit(10_000), "flock did not finish");
        return process.ExitCode;
    }

    /// <summary>
    /// Leaves one bad save at SavePath with its own handles closed. The cases run from files that
    /// aren't databases, through a broken page, to sound databases whose table, rows or write rules
    /// don't suit the store.
    /// </summary>
    void WriteDamagedSave(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(SavePath, bytes);
                break;
            case "text":
                File.WriteAllText(SavePath, "best=12\nname=Pip\n", Encoding.UTF8);
                break;
            case "corrupt page":
                // A real save whose header and first pages are fine but whose last page is
                // overwritten: reads near the start still work, only a full check finds it.
                using (var store = OpenStore())
                    for (int i = 0; i < 200; i++)
                        store.SetString($"key{i}", new string((char)('a' + i % 26), 200));
                using (var file = new FileStream(SavePath, FileMode.Open, FileAccess.Write))
                {
                    // 200 values of 200 characters make at least 40,000 bytes, more than the
                    // 32,768 required here, which keeps the overwritten last page well away from
                    // the header.
                    Assert.True(file.Length > 8 * 4096);
                    file.Position = file.Length - 4096;
                    file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                }
                break;
            case "wrong table":
                RawSql("CREATE TABLE save (name TEXT, score INTEGER); INSERT INTO save VALUES ('Pip', 12)");
                break;
            // One byte and not zero, because SQLite accepts an empty file as a new database.
            case "one byte":
                File.WriteAllBytes(SavePath, [0x53]);
                break;
            // The kind check is cut out of the store's own table definition so that the foreign
            // kind can be inserted. The text passed to Replace must match CreateTableSql exactly,
            // or the check stays and the insert itself fails.
            case "unknown kind":
                // An owned-characters list that would read as empty, and be saved so by the next write.
                RawSql(SqliteSaveStore.CreateTableSql.Replace("CHECK (kind IN ('int','float','string'))", "") +
                    "; INSERT INTO save VALUES ('Characters', 'bool array', 'Ah4AAAD/AQAA')");
                break;
            // The kind is a known one, so only comparing it with the type of the stored value
            // reveals the mismatch.
            case "value of another kind":
                RawSql(SqliteSaveStore.CreateTableSql + "; INSERT INTO save VALUES ('Coins', 'int', 'many')");
                break;
            // The table is well formed and empty, and only an insert of Coins fails, so a check
            // that merely reads would pass it.
            case "refusing trigger":
                RawSql(SqliteSaveStore.CreateTableSql +
                    "; CREATE TRIGGER no_coins BEFORE INSERT ON save WHEN NEW.key = 'Coins' BEGIN SELECT RAISE(ABORT, 'no'); END");
                break;
            // Numbers are accepted and only text is refused, so trying a single int would not
            // expose this table.
            case "refusing check":
                RawSql("CREATE TABLE save (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value NOT NULL CHECK (typeof(value) <> 'text'))");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// Goes round the store to shape the file directly, creating it if absent; sql may hold several
    /// statements separated by semicolons.
    /// </summary>
    void RawSql(string sql)
    {
        using var raw = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite ignores case in table and column names, so the store's check of the table must as
    /// well, or a usable save would be moved aside. This table also lacks the kind check, which
    /// must not count as damage.
    /// </summary>
    [Fact]
    public void ASaveTableWithColumnNamesInAnotherCaseIsTheSaveNotDamage()
    {
        RawSql("CREATE TABLE SAVE (Key TEXT PRIMARY KEY NOT NULL, KIND TEXT NOT NULL, Value NOT NULL); INSERT INTO SAVE VALUES ('Coins', 'int', 40)");
        using var store = OpenStore();
        Assert.Null(store.Notice);
        Assert.Equal(40, store.GetInt("Coins"));
        store.SetString("Coins", "now text");
        Assert.Equal("now text", store.GetString("Coins"));
        Assert.Empty(_log.Messages);
    }

    /// <summary>
    /// Two different paths lead to one file, so a lock based on the path alone would admit both
    /// copies. Resolving links would catch the symbolic one but not the hard one, which is no less
    /// the real file than the first name.
    /// </summary>
    [UnixTheory]
    [InlineData("symbolic")]
    [InlineData("hard")]
    public void TheSameFileReachedThroughALinkIsRefusedWhileTheFirstCopyRuns(string link)
    {
        string linked = Path.Combine(_folder, "linked.db");
        using (var first = OpenStore())
        {
            first.SetInt("score", 7);
            if (link == "symbolic") File.CreateSymbolicLink(linked, SavePath);
            else HardLink(SavePath, linked);

            Assert.Throws<SaveInUseException>(() => OpenStore(linked));
            // The refused copy left no journal of its own beside the link, and moved nothing aside.
            Assert.Empty(Directory.GetFiles(_folder, "linked.db-*"));
            Assert.Empty(Directory.GetFiles(_folder, "*damaged*"));
            first.SetInt("score", 8);
        }
        // Reading 8 through the other name also shows that closing the first store left its last
        // write in the main file: for a hard link, SQLite would look for a log named after
        // linked.db.
        using var second = OpenStore(linked);
        Assert.Null(second.Notice);
        Assert.Equal(8, second.GetInt("score"));
    }

    static void HardLink(string existing, string link)
    {
        using var ln = Process.Start(new ProcessStartInfo("ln", [existing, link]))!;
        Assert.True(ln.WaitForExit(10_000));
        Assert.Equal(0, ln.ExitCode);
    }
}

/// <summary>Runs only where symbolic and hard links behave as on Linux and macOS.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        // xUnit runs the test when Skip stays null and otherwise reports this text as the reason.
        if (OperatingSystem.IsWindows())
            Skip = "needs Unix links";
    }
}

/// <summary>Runs only where the util-linux flock tool can take the same kind of lock as the game.</summary>
public sealed class LinuxFactWithFlockAttribute : FactAttribute
{
    public LinuxFactWithFlockAttribute()
    {
        // The PATH folders are searched only on Linux, and an unset PATH counts as having no
        // folders, so the test is skipped instead of failing when the command can't start.
        bool hasFlock = OperatingSystem.IsLinux()
            && (Environment.GetEnvironmentVariable("PATH") ?? "")
                .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
                .Any(dir => File.Exists(Path.Combine(dir, "flock")));
        if (!hasFlock)
            Skip = "needs Linux with the flock command";
    }
}

/// <summary>
/// Resolve takes the environment as a function and the platform as an argument, so each platform's
/// rules can be tested on any machine without touching the process's real variables.
/// </summary>
public sealed class SaveLocationTests
{
    static readonly string Cwd = Directory.GetCurrentDirectory();

    /// <summary>
    /// Sources are tried from left to right. An empty HUSH_HEIST_SAVE counts as unset, a relative
    /// XDG_DATA_HOME is ignored, and macOS doesn't consult XDG_DATA_HOME at all.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string> Cases => new()
    {
        // command line, HUSH_HEIST_SAVE, XDG_DATA_HOME / LOCALAPPDATA, platform, expected
        { "/games/mine.db", "/env/save.db", "/xdg", "Linux", "/games/mine.db" },
        { "relative/mine.db", "/env/save.db", null, "Linux", Path.Combine(Cwd, "relative", "mine.db") },
        { null, "/env/save.db", "/xdg", "Linux", "/env/save.db" },
        { null, "env.db", null, "MacOS", Path.Combine(Cwd, "env.db") },
        { null, "", "/xdg", "Linux", "/xdg/hush-heist/save.db" },
        { null, null, null, "Linux", "/home/pip/.local/share/hush-heist/save.db" },
        { null, null, "not/absolute", "Linux", "/home/pip/.local/share/hush-heist/save.db" },
        { null, null, "/xdg", "MacOS", "/home/pip/Library/Application Support/hush-heist/save.db" },
        { null, null, "/appdata/local", "Windows", "/appdata/local/hush-heist/save.db" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResolvesCommandLineThenEnvironmentThenPerUserFolder(
        string? commandLine, string? saveVariable, string? dataHome, string platform, string expected)
    {
        // Both data-folder variables get the same value, so a platform that read the wrong one
        // would be caught only where it should use neither, as in the macOS row.
        var env = new Dictionary<string, string?>
        {
            [SaveLocation.EnvironmentVariable] = saveVariable,
            ["XDG_DATA_HOME"] = dataHome,
            ["LOCALAPPDATA"] = dataHome,
            ["HOME"] = "/home/pip",
        };
        string resolved = SaveLocation.Resolve(commandLine, name => env.GetValueOrDefault(name), Enum.Parse<SaveLocation.OsFamily>(platform));
        // GetFullPath puts the expected path in the host's form, so the Unix-style rows also hold
        // on Windows.
        Assert.Equal(Path.GetFullPath(expected), resolved);
    }

    /// <summary>
    /// Null means the option was not given; blank means it was given badly. The environment here
    /// would supply a valid path, so a silent fallback would return it and fail the test.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptySaveOptionIsRefusedInsteadOfFallingBackToTheUsualSave(string given)
    {
        var refused = Assert.Throws<InvalidOperationException>(
            () => SaveLocation.Resolve(given, _ => "/env/save.db", SaveLocation.OsFamily.Linux));
        Assert.StartsWith("--save was given an empty path.", refused.Message);
    }

    [Fact]
    public void TheDefaultOnThisMachineIsAFullPathInTheGamesOwnFolder()
    {
        // Hides only the override, so the test also passes on a machine where that variable is
        // set.
        Func<string, string?> env = name => name == SaveLocation.EnvironmentVariable ? null : Environment.GetEnvironmentVariable(name);
        string folder = SaveLocation.DefaultFolder(env);
        Assert.True(Path.IsPathFullyQualified(folder), folder);
        Assert.Equal("hush-heist", Path.GetFileName(folder));
        Assert.Equal(Path.Combine(folder, "save.db"), SaveLocation.Resolve(null, env));
    }
}
