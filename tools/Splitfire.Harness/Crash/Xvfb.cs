using System.Diagnostics;

namespace Splitfire.Harness.Crash;

/// <summary>An X server of the crash run's own for one windowed game, to take away under it.</summary>
public sealed class Xvfb : IDisposable
{
    private readonly Process _server;

    private Xvfb(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    private static readonly Lazy<string?> Path = new(() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => System.IO.Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists));

    /// <summary>Whether Xvfb is installed (on Linux); without it the windowed kills are SIGKILLs.</summary>
    public static bool Available => OperatingSystem.IsLinux() && Path.Value is not null;

    /// <summary>Starts one on a display it picks itself; null when it does not start.</summary>
    public static Xvfb? Start()
    {
        if (Path.Value is not { } xvfb) return null;
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p is null) return null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result is not { Length: > 0 } number)
        {
            if (!p.HasExited) p.Kill();
            p.Dispose();
            return null;
        }
        return new Xvfb(p, ":" + number.Trim());
    }

    /// <summary>The server gone at once, as a crashed one goes.</summary>
    public void Kill()
    {
        if (_server.HasExited) return;
        _server.Kill();
        _server.WaitForExit();
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _ = Splitfire.Testing.ChildProcess.Signal(_server.Id, 15);
                if (!_server.WaitForExit(3000)) _server.Kill();
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
