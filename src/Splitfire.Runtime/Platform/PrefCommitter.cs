namespace Splitfire.Runtime.Platform;

/// <summary>One save's changes, taken from the store when the game saved, with what its lines say.</summary>
internal sealed record PrefBatch(bool DeleteAll, Dictionary<string, PrefEntry> Upserts, HashSet<string> Deletes, string Description)
{
    /// <summary>This batch, then <paramref name="later"/> on top of it: one transaction for both.</summary>
    public PrefBatch Then(PrefBatch later)
    {
        var upserts = later.DeleteAll ? new Dictionary<string, PrefEntry>(StringComparer.Ordinal) : new Dictionary<string, PrefEntry>(Upserts, StringComparer.Ordinal);
        var deletes = later.DeleteAll ? new HashSet<string>(StringComparer.Ordinal) : new HashSet<string>(Deletes, StringComparer.Ordinal);
        foreach (var k in later.Deletes)
        {
            upserts.Remove(k);
            deletes.Add(k);
        }
        foreach (var (k, e) in later.Upserts)
        {
            deletes.Remove(k);
            upserts[k] = e;
        }
        return new PrefBatch(DeleteAll || later.DeleteAll, upserts, deletes, later.Description);
    }
}

/// <summary>
/// Makes a store's saves durable on a thread of its own, so a save never makes a frame wait for the
/// disk. Saves are committed in the order they were made, each as one transaction; saves that pile
/// up while the disk is busy go together into one transaction (the state of the latest). Each commit
/// is announced on the log before it starts and acknowledged only after it is durable, so a process
/// killed at any moment holds the state of the last acknowledged commit or of the one announced
/// after it. A commit that fails is reported, and its changes go into the next one.
/// </summary>
internal sealed class PrefCommitter : IDisposable
{
    private readonly IPrefPersistence _persistence;
    private readonly DevLog? _log;
    private readonly Action<long> _committed;
    private readonly object _gate = new();
    private readonly Queue<PrefBatch> _queue = new();
    private readonly Thread _thread;
    private PrefBatch? _retry;
    private bool _busy;
    private bool _stopping;
    private bool _closingTried;
    private long _commits;
    private readonly SaveFailureLog _failures;

    public PrefCommitter(IPrefPersistence persistence, DevLog? log, Action<long> committed)
    {
        _persistence = persistence;
        _log = log;
        _failures = new SaveFailureLog(log);
        _committed = committed;
        _thread = new Thread(Run) { IsBackground = true, Name = "store" };
        _thread.Start();
    }

    /// <summary>Batches waiting or being committed.</summary>
    public int Pending
    {
        get { lock (_gate) return _queue.Count + (_busy ? 1 : 0); }
    }

    /// <summary>A commit failed and its changes wait for the next save.</summary>
    public bool HasUnsaved
    {
        get { lock (_gate) return _retry is not null; }
    }

    public void Enqueue(PrefBatch batch)
    {
        lock (_gate)
        {
            _queue.Enqueue(batch);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every save made so far has been committed (or has failed and waits for the next).</summary>
    public void Flush()
    {
        lock (_gate)
            while (_queue.Count > 0 || _busy) Monitor.Wait(_gate);
    }

    private void Run()
    {
        while (true)
        {
            PrefBatch batch;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_queue.Count == 0)
                {
                    // Stopping with nothing queued: a commit that failed last gets one more try.
                    if (_retry is null || _closingTried) return;
                    batch = _retry;
                    _closingTried = true;
                }
                else
                {
                    batch = _queue.Dequeue();
                    while (_queue.Count > 0) batch = batch.Then(_queue.Dequeue());
                    if (_retry is { } failed) batch = failed.Then(batch);
                }
                _retry = null;
                _busy = true;
            }
            try
            {
                Commit(batch);
            }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    private void Commit(PrefBatch batch)
    {
        try
        {
            // Commits are numbered as they are made, one after another, whatever saves they carry.
            var number = _commits + 1;
            if (_log?.Level == LogLevel.Debug) _log.Debug($"prefs: committing {number}{batch.Description}");
            _persistence.Commit(batch.DeleteAll, batch.Upserts.Values.ToList(), batch.Deletes.ToList());
            _commits = number;
            if (_log?.Level == LogLevel.Debug) _log.Debug($"prefs: commit {number}{batch.Description}");
            _failures.Succeeded();
            _committed(number);
        }
        catch (Exception ex)
        {
            lock (_gate) _retry = batch;
            _failures.Failed(ex);
        }
    }

    /// <summary>Lets the thread finish what is queued and end. A batch that failed last stays uncommitted.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        if (_retry is not null) _log?.Error("prefs: the store closed with a save that could not be made; its changes are lost");
    }
}
