/*
 * Checks that writes made in one transaction reach the save file together or not at all. The first
 * tests use the SQLite store alone for nesting, closing midway and abandoning. The next ones stack
 * a RetryingSaveStore on a CommitRecorder on the file, with a FailingSaveStore in between when
 * writes must be refused, and compare what the keeper reads, what the file holds and how writes
 * were grouped into commits. The last two play the game itself, through one purchase and then
 * through long seeded runs.
 */
using HushHeist.Core;
using HushHeist.Platform;
using HushHeist.Trials;

namespace HushHeist.Tests;

/// <summary>A price and its goods land in one commit: a kill, a full disk or a refused write leaves all of it or none.</summary>
public class SaveTransactionTests
{
    /// <summary>
    /// Each call makes a new folder, so a test that reopens its save must keep the returned path.
    /// </summary>
    private static string NewSavePath() => Path.Combine(Directory.CreateTempSubdirectory("hush-heist-tx-").FullName, "save.db");

    /// <summary>
    /// Coins go from 300 to 200 in a finished transaction, then to 100 in one that never ends.
    /// After reopening, 200 must be there along with the string from the nested block, and nothing
    /// from the unfinished part.
    /// </summary>
    [Fact]
    public void A_save_closed_inside_a_transaction_keeps_none_of_it_and_nested_ends_commit_only_at_the_outermost()
    {
        var path = NewSavePath();
        using (var store = SqliteSaveStore.Open(path, new RecordingDevLog()))
        {
            store.SetInt(SaveKeys.Coins, 300);
            using (store.Transaction())
            {
                store.SetInt(SaveKeys.Coins, 200);
                using (store.Transaction()) store.SetString(SaveKeys.Characters, "AgAAAAA=");
                Assert.Equal(200, store.GetInt(SaveKeys.Coins));
            }
            // Begun by hand because disposing the Transaction scope would end it, and ending the
            // outermost level commits.
            store.BeginTransaction();
            store.SetInt(SaveKeys.Coins, 100);
            store.SetInt(SaveKeys.CharactersCollected, 9);
            // Closed as a kill would leave it: mid-transaction, never ended.
        }
        using var reopened = SqliteSaveStore.Open(path, new RecordingDevLog());
        Assert.Equal(200, reopened.GetInt(SaveKeys.Coins));
        Assert.Equal("AgAAAAA=", reopened.GetString(SaveKeys.Characters));
        Assert.False(reopened.HasKey(SaveKeys.CharactersCollected));
        // The unfinished transaction doesn't carry over to a new store, so an end here has no
        // matching begin and throws.
        Assert.Throws<InvalidOperationException>(reopened.EndTransaction);
    }

    /// <summary>
    /// Pearls are committed as 5, then set to 6 in an outer transaction whose inner one is
    /// abandoned. That dooms the outer one too: further writes throw, its end throws, and the file
    /// is back at 5.
    /// </summary>
    [Fact]
    public void An_abandoned_transaction_leaves_the_file_as_it_was_and_fails_its_enclosing_one()
    {
        using var store = SqliteSaveStore.Open(NewSavePath(), new RecordingDevLog());
        store.SetInt(SaveKeys.Pearls, 5);
        store.BeginTransaction();
        store.SetInt(SaveKeys.Pearls, 6);
        store.BeginTransaction();
        store.SetInt(SaveKeys.Tickets, 1);
        store.AbandonTransaction();
        Assert.Throws<IOException>(() => store.SetInt(SaveKeys.Coins, 1));
        // This end throws but still closes the transaction, which is why the write of 7 below
        // succeeds.
        Assert.Throws<IOException>(store.EndTransaction);
        Assert.Equal(5, store.GetInt(SaveKeys.Pearls));
        Assert.False(store.HasKey(SaveKeys.Tickets) || store.HasKey(SaveKeys.Coins));
        // The next write stands on its own again.
        store.SetInt(SaveKeys.Coins, 7);
        Assert.Equal(7, store.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void The_games_store_holds_every_kind_of_write_of_a_transaction_until_its_end_and_commits_them_once()
    {
        using var file = SqliteSaveStore.Open(NewSavePath(), new RecordingDevLog());
        var commits = new List<CommitPrefixTrial.Commit>();
        using var keeper = new RetryingSaveStore(new CommitPrefixTrial.CommitRecorder(file, commits, () => (0, false)), new RecordingDevLog(), new NoticeBoard());
        using (keeper.Transaction())
        {
            keeper.SetInt(SaveKeys.CurrentCharacter, 7);
            keeper.SetFloat(SaveKeys.Speed, 0.5f);
            keeper.SetString(SaveKeys.LastDate, "4 Jan 2027");
            // Reading the file store directly bypasses the keeper and shows that nothing has been
            // passed down yet, while the keeper already returns the new values.
            Assert.False(file.HasKey(SaveKeys.CurrentCharacter) || file.HasKey(SaveKeys.Speed) || file.HasKey(SaveKeys.LastDate));
            Assert.Equal((7, 0.5f, "4 Jan 2027"), (keeper.GetInt(SaveKeys.CurrentCharacter), keeper.GetFloat(SaveKeys.Speed), keeper.GetString(SaveKeys.LastDate)));
        }
        Assert.Equal((7, 0.5f, "4 Jan 2027"), (file.GetInt(SaveKeys.CurrentCharacter), file.GetFloat(SaveKeys.Speed), file.GetString(SaveKeys.LastDate)));
        // A single inner array means a single commit, with the keys in the order they were
        // written.
        Assert.Equal([[SaveKeys.CurrentCharacter, SaveKeys.Speed, SaveKeys.LastDate]], commits.Select(c => c.Writes.Select(w => w.Key).ToArray()));
    }

    [Fact]
    public void Writes_refused_by_the_disk_wait_together_and_reach_the_file_in_one_commit()
    {
        using var file = SqliteSaveStore.Open(NewSavePath(), new RecordingDevLog());
        var failing = new FailingSaveStore(file);
        var commits = new List<CommitPrefixTrial.Commit>();
        // The recorder sits above the failing store, so it sees each batch the keeper sends; the
        // final list shows that the refused attempt is not counted as a commit.
        var recorder = new CommitPrefixTrial.CommitRecorder(failing, commits, () => (0, false));
        var notices = new NoticeBoard();
        using var keeper = new RetryingSaveStore(recorder, new RecordingDevLog(), notices);

        // Written while the disk still works, so the file has a known 100 to keep when the next
        // writes are refused.
        keeper.SetInt(SaveKeys.Pearls, 100);
        failing.FailWrites = true;
        using (keeper.Transaction())
        {
            keeper.SetInt(SaveKeys.Pearls, 0);
            // The game reads its own writes back inside the transaction.
            Assert.Equal(0, keeper.GetInt(SaveKeys.Pearls));
            keeper.SetInt(SaveKeys.Unlock("Hats", 13), 1);
        }
        Assert.Equal(100, file.GetInt(SaveKeys.Pearls));
        Assert.False(file.HasKey("Hats13"));
        // The game goes on with its own value of 0 although the file still says 100. The two
        // pending writes are the price and the hat.
        Assert.Equal(0, keeper.GetInt(SaveKeys.Pearls));
        Assert.Equal(2, keeper.PendingCount);
        Assert.Contains(RetryingSaveStore.CannotSaveNotice, notices.Told);

        failing.FailWrites = false;
        Assert.True(keeper.RetryNow());
        Assert.Equal((0, 1), (file.GetInt(SaveKeys.Pearls), file.GetInt("Hats13")));
        Assert.Equal([["Pearls"], ["Pearls", "Hats13"]], commits.Select(c => c.Writes.Select(w => w.Key).ToArray()));
    }

    [Fact]
    public void The_accessory_prize_is_owned_the_moment_its_price_is_taken()
    {
        using var t = new TestGame(prepareSave: AccessoryDrawTests.Player(pearls: 100));
        t.ToTitle();
        t.Click(t.Game.specialBanner);
        var b = t.Game.bannerRig;
        t.Until(() => b.MonthlyPearl.Button!.Clickable, 3, "the banner screen");
        t.Click(b.MonthlyPearl);
        t.Until(() => b.MonthlyConfirm.Yes.Button!.Clickable, 2, "the question");
        // Copied before the purchase because the draw removes an entry from the game's list.
        // Except then leaves the drawn one, and Single fails if none or several are gone.
        var left = t.Game.aliceItemsLeft.ToList();
        t.Click(b.MonthlyConfirm.Yes);

        // A kill now, long before the reveal shows the prize: the save holds the price and the prize together.
        var prize = t.Game.aliceAccessories[left.Except(t.Game.aliceItemsLeft).Single()];
        var key = SaveKeys.Unlock(t.Game.accessoryCategories[prize.type], prize.positionInArray);
        Assert.Equal((0, 1), (t.Store.GetInt(SaveKeys.Pearls), t.Store.GetInt(key)));
    }

    /// <summary>
    /// Each seed gives a separate run. The trial's own output is discarded, and at most five faults
    /// go into the failure message to keep it readable.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void No_prefix_of_a_long_stretch_of_play_pays_without_goods_or_grants_twice(int seed)
    {
        var result = CommitPrefixTrial.Run(150_000, seed, TextWriter.Null);
        Assert.True(result.Passed, string.Join("\n", result.Faults.Take(5)));
    }
}
