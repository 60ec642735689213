/*
 * Runs the crash harness, which kills games while they play and save and then compares each store
 * with the last commit the game acknowledged. One test expects a clean pass; the other plants a
 * fault and expects the failure that describes it.
 */
using Splitfire.Harness.Crash;

namespace Splitfire.Harness.Tests;

public class CrashRunTests
{
    [Fact]
    public void Twenty_games_killed_while_they_play_and_save_keep_every_key_of_the_last_acknowledged_commit()
    {
        // With 5 kills to a folder, the 20 kills use 4 folders, as many as run in parallel.
        var report = CrashRun.Run(new CrashOptions { Kills = 20, Parallel = 4, KillsPerFolder = 5, MaxCommitsBeforeKill = 20 }, TextWriter.Null);

        Assert.True(report.Passed, report.ToString());
        Assert.Equal("20", report["kills survived"]);
        // Without an acknowledged commit there would be nothing to compare, and a pass would mean
        // nothing.
        Assert.NotEqual("0", report["acknowledged commits seen"]);
        Assert.Equal("splitfire --headless --autoplay --log-level debug", report["game"]);
    }

    // plant, words of the failure it must cause, more words the same failure holds
    [Theory]
    [InlineData("acks-before-durable", " acknowledged Score=", ", the store holds Score=")]
    [InlineData("drops-a-key", " acknowledged Score=", ", the store holds Score=")]
    [InlineData("sigterm-ignored", "the game did not stop after SIG", ": it went on playing and made ")]
    public void The_run_fails_under_each_of_its_plants_naming_what_broke(string plant, string words, string more)
    {
        var report = CrashRun.Run(new CrashOptions { Kills = 8, Parallel = 4, KillsPerFolder = 4, MaxCommitsBeforeKill = 20, Plant = plant }, TextWriter.Null);

        Assert.False(report.Passed, report.ToString());
        // Both pieces must stand in the same failure, since the text between them varies from run
        // to run.
        Assert.Contains(report.Failures, f => f.Contains(words, StringComparison.Ordinal) && f.Contains(more, StringComparison.Ordinal));
    }
}
