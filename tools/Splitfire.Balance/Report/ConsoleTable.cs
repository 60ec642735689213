/*
 * Lays out each policy's headline figures as a table and renders it to a string. Build turns the
 * numbers from Analysis.HeadlineOf into culture-independent text cells. Render draws that table on
 * a console backed by memory, so it prints nothing itself.
 */
using System.Globalization;
using Spectre.Console;

namespace Splitfire.Balance.Report;

/// <summary>The headline figures as the session's last words on the terminal: one row per policy, within 80 columns.</summary>
public static class ConsoleTable
{
    public const int Width = 80;

    public static Table Build(Analysis a)
    {
        var table = new Table()
            .Title(Markup.Escape("L10–L30: median minutes to the level (– n/N: not, n of N runs got there)"))
            .AddColumn("policy");
        // HeadlineOf fills TimeToLevel from this same array, which keeps level cells under their
        // headings; later columns must match the order of the cells.Add calls.
        foreach (var l in Analysis.HeadlineLevels) table.AddColumn($"L{l}", c => c.RightAligned().NoWrap());
        table.AddColumn("stall", c => c.RightAligned().NoWrap())
            .AddColumn("final L", c => c.RightAligned().NoWrap())
            .AddColumn("buys", c => c.RightAligned().NoWrap())
            .AddColumn("ads/h", c => c.RightAligned().NoWrap());
        foreach (var p in a.Policies)
        {
            var h = a.HeadlineOf(p);
            var cells = new List<string> { p };
            // Runs that never reach a level count as infinity, so with 3 of 40 there the median is
            // infinite and the cell reads "– 3/40".
            cells.AddRange(h.TimeToLevel.Select(t => double.IsFinite(t.Median) ? t.Median.ToString("0.0", CultureInfo.InvariantCulture) : $"– {t.Reached}/{h.Runs}"));
            cells.Add(h.StallShare.ToString("0%", CultureInfo.InvariantCulture));
            cells.Add(h.MedianFinalLevel.ToString("0.#", CultureInfo.InvariantCulture));
            cells.Add(h.MedianPurchases.ToString("0.#", CultureInfo.InvariantCulture));
            cells.Add(h.MedianAdvertsPerHour.ToString("0.#", CultureInfo.InvariantCulture));
            // AddRow parses markup, so an unescaped square bracket in a policy name would be read
            // as a style tag.
            table.AddRow(cells.Select(Markup.Escape).ToArray());
        }
        return table;
    }

    /// <summary>The table as plain text on a terminal of <see cref="Width"/> columns.</summary>
    public static string Render(Analysis a)
    {
        var text = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(text),
            ColorSystem = ColorSystemSupport.NoColors,
            Ansi = AnsiSupport.No,
            Interactive = InteractionSupport.No,
        });
        // Must precede Write, which fits the table to this width.
        console.Profile.Width = Width;
        console.Write(Build(a));
        return text.ToString();
    }
}
