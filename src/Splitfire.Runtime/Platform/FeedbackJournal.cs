using System.Globalization;

namespace Splitfire.Runtime.Platform;

/// <summary>
/// What the game sent to the player's ears and hands since it was last read: every audio call
/// (play, stop, one-shot) by clip, and the vibrations. The state dump reads and clears it, so a
/// dump shows what happened since the previous one. It keeps counts of everything and the last
/// <see cref="Kept"/> calls in order, so an hour without a dump costs no more than a minute.
/// </summary>
public sealed class FeedbackJournal
{
    /// <summary>Calls kept in order between two reads.</summary>
    public const int Kept = 64;

    private readonly SortedDictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly Queue<Entry> _last = new();

    /// <summary>One audio call: the frame it came in, what was done, the clip and the source's object path.</summary>
    public readonly record struct Entry(long Frame, string Action, string Clip, string Source);

    public int Vibrations { get; private set; }

    public int AudioCalls { get; private set; }

    public void Audio(long frame, string action, string clip, string source)
    {
        AudioCalls++;
        var key = action + " " + clip;
        _counts[key] = _counts.TryGetValue(key, out var n) ? n + 1 : 1;
        if (_last.Count == Kept) _last.Dequeue();
        _last.Enqueue(new Entry(frame, action, clip, source));
    }

    public void Vibrated() => Vibrations++;

    /// <summary>Counts by "action clip" in ordinal order, and the latest calls in order; then starts afresh.</summary>
    public (IReadOnlyList<(string Call, int Count)> Counts, IReadOnlyList<Entry> Last, int Calls, int Vibrations) Take()
    {
        var result = (_counts.Select(kv => (kv.Key, kv.Value)).ToList(), (IReadOnlyList<Entry>)_last.ToList(), AudioCalls, Vibrations);
        _counts.Clear();
        _last.Clear();
        AudioCalls = 0;
        Vibrations = 0;
        return result;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{AudioCalls} audio calls, {Vibrations} vibrations");
}
