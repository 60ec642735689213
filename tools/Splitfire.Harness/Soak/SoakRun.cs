using System.Diagnostics;
using Splitfire.Game.Autoplay;
using Splitfire.Game.Core;
using Splitfire.Runtime.Platform;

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
}

/// <summary>
/// The soak run: long autoplay on the headless host in this process, from a fresh store on disk,
/// once per seed, buying upgrades from the menu and level-end cards whenever the coins allow. It counts levels cleared and runs ended, exceptions out of frames and error lines
/// of the log, objects whose position or velocity is not finite, the most live objects seen, and
/// compares managed memory after a full collection at the end with the same after the first minute,
/// both taken back at the menu.
/// </summary>
public static class SoakRun
{
    public static readonly IReadOnlyList<Plant> Plants = [];

    private const double FrameTime = 1.0 / 60.0;

    public static RunReport Run(SoakOptions o, TextWriter progress)
    {
        var report = new RunReport("soak");
        var work = o.WorkDir ?? Path.Combine(Path.GetTempPath(), $"splitfire-soak-{Environment.ProcessId}");
        long levels = 0, runs = 0, bought = 0, exceptions = 0, nonFinite = 0;
        var maxObjects = 0;
        var worstGrowth = double.MinValue;
        var sw = Stopwatch.StartNew();
        for (var s = 0; s < o.Seeds; s++)
        {
            var seed = o.FirstSeed + (ulong)s;
            var r = OneSeed(seed, o, Path.Combine(work, $"seed{seed}"));
            levels += r.Levels;
            runs += r.Runs;
            bought += r.Bought;
            exceptions += r.Exceptions;
            nonFinite += r.NonFinite;
            maxObjects = Math.Max(maxObjects, r.MaxObjects);
            var growth = (double)(r.MemoryEnd - r.MemoryFirstMinute) / r.MemoryFirstMinute;
            worstGrowth = Math.Max(worstGrowth, growth);
            report.Figure($"seed {seed}", $"{r.Levels} levels cleared (reached {r.LevelReached}), {r.Runs} runs ended, {r.Bought} upgrades bought, {r.Exceptions} exceptions, {r.NonFinite} non-finite, max {r.MaxObjects} objects, memory {Mb(r.MemoryFirstMinute)} → {Mb(r.MemoryEnd)} ({growth:+0.0%;-0.0%}), {r.Seconds:0.0} s");
            foreach (var f in r.Failures) report.Fail($"seed {seed}: {f}");
            if (r.Exceptions > 0) report.Fail($"seed {seed}: {r.Exceptions} exceptions");
            if (r.NonFinite > 0) report.Fail($"seed {seed}: {r.NonFinite} looks found a non-finite position or velocity");
            if (growth > o.MaxGrowth) report.Fail($"seed {seed}: managed memory grew {growth:0.0%} from the first minute to the end (allowed {o.MaxGrowth:0%})");
            progress.WriteLine($"  soak: seed {seed} done in {r.Seconds:0.0} s");
        }
        report.Figure("seeds", o.Seeds);
        report.Figure("simulated minutes per seed", $"{o.Minutes:0.##}");
        report.Figure("levels cleared", levels);
        report.Figure("runs ended", runs);
        report.Figure("exceptions", exceptions);
        report.Figure("non-finite positions or velocities", nonFinite);
        report.Figure("largest count of live objects", maxObjects);
        report.Figure("worst memory growth, first minute to end", $"{worstGrowth:+0.0%;-0.0%}");
        report.Figure("upgrades bought", bought);
        report.Figure("seconds", $"{sw.Elapsed.TotalSeconds:0.0}");
        if (o.WorkDir is null) TryDelete(work);
        return report;
    }

    private static string Mb(long bytes) => $"{bytes / 1048576.0:0.00} MB";

    private sealed record SeedResult(long Levels, long Runs, long Bought, long Exceptions, long NonFinite, int MaxObjects, int LevelReached,
        long MemoryFirstMinute, long MemoryEnd, double Seconds, List<string> Failures);

    private static SeedResult OneSeed(ulong seed, SoakOptions o, string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var failures = new List<string>();
        var log = new CapturedLog(LogLevel.Info);
        var sw = Stopwatch.StartNew();
        using var file = PrefStoreFile.Open(folder, log.Log, new FixedTime(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero)));
        long bought = 0;

        long exceptions = 0, nonFinite = 0;
        var maxObjects = 0;
        long memoryFirstMinute = 0;
        var frames = (long)Math.Round(o.Minutes * 60 / FrameTime);
        var firstMinute = (long)Math.Round(60 / FrameTime);
        using (var game = new HeadlessGame(file.Store, seed, log.Log))
        {
            for (long f = 1; f <= frames; f++)
            {
                if (!game.Frames(1))
                {
                    exceptions++;
                    if (exceptions <= 3) failures.Add($"frame {f} threw {game.Exceptions[^1]}");
                }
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
                if (f % 30 == 0 && Buy(game, (int)(f / 30))) bought++;
                if (f == firstMinute) memoryFirstMinute = AtTheMenu(game);
            }
            if (memoryFirstMinute == 0) memoryFirstMinute = AtTheMenu(game);
            var memoryEnd = AtTheMenu(game);
            var errors = log.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
            exceptions += errors.Count;
            failures.AddRange(errors.Take(3).Select(e => $"the game logged {e}"));
            var bot = Autoplayer.Of(game.Host.Loop)!.Stats;
            return new SeedResult(bot.LevelsCleared, bot.RunsEnded, bought + bot.UpgradesBought,
                exceptions, nonFinite, maxObjects, file.Store.GetInt(PrefKeys.LevelCounter),
                memoryFirstMinute, memoryEnd, sw.Elapsed.TotalSeconds, failures);
        }
    }

    private static readonly string[] UpgradeButtons =
    [
        "SetFirePowerButton", "SetFireSpeedButton", "SetCoinsRateButton", "SetOfflieRewardButton",
        "SetFirePowerButton2", "SetFireSpeedButton2", "SetCoinsRateButton2", "SetOfflieRewardButton2",
    ];

    /// <summary>
    /// Buys as a player between runs would: presses an upgrade button that is on screen and can be
    /// pressed (the menu's cards or the level end's), taking them in turn. True when one was pressed
    /// and the balance went down.
    /// </summary>
    private static bool Buy(HeadlessGame game, int turn)
    {
        var prefs = game.Services.Prefs;
        for (var k = 0; k < UpgradeButtons.Length; k++)
        {
            var name = UpgradeButtons[(turn + k) % UpgradeButtons.Length];
            if (game.Scene.Find(name)?.GetComponent<Runtime.Ui.UiButton>() is not { Interactable: true } button || !button.IsActiveAndEnabled) continue;
            var before = prefs.GetInt(PrefKeys.Score);
            button.Click();
            if (prefs.GetInt(PrefKeys.Score) < before) return true;
        }
        return false;
    }

    /// <summary>
    /// Memory at the same place both times: back at the menu (the screen reloaded, as the home
    /// control does), so what is measured is what play left behind, not the blocks of the moment.
    /// </summary>
    private static long AtTheMenu(HeadlessGame game)
    {
        game.Host.Loop.Reload();
        game.Frames(20);
        return SettledMemory();
    }

    /// <summary>Managed heap after a full, compacting, blocking collection with finalizers run.</summary>
    private static long SettledMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
