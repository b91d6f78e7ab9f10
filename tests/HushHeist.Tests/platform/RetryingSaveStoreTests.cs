/*
 * Checks that a save store whose writes fail keeps serving the new values from memory, tells the
 * player, and writes everything out once the file works again. Most tests stack the retrying store
 * on a FailingSaveStore over a MemorySaveStore, and compare what the top returns with what the
 * bottom holds. The last test does the same under a whole game with a real save file. xUnit builds
 * a new instance for each test, so the fields are not shared between them.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests.Platform;

public sealed class RetryingSaveStoreTests
{
    private readonly MemorySaveStore _file = new();
    private readonly FailingSaveStore _failing;
    private readonly RecordingDevLog _log = new();
    private readonly NoticeBoard _notices = new();
    private readonly RetryingSaveStore _store;

    public RetryingSaveStoreTests()
    {
        _failing = new FailingSaveStore(_file);
        _store = new RetryingSaveStore(_failing, _log, _notices);
    }

    [Fact]
    public void Failed_writes_play_on_from_memory_tell_the_player_once_and_all_reach_the_file_once_it_works()
    {
        _store.SetInt("Coins", 100);
        _store.SetString("Name", "Pip");
        _failing.FailWrites = true;

        _store.SetInt("Coins", 150);
        _store.SetFloat("Speed", 0.5f);
        _store.SetInt("Name", 3); // a kind change is kept too
        _store.SetInt("Coins", 160);
        Assert.Equal(160, _store.GetInt("Coins"));
        Assert.Equal(0.5f, _store.GetFloat("Speed"));
        Assert.Equal("default", _store.GetString("Name", "default"));
        Assert.True(_store.HasKey("Speed"));
        Assert.False(_store.RetryNow());

        // Told once, with one line on the log; what the file held is untouched.
        Assert.Equal(new[] { RetryingSaveStore.CannotSaveNotice }, _notices.Told);
        var failure = Assert.Single(_log.Messages);
        Assert.StartsWith("Saving failed (No space left on device; (disk full));", failure);
        Assert.Equal((100, "Pip"), (_file.GetInt("Coins"), _file.GetString("Name")));
        Assert.False(_file.HasKey("Speed"));
        // The four writes above are each refused at least once; retries count as well, so only a
        // lower bound holds.
        Assert.True(_failing.RefusedWrites >= 4);

        _failing.FailWrites = false;
        _store.SetInt("Pearls", 5); // the next write carries every waiting one with it
        Assert.Equal(0, _store.PendingCount);
        Assert.Equal((160, 0.5f, 3, 5), (_file.GetInt("Coins"), _file.GetFloat("Speed"), _file.GetInt("Name"), _file.GetInt("Pearls")));
        // The three are Coins, Speed and Name: Coins changed twice but waits as one value, 160,
        // and Pearls is not counted because it never had to wait.
        Assert.Equal("Saving works again: 3 changed saved values written.", _log.Messages[^1]);
        Assert.Equal(RetryingSaveStore.SavingAgainNotice, _notices.Told[^1]);
    }

    [Fact]
    public void An_erase_that_fails_hides_the_old_values_and_happens_before_the_waiting_writes()
    {
        _store.SetInt("Coins", 100);
        _store.SetInt("Pearls", 7);
        _failing.FailWrites = true;
        _store.DeleteAll();
        _store.SetInt("Coins", 1);
        Assert.False(_store.HasKey("Pearls"));
        Assert.Equal(0, _store.GetInt("Pearls"));
        Assert.Equal(7, _file.GetInt("Pearls"));

        _failing.FailWrites = false;
        Assert.True(_store.RetryNow());
        // Only Coins is left. Without the erase Pearls would remain too, and an erase done after
        // the waiting write would leave nothing.
        Assert.Equal(1, _file.Count);
        Assert.Equal(1, _file.GetInt("Coins"));
    }

    [Fact]
    public void The_store_keeps_trying_on_its_own_until_the_file_takes_the_writes()
    {
        // A short retry interval, because no later write or RetryNow call follows: only the
        // store's own retry can deliver the 42.
        using var store = new RetryingSaveStore(_failing, _log, _notices, retryEvery: TimeSpan.FromMilliseconds(20));
        _failing.FailWrites = true;
        store.SetInt("Coins", 42);
        _failing.FailWrites = false;
        // The ten-second cap turns a store that never retries into a failed assertion instead of a
        // hang.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (store.PendingCount > 0 && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.Equal(42, _file.GetInt("Coins"));
    }

    [Fact]
    public void A_run_on_a_full_disk_plays_through_and_everything_it_changed_is_saved_once_the_disk_has_room()
    {
        FailingSaveStore? disk = null;
        // The seed goes straight into the file before the failing layer exists. That layer is
        // built inside the TestGame constructor, so disk is set by the time it is used below.
        using var t = new TestGame(prepareSave: s => { RunDriver.FastSave(s); s.SetInt(SaveKeys.Coins, 100); },
            storeBelow: file => disk = new FailingSaveStore(file));
        t.ToTitle();
        disk!.FailWrites = true;

        SavedRangeTests.EndRun(t);
        Assert.True(t.Game.coins > 100);
        Assert.Equal(new[] { RetryingSaveStore.CannotSaveNotice }, t.Notices.Told);
        // t.Store is the file beneath the failing layer, so it still shows the values from before
        // the run while the game already plays on with more coins.
        Assert.Equal(100, t.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(0, t.Store.GetInt(SaveKeys.MinMaxIndex));

        disk.FailWrites = false;
        Assert.True(t.Keeper.RetryNow());
        Assert.Equal(t.Game.coins, t.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(t.Game.tickets, t.Store.GetInt(SaveKeys.Tickets));
        Assert.Equal(1, t.Store.GetInt(SaveKeys.MinMaxIndex));
        Assert.Equal(2, t.Store.GetInt(SaveKeys.HighScore));
    }
}
