namespace HushHeist.Platform;

/// <summary>
/// Messages the player has to see (a save set aside, progress that cannot be saved). The game and
/// the store only hand them over; the host decides how they are shown.
/// </summary>
public interface IPlayerNotices
{
    void Tell(string message);
}

/// <summary>
/// Keeps notices until the host takes them. Safe to call from any thread: the store can fail a
/// retry on its timer while the window draws.
/// </summary>
public sealed class NoticeBoard : IPlayerNotices
{
    private readonly object _gate = new();
    private readonly Queue<string> _waiting = new();
    private readonly List<string> _told = new();

    /// <summary>Everything told so far, in order, for the tests.</summary>
    public IReadOnlyList<string> Told
    {
        get { lock (_gate) return _told.ToArray(); }
    }

    public void Tell(string message)
    {
        var line = PlainText.OneLine(message);
        lock (_gate)
        {
            _waiting.Enqueue(line);
            _told.Add(line);
        }
    }

    /// <summary>The oldest notice not yet shown, if any.</summary>
    public bool TryTake(out string message)
    {
        lock (_gate)
        {
            if (_waiting.Count > 0)
            {
                message = _waiting.Dequeue();
                return true;
            }
        }
        message = "";
        return false;
    }
}
