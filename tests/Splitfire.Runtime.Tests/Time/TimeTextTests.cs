using System.Globalization;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Runtime.Tests.Time;

public sealed class TimeTextTests
{
    // The device's clock: 23:30 UTC on 10 May, which is already 11 May at +02:00.
    /// <summary>A zone two hours ahead of UTC, the machine's own whatever it is.</summary>
    public static readonly TimeZoneInfo PlusTwo = TimeZoneInfo.CreateCustomTimeZone("Test+02", TimeSpan.FromHours(2), "Test+02", "Test+02");

    private static readonly FixedTime Clock = new(new DateTimeOffset(2024, 5, 10, 23, 30, 0, TimeSpan.Zero), PlusTwo);

    // text | culture of the general parser | the moment it must read as (round-trip form), or null when it is no time
    public static TheoryData<string?, string, string?> Texts => new()
    {
        // The server's own form reads the same under any calendar.
        { "2024-02-29T23:59:59.1234567+00:00", "de-DE", "2024-02-29T23:59:59.1234567+00:00" },
        { "2024-02-29T23:59:59.1234567+00:00", "ar-SA", "2024-02-29T23:59:59.1234567+00:00" },
        { "2024-02-29T23:59:59.1234567+00:00", "th-TH", "2024-02-29T23:59:59.1234567+00:00" },
        { "2024-02-29T23:59:59.1234567+00:00", "ja-JP", "2024-02-29T23:59:59.1234567+00:00" },
        // ISO with a space: th-TH's general parser would take 2023 as a Buddhist year.
        { "2023-03-01 10:00:00", "th-TH", "2023-03-01T10:00:00+02:00" },
        { "2024-02-29 23:59:59Z", "ar-SA", "2024-02-29T23:59:59+00:00" },
        { "Thu, 29 Feb 2024 23:59:59 GMT", "th-TH", "2024-02-29T23:59:59+00:00" },
        // The general parser, local time in the clock's zone.
        { "29.02.2024 23:59:59", "de-DE", "2024-02-29T23:59:59+02:00" },
        { "2/29/2024 11:59:59 PM", "en-US", "2024-02-29T23:59:59+02:00" },
        { "29.02.2024 23:59:59 +05:00", "de-DE", "2024-02-29T23:59:59+05:00" },
        // A stored time of day alone lands on the clock's local date.
        { "13:04:05", "de-DE", "2024-05-11T13:04:05+02:00" },
        { "1:04:05 PM", "en-US", "2024-05-11T13:04:05+02:00" },
        { "1:04:05 م", "ar-SA", "2024-05-11T13:04:05+02:00" },
        // No time at all.
        { null, "en-US", null },
        { "   ", "en-US", null },
        { "soon", "en-US", null },
        { "2024-13-45T00:00:00Z", "en-US", null },
        { "29.02.2023 10:00:00", "de-DE", null },
        // The calendar's very edges: no exception, and year 1 is not taken for a time of day.
        { "0001-01-01T00:00:00+05:00", "en-US", null },
        { "9999-12-31T23:59:59-05:00", "en-US", null },
        { "1/1/0001 12:00:00 AM", "en-US", null },
        { "1/1/0001 3:00:00 AM", "en-US", "0001-01-01T03:00:00+02:00" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reads_the_round_trip_form_first_then_the_general_parser(string? text, string culture, string? expected)
    {
        var ok = TimeText.TryParse(text, CultureInfo.GetCultureInfo(culture), Clock, out var moment);

        Assert.Equal(expected is not null, ok);
        if (expected is not null)
        {
            var want = DateTimeOffset.Parse(expected, CultureInfo.InvariantCulture);
            Assert.Equal(want, moment);
            Assert.Equal(want.Offset, moment.Offset);
        }
    }

    [Theory]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void The_written_form_reads_back_exactly_under_any_culture(string culture)
    {
        var moment = new DateTimeOffset(2024, 2, 29, 23, 59, 59, TimeSpan.FromHours(-5)).AddTicks(1234567);
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var text = TimeText.Format(moment);

            Assert.Equal("2024-02-29T23:59:59.1234567-05:00", text);
            Assert.True(TimeText.TryParse(text, CultureInfo.CurrentCulture, Clock, out var back));
            Assert.Equal(moment, back);
            Assert.Equal(moment.Offset, back.Offset);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
