using System.Text;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// When the game stops on a fault nothing contained: crash-UTC.txt beside the run logs with the
/// message, the stack, the version, the options and the run's recording, and a marker so that the
/// next start can say so in the window. The newest <see cref="RunLog.KeptRuns"/> reports are kept.
/// </summary>
public static class CrashReport
{
    public const string PendingMarker = "crash-pending";

    /// <summary>The path of this run's recording, for a report to name; null while runs are not recorded.</summary>
    public static Func<string?>? RecordingPath { get; set; }

    /// <summary>Writes the report; returns its path, or null when it could not be written.</summary>
    public static string? Write(string logsFolder, Exception fault, IReadOnlyList<string> args, DateTimeOffset now)
    {
        string path;
        try
        {
            RunFiles.OwnFolder(logsFolder);
            RunFiles.Prune(logsFolder, RunLog.KeptRuns - 1, "crash-*.txt");
            path = RunFiles.NextName(logsFolder, "crash-", RunFiles.Stamp(now.UtcDateTime), ".txt");
            var text = Describe(fault, args, now);
            using (var file = RunFiles.CreateNew(path))
            using (var writer = new StreamWriter(file, new UTF8Encoding(false)))
                writer.Write(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // The report stands even when the next start cannot be told of it. Written beside and
        // renamed into place, so a link left under the marker's name is replaced, not written through.
        var marker = Path.Combine(logsFolder, PendingMarker);
        try
        {
            File.Delete(marker + ".new");
            using (var file = RunFiles.CreateNew(marker + ".new"))
                file.Write(Encoding.UTF8.GetBytes(Path.GetFileName(path)));
            File.Move(marker + ".new", marker, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return path;
    }

    /// <summary>
    /// The recordings the reports kept in <paramref name="logsFolder"/> name (their "recording:"
    /// lines): a report's recording is kept as long as the report is, whatever pruning would say.
    /// </summary>
    public static IReadOnlySet<string> RecordingsNamed(string logsFolder)
    {
        var named = new HashSet<string>(OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase);
        try
        {
            if (FileFacts.Of(logsFolder).Kind != FileKind.Directory) return named;
            foreach (var report in Directory.EnumerateFiles(logsFolder, "crash-*.txt"))
            {
                if (FileFacts.Of(report).Kind != FileKind.Regular) continue;
                // The line is near the top: a report is not read whole.
                var head = new char[8192];
                int read;
                using (var reader = new StreamReader(report)) read = reader.ReadBlock(head);
                foreach (var line in new string(head, 0, read).Split('\n'))
                    if (line.StartsWith("recording: ", StringComparison.Ordinal) && line[11..].Trim() is { Length: > 0 } recording && Path.IsPathFullyQualified(recording))
                        named.Add(Path.GetFullPath(recording));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return named;
    }

    internal static string Describe(Exception fault, IReadOnlyList<string> args, DateTimeOffset now)
    {
        var recording = Safely(() => RecordingPath?.Invoke()); // a report without the recording beats no report
        return new StringBuilder()
            .AppendLine("Splitfire stopped on an error.")
            .AppendLine()
            .AppendLine($"when:      {now.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC")
            .AppendLine($"version:   {AppVersion.Full}")
            .AppendLine($"system:    {RunFacts.SystemDescription}")
            .AppendLine($"options:   {RunFacts.Options(args)}")
            .AppendLine($"recording: {recording ?? "(this run was not recorded)"}")
            .AppendLine()
            .AppendLine($"{fault.GetType().FullName}: {Safely(() => fault.Message) ?? "(no message)"}")
            .AppendLine()
            .AppendLine(Safely(fault.ToString) ?? fault.StackTrace ?? "(no stack)")
            .ToString();
    }

    // A fault whose own message throws must not take the report with it.
    private static string? Safely(Func<string?> read)
    {
        try { return read(); }
        catch (Exception) { return null; }
    }

    /// <summary>The report a crash of an earlier run left for this start to mention, once; null when there is none.</summary>
    public static string? TakePending(string logsFolder)
    {
        var marker = Path.Combine(logsFolder, PendingMarker);
        try
        {
            // Only a file of our own is read: a FIFO would hold the start, a link lead elsewhere.
            if (FileFacts.Of(logsFolder).Kind != FileKind.Directory) return null;
            var kind = FileFacts.Of(marker).Kind;
            if (kind == FileKind.Missing) return null;
            if (kind != FileKind.Regular)
            {
                File.Delete(marker);
                return null;
            }
            string name;
            using (var reader = new StreamReader(marker))
            {
                // A report's name is short: a marker that is not one is not read whole.
                var buffer = new char[200];
                name = Path.GetFileName(new string(buffer, 0, reader.ReadBlock(buffer)).Trim());
            }
            File.Delete(marker);
            var report = Path.Combine(logsFolder, name);
            return name.StartsWith("crash-", StringComparison.Ordinal) && File.Exists(report) ? report : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
