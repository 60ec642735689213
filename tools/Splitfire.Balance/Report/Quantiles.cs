namespace Splitfire.Balance.Report;

/// <summary>
/// Percentiles of a set of runs, linear between neighbours. A run that never got there counts as
/// later than every run that did (positive infinity), so a median that needs it reads as "not reached".
/// </summary>
public static class Quantiles
{
    public static double Of(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        var at = Math.Clamp(p, 0, 1) * (sorted.Count - 1);
        var lo = (int)Math.Floor(at);
        var hi = Math.Min(lo + 1, sorted.Count - 1);
        var a = sorted[lo];
        var b = sorted[hi];
        if (lo == hi || a == b) return a;
        if (double.IsPositiveInfinity(b)) return at - lo < 1e-12 ? a : double.PositiveInfinity;
        return a + (b - a) * (at - lo);
    }

    public static double Of(IEnumerable<double> values, double p)
    {
        var sorted = values.ToList();
        sorted.Sort();
        return Of(sorted, p);
    }
}
