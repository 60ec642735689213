using System.Runtime.InteropServices;
using System.Text;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// When the game stops on a fault nothing contained: crash-UTC.txt beside the run logs with the
/// message, the stack, the version, the options and the run's recording, and a marker so that the
/// next start can say so in the window.
/// </summary>
public static class CrashReport
{
    public const string PendingMarker = "crash-pending";

    /// <summary>The path of this run's recording, for a report to name; null while runs are not recorded.</summary>
    public static Func<string?>? RecordingPath { get; set; }

    /// <summary>Writes the report; returns its path, or null when it could not be written.</summary>
    public static string? Write(string logsFolder, Exception fault, IReadOnlyList<string> args, DateTimeOffset now)
    {
        try
        {
            Directory.CreateDirectory(logsFolder);
            var path = RunLog.FreeName(logsFolder, $"crash-{now.UtcDateTime:yyyyMMdd'T'HHmmss'Z'}", ".txt");
            string? recording = null;
            try { recording = RecordingPath?.Invoke(); }
            catch (Exception) { } // a report without the recording beats no report
            var text = new StringBuilder()
                .AppendLine("Splitfire stopped on an error.")
                .AppendLine()
                .AppendLine($"when:      {now.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC")
                .AppendLine($"version:   {AppVersion.Full}")
                .AppendLine($"system:    {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}")
                .AppendLine($"options:   {(args.Count == 0 ? "(none)" : string.Join(' ', args.Select(Quote)))}")
                .AppendLine($"recording: {recording ?? "(this run was not recorded)"}")
                .AppendLine()
                .AppendLine($"{fault.GetType().FullName}: {fault.Message}")
                .AppendLine()
                .AppendLine(fault.ToString())
                .ToString();
            File.WriteAllText(path, text);
            File.WriteAllText(Path.Combine(logsFolder, PendingMarker), Path.GetFileName(path));
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The report a crash of an earlier run left for this start to mention, once; null when there is none.</summary>
    public static string? TakePending(string logsFolder)
    {
        var marker = Path.Combine(logsFolder, PendingMarker);
        try
        {
            if (!File.Exists(marker)) return null;
            var name = Path.GetFileName(File.ReadAllText(marker).Trim());
            File.Delete(marker);
            var report = Path.Combine(logsFolder, name);
            return name.StartsWith("crash-", StringComparison.Ordinal) && File.Exists(report) ? report : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Quote(string a) => a.Length > 0 && !a.Any(char.IsWhiteSpace) ? a : $"\"{a}\"";
}
