using Splitfire.Harness.TimeFaults;

namespace Splitfire.Harness.Tests;

public class TimeFaultsRunTests
{
    [Fact]
    public void Every_fault_of_the_time_server_ends_cleanly_within_the_limit_and_changes_nothing()
    {
        var report = TimeFaultsRun.Run(new TimeFaultOptions { TimeoutSeconds = 1 }, TextWriter.Null);

        Assert.True(report.Passed, report.ToString());
        Assert.Equal(report["cases"], report["clean game exchanges"]);
    }
}
