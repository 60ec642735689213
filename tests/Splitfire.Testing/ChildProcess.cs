using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Splitfire.Testing;

/// <summary>What a program that ran to its end (or was stopped at its time limit) wrote and returned.</summary>
public sealed record ProcessResult(int ExitCode, string Stdout, string Stderr, bool TimedOut = false);

/// <summary>
/// Programs run as their own processes: the game, the harness, the time server, the system's
/// tools. Output is read as it comes, so a talkative program never blocks on a full pipe.
/// </summary>
public static class ChildProcess
{
    /// <summary>
    /// Runs <paramref name="start"/> with its output redirected and waits at most
    /// <paramref name="timeout"/>; a program still running then is killed with its children and
    /// comes back <see cref="ProcessResult.TimedOut"/> with what it had written.
    /// </summary>
    public static ProcessResult Run(ProcessStartInfo start, TimeSpan timeout)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {start.FileName}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var timedOut = !p.WaitForExit(timeout);
        if (timedOut) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return new ProcessResult(timedOut ? -1 : p.ExitCode, stdout.Result, stderr.Result, timedOut);
    }

    /// <summary>The same, failing with what the program said when it outlives its time limit.</summary>
    public static ProcessResult RunToEnd(ProcessStartInfo start, TimeSpan timeout)
    {
        var result = Run(start, timeout);
        if (result.TimedOut)
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not exit within {timeout.TotalSeconds:0} s\n{result.Stderr}");
        return result;
    }

    /// <summary>Sends a POSIX signal (15 asks a program to stop, as a service manager does); 0 when it was sent.</summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static extern int Signal(int pid, int signal);
}
