using Splitfire.Harness.Determinism;

namespace Splitfire.Harness.Tests;

public class DeterminismRunTests
{
    [Fact]
    public void One_seed_and_script_dump_the_same_bytes_run_after_run_and_side_by_side()
    {
        var report = DeterminismRun.Run(new DeterminismOptions { Runs = 2, Parallel = 2, LoadThreads = 2 }, TextWriter.Null);

        Assert.True(report.Passed, report.ToString());
        Assert.Equal("0", report["differences"]);
        Assert.NotEqual("0", report["dumps compared"]);
    }
}
