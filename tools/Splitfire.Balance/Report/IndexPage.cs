/*
 * Builds the whole index.html as one string: styles, game and settings lines, policy descriptions,
 * the headline table, a difference table when two reports are given, and a row of figures per
 * plot. Html drives it, and the private table methods append to the StringBuilder it hands them,
 * so call order is page order. The numbers come from each side's Analysis. Pictures are only
 * linked to, so they must be written separately under the names listed in Figures.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Splitfire.Balance.Report;

/// <summary>One side of the page: a report, its label, its settings and where its pictures are, relative to the page.</summary>
public sealed record ReportSide(string Label, Analysis Analysis, IReadOnlyList<(string Key, string Value)> Settings, string PlotFolder);

/// <summary>
/// <c>index.html</c>: the headline table (per policy, and per report when comparing), then every
/// plot, the two reports' side by side with the same axes.
/// </summary>
public static class IndexPage
{
    /// <summary>
    /// Name is the picture's file name without its extension, so it has to match an entry of
    /// Plots.Names, whose files Plots.WriteAll saves: "run_ends" leads to run_ends.png and
    /// run_ends.svg. The order here is the order on the page.
    /// </summary>
    private static readonly (string Name, string Title, string HowToRead)[] Figures =
    [
        ("levels", "Level reached over time", "The line is the median run; the band holds the middle 80 % of runs (10th to 90th percentile). A flat stretch is a wall: runs stay on that level."),
        ("balance", "Coins in hand over time", "What the player holds after spending. A balance that only grows means nothing worth buying is affordable or the policy does not spend; a saw-tooth means income is spent as it comes."),
        ("upgrades", "When each upgrade's n-th buy happens", "One line per policy and upgrade (colour: the policy, marker: the upgrade), at the median minute of play of the n-th buy, among buys that more than half of the runs made. Steep lines mean prices outrun income."),
        ("run_ends", "Where runs end", "Game overs per run at each level. A tall bar is a level that sends players home."),
    ];

    public static string Html(ReportSide main, ReportSide? other)
    {
        var sides = other is null ? new[] { main } : new[] { main, other };
        var sb = new StringBuilder();
        // This raw string is not interpolated, so the braces in the style rules stand as they are;
        // values are appended afterwards.
        sb.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>Splitfire balance report</title>
            <style>
            body { font-family: "DejaVu Sans", Verdana, sans-serif; margin: 24px 32px; color: #222; max-width: 2000px; }
            h1 { font-size: 24px; margin-bottom: 4px; } h2 { font-size: 18px; margin: 28px 0 6px; }
            p.note, ul.note { color: #555; font-size: 14px; margin: 4px 0 10px; max-width: 70em; }
            table { border-collapse: collapse; margin: 8px 0 16px; font-size: 14px; }
            th, td { border: 1px solid #ccc; padding: 5px 10px; text-align: right; }
            th:first-child, td:first-child { text-align: left; }
            thead th { background: #f0f0f0; } td.bad { background: #fde2e1; }
            .row { display: flex; gap: 16px; flex-wrap: wrap; } .row figure { margin: 0; flex: 1 1 600px; max-width: 980px; }
            .row img { width: 100%; border: 1px solid #ddd; } figcaption { font-size: 13px; color: #555; }
            </style></head><body>
            <h1>Splitfire balance report</h1>

            """);
        sb.Append("<p class=\"note\"><b>").Append(Encode(string.Join(" · ", sides.Select(x => $"{x.Label}: Splitfire {GameOf(x)}")))).Append("</b></p>\n");
        sb.Append("<p class=\"note\">").Append(Encode(string.Join(" · ", sides.Select(s => $"{s.Label}: " + string.Join(", ", s.Settings.Select(kv => $"{kv.Key} {kv.Value}"))))))
          .Append("</p>\n");
        // A policy found in both reports is described once. OfType drops nulls, so a name that
        // Find returns null for still has its figures below but no description here.
        var described = sides.SelectMany(x => x.Analysis.Policies).Distinct().Select(Play.PlayPolicies.Find).OfType<Play.PlayPolicy>().ToList();
        if (described.Count > 0)
        {
            sb.Append("<ul class=\"note\">");
            foreach (var p in described) sb.Append("<li><b>").Append(Encode(p.Name)).Append("</b>: ").Append(Encode(p.Description)).Append("</li>");
            sb.Append("</ul>\n");
        }
        HeadlineTable(sb, sides);
        if (other is not null) DifferenceTable(sb, main, other);
        foreach (var (name, title, how) in Figures)
        {
            sb.Append("<h2>").Append(Encode(title)).Append("</h2>\n<p class=\"note\">").Append(Encode(how)).Append("</p>\n<div class=\"row\">\n");
            foreach (var s in sides)
            {
                // Page links need forward slashes, while Path.Combine uses the platform's
                // separator. With the folder "compare" and the name "levels" the result is
                // compare/levels.png on Windows too.
                var png = Path.Combine(s.PlotFolder, name + ".png").Replace('\\', '/');
                var svg = Path.Combine(s.PlotFolder, name + ".svg").Replace('\\', '/');
                sb.Append($"<figure><a href=\"{Encode(svg)}\"><img src=\"{Encode(png)}\" alt=\"{Encode(title)}, {Encode(s.Label)}\"></a>")
                  .Append($"<figcaption>{Encode(s.Label)}</figcaption></figure>\n");
            }
            sb.Append("</div>\n");
        }
        sb.Append("<p class=\"note\">Every table behind these pictures is a CSV file beside this page. ")
          .Append(Encode(string.Join(" · ", sides.Select(x => $"{x.Label}: Splitfire {GameOf(x)}")))).Append("</p>\n</body></html>\n");
        return sb.ToString();
    }

    private static void HeadlineTable(StringBuilder sb, IReadOnlyList<ReportSide> sides)
    {
        // One column per pair of side and policy, main's first, so a policy in both reports gets
        // two. The header and each row walk this same list, which keeps the cells under their
        // headings.
        var columns = sides.SelectMany(s => s.Analysis.Policies.Select(p => (Side: s, Head: s.Analysis.HeadlineOf(p)))).ToList();
        sb.Append("<h2>Headline figures</h2>\n<table><thead><tr><th></th>");
        foreach (var c in columns)
            sb.Append("<th>").Append(Encode(sides.Count > 1 ? $"{c.Head.Policy} ({c.Side.Label})" : c.Head.Policy)).Append("</th>");
        sb.Append("</tr></thead><tbody>\n");

        // Rows that need just the figures go through here; SideRow also hands over the side, for a
        // cell that depends on that report's settings.
        void Row(string name, Func<Headline, string> value, Func<Headline, bool>? bad = null) => SideRow(name, (_, h) => value(h), bad);

        void SideRow(string name, Func<ReportSide, Headline, string> value, Func<Headline, bool>? bad = null)
        {
            sb.Append("<tr><td>").Append(Encode(name)).Append("</td>");
            foreach (var c in columns)
                sb.Append(bad?.Invoke(c.Head) == true ? "<td class=\"bad\">" : "<td>").Append(Encode(value(c.Side, c.Head))).Append("</td>");
            sb.Append("</tr>\n");
        }

        Row("runs (seeds) × minutes of play", h => $"{h.Runs} × {h.Minutes:0.#}");
        for (var i = 0; i < Analysis.HeadlineLevels.Length; i++)
        {
            var k = i;
            Row($"median minutes to level {Analysis.HeadlineLevels[k]}", h => MinutesText(h.TimeToLevel[k].Median, h.TimeToLevel[k].Reached, h.Runs),
                h => !double.IsFinite(h.TimeToLevel[k].Median));
        }
        // The limit is strict: a share of 0.25 shows as 25% and stays plain, while 0.26 is marked.
        Row($"runs that stall on a level for over {Analysis.StallMinutes:0} minutes", h => h.StallShare.ToString("0%", CultureInfo.InvariantCulture), h => h.StallShare > 0.25);
        Row("median level at the end", h => Num(h.MedianFinalLevel));
        Row("median coins earned / spent", h => $"{Num(h.MedianEarned)} / {Num(h.MedianSpent)}");
        Row("median purchases", h => Num(h.MedianPurchases));
        Row("median game overs", h => Num(h.MedianGameOvers));
        Row("median second chances taken / offered", h => $"{Num(h.MedianSecondChancesTaken)} / {Num(h.MedianSecondChancesOffered)}");
        Row("median full-screen adverts per hour of play", h => h.MedianAdvertsPerHour.ToString("0.0", CultureInfo.InvariantCulture));
        // Without --away the player is never away before the first start, so no offer can come: say so rather than show 0.
        SideRow("offline-earnings offers", (side, h) => Setting(side, LabOptions.AwaySetting) is "0" ? "none asked (no --away)" : h.OfflineOffers.ToString(CultureInfo.InvariantCulture));
        Row("contained faults in game code", h => h.Faults.ToString(CultureInfo.InvariantCulture), h => h.Faults > 0);
        sb.Append("</tbody></table>\n");
    }

    /// <summary>
    /// For every policy in both reports: this report's figure minus the other's, with the 95 %
    /// bootstrap interval over seeds; a difference whose interval leaves out 0 is marked.
    /// </summary>
    private static void DifferenceTable(StringBuilder sb, ReportSide main, ReportSide other)
    {
        // Where keeps main's order and drops policies that the other report lacks; with none in
        // common the method leaves before it writes a heading.
        var policies = main.Analysis.Policies.Where(other.Analysis.Policies.Contains).ToList();
        if (policies.Count == 0) return;
        sb.Append("<h2>").Append(Encode($"{main.Label} against {other.Label}")).Append("</h2>\n<p class=\"note\">")
          .Append(Encode("This report's figure minus the other's, and in brackets the range that 95 % of bootstrap resamples over seeds give: a difference whose range takes in 0 may be the seeds' noise alone. Bold: the range leaves out 0."))
          .Append("</p>\n<table><thead><tr><th></th>");
        foreach (var p in policies) sb.Append("<th>").Append(Encode(p)).Append("</th>");
        sb.Append("</tr></thead><tbody>\n");
        foreach (var m in Analysis.Compared)
        {
            sb.Append("<tr><td>").Append(Encode(m.Name)).Append("</td>");
            foreach (var p in policies)
            {
                // The subtraction runs main minus other, so a plus sign means this report's figure
                // is higher. m.Share picks the unit of the text, and d.Clear decides on bold.
                var d = main.Analysis.DifferenceFrom(other.Analysis, p, m);
                var text = DifferenceText(d, m.Share);
                sb.Append("<td>").Append(d.Clear ? $"<b>{Encode(text)}</b>" : Encode(text)).Append("</td>");
            }
            sb.Append("</tr>\n");
        }
        sb.Append("</tbody></table>\n");
    }

    /// <summary>
    /// Turns a difference into signed text. The three format sections are for plus, minus and zero,
    /// and a value that rounds to zero takes the third, so 0.04 reads "0.0" without a sign. A share
    /// is multiplied by 100 first: 0.12 reads "+12 pts". With an interval the result looks like
    /// "+1.5 (+0.5 to +2.5)".
    /// </summary>
    public static string DifferenceText(Difference d, bool share)
    {
        string F(double v) => share ? (v * 100).ToString("+0;−0;0", CultureInfo.InvariantCulture) + " pts" : v.ToString("+0.0;−0.0;0.0", CultureInfo.InvariantCulture);
        if (!double.IsFinite(d.Value)) return "– (the median run of one or both does not get there)";
        return d.HasInterval ? $"{F(d.Value)} ({F(d.Low)} to {F(d.High)})" : $"{F(d.Value)} (no interval)";
    }

    /// <summary>
    /// The first entry with the key wins, and a missing key gives null. Callers rely on that null:
    /// GameOf swaps in its own text, and the offline row tells a recorded "0" from no record at
    /// all.
    /// </summary>
    private static string? Setting(ReportSide side, string key) => side.Settings.Where(kv => kv.Key == key).Select(kv => kv.Value).FirstOrDefault();

    private static string GameOf(ReportSide side) => Setting(side, LabOptions.GameSetting) ?? "(version not recorded)";

    /// <summary>
    /// The reach count is shown in both cases, so a median that is not finite still tells how near
    /// the runs came: 4 of 10 reads "not reached (4/10 reached)".
    /// </summary>
    private static string MinutesText(double median, int reached, int runs) =>
        double.IsFinite(median) ? $"{median:0.0} ({reached}/{runs} reached)" : $"not reached ({reached}/{runs} reached)";

    /// <summary>
    /// Whole numbers print without decimals and others with at most one: 3 gives "3", 3.5 gives
    /// "3.5". Infinity and NaN give a dash.
    /// </summary>
    private static string Num(double v) => double.IsFinite(v) ? v.ToString(v == Math.Floor(v) ? "0" : "0.#", CultureInfo.InvariantCulture) : "–";

    private static string Encode(string s) => WebUtility.HtmlEncode(s);
}
