using Splitfire.Balance.Play;

namespace Splitfire.Balance.Report;

/// <summary>A band over time: the 10th percentile, median and 90th percentile of the runs at each sample minute.</summary>
public sealed record Band(string Policy, double[] Minutes, double[] P10, double[] Median, double[] P90);

/// <summary>When the runs made the n-th buy of an upgrade (minutes; infinity for runs that never did).</summary>
public sealed record UpgradeTiming(string Policy, string Item, int Number, int Reached, int Runs, double P10, double Median, double P90);

/// <summary>How many attempts ended at a level, per run of the policy.</summary>
public sealed record LevelEnds(string Policy, int Level, int GameOvers, int Cleared, int Runs);

/// <summary>The figures a designer reads first, for one policy.</summary>
public sealed record Headline(
    string Policy, int Runs, double Minutes,
    IReadOnlyList<(int Level, double Median, int Reached)> TimeToLevel,
    double StallShare, double MedianFinalLevel, double MedianEarned, double MedianSpent, double MedianPurchases,
    double MedianGameOvers, double MedianSecondChancesOffered, double MedianSecondChancesTaken, double MedianAdvertsPerHour,
    int OfflineOffers, long Faults);

/// <summary>A headline figure worked out from one number per run: their median, or their mean for a share of runs.</summary>
public sealed record Measure(string Name, Func<RunRecord, double> PerRun, bool Share = false)
{
    public double Of(List<double> perRun) => Share ? Bootstrap.Mean(perRun) : Bootstrap.Median(perRun);
}

/// <summary>What the report shows, worked out from the run records of each policy.</summary>
public sealed class Analysis
{
    /// <summary>A run that stays this long on one level has stalled there.</summary>
    public const double StallMinutes = 5;

    public static readonly int[] HeadlineLevels = [10, 20, 30];

    public Analysis(IReadOnlyList<RunRecord> records)
    {
        Records = records;
        Policies = records.Select(r => r.Policy).Distinct().ToList();
    }

    public IReadOnlyList<RunRecord> Records { get; }
    public IReadOnlyList<string> Policies { get; }

    public IEnumerable<RunRecord> Of(string policy) => Records.Where(r => r.Policy == policy);

    public double LongestMinutes => Records.Count == 0 ? 0 : Records.Max(r => r.Minutes);

    public Band Levels(string policy) => BandOf(policy, s => s.Level);

    public Band Balance(string policy) => BandOf(policy, s => s.Balance);

    private Band BandOf(string policy, Func<Sample, double> value)
    {
        var runs = Of(policy).ToList();
        // Every run of a report is sampled at the same minutes; take the longest run's.
        var grid = runs.OrderByDescending(r => r.Samples.Count).FirstOrDefault()?.Samples.Select(s => s.Minute).ToArray() ?? [];
        var p10 = new double[grid.Length];
        var med = new double[grid.Length];
        var p90 = new double[grid.Length];
        var column = new List<double>(runs.Count);
        for (var i = 0; i < grid.Length; i++)
        {
            column.Clear();
            foreach (var r in runs) column.Add(value(At(r.Samples, grid[i])));
            column.Sort();
            p10[i] = Quantiles.Of(column, 0.1);
            med[i] = Quantiles.Of(column, 0.5);
            p90[i] = Quantiles.Of(column, 0.9);
        }
        return new Band(policy, grid, p10, med, p90);
    }

    /// <summary>The last sample at or before <paramref name="minute"/> (the first one before any).</summary>
    private static Sample At(List<Sample> samples, double minute)
    {
        var lo = 0;
        var hi = samples.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (samples[mid].Minute <= minute + 1e-9) lo = mid; else hi = mid - 1;
        }
        return samples[lo];
    }

    /// <summary>The minute a run first reached <paramref name="level"/>, or infinity.</summary>
    public static double Reached(RunRecord r, int level)
    {
        if (level <= 1) return 0;
        foreach (var e in r.Ends)
            if (e.Cause == Causes.LevelCleared && e.Level >= level - 1) return e.Minute;
        return double.PositiveInfinity;
    }

    /// <summary>The longest stay on one level: from reaching it to clearing it, or to the end of the run.</summary>
    public static double LongestStay(RunRecord r)
    {
        var longest = 0.0;
        var since = 0.0;
        foreach (var e in r.Ends)
        {
            if (e.Cause != Causes.LevelCleared) continue;
            longest = Math.Max(longest, e.Minute - since);
            since = e.Minute;
        }
        return Math.Max(longest, r.Minutes - since);
    }

    public static bool Stalled(RunRecord r) => LongestStay(r) > StallMinutes;

    /// <summary>Full-screen adverts shown per hour of play.</summary>
    public static double AdvertsPerHour(RunRecord r) => r.Minutes <= 0 ? 0 : r.Adverts.Count / (r.Minutes / 60);

    public static double Earned(RunRecord r) => r.Samples.Count == 0 ? 0 : r.Samples[^1].Earned;

    /// <summary>The headline figures that a comparison of two reports gives a difference and an interval for.</summary>
    public static IReadOnlyList<Measure> Compared { get; } =
    [
        .. HeadlineLevels.Select(l => new Measure($"median minutes to level {l}", r => Reached(r, l))),
        new Measure($"share of runs that stall over {StallMinutes:0} minutes", r => Stalled(r) ? 1 : 0, Share: true),
        new Measure("median level at the end", r => r.FinalLevel),
        new Measure("median coins earned", Earned),
        new Measure("median purchases", r => r.Purchases.Count),
        new Measure("median game overs", r => r.Ends.Count(e => e.Cause == Causes.GameOver)),
        new Measure("median full-screen adverts per hour", AdvertsPerHour),
    ];

    /// <summary>This figure's difference from the other report's, for one policy, with the seeds' interval.</summary>
    public Difference DifferenceFrom(Analysis other, string policy, Measure m) =>
        Bootstrap.Of(Of(policy).Select(m.PerRun).ToList(), other.Of(policy).Select(m.PerRun).ToList(), m.Of);

    public IReadOnlyList<UpgradeTiming> UpgradeTimings(string policy)
    {
        var runs = Of(policy).ToList();
        var list = new List<UpgradeTiming>();
        foreach (var item in Items.Upgrades)
        {
            var most = runs.Select(r => r.Purchases.Count(p => p.Item == item)).DefaultIfEmpty(0).Max();
            for (var n = 1; n <= most; n++)
            {
                var times = runs.Select(r => r.Purchases.FirstOrDefault(p => p.Item == item && p.Number == n) is { Item: not null } p ? p.Minute : double.PositiveInfinity).ToList();
                times.Sort();
                list.Add(new UpgradeTiming(policy, item, n, times.Count(double.IsFinite), runs.Count,
                    Quantiles.Of(times, 0.1), Quantiles.Of(times, 0.5), Quantiles.Of(times, 0.9)));
            }
        }
        return list;
    }

    public IReadOnlyList<LevelEnds> EndsByLevel(string policy)
    {
        var runs = Of(policy).ToList();
        var ends = runs.SelectMany(r => r.Ends).ToList();
        if (ends.Count == 0) return [];
        return Enumerable.Range(1, ends.Max(e => e.Level))
            .Select(l => new LevelEnds(policy, l, ends.Count(e => e.Level == l && e.Cause == Causes.GameOver), ends.Count(e => e.Level == l && e.Cause == Causes.LevelCleared), runs.Count))
            .ToList();
    }

    public Headline HeadlineOf(string policy)
    {
        var runs = Of(policy).ToList();
        double Median(Func<RunRecord, double> f) => Quantiles.Of(runs.Select(f), 0.5);
        var toLevel = HeadlineLevels.Select(l =>
        {
            var times = runs.Select(r => Reached(r, l)).ToList();
            return (l, Quantiles.Of(times, 0.5), times.Count(double.IsFinite));
        }).ToList();
        return new Headline(policy, runs.Count, runs.Count == 0 ? 0 : runs.Max(r => r.Minutes), toLevel,
            runs.Count == 0 ? 0 : (double)runs.Count(Stalled) / runs.Count,
            Median(r => r.FinalLevel),
            Median(Earned),
            Median(r => r.Samples.Count == 0 ? 0 : r.Samples[^1].Spent),
            Median(r => r.Purchases.Count),
            Median(r => r.Ends.Count(e => e.Cause == Causes.GameOver)),
            Median(r => r.Offers.Count(o => o.Kind == Offers.SecondChance)),
            Median(r => r.Offers.Count(o => o.Kind == Offers.SecondChance && o.Outcome == Offers.Taken)),
            Median(AdvertsPerHour),
            runs.Sum(r => r.Offers.Count(o => o.Kind == Offers.Offline)),
            runs.Sum(r => r.Faults));
    }
}
