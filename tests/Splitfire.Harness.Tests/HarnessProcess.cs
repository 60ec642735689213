using System.Diagnostics;
using Splitfire.Testing;

namespace Splitfire.Harness.Tests;

/// <summary>
/// Runs the harness program as its own process, as it is run by hand: for the runs whose figures
/// are about the whole process (managed memory) and that the test host's own allocations would blur.
/// </summary>
public static class HarnessProcess
{
    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Splitfire.Harness.exe" : "Splitfire.Harness");
        var start = new ProcessStartInfo(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        var run = ChildProcess.Run(start, timeout);
        return run.TimedOut
            ? (-1, $"timed out after {timeout.TotalSeconds:0} s\n{run.Stdout}\n{run.Stderr}")
            : (run.ExitCode, run.Stdout + run.Stderr);
    }
}
