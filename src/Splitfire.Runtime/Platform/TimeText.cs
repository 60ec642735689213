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
    // ISO 8601 with or without fractions and offset, with "T" or a space between date and time,
    // and the HTTP date form. Read with the invariant (Gregorian) calendar: under th-TH or ar-SA
    // the general parser would take the year in the local calendar or refuse the text.
    private static readonly string[] RoundTripForms =
    [
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFK",
        "yyyy'-'MM'-'dd' 'HH':'mm':'ss.FFFFFFFK",
        "yyyy'-'MM'-'dd'T'HH':'mmK",
        "r",
    ];

    /// <summary>The moment as ISO 8601 round-trip text with its offset, e.g. 2024-02-29T23:59:59.1234567+00:00.</summary>
    public static string Format(DateTimeOffset moment) => moment.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a moment: the round-trip form first, then <see cref="DateTime.TryParse(string, IFormatProvider, DateTimeStyles, out DateTime)"/>
    /// under <paramref name="culture"/>. A text without a date (a time of day only) is placed on the
    /// current local date of <paramref name="clock"/>; a text without an offset is local time.
    /// Never throws; false for empty, unreadable or out-of-range text.
    /// </summary>
    public static bool TryParse(string? text, CultureInfo culture, TimeProvider clock, out DateTimeOffset moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();

        if (DateTimeOffset.TryParseExact(text, RoundTripForms, CultureInfo.InvariantCulture,
                DateTimeStyles.AllowWhiteSpaces, out moment))
            return true;

        if (!DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.NoCurrentDateDefault, out var parsed))
            return false;

        var zone = clock.LocalTimeZone;
        try
        {
            if (parsed.Date == DateTime.MinValue.Date)
            {
                // Only a time of day: the general parser puts it on today's date.
                var today = clock.GetLocalNow().DateTime.Date;
                var local = today + parsed.TimeOfDay;
                moment = new DateTimeOffset(local, zone.GetUtcOffset(local));
                return true;
            }

            moment = parsed.Kind switch
            {
                DateTimeKind.Utc => new DateTimeOffset(parsed, TimeSpan.Zero),
                // The text had an offset and the parser turned it into the machine's local time.
                DateTimeKind.Local => new DateTimeOffset(parsed),
                _ => new DateTimeOffset(parsed, zone.GetUtcOffset(parsed)),
            };
            return true;
        }
        catch (ArgumentException)
        {
            // A date at the very edge of the calendar that its offset pushes out of range.
            moment = default;
            return false;
        }
    }
}
