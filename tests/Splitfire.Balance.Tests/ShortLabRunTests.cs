/*
 * Plays one short lab session twice, in worker processes and on threads, and checks the reports:
 * tables, plots, page, console table and comparison with another report. The fixture is built once
 * for the class and its two folders are shared, so a test that needs a copied, damaged or compared
 * report makes a folder of its own under Root. The checks of columns, plots and page text read
 * Processes; one test compares both folders byte for byte, which carries the findings on the
 * tables over to Threads.
 */
using System.Xml.Linq;
using Splitfire.Balance.Report;
using Splitfire.Balance.Running;

namespace Splitfire.Balance.Tests;

/// <summary>
/// A 4-seed, 2-minute lab session, played once in worker processes and once on threads of the
/// test process (four games at a time each way), shared by the tests below: what the report holds, and that both ways write the same bytes.
/// </summary>
public sealed class ShortLabRun : IDisposable
{
    public const int Seeds = 4;
    public const double Minutes = 2;

    public ShortLabRun()
    {
        Root = Directory.CreateTempSubdirectory("splitfire-balance-test-").FullName;
        Processes = Path.Combine(Root, "processes");
        Threads = Path.Combine(Root, "threads");
        Lab.Play(Options(Processes, inProcess: false), new NoProgress(), CancellationToken.None);
        Lab.Play(Options(Threads, inProcess: true), new NoProgress(), CancellationToken.None);
    }

    public string Root { get; }
    public string Processes { get; }
    public string Threads { get; }

    /// <summary>
    /// No policy is named here, so the default one is played, and the tests expect its name,
    /// greedy-upgrades, in the tables. The compare test reuses these options for the settings it
    /// hands to the report writer.
    /// </summary>
    public static LabOptions Options(string dir, bool inProcess, string? compare = null) => new()
    {
        Seeds = Seeds,
        Out = dir,
        Compare = compare,
        InProcess = inProcess,
        Jobs = Seeds,
        Run = new Play.RunSettings { Minutes = Minutes },
    };

    public void Dispose()
    {
        // A file still held open must not turn passed tests into a failed clean-up; the folder is
        // then left behind.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

public sealed class NoProgress : IRunProgress
{
    public void Played(Job job, double minutes) { }
    public void Finished(Job job, Play.RunRecord record) { }
}

public sealed class ShortLabRunTests(ShortLabRun run) : IClassFixture<ShortLabRun>
{
    // Samples every 10 s of 2 minutes, both ends included.
    private const int SamplesPerRun = 13;

    /// <summary>
    /// Rows follow from 4 seeds, 1 policy and 13 samples (120 s / 10 s + 1): samples.csv has 4 × 13
    /// = 52, the over-time tables 13 because they fold the seeds into percentiles. Use -1 where the
    /// number depends on how the games went; 0 is a real expectation, a table with a header and no
    /// rows.
    /// </summary>
    public static TheoryData<string, string, int> Tables => new()
    {
        // file, its columns as a spreadsheet reads them, its rows for 4 seeds of one policy (-1: some)
        { "runs.csv", "policy,seed,minutes,final_level,coins_earned,coins_spent,final_balance,purchases,game_overs,levels_cleared,second_chances_offered,second_chances_taken,offline_offers,longest_stay_minutes,stalled,faults", ShortLabRun.Seeds },
        { "samples.csv", "policy,seed,minute,level,balance,earned,spent", ShortLabRun.Seeds * SamplesPerRun },
        { "purchases.csv", "policy,seed,minute,item,number,price,balance_after", -1 },
        { "run_ends.csv", "policy,seed,minute,level,cause,attempt_minutes", -1 },
        { "offers.csv", "policy,seed,minute,kind,outcome,coins", 0 },
        { "adverts.csv", "policy,seed,minute,kind", -1 },
        { "summary.csv", "policy,runs,minutes,median_minutes_to_level_10,runs_reaching_level_10,median_minutes_to_level_20,runs_reaching_level_20,median_minutes_to_level_30,runs_reaching_level_30,stall_share,median_final_level,median_coins_earned,median_coins_spent,median_purchases,median_game_overs,median_second_chances_offered,median_second_chances_taken,median_adverts_per_hour,offline_offers,faults", 1 },
        { "levels_over_time.csv", "policy,minute,p10,median,p90", SamplesPerRun },
        { "balance_over_time.csv", "policy,minute,p10,median,p90", SamplesPerRun },
        { "time_to_upgrade.csv", "policy,item,number,runs_reaching,runs,p10_minute,median_minute,p90_minute", -1 },
        { "run_end_levels.csv", "policy,level,game_overs,levels_cleared,runs", -1 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_table_has_its_columns_and_a_row_for_each_thing_it_counts(string file, string columns, int rows)
    {
        var path = Path.Combine(run.Processes, file);
        // The raw first line is compared, so a reordered column fails here; later checks look
        // columns up by name and would not notice.
        Assert.Equal(columns, File.ReadLines(path).First());
        var table = Csv.Read(path);
        if (rows >= 0) Assert.Equal(rows, table.Count);
        else Assert.NotEmpty(table);
        Assert.All(table, r => Assert.Equal("greedy-upgrades", r["policy"]));
    }

    [Fact]
    public void Runs_are_one_per_seed_and_their_samples_cover_the_whole_time()
    {
        var runs = Csv.Read(Path.Combine(run.Processes, RunTables.Runs));
        // The expected list is ordered, so the runs must be sorted by seed, although four games
        // are played at a time.
        Assert.Equal(["1", "2", "3", "4"], runs.Select(r => r["seed"]));
        var samples = Csv.Read(Path.Combine(run.Processes, RunTables.Samples));
        foreach (var seed in new[] { "1", "2", "3", "4" })
        {
            var minutes = samples.Where(s => s["seed"] == seed).Select(s => double.Parse(s["minute"], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(0, minutes[0]);
            Assert.Equal(ShortLabRun.Minutes, minutes[^1], 6);
            Assert.True(minutes.Zip(minutes.Skip(1)).All(p => p.First < p.Second), "samples in time order");
        }
        // The first start's 200 coins are spent at the menu before the first level: the bot plays.
        Assert.All(runs, r => Assert.True(int.Parse(r["purchases"]) > 0 && int.Parse(r["coins_spent"]) > 0));
    }

    [Fact]
    public void Worker_processes_and_threads_write_the_same_tables_for_the_same_seeds()
    {
        var files = Directory.GetFiles(run.Processes, "*.csv").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(files, Directory.GetFiles(run.Threads, "*.csv").Select(Path.GetFileName).Order().ToList());
        // These are the eleven files of Tables and one more. Without the count, two folders that
        // lack the same file would pass as equal.
        Assert.Equal(12, files.Count);
        foreach (var f in files)
            Assert.True(File.ReadAllBytes(Path.Combine(run.Processes, f!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(run.Threads, f!))), $"{f} differs");
    }

    [Fact]
    public void Every_plot_is_written_as_png_and_svg_and_shown_on_the_page()
    {
        var page = File.ReadAllText(Path.Combine(run.Processes, ReportWriter.IndexFile));
        foreach (var name in Plots.Names)
        {
            var png = File.ReadAllBytes(Path.Combine(run.Processes, name + ".png"));
            // The length is tested first, so a truncated file fails with this message and never
            // reaches the slice of eight bytes, the signature a PNG starts with.
            Assert.True(png.Length > 5000 && png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"{name}.png is a picture");
            var svg = XDocument.Load(Path.Combine(run.Processes, name + ".svg"));
            Assert.Equal("svg", svg.Root!.Name.LocalName);
            Assert.Contains($"src=\"./{name}.png\"", page);
        }
        Assert.Contains("median minutes to level 10", page);
        Assert.Contains("median minutes to level 30", page);
        Assert.Contains("stall on a level for over 5 minutes", page);
    }

    [Fact]
    public void Every_page_and_picture_names_the_game_it_measured_and_the_page_says_why_no_offline_offer_came()
    {
        var page = File.ReadAllText(Path.Combine(run.Processes, ReportWriter.IndexFile));
        Assert.Contains($"Splitfire {LabOptions.GameVersion}", page);
        Assert.Contains("+", LabOptions.GameVersion); // the commit, after the release number
        // Text inside a PNG cannot be read back, so each plot is built again from the tables and
        // its annotation inspected. Single also fails a plot with two annotations or none.
        var analysis = new Analysis(RunTables.Read(run.Processes));
        foreach (var name in Plots.Names)
            Assert.Contains($"Splitfire {LabOptions.GameVersion}",
                Plots.Build(name, analysis, PlotLimits.Of(analysis), "x", LabOptions.GameVersion).GetPlottables().OfType<ScottPlot.Plottables.Annotation>().Single().Text);
        Assert.Contains("<td>offline-earnings offers</td><td>none asked (no --away)</td>", page);
        Assert.Contains("median second chances taken / offered", page);
        Assert.Contains("median full-screen adverts per hour of play", page);
    }

    [Fact]
    public void The_upgrades_legend_names_only_the_upgrades_drawn()
    {
        // An upgrade with an empty median_minute must stay out of the legend. The expected list is
        // the policy's name, then the drawn upgrades in the order of Items.Upgrades, not that of
        // the table.
        var plotted = Csv.Read(Path.Combine(run.Processes, FigureTables.UpgradeTimes))
            .Where(r => r["median_minute"].Length > 0).Select(r => r["item"]).ToHashSet();
        var analysis = new Analysis(RunTables.Read(run.Processes));
        var legend = Plots.Upgrades(analysis, PlotLimits.Of(analysis), "x").Legend.ManualItems.Select(i => i.LabelText).ToList();
        // With nothing plotted, a legend holding just the policy's name would satisfy the next
        // line.
        Assert.NotEmpty(plotted);
        Assert.Equal(Play.Items.Upgrades.Where(plotted.Contains).Prepend("greedy-upgrades"), legend);
    }

    /// <summary>
    /// The tables are read again for each policy because Policy is set on the record itself:
    /// records shared between policies would all end up with the last name.
    /// </summary>
    [Fact]
    public void The_console_table_fits_80_columns_with_a_row_per_policy()
    {
        // Every policy, the longest names, and levels not reached.
        var records = Play.PlayPolicies.All.SelectMany(p => RunTables.Read(run.Processes).Select(r => { r.Policy = p.Name; return r; })).ToList();
        var text = ConsoleTable.Render(new Analysis(records));
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.True(l.TrimEnd().Length <= ConsoleTable.Width, $"{l.TrimEnd().Length} columns: {l}"));
        // Finds a policy whose row is missing or printed twice; it relies on no policy's name
        // being part of another's.
        foreach (var p in Play.PlayPolicies.All)
            Assert.Single(lines, l => l.Contains(p.Name));
        Assert.Contains("– 0/4", text);
    }

    /// <summary>
    /// A comparison works from a report's folder, so reading the run tables and writing them again
    /// must lose nothing: a rounded or dropped value shows here as a changed file. The loop walks
    /// the copy, so it covers what the two Write calls produce and not the rest of the report.
    /// </summary>
    [Fact]
    public void A_report_read_back_from_its_tables_writes_the_same_tables()
    {
        var copy = Path.Combine(run.Root, "copy");
        Directory.CreateDirectory(copy);
        var records = RunTables.Read(run.Processes);
        RunTables.Write(copy, records);
        FigureTables.Write(copy, new Analysis(records));
        foreach (var f in Directory.GetFiles(copy, "*.csv"))
            Assert.Equal(File.ReadAllText(Path.Combine(run.Processes, Path.GetFileName(f))), File.ReadAllText(f));
    }

    [Fact]
    public void Compare_draws_the_other_report_beside_this_one_on_the_same_axes()
    {
        var both = Path.Combine(run.Root, "compared");
        // The runs come from Threads and the other report is Processes, whose tables are the same,
        // so each difference must be 0. The labels in brackets checked below are the names of the
        // two folders.
        ReportWriter.Write(both, RunTables.Read(run.Threads), ShortLabRun.Options(both, true).Described(), compareWith: run.Processes);
        var page = File.ReadAllText(Path.Combine(both, ReportWriter.IndexFile));
        foreach (var name in Plots.Names)
        {
            Assert.True(File.Exists(Path.Combine(both, ReportWriter.CompareFolder, name + ".png")));
            Assert.Contains($"src=\"./{name}.png\"", page);
            Assert.Contains($"src=\"{ReportWriter.CompareFolder}/{name}.png\"", page);
        }
        Assert.Contains("greedy-upgrades (compared)", page);
        Assert.Contains("greedy-upgrades (processes)", page);
        // The same seeds played the same way: every difference is 0, and the seeds' interval takes it in.
        Assert.Contains("<td>median minutes to level 10</td>", page);
        Assert.Contains("<td>median full-screen adverts per hour</td>", page);
        // Matches, for example, +0.0 (−0.5 to +0.5). A lower end with a plus sign or an upper end
        // with a minus sign does not match.
        Assert.Matches(@"<td>median level at the end</td><td>\+?0\.0 \((−|-)?[0-9.]+ to \+?[0-9.]+\)</td>", page);
    }

    [Fact]
    public void A_report_written_over_the_folder_it_compares_with_shows_the_old_runs_beside_the_new()
    {
        var rerun = Path.Combine(run.Root, "rerun");
        ReportWriter.Write(rerun, RunTables.Read(run.Threads).Take(2).ToList(), []);
        // The folder is both source and target here. Its old tables must be read before the new
        // ones replace them; otherwise the page would show 4 runs on both sides and the 2 × 2 cell
        // would be missing.
        ReportWriter.Write(rerun, RunTables.Read(run.Threads), [], compareWith: rerun);
        Assert.Equal(ShortLabRun.Seeds, Csv.Read(Path.Combine(rerun, RunTables.Runs)).Count);
        var page = File.ReadAllText(Path.Combine(rerun, ReportWriter.IndexFile));
        Assert.Contains("<td>2 &#215; 2</td>", page); // runs × minutes
        Assert.Contains("<td>4 &#215; 2</td>", page);
        Assert.True(File.Exists(Path.Combine(rerun, ReportWriter.CompareFolder, "levels.svg")));
    }

    [Fact]
    public void Compare_with_a_damaged_table_names_the_file_instead_of_drawing_wrong_figures()
    {
        var damaged = Path.Combine(run.Root, "damaged");
        Directory.CreateDirectory(damaged);
        foreach (var f in Directory.GetFiles(run.Threads, "*.csv")) File.Copy(f, Path.Combine(damaged, Path.GetFileName(f)));
        var samples = Path.Combine(damaged, RunTables.Samples);
        var lines = File.ReadAllLines(samples);
        // Index 0 is the header, so this cuts the fifth sample from seven cells to four, losing
        // balance, earned and spent. The other rows stay whole, so the short one is what must
        // raise the FormatException.
        lines[5] = string.Join(',', lines[5].Split(',').Take(4));
        File.WriteAllLines(samples, lines);
        var ex = Assert.Throws<FormatException>(() =>
            ReportWriter.Write(Path.Combine(run.Root, "y"), RunTables.Read(run.Threads), [], compareWith: damaged));
        Assert.Contains("samples.csv", ex.Message);
    }

    [Fact]
    public void Compare_with_a_folder_that_is_no_report_says_what_is_missing()
    {
        // The folder exists but is empty, so the refusal must come from the missing runs.csv and
        // not from a missing folder.
        var empty = Directory.CreateDirectory(Path.Combine(run.Root, "not-a-report")).FullName;
        var ex = Assert.Throws<FileNotFoundException>(() =>
            ReportWriter.Write(Path.Combine(run.Root, "x"), RunTables.Read(run.Threads), [], compareWith: empty));
        Assert.Contains("is not a balance report: it has no runs.csv", ex.Message);
    }
}
