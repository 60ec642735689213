using Splitfire.Runtime.Randomness;

namespace Splitfire.Balance.Report;

/// <summary>A difference between two reports' figure, with its 95 % interval; no interval when too many resamples have none.</summary>
public readonly record struct Difference(double Value, double Low, double High)
{
    public bool HasInterval => double.IsFinite(Low) && double.IsFinite(High);

    /// <summary>Whether the interval leaves out 0: more than seed-to-seed noise.</summary>
    public bool Clear => HasInterval && (Low > 0 || High < 0);
}

/// <summary>
/// The percentile bootstrap over seeds: each report's runs are drawn again with replacement, as many
/// as it has, the figure worked out for both and the difference kept; 2,000 times. The middle 95 % of
/// those differences is how far the seeds alone move the figure. The draws are seeded, so a report
/// shows the same interval every time it is written.
/// </summary>
public static class Bootstrap
{
    public const int Resamples = 2000;

    public static Difference Of(IReadOnlyList<double> these, IReadOnlyList<double> those, Func<List<double>, double> figure, ulong seed = 0x5EED_B007)
    {
        var value = figure([.. these]) - figure([.. those]);
        if (these.Count == 0 || those.Count == 0) return new Difference(value, double.NaN, double.NaN);
        var random = new SeededRandom(seed);
        var a = new List<double>(these.Count);
        var b = new List<double>(those.Count);
        var differences = new List<double>(Resamples);
        for (var i = 0; i < Resamples; i++)
        {
            Draw(these, a, random);
            Draw(those, b, random);
            var d = figure(a) - figure(b);
            if (double.IsFinite(d)) differences.Add(d);
        }
        // A figure that is "never reached" in many resamples has no interval worth showing.
        if (differences.Count < Resamples * 0.95) return new Difference(value, double.NaN, double.NaN);
        differences.Sort();
        return new Difference(value, Quantiles.Of(differences, 0.025), Quantiles.Of(differences, 0.975));
    }

    private static void Draw(IReadOnlyList<double> from, List<double> into, SeededRandom random)
    {
        into.Clear();
        for (var i = 0; i < from.Count; i++) into.Add(from[random.Range(0, from.Count)]);
    }

    /// <summary>The median of values in any order (the list is sorted in place).</summary>
    public static double Median(List<double> values)
    {
        values.Sort();
        return Quantiles.Of(values, 0.5);
    }

    public static double Mean(List<double> values) => values.Count == 0 ? double.NaN : values.Average();
}
