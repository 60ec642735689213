using System.Collections.Concurrent;
using Splitfire.Balance.Play;

namespace Splitfire.Balance.Running;

/// <summary>
/// The job loop both pools share: a few threads take job after job from one queue until it runs
/// dry, the session is cancelled or any of them has failed; the records come back in job order
/// and the first failure is thrown.
/// </summary>
internal sealed class JobQueue
{
    private readonly ConcurrentQueue<int> _next;
    private readonly RunRecord?[] _records;
    private readonly ConcurrentQueue<Exception> _failures = new();
    private readonly CancellationToken _ct;

    private JobQueue(int count, CancellationToken ct)
    {
        _next = new ConcurrentQueue<int>(Enumerable.Range(0, count));
        _records = new RunRecord?[count];
        _ct = ct;
    }

    /// <summary>Runs <paramref name="serve"/> on up to <paramref name="parallel"/> threads, one per job at most.</summary>
    public static IReadOnlyList<RunRecord> Run(int count, int parallel, CancellationToken ct, Action<JobQueue> serve, int maxStackSize = 0)
    {
        var queue = new JobQueue(count, ct);
        var threads = Enumerable.Range(0, Math.Min(parallel, Math.Max(1, count))).Select(i => new Thread(() =>
        {
            try { serve(queue); }
            catch (Exception ex) { queue.Fail(ex); }
        }, maxStackSize) { Name = $"game {i}", IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (queue._failures.TryDequeue(out var first)) throw first;
        ct.ThrowIfCancellationRequested();
        return queue._records.Select(r => r!).ToList();
    }

    /// <summary>No job is left to take.</summary>
    public bool IsEmpty => _next.IsEmpty;

    /// <summary>The next job's number, unless the session is cancelled, has failed or has none left.</summary>
    public bool TryTake(out int k)
    {
        k = -1;
        return !_ct.IsCancellationRequested && _failures.IsEmpty && _next.TryDequeue(out k);
    }

    public void Done(int k, RunRecord record) => _records[k] = record;

    public void Fail(Exception ex) => _failures.Enqueue(ex);
}
