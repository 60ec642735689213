using System.Diagnostics;
using Splitfire.Game;
using Splitfire.Game.Autoplay;
using Splitfire.Game.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.TimeServer;
using Splitfire.Testing;

namespace Splitfire.Harness.Soak;

public sealed record SoakOptions
{
    public int Seeds { get; init; } = 5;
    public ulong FirstSeed { get; init; } = 1;
    public double Minutes { get; init; } = 60;
    /// <summary>Frames between two looks at every object (positions, counts).</summary>
    public int CheckEvery { get; init; } = 10;
    public string? WorkDir { get; init; }
    /// <summary>Allowed growth of managed memory from the first minute to the end.</summary>
    public double MaxGrowth { get; init; } = 0.10;
    /// <summary>
    /// Allowed growth of the process's resident memory from the first minute to the end, in bytes.
    /// It also holds the code the JIT keeps compiling as play reaches new paths: an hour grows it
    /// 25–28 MB with the managed heap flat (in steps with the compiled-method count, not steadily).
    /// A share of the first minute would judge the start-up instead: the leaner the first minute,
    /// the larger the same growth looks. A leak of a megabyte a minute adds some 60 MB in an hour.
    /// </summary>
    public long MaxResidentGrowthBytes { get; init; } = 45L << 20;
    /// <summary>Server minutes that pass per simulated minute, so that offline offers come within a soak.</summary>
    public double TimeScale { get; init; } = 30;
    /// <summary>A fault planted in what the game is given (<see cref="SoakRun.Plants"/>).</summary>
    public string? Plant { get; init; }
}

/// <summary>
/// The soak run: long autoplay on the headless host in this process, from a fresh store on disk,
/// once per seed, with the simulated advert network (full-screen adverts the bot must close,
/// rewarded videos it watches) and the real time server on 127.0.0.1, whose clock runs faster
/// than the game's so that offline offers come and the bot takes them. It counts levels cleared,
/// runs ended, purchases, adverts shown and closed, offers made and taken, exceptions out of frames
/// and error lines of the log, objects whose position or velocity is not finite, the most live
/// objects seen, and compares managed memory and the process's resident memory at the end with
/// the same after the first minute, both taken back at the menu after a full collection.
/// </summary>
public static class SoakRun
{
    public static readonly IReadOnlyList<Plant> Plants =
    [
        new("leaks-a-megabyte-a-minute", "one megabyte is kept, and written, per simulated minute of play"),
        new("leaks-native-memory", "eight megabytes of native memory are taken, and written, per simulated minute, out of the managed heap's sight"),
        new("no-adverts", "the game is given no advert network"),
        new("no-time-server", "the game is given no time server"),
        new(LastDateKeeper.PlantName, LastDateKeeper.PlantWhat),
    ];

    /// <summary>Server minutes an offer needs since its reference: one collected offer per this many minutes that passed, at most.</summary>
    public const double MinutesPerOffer = 30;

    private const double FrameTime = 1.0 / 60.0;

    public static RunReport Run(SoakOptions o, TextWriter progress)
    {
        var report = new RunReport("soak");
        var plant = Plant.Find(Plants, o.Plant);
        plant?.Mark(report);
        var work = o.WorkDir ?? Path.Combine(Path.GetTempPath(), $"splitfire-soak-{Environment.ProcessId}");
        long levels = 0, runs = 0, bought = 0, exceptions = 0, nonFinite = 0, shown = 0, closed = 0, offered = 0, taken = 0;
        var maxObjects = 0;
        double worstGrowth = double.MinValue, worstResident = double.MinValue;
        var worstResidentBytes = long.MinValue;
        var sw = Stopwatch.StartNew();
        for (var s = 0; s < o.Seeds; s++)
        {
            var seed = o.FirstSeed + (ulong)s;
            var r = OneSeed(seed, o, plant, Path.Combine(work, $"seed{seed}"));
            levels += r.Levels;
            runs += r.Runs;
            bought += r.Bought;
            exceptions += r.Exceptions;
            nonFinite += r.NonFinite;
            shown += r.AdvertsShown;
            closed += r.AdvertsClosed;
            offered += r.OffersMade;
            taken += r.OffersTaken;
            maxObjects = Math.Max(maxObjects, r.MaxObjects);
            var growth = (double)(r.Managed.End - r.Managed.FirstMinute) / r.Managed.FirstMinute;
            var residentBytes = r.Resident.End - r.Resident.FirstMinute;
            var resident = (double)residentBytes / r.Resident.FirstMinute;
            worstGrowth = Math.Max(worstGrowth, growth);
            worstResident = Math.Max(worstResident, resident);
            worstResidentBytes = Math.Max(worstResidentBytes, residentBytes);
            var line = $"{r.Levels} levels cleared (reached {r.LevelReached}), {r.Runs} runs ended, {r.Bought} bought, " +
                $"adverts {r.AdvertsShown} shown / {r.AdvertsClosed} closed ({r.Shows}), offline offers {r.OffersMade} made / {r.OffersTaken} taken, " +
                $"{r.Exceptions} exceptions, {r.NonFinite} non-finite, max {r.MaxObjects} objects, " +
                $"managed {Mb(r.Managed.FirstMinute)} → {Mb(r.Managed.End)} ({growth:+0.0%;-0.0%}), resident {Mb(r.Resident.FirstMinute)} → {Mb(r.Resident.End)} ({resident:+0.0%;-0.0%}), {r.Seconds:0.0} s";
            report.Figure($"seed {seed}", $"{line}");
            foreach (var f in r.Failures) report.Fail($"seed {seed}: {f}");
            if (r.Exceptions > 0) report.Fail($"seed {seed}: {r.Exceptions} exceptions");
            if (r.NonFinite > 0) report.Fail($"seed {seed}: {r.NonFinite} looks found a non-finite position or velocity");
            if (growth > o.MaxGrowth) report.Fail($"seed {seed}: managed memory grew {growth:0.0%} from the first minute to the end (allowed {o.MaxGrowth:0%})");
            if (residentBytes > o.MaxResidentGrowthBytes) report.Fail($"seed {seed}: resident memory grew {Mb(residentBytes)} ({resident:0.0%}) from the first minute to the end (allowed {Mb(o.MaxResidentGrowthBytes)})");
            if (r.AdvertsShown == 0) report.Fail($"seed {seed}: no full-screen advert was shown in {o.Minutes:0.#} simulated minutes");
            if (r.AdvertsClosed < r.AdvertsShown - 1) report.Fail($"seed {seed}: {r.AdvertsShown} adverts shown, only {r.AdvertsClosed} closed");
            if (r.OffersTaken == 0) report.Fail($"seed {seed}: no offline offer was taken ({r.OffersMade} made)");
            progress.WriteLine($"  soak: seed {seed} done in {r.Seconds:0.0} s");
        }
        report.Figure("seeds", o.Seeds);
        report.Figure("simulated minutes per seed", $"{o.Minutes:0.##}");
        report.Figure("levels cleared", levels);
        report.Figure("runs ended", runs);
        report.Figure("upgrades and items bought", bought);
        report.Figure("full-screen adverts shown / closed", $"{shown} / {closed}");
        report.Figure("offline offers made / taken", $"{offered} / {taken}");
        report.Figure("exceptions", exceptions);
        report.Figure("non-finite positions or velocities", nonFinite);
        report.Figure("largest count of live objects", maxObjects);
        report.Figure("worst managed memory growth, first minute to end", $"{worstGrowth:+0.0%;-0.0%}");
        report.Figure("worst resident memory growth, first minute to end", $"{Mb(worstResidentBytes)} ({worstResident:+0.0%;-0.0%})");
        report.Figure("seconds", $"{sw.Elapsed.TotalSeconds:0.0}");
        if (o.WorkDir is null) TryDelete(work);
        return report;
    }

    private static string Mb(long bytes) => $"{bytes / 1048576.0:0.00} MB";

    private readonly record struct Memory(long FirstMinute, long End);

    private sealed record SeedResult(long Levels, long Runs, long Bought, long Exceptions, long NonFinite, int MaxObjects, int LevelReached,
        long AdvertsShown, long AdvertsClosed, string Shows, long OffersMade, long OffersTaken,
        Memory Managed, Memory Resident, double Seconds, List<string> Failures);

    private static SeedResult OneSeed(ulong seed, SoakOptions o, Plant? plant, string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var failures = new List<string>();
        // Warnings and errors only: an hour of info lines kept here would read as the game's own growth.
        var log = new CapturedLog(LogLevel.Warn);
        var sw = Stopwatch.StartNew();
        var start = new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);
        using var file = PrefStoreFile.Open(folder, log.Log, new FixedTime(start));

        // The time server's clock follows the frames, faster: offline minutes pass while the bot plays.
        var clock = new FrameClock(start, o.TimeScale);
        var server = plant?.Name == "no-time-server" ? null : TimeServerHost.StartAsync(time: clock).GetAwaiter().GetResult();
        try
        {
            return Play(seed, o, plant, file, log, server, clock, failures, sw);
        }
        finally
        {
            server?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
    }

    private static SeedResult Play(ulong seed, SoakOptions o, Plant? plant, PrefStoreFile file, CapturedLog log, TimeServerHost? server,
        FrameClock clock, List<string> failures, Stopwatch sw)
    {
        // A limit no loaded machine reaches: an exchange that failed by the clock would change the run's offers.
        using var client = server is null ? null : new TimeClient(server.BaseAddress, GameOptions.TimePath, TimeProvider.System, HeadlessGame.AnswerLimit);
        var worker = new SteppedAdWorker();
        var network = new SimulatedAdNetwork(new SimulatedAdSettings(FillRate: 1, LatencySeconds: 1), worker, log: log.Log);

        long exceptions = 0, nonFinite = 0, shown = 0, closed = 0, offersMade = 0, offersTaken = 0;
        var maxObjects = 0;
        var kinds = new Dictionary<AdKind, long>();
        Memory managed = default, resident = default;
        var leak = new List<byte[]>();
        var nativeLeak = new List<IntPtr>();
        var frames = (long)Math.Round(o.Minutes * 60 / FrameTime);
        var firstMinute = (long)Math.Round(60 / FrameTime);
        using var game = new HeadlessGame(file.Store, seed, log.Log, configure: s =>
        {
            if (plant?.Name != "no-adverts") network.Register(s);
            if (client is not null) s.With<ITimeClient>(client);
        }) { AwaitTimeAnswers = true };
        AdKind? showing = null;
        var offerOpen = false;
        var keeper = plant?.Name == LastDateKeeper.PlantName ? new LastDateKeeper(file.Store) : null;
        for (long f = 1; f <= frames; f++)
        {
            clock.Frames = f;
            if (!game.Frames(1))
            {
                exceptions++;
                if (exceptions <= 3) failures.Add($"frame {f} threw {game.Exceptions[^1]}");
            }
            keeper?.AfterFrame();
            worker.Advance(FrameTime);
            var now = network.Showing;
            if (now != showing)
            {
                if (showing is not null) closed++;
                if (now is { } kind)
                {
                    shown++;
                    kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                }
                showing = now;
            }
            var open = game.Components.Time.IsOfferOpen;
            if (open && !offerOpen) offersMade++;
            if (!open && offerOpen) offersTaken++;
            offerOpen = open;
            if (f % o.CheckEvery == 0)
            {
                var (bad, first) = game.NonFinite();
                if (bad > 0)
                {
                    nonFinite++;
                    if (nonFinite <= 3) failures.Add($"frame {f}: {bad} objects not finite, first {first}");
                }
                maxObjects = Math.Max(maxObjects, game.Scene.CountObjects());
            }
            if (plant?.Name == "leaks-a-megabyte-a-minute" && f % firstMinute == 0)
            {
                var megabyte = new byte[1 << 20];
                Array.Fill(megabyte, (byte)f); // written, so it is resident too
                leak.Add(megabyte);
            }
            if (plant?.Name == "leaks-native-memory" && f % firstMinute == 0)
            {
                var block = System.Runtime.InteropServices.Marshal.AllocHGlobal(8 << 20);
                unsafe { new Span<byte>((void*)block, 8 << 20).Fill((byte)f); }
                nativeLeak.Add(block);
            }
            if (f == firstMinute) (managed, resident) = (new(AtTheMenu(game, network, worker, out var r), 0), new(r, 0));
        }
        if (managed.FirstMinute == 0) (managed, resident) = (new(AtTheMenu(game, network, worker, out var r0), 0), new(r0, 0));
        managed = managed with { End = AtTheMenu(game, network, worker, out var residentEnd) };
        resident = resident with { End = residentEnd };
        GC.KeepAlive(leak);
        foreach (var block in nativeLeak) System.Runtime.InteropServices.Marshal.FreeHGlobal(block);

        // Each collected offer needs more than 30 minutes away since the reference the collection
        // before it left: more collections than the server's time allows pay the same time twice.
        var serverMinutes = frames * FrameTime / 60 * o.TimeScale;
        var mostOffers = (long)Math.Floor(serverMinutes / MinutesPerOffer);
        if (offersTaken > mostOffers)
            failures.Add($"{offersTaken} offline offers were taken in {serverMinutes:0} minutes of the server's time; at most {mostOffers} can be (each pays more than {MinutesPerOffer:0} minutes away)");

        if (game.AnswersLate > 0)
            failures.Add($"{game.AnswersLate} time answers did not reach the game within {HeadlessGame.AnswerLimit.TotalSeconds:0} s");

        var errors = log.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        exceptions += errors.Count;
        failures.AddRange(errors.Take(3).Select(e => $"the game logged {e}"));
        var bot = Autoplayer.Of(game.Host.Loop)!;
        if (bot.Stalled) failures.Add($"the bot gave up: {bot.StallReport}");
        var stats = bot.Stats;
        return new SeedResult(stats.LevelsCleared, stats.RunsEnded, stats.UpgradesBought + stats.ItemsBought,
            exceptions, nonFinite, maxObjects, file.Store.GetInt(PrefKeys.LevelCounter),
            shown, closed, string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Value} {k.Key.ToString().ToLowerInvariant()}")),
            offersMade, offersTaken, managed, resident, sw.Elapsed.TotalSeconds, failures);
    }

    /// <summary>The time server's clock: a start moment plus the frames played, <see cref="SoakOptions.TimeScale"/> times faster.</summary>
    private sealed class FrameClock(DateTimeOffset start, double scale) : TimeProvider
    {
        private long _frames;

        public long Frames
        {
            get => Volatile.Read(ref _frames);
            set => Volatile.Write(ref _frames, value);
        }

        public override DateTimeOffset GetUtcNow() => start.AddSeconds(Frames * FrameTime * scale);
    }

    /// <summary>
    /// Memory at the same place both times: back at the menu (the screen reloaded, as the home
    /// control does), so what is measured is what play left behind, not the blocks of the moment.
    /// Returns the managed heap; <paramref name="resident"/> is the process's resident set.
    /// </summary>
    private static long AtTheMenu(HeadlessGame game, SimulatedAdNetwork network, SteppedAdWorker worker, out long resident)
    {
        // Not inside an advert (a rewarded video plays a little world of its own): the bot closes it.
        for (var i = 0; i < 60 * 60 && network.IsShowing; i++) Frame();
        game.Host.Loop.Reload();
        // An advert the old screen asked for and the network still loads holds that screen's
        // handlers, and through them the whole screen: the look waits until every load in
        // flight has come in, so that what it counts is left behind, not on its way out.
        for (var i = 0; i < 20 || (worker.Pending > 0 && i < 60 * 60); i++) Frame();
        var managed = SettledMemory();

        void Frame()
        {
            game.Frames(1);
            worker.Advance(FrameTime);
        }
        resident = ResidentBytes();
        return managed;
    }

    /// <summary>Managed heap after a full, compacting, blocking collection with finalizers run.</summary>
    private static long SettledMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>The resident set of this process (VmRSS on Linux), after the collection above.</summary>
    private static long ResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
