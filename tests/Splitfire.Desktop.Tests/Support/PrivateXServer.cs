using System.Diagnostics;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>
/// An Xvfb of a test's own, on a display Xvfb picks itself (-displayfd), with extra arguments
/// (an extension left out); the test may stop it under a running game to see what the game does.
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process _xvfb;

    private PrivateXServer(Process xvfb, string name)
    {
        _xvfb = xvfb;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Starts one; null when Xvfb is not installed or did not start.</summary>
    public static PrivateXServer? Start(params string[] extra)
    {
        if (Display.XvfbPath is not { } xvfb) return null;
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(extra)) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p is null) return null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(Patience.Limit) || line.Result is not { Length: > 0 } number)
        {
            if (!p.HasExited) p.Kill();
            p.Dispose();
            return null;
        }
        return new PrivateXServer(p, ":" + number.Trim());
    }

    /// <summary>Ends the X server at once, as a crashed or disconnected one would go.</summary>
    public void Kill()
    {
        if (_xvfb.HasExited) return;
        _xvfb.Kill();
        _xvfb.WaitForExit();
    }

    public void Dispose()
    {
        try
        {
            if (!_xvfb.HasExited)
            {
                _ = ChildProcess.Signal(_xvfb.Id, 15);
                if (!_xvfb.WaitForExit(3000)) _xvfb.Kill();
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
