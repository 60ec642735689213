/*
 * Turns the command line into a LabOptions record and hands it to the caller's run function. Build
 * declares the options with their range checks, and its action fills the record from the parsed
 * values. Policy names go through SplitPolicies both when checked and when read, so both steps see
 * the same list. Sampling time and advert fill rate are typed as seconds and a percentage but held
 * in RunSettings as minutes and a fraction; Described converts them back for the report.
 */
using System.CommandLine;
using System.Globalization;
using Splitfire.Balance.Play;

namespace Splitfire.Balance;

/// <summary>What the command line chose.</summary>
public sealed record LabOptions
{
    public int Seeds { get; init; } = 64;
    public ulong FirstSeed { get; init; } = 1;
    public IReadOnlyList<string> Policies { get; init; } = [PlayPolicies.DefaultName];
    public string Out { get; init; } = "report";
    /// <summary>
    /// Stays null when --compare is not given.
    /// </summary>
    public string? Compare { get; init; }
    /// <summary>Games at a time; 0 for one per core.</summary>
    public int Jobs { get; init; }
    public bool InProcess { get; init; }
    public RunSettings Run { get; init; } = new();

    /// <summary>
    /// Zero or a negative count falls back to the number of processors; the command line refuses
    /// negatives, but a record built in code can still hold one.
    /// </summary>
    public int Parallel => Jobs > 0 ? Jobs : Environment.ProcessorCount;

    /// <summary>The settings as the report lists them.</summary>
    public IReadOnlyList<(string Key, string Value)> Described() =>
    [
        ("seeds", string.Create(CultureInfo.InvariantCulture, $"{FirstSeed}–{FirstSeed + (ulong)Seeds - 1}")),
        ("minutes of play", Run.Minutes.ToString("0.##", CultureInfo.InvariantCulture)),
        ("policies", string.Join(" ", Policies)),
        ("sample every (s)", (Run.SampleMinutes * 60).ToString("0.##", CultureInfo.InvariantCulture)),
        ("away before the first start (min)", Run.AwayMinutes.ToString("0.##", CultureInfo.InvariantCulture)),
        ("advert fill rate (%)", (Run.AdsFillRate * 100).ToString("0.##", CultureInfo.InvariantCulture)),
        ("advert load time (s)", Run.AdsLatency.ToString("0.##", CultureInfo.InvariantCulture)),
    ];
}

/// <summary>The command line: options, their checks and <c>--help</c>.</summary>
public static class LabCommandLine
{
    /// <summary>
    /// Nothing is parsed or played here: the caller parses with the returned command, and the
    /// number run returns becomes the exit code.
    /// </summary>
    public static RootCommand Build(Func<LabOptions, int> run)
    {
        // Supplies the defaults for seeds, first seed, minutes, policies and output folder, so
        // help shows what the record holds. The sampling, fill-rate and latency options carry
        // their own literals below, so changing those in RunSettings does not change the command
        // line's defaults.
        var d = new LabOptions();
        var seeds = new Option<int>("--seeds") { Description = "Seeds to play per policy", HelpName = "N", DefaultValueFactory = _ => d.Seeds };
        seeds.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--seeds must be 1 or more"); });
        var firstSeed = new Option<ulong>("--first-seed") { Description = "The first seed; the others follow it", HelpName = "N", DefaultValueFactory = _ => d.FirstSeed };
        var minutes = new Option<double>("--minutes") { Description = "Minutes of play per run (the player's clock: adverts count)", HelpName = "M", DefaultValueFactory = _ => d.Run.Minutes };
        // NaN matches no relational pattern, so the negated range refuses it along with 0 and
        // anything above 1440.
        minutes.Validators.Add(r => { if (r.GetValueOrDefault<double>() is not (> 0 and <= 24 * 60)) r.AddError("--minutes must be above 0 and at most 1440"); });
        var policy = new Option<string>("--policy") { Description = $"Policies to play, comma-separated: {PlayPolicies.Names}", HelpName = "NAME[,NAME]", DefaultValueFactory = _ => string.Join(",", d.Policies) };
        // Unknown names are reported one by one. Text such as "," splits into no names and passes
        // the loop without an error, which is why the count is checked as well.
        policy.Validators.Add(r =>
        {
            foreach (var name in SplitPolicies(r.GetValueOrDefault<string>() ?? ""))
                if (PlayPolicies.Find(name) is null) r.AddError($"--policy: no policy named '{name}' (known: {PlayPolicies.Names})");
            if (SplitPolicies(r.GetValueOrDefault<string>() ?? "").Count == 0) r.AddError("--policy: name at least one policy");
        });
        var output = new Option<string>("--out") { Description = "Folder the report is written to", HelpName = "DIR", DefaultValueFactory = _ => d.Out };
        var compare = new Option<string?>("--compare") { Description = "An earlier report folder to draw beside this one, on the same axes", HelpName = "DIR" };
        // An omitted option gives null and skips the folder check.
        compare.Validators.Add(r => { if (r.GetValueOrDefault<string?>() is { } dir && !Directory.Exists(dir)) r.AddError($"--compare: no folder {dir}"); });
        // With no default factory an omitted option reads as 0, which Parallel takes as one game
        // per core.
        var jobs = new Option<int>("--jobs") { Description = "Games at a time (default: one per core)", HelpName = "N" };
        jobs.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 0) r.AddError("--jobs must be 0 (one per core) or more"); });
        var inProcess = new Option<bool>("--in-process") { Description = "Play the games on threads of this process instead of worker processes" };
        var away = new Option<double>("--away") { Description = "Minutes the player was away before the first start, for an offline-earnings offer (default 0: none)", HelpName = "M" };
        away.Validators.Add(r => { if (r.GetValueOrDefault<double>() is < 0 or > 1e6) r.AddError("--away must be 0 to 1000000 minutes"); });
        var sample = new Option<double>("--sample-seconds") { Description = "Seconds of play between two samples of level and balance", HelpName = "S", DefaultValueFactory = _ => 10 };
        sample.Validators.Add(r => { if (r.GetValueOrDefault<double>() is not (>= 1 and <= 600)) r.AddError("--sample-seconds must be 1 to 600"); });
        var fill = new Option<double>("--ads-fill-rate") { Description = "Percentage of advert requests the simulated network fills, 0 to 100", HelpName = "P", DefaultValueFactory = _ => 100 };
        fill.Validators.Add(r => { if (r.GetValueOrDefault<double>() is not (>= 0 and <= 100)) r.AddError("--ads-fill-rate must be 0 to 100"); });
        var latency = new Option<double>("--ads-latency") { Description = "Seconds an advert takes to load", HelpName = "S", DefaultValueFactory = _ => 1 };
        latency.Validators.Add(r => { if (r.GetValueOrDefault<double>() is not (>= 0 and <= 600)) r.AddError("--ads-latency must be 0 to 600"); });

        var root = new RootCommand("Plays many seeds of Splitfire unattended under bot policies and writes a report (CSV tables, plots, index.html).")
        {
            seeds, firstSeed, minutes, policy, output, compare, jobs, inProcess, away, sample, fill, latency,
        };
        // Runs after parsing succeeds, so the checks above have already passed. Units change here:
        // 30 sample seconds become 0.5 minutes and a fill rate of 85 becomes 0.85, while latency
        // stays in seconds.
        root.SetAction(r => run(new LabOptions
        {
            Seeds = r.GetValue(seeds),
            FirstSeed = r.GetValue(firstSeed),
            Policies = SplitPolicies(r.GetValue(policy) ?? ""),
            Out = r.GetValue(output) ?? d.Out,
            Compare = r.GetValue(compare),
            Jobs = r.GetValue(jobs),
            InProcess = r.GetValue(inProcess),
            Run = new RunSettings
            {
                Minutes = r.GetValue(minutes),
                AwayMinutes = r.GetValue(away),
                SampleMinutes = r.GetValue(sample) / 60,
                AdsFillRate = r.GetValue(fill) / 100,
                AdsLatency = r.GetValue(latency),
            },
        }));
        return root;
    }

    /// <summary>
    /// Find ignores case and its result supplies the policy's own spelling, so the ordinal Distinct
    /// also merges names that differ in case: with a policy named "abc", "ABC, abc,,zz" gives "abc"
    /// and "zz". An unknown name is kept as typed so that the check can quote it.
    /// </summary>
    public static List<string> SplitPolicies(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(n => PlayPolicies.Find(n)?.Name ?? n).Distinct(StringComparer.Ordinal).ToList();
}
