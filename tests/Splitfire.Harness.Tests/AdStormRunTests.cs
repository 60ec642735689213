/*
 * Runs the advert storm in process and reads its report: once without a plant, where it must pass,
 * and once for each listed plant, a fault built in on purpose, where it must fail with the
 * expected words. The second test shows that the checks behind the first can fail.
 */
using Splitfire.Harness.AdStorm;

namespace Splitfire.Harness.Tests;

public class AdStormRunTests
{
    [Fact]
    public void Every_advert_event_from_eight_threads_is_handled_once_on_the_main_loop_and_failed_loads_back_off()
    {
        var report = AdStormRun.Run(new AdStormOptions { Threads = 8, EventsPerThread = 2_000 }, TextWriter.Null);

        Assert.True(report.Passed, report.ToString());
        Assert.Equal("0", report["handled off the main loop"]);
        // Some handlers must have thrown, so a pass also shows that the run survives throwing
        // handlers.
        Assert.NotEqual("0", report["handlers that threw"]);
        // Exactly one reward may grant the offer; the number after the slash is left open.
        Assert.StartsWith("1 / ", report["rewards that granted the offer / found it collected"]);
        Assert.StartsWith("1.0", report["pauses between failed rewarded loads, s"]);
    }

    // plant, words of the failure it must cause
    [Theory]
    [InlineData("handler-runs-twice", "reward earned events raised, the game handled")]
    [InlineData("off-main-loop", "handlers ran off the main loop")]
    [InlineData("loses-events", "loaded events raised, the game handled")]
    [InlineData("backoff-reset", "the pause after failed load 2 was 1.0")]
    [InlineData("interstitial-off-main-loop", "interstitial and banner calls ran off the main loop")]
    public void The_run_fails_under_each_of_its_plants_naming_what_broke(string plant, string words)
    {
        var report = AdStormRun.Run(new AdStormOptions { Threads = 4, EventsPerThread = 1_000, Plant = plant }, TextWriter.Null);

        Assert.False(report.Passed, report.ToString());
        // Matching the words keeps a plant from passing this test by failing for another reason.
        Assert.Contains(report.Failures, f => f.Contains(words, StringComparison.Ordinal));
    }
}
