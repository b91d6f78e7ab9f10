namespace HushHeist.Platform;

/// <summary>
/// An in-memory save for tests of code that reads and writes saved values. Follows the same
/// rules as the file store: a read of another kind gives the default, a write replaces any kind.
/// </summary>
public sealed class MemorySaveStore : ISaveStore
{
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out object? stored) && stored is int value ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out object? stored) && stored is float value ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out object? stored) && stored is string value ? value : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value))
            throw new ArgumentException($"Cannot save NaN for key '{key}'.", nameof(value));
        _values[key] = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll() => _values.Clear();

    // Memory has no commits to group; the nesting is still checked, so a flow that never ends one shows, and
    // an abandoned transaction puts back what was there before it.
    TransactionDepth _transaction;
    Dictionary<string, object>? _beforeTransaction;

    public bool InTransaction => _transaction.Open;

    public void BeginTransaction()
    {
        if (_transaction.Enter()) _beforeTransaction = new Dictionary<string, object>(_values, StringComparer.Ordinal);
    }

    public void EndTransaction()
    {
        if (_transaction.Leave()) _beforeTransaction = null;
    }

    public void AbandonTransaction()
    {
        _transaction.Leave();
        if (_beforeTransaction is null) return;
        _values.Clear();
        foreach (var (key, value) in _beforeTransaction) _values[key] = value;
        if (!_transaction.Open) _beforeTransaction = null;
    }
}
