namespace Splitfire.Runtime.Platform.Ads;

/// <summary>Runs the simulated network's background work after a delay, on a thread other than the game's.</summary>
public interface IAdWorker
{
    void After(TimeSpan delay, Action work);
}

/// <summary>The real thing: thread-pool timers on a <see cref="TimeProvider"/> (the host's; the runtime never picks the system clock itself).</summary>
public sealed class ThreadPoolAdWorker : IAdWorker
{
    private readonly TimeProvider _time;
    // Pending timers are kept here so none is collected before it fires.
    private readonly HashSet<ITimer> _pending = new();

    public ThreadPoolAdWorker(TimeProvider time) => _time = time ?? throw new ArgumentNullException(nameof(time));

    public void After(TimeSpan delay, Action work)
    {
        if (delay <= TimeSpan.Zero)
        {
            ThreadPool.QueueUserWorkItem(static w => w(), work, preferLocal: false);
            return;
        }
        var box = new StrongBox<ITimer?>();
        lock (_pending)
        {
            box.Value = _time.CreateTimer(_ =>
            {
                lock (_pending) { if (box.Value is { } t) { _pending.Remove(t); t.Dispose(); } }
                work();
            }, null, delay, Timeout.InfiniteTimeSpan);
            _pending.Add(box.Value);
        }
    }

    private sealed class StrongBox<T> { public T Value = default!; }
}

/// <summary>
/// For repeatable runs (tests, headless and scripted runs): work waits until the caller moves
/// this worker's clock on, then runs in order of its due time on a fresh thread that the call
/// waits for, so events still arrive off the game's thread but at a moment the caller chooses.
/// A thread is started only when something is due: most frames have nothing to run.
/// </summary>
public sealed class SteppedAdWorker : IAdWorker
{
    private readonly object _gate = new();
    private readonly List<(double Due, long Seq, Action Work)> _queue = new();
    private long _seq;

    public double Now { get; private set; }

    public int Pending { get { lock (_gate) return _queue.Count; } }

    /// <summary>Managed thread ids the work ran on.</summary>
    public List<int> ThreadIds { get; } = new();

    public void After(TimeSpan delay, Action work)
    {
        lock (_gate) _queue.Add((Now + Math.Max(0, delay.TotalSeconds), _seq++, work));
    }

    /// <summary>Moves the clock on and runs everything due by then, work queued by that work included.</summary>
    public void Advance(double seconds)
    {
        var until = Now + Math.Max(0, seconds);
        lock (_gate)
        {
            // Nothing due yet (the usual frame, a load still under way): move the clock without a thread.
            if (!AnyDue(until)) { Now = until; return; }
        }
        Exception? failure = null;
        ThreadsStarted++;
        var thread = new Thread(() =>
        {
            try { RunDue(until); }
            catch (Exception ex) { failure = ex; }
        }) { IsBackground = true, Name = "ads-worker" };
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("advert work failed", failure);
    }

    /// <summary>Threads started to run due work so far: one per <see cref="Advance"/> that had work due.</summary>
    public int ThreadsStarted { get; private set; }

    private bool AnyDue(double until)
    {
        foreach (var q in _queue)
            if (q.Due <= until + 1e-9) return true;
        return false;
    }

    /// <summary>Runs what is due now (work with no delay).</summary>
    public void RunDue() => Advance(0);

    private void RunDue(double until)
    {
        while (true)
        {
            (double Due, long Seq, Action Work) next;
            lock (_gate)
            {
                var i = -1;
                for (var k = 0; k < _queue.Count; k++)
                {
                    var q = _queue[k];
                    if (q.Due > until + 1e-9) continue;
                    if (i < 0 || q.Due < _queue[i].Due || (q.Due == _queue[i].Due && q.Seq < _queue[i].Seq)) i = k;
                }
                if (i < 0) { Now = Math.Max(Now, until); return; }
                next = _queue[i];
                _queue.RemoveAt(i);
                Now = Math.Max(Now, next.Due);
                ThreadIds.Add(Environment.CurrentManagedThreadId);
            }
            next.Work();
        }
    }
}
