using System.Globalization;

namespace Splitfire.Runtime.Platform;

/// <summary>
/// The text form of a moment as the game writes and reads it: the time server's answer and the
/// stored reference moment. Written in the ISO 8601 round-trip form, which reads back the same
/// under any language and region settings; read first in that form, then with the general
/// date-time parser of the given culture, which also takes the older stored texts that hold
/// only a time of day.
/// </summary>
public static class TimeText
{
    // ISO 8601 with or without fractions and offset, with "T" or a space between date and time;
    // the HTTP date form besides. Read with the invariant (Gregorian) calendar: under th-TH or ar-SA
    // the general parser would take the year in the local calendar or refuse the text.
    private static readonly string[] IsoForms =
    [
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFK",
        "yyyy'-'MM'-'dd' 'HH':'mm':'ss.FFFFFFFK",
        "yyyy'-'MM'-'dd'T'HH':'mmK",
    ];

    /// <summary>The moment as ISO 8601 round-trip text with its offset, e.g. 2024-02-29T23:59:59.1234567+00:00.</summary>
    public static string Format(DateTimeOffset moment) => moment.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a moment: the round-trip form first, then <see cref="DateTime.TryParse(string, IFormatProvider, DateTimeStyles, out DateTime)"/>
    /// under <paramref name="culture"/>. A text without a date (a time of day only) is placed on the
    /// current local date of <paramref name="clock"/>; a text without an offset is local time.
    /// Never throws; false for empty, unreadable or out-of-range text.
    /// </summary>
    public static bool TryParse(string? text, CultureInfo culture, TimeProvider clock, out DateTimeOffset moment) =>
        TryParse(text, culture, clock, out moment, out _);

    /// <summary>The same, saying whether the text held only a time of day (placed on today's date).</summary>
    public static bool TryParse(string? text, CultureInfo culture, TimeProvider clock, out DateTimeOffset moment, out bool timeOfDayOnly)
    {
        moment = default;
        timeOfDayOnly = false;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();

        var zone = clock.LocalTimeZone;
        try
        {
            if (DateTimeOffset.TryParseExact(text, IsoForms, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out moment))
            {
                // Without an offset the text is local time, in the clock's zone like the general parser's.
                if (DateTime.TryParseExact(text, IsoForms, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var kind)
                    && kind.Kind == DateTimeKind.Unspecified)
                    moment = new DateTimeOffset(moment.DateTime, zone.GetUtcOffset(moment.DateTime));
                return true;
            }

            // The HTTP date form, always GMT.
            if (DateTimeOffset.TryParseExact(text, "r", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out moment))
                return true;

            if (!DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.NoCurrentDateDefault, out var parsed))
                return false;

            if (parsed.Date == DateTime.MinValue.Date && IsTimeOfDayOnly(text, culture))
            {
                // Only a time of day: the general parser puts it on today's date.
                var today = clock.GetLocalNow().DateTime.Date;
                var local = today + parsed.TimeOfDay;
                moment = new DateTimeOffset(local, zone.GetUtcOffset(local));
                timeOfDayOnly = true;
                return true;
            }

            if (parsed.Kind != DateTimeKind.Unspecified)
            {
                // The text names its offset: read it keeping that offset. (Turned into the machine's
                // local time, a moment at the calendar's edge wraps around instead of failing.)
                return DateTimeOffset.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out moment);
            }

            moment = new DateTimeOffset(parsed, zone.GetUtcOffset(parsed));
            return true;
        }
        catch (ArgumentException)
        {
            // A date at the very edge of the calendar that its offset pushes out of range.
            moment = default;
            return false;
        }
    }

    // A text without a date reads as year 1 only when the parser is told not to fill in today;
    // a text that names 1 January of year 1 reads as that either way.
    private static bool IsTimeOfDayOnly(string text, CultureInfo culture) =>
        DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out var filled)
        && filled.Date != DateTime.MinValue.Date;
}
