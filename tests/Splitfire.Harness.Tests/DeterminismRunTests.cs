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

    // plant, words of the failure it must cause
    [Theory]
    [InlineData("no-dumps", "no dumps were compared")]
    [InlineData("seed-drift", "parallel run 2: ")]
    public void The_run_fails_under_each_of_its_plants_naming_what_broke(string plant, string words)
    {
        var report = DeterminismRun.Run(new DeterminismOptions { Runs = 1, Parallel = 2, LoadThreads = 1, Plant = plant }, TextWriter.Null);

        Assert.False(report.Passed, report.ToString());
        Assert.Contains(report.Failures, f => f.Contains(words, StringComparison.Ordinal) && (plant != "seed-drift" || f.Contains("differs from run 1", StringComparison.Ordinal)));
    }
}
