using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Splitfire.Game.Core;
using Splitfire.Runtime.Platform;

namespace Splitfire.Harness.Crash;

public sealed record CrashOptions
{
    public int Kills { get; init; } = 500;
    public int Seed { get; init; } = 1;
    /// <summary>Games killed at the same time, each in its own data folder.</summary>
    public int Parallel { get; init; } = 8;
    /// <summary>Kills on one data folder before a fresh one is used.</summary>
    public int KillsPerFolder { get; init; } = 10;
    /// <summary>The longest time a game runs before it is killed; the moment is drawn up to it.</summary>
    public double MaxSecondsBeforeKill { get; init; } = 2.5;
    /// <summary>
    /// The game's command line, with {dir} and {seed} replaced; null runs the desktop program
    /// built beside this one (<c>--headless --autoplay --log-level debug</c>), or this program's
    /// own <c>play</c> command without it. It must print the store's <c>prefs: commit N Score=S</c> debug lines.
    /// </summary>
    public string? Game { get; init; }
    public string? WorkDir { get; init; }
}

/// <summary>
/// The crash run: the game plays by itself from a data folder in a child process that prints a
/// line before and after each durable commit, and is killed with SIGKILL at a random moment. Then
/// the store must open without anything moved aside, pass <c>PRAGMA integrity_check</c>, and hold
/// every acknowledged commit. "Score" is one counter, each commit replacing the one before, so
/// every acknowledged commit is there exactly when the store holds the last acknowledged value,
/// or the value of the commit announced after it (durable, but killed before its line).
/// </summary>
public static partial class CrashRun
{
    public static readonly IReadOnlyList<Plant> Plants = [];

    [GeneratedRegex(@"prefs: commit (\d+) Score=(-?\d+)")]
    private static partial Regex CommitLine();

    [GeneratedRegex(@"prefs: committing (\d+) Score=(-?\d+)")]
    private static partial Regex CommittingLine();

    public static RunReport Run(CrashOptions o, TextWriter progress)
    {
        var report = new RunReport("crash");
        var work = o.WorkDir ?? Path.Combine(Path.GetTempPath(), $"splitfire-crash-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        var sw = Stopwatch.StartNew();
        long commitsChecked = 0, commitsLost = 0, survived = 0, withoutCommit = 0, kills = 0;
        var failures = new ConcurrentQueue<string>();
        var next = -1;
        var workers = Enumerable.Range(0, Math.Max(1, o.Parallel)).Select(w => Task.Factory.StartNew(() =>
        {
            while (true)
            {
                var i = Interlocked.Increment(ref next);
                if (i >= o.Kills) return;
                var folderIndex = i / Math.Max(1, o.KillsPerFolder);
                var folder = Path.Combine(work, $"folder{folderIndex:D4}");
                // The worker that takes the first kill of a folder starts it fresh; the rest of
                // that folder's kills wait for the previous one so they follow each other.
                var k = OneKill(o, i, folder, FolderGate(folder));
                Interlocked.Increment(ref kills);
                Interlocked.Add(ref commitsChecked, k.Acknowledged);
                if (k.Acknowledged == 0) Interlocked.Increment(ref withoutCommit);
                if (k.Lost) Interlocked.Increment(ref commitsLost);
                if (k.Failures.Count == 0) Interlocked.Increment(ref survived);
                foreach (var f in k.Failures) failures.Enqueue($"kill {i} ({folder}): {f}");
                var done = Interlocked.Read(ref kills);
                if (done % 50 == 0) progress.WriteLine($"  crash: {done} kills, {failures.Count} failures, {sw.Elapsed.TotalSeconds:0} s");
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        Task.WaitAll(workers);

        foreach (var f in failures) report.Fail(f);
        report.Figure("kills", kills);
        report.Figure("kills survived", survived);
        report.Figure("acknowledged commits checked", commitsChecked);
        report.Figure("kills with an acknowledged commit lost", commitsLost);
        report.Figure("kills before the first commit line", withoutCommit);
        report.Figure("games at once", o.Parallel);
        report.Figure("kills per data folder", o.KillsPerFolder);
        report.Figure("game", $"{o.Game ?? (DesktopProgram() is not null ? "splitfire --headless --autoplay --log-level debug" : "this program's play command")}");
        report.Figure("seconds", $"{sw.Elapsed.TotalSeconds:0.0}");
        if (o.WorkDir is null && report.Passed) TryDelete(work);
        return report;
    }

    private static readonly ConcurrentDictionary<string, SemaphoreSlim> Gates = new(StringComparer.Ordinal);

    private static SemaphoreSlim FolderGate(string folder) => Gates.GetOrAdd(folder, _ => new SemaphoreSlim(1, 1));

    private sealed record KillResult(long Acknowledged, bool Lost, List<string> Failures);

    private static KillResult OneKill(CrashOptions o, int i, string folder, SemaphoreSlim gate)
    {
        gate.Wait();
        try
        {
            var failures = new List<string>();
            var rng = new Random(o.Seed * 7919 + i);
            var before = Directory.Exists(folder) ? StoredScore(folder) : null;

            var start = StartInfo(o, folder, (ulong)(o.Seed * 100_003 + i));
            var lines = new ConcurrentQueue<string>();
            using var p = new Process { StartInfo = start };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
            p.Start();
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Sometimes in the first frames (while seeding), mostly in full play.
            var wait = rng.Next(5) == 0 ? rng.NextDouble() * 0.4 : rng.NextDouble() * o.MaxSecondsBeforeKill;
            var exited = p.WaitForExit(TimeSpan.FromSeconds(wait));
            if (exited)
            {
                p.WaitForExit();
                failures.Add($"the game ended by itself (exit {p.ExitCode}) before the kill: {string.Join(" | ", lines.Where(l => !l.Contains("prefs: commit", StringComparison.Ordinal)).Take(5))}");
                return new KillResult(0, false, failures);
            }
            p.Kill(); // SIGKILL on Linux: no handler runs, nothing is flushed or saved
            p.WaitForExit(); // and the pipes drained: every line written before the kill is here

            var acknowledged = new List<(long Seq, int Score)>();
            var announced = new Dictionary<long, int>();
            foreach (var line in lines)
            {
                var m = CommitLine().Match(line);
                var a = CommittingLine().Match(line);
                if (m.Success) acknowledged.Add((long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
                else if (a.Success) announced[long.Parse(a.Groups[1].Value, CultureInfo.InvariantCulture)] = int.Parse(a.Groups[2].Value, CultureInfo.InvariantCulture);
                else if (line.StartsWith("[error]", StringComparison.Ordinal) || line.StartsWith("[warn]", StringComparison.Ordinal))
                    failures.Add($"the game said {line}");
            }
            for (var a = 1; a < acknowledged.Count; a++)
                if (acknowledged[a].Seq != acknowledged[a - 1].Seq + 1) failures.Add($"commit lines out of sequence: {acknowledged[a - 1].Seq} then {acknowledged[a].Seq}");

            var integrity = IntegrityCheck(folder);
            if (integrity != "ok") failures.Add($"PRAGMA integrity_check: {integrity}");

            var log = new CapturedLog(LogLevel.Info);
            int stored;
            try
            {
                using var file = PrefStoreFile.Open(folder, log.Log, TimeProvider.System);
                if (file.MovedAside.Count > 0) failures.Add($"the reopened store moved {string.Join(", ", file.MovedAside)} aside");
                foreach (var l in log.Lines)
                {
                    // Killed before its very first commit, a fresh folder may hold a file SQLite had
                    // only just made: saying so is right, as long as nothing was ever acknowledged there.
                    if (before is null && acknowledged.Count == 0 && IsFreshFileNote(l)) continue;
                    failures.Add($"reopening said {l}");
                }
                stored = file.Store.GetInt(PrefKeys.Score);
                if (acknowledged.Count > 0 && !file.Store.HasKey(PrefKeys.IsFirst)) failures.Add("the first-start values were acknowledged but are gone");
            }
            catch (Exception ex)
            {
                failures.Add($"the store did not reopen: {ex.GetType().Name}: {ex.Message}");
                return new KillResult(acknowledged.Count, true, failures);
            }

            // The store holds the last acknowledged commit, or the one announced after it whose
            // acknowledgement the kill cut off; before any acknowledgement, what the folder held.
            var lastSeq = acknowledged.Count > 0 ? acknowledged[^1].Seq : 0;
            var allowed = new List<int> { acknowledged.Count > 0 ? acknowledged[^1].Score : before ?? 0 };
            if (announced.TryGetValue(lastSeq + 1, out var next)) allowed.Add(next);
            var lost = !allowed.Contains(stored);
            if (lost)
                failures.Add(acknowledged.Count > 0
                    ? $"commit {lastSeq} acknowledged Score={acknowledged[^1].Score}, the store holds {stored} (allowed: {string.Join(" or ", allowed)})"
                    : $"no commit acknowledged, the store holds Score={stored} (allowed: {string.Join(" or ", allowed)})");
            return new KillResult(acknowledged.Count, lost, failures);
        }
        finally
        {
            gate.Release();
        }
    }

    private static ProcessStartInfo StartInfo(CrashOptions o, string folder, ulong seed)
    {
        ProcessStartInfo start;
        if (o.Game is { } template)
        {
            var parts = template.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(a => a.Replace("{dir}", folder, StringComparison.Ordinal).Replace("{seed}", seed.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
                .ToList();
            start = new ProcessStartInfo(parts[0]);
            foreach (var a in parts.Skip(1)) start.ArgumentList.Add(a);
        }
        else if (DesktopProgram() is { } desktop)
        {
            start = new ProcessStartInfo(desktop);
            foreach (var a in new[] { "--headless", "--autoplay", "--data-dir", folder, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--log-level", "debug" })
                start.ArgumentList.Add(a);
        }
        else
        {
            start = SelfStart();
            foreach (var a in new[] { "play", "--data-dir", folder, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--log-level", "debug" })
                start.ArgumentList.Add(a);
        }
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;
        return start;
    }

    /// <summary>The desktop program built beside this one, or null.</summary>
    internal static string? DesktopProgram()
    {
        var dir = Path.GetDirectoryName(typeof(CrashRun).Assembly.Location)!;
        var path = Path.Combine(dir, OperatingSystem.IsWindows() ? "splitfire.exe" : "splitfire");
        return File.Exists(path) ? path : null;
    }

    /// <summary>This program again, as its own executable when it has one, else under <c>dotnet</c> (a test host runs it as a library).</summary>
    internal static ProcessStartInfo SelfStart()
    {
        var dll = typeof(CrashRun).Assembly.Location;
        var apphost = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        if (File.Exists(apphost)) return new ProcessStartInfo(apphost);
        var s = new ProcessStartInfo("dotnet");
        s.ArgumentList.Add(dll);
        return s;
    }

    private static bool IsFreshFileNote(string line) =>
        line.StartsWith("[warn] prefs: ", StringComparison.Ordinal) && line.EndsWith("the game starts from a fresh saved state", StringComparison.Ordinal)
        && (line.Contains(" is empty (0 bytes)", StringComparison.Ordinal) || line.Contains(" with no tables in it", StringComparison.Ordinal));

    private static string IntegrityCheck(string folder)
    {
        var db = Path.Combine(folder, SqlitePrefFile.FileName);
        if (!File.Exists(db)) return "ok"; // killed before the file was made
        try
        {
            // Read-write, as the game opens it: the log is recovered, then the whole file checked.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            return cmd.ExecuteScalar() as string ?? "no answer";
        }
        catch (SqliteException ex)
        {
            return ex.Message;
        }
    }

    private static int? StoredScore(string folder)
    {
        if (!File.Exists(Path.Combine(folder, SqlitePrefFile.FileName))) return null;
        using var file = PrefStoreFile.Open(folder, new DevLog(_ => { }), TimeProvider.System);
        return file.Store.GetInt(PrefKeys.Score);
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
