/*
 * Wraps a real save store so that tests can make its writes fail on demand. Reads and transaction
 * calls pass straight through, while each write first goes through Check, which throws before the
 * inner store is touched, so the saved values stay as they were.
 */
using HushHeist.Platform;

namespace HushHeist.Tests;

/// <summary>A save whose writes can be made to fail, as a full disk or a locked file fails them.</summary>
public sealed class FailingSaveStore : ISaveStore
{
    private readonly ISaveStore _file;

    public FailingSaveStore(ISaveStore file) => _file = file;

    public bool FailWrites { get; set; }
    public int RefusedWrites { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _file.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _file.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _file.GetString(key, defaultValue);
    public bool HasKey(string key) => _file.HasKey(key);
    public void SetInt(string key, int value) { Check(); _file.SetInt(key, value); }
    public void SetFloat(string key, float value) { Check(); _file.SetFloat(key, value); }
    public void SetString(string key, string value) { Check(); _file.SetString(key, value); }
    public void DeleteAll() { Check(); _file.DeleteAll(); }
    public void BeginTransaction() => _file.BeginTransaction();
    public void EndTransaction() => _file.EndTransaction();
    public void AbandonTransaction() => _file.AbandonTransaction();

    private void Check()
    {
        if (!FailWrites) return;
        // Counted before throwing, so a test can tell that a write was attempted even when the
        // game swallows the exception.
        RefusedWrites++;
        throw new IOException("No space left on device\n(disk full)");
    }
}
