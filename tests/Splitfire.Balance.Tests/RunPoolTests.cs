using Splitfire.Balance.Play;
using Splitfire.Balance.Running;

namespace Splitfire.Balance.Tests;

/// <summary>A run that cannot be played stops the session with a message naming it, whichever way the games run.</summary>
public sealed class RunPoolTests
{
    public static TheoryData<bool> Pools => new() { false, true };

    [Theory]
    [MemberData(nameof(Pools))]
    public void A_job_the_worker_cannot_play_fails_the_session_with_its_name_and_reason(bool inProcess)
    {
        IRunPool pool = inProcess ? new InProcessPool(2) : new ProcessPool(2);
        var jobs = new[] { new Job(0, PlayPolicies.DefaultName, 1), new Job(1, "no-such-policy", 2) };
        var ex = Assert.Throws<RunFailedException>(() =>
            pool.Run(jobs, new RunSettings { Minutes = 0.05 }, new NoProgress(), CancellationToken.None));
        Assert.Contains("no-such-policy seed 2", ex.Message);
        Assert.Contains("no policy named 'no-such-policy'", ex.Message);
    }
}
