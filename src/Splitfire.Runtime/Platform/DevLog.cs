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

    /// <summary>
    /// Also receives every line, whatever <see cref="Level"/> lets through to stderr: the host's
    /// log file. Called under the log's lock, in order.
    /// </summary>
    public Action<LogLevel, string>? File { get; set; }

    /// <summary>Lines kept for tests when enabled.</summary>
    public List<string>? Captured { get; set; }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warn, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The longest message a line carries; the rest is cut, saying how much there was.</summary>
    public const int MaxMessageLength = 8000;

    public void Write(LogLevel level, string message)
    {
        message = Clean(message);
        lock (_gate)
        {
            Captured?.Add(message);
            File?.Invoke(level, message);
            if (level < Level) return;
            _sink($"[{level.ToString().ToLowerInvariant()}] {message}");
        }
    }

    /// <summary>
    /// Whatever a message carries, no control character reaches the terminal (line breaks stay,
    /// so exception traces read as they should) and no line is longer than a person can read.
    /// Values from outside are also quoted short where they are logged (<see cref="LogText"/>).
    /// </summary>
    private static string Clean(string message)
    {
        if (message.Length <= MaxMessageLength && LogText.IsPlain(message, keepNewlines: true)) return message;
        var sb = new System.Text.StringBuilder(Math.Min(message.Length, MaxMessageLength) + 40);
        LogText.Escape(message.AsSpan(0, Math.Min(message.Length, MaxMessageLength)), sb, keepNewlines: true);
        if (message.Length > MaxMessageLength)
            sb.Append("… (").Append(message.Length - MaxMessageLength).Append(" more characters)");
        return sb.ToString();
    }
}
