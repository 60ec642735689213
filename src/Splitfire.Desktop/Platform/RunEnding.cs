namespace Splitfire.Desktop.Platform;

/// <summary>The run log's closing line: how the run ended. A log without one was cut short (a kill, a crash of the process itself).</summary>
public static class RunEnding
{
    public const string Prefix = "run ended: ";

    public static string Describe(int exit, string? report, bool signalled) => Prefix + (exit switch
    {
        ExitCodes.Ok => signalled ? "asked to stop by a signal, saved" : "in order, saved",
        ExitCodes.Script => "the script stopped it",
        ExitCodes.Store => "its last changes could not be saved",
        ExitCodes.Window => "no window could be opened",
        ExitCodes.Crash => report is null ? "stopped on an error (no report could be written)" : $"stopped on an error, reported in {report}",
        ExitCodes.AutoplayStalled => "the bot could not go on",
        _ => "with an unexpected code",
    }) + $" (exit code {exit})";
}
