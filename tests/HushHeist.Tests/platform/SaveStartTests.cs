using HushHeist.Core;
using HushHeist.Platform;
using Microsoft.Data.Sqlite;

namespace HushHeist.Tests.Platform;

/// <summary>What the save store makes of the file it is given at start-up, and of values it reads back.</summary>
public sealed class SaveStartTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("hush-heist-start-").FullName;
    readonly RecordingDevLog _log = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string SavePath => Path.Combine(_folder, "save.db");

    void RawSql(string sql, params (string Name, object Value)[] parameters)
    {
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
        RawSql(update, ("$key", SaveKeys.RewardsObtained), ("$value", 1_000_000_000_000L));
        RawSql("INSERT INTO save VALUES ($key, 'int', $value)", ("$key", SaveKeys.Tickets), ("$value", 1L << 31));
        RawSql("INSERT INTO save VALUES ($key, 'int', $value)", ("$key", SaveKeys.Coins), ("$value", -1_000_000_000_000L));

        using var t = new TestGame(_folder);
        Assert.Equal((int.MaxValue, int.MinValue), (t.Store.GetInt(SaveKeys.RewardsObtained), t.Store.GetInt(SaveKeys.Coins)));
        t.ToTitle();
        t.Seconds(2);
        // The gift was taken long ago: it is not offered again, and the high score it would reset stays.
        Assert.Equal((int.MaxValue, 9), (t.Game.rewardsObtained, t.Game.highScore));
        Assert.False(t.Game.rewardScreen.ActiveSelf);
        Assert.Equal((int.MaxValue, 0), (t.Game.tickets, t.Game.coins));
    }

    [Theory]
    [InlineData("value NOT NULL UNIQUE", "")]
    [InlineData("value NOT NULL", "; CREATE UNIQUE INDEX one_row_a_kind ON save (kind)")]
    public void A_table_that_refuses_two_equal_values_is_set_aside_at_start(string valueColumn, string more)
    {
        RawSql(SqliteSaveStore.CreateTableSql.Replace("value NOT NULL", valueColumn) + more);
        byte[] original = File.ReadAllBytes(SavePath);

        using (var store = SqliteSaveStore.Open(SavePath, _log))
        {
            Assert.NotNull(store.Notice);
            Assert.Contains("refuses the game's writes", _log.Messages.Single());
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
        Assert.Equal((0, 0, 5), (keeper.PendingCount, notices.Told.Count, file.GetInt("Pearls")));
        Assert.StartsWith("The save refused \"Coins\" (SQLite Error 19:", Assert.Single(_log.Messages));

        // An outage keeps both; once it is over, the refused one is dropped and the rest is written.
        disk.FailWrites = true;
        keeper.SetInt("Coins", 6);
        keeper.SetInt("Pearls", 6);
        Assert.Equal(2, keeper.PendingCount);
        disk.FailWrites = false;
        Assert.True(keeper.RetryNow());
        Assert.Equal((0, 6), (keeper.PendingCount, file.GetInt("Pearls")));
        Assert.False(file.HasKey("Coins"));
        Assert.Equal(new[] { RetryingSaveStore.CannotSaveNotice, RetryingSaveStore.SavingAgainNotice }, notices.Told);
    }
}
