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
}
