/*
 * Runs a report from start to finish: it loads the other report if one is named, writes the tables
 * and settings, draws the plots and last writes the page that links to them. One Analysis per
 * report feeds its plots and its part of the page. In a comparison the other report's plots go
 * into a subfolder, and both sets share one PlotLimits so that their axes match.
 */
using Splitfire.Balance.Play;

namespace Splitfire.Balance.Report;

/// <summary>Writes a report folder: the raw tables, the figure tables, the plots and <c>index.html</c>, with another report beside it when asked.</summary>
public static class ReportWriter
{
    public const string SettingsFile = "settings.csv", IndexFile = "index.html", CompareFolder = "compare";

    public static void Write(string dir, IReadOnlyList<RunRecord> records, IReadOnlyList<(string Key, string Value)> settings, string? compareWith = null)
    {
        // The other report is read first: it may be the folder about to be written over.
        var otherRecords = compareWith is null ? null : RunTables.Read(compareWith);
        var otherSettings = compareWith is null ? [] : ReadSettings(compareWith);
        Directory.CreateDirectory(dir);
        var analysis = new Analysis(records);
        RunTables.Write(dir, records);
        FigureTables.Write(dir, analysis);
        Csv.Write(Path.Combine(dir, SettingsFile), ["setting", "value"], settings.Select(kv => new[] { kv.Key, kv.Value }));

        // The folder's own name is the label. A trailing separator has to go first, as GetFileName
        // would return an empty string after it.
        var label = Path.GetFileName(Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar));
        var main = new ReportSide(label, analysis, settings, ".");
        ReportSide? other = null;
        var compareDir = Path.Combine(dir, CompareFolder);
        // Clears pictures left by an earlier comparison, also when this report has none.
        if (Directory.Exists(compareDir)) Directory.Delete(compareDir, recursive: true);
        if (compareWith is not null)
        {
            var otherAnalysis = new Analysis(otherRecords!);
            var otherLabel = Path.GetFileName(Path.GetFullPath(compareWith).TrimEnd(Path.DirectorySeparatorChar));
            // Two folders can share a name: if both are called "base", the labels become "this
            // report" and "base (compared)".
            if (otherLabel == label) (label, otherLabel) = ("this report", $"{otherLabel} (compared)");
            main = main with { Label = label };
            other = new ReportSide(otherLabel, otherAnalysis, otherSettings, CompareFolder);
            var shared = PlotLimits.Of(analysis, otherAnalysis);
            Plots.WriteAll(dir, analysis, shared, label, GameOf(settings));
            Plots.WriteAll(compareDir, otherAnalysis, shared, otherLabel, GameOf(otherSettings));
        }
        else Plots.WriteAll(dir, analysis, PlotLimits.Of(analysis), label, GameOf(settings));
        File.WriteAllText(Path.Combine(dir, IndexFile), IndexPage.Html(main, other));
    }

    private static string GameOf(IEnumerable<(string Key, string Value)> settings) =>
        settings.Where(kv => kv.Key == LabOptions.GameSetting).Select(kv => kv.Value).FirstOrDefault() ?? "(version not recorded)";

    /// <summary>
    /// A folder without settings.csv gives an empty list, and GameOf then falls back to its own
    /// text.
    /// </summary>
    public static List<(string Key, string Value)> ReadSettings(string dir)
    {
        var path = Path.Combine(dir, SettingsFile);
        return File.Exists(path) ? Csv.Read(path).Select(r => (r["setting"], r["value"])).ToList() : [];
    }
}
