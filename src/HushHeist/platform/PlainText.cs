namespace HushHeist.Platform;

/// <summary>Text for a message line: what a player or a log reader sees as one sentence.</summary>
public static class PlainText
{
    /// <summary>
    /// Joins the lines of a reason into one line. SQLite and the file system hand back reasons
    /// spread over several lines, which break a log line and a panel's text alike.
    /// </summary>
    public static string OneLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = new System.Text.StringBuilder(text.Length);
        foreach (var part in lines)
        {
            if (line.Length > 0) line.Append(".:;,!?".Contains(line[^1]) ? " " : "; ");
            line.Append(part);
        }
        return line.ToString();
    }
}
