using Splitfire.Runtime.Platform;

namespace Splitfire.Balance.Play;

/// <summary>
/// The time server of a balance run: it answers a fixed starting moment plus the minutes played so
/// far, and answers only when the run says so, at a frame boundary, a set number of frames after
/// the game began the exchange. The game looks for the answer once a frame, so it takes it on the
/// same frame in every run of the same seed, however busy the machine is.
/// </summary>
public sealed class PlayTimeClient : ITimeClient
{
    private readonly object _gate = new();
    private readonly List<TaskCompletionSource<TimeAnswer>> _asked = new();

    public PlayTimeClient(DateTimeOffset start) => Start = start;

    public DateTimeOffset Start { get; }

    /// <summary>Exchanges answered so far.</summary>
    public int Answered { get; private set; }

    public Task<TimeAnswer> GetTimeAsync(CancellationToken ct = default)
    {
        // Continuations run on the thread that answers: the main loop, between frames.
        if (ct.IsCancellationRequested) return Task.FromResult(TimeAnswer.Failed(TimeFailure.Canceled, "cancelled"));
        var answer = new TaskCompletionSource<TimeAnswer>();
        lock (_gate)
        {
            _asked.Add(answer);
            Monitor.PulseAll(_gate);
        }
        // A screen that goes away takes its question with it; the next screen's is answered instead.
        ct.Register(() =>
        {
            lock (_gate) _asked.Remove(answer);
            answer.TrySetResult(TimeAnswer.Failed(TimeFailure.Canceled, "cancelled"));
        });
        return answer.Task;
    }

    /// <summary>
    /// Answers one exchange the game has begun, with the moment <paramref name="playedSeconds"/>
    /// after the start. The game hands the request over on the thread pool, so this waits for it
    /// (milliseconds, or seconds on a loaded machine); false if none came in <paramref name="wait"/>.
    /// </summary>
    public bool AnswerOne(double playedSeconds, TimeSpan wait)
    {
        TaskCompletionSource<TimeAnswer> next;
        lock (_gate)
        {
            var deadline = DateTime.UtcNow + wait;
            while (_asked.Count == 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) { if (_asked.Count == 0) return false; }
            }
            next = _asked[0];
            _asked.RemoveAt(0);
        }
        var time = Start.AddSeconds(playedSeconds);
        next.TrySetResult(TimeAnswer.Success(time, TimeText.Format(time)));
        Answered++;
        return true;
    }
}
