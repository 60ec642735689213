using Splitfire.Runtime.Platform;

namespace Splitfire.Game.Tests.Economy;

/// <summary>
/// A time client whose answers the test decides: a time or a failure, given at once, or no answer
/// until the test releases the exchange (or the game gives it up). It counts the requests.
/// </summary>
internal sealed class ScriptedTimeClient : ITimeClient
{
    private readonly object _gate = new();
    private TimeAnswer? _answer = TimeAnswer.Failed(TimeFailure.Transport, "no answer scripted");
    private TaskCompletionSource<TimeAnswer>? _pending;
    private int _requests;

    public int Requests => Volatile.Read(ref _requests);

    public void AnswerTime(DateTimeOffset time) => Set(TimeAnswer.Success(time, TimeText.Format(time)));

    public void Fail(TimeFailure failure, string detail) => Set(TimeAnswer.Failed(failure, detail));

    /// <summary>Requests from now on wait for <see cref="Release"/>.</summary>
    public void Hang() => Set(null);

    /// <summary>Answers the request left waiting by <see cref="Hang"/>, and every later one, with <paramref name="answer"/>.</summary>
    public void Release(TimeAnswer answer)
    {
        lock (_gate)
        {
            _answer = answer;
            _pending?.TrySetResult(answer);
        }
    }

    private void Set(TimeAnswer? answer)
    {
        lock (_gate) _answer = answer;
    }

    public Task<TimeAnswer> GetTimeAsync(CancellationToken ct = default)
    {
        Interlocked.Increment(ref _requests);
        lock (_gate)
        {
            if (_answer is { } answer) return Task.FromResult(answer);
            _pending = new TaskCompletionSource<TimeAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
            var pending = _pending;
            ct.Register(() => pending.TrySetResult(TimeAnswer.Failed(TimeFailure.Canceled, "the game gave up")));
            return pending.Task;
        }
    }
}
