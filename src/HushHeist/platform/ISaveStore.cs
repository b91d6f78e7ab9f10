namespace HushHeist.Platform;

/// <summary>
/// The persistent key-value store every saved quantity goes through. Each write is durable
/// when the call returns: the game has no save step, so a crash must never lose a write.
/// </summary>
public interface ISaveStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteAll();

    /// <summary>
    /// Opens a transaction: the writes until the matching <see cref="EndTransaction"/> land in one commit, so a
    /// price and its goods are saved together or not at all. Transactions nest; only the outermost commits.
    /// Reads inside see the writes made so far.
    /// </summary>
    void BeginTransaction();

    /// <summary>Ends the transaction <see cref="BeginTransaction"/> opened; the outermost end commits every write in it.</summary>
    void EndTransaction();

    /// <summary>
    /// Ends the transaction without committing: none of its writes reach the file, and an enclosing transaction
    /// commits nothing either. For a writer that fails part way through, never for the game's own flows.
    /// </summary>
    void AbandonTransaction();
}

public static class SaveTransactions
{
    /// <summary>A transaction for a <c>using</c>: <c>using (save.Transaction()) { pay; grant; }</c>.</summary>
    public static SaveTransaction Transaction(this ISaveStore store)
    {
        store.BeginTransaction();
        return new SaveTransaction(store);
    }
}

/// <summary>Ends its store's transaction when disposed.</summary>
public readonly struct SaveTransaction(ISaveStore store) : IDisposable
{
    public void Dispose() => store.EndTransaction();
}

/// <summary>Counts how deep a store's transactions are nested, and refuses an end without a beginning.</summary>
public struct TransactionDepth
{
    int _depth;

    public readonly bool Open => _depth > 0;

    /// <summary>True for the outermost beginning.</summary>
    public bool Enter() => ++_depth == 1;

    /// <summary>True for the outermost end, the one that commits.</summary>
    public bool Leave()
    {
        if (_depth == 0) throw new InvalidOperationException("A save transaction was ended that was never begun.");
        return --_depth == 0;
    }
}
