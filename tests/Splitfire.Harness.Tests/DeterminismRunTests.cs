/*
 * Checks that equal seeds and scripts give equal state dumps, and that a recorded bot run can be
 * replayed to the same end state. The clean run must report comparisons without differences, while
 * the planted runs must fail with the words given for them.
 */
using Splitfire.Harness.Determinism;

namespace Splitfire.Harness.Tests;

public class DeterminismRunTests
{
    [Fact]
    public void One_seed_and_script_dump_the_same_bytes_run_after_run_and_side_by_side_and_a_recorded_bot_run_replays_to_its_state()
    {
        var report = DeterminismRun.Run(new DeterminismOptions { Runs = 2, Parallel = 2, LoadThreads = 2, RecordFrames = 1800, Replays = 1 }, TextWriter.Null);

        Assert.True(report.Passed, report.ToString());
        Assert.Equal("0", report["differences"]);
        // Zero differences means something only if dumps were compared; the no-dumps plant below
        // covers the same trap.
        Assert.NotEqual("0", report["dumps compared"]);
        Assert.Equal("2", report["replays compared with the recorded run"]);
        Assert.Equal("0", report["replay differences"]);
    }

    // plant, frames recorded, words of the failure it must cause
    [Theory]
    [InlineData("no-dumps", 0, "no dumps were compared")]
    [InlineData("seed-drift", 0, "differs from run 1")]
    [InlineData("replay-seed-drift", 1800, "replay 1: its end state differs from the recorded run's")]
    public void The_run_fails_under_each_of_its_plants_naming_what_broke(string plant, int recordFrames, string words)
    {
        // Only the replay plant needs a recording, so the other rows pass 0 frames, and a single
        // run is enough for them to fail.
        var report = DeterminismRun.Run(new DeterminismOptions { Runs = 1, Parallel = 2, LoadThreads = 1, RecordFrames = recordFrames, Replays = 1, Plant = plant }, TextWriter.Null);

        Assert.False(report.Passed, report.ToString());
        Assert.Contains(report.Failures, f => f.Contains(words, StringComparison.Ordinal));
    }
}
