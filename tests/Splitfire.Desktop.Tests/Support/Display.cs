using System.Diagnostics;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>
/// The X display window tests draw on: $DISPLAY when set, otherwise an Xvfb this test run
/// starts (and stops when it ends) if Xvfb is installed.
/// </summary>
public static class Display
{
    private static readonly Lazy<string?> Shared = new(Acquire, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? _xvfb;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? FromEnvironment => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    public static string? XvfbPath => FindOnPath("Xvfb");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable =>
        InCi || FromEnvironment is not null || XvfbPath is not null ? null
            : "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb), so no window can be opened";

    /// <summary>The display name to hand to the game, starting Xvfb if needed; throws with the reason when none can be had.</summary>
    public static string Name => Shared.Value ?? throw new InvalidOperationException(
        "no X display: DISPLAY is not set and Xvfb could not be started (apt-get install xvfb)");

    private static string? Acquire()
    {
        if (FromEnvironment is { } env) return env;
        if (XvfbPath is not { } xvfb) return null;
        for (var n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            if (p is null) return null;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = Environment.TickCount64 + 10_000;
            while (Environment.TickCount64 < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (p.HasExited) continue;
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return $":{n}";
        }
        return null;
    }

    private static void Stop()
    {
        try
        {
            if (_xvfb is not { HasExited: false } p) return;
            // SIGTERM lets Xvfb remove its lock file and socket; SIGKILL would leave them behind.
            _ = ChildProcess.Signal(p.Id, 15);
            if (!p.WaitForExit(3000)) p.Kill();
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    private static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, exe);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A test that opens a real window: skipped with the reason where no display can be had, never skipped in CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Unavailable is { } reason) Skip = reason;
    }
}

/// <summary>A table of cases that open real windows: skipped with the reason where no display can be had, never skipped in CI.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.Unavailable is { } reason) Skip = reason;
    }
}
