using Splitfire.Balance.Play;

namespace Splitfire.Balance.Running;

/// <summary>One seed to play under one policy.</summary>
public sealed record Job(int Id, string Policy, ulong Seed);

/// <summary>Hears how the runs are going, from any thread.</summary>
public interface IRunProgress
{
    /// <summary>A run has played this many more minutes.</summary>
    void Played(Job job, double minutes);

    void Finished(Job job, RunRecord record);
}

/// <summary>Plays jobs in parallel and hands back their records, in job order.</summary>
public interface IRunPool
{
    /// <summary>Games at a time.</summary>
    int Parallel { get; }

    IReadOnlyList<RunRecord> Run(IReadOnlyList<Job> jobs, RunSettings settings, IRunProgress progress, CancellationToken ct);
}

/// <summary>A run that could not be played: the worker died or the game threw out of a frame.</summary>
public sealed class RunFailedException(string message, Exception? inner = null) : Exception(message, inner);
