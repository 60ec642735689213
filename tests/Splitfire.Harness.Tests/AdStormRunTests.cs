using Splitfire.Harness.AdStorm;

namespace Splitfire.Harness.Tests;

public class AdStormRunTests
{
    [Fact]
    public void Advert_events_from_eight_threads_are_each_handled_once_on_the_main_loop_in_order()
    {
        var report = AdStormRun.Run(new AdStormOptions { Threads = 8, EventsPerThread = 2_000 }, TextWriter.Null);

        Assert.True(report.Passed, report.ToString());
        Assert.Equal("0", report["handled off the main loop"]);
        Assert.NotEqual("0", report["handlers that threw"]);
    }
}
