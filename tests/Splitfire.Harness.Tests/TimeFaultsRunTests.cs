/*
 * Runs the time-server fault harness in process with a one-second limit. A clean run must pass
 * with each case ending in a clean game exchange; each planted fault must fail the run with words
 * naming its effect, such as a missing request, a changed panel or an offer made twice.
 */
using Splitfire.Harness.TimeFaults;

namespace Splitfire.Harness.Tests;

public class TimeFaultsRunTests
{
    [Fact]
    public void Every_fault_of_the_time_server_ends_cleanly_within_the_limit_and_changes_nothing()
    {
        var report = TimeFaultsRun.Run(new TimeFaultOptions { TimeoutSeconds = 1 }, TextWriter.Null);

        // The report is passed as the message, so a failed run prints its findings.
        Assert.True(report.Passed, report.ToString());
        // Both are counts kept as text; equal counts mean that no case ended uncleanly.
        Assert.Equal(report["cases"], report["clean game exchanges"]);
        // one request of the bare client and one of the game per case, and the good answer's
        // collection asks once more
        Assert.Equal((int.Parse(report["cases"]!) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), report["requests the game made"]);
        Assert.StartsWith("client took the time in", report["a good answer, 45 minutes on"]);
        Assert.Contains("game offered 135", report["a good answer, 45 minutes on"]);
    }

    // plant, words of the failure it must cause
    [Theory]
    [InlineData("skips-the-request", "the game made 0 requests to the time server, expected 1")]
    [InlineData("invents-a-time", "in the game: changed panel Canvas/offlinePanel: \"hidden\" → \"shown\"")]
    [InlineData("ignores-the-limit", "no answer: the exchange took")]
    [InlineData("collect-keeps-last-date", "2 offers were made for 45 minutes away, which pays at most 1")]
    public void The_run_fails_under_each_of_its_plants_naming_what_broke(string plant, string words)
    {
        var report = TimeFaultsRun.Run(new TimeFaultOptions { TimeoutSeconds = 1, Plant = plant }, TextWriter.Null);

        Assert.False(report.Passed, report.ToString());
        // Other failures may stand beside it; one holding these words is enough.
        Assert.Contains(report.Failures, f => f.Contains(words, StringComparison.Ordinal));
    }
}
