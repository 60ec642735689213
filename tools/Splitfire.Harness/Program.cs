/*
 * Turns a command line into one harness run and an exit code. Main takes the run's name from the
 * first argument, has Options.Parse split the rest into names and values, and looks the run up in
 * a table of accepted options, plants and start delegates. Option names are checked before the run
 * starts, while values stay text until the delegate converts them. The RunReport that comes back
 * is printed and decides the exit code. The word play goes through Play to PlayCommand instead,
 * whose return value becomes the exit code.
 */
using System.Globalization;
using Splitfire.Harness.AdStorm;
using Splitfire.Harness.Corrupt;
using Splitfire.Harness.Crash;
using Splitfire.Harness.Determinism;
using Splitfire.Harness.Soak;
using Splitfire.Harness.TimeFaults;

namespace Splitfire.Harness;

/// <summary>
/// The reliability runs, one per invocation: <c>splitfire-harness &lt;run&gt; [options]</c>. Each prints
/// its figures and exits 0 when every promise held, 1 when one broke, 2 on a usage error.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults shown here are plain text; those applied are the fallbacks in Runs, so a change
    /// to one needs the same change in the other.
    /// </summary>
    private const string Usage = """
        usage: Splitfire.Harness <run> [options] [--plant NAME]
          corrupt      [--files N=10000] [--seed N] [--frames N=300] [--case N] [--work DIR]
          soak         [--seeds N=5] [--minutes M=60] [--first-seed N=1]
          time-faults  [--timeout-seconds S=3]
          crash        [--kills N=500] [--seed N] [--parallel N=8] [--per-folder N=10] [--game "CMD {dir} {seed}"] [--work DIR]
          determinism  [--runs N=3] [--parallel N=4] [--load-threads N=nproc] [--seed N=5] [--game PATH] [--script FILE] [--work DIR]
                       [--record-frames N=18000 (0: no replays)] [--replays N=2]
          ad-storm     [--threads N=8] [--events N=10000]
        --plant NAME plants a fault the run must catch (it then exits 1); --plant list names the run's plants.
        """;

    /// <summary>
    /// An option needs its name in Known as well as a read in the delegate, or Main rejects it
    /// before the run starts; "plant" is exempt and stays out of Known. The casts of seeds to ulong
    /// rely on Options.Int refusing negatives, since -1 would wrap to a huge seed. An absent --case
    /// gives null, so that --case 0 can still name a case, and --threads 0 is raised to 1.
    /// </summary>
    private static readonly Dictionary<string, (string[] Known, IReadOnlyList<Plant> Plants, Func<Options, RunReport> Start)> Runs = new(StringComparer.Ordinal)
    {
        ["corrupt"] = (["files", "seed", "frames", "case", "work"], CorruptRun.Plants, o => CorruptRun.Run(new CorruptOptions
        {
            Files = o.Int("files", 10_000),
            Seed = o.Int("seed", 1),
            Frames = o.Int("frames", 300),
            OnlyCase = o.Has("case") ? o.Int("case", 0) : null,
            WorkDir = o.Text("work"),
            Plant = o.Text("plant"),
        }, Console.Out)),
        ["soak"] = (["seeds", "minutes", "first-seed", "work"], SoakRun.Plants, o => SoakRun.Run(new SoakOptions
        {
            Plant = o.Text("plant"),
            Seeds = o.Int("seeds", 5),
            Minutes = o.Double("minutes", 60),
            FirstSeed = (ulong)o.Int("first-seed", 1),
            WorkDir = o.Text("work"),
        }, Console.Out)),
        ["time-faults"] = (["timeout-seconds"], TimeFaultsRun.Plants, o => TimeFaultsRun.Run(new TimeFaultOptions
        {
            TimeoutSeconds = o.Double("timeout-seconds", 3),
            Plant = o.Text("plant"),
        }, Console.Out)),
        ["crash"] = (["kills", "seed", "parallel", "per-folder", "game", "work"], CrashRun.Plants, o => CrashRun.Run(new CrashOptions
        {
            Plant = o.Text("plant"),
            Kills = o.Int("kills", 500),
            Seed = o.Int("seed", 1),
            Parallel = o.Int("parallel", 8),
            KillsPerFolder = o.Int("per-folder", 10),
            Game = o.Text("game"),
            WorkDir = o.Text("work"),
        }, Console.Out)),
        ["determinism"] = (["runs", "parallel", "load-threads", "seed", "script", "game", "work", "record-frames", "replays"], DeterminismRun.Plants, o => DeterminismRun.Run(new DeterminismOptions
        {
            RecordFrames = o.Int("record-frames", 18_000),
            Replays = o.Int("replays", 2),
            Plant = o.Text("plant"),
            Runs = o.Int("runs", 3),
            Parallel = o.Int("parallel", 4),
            LoadThreads = o.Int("load-threads", 0),
            Seed = (ulong)o.Int("seed", 5),
            Script = o.Text("script"),
            Game = o.Text("game"),
            WorkDir = o.Text("work"),
        }, Console.Out)),
        ["ad-storm"] = (["threads", "events"], AdStormRun.Plants, o => AdStormRun.Run(new AdStormOptions
        {
            Threads = Math.Max(1, o.Int("threads", 8)),
            EventsPerThread = o.Int("events", 10_000),
            Plant = o.Text("plant"),
        }, Console.Out)),
    };

    public static int Main(string[] args)
    {
        // No arguments and a request for help print the same text, but only the missing run counts
        // as a usage error.
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.Error.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        // Taken before the table lookup because play has no entry in Runs and would be refused as
        // an unknown run.
        if (args[0] == "play") return Play(args.Skip(1));
        Options options;
        try { options = Options.Parse(args.Skip(1)); }
        catch (FormatException ex)
        {
            Console.Error.WriteLine($"{ex.Message}\n{Usage}");
            return 2;
        }
        if (!Runs.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"unknown run '{args[0]}'\n{Usage}");
            return 2;
        }
        // Refusing unknown names stops a misspelt option from silently leaving its default in
        // force. Only the first one is reported.
        var unknown = options.Names.FirstOrDefault(n => n != "plant" && !run.Known.Contains(n));
        if (unknown is not null)
        {
            Console.Error.WriteLine($"{args[0]} has no option --{unknown}\n{Usage}");
            return 2;
        }
        if (options.Text("plant") is { } planted)
        {
            // Listing returns before anything is run, so "list" can't serve as the name of a
            // plant.
            if (planted == "list")
            {
                foreach (var p in run.Plants) Console.WriteLine(p.Name);
                return 0;
            }
            if (run.Plants.All(p => p.Name != planted))
            {
                Console.Error.WriteLine($"{args[0]} has no plant '{planted}'; it has: {string.Join(", ", run.Plants.Select(p => p.Name))}");
                return 2;
            }
        }
        Console.WriteLine($"{args[0]} on {Environment.ProcessorCount} cores (nproc), .NET {Environment.Version}");
        RunReport report;
        // The delegate converts option values, so --files abc passes the checks above and fails
        // here, after the heading is printed. Only a FormatException becomes exit code 2; other
        // exceptions leave Main.
        try { report = run.Start(options); }
        catch (FormatException ex)
        {
            Console.Error.WriteLine($"{ex.Message}\n{Usage}");
            return 2;
        }
        report.Print(Console.Out);
        return report.Passed ? 0 : 1;
    }

    /// <summary><c>play --data-dir DIR [--seed N] [--frames N=0 (no end)] [--log-level debug|info|warn|error] [--plant NAME]</c>: the crash run's child.</summary>
    private static int Play(IEnumerable<string> args)
    {
        try
        {
            var o = Options.Parse(args);
            var dir = o.Text("data-dir") ?? throw new FormatException("play needs --data-dir");
            // Matching is case-sensitive: "Warn" is refused, and leaving the option out means
            // info.
            var level = (o.Text("log-level") ?? "info") switch
            {
                "debug" => Runtime.Platform.LogLevel.Debug,
                "info" => Runtime.Platform.LogLevel.Info,
                "warn" => Runtime.Platform.LogLevel.Warn,
                "error" => Runtime.Platform.LogLevel.Error,
                var other => throw new FormatException($"--log-level takes debug, info, warn or error, not '{other}'"),
            };
            var plant = o.Text("plant");
            // Checked against the crash run's plants because play has no list of its own.
            if (plant is not null && CrashRun.Plants.All(p => p.Name != plant)) throw new FormatException($"play has no plant '{plant}'");
            return PlayCommand.Run(dir, (ulong)o.Int("seed", 1), o.Int("frames", 0), level, plant);
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
    }
}

/// <summary>Options of the form <c>--name value</c>.</summary>
public sealed class Options
{
    /// <summary>
    /// Keyed by name without the leading dashes; case matters, so --Seed and --seed are different
    /// options.
    /// </summary>
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the arguments strictly in pairs. A name at the end without a value throws, as does a
    /// word without dashes where a name is expected. A value may itself begin with dashes: --work
    /// --seed stores "--seed" under "work".
    /// </summary>
    public static Options Parse(IEnumerable<string> args)
    {
        var o = new Options();
        var list = args.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= list.Count)
                throw new FormatException($"expected --name value, got '{list[i]}'");
            // The key is evaluated before ++i moves on to the value, and the loop's own i++ then
            // reaches the next name. Assigning through the indexer lets a repeated option replace
            // the earlier one, so --seed 1 --seed 2 gives 2.
            o._values[list[i][2..]] = list[++i];
        }
        return o;
    }

    public bool Has(string name) => _values.ContainsKey(name);

    public IEnumerable<string> Names => _values.Keys;

    /// <summary>
    /// Null means the option was not given, which callers use with ?? and pattern matches to apply
    /// their own default.
    /// </summary>
    public string? Text(string name)
    {
        return _values.GetValueOrDefault(name);
    }

    /// <summary>
    /// The fallback is returned unchecked. Given text must be a whole number from 0 to 2147483647,
    /// so "-1", "1.5" and "10,000" all throw.
    /// </summary>
    public int Int(string name, int fallback)
    {
        var t = Text(name);
        if (t is null) return fallback;
        return int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v : throw new FormatException($"--{name} takes a whole number, not '{t}'");
    }

    /// <summary>
    /// The invariant culture makes the point the decimal sign on every machine: "1.5" and "1e3" are
    /// accepted. "-1" and "NaN" parse but fail the v &gt;= 0 test, so they throw.
    /// </summary>
    public double Double(string name, double fallback)
    {
        var t = Text(name);
        if (t is null) return fallback;
        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v : throw new FormatException($"--{name} takes a number, not '{t}'");
    }
}
