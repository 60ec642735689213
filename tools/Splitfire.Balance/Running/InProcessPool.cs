using Splitfire.Balance.Play;

namespace Splitfire.Balance.Running;

/// <summary>
/// Plays the jobs on threads of this process, each game from start to end on one thread: the
/// game's slots belong to the scene its thread runs, so games side by side never meet.
/// </summary>
public sealed class InProcessPool(int parallel) : IRunPool
{
    public int Parallel { get; } = Math.Max(1, parallel);

    public IReadOnlyList<RunRecord> Run(IReadOnlyList<Job> jobs, RunSettings settings, IRunProgress progress, CancellationToken ct) =>
        JobQueue.Run(jobs.Count, Parallel, ct, queue =>
        {
            while (queue.TryTake(out var k))
            {
                var job = jobs[k];
                var played = 0.0;
                try
                {
                    var policy = PlayPolicies.Find(job.Policy) ?? throw new RunFailedException($"no policy named '{job.Policy}'");
                    var record = GameRun.Play(policy, job.Seed, settings, m => { progress.Played(job, m - played); played = m; });
                    queue.Done(k, record);
                    progress.Played(job, settings.Minutes - played);
                    progress.Finished(job, record);
                }
                catch (Exception ex)
                {
                    queue.Fail(new RunFailedException($"{job.Policy} seed {job.Seed}: {ex.Message}", ex));
                }
            }
        }, 16 * 1024 * 1024);
}
