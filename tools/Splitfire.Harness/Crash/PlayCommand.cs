using Splitfire.Runtime.Platform;

namespace Splitfire.Harness.Crash;

/// <summary>
/// <c>play</c>: the game headless with autoplay over the saved state in a data folder, frames as
/// fast as the machine runs them, the developer log on stderr. The crash run's stand-in for the
/// desktop program's <c>--headless --autoplay</c>, opening and saving the store the same way; with
/// a plant, over a store with that fault (<see cref="CrashRun.Plants"/>).
/// </summary>
public static class PlayCommand
{
    public static int Run(string dataDir, ulong seed, long frames, LogLevel level, string? plant = null)
    {
        var log = new DevLog(null, level);
        IDisposable owner;
        PrefStore store;
        try
        {
            if (plant is null or "sigterm-ignored")
            {
                var file = PrefStoreFile.Open(dataDir, log, TimeProvider.System);
                (owner, store) = (file, file.Store);
            }
            else
            {
                Directory.CreateDirectory(dataDir);
                store = new PrefStore(new FaultyPersistence(SqlitePrefFile.Open(Path.Combine(dataDir, SqlitePrefFile.FileName), log), plant), log);
                owner = store;
            }
        }
        catch (PrefStoreUnavailableException ex)
        {
            Console.Error.WriteLine($"splitfire: {ex.Message}");
            return 3;
        }
        // SIGTERM, SIGINT and SIGHUP end the loop, and the store is saved on the way out, as the
        // desktop program does; the sigterm-ignored plant takes the signals and does nothing.
        var stop = false;
        var signals = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            try
            {
                signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    if (plant != "sigterm-ignored") Volatile.Write(ref stop, true);
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        using (owner)
        using (var game = new HeadlessGame(store, seed, log))
        {
            for (long f = 0; (frames == 0 || f < frames) && !Volatile.Read(ref stop); f++)
            {
                game.Frames(1);
                if (game.Exceptions.Count > 0)
                {
                    Console.Error.WriteLine($"[error] frame {f} threw {game.Exceptions[0]}");
                    return 1;
                }
            }
            game.Host.Loop.Shutdown();
        }
        foreach (var r in signals) r.Dispose();
        return 0;
    }

    /// <summary>The store's file with a planted fault.</summary>
    private sealed class FaultyPersistence(SqlitePrefFile inner, string plant) : IPrefPersistence
    {
        private readonly object _gate = new();

        public IReadOnlyList<PrefEntry> LoadAll() => inner.LoadAll();

        public IReadOnlyCollection<string> UnreadableKeys => inner.UnreadableKeys;

        public void Commit(bool deleteAllFirst, IReadOnlyCollection<PrefEntry> upserts, IReadOnlyCollection<string> deletes)
        {
            switch (plant)
            {
                case "acks-before-durable":
                    // Returns at once; the commit is made a moment later, in the background.
                    var (all, put, del) = (deleteAllFirst, upserts.ToList(), deletes.ToList());
                    Task.Run(async () =>
                    {
                        await Task.Delay(100).ConfigureAwait(false);
                        lock (_gate) inner.Commit(all, put, del);
                    });
                    return;
                case "drops-a-key":
                    lock (_gate) inner.Commit(deleteAllFirst, upserts.Where(e => e.Key != "SOUND").ToList(), deletes);
                    return;
                default:
                    throw new ArgumentException($"no such plant {plant}");
            }
        }

        public void Dispose()
        {
            lock (_gate) inner.Dispose();
        }
    }
}
