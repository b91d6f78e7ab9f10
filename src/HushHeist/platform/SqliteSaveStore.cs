using System.Globalization;
using Microsoft.Data.Sqlite;

namespace HushHeist.Platform;

/// <summary>
/// The save file: one SQLite table of typed key-value pairs. Every write outside a transaction is its own
/// committed statement under WAL with synchronous=FULL, so once a Set returns it survives
/// a kill or a power cut; the writes of a transaction commit together when it ends. One connection stays open for the store's life and all statements
/// are prepared once and reused.
/// </summary>
public sealed partial class SqliteSaveStore : ISaveStore, IDisposable
{
    internal const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS save (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK (kind IN ('int','float','string')), value NOT NULL)";

    const string TableName = "save";
    const string KindInt = "int";
    const string KindFloat = "float";
    const string KindString = "string";

    // SQLite primary result codes that mean the file itself is unreadable, as opposed to
    // a permission, disk-full or I/O problem where the file must be left where it is.
    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;
    // What a write check gets from a table that will not take the game's rows: a general
    // error (a trigger or upsert that cannot work), a constraint, a type mismatch.
    const int SqliteError = 1;
    const int SqliteConstraint = 19;
    const int SqliteMismatch = 20;
    // A disk that is full, failing or read-only: nothing wrong with the save itself.
    const int SqliteReadOnly = 8;
    const int SqliteIoError = 10;
    const int SqliteFull = 13;
    // Another connection, in this process or another, holds the file.
    const int SqliteBusy = 5;
    const int SqliteLocked = 6;

    // A second copy waits this long for the file before it is refused.
    const int LockWaitSeconds = 1;
    // Two keys, so a table that takes one row but not two equal ones (a UNIQUE value or kind) shows.
    static readonly string[] WriteCheckKeys = ["Hush Heist write check", "Hush Heist write check 2"];
    static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    readonly object _gate = new();
    readonly FileStream _lockFile;
    readonly SqliteConnection _connection;
    readonly SqliteCommand _read;
    readonly SqliteParameter _readKey;
    readonly SqliteParameter _readKind;
    readonly SqliteCommand _has;
    readonly SqliteParameter _hasKey;
    readonly SqliteCommand _deleteAll;
    readonly Writer _intWriter;
    readonly Writer _floatWriter;
    readonly Writer _stringWriter;
    bool _disposed;

    SqliteSaveStore(string path, FileStream lockFile, SqliteConnection connection)
    {
        FilePath = path;
        _lockFile = lockFile;
        _connection = connection;

        _read = Prepare("SELECT value FROM save WHERE key = $key AND kind = $kind",
            ("$key", SqliteType.Text), ("$kind", SqliteType.Text));
        _readKey = _read.Parameters[0];
        _readKind = _read.Parameters[1];

        _has = Prepare("SELECT 1 FROM save WHERE key = $key", ("$key", SqliteType.Text));
        _hasKey = _has.Parameters[0];

        _deleteAll = Prepare("DELETE FROM save");
        // The file is held exclusively already, so a transaction never waits for anyone.
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");

        _intWriter = new Writer(this, KindInt, SqliteType.Integer);
        _floatWriter = new Writer(this, KindFloat, SqliteType.Real);
        _stringWriter = new Writer(this, KindString, SqliteType.Text);
    }

    /// <summary>Full path of the save file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Set when the existing save could not be read and was moved aside; the message names
    /// both paths so the player can be told what happened. Null on a normal open.
    /// </summary>
    public string? Notice { get; private set; }

    /// <summary>
    /// Opens (or creates) the save at <paramref name="path"/>. A file that is not a readable
    /// SQLite database, or whose save table has another shape, is moved aside rather than
    /// deleted, and <see cref="Notice"/> says where it went. Throws <see cref="SaveInUseException"/> if another
    /// process, or another store in this one, already has the save open, and <see cref="SaveUnusableException"/>
    /// if the path could never hold a save (a folder, a pipe, a read-only file or disk, a full disk and no
    /// save yet), leaving nothing behind for it. On a full disk with a save, it opens on what the save holds.
    /// </summary>
    public static SqliteSaveStore Open(string path, IDevLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);

        string fullPath = Path.GetFullPath(path);
        if (SavePathCheck.Refusal(fullPath) is { } refusal)
            throw new SaveUnusableException(fullPath, refusal);

        // Whatever this open makes for a path it then refuses is taken away again.
        var made = new MadeForOpen(fullPath);
        FileStream lockFile;
        try
        {
            made.CreateFolder();
            // Taken before SQLite touches the file, so a second copy never reads or moves a
            // save that the first copy is writing.
            lockFile = AcquireLock(fullPath);
        }
        catch (Exception e) when (e is not SaveInUseException)
        {
            made.Undo();
            throw;
        }
        try
        {
            SqliteSaveStore? store = TryOpen(fullPath, lockFile, log, out string problem);
            if (store is not null)
                return store;

            string movedTo = MoveAside(fullPath);
            string notice = $"The save at {fullPath} could not be read and was moved to {movedTo}; starting with a fresh save.";
            log.Log($"{notice} Reason: {PlainText.OneLine(problem)}");

            store = TryOpen(fullPath, lockFile, log, out problem)
                ?? throw new IOException($"A fresh save could not be created at {fullPath}: {problem}");
            store.Notice = notice;
            return store;
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            // The name's lock was free but the file itself is held: the same save reached
            // through a symbolic or hard link by a copy that is already running.
            lockFile.Dispose();
            made.Undo();
            throw new SaveInUseException(fullPath, e);
        }
        catch
        {
            lockFile.Dispose();
            made.Undo();
            throw;
        }
    }

    // A whole number past 32 bits (an edited or foreign save) is brought to the nearest int, so the
    // game's own range checks see it as too big or too small rather than as missing.
    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, KindInt) is long stored ? (int)Math.Clamp(stored, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, KindFloat) switch
        {
            double stored => (float)stored,
            long stored => stored,
            _ => defaultValue,
        };

    public string GetString(string key, string defaultValue = "") =>
        Read(key, KindString) as string ?? defaultValue;

    public void SetInt(string key, int value) => _intWriter.Write(key, value);

    public void SetFloat(string key, float value)
    {
        // SQLite turns NaN into NULL, which the table refuses; say so plainly instead.
        if (float.IsNaN(value))
            throw new ArgumentException($"Cannot save NaN for key '{key}'.", nameof(value));
        _floatWriter.Write(key, (double)value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _stringWriter.Write(key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _hasKey.Value = key;
            return _has.ExecuteScalar() is not null;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            ExecuteWrite(_deleteAll);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            CloseDatabase();
            // Released last so nobody else opens the file while it is still being closed.
            _lockFile.Dispose();
        }
    }

    object? Read(string key, string kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _readKey.Value = key;
            _readKind.Value = kind;
            return _read.ExecuteScalar();
        }
    }

    void CloseDatabase()
    {
        _read.Dispose();
        _has.Dispose();
        _deleteAll.Dispose();
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _intWriter.Dispose();
        _floatWriter.Dispose();
        _stringWriter.Dispose();
        _connection.Dispose();
    }

    SqliteCommand Prepare(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, type) in parameters)
            command.Parameters.Add(name, type);
        command.Prepare();
        return command;
    }

    static FileStream AcquireLock(string savePath)
    {
        // FileShare.None is a sharing lock on Windows and an exclusive flock() on Unix; both
        // refuse a second opener in this process or any other until this stream is closed.
        // The lock file is left in place on exit: deleting it would let two openers end up
        // holding locks on different files.
        string lockPath = savePath + ".lock";
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            throw new SaveInUseException(savePath, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new SaveUnusableException(savePath, File.Exists(lockPath)
                ? $"The save at {savePath} cannot be used: its lock file {lockPath} is read-only. Make it writable, or start with --save <file> to save elsewhere."
                : $"The folder {Path.GetDirectoryName(savePath)} is read-only, so the game cannot keep its save there. Make it writable, or start with --save <file> in another folder.", e);
        }
        catch (IOException e) when (e.HResult is ErrnoReadOnlyDisk or ErrnoDiskFull)
        {
            throw new SaveUnusableException(savePath, e.HResult == ErrnoReadOnlyDisk
                ? $"The save at {savePath} is on a read-only disk, so the game cannot keep its progress there. Start with --save <file> on a disk that can be written."
                : DiskFullMessage(savePath), e);
        }
    }

    // errno values .NET passes on as an IOException's HResult; the same on Linux and macOS.
    const int ErrnoDiskFull = 28;
    const int ErrnoReadOnlyDisk = 30;

    static string DiskFullMessage(string savePath) =>
        $"The disk that holds {savePath} is full, so no save can be made there. Free some space, or start with --save <file> on another disk.";

    static string ReadOnlyMessage(string savePath) =>
        $"The save at {savePath} is read-only, so the game could not keep your progress. Make the file writable, or start with --save <file> to save elsewhere.";

    static bool IsLockConflict(IOException e)
    {
        if (OperatingSystem.IsWindows())
            return (e.HResult & 0xFFFF) is 32 or 33; // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
        // On Unix the HResult is the errno from flock(): EWOULDBLOCK is 11 on Linux, 35 on macOS/BSD.
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>
    /// Opens, checks and prepares the database. Returns null with a reason when the file is
    /// not a usable save; lets every other failure (permissions, full disk) propagate so the
    /// file is never moved for a problem it does not have.
    /// </summary>
    static SqliteSaveStore? TryOpen(string path, FileStream lockFile, IDevLog log, out string problem)
    {
        bool inspected = false;
        if (new FileInfo(path) is { Exists: true, Length: > 0 })
        {
            // Checked before SQLite sees the file: SQLite takes a file too short for its
            // header as an empty database and would write a fresh save over it.
            string? found = CheckHeader(path) ?? Inspect(path, out inspected);
            if (found is not null)
            {
                problem = found;
                return null;
            }
        }

        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        SqliteSaveStore? store = null;
        try
        {
            connection.Open();
            // A file this process cannot write is opened read-only at once; reads of it may not
            // even work, so it is looked at before the first one.
            string? found = ReadOnlyProblem(connection, path);
            // The lock lives on the file itself, so it holds whatever name or link the file is
            // reached by. Set before the first read so the WAL index stays in this process's
            // memory rather than in a -shm file beside one of the names.
            Execute(connection, "PRAGMA locking_mode=EXCLUSIVE");
            if (found is null && !inspected)
                found = Check(connection);
            // A header that asks for a newer SQLite to write the file shows once it has been read.
            if (found is null)
            {
                Scalar(connection, "PRAGMA schema_version");
                found = ReadOnlyProblem(connection, path);
            }
            if (found is not null)
            {
                connection.Dispose();
                problem = found;
                return null;
            }

            try
            {
                Execute(connection, CreateTableSql);
            }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteFull)
            {
                // With no table there is nothing to play on, and nothing could be kept for later.
                throw new SaveUnusableException(path, DiskFullMessage(path), e);
            }
            // Takes the write lock and keeps it until the store closes; on a full disk the first
            // write that goes through takes it.
            if (WhenDiskHasRoom(connection, "BEGIN EXCLUSIVE", log))
                Execute(connection, "COMMIT");
            // Before the switch to WAL, which rewrites the header: a save set aside stays as it was.
            found = CheckWrites(connection, log);
            if (found is not null)
            {
                connection.Dispose();
                problem = found;
                return null;
            }

            // On a full disk the save stays in its rollback journal for this session, which keeps
            // every write just as safe once there is room.
            if (WhenDiskHasRoom(connection, "PRAGMA journal_mode=WAL", log))
            {
                string journalMode = Scalar(connection, "PRAGMA journal_mode") as string ?? "";
                if (!journalMode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                    log.Log($"The save at {path} cannot use WAL journaling here; using '{journalMode}' instead.");
            }
            Execute(connection, "PRAGMA synchronous=FULL");

            store = new SqliteSaveStore(path, lockFile, connection);
            // The first real read: anything still wrong with the file shows up here rather
            // than in the middle of play.
            store.HasKey("");
            problem = "";
            return store;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            store?.CloseDatabase();
            connection.Dispose();
            problem = e.Message;
            return null;
        }
        catch
        {
            store?.CloseDatabase();
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Checks an existing file through a read-only connection. A writable connection would
    /// checkpoint and delete a -wal file when it closes, even on a file it cannot read, so
    /// a damaged save would lose its companion before it could be moved aside.
    /// </summary>
    static string? Inspect(string path, out bool inspected)
    {
        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        try
        {
            connection.Open();
            string? found = Check(connection);
            inspected = true;
            return found;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            inspected = true;
            return e.Message;
        }
        catch (SqliteException e) when (!IsBusy(e))
        {
            // For example a hot journal that only a writer may roll back; the read-write
            // open recovers it and runs the checks itself.
            inspected = false;
            return null;
        }
    }

    /// <summary>
    /// The checks of what the file holds. A plain error from reading the file (an unsupported file
    /// format, a schema it cannot parse) means SQLite refuses its content: damage like any other.
    /// </summary>
    static string? Check(SqliteConnection connection)
    {
        try
        {
            return CheckIntegrity(connection) ?? CheckSchema(connection);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteError)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// SQLite opens a save read-only when this process cannot write it, or when its header asks for
    /// a newer SQLite to write it. The first is refused where it is: play on it could never be saved,
    /// as the connection stays read-only. The second is damage, returned as the reason.
    /// </summary>
    static string? ReadOnlyProblem(SqliteConnection connection, string path)
    {
        if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") != 1)
            return null;
        if (!CanWrite(path))
            throw new SaveUnusableException(path, ReadOnlyMessage(path));
        return "SQLite opens the file read-only although it can be written: its header names a newer file format";
    }

    /// <summary>
    /// Whether this process may write the file: its permissions and its disk allow it. Asked only
    /// of a connection that is closed next, as closing another handle on the file drops the POSIX
    /// locks SQLite holds on it.
    /// </summary>
    static bool CanWrite(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Runs a start-up step that writes; false, with a line on the log, when the disk is full.</summary>
    static bool WhenDiskHasRoom(SqliteConnection connection, string sql, IDevLog log)
    {
        try
        {
            Execute(connection, sql);
            return true;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteFull)
        {
            log.Log($"The save's disk is full ('{sql}' could not run); starting on what the save holds, with the game's writes kept in memory until there is room.");
            return false;
        }
    }

    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked;

    static string? CheckHeader(string path)
    {
        Span<byte> start = stackalloc byte[SqliteHeader.Length];
        int read;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            read = file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
        return read == start.Length && start.SequenceEqual(SqliteHeader)
            ? null
            : $"the file is not a SQLite database ({read} byte{(read == 1 ? "" : "s")} read, no SQLite header)";
    }

    /// <summary>
    /// Tries each kind of write the game makes, on two keys with equal values, and an erase, inside
    /// a transaction that is rolled back: a table whose constraints or triggers refuse them would
    /// otherwise fail on every later write, start after start.
    /// </summary>
    static string? CheckWrites(SqliteConnection connection, IDevLog log)
    {
        using (var triggers = connection.CreateCommand())
        {
            // The game never makes triggers; one on its table can change or refuse any write.
            triggers.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'trigger' AND tbl_name = $table COLLATE NOCASE LIMIT 1";
            triggers.Parameters.AddWithValue("$table", TableName);
            if (triggers.ExecuteScalar() is string trigger)
                return $"table '{TableName}' has a trigger '{trigger}'";
        }

        Execute(connection, "BEGIN");
        try
        {
            using var upsert = connection.CreateCommand();
            upsert.CommandText =
                "INSERT INTO save (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            var key = upsert.Parameters.Add("$key", SqliteType.Text);
            var kind = upsert.Parameters.Add("$kind", SqliteType.Text);
            var value = upsert.Parameters.Add("$value", SqliteType.Blob);
            foreach (var (k, v) in new (string, object)[] { (KindInt, 0L), (KindInt, (long)int.MaxValue), (KindFloat, 0.5), (KindString, ""), (KindString, "AQAAAAA=") })
            {
                foreach (string name in WriteCheckKeys)
                {
                    key.Value = name;
                    kind.Value = k;
                    value.Value = v;
                    value.SqliteType = v switch { long => SqliteType.Integer, double => SqliteType.Real, _ => SqliteType.Text };
                    upsert.ExecuteNonQuery();
                }
            }
            using var erase = connection.CreateCommand();
            erase.CommandText = "DELETE FROM save WHERE key IN ($first, $second)";
            erase.Parameters.AddWithValue("$first", WriteCheckKeys[0]);
            erase.Parameters.AddWithValue("$second", WriteCheckKeys[1]);
            erase.ExecuteNonQuery();
            return null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteError or SqliteConstraint or SqliteMismatch)
        {
            return $"table '{TableName}' refuses the game's writes: {e.Message}";
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteFull or SqliteIoError or SqliteReadOnly)
        {
            // A full disk or a read-only file says nothing about the table: the game starts on
            // what the save holds, and its writes wait in memory until the file takes them.
            log.Log($"The save's write check could not run ({PlainText.OneLine(e.Message)}); starting without it.");
            return null;
        }
        finally
        {
            // A whole rollback, not a savepoint's: that would still commit a new change counter.
            // A trigger's RAISE(ROLLBACK) may already have ended the transaction.
            try { Execute(connection, "ROLLBACK"); }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteError) { }
        }
    }

    /// <summary>Rows of a kind the game never writes, or whose value is not of their kind.</summary>
    static string? CheckRows(SqliteConnection connection)
    {
        using var rows = connection.CreateCommand();
        rows.CommandText =
            "SELECT CAST(key AS TEXT), CAST(kind AS TEXT), typeof(value) FROM save WHERE NOT (" +
            "(kind = $int AND typeof(value) = 'integer') OR " +
            "(kind = $float AND typeof(value) IN ('real', 'integer')) OR " +
            "(kind = $string AND typeof(value) = 'text')) LIMIT 3";
        rows.Parameters.AddWithValue("$int", KindInt);
        rows.Parameters.AddWithValue("$float", KindFloat);
        rows.Parameters.AddWithValue("$string", KindString);
        using var reader = rows.ExecuteReader();
        var found = new List<string>();
        while (reader.Read())
            found.Add($"'{(reader.IsDBNull(0) ? "" : reader.GetString(0))}' is kind '{(reader.IsDBNull(1) ? "" : reader.GetString(1))}' holding {reader.GetString(2)}");
        return found.Count == 0 ? null : "rows of no kind the game writes: " + string.Join(", ", found);
    }

    static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        DefaultTimeout = LockWaitSeconds,
        // Pooling would keep the file open after Dispose, blocking the move-aside and
        // holding the WAL open past the lock's release.
        Pooling = false,
    }.ToString();

    static string? CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check(5)";
        using var reader = command.ExecuteReader();
        var findings = new List<string>();
        while (reader.Read())
            findings.Add(reader.GetString(0));
        return findings is ["ok"] ? null : "integrity check failed: " + string.Join("; ", findings);
    }

    static string? CheckSchema(SqliteConnection connection)
    {
        using (var kind = connection.CreateCommand())
        {
            // Names in SQLite ignore case, so "SAVE" is the same table to every statement.
            kind.CommandText = "SELECT type FROM sqlite_schema WHERE name = $name COLLATE NOCASE";
            kind.Parameters.AddWithValue("$name", TableName);
            object? type = kind.ExecuteScalar();
            if (type is null)
                return null; // A new or foreign database: the table is created next to whatever is there.
            if (type as string != "table")
                return $"'{TableName}' is a {type}, not a table";
        }

        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT name, pk FROM pragma_table_info($table) ORDER BY cid";
        columns.Parameters.AddWithValue("$table", TableName);
        using var reader = columns.ExecuteReader();
        var found = new List<string>();
        string? primaryKey = null;
        int primaryKeyColumns = 0;
        while (reader.Read())
        {
            string name = reader.GetString(0);
            found.Add(name);
            if (reader.GetInt64(1) != 0)
            {
                primaryKey = name;
                primaryKeyColumns++;
            }
        }

        var named = StringComparer.OrdinalIgnoreCase;
        bool usable = found.Count == 3 && found.Contains("key", named) && found.Contains("kind", named) && found.Contains("value", named)
            && primaryKeyColumns == 1 && named.Equals(primaryKey, "key");
        return usable
            ? CheckRows(connection)
            : $"table '{TableName}' has columns ({string.Join(", ", found)}) with primary key '{primaryKey}'";
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        // Never overwrite an earlier damaged copy, even one moved aside within the same second.
        for (int n = 2; Exists(target); n++)
            target = $"{path}.damaged-{stamp}-{n}";

        if (File.Exists(path))
            File.Move(path, target);
        // A stale journal left next to a fresh file would be replayed into it, so the
        // companions travel with the file they belong to.
        foreach (string suffix in CompanionSuffixes)
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;

        static bool Exists(string candidate) =>
            File.Exists(candidate) || CompanionSuffixes.Any(suffix => File.Exists(candidate + suffix));
    }

    /// <summary>The upsert for one kind, with its parameters bound once and reused.</summary>
    sealed class Writer : IDisposable
    {
        readonly SqliteSaveStore _store;
        readonly SqliteCommand _command;
        readonly SqliteParameter _key;
        readonly SqliteParameter _value;

        public Writer(SqliteSaveStore store, string kind, SqliteType valueType)
        {
            _store = store;
            _command = store.Prepare(
                "INSERT INTO save (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                ("$key", SqliteType.Text), ("$kind", SqliteType.Text), ("$value", valueType));
            _key = _command.Parameters[0];
            _command.Parameters[1].Value = kind;
            _value = _command.Parameters[2];
        }

        public void Write(string key, object value)
        {
            ArgumentNullException.ThrowIfNull(key);
            lock (_store._gate)
            {
                ObjectDisposedException.ThrowIf(_store._disposed, _store);
                _key.Value = key;
                _value.Value = value;
                _store.ExecuteWrite(_command);
            }
        }

        public void Dispose() => _command.Dispose();
    }
}
