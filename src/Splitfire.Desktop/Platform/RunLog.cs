using Serilog;
using Serilog.Events;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The developer log as a file a player can attach to a bug report: logs/splitfire-UTC.log in the
/// data folder, one file per run, the last <see cref="KeptRuns"/> runs kept, each at most
/// <see cref="MaxBytes"/> (later lines of a run past that are dropped). Every line goes in,
/// debug lines too; stderr keeps its own level. Written through Serilog's file sink.
/// </summary>
public sealed class RunLog : IDisposable
{
    public const int KeptRuns = 5;
    public const long MaxBytes = 5L * 1024 * 1024;
    public const string FolderName = "logs";

    private readonly Serilog.Core.Logger _logger;
    private readonly DevLog _log;

    private RunLog(string folder, string path, Serilog.Core.Logger logger, DevLog log)
    {
        Folder = folder;
        FilePath = path;
        _logger = logger;
        _log = log;
    }

    /// <summary>The logs folder, where crash reports go too.</summary>
    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>
    /// Starts this run's file with <paramref name="header"/> as its first lines (they go to the
    /// file only); null (with a warning on stderr) when the folder cannot be written.
    /// </summary>
    public static RunLog? Start(string dataFolder, DevLog log, DateTimeOffset now, IReadOnlyList<string>? header = null)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        try
        {
            RunFiles.OwnFolder(folder);
            RunFiles.Prune(folder, KeptRuns - 1, "splitfire-*.log");
            var path = RunFiles.NextName(folder, "splitfire-", RunFiles.Stamp(now.UtcDateTime), ".log");
            // Made here rather than by the sink, which would stay silent about a folder it cannot
            // write and would follow a link left under this run's name.
            RunFiles.CreateNew(path).Dispose();
            var logger = new LoggerConfiguration()
                .MinimumLevel.Verbose()
                .WriteTo.File(path,
                    outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} [{Level:u3}] {Line:l}{NewLine}",
                    fileSizeLimitBytes: MaxBytes,
                    rollOnFileSizeLimit: false,
                    formatProvider: System.Globalization.CultureInfo.InvariantCulture)
                .CreateLogger();
            var run = new RunLog(folder, path, logger, log);
            foreach (var line in header ?? []) run.Write(LogLevel.Info, line);
            log.File = run.Write;
            return run;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"log file: cannot write in {folder} ({ex.Message}); this run logs to stderr only");
            return null;
        }
    }

    private void Write(LogLevel level, string line) => _logger.Write(level switch
    {
        LogLevel.Debug => LogEventLevel.Debug,
        LogLevel.Info => LogEventLevel.Information,
        LogLevel.Warn => LogEventLevel.Warning,
        _ => LogEventLevel.Error,
    }, "{Line:l}", line);

    /// <summary>Writes the run's closing line (the file only), then closes the file.</summary>
    public void Close(string ending)
    {
        if (_log.File == Write) Write(LogLevel.Info, ending);
        Dispose();
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_log.File == Write) _log.File = null;
        // Closing writes what the file still buffers: on a full disk that fails, and the run's
        // ending (its exit code, the saved game's last message) must not be lost over it.
        try { _logger.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"log file: the last lines could not be written to {FilePath} ({ex.Message})");
        }
    }
}
