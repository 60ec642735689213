using BenchmarkDotNet.Attributes;
using Splitfire.Game.Core;
using Splitfire.Runtime.Hosting;

namespace Splitfire.Bench;

/// <summary>One frame of the stress level: 150 bouncing blocks under volleys of five every 0.05 s.</summary>
[MemoryDiagnoser]
public class GameStressBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = GameScenes.Stress().Host;

    [Benchmark]
    public void StressFrame() => _host.Frame();
}

/// <summary>Autoplay simulation speed on the headless host (one second of game time per operation).</summary>
public class GameAutoplayBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var prefs = AutoplayMeasure.StrongCannon();
        _host = GameScenes.Create(42, autoplay: true, prefs).Host;
    }

    [Benchmark]
    public void OneGameSecond() => _host.Frames(60);
}

/// <summary>Console measurements the benchmark table does not give: frame percentiles, bytes per frame, simulation speed.</summary>
public static class AutoplayMeasure
{
    /// <summary>A store whose upgrades let the bot clear the first ten levels (the soak and the bench use it).</summary>
    public static Splitfire.Runtime.Platform.PrefStore StrongCannon()
    {
        var prefs = new Splitfire.Runtime.Platform.PrefStore();
        Splitfire.Game.Autoplay.AutoplayStores.StrongCannon(prefs);
        return prefs;
    }

    public static void StressPercentiles(int frames = 3000)
    {
        var (host, _) = GameScenes.Stress();
        for (var i = 0; i < 300; i++) host.Frame();
        var times = new double[frames];
        var sw = new System.Diagnostics.Stopwatch();
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        Console.WriteLine($"stress level: {host.Scene.CountObjects()} objects, {frames} frames of 1/60 s");
        Console.WriteLine($"  median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, max {times[^1]:0.000} ms, {alloc / (double)frames:0} bytes allocated per frame");
    }

    /// <summary>
    /// Autoplay from level 1 until level 10 is cleared, <paramref name="runs"/> times in this process.
    /// The first run pays for the JIT (every method starts unoptimised); later runs show the steady speed.
    /// </summary>
    /// <summary>
    /// The first-start cannon (one bullet every 0.3 s) with fire power 10, enough for the bot to
    /// clear the first ten levels: far fewer bullets in flight than <see cref="StrongCannon"/>.
    /// </summary>
    public static Splitfire.Runtime.Platform.PrefStore PlainCannon()
    {
        var prefs = new Splitfire.Runtime.Platform.PrefStore();
        Splitfire.Game.Autoplay.AutoplayStores.PlainCannon(prefs);
        return prefs;
    }

    /// <summary>
    /// The strongest cannon the speed goal names (fire power 20, fire speed 2500, a volley every
    /// 0.1 s): blocks die fastest, so coins come thickest.
    /// </summary>
    public static Splitfire.Runtime.Platform.PrefStore FullCannon()
    {
        var prefs = new Splitfire.Runtime.Platform.PrefStore();
        Splitfire.Game.Core.FirstStart.Seed(prefs);
        prefs.SetFloat(PrefKeys.FireSpeed, 2500f);
        prefs.SetFloat(PrefKeys.FireRate, 0.1f);
        prefs.SetFloat(PrefKeys.FirePower, 20f);
        return prefs;
    }

    /// <summary>
    /// Simulation speed of levels 1–10 for both cannon profiles, adverts off and on: a cold run,
    /// then warm runs. Only the first profile's first run is cold in full; <paramref name="only"/>
    /// ("strong", "plain", "strong-ads", "plain-ads", "full-ads") plays one profile, so that each can be
    /// measured cold in a fresh process.
    /// </summary>
    public static void AutoplaySpeed(int runs = 3, int levels = 10, double maxGameSeconds = 3600, string? only = null)
    {
        const string adverts = "adverts on (fill 100 %, 1 s loads on the stepped worker; the bot closes interstitials and watches videos)";
        var profiles = new (string Key, string Name, Func<Splitfire.Runtime.Platform.PrefStore> Store, bool Adverts)[]
        {
            ("strong", "strong cannon (four bullets every 0.12 s)", StrongCannon, false),
            ("plain", "plain cannon (one bullet every 0.3 s, power 10)", PlainCannon, false),
            ("strong-ads", "strong cannon, " + adverts, StrongCannon, true),
            ("plain-ads", "plain cannon, " + adverts, PlainCannon, true),
            ("full-ads", "full cannon (power 20, speed 2500, a volley every 0.1 s), " + adverts, FullCannon, true),
        };
        if (only is not null && !profiles.Any(p => p.Key == only))
        {
            Console.Error.WriteLine($"autoplay-speed: no profile \"{only}\" ({string.Join(", ", profiles.Select(p => p.Key))})");
            Environment.ExitCode = 2;
            return;
        }
        foreach (var p in profiles)
            if (only is null || p.Key == only) AutoplaySpeed(p.Name, p.Store, runs, levels, maxGameSeconds, p.Adverts);
    }

    /// <summary>The first run pays for compiling the game's code, unless it was compiled ahead of time.</summary>
    private static string ColdNote => System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled ? " (cold, JIT included)" : " (cold, compiled ahead of time)";

    private static void AutoplaySpeed(string profile, Func<Splitfire.Runtime.Platform.PrefStore> store, int runs, int levels, double maxGameSeconds, bool adverts = false)
    {
        Console.WriteLine(profile + ":");
        var warm = new List<double>();
        for (var run = 1; run <= runs; run++)
        {
            var prefs = store();
            // As the headless runner sets it up: advert loads finish on frame time.
            var worker = new Splitfire.Runtime.Platform.Ads.SteppedAdWorker();
            var ads = adverts ? new Splitfire.Runtime.Platform.Ads.SimulatedAdNetwork(new(1, 1), worker) : null;
            var (host, _) = GameScenes.Create(42, autoplay: true, prefs, ads);
            var clock = host.Services.Clock;
            var heldFrames = 0;
            var gc0 = GC.CollectionCount(0);
            var gc2 = GC.CollectionCount(2);
            var allocBefore = GC.GetAllocatedBytesForCurrentThread();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (prefs.GetInt(PrefKeys.LevelCounter) <= levels && clock.Time < maxGameSeconds)
            {
                if (ads is null) { host.Frames(60); continue; }
                for (var i = 0; i < 60; i++)
                {
                    if (ads.IsShowing) heldFrames++;
                    host.Frame();
                    worker.Advance(host.FrameTime);
                }
            }
            sw.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            (gc0, gc2) = (GC.CollectionCount(0) - gc0, GC.CollectionCount(2) - gc2);
            host.Loop.Unload();
            var speed = clock.Time / sw.Elapsed.TotalSeconds;
            if (run > 1) warm.Add(speed);
            var advertsNote = ads is null ? "" : $"; {heldFrames} frames under adverts, {worker.ThreadsStarted} advert worker threads";
            Console.WriteLine($"autoplay run {run}{(run == 1 ? ColdNote : "")}: reached level {prefs.GetInt(PrefKeys.LevelCounter)} in {clock.Time:0} s of game time, {sw.Elapsed.TotalSeconds:0.00} s wall: {speed:0}x real time; {allocated / clock.Time / 1024:0} KiB allocated per game second, {gc0} gen0 / {gc2} gen2 collections{advertsNote}");
        }
        if (warm.Count > 0)
        {
            warm.Sort();
            Console.WriteLine($"autoplay warm median over {warm.Count} runs: {warm[warm.Count / 2]:0}x real time ({Environment.ProcessorCount} cores)");
        }
    }
}
