/*
 * Saves run records as six CSV tables and builds them again from those files. runs.csv has one row
 * per run, and the other five hold its samples, purchases, attempt ends, offers and adverts, each
 * row carrying policy and seed as the key back to its run. Write and Read must agree on the column
 * names, since Read looks cells up by name. Read loads runs.csv first, because each later row is
 * attached to a run already in the dictionary.
 */
using System.Globalization;
using Splitfire.Balance.Play;

namespace Splitfire.Balance.Report;

/// <summary>
/// The raw tables of a report, one row per run, sample, purchase, attempt end and offer. A report
/// can be read back from them alone, which is how <c>--compare</c> reads an older one.
/// </summary>
public static class RunTables
{
    /// <summary>
    /// Inside this class the bare name Offers means this file name, which is why the code below
    /// writes Play.Offers for the type that holds the kinds and outcomes.
    /// </summary>
    public const string Runs = "runs.csv", Samples = "samples.csv", Purchases = "purchases.csv", Ends = "run_ends.csv", Offers = "offers.csv", Adverts = "adverts.csv";

    /// <summary>
    /// Read takes back policy, seed, minutes and faults; the other columns are for whoever opens
    /// the table, and editing them in the file does not alter the runs that are read back.
    /// </summary>
    public static readonly string[] RunsHeader =
        ["policy", "seed", "minutes", "final_level", "coins_earned", "coins_spent", "final_balance", "purchases", "game_overs", "levels_cleared",
         "second_chances_offered", "second_chances_taken", "offline_offers", "longest_stay_minutes", "stalled", "faults"];
    public static readonly string[] SamplesHeader = ["policy", "seed", "minute", "level", "balance", "earned", "spent"];
    public static readonly string[] PurchasesHeader = ["policy", "seed", "minute", "item", "number", "price", "balance_after"];
    public static readonly string[] EndsHeader = ["policy", "seed", "minute", "level", "cause", "attempt_minutes"];
    public static readonly string[] OffersHeader = ["policy", "seed", "minute", "kind", "outcome", "coins"];
    public static readonly string[] AdvertsHeader = ["policy", "seed", "minute", "kind"];

    public static void Write(string dir, IReadOnlyList<RunRecord> records)
    {
        Csv.Write(Path.Combine(dir, Runs), RunsHeader, records.Select(r =>
        {
            // Coin totals come from the last sample, so a run's samples have to be in time order.
            var last = r.Samples.Count == 0 ? default : r.Samples[^1];
            var chances = r.Offers.Where(o => o.Kind == Play.Offers.SecondChance).ToList();
            return new[]
            {
                r.Policy, Csv.Number(r.Seed), Csv.Exact(r.Minutes), Csv.Number(r.FinalLevel), Csv.Number(last.Earned), Csv.Number(last.Spent),
                Csv.Number(last.Balance), Csv.Number(r.Purchases.Count), Csv.Number(r.Ends.Count(e => e.Cause == Causes.GameOver)),
                Csv.Number(r.Ends.Count(e => e.Cause == Causes.LevelCleared)), Csv.Number(chances.Count),
                Csv.Number(chances.Count(o => o.Outcome == Play.Offers.Taken)), Csv.Number(r.Offers.Count(o => o.Kind == Play.Offers.Offline)),
                Csv.Number(Analysis.LongestStay(r)), Analysis.Stalled(r) ? "1" : "0", Csv.Number(r.Faults),
            };
        }));
        Csv.Write(Path.Combine(dir, Samples), SamplesHeader, records.SelectMany(r => r.Samples.Select(s => new[]
            { r.Policy, Csv.Number(r.Seed), Csv.Number(s.Minute), Csv.Number(s.Level), Csv.Number(s.Balance), Csv.Number(s.Earned), Csv.Number(s.Spent) })));
        Csv.Write(Path.Combine(dir, Purchases), PurchasesHeader, records.SelectMany(r => r.Purchases.Select(p => new[]
            { r.Policy, Csv.Number(r.Seed), Csv.Number(p.Minute), p.Item, Csv.Number(p.Number), Csv.Number(p.Price), Csv.Number(p.BalanceAfter) })));
        Csv.Write(Path.Combine(dir, Ends), EndsHeader, records.SelectMany(r => r.Ends.Select(e => new[]
            { r.Policy, Csv.Number(r.Seed), Csv.Number(e.Minute), Csv.Number(e.Level), e.Cause, Csv.Number(e.AttemptMinutes) })));
        Csv.Write(Path.Combine(dir, Offers), OffersHeader, records.SelectMany(r => r.Offers.Select(o => new[]
            { r.Policy, Csv.Number(r.Seed), Csv.Number(o.Minute), o.Kind, o.Outcome, Csv.Number(o.Coins) })));
        Csv.Write(Path.Combine(dir, Adverts), AdvertsHeader, records.SelectMany(r => r.Adverts.Select(a => new[]
            { r.Policy, Csv.Number(r.Seed), Csv.Number(a.Minute), a.Kind })));
    }

    /// <summary>The runs of a report folder, from its raw tables.</summary>
    public static List<RunRecord> Read(string dir)
    {
        // Checks the five required tables before parsing, so a wrong folder fails at once with the
        // name of the first missing file. Adverts is not in the list because it may be absent.
        foreach (var name in (string[])[Runs, Samples, Purchases, Ends, Offers])
            if (!File.Exists(Path.Combine(dir, name))) throw new FileNotFoundException($"{dir} is not a balance report: it has no {name}");
        // The dictionary finds a run by policy and seed; the list keeps the order of runs.csv for
        // the result, which a Dictionary does not promise.
        var records = new Dictionary<(string, ulong), RunRecord>();
        var order = new List<RunRecord>();
        foreach (var row in Csv.Read(Path.Combine(dir, Runs)))
        {
            var r = new RunRecord { Policy = row["policy"], Seed = ULong(row["seed"]), Minutes = D(row["minutes"]), Faults = (long)D(row["faults"]) };
            records[(r.Policy, r.Seed)] = r;
            order.Add(r);
        }
        // Finds the run a row belongs to. A row whose run is not in runs.csv stops the reading
        // with an error that names it, rather than being dropped.
        RunRecord Of(Dictionary<string, string> row) =>
            records.TryGetValue((row["policy"], ULong(row["seed"])), out var r) ? r
            : throw new FormatException($"{dir}: a row for {row["policy"]} seed {row["seed"]}, which {Runs} does not list");
        foreach (var row in Csv.Read(Path.Combine(dir, Samples)))
            Of(row).Samples.Add(new Sample(D(row["minute"]), I(row["level"]), I(row["balance"]), (long)D(row["earned"]), (long)D(row["spent"])));
        foreach (var row in Csv.Read(Path.Combine(dir, Purchases)))
            Of(row).Purchases.Add(new Purchase(D(row["minute"]), row["item"], I(row["number"]), I(row["price"]), I(row["balance_after"])));
        foreach (var row in Csv.Read(Path.Combine(dir, Ends)))
            Of(row).Ends.Add(new RunEnd(D(row["minute"]), I(row["level"]), row["cause"], D(row["attempt_minutes"])));
        foreach (var row in Csv.Read(Path.Combine(dir, Offers)))
            Of(row).Offers.Add(new Offer(D(row["minute"]), row["kind"], row["outcome"], I(row["coins"])));
        // Reports from before adverts were counted have no such table: they read as none shown.
        if (File.Exists(Path.Combine(dir, Adverts)))
            foreach (var row in Csv.Read(Path.Combine(dir, Adverts)))
                Of(row).Adverts.Add(new AdvertShown(D(row["minute"]), row["kind"]));
        return order;
    }

    /// <summary>
    /// The invariant culture makes the decimal separator a point on every machine. An empty or
    /// malformed cell throws FormatException.
    /// </summary>
    private static double D(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    /// <summary>
    /// Whole numbers only: "3.5" throws FormatException, and a value beyond the int range throws
    /// OverflowException.
    /// </summary>
    private static int I(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    /// <summary>
    /// Seeds are parsed as ulong and not through D, as a double holds every whole number exactly
    /// only up to 2^53, and two large seeds could merge into one key.
    /// </summary>
    private static ulong ULong(string s) => ulong.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
