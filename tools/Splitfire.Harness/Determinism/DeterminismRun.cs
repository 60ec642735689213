using System.Diagnostics;
using System.Globalization;
using Splitfire.Harness.Crash;
using Splitfire.Testing;

namespace Splitfire.Harness.Determinism;

public sealed record DeterminismOptions
{
    /// <summary>Runs one after another (the first is the reference).</summary>
    public int Runs { get; init; } = 3;
    /// <summary>Runs at the same time, on a machine loaded by spinning threads.</summary>
    public int Parallel { get; init; } = 4;
    /// <summary>Threads kept busy during the parallel runs; 0 for one per core.</summary>
    public int LoadThreads { get; init; }
    public ulong Seed { get; init; } = 5;
    /// <summary>The script; null takes <c>play.script</c> beside this program.</summary>
    public string? Script { get; init; }
    /// <summary>The desktop program; null takes the one built beside this program.</summary>
    public string? Game { get; init; }
    public string? WorkDir { get; init; }
    public TimeSpan RunTimeout { get; init; } = TimeSpan.FromMinutes(3);
    /// <summary>Frames of bot play recorded with <c>--record</c>, then replayed; 0 leaves the replays out.</summary>
    public int RecordFrames { get; init; } = 18_000;
    /// <summary>Replays of the recording one after another; as many again run at once beside the busy threads.</summary>
    public int Replays { get; init; } = 2;
    /// <summary>A fault planted in what the runs play (<see cref="DeterminismRun.Plants"/>).</summary>
    public string? Plant { get; init; }
}

/// <summary>
/// The determinism run: the desktop program, headless, from a fresh data folder with one seed
/// and one script (presses, drags, purchases, a shop visit, a pause, lost runs with their adverts,
/// returns to the menu) writes its state dumps; every run, one after another and then several at
/// once on a loaded machine, must write the same dumps byte for byte.
/// </summary>
public static class DeterminismRun
{
    public static readonly IReadOnlyList<Plant> Plants =
    [
        new("no-dumps", "the script's dump steps are left out, so the runs write nothing to compare"),
        new("seed-drift", "the last run at once plays with another seed"),
        new("replay-seed-drift", "the recording is played back with another seed than it was made with"),
    ];

    public static RunReport Run(DeterminismOptions o, TextWriter progress)
    {
        var report = new RunReport("determinism");
        var plant = Plant.Find(Plants, o.Plant);
        plant?.Mark(report);
        var game = o.Game ?? CrashRun.DesktopProgram();
        var script = Path.GetFullPath(o.Script ?? Path.Combine(AppContext.BaseDirectory, "play.script"));
        if (game is null || !File.Exists(script))
        {
            report.Fail(game is null ? "no desktop program (splitfire) beside the harness; pass --game" : $"no script at {script}");
            return report;
        }
        var work = o.WorkDir ?? Path.Combine(Path.GetTempPath(), $"splitfire-determinism-{Environment.ProcessId}");
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        Directory.CreateDirectory(work);
        var sw = Stopwatch.StartNew();
        if (plant?.Name == "no-dumps")
        {
            var stripped = Path.Combine(work, "no-dumps.script");
            File.WriteAllLines(stripped, File.ReadAllLines(script).Where(l => !l.TrimStart().StartsWith("dump ", StringComparison.Ordinal)));
            script = stripped;
        }

        var results = new List<(string Name, Dictionary<string, byte[]>? Dumps)>();
        for (var i = 0; i < o.Runs; i++)
            results.Add(($"run {i + 1}", OneRun(game, script, o.Seed, o, Path.Combine(work, $"run{i + 1}"), report)));
        progress.WriteLine($"  determinism: {o.Runs} runs one after another, {sw.Elapsed.TotalSeconds:0.0} s");

        var loadThreads = o.LoadThreads > 0 ? o.LoadThreads : Environment.ProcessorCount;
        using (var load = new CpuLoad(loadThreads))
        {
            var parallel = Enumerable.Range(0, o.Parallel)
                .Select(i =>
                {
                    var seed = plant?.Name == "seed-drift" && i == o.Parallel - 1 ? o.Seed + 1 : o.Seed;
                    return Task.Run(() => ($"parallel run {i + 1}", OneRun(game, script, seed, o, Path.Combine(work, $"parallel{i + 1}"), report)));
                })
                .ToArray();
            Task.WaitAll(parallel);
            results.AddRange(parallel.Select(t => t.Result));
        }
        progress.WriteLine($"  determinism: {o.Parallel} runs at once beside {loadThreads} busy threads, {sw.Elapsed.TotalSeconds:0.0} s");

        var reference = results[0].Dumps;
        long compared = 0, differences = 0;
        if (reference is not null)
        {
            report.Figure("dumps per run", reference.Count);
            foreach (var (name, dumps) in results.Skip(1))
            {
                if (dumps is null) continue;
                foreach (var (file, bytes) in reference)
                {
                    compared++;
                    if (!dumps.TryGetValue(file, out var other))
                    {
                        differences++;
                        report.Fail($"{name} wrote no {file}");
                    }
                    else if (!bytes.AsSpan().SequenceEqual(other))
                    {
                        differences++;
                        report.Fail($"{name}: {file} differs from run 1 at {FirstDifference(bytes, other)}");
                    }
                }
                foreach (var extra in dumps.Keys.Except(reference.Keys))
                {
                    differences++;
                    report.Fail($"{name} wrote {extra}, which run 1 did not");
                }
            }
        }
        // Runs that wrote nothing to compare agree on nothing: that proves nothing.
        if (compared == 0) report.Fail("no dumps were compared: the runs wrote no state dumps (the script needs its dump steps)");
        if (o.RecordFrames > 0) Replays(game, o, plant, loadThreads, Path.Combine(work, "replay"), report, progress);
        report.Figure("runs one after another", o.Runs);
        report.Figure("runs at once", o.Parallel);
        report.Figure("busy threads during them", loadThreads);
        report.Figure("dumps compared", compared);
        report.Figure("differences", differences);
        report.Figure("seed", (long)o.Seed);
        report.Figure("seconds", $"{sw.Elapsed.TotalSeconds:0.0}");
        if (o.WorkDir is null && report.Passed) Directory.Delete(work, recursive: true);
        return report;
    }

    /// <summary>
    /// The bot plays, headless, with <c>--record</c>; the recording is then played back with
    /// <c>--replay</c>, one after another and several at once beside the busy threads, and every
    /// replay's state dump at its end must be the recorded run's own, byte for byte.
    /// </summary>
    private static void Replays(string game, DeterminismOptions o, Plant? plant, int loadThreads, string work, RunReport report, TextWriter progress)
    {
        var sw = Stopwatch.StartNew();
        var recordDir = Path.Combine(work, "recorded");
        var recording = Path.Combine(recordDir, "run.recording");
        var recorded = Launch(game, o, recordDir, report,
            ["--headless", "--autoplay", "--seed", o.Seed.ToString(CultureInfo.InvariantCulture), "--frames", o.RecordFrames.ToString(CultureInfo.InvariantCulture),
             "--data-dir", Path.Combine(recordDir, "data"), "--record", recording, "--dump-at-exit", Path.Combine(recordDir, "end.json")]);
        var reference = recorded?.GetValueOrDefault("end.json");
        if (reference is null)
        {
            report.Fail("the recorded run wrote no state dump at its end");
            return;
        }
        if (plant?.Name == "replay-seed-drift") ShiftSeed(recording);

        Dictionary<string, byte[]>? Replay(string name) => Launch(game, o, Path.Combine(work, name), report,
            ["--headless", "--replay", recording, "--data-dir", Path.Combine(work, name, "data"), "--dump-at-exit", Path.Combine(work, name, "end.json")]);
        var results = new List<(string Name, Dictionary<string, byte[]>? Dumps)>();
        for (var i = 0; i < o.Replays; i++) results.Add(($"replay {i + 1}", Replay($"replay{i + 1}")));
        using (new CpuLoad(loadThreads))
        {
            var parallel = Enumerable.Range(0, o.Replays).Select(i => Task.Run(() => ($"parallel replay {i + 1}", Replay($"parallel-replay{i + 1}")))).ToArray();
            Task.WaitAll(parallel);
            results.AddRange(parallel.Select(t => t.Result));
        }
        long compared = 0, differences = 0;
        foreach (var (name, dumps) in results)
        {
            if (dumps?.GetValueOrDefault("end.json") is not { } end)
            {
                if (dumps is not null) report.Fail($"{name} wrote no state dump at its end");
                continue;
            }
            compared++;
            if (end.AsSpan().SequenceEqual(reference)) continue;
            differences++;
            report.Fail($"{name}: its end state differs from the recorded run's at {FirstDifference(reference, end)}");
        }
        if (compared == 0) report.Fail("no replay was compared with the recorded run");
        report.Figure("recorded bot play", $"{o.RecordFrames} frames, {new FileInfo(recording).Length / 1024.0:0.#} KB of recording");
        report.Figure("replays compared with the recorded run", compared);
        report.Figure("replay differences", differences);
        progress.WriteLine($"  determinism: {compared} replays of {o.RecordFrames} recorded frames, {sw.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>Plays the recording back with the seed after its own (a planted fault): its header line names the seed.</summary>
    private static void ShiftSeed(string recording)
    {
        string[] lines;
        using (var gzip = new System.IO.Compression.GZipStream(File.OpenRead(recording), System.IO.Compression.CompressionMode.Decompress))
        using (var reader = new StreamReader(gzip))
            lines = reader.ReadToEnd().Split('\n');
        lines[0] = System.Text.RegularExpressions.Regex.Replace(lines[0], "\"seed\":\"(\\d+)\"",
            m => $"\"seed\":\"{ulong.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1}\"");
        using var output = new System.IO.Compression.GZipStream(File.Create(recording), System.IO.Compression.CompressionLevel.Fastest);
        using var writer = new StreamWriter(output);
        writer.Write(string.Join('\n', lines));
    }

    private static Dictionary<string, byte[]>? OneRun(string game, string script, ulong seed, DeterminismOptions o, string dir, RunReport report) =>
        Launch(game, o, dir, report, ["--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--script", script]);

    /// <summary>Runs the desktop program in <paramref name="dir"/>; the JSON files it wrote there, or null when it failed (reported).</summary>
    private static Dictionary<string, byte[]>? Launch(string game, DeterminismOptions o, string dir, RunReport report, string[] args)
    {
        Directory.CreateDirectory(dir);
        var start = new ProcessStartInfo(game) { WorkingDirectory = dir };
        foreach (var a in args) start.ArgumentList.Add(a);
        var run = ChildProcess.Run(start, o.RunTimeout);
        if (run.TimedOut)
        {
            lock (report) report.Fail($"{dir}: the game did not finish within {o.RunTimeout.TotalSeconds:0} s");
            return null;
        }
        if (run.ExitCode != 0)
        {
            lock (report) report.Fail($"{dir}: the game exited {run.ExitCode}: {(run.Stdout + run.Stderr).Trim()}");
            return null;
        }
        return Directory.GetFiles(dir, "*.json").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes, StringComparer.Ordinal);
    }

    /// <summary>The line and the two versions of it where two dumps first part.</summary>
    private static string FirstDifference(byte[] a, byte[] b)
    {
        var la = System.Text.Encoding.UTF8.GetString(a).Split('\n');
        var lb = System.Text.Encoding.UTF8.GetString(b).Split('\n');
        for (var i = 0; i < Math.Min(la.Length, lb.Length); i++)
            if (la[i] != lb[i]) return $"line {i + 1}: \"{la[i].Trim()}\" vs \"{lb[i].Trim()}\"";
        return $"the end (lines {la.Length} vs {lb.Length})";
    }

    /// <summary>Threads that spin until disposed, so the runs share the cores with other work.</summary>
    private sealed class CpuLoad : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread[] _threads;

        public CpuLoad(int threads)
        {
            _threads = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
            {
                var x = 0.0;
                while (!_stop.IsCancellationRequested)
                    for (var i = 0; i < 100_000; i++) x = Math.Sqrt(x + i);
                GC.KeepAlive(x);
            }) { IsBackground = true }).ToArray();
            foreach (var t in _threads) t.Start();
        }

        public void Dispose()
        {
            _stop.Cancel();
            foreach (var t in _threads) t.Join();
            _stop.Dispose();
        }
    }
}
