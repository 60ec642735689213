using System.Collections.Concurrent;
using Splitfire.Balance.Play;

namespace Splitfire.Balance.Running;

/// <summary>
/// Plays the jobs on threads of this process, each game from start to end on one thread: the
/// game's slots belong to the scene its thread runs, so games side by side never meet.
/// </summary>
public sealed class InProcessPool(int parallel) : IRunPool
{
    public int Parallel { get; } = Math.Max(1, parallel);

    public IReadOnlyList<RunRecord> Run(IReadOnlyList<Job> jobs, RunSettings settings, IRunProgress progress, CancellationToken ct)
    {
        var results = new RunRecord?[jobs.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, jobs.Count));
        var failures = new ConcurrentQueue<Exception>();
        var threads = Enumerable.Range(0, Math.Min(Parallel, Math.Max(1, jobs.Count))).Select(i => new Thread(() =>
        {
            while (!ct.IsCancellationRequested && failures.IsEmpty && queue.TryDequeue(out var k))
            {
                var job = jobs[k];
                var played = 0.0;
                try
                {
                    var policy = PlayPolicies.Find(job.Policy) ?? throw new RunFailedException($"no policy named '{job.Policy}'");
                    results[k] = GameRun.Play(policy, job.Seed, settings, m => { progress.Played(job, m - played); played = m; });
                    progress.Played(job, settings.Minutes - played);
                    progress.Finished(job, results[k]!);
                }
                catch (Exception ex)
                {
                    failures.Enqueue(new RunFailedException($"{job.Policy} seed {job.Seed}: {ex.Message}", ex));
                }
            }
        }, 16 * 1024 * 1024) { Name = $"game {i}", IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (failures.TryDequeue(out var first)) throw first;
        ct.ThrowIfCancellationRequested();
        return results.Select(r => r!).ToList();
    }
}
