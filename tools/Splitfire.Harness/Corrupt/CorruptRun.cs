using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Splitfire.Game.Autoplay;
using Splitfire.Game.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Harness.Corrupt;

public sealed record CorruptOptions
{
    /// <summary>
    /// Cases run from 0 to Files - 1. Ignored when OnlyCase is set.
    /// </summary>
    public int Files { get; init; } = 10_000;
    /// <summary>
    /// Feeds both the play that writes the base stores and the damage, so a case number means the
    /// same damage only together with its seed.
    /// </summary>
    public int Seed { get; init; } = 1;
    /// <summary>Frames of autoplay on each opened store (1/60 s each).</summary>
    public int Frames { get; init; } = 300;
    /// <summary>
    /// Limit for one whole case: opening, play, closing and reopening. Going past it ends the run.
    /// </summary>
    public TimeSpan CaseTimeout { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Runs only this case (to look at one failure again).</summary>
    public int? OnlyCase { get; init; }
    /// <summary>
    /// Null means a temp folder named after the process, deleted when the run passes. A folder
    /// given here is left in place whatever the result.
    /// </summary>
    public string? WorkDir { get; init; }
    /// <summary>A fault planted in the store as the run sees it (<see cref="CorruptRun.Plants"/>).</summary>
    public string? Plant { get; init; }
}

/// <summary>
/// The corrupt-save run. From valid stores written by the game it makes damaged data folders
/// (see <see cref="Mutations"/>) and opens each one as the game does: the store file, then the
/// game screen on it and some frames of autoplay. Every case must end with the store open and
/// every value well-typed, or with the file moved aside, a clear message and a fresh store;
/// never an exception, never a hang, never a NaN in the physics world. The store the game leaves
/// behind must open cleanly again.
/// </summary>
public static class CorruptRun
{
    /// <summary>
    /// The clock given to every store opened here is fixed, so results do not depend on the day of
    /// the run. Reopens uses one hour later.
    /// </summary>
    private static readonly DateTimeOffset Epoch = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public static readonly IReadOnlyList<Plant> Plants =
    [
        new("drops-a-value", "the store reader loses one row it read"),
        new("floats-read-zero", "every saved float reads back as 0"),
        new("warns-nothing", "rows that do not fit their kind are skipped without a warning"),
        new("reseed-on-damaged-row", "the store takes a saved key whose value does not fit its kind for a missing one, so the game seeds it again"),
    ];

    /// <summary>Frames of the menu, without the bot, after which every surviving row must still hold its value.</summary>
    public const int ShortPlayFrames = 30;

    /// <summary>
    /// Must match the store's warning text word for word. Classify, CheckSurvivors and the
    /// reopening check all recognise a skipped row by it, with the key's description following
    /// directly.
    /// </summary>
    private const string SkippedLine = "skipped saved key ";

    public static RunReport Run(CorruptOptions o, TextWriter progress)
    {
        var report = new RunReport("corrupt");
        var plant = Plant.Find(Plants, o.Plant);
        plant?.Mark(report);
        var work = o.WorkDir ?? Path.Combine(Path.GetTempPath(), $"splitfire-corrupt-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        var sw = Stopwatch.StartNew();
        try
        {
            var bases = MakeBases(Path.Combine(work, "bases"), o.Seed);
            var mutations = new Mutations(bases, Path.Combine(work, "scratch"));
            // Sorted by ordinal so the figures come out in the same order on every machine.
            var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
            var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
            int tried = 0, crashes = 0, hangs = 0, nonFinite = 0, reopenFailures = 0;
            long rowsChecked = 0, rowsReported = 0;
            var first = o.OnlyCase ?? 0;
            // With OnlyCase 42 the loop runs from 42 to 43, so just that case. Files is not
            // consulted, so a number past it works too.
            var last = o.OnlyCase is { } only ? only + 1 : o.Files;
            for (var i = first; i < last; i++)
            {
                var m = mutations.Make(i, o.Seed);
                kinds[m.Kind] = kinds.GetValueOrDefault(m.Kind) + 1;
                // One folder serves all cases. It is emptied first, or a log or journal left by
                // the previous case would sit beside this case's file and be taken for its own.
                var folder = Path.Combine(work, "case");
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                Directory.CreateDirectory(folder);
                Write(folder, m);

                // Has to come before the game opens the folder, because opening may move files
                // aside or write to them. What is read here is the yardstick for CheckSurvivors.
                var survivors = Survivors.Read(folder, Path.Combine(work, "look"));
                // LongRunning asks for a thread outside the pool, so a case that hangs does not
                // hold a pool thread.
                var task = Task.Factory.StartNew(() => Check(folder, m, survivors, o.Frames, i, plant), TaskCreationOptions.LongRunning);
                tried++;
                // Wait gives false only on timeout. An exception that escapes Check is rethrown
                // here and ends the run.
                if (!task.Wait(o.CaseTimeout))
                {
                    // A hung case counts as tried and under its damage kind, but gets no outcome,
                    // so the outcome figures then add up to one less than the files tried.
                    hangs++;
                    report.Fail($"case {i} ({m.Kind}: {m.Detail}) did not finish within {o.CaseTimeout.TotalSeconds:0} s");
                    // The hung case keeps its thread and its store busy: stop rather than run the rest beside it.
                    break;
                }
                var r = task.Result;
                if (o.OnlyCase is not null)
                {
                    progress.WriteLine($"  case {i}: {m.Kind}: {m.Detail}");
                    foreach (var line in r.Log) progress.WriteLine($"    {line}");
                }
                outcomes[r.Outcome] = outcomes.GetValueOrDefault(r.Outcome) + 1;
                if (r.Crashed) crashes++;
                // Counts cases, not objects: a case with 7 bad objects adds 1.
                if (r.NonFinite > 0) nonFinite++;
                if (r.ReopenFailed) reopenFailures++;
                rowsChecked += r.RowsChecked;
                rowsReported += r.RowsReported;
                foreach (var f in r.Failures) report.Fail($"case {i} ({m.Kind}: {Short(m.Detail)}): {f}");
                if ((i + 1) % 1000 == 0) progress.WriteLine($"  corrupt: {i + 1} files, {report.FailureCount} failures, {sw.Elapsed.TotalSeconds:0} s");
            }
            report.Figure("files tried", tried);
            foreach (var (k, n) in kinds) report.Figure($"damage: {k}", n);
            foreach (var (k, n) in outcomes) report.Figure($"outcome: {k}", n);
            report.Figure("crashes (exceptions out of the game)", crashes);
            report.Figure("hangs", hangs);
            report.Figure("cases with a non-finite position or velocity", nonFinite);
            report.Figure("stores that did not reopen cleanly", reopenFailures);
            report.Figure("surviving rows found in the store", rowsChecked);
            report.Figure("rows that do not fit their kind, skipped with a warning", rowsReported);
            report.Figure("frames of autoplay per case", o.Frames);
            report.Figure("seconds", $"{sw.Elapsed.TotalSeconds:0.0}");
        }
        finally
        {
            // After a failure the temp folder stays, with the base stores and the last case's
            // files, so they can be looked at.
            if (o.WorkDir is null && report.Passed) TryDelete(work);
        }
        return report;
    }

    private static string Short(string s) => s.Length > 160 ? s[..160] + "…" : s;

    /// <summary>
    /// NonFinite is the largest number of bad objects seen at any one check, not a sum. The init
    /// properties keep their defaults when the store never opened.
    /// </summary>
    private sealed record CaseResult(string Outcome, bool Crashed, int NonFinite, bool ReopenFailed, List<string> Failures)
    {
        public IReadOnlyList<string> Log { get; init; } = [];
        public int RowsChecked { get; init; }
        public int RowsReported { get; init; }
    }

    private static CaseResult Check(string folder, MutatedStore m, Survivors survivors, int frames, int caseNumber, Plant? plant)
    {
        var failures = new List<string>();
        var log = new CapturedLog();
        var time = new FixedTime(Epoch);
        PrefStoreFile file;
        try
        {
            file = PrefStoreFile.Open(folder, log.Log, time);
        }
        catch (PrefStoreUnavailableException ex)
        {
            failures.Add($"the store was refused: {ex.Message}");
            return new CaseResult("refused", false, 0, false, failures);
        }
        catch (Exception ex)
        {
            failures.Add($"opening threw {ex.GetType().Name}: {ex.Message}");
            return new CaseResult("crash", true, 0, false, failures);
        }

        switch (plant?.Name)
        {
            case "drops-a-value" when file.Store.Entries().Count > 0:
                file.Store.DeleteKey(file.Store.Entries()[0].Key);
                break;
            case "floats-read-zero":
                foreach (var e in file.Store.Entries().Where(e => e.Kind == PrefKind.Float)) file.Store.SetFloat(e.Key, 0f);
                break;
            case "reseed-on-damaged-row":
                // As the store once was: a key whose value it cannot read is no key at all.
                foreach (var key in file.Store.UnreadableKeys) file.Store.DeleteKey(key);
                break;
        }
        // What the store said on opening, as the judge sees it.
        var said = plant?.Name == "warns-nothing" ? log.Lines.Where(l => !l.Contains(SkippedLine, StringComparison.Ordinal)).ToList() : log.Lines;

        var outcome = Classify(file, said, m, failures);
        CheckWellTyped(file.Store, failures);
        var (checkedRows, reported) = outcome switch
        {
            "log moved aside, file's own state kept" => CheckSurvivors(file.Store, survivors.Alone, "the file without its log", said, failures),
            _ when outcome.StartsWith("opened", StringComparison.Ordinal) =>
                CheckSurvivors(file.Store, survivors.WithLog, $"the file with its log ({survivors.WithLogProblem})", said, failures),
            _ => (0, 0),
        };

        var crashed = false;
        var nonFinite = 0;
        var playedFrom = log.Count;
        // A short play at the menu (the screen loads, its seeders run), then the same judgement:
        // nothing the damage left readable, nor any saved key, is lost or overwritten by it.
        var rowsForOutcome = outcome switch
        {
            "log moved aside, file's own state kept" => survivors.Alone,
            _ when outcome.StartsWith("opened", StringComparison.Ordinal) => survivors.WithLog,
            _ => null,
        };
        try
        {
            using (var menu = new HeadlessGame(file.Store, (ulong)caseNumber + 1, log.Log, autoplay: false))
            {
                menu.Frames(ShortPlayFrames);
                if (menu.Exceptions.Count > 0)
                {
                    crashed = true;
                    failures.Add($"a frame at the menu threw {menu.Exceptions[0].GetType().Name}: {menu.Exceptions[0].Message} at {Where(menu.Exceptions[0])}");
                }
            }
            if (rowsForOutcome is not null) CheckAfterShortPlay(file.Store, rowsForOutcome, failures);
        }
        catch (Exception ex)
        {
            crashed = true;
            failures.Add($"building the game screen threw {ex.GetType().Name}: {ex.Message} at {Where(ex)}");
        }
        try
        {
            using var game = new HeadlessGame(file.Store, (ulong)caseNumber + 1, log.Log);
            for (var f = 0; f < frames; f += 10)
            {
                game.Frames(Math.Min(10, frames - f));
                var (count, firstBad) = game.NonFinite();
                if (count > 0 && nonFinite == 0) failures.Add($"after {f + 10} frames {count} objects are not finite, first {firstBad}");
                nonFinite = Math.Max(nonFinite, count);
                if (game.Exceptions.Count > 0) break;
            }
            if (game.Exceptions.Count > 0)
            {
                crashed = true;
                failures.Add($"a frame threw {game.Exceptions[0].GetType().Name}: {game.Exceptions[0].Message} at {Where(game.Exceptions[0])}");
            }
        }
        catch (Exception ex)
        {
            crashed = true;
            failures.Add($"building the game screen threw {ex.GetType().Name}: {ex.Message} at {Where(ex)}");
        }
        foreach (var line in log.Since(playedFrom))
            if (line.StartsWith("[error]", StringComparison.Ordinal))
                failures.Add($"the game logged an error: {line}");
        CheckWellTyped(file.Store, failures);

        try { file.Dispose(); }
        catch (Exception ex)
        {
            crashed = true;
            failures.Add($"closing the store threw {ex.GetType().Name}: {ex.Message}");
        }

        var skipped = log.Lines.Where(l => l.Contains(SkippedLine, StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        var reopenFailed = !Reopens(folder, failures, m, skipped);
        return new CaseResult(outcome, crashed, nonFinite, reopenFailed, failures) { Log = log.Lines, RowsChecked = checkedRows, RowsReported = reported };
    }

    /// <summary>
    /// A store that opened holds every row that survived the damage, as it was written, and
    /// nothing else; a row that does not fit its kind reads as absent, with a warning naming it.
    /// Returns the rows found held and the rows found reported.
    /// </summary>
    private static (int Held, int Reported) CheckSurvivors(PrefStore store, IReadOnlyList<SurvivingRow>? rows, string what,
        IReadOnlyList<string> said, List<string> failures)
    {
        if (rows is null)
        {
            failures.Add($"the store opened, but {what} does not read as a store");
            return (0, 0);
        }
        var held = store.Entries().ToDictionary(e => e.Key, StringComparer.Ordinal);
        var expected = new HashSet<string>(StringComparer.Ordinal);
        int found = 0, reported = 0;
        foreach (var row in rows)
        {
            var warned = said.Any(l => l.Contains(SkippedLine + DescribeKey(row.Key), StringComparison.Ordinal));
            if (row.Entry is { } e)
            {
                expected.Add(e.Key);
                if (!held.TryGetValue(e.Key, out var h))
                {
                    if (warned) reported++;
                    else failures.Add($"row {row} survived the damage but the store does not hold it, and nothing reports it lost");
                }
                else if (!Same(h, e)) failures.Add($"row {row} survived the damage but the store reads {h.Kind} {h}");
                else found++;
                continue;
            }
            if (row.Key is string k)
            {
                expected.Add(k);
                if (held.TryGetValue(k, out var wrong))
                    failures.Add($"row {row} does not fit its kind, yet the store reads it as {wrong.Kind} {wrong}");
                // Its value is lost, the key is not: a saved key is never taken for a missing one.
                else if (!store.HasKey(k))
                    failures.Add($"row {row} does not fit its kind, and the store takes the saved key for a missing one");
                else if (store.GetInt(k) != 0 || store.GetFloat(k) != 0f || store.GetString(k).Length != 0)
                    failures.Add($"row {row} does not fit its kind, yet the store reads a value for it");
            }
            if (warned) reported++;
            else failures.Add($"row {row} does not fit its kind and was dropped without a warning naming it");
        }
        foreach (var k in held.Keys.Where(k => !expected.Contains(k)))
            failures.Add($"the store holds {LogText.Quote(k, 60)}, which {what} does not");
        return (found, reported);
    }

    /// <summary>
    /// After the menu has loaded and run a moment: every surviving row still holds its value, and
    /// every saved key whose value could not be read is still saved. The seeders may write only
    /// what they write by design: the first-start values when "isFirst" is truly missing, the
    /// switches when "isEntry" is (and, with it saved, the switches put back as 0 or 1 in the same sense).
    /// </summary>
    private static void CheckAfterShortPlay(PrefStore store, IReadOnlyList<SurvivingRow> rows, List<string> failures)
    {
        bool Saved(string key) => rows.Any(r => r.Key is string k && k == key);
        var firstSaved = Saved(PrefKeys.IsFirst);
        var entrySaved = Saved(PrefKeys.IsEntry);
        string[] seeded = [PrefKeys.FireSpeed, PrefKeys.FireRate, PrefKeys.FirePower, PrefKeys.CoinRate, PrefKeys.LevelCounter, PrefKeys.Score, PrefKeys.IsFirst];
        string[] switches = [PrefKeys.Sound, PrefKeys.Music, PrefKeys.Vibrate];
        foreach (var row in rows)
        {
            if (row.Key is not string key) continue;
            if (!firstSaved && seeded.Contains(key)) continue;
            if (!entrySaved && (key == PrefKeys.IsEntry || key == PrefKeys.Vibrate || key == PrefKeys.Sound)) continue;
            var now = store.TryGet(key, out var e) ? e : (PrefEntry?)null;
            if (entrySaved && switches.Contains(key))
            {
                var wasOn = row.Entry is { Kind: PrefKind.Int, Int: 0 } || row.Entry is not { Kind: PrefKind.Int };
                if (now is not { Kind: PrefKind.Int } n || (n.Int == 0) != wasOn || n.Int is not (0 or 1))
                    failures.Add($"row {row} is a switch; after a short play the store reads {(now is { } x ? $"{x.Kind} {x}" : "nothing")}, not the same switch as 0 or 1");
                continue;
            }
            if (row.Entry is { } expected)
            {
                if (now is not { } held || !Same(held, expected))
                    failures.Add($"row {row} survived the damage, and after a short play the store reads {(now is { } x ? $"{x.Kind} {x}" : "nothing")}");
            }
            else if (!store.HasKey(key))
                failures.Add($"row {row} does not fit its kind, and after a short play its key is gone");
            else if (now is { } written)
                failures.Add($"row {row} does not fit its kind, and after a short play the game has written {written.Kind} {written} over it");
        }
    }

    /// <summary>
    /// Floats are compared by their bits: 0 and -0 count as different, though == calls them equal,
    /// and a NaN matches itself.
    /// </summary>
    private static bool Same(PrefEntry a, PrefEntry b) => a.Kind == b.Kind && a.Kind switch
    {
        PrefKind.Int => a.Int == b.Int,
        PrefKind.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
        _ => string.Equals(a.Text, b.Text, StringComparison.Ordinal),
    };

    /// <summary>A key as the store's warnings name it.</summary>
    private static string DescribeKey(object key) => key switch
    {
        string s => LogText.Quote(s),
        DBNull => "NULL",
        long => "an integer",
        double => "a real number",
        byte[] => "a blob",
        _ => key.GetType().Name,
    };

    /// <summary>
    /// Stack traces list the innermost call first, so this gives the deepest frame in our own code,
    /// or "?" if there is none.
    /// </summary>
    private static string Where(Exception ex) =>
        ex.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains("Splitfire.", StringComparison.Ordinal)) ?? "?";

    /// <summary>What the open did with the case, and whether it kept its promises for that outcome.</summary>
    private static string Classify(PrefStoreFile file, IReadOnlyList<string> lines, MutatedStore m, List<string> failures)
    {
        // Side files may be moved along with the database, so the database is the first moved path
        // without a side-file suffix.
        var movedDb = file.MovedAside.FirstOrDefault(p => !(p.EndsWith("-wal", StringComparison.Ordinal)
                                                            || p.EndsWith("-shm", StringComparison.Ordinal)
                                                            || p.EndsWith("-journal", StringComparison.Ordinal)));
        if (movedDb is not null)
        {
            if (!lines.Any(l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains(movedDb, StringComparison.Ordinal)))
                failures.Add($"the file was moved to {movedDb} without an error line naming it");
            // Moving aside must keep the player's data byte for byte. With no database in the case
            // there is nothing to compare.
            if (!File.Exists(movedDb)) failures.Add($"the moved file {movedDb} is not there");
            else if (m.Db is not null && !File.ReadAllBytes(movedDb).AsSpan().SequenceEqual(m.Db))
                failures.Add("the moved-aside file is not the damaged file as it was");
            if (file.Store.Entries().Count > 0) failures.Add($"the fresh store holds {file.Store.Entries().Count} entries");
            return "moved aside, fresh store";
        }
        // Reached only when the moved files are all side files. If the case had no database, the
        // log belonged to nothing and no error line is demanded.
        if (file.MovedAside.Count > 0)
        {
            if (m.Db is null) return "stray log moved aside, fresh store";
            if (!lines.Any(l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains("log was moved", StringComparison.Ordinal)))
                failures.Add("the log was moved aside without an error line saying so");
            return "log moved aside, file's own state kept";
        }
        // The first match names the outcome: skipped rows, then errors, then warnings.
        if (lines.Any(l => l.Contains(SkippedLine, StringComparison.Ordinal))) return "opened, bad rows skipped with a warning";
        if (lines.Any(l => l.StartsWith("[error]", StringComparison.Ordinal)))
        {
            failures.Add($"opened in place but logged an error: {lines.First(l => l.StartsWith("[error]", StringComparison.Ordinal))}");
            return "opened with an error";
        }
        if (lines.Any(l => l.StartsWith("[warn]", StringComparison.Ordinal))) return "opened with a warning";
        return "opened";
    }

    private static void CheckWellTyped(PrefStore store, List<string> failures)
    {
        foreach (var e in store.Entries())
        {
            // An Int cannot be malformed once read, and a kind outside the three counts as bad.
            var bad = e.Kind switch
            {
                PrefKind.Float => !float.IsFinite(e.Float),
                PrefKind.Text => e.Text is null,
                PrefKind.Int => false,
                _ => true,
            };
            if (bad) failures.Add($"entry {e.Key} is not well-typed ({e.Kind} {e})");
        }
        // Goes through the known keys whether or not they are stored, so the values given for
        // absent keys are checked too.
        foreach (var (key, _) in PrefKeys.All)
        {
            // Reads of every kind answer, whatever the key holds.
            _ = store.GetInt(key);
            if (!float.IsFinite(store.GetFloat(key))) failures.Add($"{key} reads as a non-finite float");
            if (store.GetString(key) is null) failures.Add($"{key} reads as null text");
        }
    }

    /// <summary>
    /// What the game left must open again with nothing moved and an intact file. Rows skipped at the
    /// first open that the game has not overwritten since are skipped again, with the same warning.
    /// </summary>
    private static bool Reopens(string folder, List<string> failures, MutatedStore m, HashSet<string> skippedBefore)
    {
        var log = new CapturedLog();
        try
        {
            using (var again = PrefStoreFile.Open(folder, log.Log, new FixedTime(Epoch.AddHours(1))))
            {
                // Anything above debug level is a problem unless the very same line was logged at
                // the first open, so a new or differently worded warning fails the case.
                var problems = log.Lines.Where(l => !l.StartsWith("[debug]", StringComparison.Ordinal) && !skippedBefore.Contains(l)).ToList();
                if (again.MovedAside.Count > 0 || problems.Count > 0)
                {
                    // If no line was logged, the moved paths are shown instead.
                    failures.Add($"the store the game left did not reopen cleanly: {string.Join(" | ", problems.DefaultIfEmpty(string.Join(", ", again.MovedAside)))}");
                    return false;
                }
                if (!again.Store.HasKey(PrefKeys.IsFirst))
                {
                    failures.Add("the store the game left has no first-start marker");
                    return false;
                }
            }
            // Read-only so the check cannot alter the file, and unpooled so the handle is released
            // on dispose and the folder can be deleted for the next case.
            var cs = new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, SqlitePrefFile.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
            using var c = new SqliteConnection(cs);
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            // SQLite answers with the single row "ok" for an intact file; otherwise the first row
            // is its first complaint.
            var verdict = cmd.ExecuteScalar() as string;
            if (verdict != "ok")
            {
                failures.Add($"integrity check of the store the game left: {verdict}");
                return false;
            }
            return true;
        }
        catch (Exception ex)
        {
            failures.Add($"reopening the store the game left threw {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Null leaves a file out, while an empty array writes one of zero bytes. SQLite finds side
    /// files by these suffixes on the database's name.
    /// </summary>
    private static void Write(string folder, MutatedStore m)
    {
        var db = Path.Combine(folder, SqlitePrefFile.FileName);
        if (m.Db is not null) File.WriteAllBytes(db, m.Db);
        if (m.Wal is not null) File.WriteAllBytes(db + "-wal", m.Wal);
        if (m.Shm is not null) File.WriteAllBytes(db + "-shm", m.Shm);
        if (m.Journal is not null) File.WriteAllBytes(db + "-journal", m.Journal);
    }

    /// <summary>
    /// Stores written by the game itself: a first start, a store after some levels of autoplay, the
    /// same grown to many pages, and two stores caught open (file, log and index copied mid-game,
    /// as a crash leaves them).
    /// </summary>
    internal static IReadOnlyList<BaseStore> MakeBases(string folder, int seed)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        // Order and names matter to Mutations: it takes the first closed store with "played" in
        // its name, the first and last stores with a log, and the last one's name plus ", closed".
        // Lengths are in frames, so 60 * 60 is one minute of play.
        var bases = new List<BaseStore>
        {
            Play(Path.Combine(folder, "first start"), seed, prefs => { }, 60, caughtOpen: false),
            Play(Path.Combine(folder, "played"), seed, AutoplayStores.StrongCannon, 60 * 60, caughtOpen: false),
            Play(Path.Combine(folder, "played grown"), seed, prefs =>
            {
                AutoplayStores.StrongCannon(prefs);
                // Keys the game does not know (a later version's, say) spread the table over many pages.
                for (var i = 0; i < 300; i++) prefs.SetString($"extra{i:D3}", new string((char)('a' + i % 26), 60 + i % 90));
            }, 60 * 30, caughtOpen: false),
            Play(Path.Combine(folder, "first start open"), seed + 1, prefs => { }, 60 * 20, caughtOpen: true),
            Play(Path.Combine(folder, "played open"), seed + 2, AutoplayStores.StrongCannon, 60 * 40, caughtOpen: true),
        };
        // The closed form of the last store caught open: its log, put back, is stale.
        bases.Add(Closed(Path.Combine(folder, "played open")));
        return bases;
    }

    /// <summary>
    /// The folder's last part becomes the store's name. A caught-open store is copied while still
    /// in use, a closed one after Dispose.
    /// </summary>
    private static BaseStore Play(string folder, int seed, Action<PrefStore> before, int frames, bool caughtOpen)
    {
        var log = new CapturedLog(LogLevel.Warn);
        var file = PrefStoreFile.Open(folder, log.Log, new FixedTime(Epoch));
        try
        {
            before(file.Store);
            file.Store.Save();
            using (var game = new HeadlessGame(file.Store, (ulong)seed, log.Log))
            {
                game.Frames(frames);
                // Stops the whole run: cases built on a store from a broken session would prove
                // nothing.
                if (game.Exceptions.Count > 0) throw new InvalidOperationException("the game threw while writing a base store", game.Exceptions[0]);
            }
            file.Store.Save();
            var db = Path.Combine(folder, SqlitePrefFile.FileName);
            if (caughtOpen)
            {
                // Read before the store closes, because closing folds the log into the database
                // and removes it.
                var copy = new BaseStore(Path.GetFileName(folder), File.ReadAllBytes(db), File.ReadAllBytes(db + "-wal"), File.ReadAllBytes(db + "-shm"));
                // The log damages pick random offsets inside the log and need at least one byte.
                if (copy.Wal!.Length == 0) throw new InvalidOperationException("the store caught open has an empty log");
                return copy;
            }
            file.Dispose();
            return new BaseStore(Path.GetFileName(folder), File.ReadAllBytes(db));
        }
        finally
        {
            // Closes the caught-open store after its copy is made. On the closed path this is the
            // second Dispose, so Dispose has to accept being called twice.
            file.Dispose();
        }
    }

    /// <summary>
    /// Call only after Play has returned for this folder: by then the store is closed and the file
    /// holds what was in its log.
    /// </summary>
    private static BaseStore Closed(string folder)
    {
        var db = Path.Combine(folder, SqlitePrefFile.FileName);
        return new BaseStore(Path.GetFileName(folder) + ", closed", File.ReadAllBytes(db));
    }

    /// <summary>
    /// A file still in use or protected leaves the folder behind, but does not spoil a run that
    /// passed.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
