using Splitfire.Harness.Crash;

namespace Splitfire.Harness.Tests;

public class CrashRunTests
{
    [Fact]
    public void Twenty_games_killed_at_random_moments_keep_every_acknowledged_commit()
    {
        var report = CrashRun.Run(new CrashOptions { Kills = 20, Parallel = 4, KillsPerFolder = 5, MaxSecondsBeforeKill = 1.5 }, TextWriter.Null);

        Assert.True(report.Passed, report.ToString());
        Assert.Equal("20", report["kills survived"]);
        Assert.NotEqual("0", report["acknowledged commits checked"]);
    }
}
