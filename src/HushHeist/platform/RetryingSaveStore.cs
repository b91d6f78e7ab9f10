using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace HushHeist.Platform;

/// <summary>
/// Stands between the game and its save file so a write that fails (a full disk, an I/O error, a
/// file another program has locked) never ends the game. A failed write is kept in memory and
/// read back from there; the player is told once per outage; the writes are tried again on
/// every later write and on a timer, and once the file takes them every changed key is written in one commit.
/// The writes of a transaction are held until it ends and then reach the file in one commit, or wait in
/// memory together. What the file already holds is never touched by a failure.
/// </summary>
public sealed class RetryingSaveStore : ISaveStore, IDisposable
{
    public const string CannotSaveNotice =
        "Progress can't be saved right now. Keep playing: the game keeps trying and saves everything once it can.";
    public const string SavingAgainNotice = "Progress is being saved again.";

    private readonly ISaveStore _inner;
    private readonly IDevLog _log;
    private readonly IPlayerNotices _notices;
    private readonly TimeSpan? _retryEvery;
    private readonly object _gate = new();
    // Boxed int, float or string: the value each key will have once it reaches the file.
    private readonly Dictionary<string, object> _pending = new(StringComparer.Ordinal);
    // The writes of the open transaction, until it ends.
    private readonly Dictionary<string, object> _batch = new(StringComparer.Ordinal);
    private TransactionDepth _transaction;
    private bool _abandoned;
    private bool _erasePending;
    private bool _failing;
    private bool _disposed;
    private Timer? _timer;

    /// <param name="retryEvery">How often to try again while writes fail; null leaves retries to later writes and <see cref="RetryNow"/>.</param>
    public RetryingSaveStore(ISaveStore inner, IDevLog log, IPlayerNotices notices, TimeSpan? retryEvery = null)
    {
        _inner = inner;
        _log = log;
        _notices = notices;
        _retryEvery = retryEvery;
    }

    /// <summary>How many changed keys are waiting for the file.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _pending.Count + (_erasePending ? 1 : 0); }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (_batch.TryGetValue(key, out var kept) || _pending.TryGetValue(key, out kept)) return kept is int value ? value : defaultValue;
            if (_erasePending) return defaultValue;
            try { return _inner.GetInt(key, defaultValue); }
            catch (Exception e) when (IsSaveFailure(e)) { ReadFailed(key, e); return defaultValue; }
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (_batch.TryGetValue(key, out var kept) || _pending.TryGetValue(key, out kept)) return kept is float value ? value : defaultValue;
            if (_erasePending) return defaultValue;
            try { return _inner.GetFloat(key, defaultValue); }
            catch (Exception e) when (IsSaveFailure(e)) { ReadFailed(key, e); return defaultValue; }
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (_batch.TryGetValue(key, out var kept) || _pending.TryGetValue(key, out kept)) return kept as string ?? defaultValue;
            if (_erasePending) return defaultValue;
            try { return _inner.GetString(key, defaultValue); }
            catch (Exception e) when (IsSaveFailure(e)) { ReadFailed(key, e); return defaultValue; }
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            if (_batch.ContainsKey(key) || _pending.ContainsKey(key)) return true;
            if (_erasePending) return false;
            try { return _inner.HasKey(key); }
            catch (Exception e) when (IsSaveFailure(e)) { ReadFailed(key, e); return false; }
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_transaction.Open) { _batch[key] = value; return; }
            if (Backlogged()) { Keep(key, value); return; }
            try { _inner.SetInt(key, value); }
            catch (Exception e) when (IsRefusal(e)) { Refused(key, e); }
            catch (Exception e) when (IsSaveFailure(e)) { Keep(key, value); Failed(e); }
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (float.IsNaN(value))
            throw new ArgumentException($"Cannot save NaN for key '{key}'.", nameof(value));
        lock (_gate)
        {
            if (_transaction.Open) { _batch[key] = value; return; }
            if (Backlogged()) { Keep(key, value); return; }
            try { _inner.SetFloat(key, value); }
            catch (Exception e) when (IsRefusal(e)) { Refused(key, e); }
            catch (Exception e) when (IsSaveFailure(e)) { Keep(key, value); Failed(e); }
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_transaction.Open) { _batch[key] = value; return; }
            if (Backlogged()) { Keep(key, value); return; }
            try { _inner.SetString(key, value); }
            catch (Exception e) when (IsRefusal(e)) { Refused(key, e); }
            catch (Exception e) when (IsSaveFailure(e)) { Keep(key, value); Failed(e); }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_transaction.Open) throw new InvalidOperationException("The save cannot be erased inside a transaction.");
            _pending.Clear();
            try
            {
                _inner.DeleteAll();
                _erasePending = false;
                Recovered(0);
            }
            catch (Exception e) when (IsSaveFailure(e))
            {
                _erasePending = true;
                Failed(e);
            }
        }
    }

    public void BeginTransaction()
    {
        lock (_gate) _transaction.Enter();
    }

    public void EndTransaction()
    {
        lock (_gate)
        {
            if (!_transaction.Leave()) return;
            if (_abandoned) { _batch.Clear(); _abandoned = false; return; }
            if (_batch.Count == 0) return;
            // Behind any earlier writes still waiting, and written with them: one commit, or all of it kept.
            foreach (var (key, value) in _batch) _pending[key] = value;
            _batch.Clear();
            if (Flush() is { } failure) Failed(failure);
        }
    }

    public void AbandonTransaction()
    {
        lock (_gate)
        {
            _abandoned = true;
            if (!_transaction.Leave()) return;
            _batch.Clear();
            _abandoned = false;
        }
    }

    /// <summary>Tries the waiting writes now; true when nothing is left waiting.</summary>
    public bool RetryNow()
    {
        lock (_gate) return _disposed ? _pending.Count == 0 && !_erasePending : !Backlogged();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _timer?.Dispose();
            _timer = null;
            // The last chance for what is still in memory.
            if (Backlogged())
                _log.Log($"Quitting with {_pending.Count + (_erasePending ? 1 : 0)} changed saved values that could not be written.");
        }
        (_inner as IDisposable)?.Dispose();
    }

    /// <summary>True while earlier writes are still waiting after one more try to write them.</summary>
    private bool Backlogged() => Flush() is not null;

    /// <summary>Writes everything waiting in one commit; gives the failure when the file still refuses.</summary>
    private Exception? Flush()
    {
        // A key the table itself refuses is dropped and the rest tried again without it, so this ends.
        while (true)
        {
            if (_pending.Count == 0 && !_erasePending) return null;
            string? refused = null;
            try
            {
                _inner.BeginTransaction();
                try
                {
                    if (_erasePending) _inner.DeleteAll();
                    foreach (var (key, value) in _pending)
                    {
                        refused = key;
                        switch (value)
                        {
                            case int i: _inner.SetInt(key, i); break;
                            case float f: _inner.SetFloat(key, f); break;
                            case string s: _inner.SetString(key, s); break;
                        }
                    }
                    refused = null;
                }
                catch
                {
                    _inner.AbandonTransaction();
                    throw;
                }
                _inner.EndTransaction();
            }
            catch (Exception e) when (IsRefusal(e) && refused is not null)
            {
                Refused(refused, e);
                _pending.Remove(refused);
                continue;
            }
            catch (Exception e) when (IsSaveFailure(e))
            {
                return e;
            }
            var written = _pending.Count;
            _pending.Clear();
            _erasePending = false;
            Recovered(written);
            return null;
        }
    }

    private void Keep(string key, object value) => _pending[key] = value;

    private void Failed(Exception e)
    {
        if (_failing) return;
        _failing = true;
        _log.Log($"Saving failed ({PlainText.OneLine(e.Message)}); progress is kept in memory and saved once the file can be written.");
        _notices.Tell(CannotSaveNotice);
        if (_retryEvery is { } every && !_disposed)
            _timer = new Timer(_ => RetryNow(), null, every, every);
    }

    private void Recovered(int written)
    {
        if (!_failing) return;
        _failing = false;
        _timer?.Dispose();
        _timer = null;
        _log.Log($"Saving works again: {written} changed saved value{(written == 1 ? "" : "s")} written.");
        _notices.Tell(SavingAgainNotice);
    }

    // Trying again cannot help a write the table itself refuses, so none is promised.
    private void Refused(string key, Exception e) =>
        _log.Log($"The save refused \"{key}\" ({PlainText.OneLine(e.Message)}); it is not saved.");

    private void ReadFailed(string key, Exception e) =>
        _log.Log($"Reading \"{key}\" from the save failed ({PlainText.OneLine(e.Message)}); using its default for now.");

    /// <summary>A constraint or a type mismatch: the table will refuse the same write every time.</summary>
    private static bool IsRefusal(Exception e) => e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is 19 or 20;

    private static bool IsSaveFailure(Exception e) => e is DbException or IOException or UnauthorizedAccessException;
}
