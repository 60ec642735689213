using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Hosting.Replay;

/// <summary>
/// The time client of a replay: holds each exchange the game starts until the replay gives it the
/// recorded answer at the recorded frame (<see cref="InputReplayer"/>). An exchange the game gives
/// up is answered at once as cancelled and takes no recorded answer, as in the recorded run.
/// </summary>
public sealed class ReplayedTimeClient : ITimeClient
{
    private readonly object _gate = new();
    private readonly Queue<TaskCompletionSource<TimeAnswer>> _waiting = new();

    public Task<TimeAnswer> GetTimeAsync(CancellationToken ct = default)
    {
        if (ct.IsCancellationRequested) return Task.FromResult(TimeAnswer.Failed(TimeFailure.Canceled, "canceled"));
        // Completed by the replay inside the main loop's hand-over: continuations run there and then.
        var pending = new TaskCompletionSource<TimeAnswer>();
        lock (_gate)
        {
            _waiting.Enqueue(pending);
            Monitor.PulseAll(_gate);
        }
        ct.Register(() =>
        {
            lock (_gate)
            {
                if (!_waiting.Contains(pending)) return;
                var rest = _waiting.Where(p => p != pending).ToList();
                _waiting.Clear();
                foreach (var p in rest) _waiting.Enqueue(p);
            }
            pending.TrySetResult(TimeAnswer.Failed(TimeFailure.Canceled, "canceled"));
        });
        return pending.Task;
    }

    /// <summary>
    /// The oldest exchange still waiting. The game starts its exchanges on the thread pool, so one
    /// started a frame ago may not have reached us yet: wait for it a while.
    /// </summary>
    internal TaskCompletionSource<TimeAnswer>? TakeWaiting(TimeSpan patience)
    {
        var step = TimeSpan.FromMilliseconds(50);
        lock (_gate)
        {
            for (var waited = TimeSpan.Zero; _waiting.Count == 0 && waited < patience; waited += step) Monitor.Wait(_gate, step);
            return _waiting.Count > 0 ? _waiting.Dequeue() : null;
        }
    }
}
