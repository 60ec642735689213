using System.Diagnostics;
using System.Runtime;
using Splitfire.Game.Core;

namespace Splitfire.Bench;

/// <summary>
/// Several autoplay games in one process, each on its own thread: the aggregate simulation speed
/// against one game alone. Every game plays levels 1–10 with the strong cannon from seed 42, so
/// each does the same work, and each must end exactly where the game alone ended. Each thread
/// plays <c>rounds</c> games one after another, so the figure rests on more than a second of wall time.
/// </summary>
public static class ParallelGames
{
    private const int Levels = 10;

    private readonly record struct Outcome(double GameSeconds, int Level, int Score, long Frame);

    public static int Run(int games, int rounds = 3)
    {
        Play(); // the JIT's share, paid once for every later game
        var (alone, aloneWall, aloneCpu) = Timed(() => Rounds(rounds));
        var (together, wall, cpu) = Timed(() =>
        {
            var results = new Outcome[games][];
            using var start = new Barrier(games);
            var threads = Enumerable.Range(0, games).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                try { results[i] = Rounds(rounds); }
                catch (Exception ex)
                {
                    Console.WriteLine($"FAILED: the game on thread {i} threw {ex.GetType().Name}: {ex.Message}");
                    results[i] = [];
                }
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            return results.SelectMany(r => r).ToArray();
        });

        var one = alone.Sum(o => o.GameSeconds) / aloneWall;
        var aggregate = together.Sum(o => o.GameSeconds) / wall;
        var differing = together.Concat(alone).Count(o => o != alone[0]) + (games * rounds - together.Length);
        // Processor time per game second shows whether the games slow each other down (locks, the
        // collector, memory) apart from the cores the machine has free for them.
        var aloneCost = aloneCpu / alone.Sum(o => o.GameSeconds) * 1000;
        var togetherCost = cpu / Math.Max(1e-9, together.Sum(o => o.GameSeconds)) * 1000;
        Console.WriteLine($"one game alone, {rounds} in a row: {alone.Sum(o => o.GameSeconds):0} s of game time in {aloneWall:0.00} s: {one:0}x real time, {aloneCost:0.00} ms of processor time per game second");
        Console.WriteLine($"{games} games on {games} threads, {rounds} in a row each: {wall:0.00} s wall, aggregate {aggregate:0}x real time = {aggregate / one:0.0} x one game, {togetherCost:0.00} ms of processor time per game second ({Environment.ProcessorCount} cores, {GC.CollectionCount(0)} gen0 collections in all)");
        if (!GCSettings.IsServerGC)
            Console.WriteLine("(the workstation collector stops all games for every collection of their one shared budget; a process that hosts many games runs best with DOTNET_gcServer=1 DOTNET_GCDynamicAdaptationMode=0)");
        if (differing > 0)
        {
            Console.WriteLine($"FAILED: {differing} of {games * rounds + alone.Length} games ended elsewhere than the game alone (level {alone[0].Level}, score {alone[0].Score}, frame {alone[0].Frame})");
            return 1;
        }
        return 0;
    }

    private static Outcome[] Rounds(int rounds) => Enumerable.Range(0, rounds).Select(_ => Play()).ToArray();

    public static void PlayOnce() => Play();

    private static Outcome Play()
    {
        var prefs = AutoplayMeasure.StrongCannon();
        var (host, _) = GameScenes.Create(42, autoplay: true, prefs);
        var clock = host.Services.Clock;
        while (prefs.GetInt(PrefKeys.LevelCounter) <= Levels && clock.Time < 3600) host.Frames(60);
        host.Loop.Unload();
        return new Outcome(clock.Time, prefs.GetInt(PrefKeys.LevelCounter), prefs.GetInt(PrefKeys.Score), clock.Frame);
    }

    /// <summary>
    /// The collector the process runs with. The workstation collector gives all games one small
    /// allocation budget, so beside seven others a game's objects are collected (and promoted) eight
    /// times as often; the server collector without dynamic adaptation gives each core its own heap.
    /// </summary>
    private static string Collector()
    {
        var config = GC.GetConfigurationVariables();
        if (!GCSettings.IsServerGC) return "workstation collector";
        var heaps = config.GetValueOrDefault("HeapCount");
        var adapting = config.GetValueOrDefault("GCDynamicAdaptationMode") is 1 or 1L;
        return $"server collector, {heaps} heaps{(adapting ? ", adapting their number" : "")}";
    }

    private static (Outcome[] Results, double Seconds, double CpuSeconds) Timed(Func<Outcome[]> run)
    {
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var allocated = GC.GetTotalAllocatedBytes();
        var paused = GC.GetTotalPauseDuration();
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        var sw = Stopwatch.StartNew();
        var results = run();
        var wall = sw.Elapsed.TotalSeconds;
        process.Refresh();
        var frames = results.Sum(o => o.Frame);
        // The collector's share: every game stops while it runs, so its pauses cost all games at once.
        Console.WriteLine($"  {(GC.GetTotalAllocatedBytes() - allocated) / (double)frames:0} bytes allocated per frame, {GC.CollectionCount(0) - gen0} gen0 and {GC.CollectionCount(2) - gen2} gen2 collections, paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0} ms of {wall * 1000:0} ms ({Collector()})");
        return (results, wall, (process.TotalProcessorTime - cpu).TotalSeconds);
    }
}
