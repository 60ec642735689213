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
    /// <summary>The most commits a game makes before its kill; the one to kill after is drawn up to it.</summary>
    public int MaxCommitsBeforeKill { get; init; } = 40;
    /// <summary>How long a game may take to reach its commit before it is killed anyway.</summary>
    public TimeSpan CommitPatience { get; init; } = TimeSpan.FromSeconds(8);
    /// <summary>Share of kills that must fall within <see cref="NearCommit"/> of a commit.</summary>
    public double MinNearCommitShare { get; init; } = 0.8;
    /// <summary>
    /// The game's command line, with {dir} and {seed} replaced; null runs the desktop program
    /// built beside this one (<c>--headless --autoplay --log-level debug</c>), or this program's
    /// own <c>play</c> command without it. It must print the store's <c>prefs: commit N Score=S keys=K digest=D</c> debug lines.
    /// </summary>
    public string? Game { get; init; }
    public string? WorkDir { get; init; }
    /// <summary>A fault planted in the store of the game that is killed (<see cref="CrashRun.Plants"/>); the run then kills the <c>play</c> command.</summary>
    public string? Plant { get; init; }
}

/// <summary>
/// The crash run: the game plays by itself from a data folder in a child process that prints a
/// line before and after each durable commit, with a fingerprint of every saved entry, and is
/// killed with SIGKILL while it plays and saves: mostly a moment after one of its commits, one
/// kill in ten during its first start. Then the store must open without anything moved aside,
/// pass <c>PRAGMA integrity_check</c>, and hold every key exactly as the last acknowledged commit
/// left it, or as the commit announced after it (durable, but killed before its line); before any
/// acknowledgement, what the folder held before that game.
/// </summary>
public static partial class CrashRun
{
    public static readonly IReadOnlyList<Plant> Plants =
    [
        new("acks-before-durable", "the store says a commit is done and makes it durable a moment later"),
        new("drops-a-key", "the store never writes one key (\"SOUND\") to the file, every other key as it should"),
        new("sigterm-ignored", "the game takes SIGTERM, SIGINT and SIGHUP and goes on playing, neither saving nor stopping"),
    ];

    /// <summary>How one kill ends the game.</summary>
    public enum Ending { SigKill, SigTerm, SigInt, SigHup, DisplayLost }

    /// <summary>
    /// Most kills are SIGKILL; one in ten each is SIGTERM, SIGINT or SIGHUP (the game must save and
    /// exit 0), and one in ten, where an X server can be had, is the window's X server dying under
    /// the desktop program (it must save and exit 4). The first-start kills stay SIGKILL.
    /// </summary>
    public static Ending EndingOf(int kill, bool window) => (kill % 10) switch
    {
        5 => Ending.SigTerm,
        7 => Ending.SigInt,
        9 => Ending.SigHup,
        1 when window => Ending.DisplayLost,
        _ => Ending.SigKill,
    };

    /// <summary>
    /// The longest an orderly end (a signal, the display lost) may take before the game counts as
    /// hung: a save and a close take well under a second, but a loaded machine can hold a
    /// process back for many seconds. A game that takes the signal and plays on is told by its
    /// commits (<see cref="MostCommitsWhileStopping"/>), not by this limit.
    /// </summary>
    public static readonly TimeSpan OrderlyLimit = TimeSpan.FromSeconds(180);

    /// <summary>
    /// Commits a game may acknowledge between an orderly signal and its exit: the one under way,
    /// those of the frames it plays until its signal thread has run (each save is a commit of its
    /// own when the store's thread keeps up), the saves on the way out. The game and its signal
    /// thread slow down together on a loaded machine, so the count hardly grows with the load (8
    /// at most in 40 orderly ends at load 90). A game that keeps committing past this many is
    /// playing on, however slowly the machine lets it; at full speed it gets here in about 1.5 s.
    /// </summary>
    public const int MostCommitsWhileStopping = 100;

    /// <summary>How close to a commit a kill must fall to count as a kill while the game saves.</summary>
    public static readonly TimeSpan NearCommit = TimeSpan.FromSeconds(0.2);

    [GeneratedRegex(@"prefs: (commit|committing) (\d+) Score=(-?\d+)(?: keys=(\d+) digest=([0-9a-f]{16}))?")]
    private static partial Regex CommitLine();

    public static RunReport Run(CrashOptions o, TextWriter progress)
    {
        var report = new RunReport("crash");
        var plant = Plant.Find(Plants, o.Plant);
        plant?.Mark(report);
        var work = o.WorkDir ?? Path.Combine(Path.GetTempPath(), $"splitfire-crash-{Environment.ProcessId}-{Interlocked.Increment(ref _runs)}");
        // Every run starts from fresh folders: what an earlier run left would stand in for this one's saves.
        if (Directory.Exists(work))
            foreach (var old in Directory.GetDirectories(work, "folder*")) Directory.Delete(old, recursive: true);
        Directory.CreateDirectory(work);
        var sw = Stopwatch.StartNew();
        long commitsChecked = 0, commitsLost = 0, survived = 0, withoutCommit = 0, kills = 0, nearCommit = 0, early = 0, impatient = 0;
        var failures = new ConcurrentQueue<string>();
        var endings = new ConcurrentDictionary<Ending, int>();
        var stops = new object();
        var mostWhileStopping = 0;
        var slowestStop = 0.0;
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
                var k = OneKill(o, plant, i, folder, FolderGate(folder));
                endings.AddOrUpdate(k.Ending, 1, (_, n) => n + 1);
                Interlocked.Increment(ref kills);
                Interlocked.Add(ref commitsChecked, k.Acknowledged);
                if (k.Acknowledged == 0) Interlocked.Increment(ref withoutCommit);
                if (k.Lost) Interlocked.Increment(ref commitsLost);
                if (k.NearCommit) Interlocked.Increment(ref nearCommit);
                if (k.Early) Interlocked.Increment(ref early);
                if (k.Impatient) Interlocked.Increment(ref impatient);
                if (k.Failures.Count == 0) Interlocked.Increment(ref survived);
                if (k.CommitsWhileStopping is { } c) lock (stops) { mostWhileStopping = Math.Max(mostWhileStopping, c); slowestStop = Math.Max(slowestStop, k.StopSeconds ?? 0); }
                foreach (var f in k.Failures) failures.Enqueue($"kill {i} ({folder}): {f}");
                var done = Interlocked.Read(ref kills);
                if (done % 50 == 0) progress.WriteLine($"  crash: {done} kills, {failures.Count} failures, {sw.Elapsed.TotalSeconds:0} s");
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        Task.WaitAll(workers);

        foreach (var f in failures) report.Fail(f);
        var share = kills == 0 ? 0 : (double)nearCommit / kills;
        if (share < o.MinNearCommitShare)
            report.Fail($"only {nearCommit} of {kills} kills ({share:0%}) fell within {NearCommit.TotalSeconds:0.0} s of a commit (at least {o.MinNearCommitShare:0%} must: the game was not saving when killed; {impatient} games made too few commits in {o.CommitPatience.TotalSeconds:0} s)");
        report.Figure("kills", kills);
        report.Figure("ended by", $"{string.Join(" · ", Enum.GetValues<Ending>().Select(e => $"{Describe(e)} {endings.GetValueOrDefault(e)}"))}");
        report.Figure("kills survived", survived);
        report.Figure("orderly ends: most commits while stopping, slowest stop", $"{mostWhileStopping} (at most {MostCommitsWhileStopping}), {slowestStop:0.00} s");
        report.Figure($"kills within {NearCommit.TotalSeconds:0.0} s of a commit", $"{nearCommit} ({share:0.0%})");
        report.Figure("kills during the first start (first 0.4 s)", early);
        report.Figure("games that reached too few commits before their kill", impatient);
        report.Figure("acknowledged commits seen", commitsChecked);
        report.Figure("kills with an acknowledged commit lost", commitsLost);
        report.Figure("kills before the first commit line", withoutCommit);
        report.Figure("games at once", o.Parallel);
        if (InheritedIgnored() is { Count: > 0 } ignored)
            report.Figure("signals this run was started ignoring, given back to the games", $"{string.Join(", ", ignored.Select(n => "SIG" + n))}");
        report.Figure("kills per data folder", o.KillsPerFolder);
        report.Figure("game", $"{Describe(o, plant)}");
        report.Figure("seconds", $"{sw.Elapsed.TotalSeconds:0.0}");
        if (o.WorkDir is null && report.Passed) TryDelete(work);
        return report;
    }

    private static string Describe(CrashOptions o, Plant? plant) =>
        plant is not null ? $"this program's play command, with {plant.Name}"
        : o.Game ?? (DesktopProgram() is not null ? "splitfire --headless --autoplay --log-level debug" : "this program's play command");

    private static int _runs;

    /// <summary>Per data folder: its last game was killed after putting down its run marker.</summary>
    private static readonly ConcurrentDictionary<string, bool> KilledAfterMarker = new(StringComparer.Ordinal);

    private static readonly ConcurrentDictionary<string, SemaphoreSlim> Gates = new(StringComparer.Ordinal);

    private static SemaphoreSlim FolderGate(string folder) => Gates.GetOrAdd(folder, _ => new SemaphoreSlim(1, 1));

    private sealed record KillResult(long Acknowledged, bool Lost, bool NearCommit, bool Early, bool Impatient, List<string> Failures)
    {
        public Ending Ending { get; init; }
        /// <summary>After an orderly end: commits acknowledged between the signal and the exit, and the seconds it took.</summary>
        public int? CommitsWhileStopping { get; init; }
        public double? StopSeconds { get; init; }
    }


    /// <summary>One commit line: acknowledged (durable) or announced (about to be made), with the state it makes durable.</summary>
    private sealed record Commit(long Seq, bool Done, int Score, int? Keys, string? Digest, TimeSpan At)
    {
        public string State => Keys is null ? $"Score={Score}" : $"Score={Score} keys={Keys} digest={Digest}";
    }

    /// <summary>The state a store holds, as a commit line would describe it.</summary>
    private sealed record Held(int Score, int Keys, string Digest)
    {
        public static Held Of(PrefStore store)
        {
            var entries = store.Entries();
            return new Held(store.GetInt(PrefKeys.Score), entries.Count, PrefDigest.Of(entries));
        }

        public bool Matches(Commit c) => c.Keys is null ? Score == c.Score : Score == c.Score && Keys == c.Keys && Digest == c.Digest;

        public override string ToString() => $"Score={Score} keys={Keys} digest={Digest}";
    }

    private static KillResult OneKill(CrashOptions o, Plant? plant, int i, string folder, SemaphoreSlim gate)
    {
        gate.Wait();
        try
        {
            var failures = new List<string>();
            var rng = new Random(o.Seed * 7919 + i);
            var before = Directory.Exists(folder) ? StoredState(folder) : null;

            var desktopGame = plant is null && o.Game is null && DesktopProgram() is not null;
            var ending = EndingOf(i, desktopGame && Xvfb.Available);
            using var x = ending == Ending.DisplayLost ? Xvfb.Start() : null;
            if (ending == Ending.DisplayLost && x is null) ending = Ending.SigKill;
            var start = StartInfo(o, plant, folder, (ulong)(o.Seed * 100_003 + i), x?.Display);
            var lines = new ConcurrentQueue<string>();
            var commits = new ConcurrentQueue<Commit>();
            var clock = Stopwatch.StartNew();
            using var seen = new SemaphoreSlim(0);
            void Line(string? text)
            {
                if (text is null) return;
                var m = CommitLine().Match(text);
                if (!m.Success)
                {
                    lines.Enqueue(text);
                    return;
                }
                commits.Enqueue(new Commit(long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), m.Groups[1].Value == "commit",
                    int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                    m.Groups[4].Success ? int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) : null,
                    m.Groups[5].Success ? m.Groups[5].Value : null, clock.Elapsed));
                seen.Release();
            }
            using var p = new Process { StartInfo = start };
            p.ErrorDataReceived += (_, e) => Line(e.Data);
            p.OutputDataReceived += (_, e) => Line(e.Data);
            p.Start();
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();

            // One kill in ten in the first 0.4 s, while the first start seeds the store; the rest a
            // moment after a commit line: just after an announcement (inside the transaction) or
            // up to 0.2 s after an acknowledgement, the n-th of the game's commit lines. A window
            // plays at its display's pace, so its kill comes after one of its first commits.
            var earlyKill = i % 10 == 3;
            var maxCommits = ending == Ending.DisplayLost ? 4 : o.MaxCommitsBeforeKill;
            var impatient = false;
            bool exited;
            if (earlyKill) exited = p.WaitForExit(TimeSpan.FromSeconds(rng.NextDouble() * 0.4));
            else
            {
                var target = rng.Next(1, 2 * maxCommits);
                var delay = TimeSpan.FromSeconds(target % 2 == 1 ? rng.NextDouble() * 0.005 : rng.NextDouble() * NearCommit.TotalSeconds * 0.9);
                var reached = 0;
                var deadline = clock.Elapsed + o.CommitPatience;
                exited = false;
                while (reached < target && !exited)
                {
                    var left = deadline - clock.Elapsed;
                    if (left <= TimeSpan.Zero) { impatient = true; break; }
                    if (seen.Wait(left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50))) reached++;
                    exited = p.HasExited;
                }
                if (!exited) exited = p.WaitForExit(delay);
            }
            if (exited)
            {
                p.WaitForExit();
                failures.Add($"the game ended by itself (exit {p.ExitCode}) before the kill: {string.Join(" | ", lines.Take(5))}");
                return new KillResult(0, false, false, earlyKill, impatient, failures) { Ending = ending };
            }
            var killedAt = clock.Elapsed;
            var orderly = ending != Ending.SigKill;
            int? afterSignal = null;
            double? stopSeconds = null;
            if (!orderly) p.Kill(); // SIGKILL on Linux: no handler runs, nothing is flushed or saved
            else
            {
                var acknowledgedBefore = commits.Count(c => c.Done);
                if (ending == Ending.DisplayLost) x!.Kill();
                else _ = Splitfire.Testing.ChildProcess.Signal(p.Id, ending switch { Ending.SigTerm => 15, Ending.SigInt => 2, _ => 1 });
                // Waited for by what the game does, not by the clock: it stops, or it goes on
                // committing as it plays, or (a hang) neither within a limit no load reaches.
                var limit = clock.Elapsed + OrderlyLimit;
                while (!p.WaitForExit(TimeSpan.FromMilliseconds(50)))
                {
                    var more = commits.Count(c => c.Done) - acknowledgedBefore;
                    if (more > MostCommitsWhileStopping)
                    {
                        failures.Add($"the game did not stop after {Describe(ending)}: it went on playing and made {more} commits (stopping makes at most {MostCommitsWhileStopping})");
                        p.Kill();
                        break;
                    }
                    if (clock.Elapsed > limit)
                    {
                        failures.Add($"the game did not stop within {OrderlyLimit.TotalSeconds:0} s of {Describe(ending)}, making {more} commits meanwhile");
                        p.Kill();
                        break;
                    }
                }
                afterSignal = commits.Count(c => c.Done) - acknowledgedBefore;
                stopSeconds = (clock.Elapsed - killedAt).TotalSeconds;
            }
            p.WaitForExit(); // and the pipes drained: every line written before the kill is here
            var expectedExit = ending == Ending.DisplayLost ? 4 : 0;
            if (orderly && p.ExitCode != expectedExit && failures.Count == 0)
                failures.Add($"after {Describe(ending)} the game exited {p.ExitCode}, expected {expectedExit} (it saves and stops)");

            var all = commits.ToList();
            var acknowledged = all.Where(c => c.Done).ToList();
            var announced = all.Where(c => !c.Done).GroupBy(c => c.Seq).ToDictionary(g => g.Key, g => g.Last());
            var lastLine = all.Count > 0 ? all.Max(c => c.At) : (TimeSpan?)null;
            var near = lastLine is { } t && killedAt - t <= NearCommit;
            // The desktop program marks a run while it goes on: a start after a kill must say the
            // last run ended unexpectedly (once it has got as far as saving, it has said it).
            var desktop = plant is null && o.Game is null && DesktopProgram() is not null;
            var saidUnexpected = false;
            var saidDisplayLost = false;
            foreach (var line in lines)
            {
                if (desktop && line.StartsWith("[warn] the last run", StringComparison.Ordinal) && line.Contains("ended unexpectedly", StringComparison.Ordinal))
                {
                    saidUnexpected = true;
                    continue;
                }
                if (ending == Ending.DisplayLost)
                {
                    // A display without sound, and the one line the lost display must give.
                    if (line.StartsWith("[warn] audio:", StringComparison.Ordinal)) continue;
                    if (line.StartsWith("[error] the window's X server went away", StringComparison.Ordinal)) { saidDisplayLost = true; continue; }
                }
                if (line.StartsWith("[error]", StringComparison.Ordinal) || line.StartsWith("[warn]", StringComparison.Ordinal))
                    failures.Add($"the game said {line}");
            }
            if (ending == Ending.DisplayLost && !saidDisplayLost && failures.Count == 0)
                failures.Add("the window's X server died and the game did not say so");
            var markerLeft = KilledAfterMarker.TryGetValue(folder, out var wasLeft) && wasLeft;
            if (desktop && markerLeft && all.Count > 0 && !saidUnexpected)
                failures.Add("the game started after a kill without saying that the last run ended unexpectedly");
            if (desktop && !markerLeft && saidUnexpected)
                failures.Add("the game said the last run ended unexpectedly, but that run ended in order (or there was none)");
            // A kill that came after the game put its marker down leaves the marker for the next start to find.
            KilledAfterMarker[folder] = File.Exists(Path.Combine(folder, Desktop.Platform.RunMarker.FileName));
            for (var a = 1; a < acknowledged.Count; a++)
                if (acknowledged[a].Seq != acknowledged[a - 1].Seq + 1) failures.Add($"commit lines out of sequence: {acknowledged[a - 1].Seq} then {acknowledged[a].Seq}");
            if (all.FirstOrDefault(c => c.Keys is null) is { } bare)
                failures.Add($"commit {bare.Seq} says only {bare.State}: without the count and fingerprint of its keys, not every key can be checked");

            var integrity = IntegrityCheck(folder);
            if (integrity != "ok") failures.Add($"PRAGMA integrity_check: {integrity}");

            var log = new CapturedLog(LogLevel.Info);
            Held stored;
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
                stored = Held.Of(file.Store);
            }
            catch (Exception ex)
            {
                failures.Add($"the store did not reopen: {ex.GetType().Name}: {ex.Message}");
                return new KillResult(acknowledged.Count, true, near, earlyKill, impatient, failures) { Ending = ending, CommitsWhileStopping = afterSignal, StopSeconds = stopSeconds };
            }

            // Every key as the last acknowledged commit left it, or as the one announced after it
            // whose acknowledgement the kill cut off; before any acknowledgement, what the folder held.
            var lastSeq = acknowledged.Count > 0 ? acknowledged[^1].Seq : 0;
            var allowed = new List<Commit>();
            if (acknowledged.Count > 0) allowed.Add(acknowledged[^1]);
            if (announced.TryGetValue(lastSeq + 1, out var pending) && !orderly) allowed.Add(pending);
            // An orderly end saves everything and waits for it: every announced commit is acknowledged.
            if (orderly && pending is not null)
                failures.Add($"after {Describe(ending)} commit {pending.Seq} was announced and never acknowledged");
            var lost = !allowed.Any(stored.Matches)
                       && (acknowledged.Count > 0 || (before is null ? stored.Keys != 0 : before != stored));
            if (lost)
                failures.Add(acknowledged.Count > 0
                    ? $"commit {lastSeq} acknowledged {acknowledged[^1].State}, the store holds {stored}{(pending is null ? "" : $" (commit {pending.Seq}, announced, would be {pending.State})")}"
                    : $"no commit acknowledged, the store holds {stored} (the folder held {before?.ToString() ?? "nothing"} before)");
            return new KillResult(acknowledged.Count, lost, near, earlyKill, impatient, failures) { Ending = ending, CommitsWhileStopping = afterSignal, StopSeconds = stopSeconds };
        }
        finally
        {
            gate.Release();
        }
    }

    private static string Describe(Ending ending) => ending switch
    {
        Ending.SigTerm => "SIGTERM",
        Ending.SigInt => "SIGINT",
        Ending.SigHup => "SIGHUP",
        Ending.DisplayLost => "the window's X server dying",
        _ => "SIGKILL",
    };

    private static bool IsFreshFileNote(string line) =>
        line.StartsWith("[warn] prefs: ", StringComparison.Ordinal) && line.EndsWith("the game starts from a fresh saved state", StringComparison.Ordinal)
        && (line.Contains(" is empty (0 bytes)", StringComparison.Ordinal) || line.Contains(" with no tables in it", StringComparison.Ordinal));

    private static ProcessStartInfo StartInfo(CrashOptions o, Plant? plant, string folder, ulong seed, string? display = null)
    {
        ProcessStartInfo start;
        var seedText = seed.ToString(CultureInfo.InvariantCulture);
        if (plant is null && o.Game is { } template)
        {
            var parts = template.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(a => a.Replace("{dir}", folder, StringComparison.Ordinal).Replace("{seed}", seedText, StringComparison.Ordinal))
                .ToList();
            start = new ProcessStartInfo(parts[0]);
            foreach (var a in parts.Skip(1)) start.ArgumentList.Add(a);
        }
        else if (plant is null && DesktopProgram() is { } desktop)
        {
            start = new ProcessStartInfo(desktop);
            // In a window on a display of its own, or headless.
            foreach (var a in new[] { display is null ? "--headless" : "--no-raw-input", "--autoplay", "--data-dir", folder, "--seed", seedText, "--log-level", "debug" })
                start.ArgumentList.Add(a);
            if (display is not null) start.Environment["DISPLAY"] = display;
            else start.Environment.Remove("DISPLAY");
        }
        else
        {
            start = SelfStart();
            foreach (var a in new[] { "play", "--data-dir", folder, "--seed", seedText, "--log-level", "debug" })
                start.ArgumentList.Add(a);
            if (plant is not null)
            {
                start.ArgumentList.Add("--plant");
                start.ArgumentList.Add(plant.Name);
            }
        }
        start = WithDefaultSignals(start);
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;
        return start;
    }

    /// <summary>The signals the run sends for an orderly end, by number, with their names for env(1).</summary>
    private static readonly (int Number, string Name)[] OrderlySignals = [(1, "HUP"), (2, "INT"), (15, "TERM")];

    /// <summary>
    /// Those of <see cref="OrderlySignals"/> this process was started with ignored, as its games
    /// would inherit them: a shell's background job ignores SIGINT, nohup SIGHUP, and a game
    /// rightly keeps ignoring what it was started ignoring. Read from /proc on Linux; none elsewhere.
    /// </summary>
    internal static IReadOnlyList<string> InheritedIgnored()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            if (line is null || !ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var mask)) return [];
            return OrderlySignals.Where(sg => (mask & (1UL << (sg.Number - 1))) != 0).Select(sg => sg.Name).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>
    /// The game started through <c>env --default-signal</c> when this run was started with some of
    /// the signals it sends ignored: the run is about a game a player starts, which takes them.
    /// </summary>
    private static ProcessStartInfo WithDefaultSignals(ProcessStartInfo start)
    {
        var ignored = InheritedIgnored();
        if (ignored.Count == 0 || !File.Exists("/usr/bin/env")) return start;
        var wrapped = new ProcessStartInfo("/usr/bin/env");
        wrapped.ArgumentList.Add($"--default-signal={string.Join(",", ignored)}");
        wrapped.ArgumentList.Add(start.FileName);
        foreach (var a in start.ArgumentList) wrapped.ArgumentList.Add(a);
        wrapped.Environment.Clear();
        foreach (var (k, v) in start.Environment) wrapped.Environment[k] = v;
        return wrapped;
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

    /// <summary>What the folder holds before a game starts on it; null when it has no store file yet.</summary>
    private static Held? StoredState(string folder)
    {
        if (!File.Exists(Path.Combine(folder, SqlitePrefFile.FileName))) return null;
        using var file = PrefStoreFile.Open(folder, new DevLog(_ => { }), TimeProvider.System);
        return Held.Of(file.Store);
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
