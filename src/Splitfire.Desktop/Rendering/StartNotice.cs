using Splitfire.Desktop.Platform;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// What the start of a run tells the player about the last one: a heading, the files a bug
/// report wants by their full paths (a player can find them; a path relative to a data folder
/// they do not know is of no use), and the folder the notice's control opens.
/// </summary>
public sealed record StartNotice(string Heading, IReadOnlyList<string> Files, string Folder)
{
    public static StartNotice Crashed(string report, string logsFolder) =>
        new("Splitfire stopped on an error last time. Its report:", [Path.GetFullPath(report)], Path.GetFullPath(logsFolder));

    public static StartNotice Unfinished(UnfinishedRun run, string logsFolder) =>
        new("Splitfire ended unexpectedly last time. Its log and recording:",
            [run.LogFile ?? "(no log)", run.RecordingFile ?? "(not recorded)"], Path.GetFullPath(logsFolder));
}
