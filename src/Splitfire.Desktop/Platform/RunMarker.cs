using System.Globalization;
using System.Text;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

/// <summary>What a marker left behind says about the run that did not end in an orderly way.</summary>
public sealed record UnfinishedRun(string? LogFile, string? RecordingFile, string? Started, string? ProcessId)
{
    /// <summary>The log line the next start writes.</summary>
    public string LogLine =>
        $"the last run{(Started is null ? "" : $" (started {LogText.Value(Started, 40)}{(ProcessId is null ? "" : $", process {LogText.Value(ProcessId, 12)}")})")} " +
        $"ended unexpectedly, without saving on its way out; its log: {Named(LogFile)}; its recording: {Named(RecordingFile)}";

    private static string Named(string? path) => path is null ? "none" : LogText.Value(path, RunFacts.OptionLength);
}

/// <summary>
/// A file in the data folder that stands while a run is going on and is removed by its orderly
/// exit (a window closed, a signal, the last frame, even a fault the game caught). A run that the
/// system ended with no chance to clean up (SIGKILL, SIGSEGV, SIGABRT, a native crash, power
/// lost) leaves it, and the next start says so and names that run's log and recording. Only the
/// game holding the folder's lock writes it, so two games never share one.
/// </summary>
public sealed class RunMarker : IDisposable
{
    public const string FileName = "run-in-progress";

    /// <summary>A marker is a few short lines: anything longer is not one of ours and is not read whole.</summary>
    private const int MaxBytes = 4096;

    private readonly string _path;
    private readonly DevLog _log;
    private readonly string? _logFile;
    private readonly DateTimeOffset _started;
    private bool _removed;

    private RunMarker(string path, DevLog log, string? logFile, DateTimeOffset started)
    {
        _path = path;
        _log = log;
        _logFile = logFile;
        _started = started;
    }

    /// <summary>
    /// Reads what an earlier run's marker says (null when the last run ended in order), then puts
    /// this run's in its place. A folder where no marker can be written gets one warning; the run
    /// goes on without one.
    /// </summary>
    public static RunMarker? Begin(string dataFolder, DevLog log, string? logFile, DateTimeOffset now, out UnfinishedRun? previous)
    {
        var path = Path.Combine(dataFolder, FileName);
        previous = ReadLeft(path, log);
        var marker = new RunMarker(path, log, logFile, now);
        return marker.Write(null) ? marker : null;
    }

    /// <summary>Names this run's recording in the marker once it has one.</summary>
    public void NameRecording(string? recordingFile)
    {
        if (!_removed && recordingFile is not null) Write(recordingFile);
    }

    /// <summary>The orderly exit: the marker goes.</summary>
    public void Dispose()
    {
        if (_removed) return;
        _removed = true;
        try { File.Delete(_path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"run marker: could not remove {_path} ({ex.Message}); the next start will take this run for one that ended unexpectedly");
        }
    }

    private bool Write(string? recordingFile)
    {
        var text = new StringBuilder()
            .Append("log=").Append(_logFile ?? "").Append('\n')
            .Append("recording=").Append(recordingFile ?? "").Append('\n')
            .Append("started=").Append(_started.ToString("o", CultureInfo.InvariantCulture)).Append('\n')
            .Append("pid=").Append(Environment.ProcessId.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .ToString();
        // Written beside and renamed into place: a rename replaces whatever stands under the
        // name (a link included) instead of writing through it, and a reader never sees half a file.
        var temporary = _path + ".new";
        try
        {
            File.Delete(temporary);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                file.Write(Encoding.UTF8.GetBytes(text));
            File.Move(temporary, _path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"run marker: cannot write {_path} ({ex.Message}); if this run ends unexpectedly the next start will not know");
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private static UnfinishedRun? ReadLeft(string path, DevLog log)
    {
        try
        {
            var kind = FileFacts.Of(path).Kind;
            if (kind == FileKind.Missing) return null;
            if (kind != FileKind.Regular)
            {
                // Not ours (the game never makes a link, a FIFO or a device here), and not read:
                // a link would be read through, a FIFO would hold the start until someone writes.
                log.Warn($"run marker: {LogText.Value(path, RunFacts.OptionLength)} is a {FileFacts.Describe(kind)}, which the game never makes; it is removed and not read");
                File.Delete(path);
                return null;
            }
            var bytes = new byte[MaxBytes];
            int read;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                read = file.ReadAtLeast(bytes, MaxBytes, throwOnEndOfStream: false);
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var line in Encoding.UTF8.GetString(bytes, 0, read).Split('\n'))
            {
                var eq = line.IndexOf('=');
                if (eq > 0) fields[line[..eq]] = line[(eq + 1)..];
            }
            string? Field(string name) => fields.TryGetValue(name, out var v) && v.Length > 0 ? v : null;
            return new UnfinishedRun(Field("log"), Field("recording"), Field("started"), Field("pid"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"run marker: cannot read {path} ({ex.Message})");
            return null;
        }
    }
}
