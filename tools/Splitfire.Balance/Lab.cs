/*
 * Plays a balance session from its options to a written report and a console summary. Run is the
 * console entry: it picks a progress display, calls Play and turns the outcome into an exit code.
 * Play spreads the seeds and policies into jobs, hands them to a pool, sorts the returned records
 * and writes the report; progress and cancellation reach it as arguments, so it needs no console.
 * The two progress classes are told of finished runs through IRunProgress and guard the state they
 * share. Play leaves its writing time in the static ReportSeconds, which Run reads only after Play
 * has returned.
 */
using System.Diagnostics;
using System.Globalization;
using Spectre.Console;
using Splitfire.Balance.Play;
using Splitfire.Balance.Report;
using Splitfire.Balance.Running;

namespace Splitfire.Balance;

/// <summary>A lab session: plays every seed under every policy in parallel with a progress bar, then writes the report.</summary>
public static class Lab
{
    /// <summary>
    /// A job's number is its place in the list, since jobs.Count is read before the job is added.
    /// Two seeds from 5 under policies A and B give 0: A/5, 1: B/5, 2: A/6, 3: B/6.
    /// </summary>
    public static IReadOnlyList<Job> Jobs(LabOptions o)
    {
        // Seed by seed, each under every policy, so the policies finish together.
        var jobs = new List<Job>();
        var (first, count) = o.PlayedSeeds;
        for (var s = 0; s < count; s++)
            foreach (var p in o.Policies)
                jobs.Add(new Job(jobs.Count, p, first + (ulong)s));
        return jobs;
    }

    public static IRunPool Pool(LabOptions o) => o.InProcess ? new InProcessPool(o.Parallel) : new ProcessPool(o.Parallel);

    /// <summary>Plays and writes the report; returns the records in report order (policy, then seed).</summary>
    public static IReadOnlyList<RunRecord> Play(LabOptions o, IRunProgress progress, CancellationToken ct)
    {
        // A report to compare with that cannot be read fails the session before it plays, not after.
        if (o.Compare is not null) RunTables.Read(o.Compare);
        var records = Pool(o).Run(Jobs(o), o.Run, progress, ct);
        var writing = Stopwatch.StartNew();
        // Ranks each policy by its place in the options, so the report's order does not rest on
        // the order in which the pool hands records back. A policy listed twice would throw here;
        // SplitPolicies drops duplicates beforehand.
        var order = o.Policies.Select((p, i) => (p, i)).ToDictionary(x => x.p, x => x.i);
        var sorted = records.OrderBy(r => order[r.Policy]).ThenBy(r => r.Seed).ToList();
        ReportWriter.Write(o.Out, sorted, o.Described(), o.Compare);
        ReportSeconds = writing.Elapsed.TotalSeconds;
        return sorted;
    }

    /// <summary>Seconds the last session took to write its report (tables, plots, page).</summary>
    public static double ReportSeconds { get; private set; }

    /// <summary>
    /// Returns 0 when the report is written and no run had faults, 3 when it is written but some
    /// run had, 1 for an expected failure and 130 (128 + SIGINT) after Ctrl+C. Other exceptions
    /// pass through.
    /// </summary>
    public static int Run(LabOptions o)
    {
        using var cancel = new CancellationTokenSource();
        // Setting e.Cancel keeps the process alive on Ctrl+C, so the token can stop the runs and
        // the catch below can report it.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancel.Cancel(); };
        var sw = Stopwatch.StartNew();
        var mode = o.InProcess ? "threads of this process" : "worker processes";
        // Escaped because square brackets would be read as markup. The worker count is capped by
        // the number of runs: 16 at a time with 1 seed and 4 policies shows 4.
        AnsiConsole.MarkupLine(Markup.Escape(string.Create(CultureInfo.InvariantCulture,
            $"Playing {o.PlayedSeeds.Count} seeds{(o.Shard is { } shard ? $" (shard {shard} of {o.Seeds}: {o.PlayedSeeds.First}–{o.PlayedSeeds.First + (ulong)o.PlayedSeeds.Count - 1})" : "")} × {o.Policies.Count} policies × {o.Run.Minutes:0.##} minutes on {Math.Min(o.Parallel, o.PlayedSeeds.Count * o.Policies.Count)} {mode} ({Environment.ProcessorCount} cores, load {LoadAverage()})")));
        IReadOnlyList<RunRecord> records;
        try
        {
            if (AnsiConsole.Profile.Capabilities.Interactive)
            {
                // The compiler cannot see that the callback assigns records, hence the empty start
                // value; Start returns only once the callback is done.
                records = [];
                AnsiConsole.Progress()
                    .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                    .Start(ctx =>
                    {
                        // A bar is full when its policy has played the minutes of all its seeds:
                        // 64 seeds of 30 minutes make 1920.
                        var bars = new BarProgress(o, p => ctx.AddTask(p, maxValue: o.PlayedSeeds.Count * o.Run.Minutes));
                        records = Play(o, bars, cancel.Token);
                    });
            }
            else records = Play(o, new LineProgress(o, Console.Out), cancel.Token);
        }
        catch (OperationCanceledException)
        {
            Console.Error.WriteLine("stopped: no report written");
            return 130;
        }
        catch (Exception ex) when (ex is RunFailedException or IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"balance: {ex.Message}");
            return 1;
        }
        var seconds = sw.Elapsed.TotalSeconds;
        // In seconds, to match the wall time, which includes writing the report. 64 runs of 30
        // minutes are 115200 s, or 32 hours; in 60 s wall that is 1920 × real time.
        var played = records.Sum(r => r.Minutes) * 60;
        AnsiConsole.MarkupLine(Markup.Escape(string.Create(CultureInfo.InvariantCulture,
            $"Played {records.Count} runs, {played / 3600:0.#} hours of play, in {seconds:0.0} s wall ({played / seconds:0} × real time in all; the report took {ReportSeconds:0.0} s of it); load now {LoadAverage()}")));
        if (o.InProcess)
            AnsiConsole.MarkupLine(Markup.Escape(string.Create(CultureInfo.InvariantCulture,
                $"Collections in this process: {GC.CollectionCount(0)} / {GC.CollectionCount(1)} / {GC.CollectionCount(2)} (gen 0 / 1 / 2), paused {GC.GetTotalPauseDuration().TotalSeconds:0.0} s")));
        PrintHeadlines(new Analysis(records));
        AnsiConsole.MarkupLine(Markup.Escape($"Report: {Path.GetFullPath(Path.Combine(o.Out, ReportWriter.IndexFile))}"));
        return records.Any(r => r.Faults > 0) ? 3 : 0;
    }

    private static void PrintHeadlines(Analysis a) => AnsiConsole.Write(ConsoleTable.Build(a));

    /// <summary>The one-minute load average, where the system tells it.</summary>
    public static string LoadAverage()
    {
        // The first field is the one-minute average. Where the file does not exist, the exception
        // is a kind of IOException, so the answer is "?".
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    /// <summary>One bar per policy, in minutes played.</summary>
    private sealed class BarProgress(LabOptions o, Func<string, ProgressTask> add) : IRunProgress
    {
        private readonly Dictionary<string, ProgressTask> _tasks = o.Policies.ToDictionary(p => p, add);
        private readonly Dictionary<string, int> _done = o.Policies.ToDictionary(p => p, _ => 0);

        public void Played(Job job, double minutes) => _tasks[job.Policy].Increment(minutes);

        public void Finished(Job job, RunRecord record)
        {
            // The count and the text made from it change under one lock; otherwise a slower thread
            // could put an older count back on the bar.
            lock (_done)
            {
                var n = ++_done[job.Policy];
                _tasks[job.Policy].Description = Markup.Escape($"{job.Policy}: {n}/{o.PlayedSeeds.Count} seeds");
            }
        }
    }

    /// <summary>Without a terminal: a line each time another tenth of the runs is done.</summary>
    private sealed class LineProgress(LabOptions o, TextWriter output) : IRunProgress
    {
        private int _done;

        public void Played(Job job, double minutes) { }

        public void Finished(Job job, RunRecord record)
        {
            var total = o.PlayedSeeds.Count * o.Policies.Count;
            var n = Interlocked.Increment(ref _done);
            // Prints when the whole tenths done go up. With 25 runs, the 2nd gives 20/25 = 0 and
            // stays silent, the 3rd gives 30/25 = 1 and prints. With fewer than ten runs, each one
            // prints.
            if (n == total || n * 10 / total != (n - 1) * 10 / total)
                lock (output) output.WriteLine($"  {n}/{total} runs played");
        }
    }
}
