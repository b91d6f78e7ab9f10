/*
 * Turns one healthy save, made by self-play, into a series of broken ones and judges how the game
 * copes with each. Run cycles through the damage kinds, lets Write put a file on disk and hands it
 * to TryStart, which starts a HeadlessGame on it. TryStart compares the store's verdict with
 * MustSetAside, checks what the player was told, then plays on and has InRange inspect the state.
 * What goes wrong with a damaged file is gathered as text in one shared faults list, so one bad
 * file does not end the run.
 */
using HushHeist.Core;
using HushHeist.Platform;
using Microsoft.Data.Sqlite;

namespace HushHeist.Trials;

/// <summary>
/// Writes damaged save files from a seed and starts the game library on each, through the same
/// file store and retrying store the desktop uses. A file that is no longer a readable save must be
/// set aside with one message; a readable one with odd values must start with every value in range;
/// either way the game then plays a while, pressing the buttons it shows, without an exception.
/// </summary>
public static class DamagedSaveTrial
{
    /// <summary>How a file is damaged, and whether the game must set it aside (true), keep it (false), or may do either (null).</summary>
    public enum Damage { BitFlips, HeaderFlip, HeaderFieldFlip, Truncated, Empty, RandomBytes, WrongTable, WrongKinds, HugeNumbers, LongStrings, UnknownKeys, Mixed }

    /// <summary>
    /// Null is for damage whose effect depends on where it lands: a flipped bit may hit unused
    /// space or the table itself. TryStart then accepts either verdict, while true and false are
    /// compared strictly. A new kind falls into the null arm unless it is named here.
    /// </summary>
    public static bool? MustSetAside(Damage d) => d switch
    {
        Damage.HeaderFlip or Damage.RandomBytes or Damage.WrongTable or Damage.WrongKinds => true,
        Damage.HugeNumbers or Damage.LongStrings or Damage.UnknownKeys or Damage.Mixed => false,
        _ => null,
    };

    /// <summary>
    /// Seven seconds of play at 1/60 s a frame. It must stay above 60, or the check after loading
    /// in TryStart is not reached.
    /// </summary>
    private const int PlayFrames = 420;

    public static TrialResult Run(int files, int seed, TextWriter output, string? folder = null)
    {
        var work = folder ?? Directory.CreateTempSubdirectory("hush-heist-damaged-").FullName;
        var faults = new List<string>();
        var setAside = 0;
        var kept = 0;
        var pressed = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            // Made once and shared: the byte-level kinds and those that go through WithGameTable
            // start from these bytes.
            var template = MakeTemplate(Path.Combine(work, "template"), seed);
            // One generator serves all the files in order, so file 40 depends on the draws made
            // for files 0 to 39. To get a file again, run from the start with the same seed; an
            // added or removed draw in Write changes the files after it.
            var random = new System.Random(seed);
            var kinds = Enum.GetValues<Damage>();
            for (var i = 0; i < files; i++)
            {
                // Twelve kinds in turn: file 3 and file 27 (27 % 12 = 3) are both Truncated. A run
                // of fewer than twelve files leaves some kinds out.
                var damage = kinds[i % kinds.Length];
                // A folder for each file, because TryStart expects exactly one set-aside copy
                // beside the save and would count those of other files too.
                var dir = Path.Combine(work, "f" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Directory.CreateDirectory(dir);
                var path = Path.Combine(dir, "save.db");
                Write(damage, path, template, random);
                var before = faults.Count;
                var aside = TryStart(path, damage, seed + i, faults, pressed, $"file {i} ({damage})");
                if (aside == true) setAside++;
                else if (aside == false) kept++;
                MonkeyTrial.TryDelete(dir);
                // Gives up once more than 50 faults have gathered. The result still reports the
                // full number of files asked for, so the ones not reached count as not passed.
                if (faults.Count > before && faults.Count > 50) break;
            }
        }
        finally
        {
            // Only a temporary folder made here is removed; a folder given by the caller stays,
            // with the template in it.
            if (folder is null) MonkeyTrial.TryDelete(work);
        }
        output.WriteLine($"damaged: {files} damaged saves, {setAside} set aside with a message, {kept} kept with values brought in range; " +
                         $"{pressed.Count} different buttons pressed afterwards: {string.Join(", ", pressed.Order(StringComparer.Ordinal))}");
        return new TrialResult(files, setAside + kept, faults, "damaged saves");
    }

    /// <summary>Starts and plays on one damaged file. True when it was set aside, false when kept, null on a fault.</summary>
    public static bool? TryStart(string path, Damage damage, int seed, List<string> faults, ISet<string>? pressed, string what)
    {
        // Read before the game starts, since starting may move or rewrite the file; the set-aside
        // copy is compared with these bytes.
        var original = File.ReadAllBytes(path);
        HeadlessGame game;
        try
        {
            // If this throws there is nothing to dispose here: the constructor closes its own
            // stores before passing the exception on.
            game = new HeadlessGame(path, seed);
        }
        catch (Exception e)
        {
            faults.Add($"{what}: {e.GetType().Name} escaped while starting: {e.Message}");
            return null;
        }
        using (game)
        {
            var aside = game.Store.Notice is not null;
            var told = game.Notices.Told;
            var must = MustSetAside(damage);
            // A null expectation skips this test. For HeaderFlip the expectation is true, so a
            // kept file is a fault, and it is not played.
            if (must is { } m && m != aside)
            {
                faults.Add($"{what}: {(aside ? "set aside though it was a readable save" : "kept though it was not a readable save")}" +
                           (aside ? $" ({told.FirstOrDefault()})" : ""));
                return null;
            }
            // Faults found in this block and in its else branch are noted without returning: the
            // file is still played, and is counted as set aside or kept if the play goes well.
            if (aside)
            {
                // The pattern also matches a write-ahead log moved along with the save; without
                // the filter it would count as a second copy.
                var moved = Directory.GetFiles(Path.GetDirectoryName(path)!, "save.db.damaged-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal)).ToArray();
                if (told.Count != 1 || !told[0].Contains(path, StringComparison.Ordinal))
                    faults.Add($"{what}: set aside with {told.Count} messages, not one naming the file: {string.Join(" | ", told)}");
                else if (moved.Length != 1 || !File.ReadAllBytes(moved[0]).AsSpan().SequenceEqual(original))
                    faults.Add($"{what}: the damaged file was not kept unchanged beside the save ({moved.Length} copies)");
            }
            else if (told.Count != 0)
            {
                faults.Add($"{what}: kept, yet told the player: {string.Join(" | ", told)}");
            }

            var player = new AutoPlayer(game.Scene, seed);
            for (var f = 0; f < PlayFrames; f++)
            {
                try
                {
                    game.Frame(player.Fill);
                }
                catch (Exception e)
                {
                    faults.Add($"{what}: {e.GetType().Name} escaped at frame {f}: {e.Message}");
                    return null;
                }
                if (player.PressedButton is { } name) pressed?.Add(name);
                // Checked once after the 61st frame and again after the last, so that the message
                // tells a value loaded wrong from one that play put out of range.
                if (f == 60 && InRange(game.Game) is { } wrong)
                {
                    faults.Add($"{what}: after loading, {wrong}");
                    return null;
                }
            }
            if (InRange(game.Game) is { } later)
            {
                faults.Add($"{what}: after playing, {later}");
                return null;
            }
            return aside;
        }
    }

    /// <summary>What of the loaded state is outside the tables the screens index, or null when all is in range.</summary>
    public static string? InRange(GameController g)
    {
        if (g.coins < 0 || g.pearls < 0 || g.tickets < 0) return $"a balance is negative (coins {g.coins}, pearls {g.pearls}, tickets {g.tickets})";
        if (g.currentChar < 0 || g.currentChar >= Catalogue.CharacterCount) return $"the character in play is {g.currentChar}";
        // True in char_locks means owned, despite the name.
        var owners = g.char_locks.Count(o => o);
        if (g.charactersCollected != owners) return $"{g.charactersCollected} characters counted as collected but {owners} owned";
        // Slots run in groups of seven, one for each category, so the order of this array must
        // match the order of the slots: slot 16 is checked against necklaces, as 16 % 7 = 2.
        var worn = new[] { g.hats, g.glasses, g.necklaces, g.holdables, g.capes, g.particles, g.characterSkins };
        for (var i = 0; i < g.character_accessories.Count; i++)
            if (g.character_accessories[i] < 0 || g.character_accessories[i] >= worn[i % 7].Length)
                return $"accessory slot {i} holds {g.character_accessories[i]}";
        var global = new[] { g.ropes, g.orcSkins, g.backgrounds };
        for (var i = 0; i < 3; i++)
            if (g.global_accessories[i] < 0 || g.global_accessories[i] >= global[i].Length)
                return $"global accessory {i} holds {g.global_accessories[i]}";
        // Unlike the indices above, the upper limit itself is allowed here and for the daily
        // chests.
        if (g.minMaxIndex < 0 || g.minMaxIndex > GameController.BandCount) return $"the rank band is {g.minMaxIndex}";
        if (g.dailiesDone < 0 || g.dailiesDone > GameController.DailyChestsPerDay) return $"{g.dailiesDone} daily chests done";
        return null;
    }

    /// <summary>A real save made by play, closed so it is one self-contained file.</summary>
    private static byte[] MakeTemplate(string dir, int seed)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "save.db");
        using (var game = new HeadlessGame(path, seed))
        {
            var player = new AutoPlayer(game.Scene, seed);
            for (var f = 0; f < 3000; f++) game.Frame(player.Fill);
        }
        // The game must be closed first, as SQLite changes the journal mode only when no other
        // connection is using the file. Leaving write-ahead mode folds the log into the main file;
        // otherwise the bytes read next could lack the latest commits.
        using (var c = Open(path)) Exec(c, "PRAGMA journal_mode=DELETE");
        return File.ReadAllBytes(path);
    }

    private static void Write(Damage damage, string path, byte[] template, System.Random r)
    {
        switch (damage)
        {
            case Damage.BitFlips:
            {
                // Works on a clone, as in the two cases below: flipping the template itself would
                // carry the damage into later files.
                var bytes = (byte[])template.Clone();
                // One to eight flips. Two may hit the same bit and cancel out, so even an
                // unchanged file is possible.
                for (var n = r.Next(1, 9); n > 0; n--) bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
                File.WriteAllBytes(path, bytes);
                break;
            }
            case Damage.HeaderFlip:
            {
                // The magic text: no reader can take the file for a database after this.
                var bytes = (byte[])template.Clone();
                bytes[r.Next(16)] ^= (byte)(1 << r.Next(8));
                File.WriteAllBytes(path, bytes);
                break;
            }
            case Damage.HeaderFieldFlip:
            {
                // A field after the magic text: harmless, or a file SQLite refuses or will only read,
                // which must be set aside like any other (never a start that is refused, or one that
                // cannot save). The write version and the schema format are the ones that bite.
                var bytes = (byte[])template.Clone();
                // A third of the draws go to the six listed offsets, the rest anywhere in bytes 16
                // to 99 of the 100-byte header. Each listed offset is thus hit eight times as
                // often as any other (16 in 252 against 2 in 252).
                int at = r.Next(3) == 0 ? new[] { 18, 19, 44, 45, 46, 47 }[r.Next(6)] : r.Next(16, 100);
                bytes[at] ^= (byte)(1 << r.Next(8));
                File.WriteAllBytes(path, bytes);
                break;
            }
            case Damage.Truncated:
                // Keeps at least one byte and loses at least one; a length of zero is the Empty
                // case.
                File.WriteAllBytes(path, template.AsSpan(0, r.Next(1, template.Length)).ToArray());
                break;
            case Damage.Empty:
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case Damage.RandomBytes:
            {
                // From 1 to 65,535 bytes. Those given the magic text get past a check of the first
                // 16 bytes and have to be refused for what follows.
                var bytes = new byte[r.Next(1, 65536)];
                r.NextBytes(bytes);
                // Half of them claim to be a database and are not.
                if (r.Next(2) == 0 && bytes.Length > 100) "SQLite format 3\0"u8.CopyTo(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            }
            case Damage.WrongTable:
                WithDatabase(path, c =>
                {
                    // SQLite opens each of these without complaint; only the object called save is
                    // wrong: missing columns, a view, an index, an extra column that refuses the
                    // game's inserts, or an integer key.
                    var shapes = new[]
                    {
                        "CREATE TABLE save (key TEXT, value TEXT)",
                        "CREATE TABLE save (a INTEGER)",
                        "CREATE TABLE other (key TEXT PRIMARY KEY, kind TEXT, value); CREATE VIEW save AS SELECT * FROM other",
                        "CREATE TABLE save (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value NOT NULL, extra NOT NULL)",
                        "CREATE INDEX save ON sqlite_schema_dummy(x)",
                        "CREATE TABLE save (key INTEGER PRIMARY KEY, kind TEXT, value)",
                    };
                    var sql = shapes[r.Next(shapes.Length)];
                    // An index needs an existing table, so this shape is swapped for two
                    // statements that create one first.
                    if (sql.Contains("sqlite_schema_dummy", StringComparison.Ordinal)) sql = "CREATE TABLE t (x); CREATE INDEX save ON t(x)";
                    Exec(c, sql);
                });
                break;
            case Damage.WrongKinds:
                WithDatabase(path, c =>
                {
                    // The right table, so only a row can give the file away. The value column has
                    // no declared type, so SQLite keeps a value as it was bound: 42 under "string"
                    // stays a number.
                    Exec(c, "CREATE TABLE save (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value NOT NULL)");
                    var rows = new (string Kind, object Value)[]
                    {
                        ("int", "lots"), ("int", 2.5), ("float", "fast"), ("string", 42L), ("bool", 1L), ("int", new byte[] { 1, 2, 3 }),
                    };
                    var (kind, value) = rows[r.Next(rows.Length)];
                    // The sound row goes in first. The bad one may draw the same key and replace
                    // it; in the other order the sound row could wipe out the damage, and the file
                    // would rightly be kept.
                    Insert(c, SaveKeys.Tickets, "int", (long)r.Next(0, 1000));
                    Insert(c, Keys[r.Next(Keys.Length)], kind, value);
                });
                break;
            case Damage.HugeNumbers:
                WithGameTable(path, template, c =>
                {
                    // Each key is overwritten two times in three; otherwise the row from play, if
                    // there is one, stays.
                    foreach (var key in Keys)
                        if (r.Next(3) > 0) Insert(c, key, "int", Extremes[r.Next(Extremes.Length)]);
                    for (var n = 0; n < 40; n++) Insert(c, SaveKeys.CharacterAccessories(r.Next(-5, 260)), "int", Extremes[r.Next(Extremes.Length)]);
                    foreach (var key in new[] { SaveKeys.Speed, SaveKeys.Brawn })
                        Insert(c, key, "float", new[] { double.MaxValue, -1e300, double.PositiveInfinity, double.NegativeInfinity, -3.0, 0.0 }[r.Next(6)]);
                });
                break;
            case Damage.LongStrings:
                WithGameTable(path, template, c =>
                {
                    // Coins gets text here, but its kind says "string" as well, so kind and value
                    // agree and the file counts as readable, unlike in WrongKinds.
                    foreach (var key in new[] { SaveKeys.Characters, SaveKeys.GlobalAccessories, SaveKeys.LastDate, SaveKeys.Coins })
                        Insert(c, key, "string", LongText(r));
                    Insert(c, new string('k', r.Next(1000, 100_000)), "string", LongText(r));
                });
                break;
            case Damage.UnknownKeys:
                WithGameTable(path, template, c =>
                {
                    // The remainder picks both kind and value, so they match: n = 7 gives "float"
                    // with a fraction, n = 6 gives "int" with a whole number.
                    for (var n = r.Next(1, 500); n > 0; n--)
                        Insert(c, "Unknown " + r.Next(), new[] { "int", "float", "string" }[n % 3], n % 3 == 0 ? (long)r.Next() : n % 3 == 1 ? r.NextDouble() : "x");
                });
                break;
            case Damage.Mixed:
                WithGameTable(path, template, c =>
                {
                    // Lists that claim more than they hold, or a count of owners the flags do not show.
                    Insert(c, SaveKeys.Characters, "string", Packed(v => v.SetBoolArray("x", Enumerable.Range(0, r.Next(0, 64)).Select(_ => r.Next(2) == 0).ToArray())));
                    Insert(c, SaveKeys.GlobalAccessories, "string", Packed(v => v.SetIntArray("x", Enumerable.Range(0, r.Next(0, 6)).Select(_ => r.Next(-3, 300)).ToArray())));
                    // Drawn apart from the flags above, so the two mostly disagree, while InRange
                    // demands that they agree once the game has loaded.
                    Insert(c, SaveKeys.CharactersCollected, "int", (long)r.Next(-5, 60));
                    Insert(c, SaveKeys.CurrentCharacter, "int", (long)r.Next(-40, 40));
                    Insert(c, SaveKeys.Pearls, "int", (long)r.Next(-1000, 1000));
                    Insert(c, SaveKeys.FirstTime, "int", (long)r.Next(-1, 3));
                });
                break;
        }
    }

    /// <summary>
    /// HugeNumbers goes through these and WrongKinds picks one. Changing the length or order
    /// changes what a given seed produces.
    /// </summary>
    private static readonly string[] Keys =
    {
        SaveKeys.Coins, SaveKeys.Pearls, SaveKeys.Tickets, SaveKeys.HighScore, SaveKeys.MinMaxIndex, SaveKeys.RewardsObtained, SaveKeys.FirstTime,
        SaveKeys.CurrentCharacter, SaveKeys.CharactersCollected, SaveKeys.Luck, SaveKeys.Sneak, SaveKeys.Tiny, SaveKeys.VolumeOff,
        SaveKeys.DailiesDone, SaveKeys.ScreenshotsTaken, SaveKeys.Hats13, "Rank Rewards Taken",
    };

    /// <summary>
    /// SQLite holds 64-bit integers, so a row can exceed what an int takes. A plain cast would hide
    /// that: 1L &lt;&lt; 40 becomes 0 and long.MaxValue becomes -1.
    /// </summary>
    private static readonly object[] Extremes = { (long)int.MinValue, -1L, (long)int.MaxValue, 1L << 40, -(1L << 40), long.MaxValue, long.MinValue, 999_999L, 31L, 30L };

    /// <summary>A list in the game's own saved format.</summary>
    private static string Packed(Action<SavedValues> write)
    {
        // The callback must write under "x", the key read back below; under another key the list
        // would be lost.
        var values = new SavedValues(new MemorySaveStore(), new RecordingDevLog());
        write(values);
        return values.Store.GetString("x");
    }

    private static string LongText(System.Random r)
    {
        var chars = new char[r.Next(10_000, 1_000_000)];
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)r.Next(32, 127);
        return new string(chars);
    }

    /// <summary>The game's own table with the play-made rows, then changed.</summary>
    private static void WithGameTable(string path, byte[] template, Action<SqliteConnection> change)
    {
        // The template has to be on disk before the connection opens, as Insert relies on its save
        // table.
        File.WriteAllBytes(path, template);
        using var c = Open(path);
        change(c);
    }

    private static void WithDatabase(string path, Action<SqliteConnection> build)
    {
        // No file exists yet at this path, so opening it creates an empty database.
        using var c = Open(path);
        build(c);
    }

    private static SqliteConnection Open(string path)
    {
        // Without pooling, disposing really closes the file. A pooled connection could keep it
        // open while the game moves it or the trial reads or deletes it.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Runs all the statements in the text, which the shapes made of two statements rely on.
    /// </summary>
    private static void Exec(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Replaces a row with the same key, so the last insert wins. The .NET type decides what is
    /// stored: long as an integer, double as a real, string as text, byte[] as a blob.
    /// </summary>
    private static void Insert(SqliteConnection c, string key, string kind, object value)
    {
        using var command = c.CreateCommand();
        command.CommandText = "INSERT OR REPLACE INTO save (key, kind, value) VALUES ($key, $kind, $value)";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$kind", kind);
        command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }
}
