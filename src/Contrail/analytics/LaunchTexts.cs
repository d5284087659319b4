using System.Globalization;

namespace Contrail;

/// <summary>
/// The texts of the launch report worked out when the analytics manager is made: the line naming the last launch
/// and the days since, and today's short date to store. The report runs seconds later, in play, and takes them as
/// they are when the stored date, the culture and the day count are still what they were made from (and today is
/// still that day); otherwise it makes them anew, as it would have without them.
/// </summary>
internal sealed class LaunchTexts
{
    private LaunchTexts(string stored, CultureInfo culture, int days, DateTime today, string line, string todayText)
    {
        Stored = stored;
        Culture = culture;
        Days = days;
        Day = today;
        Line = line;
        Today = todayText;
    }

    private string Stored { get; }

    private CultureInfo Culture { get; }

    private int Days { get; }

    private DateTime Day { get; }

    /// <summary>"Launch report: last played …, N days ago".</summary>
    public string Line { get; }

    /// <summary>Today's date as the culture's short date text, stored as the last launch.</summary>
    public string Today { get; }

    /// <summary>The texts for a report made at <paramref name="now"/>, the day count worked out as the report does.</summary>
    public static LaunchTexts For(string stored, CultureInfo culture, DateTime now)
    {
        var known = DateTime.TryParse(stored, culture, DateTimeStyles.None, out var parsed);
        var days = (now - (known ? parsed : DateTime.MinValue)).Days;
        return Make(stored, culture, days, now);
    }

    public static LaunchTexts Make(string stored, CultureInfo culture, int days, DateTime now) =>
        new(stored, culture, days, now.Date, $"Launch report: last played {(stored.Length == 0 ? "never" : stored)}, {days} days ago", now.Date.ToString("d", culture));

    public bool Fits(string stored, CultureInfo culture, int days, DateTime now) =>
        days == Days && now.Date == Day && ReferenceEquals(culture, Culture) && string.Equals(stored, Stored, StringComparison.Ordinal);
}
