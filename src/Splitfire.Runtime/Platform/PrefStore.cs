using System.Globalization;

namespace Splitfire.Runtime.Platform;

public enum PrefKind { Int, Float, Text }

/// <summary>One saved value with its kind.</summary>
public readonly record struct PrefEntry(string Key, PrefKind Kind, int Int, float Float, string Text)
{
    public static PrefEntry OfInt(string key, int v) => new(key, PrefKind.Int, v, 0f, "");
    public static PrefEntry OfFloat(string key, float v) => new(key, PrefKind.Float, 0, v, "");
    public static PrefEntry OfText(string key, string v) => new(key, PrefKind.Text, 0, 0f, v);

    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text,
    };
}

/// <summary>Where a <see cref="PrefStore"/> makes its values durable.</summary>
public interface IPrefPersistence : IDisposable
{
    /// <summary>Every stored entry, well-typed.</summary>
    IReadOnlyList<PrefEntry> LoadAll();

    /// <summary>
    /// After <see cref="LoadAll"/>: the keys stored with a value that does not fit their kind (a
    /// text under an int, an infinite float, an unknown kind). They are saved keys all the same.
    /// </summary>
    IReadOnlyCollection<string> UnreadableKeys => [];

    /// <summary>Commits, in one transaction, a delete-all (when asked) then the given upserts and deletes.</summary>
    void Commit(bool deleteAllFirst, IReadOnlyCollection<PrefEntry> upserts, IReadOnlyCollection<string> deletes);
}

/// <summary>
/// The game's saved state: typed entries kept in memory for every read and write, made durable
/// by <see cref="Save"/>, which commits every pending write and delete in one transaction.
/// A key read with another type than it holds reads as that type's default. A key whose stored
/// value could not be read (damaged, or written by a tool in a kind the game does not use) is
/// still a saved key: <see cref="HasKey"/> is true for it, so nothing seeds it again as if it were
/// missing, and every read gives the type's default until the game writes it.
/// </summary>
public sealed class PrefStore : IDisposable
{
    private readonly Dictionary<string, PrefEntry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefEntry> _pendingWrites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pendingDeletes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly IPrefPersistence? _persistence;
    private readonly DevLog? _log;
    private bool _pendingDeleteAll;
    private long _commits;
    private readonly PrefCommitter? _committer;
    private readonly SaveFailureLog? _failures;

    /// <summary>A store in memory only.</summary>
    public PrefStore() { }

    /// <param name="commitInBackground">
    /// Saves are made durable on the store's own thread (<see cref="PrefCommitter"/>), in order, so
    /// the game never waits for the disk; <see cref="Flush"/> waits for them. Otherwise each save
    /// commits before it returns.
    /// </param>
    public PrefStore(IPrefPersistence persistence, DevLog? log = null, bool commitInBackground = false)
    {
        _persistence = persistence;
        _log = log;
        _failures = new SaveFailureLog(log);
        foreach (var e in persistence.LoadAll()) _values[e.Key] = e;
        foreach (var key in persistence.UnreadableKeys)
            if (!_values.ContainsKey(key)) _unreadable.Add(key);
        if (commitInBackground) _committer = new PrefCommitter(persistence, log, seq => Committed?.Invoke(seq));
    }

    /// <summary>Saves still on their way to the disk (always 0 when saves commit at once).</summary>
    public int CommitsInFlight => _committer?.Pending ?? 0;

    /// <summary>Waits until every save made so far is durable (or has failed and waits for the next save).</summary>
    public void Flush() => _committer?.Flush();

    /// <summary>
    /// What the game wants each commit's debug lines to say about the saved state (the crash run
    /// reads them back); null for the bare sequence number.
    /// </summary>
    public Func<PrefStore, string>? DescribeCommit { get; set; }

    /// <summary>Raised after each durable commit with its sequence number (the crash harness reads the log line); on the store's thread when it commits in the background.</summary>
    public event Action<long>? Committed;

    /// <summary>Changes not yet handed to a commit, or handed to one that failed (they go with the next save).</summary>
    public bool HasPendingChanges => _pendingDeleteAll || _pendingWrites.Count > 0 || _pendingDeletes.Count > 0 || _committer?.HasUnsaved == true;

    public int GetInt(string key) => _values.TryGetValue(key, out var e) && e.Kind == PrefKind.Int ? e.Int : 0;

    public float GetFloat(string key) => _values.TryGetValue(key, out var e) && e.Kind == PrefKind.Float ? e.Float : 0f;

    public string GetString(string key) => _values.TryGetValue(key, out var e) && e.Kind == PrefKind.Text ? e.Text : "";

    public bool HasKey(string key) => _values.ContainsKey(key) || _unreadable.Contains(key);

    /// <summary>Saved keys whose stored value could not be read, ordered by key: present, reading as defaults.</summary>
    public IReadOnlyList<string> UnreadableKeys => _unreadable.Order(StringComparer.Ordinal).ToList();

    /// <summary>Marks a key as saved with a value that cannot be read (a replay puts back the recorded store so).</summary>
    internal void MarkUnreadable(string key)
    {
        if (!_values.ContainsKey(key)) _unreadable.Add(key);
    }

    /// <summary>The entry of the key with its kind, if there is one.</summary>
    public bool TryGet(string key, out PrefEntry entry) => _values.TryGetValue(key, out entry);

    public void SetInt(string key, int value) => Write(PrefEntry.OfInt(key, value));

    public void SetFloat(string key, float value) => Write(PrefEntry.OfFloat(key, value));

    public void SetString(string key, string value) => Write(PrefEntry.OfText(key, value ?? ""));

    private void Write(PrefEntry e)
    {
        _unreadable.Remove(e.Key);
        _values[e.Key] = e;
        _pendingDeletes.Remove(e.Key);
        _pendingWrites[e.Key] = e;
    }

    public void DeleteKey(string key)
    {
        _unreadable.Remove(key);
        _values.Remove(key);
        _pendingWrites.Remove(key);
        _pendingDeletes.Add(key);
    }

    public void DeleteAll()
    {
        _unreadable.Clear();
        _values.Clear();
        _pendingWrites.Clear();
        _pendingDeletes.Clear();
        _pendingDeleteAll = true;
    }

    /// <summary>Every entry, ordered by key so dumps are stable.</summary>
    public IReadOnlyList<PrefEntry> Entries()
    {
        var list = _values.Values.ToList();
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>
    /// Makes every write and delete so far durable, all or nothing. A failure (disk full, file
    /// gone) is reported on the log and the changes stay pending for the next save; play goes on.
    /// </summary>
    public void Save()
    {
        if (_persistence is null || !HasPendingChanges) return;
        if (_committer is { } committer)
        {
            // The changes so far leave with the batch; what it will say is the state as of now.
            committer.Enqueue(new PrefBatch(_pendingDeleteAll, new Dictionary<string, PrefEntry>(_pendingWrites, StringComparer.Ordinal),
                new HashSet<string>(_pendingDeletes, StringComparer.Ordinal), _log?.Level == LogLevel.Debug ? Described() : ""));
            _pendingDeleteAll = false;
            _pendingWrites.Clear();
            _pendingDeletes.Clear();
            return;
        }
        try
        {
            // Said before as well as after: a crash between the two leaves the store holding
            // either the previous commit or this one, and the crash run can tell which is allowed.
            if (_log?.Level == LogLevel.Debug) _log.Debug($"prefs: committing {_commits + 1}{Described()}");
            _persistence.Commit(_pendingDeleteAll, _pendingWrites.Values.ToList(), _pendingDeletes.ToList());
            _pendingDeleteAll = false;
            _pendingWrites.Clear();
            _pendingDeletes.Clear();
            _commits++;
            if (_log?.Level == LogLevel.Debug) _log.Debug($"prefs: commit {_commits}{Described()}");
            _failures?.Succeeded();
            Committed?.Invoke(_commits);
        }
        catch (Exception ex)
        {
            _failures?.Failed(ex);
        }
    }

    private string Described() => DescribeCommit is { } describe ? " " + describe(this) : "";

    public void Dispose()
    {
        Save();
        if (_committer is { } committer)
        {
            committer.Flush();
            committer.Dispose();
        }
        _persistence?.Dispose();
    }
}
