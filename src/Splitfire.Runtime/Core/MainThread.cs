using System.Collections.Concurrent;

namespace Splitfire.Runtime.Core;

/// <summary>
/// Hands work from other threads (advert network events, time server answers) to the main
/// loop, which runs it at the start of the next frame. Each item runs once, in posting order;
/// one that throws is logged and the rest still run.
/// </summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();
    public int Pending => _queue.Count;

    public void Post(Action action) => _queue.Enqueue(action);

    internal void Drain(Platform.DevLog log)
    {
        // Only what was queued before this frame began; posts made while draining wait a frame.
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) { log.Error($"main thread: a posted action failed: {ex}"); }
        }
    }
}
