using System.Globalization;

namespace HushHeist.Platform;

/// <summary>Today's local date as text: day without leading zero, abbreviated month, four-digit year.</summary>
public interface ILocalDate
{
    string TodayText();
}

public sealed class SystemLocalDate : ILocalDate
{
    public const string Pattern = "d MMM yyyy";
    public string TodayText() => DateTime.Now.ToString(Pattern, CultureInfo.CurrentCulture);
}

/// <summary>A date a test can move: a day and a culture whose month names are used.</summary>
public sealed class FixedLocalDate : ILocalDate
{
    public DateTime Day { get; set; }
    public CultureInfo Culture { get; set; }

    public FixedLocalDate(DateTime day, CultureInfo? culture = null)
    {
        Day = day;
        Culture = culture ?? CultureInfo.InvariantCulture;
    }

    public string TodayText() => Day.ToString(SystemLocalDate.Pattern, Culture);
}
