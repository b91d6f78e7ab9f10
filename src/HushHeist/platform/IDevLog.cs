namespace HushHeist.Platform;

/// <summary>The developer log: messages for maintainers, never shown to the player.</summary>
public interface IDevLog
{
    void Log(string message);
}

/// <summary>Writes developer messages to standard error.</summary>
public sealed class ConsoleDevLog : IDevLog
{
    public void Log(string message) => Console.Error.WriteLine(message);
}

/// <summary>Keeps every message, so tests can assert on what was reported.</summary>
public sealed class RecordingDevLog : IDevLog
{
    public List<string> Messages { get; } = new();
    public void Log(string message) => Messages.Add(message);
}
