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
}
