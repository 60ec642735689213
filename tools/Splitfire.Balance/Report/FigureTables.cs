/*
 * Turns an Analysis into the five CSV tables that stand beside the report's plots: a summary row
 * per policy, then percentile bands over time, upgrade timings and level ends. Write asks the
 * Analysis for each policy's figures in the order of its Policies list and passes header and rows
 * to Csv.Write. Cells match columns by position, so a header and the array that fills it have to
 * change together.
 */
namespace Splitfire.Balance.Report;

/// <summary>The tables behind each plot and the headline table, so the numbers can be read without the pictures.</summary>
public static class FigureTables
{
    public const string Summary = "summary.csv", LevelsOverTime = "levels_over_time.csv", BalanceOverTime = "balance_over_time.csv",
        UpgradeTimes = "time_to_upgrade.csv", EndLevels = "run_end_levels.csv";

    public static readonly string[] BandHeader = ["policy", "minute", "p10", "median", "p90"];
    public static readonly string[] UpgradeHeader = ["policy", "item", "number", "runs_reaching", "runs", "p10_minute", "median_minute", "p90_minute"];
    public static readonly string[] EndLevelsHeader = ["policy", "level", "game_overs", "levels_cleared", "runs"];

    /// <summary>
    /// Each headline level adds two columns, median minutes and runs reached, so three levels would
    /// make six. Write spreads TimeToLevel into the same pairs at the same place, which needs it to
    /// hold one entry per headline level in the same order.
    /// </summary>
    public static string[] SummaryHeader =>
    [
        "policy", "runs", "minutes",
        .. Analysis.HeadlineLevels.SelectMany(l => new[] { $"median_minutes_to_level_{l}", $"runs_reaching_level_{l}" }),
        "stall_share", "median_final_level", "median_coins_earned", "median_coins_spent", "median_purchases", "median_game_overs",
        "median_second_chances_offered", "median_second_chances_taken", "median_adverts_per_hour", "offline_offers", "faults",
    ];

    public static void Write(string dir, Analysis a)
    {
        Csv.Write(Path.Combine(dir, Summary), SummaryHeader, a.Policies.Select(p => a.HeadlineOf(p)).Select(h => (string[])
        [
            h.Policy, Csv.Number(h.Runs), Csv.Number(h.Minutes),
            .. h.TimeToLevel.SelectMany(t => new[] { Csv.Number(t.Median), Csv.Number(t.Reached) }),
            Csv.Number(h.StallShare), Csv.Number(h.MedianFinalLevel), Csv.Number(h.MedianEarned), Csv.Number(h.MedianSpent),
            Csv.Number(h.MedianPurchases), Csv.Number(h.MedianGameOvers), Csv.Number(h.MedianSecondChancesOffered), Csv.Number(h.MedianSecondChancesTaken),
            Csv.Number(h.MedianAdvertsPerHour),
            Csv.Number(h.OfflineOffers), Csv.Number(h.Faults),
        ]));
        Csv.Write(Path.Combine(dir, LevelsOverTime), BandHeader, a.Policies.SelectMany(p => BandRows(a.Levels(p))));
        Csv.Write(Path.Combine(dir, BalanceOverTime), BandHeader, a.Policies.SelectMany(p => BandRows(a.Balance(p))));
        Csv.Write(Path.Combine(dir, UpgradeTimes), UpgradeHeader, a.Policies.SelectMany(a.UpgradeTimings).Select(u => new[]
        {
            u.Policy, u.Item, Csv.Number(u.Number), Csv.Number(u.Reached), Csv.Number(u.Runs), Csv.Number(u.P10), Csv.Number(u.Median), Csv.Number(u.P90),
        }));
        Csv.Write(Path.Combine(dir, EndLevels), EndLevelsHeader, a.Policies.SelectMany(a.EndsByLevel).Select(e => new[]
        {
            e.Policy, Csv.Number(e.Level), Csv.Number(e.GameOvers), Csv.Number(e.Cleared), Csv.Number(e.Runs),
        }));
    }

    /// <summary>
    /// Minutes, P10, Median and P90 are parallel arrays: index i is one moment in all four, so the
    /// percentile arrays must be at least as long as Minutes. A band without samples gives no rows.
    /// </summary>
    private static IEnumerable<string[]> BandRows(Band b) =>
        b.Minutes.Select((m, i) => new[] { b.Policy, Csv.Number(m), Csv.Number(b.P10[i]), Csv.Number(b.Median[i]), Csv.Number(b.P90[i]) });
}
