using System.Diagnostics;

namespace Splitfire.Desktop;

/// <summary>Time since the process started, runtime start-up included, for the <c>--verbose</c> timings.</summary>
public sealed class StartupClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly TimeSpan _beforeMain;

    private StartupClock(TimeSpan beforeMain) => _beforeMain = beforeMain;

    public TimeSpan Elapsed => _beforeMain + _watch.Elapsed;

    /// <summary>Starts counting at Main, adding the time the process ran before it when the system tells.</summary>
    public static StartupClock Start()
    {
        try
        {
            var before = DateTime.Now - Process.GetCurrentProcess().StartTime;
            if (before > TimeSpan.Zero && before < TimeSpan.FromMinutes(1)) return new StartupClock(before);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Start time unknown here: count from Main.
        }
        return new StartupClock(TimeSpan.Zero);
    }
}
