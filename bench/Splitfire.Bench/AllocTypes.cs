using System.Diagnostics.Tracing;

namespace Splitfire.Bench;

/// <summary>
/// `-- alloc-types`: what an autoplay game allocates, by type, from the runtime's allocation
/// samples (one event per ~100 kB allocated, naming the type that crossed the mark), over three
/// games after a warm-up game. It shows what fills the collector when several games share a process.
/// </summary>
public static class AllocTypes
{
    private const long SampleBytes = 100_000;

    private sealed class Samples : EventListener
    {
        public readonly Dictionary<string, long> Bytes = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The GC keyword at verbose level carries the allocation samples.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames is null || e.Payload is null) return;
            var at = e.PayloadNames.IndexOf("TypeName");
            if (at < 0 || e.Payload[at] is not string type) return;
            lock (Bytes) Bytes[type] = Bytes.GetValueOrDefault(type) + SampleBytes;
        }
    }

    public static void Run()
    {
        ParallelGames.PlayOnce();
        long total;
        List<KeyValuePair<string, long>> top;
        using (var samples = new Samples())
        {
            var before = GC.GetTotalAllocatedBytes();
            for (var i = 0; i < 3; i++) ParallelGames.PlayOnce();
            total = GC.GetTotalAllocatedBytes() - before;
            Thread.Sleep(500); // the last samples arrive on the listener's thread
            lock (samples.Bytes) top = samples.Bytes.OrderByDescending(kv => kv.Value).Take(25).ToList();
        }
        Console.WriteLine($"three autoplay games allocated {total / 1e6:0} MB; by type (sampled every ~100 kB):");
        foreach (var (type, bytes) in top) Console.WriteLine($"{bytes / 1e6,8:0.0} MB {100.0 * bytes / total,5:0.0} %  {type}");
    }
}
