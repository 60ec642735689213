namespace Splitfire.Runtime.Platform;

public enum LogLevel { Debug, Info, Warn, Error }

/// <summary>
/// The developer log: lines on stderr (or a test's sink), never shown to the player.
/// Debug lines appear only when the level is lowered to Debug.
/// </summary>
public sealed class DevLog
{
    private readonly Action<string> _sink;
    private readonly object _gate = new();

    public DevLog(Action<string>? sink = null, LogLevel level = LogLevel.Info)
    {
        _sink = sink ?? (line => Console.Error.WriteLine(line));
        Level = level;
    }

    public LogLevel Level { get; set; }

    /// <summary>Lines kept for tests when enabled.</summary>
    public List<string>? Captured { get; set; }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warn, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            Captured?.Add(message);
            if (level < Level) return;
            _sink($"[{level.ToString().ToLowerInvariant()}] {message}");
        }
    }
}
