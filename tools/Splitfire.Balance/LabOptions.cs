/*
 * Turns the command line into the settings that a session or a merge runs on. LabCommandLine
 * declares the options and attaches their checks; when parsing finds no error, the chosen
 * command's action builds a LabOptions or MergeOptions and passes it to the callback given to
 * Build, whose result is the exit code. LabOptions also works out what follows from the choices,
 * such as the seeds really played, and lists the settings for the report. Merge reads that list
 * back to decide whether shards belong together, so its keys and value formats are a contract
 * between the two. Shard holds the arithmetic that cuts the seed list into parts.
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
    /// Null means the report stands alone. Lab.Play reads this folder's tables before it starts any
    /// run.
    /// </summary>
    public string? Compare { get; init; }
    /// <summary>Games at a time; 0 for one per core.</summary>
    public int Jobs { get; init; }
    public bool InProcess { get; init; }
    /// <summary>Play only this part of the seed list (a cluster's job plays each part on its own node), or all when null.</summary>
    public Shard? Shard { get; init; }
    public RunSettings Run { get; init; } = new();

    /// <summary>The seeds this session plays: all of them, or its shard's consecutive part.</summary>
    public (ulong First, int Count) PlayedSeeds => Shard is { } s ? s.Of(FirstSeed, Seeds) : (FirstSeed, Seeds);

    /// <summary>The game's release number and commit, as the build stamped them.</summary>
    public static string GameVersion { get; } =
        typeof(Splitfire.Game.SplitfireGame).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "unknown";

    /// <summary>
    /// Resolves the 0 of Jobs to the core count, so pools should be given this value and not Jobs
    /// itself.
    /// </summary>
    public int Parallel => Jobs > 0 ? Jobs : Environment.ProcessorCount;

    /// <summary>
    /// Merge.Join looks up the shard and policies keys by these names in reports already on disk,
    /// so renaming one keeps those from being joined. It also splits the policies value at spaces,
    /// so a policy name must not contain one. The other settings must be equal in all shards, which
    /// is why the seeds are listed as the whole range.
    /// </summary>
    public const string GameSetting = "game", ShardSetting = "shard", SeedsSetting = "seeds", PoliciesSetting = "policies", AwaySetting = "away before the first start (min)";

    /// <summary>The settings as the report lists them. The seeds are the whole list even in a shard, which says which part it played.</summary>
    public IReadOnlyList<(string Key, string Value)> Described() =>
    [
        (GameSetting, GameVersion),
        .. Shard is { } shard ? [(ShardSetting, shard.ToString())] : Array.Empty<(string, string)>(),
        (SeedsSetting, string.Create(CultureInfo.InvariantCulture, $"{FirstSeed}–{FirstSeed + (ulong)Seeds - 1}")),
        ("minutes of play", Run.Minutes.ToString("0.##", CultureInfo.InvariantCulture)),
        (PoliciesSetting, string.Join(" ", Policies)),
        ("sample every (s)", (Run.SampleMinutes * 60).ToString("0.##", CultureInfo.InvariantCulture)),
        (AwaySetting, Run.AwayMinutes.ToString("0.##", CultureInfo.InvariantCulture)),
        ("advert fill rate (%)", (Run.AdsFillRate * 100).ToString("0.##", CultureInfo.InvariantCulture)),
        ("advert load time (s)", Run.AdsLatency.ToString("0.##", CultureInfo.InvariantCulture)),
    ];
}

/// <summary>The command line: options, their checks and <c>--help</c>.</summary>
public static class LabCommandLine
{
    public static RootCommand Build(Func<LabOptions, int> run, Func<MergeOptions, int> merge)
    {
        // The source of the defaults for seeds, minutes, policies and folder, so the help text and
        // the record cannot disagree on them.
        var d = new LabOptions();
        var seeds = new Option<int>("--seeds") { Description = "Seeds to play per policy", HelpName = "N", DefaultValueFactory = _ => d.Seeds };
        Check(seeds, v => v >= 1, "--seeds must be 1 or more");
        var firstSeed = new Option<ulong>("--first-seed") { Description = "The first seed; the others follow it", HelpName = "N", DefaultValueFactory = _ => d.FirstSeed };
        var minutes = new Option<double>("--minutes") { Description = "Minutes of play per run (the player's clock: adverts count)", HelpName = "M", DefaultValueFactory = _ => d.Run.Minutes };
        // NaN fails both comparisons of the pattern, so it is refused like a number out of range.
        // The same holds for the other range checks on doubles.
        Check(minutes, v => v is > 0 and <= 24 * 60, "--minutes must be above 0 and at most 1440");
        var policy = new Option<string>("--policy") { Description = $"Policies to play, comma-separated: {PlayPolicies.Names}", HelpName = "NAME[,NAME]", DefaultValueFactory = _ => string.Join(",", d.Policies) };
        // Adds an error for each unknown name, so a list with two typos reports both. Text such as
        // "," splits into no names at all, which the second test catches; without it a session
        // would have no runs.
        policy.Validators.Add(r =>
        {
            foreach (var name in SplitPolicies(r.GetValueOrDefault<string>() ?? ""))
                if (PlayPolicies.Find(name) is null) r.AddError($"--policy: no policy named '{name}' (known: {PlayPolicies.Names})");
            if (SplitPolicies(r.GetValueOrDefault<string>() ?? "").Count == 0) r.AddError("--policy: name at least one policy");
        });
        var output = new Option<string>("--out") { Description = "Folder the report is written to", HelpName = "DIR", DefaultValueFactory = _ => d.Out };
        var compare = new Option<string?>("--compare") { Description = "An earlier report folder to draw beside this one, on the same axes", HelpName = "DIR" };
        // Runs the folder test only when a folder was given; it tests for existence, not for a
        // readable report in it.
        compare.Validators.Add(r => { if (r.GetValueOrDefault<string?>() is { } dir && !Directory.Exists(dir)) r.AddError($"--compare: no folder {dir}"); });
        // Has no default factory, so leaving it out gives 0, which Parallel turns into the core
        // count.
        var jobs = new Option<int>("--jobs") { Description = "Games at a time (default: one per core)", HelpName = "N" };
        Check(jobs, v => v >= 0, "--jobs must be 0 (one per core) or more");
        var inProcess = new Option<bool>("--in-process") { Description = "Play the games on threads of this process instead of worker processes" };
        var away = new Option<double>("--away") { Description = "Minutes the player was away before the first start, for an offline-earnings offer (default 0: none)", HelpName = "M" };
        Check(away, v => v is >= 0 and <= 1e6, "--away must be 0 to 1000000 minutes");
        // The defaults of this option and the two advert options are written here in command-line
        // units, seconds and percent. The action passes them on even when the user gives none, so
        // they replace whatever RunSettings starts with.
        var sample = new Option<double>("--sample-seconds") { Description = "Seconds of play between two samples of level and balance", HelpName = "S", DefaultValueFactory = _ => 10 };
        Check(sample, v => v is >= 1 and <= 600, "--sample-seconds must be 1 to 600");
        var fill = new Option<double>("--ads-fill-rate") { Description = "Percentage of advert requests the simulated network fills, 0 to 100", HelpName = "P", DefaultValueFactory = _ => 100 };
        Check(fill, v => v is >= 0 and <= 100, "--ads-fill-rate must be 0 to 100");
        var latency = new Option<double>("--ads-latency") { Description = "Seconds an advert takes to load", HelpName = "S", DefaultValueFactory = _ => 1 };
        Check(latency, v => v is >= 0 and <= 600, "--ads-latency must be 0 to 600");
        var shard = new Option<string?>("--shard")
        {
            Description = "Play only the K-th of N consecutive parts of the seed list (1 ≤ K ≤ N ≤ seeds), for one node of a cluster; `merge` joins the parts' reports",
            HelpName = "K/N",
        };
        // Checks the form K/N first, then that each part gets at least one seed: 3/8 with --seeds
        // 5 is refused, as eight parts of five seeds leave some empty.
        shard.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is not { } text) return;
            if (Shard.Parse(text) is not { } parsed) r.AddError($"--shard: '{text}' is not K/N with 1 ≤ K ≤ N (e.g. 1/4)");
            else
            {
                int count;
                // The number of seeds belongs to another option, so it is looked up through the
                // command that holds both. If --seeds itself is not a number, the lookup throws
                // and this check steps aside for that option's own error.
                try { count = r.Parent is System.CommandLine.Parsing.CommandResult c ? c.GetValue(seeds) : d.Seeds; }
                catch (InvalidOperationException) { return; }
                if (parsed.Count > count) r.AddError($"--shard {text}: {parsed.Count} parts of {count} seeds leave some empty");
            }
        });

        var root = new RootCommand("Plays many seeds of Splitfire unattended under bot policies and writes a report (CSV tables, plots, index.html).")
        {
            seeds, firstSeed, minutes, policy, output, compare, jobs, inProcess, away, sample, fill, latency, shard,
        };
        root.Subcommands.Add(MergeCommand(merge));
        // Runs only after the validators have passed, so Shard.Parse gives a shard for any text
        // that reaches it. Units change here: 10 seconds between samples become 1/6 minute, and a
        // fill rate of 100 percent becomes 1. Described turns both back for the report.
        root.SetAction(r => run(new LabOptions
        {
            Seeds = r.GetValue(seeds),
            FirstSeed = r.GetValue(firstSeed),
            Policies = SplitPolicies(r.GetValue(policy) ?? ""),
            Out = r.GetValue(output) ?? d.Out,
            Compare = r.GetValue(compare),
            Jobs = r.GetValue(jobs),
            InProcess = r.GetValue(inProcess),
            Shard = r.GetValue(shard) is { } k ? Shard.Parse(k) : null,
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

    private static Command MergeCommand(Func<MergeOptions, int> merge)
    {
        // Arguments fill in order of declaration, so the first path is the output and the rest are
        // shards: "merge all a b" writes to all and reads a and b. Swapping the two in the command
        // would change what users' paths mean.
        var output = new Argument<string>("OUT") { Description = "Folder the joined report is written to" };
        var parts = new Argument<string[]>("DIR") { Description = "The shards' report folders, every part of one sweep once", Arity = ArgumentArity.OneOrMore };
        var compare = new Option<string?>("--compare") { Description = "An earlier report folder to draw beside the joined one", HelpName = "DIR" };
        compare.Validators.Add(r => { if (r.GetValueOrDefault<string?>() is { } dir && !Directory.Exists(dir)) r.AddError($"--compare: no folder {dir}"); });
        var command = new Command("merge", "Joins the report folders of a sweep's shards (--shard K/N) into one report, the same as one session over all the seeds") { output, parts, compare };
        // The first two values are marked non-null because both arguments are required; parsing
        // fails before this point when either is missing.
        command.SetAction(r => merge(new MergeOptions(r.GetValue(output)!, r.GetValue(parts)!, r.GetValue(compare))));
        return command;
    }

    /// <summary>A range check that leaves a value that is no number at all to the parser's own message.</summary>
    private static void Check<T>(Option<T> option, Func<T, bool> ok, string message) => option.Validators.Add(r =>
    {
        T value;
        // Reading a value that could not be converted throws; returning here keeps the user from
        // getting a second, misleading range message.
        try { value = r.GetValueOrDefault<T>(); }
        catch (InvalidOperationException) { return; }
        if (!ok(value)) r.AddError(message);
    });

    /// <summary>
    /// Replaces each name with the Name of the policy Find returns, then drops repeats, so two
    /// spellings of one policy count once. Lab keys dictionaries by these names and needs them
    /// unique. An unknown name is kept as typed so that the validator can quote it.
    /// </summary>
    public static List<string> SplitPolicies(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(n => PlayPolicies.Find(n)?.Name ?? n).Distinct(StringComparer.Ordinal).ToList();
}

/// <summary>The K-th (from 1) of N consecutive parts of a seed list.</summary>
public sealed record Shard(int Index, int Count)
{
    /// <summary>
    /// Returns null for anything but two whole numbers with 1 ≤ K ≤ N. NumberStyles.None takes
    /// digits only, so "+1/4", "1 / 4" and "-1/4" fail, as do "0/4", "5/4" and "1/4/2".
    /// </summary>
    public static Shard? Parse(string text)
    {
        var parts = text.Split('/');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var k)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
               && k >= 1 && k <= n
            ? new Shard(k, n) : null;
    }

    /// <summary>This part of <paramref name="seeds"/> seeds from <paramref name="first"/>: as even as whole seeds allow, in order.</summary>
    public (ulong First, int Count) Of(ulong first, int seeds)
    {
        // A part ends where the next begins, as both use the same formula, so the parts cover the
        // list without gap or overlap. Ten seeds from 1 in 4 parts cut at 0, 2, 5, 7 and 10,
        // giving seeds 1–2, 3–5, 6–7 and 8–10. The product is taken as a long because index times
        // seeds can exceed an int.
        var from = (int)((long)(Index - 1) * seeds / Count);
        var to = (int)((long)Index * seeds / Count);
        return (first + (ulong)from, to - from);
    }

    /// <summary>
    /// Must stay readable by Parse: the report stores this text as its shard setting and Merge.Join
    /// parses it again.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Index}/{Count}");
}

/// <summary>What <c>merge</c> was asked: where to write, the shards' folders, a report to compare with.</summary>
public sealed record MergeOptions(string Out, IReadOnlyList<string> Parts, string? Compare);
