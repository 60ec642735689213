using Splitfire.Balance.Play;
using Splitfire.Balance.Report;

namespace Splitfire.Balance.Tests;

/// <summary>The headline figures on small hand-made runs, where the right answer can be worked out by hand.</summary>
public sealed class AnalysisTests
{
    /// <summary>A 30-minute run that clears level n at each of the given minutes.</summary>
    private static RunRecord Run(ulong seed, params double[] clears)
    {
        var r = new RunRecord { Policy = "p", Seed = seed, Minutes = 30 };
        for (var i = 0; i < clears.Length; i++) r.Ends.Add(new RunEnd(clears[i], i + 1, Causes.LevelCleared, 1));
        r.Samples.Add(new Sample(30, clears.Length + 1, 0, 0, 0));
        return r;
    }

    public static TheoryData<double[][], int, string> TimesToLevel => new()
    {
        // clear minutes of each run, level, median minutes to it (empty: not reached by the median run)
        { [[1, 2, 3], [2, 4, 6], [3, 6, 9]], 3, "4" },
        { [[1, 2, 3], [2, 4, 6], [3, 6, 9], [4, 8, 12]], 4, "7.5" },
        // two of four never got there: the median needs one of them
        { [[1, 2, 3], [2, 4, 6], [1], [2]], 4, "" },
        // three of four did: the middle of the 2nd and 3rd fastest
        { [[1, 2, 3], [2, 4, 6], [1, 2, 5], [2]], 4, "5.5" },
        { [[1], [2]], 1, "0" },
    };

    [Theory]
    [MemberData(nameof(TimesToLevel))]
    public void Median_time_to_a_level_counts_runs_that_never_got_there_as_slowest(double[][] clears, int level, string median)
    {
        var a = new Analysis(clears.Select((c, i) => Run((ulong)i, c)).ToList());
        var at = Quantiles.Of(a.Of("p").Select(r => Analysis.Reached(r, level)), 0.5);
        Assert.Equal(median, Csv.Number(at));
    }

    public static TheoryData<double[], double, bool> Stays => new()
    {
        // clear minutes of a 30-minute run, its longest stay on one level, stalled (over 5 minutes)
        { [4, 8, 12, 16, 20, 24, 28], 4, false },
        { [2, 9], 21, true },            // the last level, held to the end of the run
        { [1, 7, 8, 12, 16, 20, 25, 29], 6, true },
        { [5, 10, 15, 20, 25, 30], 5, false }, // exactly five minutes is no stall
    };

    [Theory]
    [MemberData(nameof(Stays))]
    public void A_run_stalls_when_it_stays_over_five_minutes_on_one_level_the_last_one_included(double[] clears, double longest, bool stalled)
    {
        var r = Run(1, clears);
        Assert.Equal(longest, Analysis.LongestStay(r), 9);
        Assert.Equal(stalled, Analysis.Stalled(r));
    }

    [Fact]
    public void Bands_take_each_run_at_its_latest_sample_and_the_stall_share_counts_runs()
    {
        var runs = Enumerable.Range(0, 10).Select(i =>
        {
            var r = Run((ulong)i, i < 3 ? [] : [1.0]);
            r.Samples.Clear();
            r.Samples.Add(new Sample(0, 1, 200, 0, 0));
            r.Samples.Add(new Sample(1, 1 + (i < 3 ? 0 : 1), 10 * i, 0, 0));
            return r;
        }).ToList();
        var a = new Analysis(runs);
        var levels = a.Levels("p");
        Assert.Equal([0, 1], levels.Minutes);
        Assert.Equal((1, 2, 2), (levels.P10[1], levels.Median[1], levels.P90[1]));
        var balance = a.Balance("p");
        Assert.Equal((9, 45, 81), (balance.P10[1], balance.Median[1], balance.P90[1]));
        // Every run holds its last level to minute 30: over five minutes each.
        Assert.Equal(1.0, a.HeadlineOf("p").StallShare);
    }
}
