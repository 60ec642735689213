using ScottPlot;

namespace Splitfire.Balance.Report;

/// <summary>
/// Axis ranges and policy colours shared by the two sides of a comparison, so equal heights mean
/// equal numbers and a policy has one colour on both.
/// </summary>
public sealed record PlotLimits(IReadOnlyList<string> Policies, double Minutes, double Level, double Balance, double UpgradeBuys, double UpgradeMinutes, double EndLevel, double EndsPerRun)
{
    public static PlotLimits Of(params Analysis[] reports) => new(
        reports.SelectMany(a => a.Policies).Distinct().ToList(),
        reports.Max(a => a.LongestMinutes),
        reports.SelectMany(a => a.Policies.Select(a.Levels)).SelectMany(b => b.P90).DefaultIfEmpty(1).Max(),
        reports.SelectMany(a => a.Policies.Select(a.Balance)).SelectMany(b => b.P90).DefaultIfEmpty(1).Max(),
        reports.SelectMany(a => a.Policies.SelectMany(a.UpgradeTimings)).Where(u => double.IsFinite(u.Median)).Select(u => (double)u.Number).DefaultIfEmpty(1).Max(),
        reports.SelectMany(a => a.Policies.SelectMany(a.UpgradeTimings)).Select(u => u.Median).Where(double.IsFinite).DefaultIfEmpty(1).Max(),
        reports.SelectMany(a => a.Policies.SelectMany(a.EndsByLevel)).Select(e => (double)e.Level).DefaultIfEmpty(1).Max(),
        reports.SelectMany(a => a.Policies.SelectMany(a.EndsByLevel)).Select(e => (double)e.GameOvers / Math.Max(1, e.Runs)).DefaultIfEmpty(1).Max());
}

/// <summary>
/// The report's pictures, each as SVG and PNG: levels and coin balance over time (median line in a
/// 10–90 % band per policy), when each upgrade's n-th buy happens, and where runs end by level.
/// </summary>
public static class Plots
{
    public const int Width = 960, Height = 540;
    /// <summary>A sans-serif font that Debian's fonts-dejavu-core brings (the tests' set-up installs it).</summary>
    public const string FontName = "DejaVu Sans";

    public static readonly string[] Names = ["levels", "balance", "upgrades", "run_ends"];

    private static readonly Color[] PolicyColors =
        [Color.FromHex("#1f77b4"), Color.FromHex("#d62728"), Color.FromHex("#2ca02c"), Color.FromHex("#9467bd"), Color.FromHex("#ff7f0e"), Color.FromHex("#8c564b")];
    // Upgrades are told apart by marker shape (the SVG writer draws every line solid), in the order of Items.Upgrades.
    private static readonly MarkerShape[] ItemMarkers = [MarkerShape.FilledSquare, MarkerShape.FilledCircle, MarkerShape.FilledTriangleUp, MarkerShape.FilledDiamond];

    /// <summary>Writes every plot of a report into <paramref name="dir"/>; <paramref name="label"/> names the report in the titles.</summary>
    /// <remarks><paramref name="game"/> is the game's version and commit, stamped on every picture so that one shown on its own still says what it measured.</remarks>
    public static void WriteAll(string dir, Analysis a, PlotLimits limits, string label, string game)
    {
        Directory.CreateDirectory(dir);
        foreach (var name in Names)
        {
            var plot = Build(name, a, limits, label, game);
            plot.SavePng(Path.Combine(dir, name + ".png"), Width, Height);
            plot.SaveSvg(Path.Combine(dir, name + ".svg"), Width, Height);
        }
    }

    /// <summary>One of the <see cref="Names"/>, stamped with the game's version and commit.</summary>
    public static Plot Build(string name, Analysis a, PlotLimits limits, string label, string game)
    {
        var plot = name switch
        {
            "levels" => Levels(a, limits, label),
            "balance" => Balance(a, limits, label),
            "upgrades" => Upgrades(a, limits, label),
            "run_ends" => RunEnds(a, limits, label),
            _ => throw new ArgumentException($"no plot named {name}", nameof(name)),
        };
        var stamp = plot.Add.Annotation($"Splitfire {game}", Alignment.LowerRight);
        stamp.LabelFontSize = 10;
        stamp.LabelFontColor = Color.FromHex("#666666");
        stamp.LabelBackgroundColor = Colors.White.WithAlpha(0.8);
        stamp.LabelBorderColor = Colors.Transparent;
        stamp.LabelShadowColor = Colors.Transparent;
        return plot;
    }

    private static Color Colour(PlotLimits limits, string policy) =>
        PolicyColors[Math.Max(0, limits.Policies.ToList().IndexOf(policy)) % PolicyColors.Length];

    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Font.Set(FontName);
        plot.Title(title, 16);
        plot.XLabel(x, 13);
        plot.YLabel(y, 13);
        plot.Grid.MajorLineColor = Color.FromHex("#e4e4e4");
        return plot;
    }

    public static Plot Levels(Analysis a, PlotLimits limits, string label)
    {
        var plot = NewPlot($"Level reached — {label}", "minutes of play", "level");
        BandLines(plot, a, limits, a.Levels);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.SetLimits(0, limits.Minutes, 0, Math.Ceiling(limits.Level) + 1);
        return plot;
    }

    public static Plot Balance(Analysis a, PlotLimits limits, string label)
    {
        var plot = NewPlot($"Coin balance — {label}", "minutes of play", "coins in hand");
        BandLines(plot, a, limits, a.Balance);
        plot.Axes.SetLimits(0, limits.Minutes, 0, limits.Balance * 1.05 + 1);
        return plot;
    }

    private static void BandLines(Plot plot, Analysis a, PlotLimits limits, Func<string, Band> band)
    {
        for (var i = 0; i < a.Policies.Count; i++)
        {
            var b = band(a.Policies[i]);
            if (b.Minutes.Length == 0) continue;
            var colour = Colour(limits, a.Policies[i]);
            // Samples hold until the next one: draw band and median as steps.
            var xs = Steps(b.Minutes, shift: true);
            var fill = plot.Add.FillY(xs, Steps(b.P10), Steps(b.P90));
            fill.FillColor = colour.WithAlpha(0.18);
            fill.LineColor = colour.WithAlpha(0.35);
            fill.LegendText = $"{a.Policies[i]}: 10–90 % of runs";
            var median = plot.Add.ScatterLine(xs, Steps(b.Median), colour);
            median.LineWidth = 2.5f;
            median.LegendText = $"{a.Policies[i]}: median";
        }
        plot.ShowLegend(Edge.Right);
    }

    /// <summary>
    /// Doubles every point so straight lines draw a staircase: each value holds from its sample to
    /// the next (<paramref name="shift"/> gives the x side, which moves on one point later).
    /// </summary>
    private static double[] Steps(double[] v, bool shift = false)
    {
        if (v.Length == 0) return v;
        var r = new double[v.Length * 2 - 1];
        for (var i = 0; i < v.Length; i++)
        {
            r[2 * i] = v[i];
            if (i + 1 < v.Length) r[2 * i + 1] = shift ? v[i + 1] : v[i];
        }
        return r;
    }

    public static Plot Upgrades(Analysis a, PlotLimits limits, string label)
    {
        var plot = NewPlot($"When each upgrade is bought — {label} (median over runs)", "buy number (1 = first buy)", "minutes of play");
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        // Colour is the policy, as in every plot; the marker is the upgrade. The legend names only what is drawn.
        var drawnPolicies = new HashSet<string>();
        var drawnItems = new HashSet<int>();
        for (var i = 0; i < a.Policies.Count; i++)
        {
            var colour = Colour(limits, a.Policies[i]);
            var timings = a.UpgradeTimings(a.Policies[i]);
            for (var k = 0; k < Play.Items.Upgrades.Length; k++)
            {
                var item = Play.Items.Upgrades[k];
                // Only buys that more than half the runs made have a median.
                var points = timings.Where(u => u.Item == item && double.IsFinite(u.Median)).ToList();
                if (points.Count == 0) continue;
                drawnPolicies.Add(a.Policies[i]);
                drawnItems.Add(k);
                var line = plot.Add.Scatter(points.Select(u => (double)u.Number).ToArray(), points.Select(u => u.Median).ToArray(), colour);
                line.MarkerShape = ItemMarkers[k];
                line.LineWidth = 2f;
                line.MarkerSize = 9;
            }
        }
        plot.Legend.ManualItems.Clear();
        foreach (var policy in a.Policies.Where(drawnPolicies.Contains))
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = policy, LineColor = Colour(limits, policy), LineWidth = 3, MarkerShape = MarkerShape.None });
        foreach (var k in Enumerable.Range(0, Play.Items.Upgrades.Length).Where(drawnItems.Contains))
            plot.Legend.ManualItems.Add(new LegendItem
            {
                LabelText = Play.Items.Upgrades[k], LineWidth = 0, MarkerShape = ItemMarkers[k], MarkerSize = 9,
                MarkerFillColor = Color.FromHex("#555555"), MarkerLineColor = Color.FromHex("#555555"),
            });
        plot.ShowLegend(Edge.Right);
        plot.Axes.SetLimits(0.5, Math.Max(2, limits.UpgradeBuys) + 0.5, 0, Math.Max(limits.UpgradeMinutes, 1) * 1.05);
        return plot;
    }

    public static Plot RunEnds(Analysis a, PlotLimits limits, string label)
    {
        var plot = NewPlot($"Where runs end — {label}", "level", "game overs per run");
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        var width = 0.8 / Math.Max(1, a.Policies.Count);
        for (var i = 0; i < a.Policies.Count; i++)
        {
            var colour = Colour(limits, a.Policies[i]);
            var bars = a.EndsByLevel(a.Policies[i]).Select(e => new Bar
            {
                Position = e.Level - 0.4 + width * (i + 0.5),
                Value = (double)e.GameOvers / Math.Max(1, e.Runs),
                FillColor = colour,
                LineWidth = 0,
                Size = width * 0.92,
            }).ToList();
            var series = plot.Add.Bars(bars);
            series.LegendText = a.Policies[i];
        }
        plot.ShowLegend(Edge.Right);
        plot.Axes.SetLimits(0.4, Math.Max(limits.EndLevel, 1) + 0.6, 0, Math.Max(limits.EndsPerRun, 0.1) * 1.1);
        return plot;
    }
}
