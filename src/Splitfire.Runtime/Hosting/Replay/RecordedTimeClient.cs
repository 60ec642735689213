using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Hosting.Replay;

/// <summary>
/// The time client of a recorded run: asks the real one, and hands each answer to the game on the
/// main loop, at the start of a frame, noting that frame in the recording, so a replay can give the
/// same answer at the same frame. An exchange the game gave up (its screen went away) reaches no
/// one and is not recorded.
/// </summary>
public sealed class RecordedTimeClient(ITimeClient inner, InputRecorder recorder) : ITimeClient
{
    private readonly TaskCompletionSource<GameLoop> _loop = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The loop being recorded; answers wait for it (the first screen asks while the loop is being built).</summary>
    public void Attach(GameLoop loop) => _loop.TrySetResult(loop);

    public Task<TimeAnswer> GetTimeAsync(CancellationToken ct = default)
    {
        // Completed inside the main loop's hand-over, without a detour through the thread pool, so the
        // game sees it in exactly the frame that is noted.
        var handed = new TaskCompletionSource<TimeAnswer>();
        _ = Exchange(ct, handed);
        return handed.Task;
    }

    private async Task Exchange(CancellationToken ct, TaskCompletionSource<TimeAnswer> handed)
    {
        TimeAnswer answer;
        try { answer = await inner.GetTimeAsync(ct).ConfigureAwait(false); }
        catch (Exception ex) { answer = TimeAnswer.Failed(TimeFailure.Transport, ex.Message); }
        var loop = await _loop.Task.ConfigureAwait(false);
        loop.MainThread.Post(() =>
        {
            if (!ct.IsCancellationRequested) recorder.TimeAnswered(loop.FrameCount, answer);
            handed.SetResult(answer);
        });
    }
}
