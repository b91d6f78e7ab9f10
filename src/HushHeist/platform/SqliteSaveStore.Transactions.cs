using Microsoft.Data.Sqlite;

namespace HushHeist.Platform;

// Several writes in one commit. A write that fails inside a transaction rolls all of it back at once and
// refuses the rest of it, so nothing of a half-written payment can reach the file by a later autocommit.
public sealed partial class SqliteSaveStore
{
    readonly SqliteCommand _begin;
    readonly SqliteCommand _commit;
    readonly SqliteCommand _rollback;
    TransactionDepth _transaction;
    Exception? _transactionFailure;

    public void BeginTransaction()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_transaction.Enter()) return;
            try
            {
                _begin.ExecuteNonQuery();
                _transactionFailure = null;
            }
            catch (SqliteException e)
            {
                // Nothing was begun: the writes of this transaction are refused, never committed one by one, and
                // its end says so. Not thrown here, so the end is still reached and the nesting stays whole.
                _transactionFailure = e;
            }
        }
    }

    public void EndTransaction()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_transaction.Leave()) return;
            if (_transactionFailure is { } failed)
            {
                _transactionFailure = null;
                throw RolledBack(failed);
            }
            try
            {
                _commit.ExecuteNonQuery();
            }
            catch
            {
                RollBack();
                throw;
            }
        }
    }

    public void AbandonTransaction()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            bool outermost = _transaction.Leave();
            if (_transactionFailure is null) RollBack();
            _transactionFailure = outermost ? null : new IOException("A part of the save's transaction was abandoned.");
        }
    }

    /// <summary>Runs one write, inside the open transaction if there is one.</summary>
    void ExecuteWrite(SqliteCommand write)
    {
        if (!_transaction.Open)
        {
            write.ExecuteNonQuery();
            return;
        }
        if (_transactionFailure is { } failed)
            throw RolledBack(failed);
        try
        {
            write.ExecuteNonQuery();
        }
        catch (Exception e)
        {
            _transactionFailure = e;
            RollBack();
            throw;
        }
    }

    void RollBack()
    {
        // A full disk or an I/O error may have ended the transaction already.
        try { _rollback.ExecuteNonQuery(); }
        catch (SqliteException) { }
    }

    static IOException RolledBack(Exception failed) =>
        new($"The save's transaction was rolled back: an earlier write in it failed ({PlainText.OneLine(failed.Message)}).", failed);
}
