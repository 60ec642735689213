using Splitfire.Runtime.Platform;

namespace Splitfire.Harness;

/// <summary>A developer log at debug level whose lines are kept, for runs that judge what the game said.</summary>
public sealed class CapturedLog
{
    private readonly List<string> _lines = new();
    private readonly object _gate = new();

    public CapturedLog(LogLevel level = LogLevel.Debug, TextWriter? echo = null)
    {
        Log = new DevLog(line =>
        {
            lock (_gate) _lines.Add(line);
            echo?.WriteLine(line);
        }, level);
    }

    public DevLog Log { get; }

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public int Count
    {
        get { lock (_gate) return _lines.Count; }
    }

    /// <summary>Lines written since line <paramref name="from"/>.</summary>
    public IReadOnlyList<string> Since(int from)
    {
        lock (_gate) return _lines.Skip(from).ToArray();
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
