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
            Directory.CreateDirectory(folder);
            Prune(folder, KeptRuns - 1);
            var path = FreeName(folder, $"splitfire-{now.UtcDateTime:yyyyMMdd'T'HHmmss'Z'}", ".log");
            // Made here rather than by the sink, which would stay silent about a folder it cannot
            // write and would follow a link left under this run's name.
            CreateNew(path).Dispose();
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

    /// <summary>Keeps the newest <paramref name="keep"/> run logs (their names sort by time) and deletes the rest.</summary>
    public static void Prune(string folder, int keep, string pattern = "splitfire-*.log")
    {
        var runs = InRunOrder(Directory.GetFiles(folder, pattern)).ToList();
        foreach (var old in runs.Take(Math.Max(0, runs.Count - keep)))
        {
            try { File.Delete(old); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } // another program has it open: next time
        }
    }

    /// <summary>
    /// Logs or reports oldest first: by the moment in the name, then by the number a second file of
    /// the same second got. Plain name order would put name-2.log before name.log ('-' sorts
    /// before '.') and name-10 before name-9, and pruning would delete the newest.
    /// </summary>
    public static IEnumerable<string> InRunOrder(IEnumerable<string> paths) =>
        paths.Select(p => (Path: p, Key: RunKey(p))).OrderBy(r => r.Key.Stem, StringComparer.Ordinal).ThenBy(r => r.Key.Number).Select(r => r.Path);

    private static (string Stem, long Number) RunKey(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var dash = name.LastIndexOf('-');
        // A stem ends at the moment's 'Z'; a dash after it and a whole number is the second file's count.
        if (dash > 0 && name[dash - 1] == 'Z' && long.TryParse(name.AsSpan(dash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
            return (name[..dash], n);
        return (name, 1);
    }

    /// <summary>
    /// name.ext, or, when runs started within this second already (or a link has the name), the
    /// number after the highest of theirs: a name freed by pruning is not taken again, since it
    /// would sort before the runs that came earlier.
    /// </summary>
    internal static string FreeName(string folder, string name, string ext)
    {
        long highest = 0;
        foreach (var taken in Directory.EnumerateFiles(folder, name + "*" + ext))
        {
            var key = RunKey(taken);
            if (key.Stem == name) highest = Math.Max(highest, key.Number);
        }
        var n = highest + 1;
        var path = Path.Combine(folder, n == 1 ? name + ext : $"{name}-{n}{ext}");
        // File.Exists is true for a link that points nowhere too: writing through it would make its target.
        while (File.Exists(path))
        {
            n = Math.Max(n + 1, 2);
            path = Path.Combine(folder, $"{name}-{n}{ext}");
        }
        return path;
    }

    /// <summary>A new file of our own: fails when anything, a link included, already has the name.</summary>
    internal static FileStream CreateNew(string path) =>
        new(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    public void Dispose()
    {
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
