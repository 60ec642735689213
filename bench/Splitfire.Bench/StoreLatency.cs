using System.Diagnostics;
using Splitfire.Game.Core;
using Splitfire.Runtime.Platform;

namespace Splitfire.Bench;

/// <summary>
/// Does a slow disk reach the frame? Autoplay at level 45 (every coin picked up is a save) over a
/// real SQLite store on tmpfs, then over the same store whose every commit takes 20 ms longer,
/// with saves committed on the store's thread, and for comparison at once on the game's: each
/// frame's time, median and p99. With commits on their own thread the two p99s should match.
/// </summary>
public static class StoreLatency
{
    private sealed class Delayed(IPrefPersistence inner, TimeSpan delay) : IPrefPersistence
    {
        public int Commits;
        public IReadOnlyList<PrefEntry> LoadAll() => inner.LoadAll();

        public IReadOnlyCollection<string> UnreadableKeys => inner.UnreadableKeys;

        public void Commit(bool deleteAllFirst, IReadOnlyCollection<PrefEntry> upserts, IReadOnlyCollection<string> deletes)
        {
            if (delay > TimeSpan.Zero) Thread.Sleep(delay);
            inner.Commit(deleteAllFirst, upserts, deletes);
            Commits++;
        }

        public void Dispose() => inner.Dispose();
    }

    public static void Run(int frames = 20_000)
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        Console.WriteLine($"store latency: level 45 autoplay, {frames} frames after 600, store files under {root} ({Environment.ProcessorCount} cores)");
        foreach (var background in new[] { true, false })
        foreach (var delay in new[] { 0, 20 })
        {
            var (median, p99, max, commits) = Measure(root, background, TimeSpan.FromMilliseconds(delay), frames);
            Console.WriteLine($"  commits {(background ? "on the store's thread" : "on the game's thread")}, {delay,2} ms added to each: median {median:0.000} ms, p99 {p99:0.000} ms, max {max:0.0} ms a frame; {commits} commits");
        }
    }

    private static (double Median, double P99, double Max, int Commits) Measure(string root, bool background, TimeSpan delay, int frames)
    {
        var dir = Path.Combine(root, $"splitfire-store-latency-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var log = new DevLog(_ => { });
            var file = new Delayed(SqlitePrefFile.Open(Path.Combine(dir, SqlitePrefFile.FileName), log), delay);
            var prefs = new PrefStore(file, log, background);
            Splitfire.Game.Autoplay.AutoplayStores.StrongCannon(prefs);
            prefs.SetInt(PrefKeys.LevelCounter, 45);
            prefs.SetFloat(PrefKeys.FirePower, 200f);
            prefs.Save();
            var (host, _) = GameScenes.Create(7, autoplay: true, prefs);
            host.Frames(600);
            var times = new double[frames];
            var sw = new Stopwatch();
            for (var i = 0; i < frames; i++)
            {
                sw.Restart();
                host.Frame();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            host.Loop.Unload();
            prefs.Dispose();
            Array.Sort(times);
            return (times[frames / 2], times[(int)(frames * 0.99)], times[^1], file.Commits);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
