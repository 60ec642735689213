using System.Diagnostics;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>
/// Runs the built game as its own process (a GL context must not live on a test-runner thread):
/// <c>dotnet splitfire.dll</c> from this test's output folder, where the build copies it.
/// </summary>
public static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "splitfire.dll");

    /// <summary>Starts the game headless without waiting; stderr is redirected for the caller to read.</summary>
    public static Process Start(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, WorkingDirectory = workDir };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        return Process.Start(psi)!;
    }

    /// <summary>Runs the game to its end (see Patience), in a window on the test display or with no display at all.</summary>
    public static ProcessResult Run(string workDir, bool window, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = workDir };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (window) psi.Environment["DISPLAY"] = Display.Name;
        else psi.Environment.Remove("DISPLAY");
        return ChildProcess.RunToEnd(psi, Patience.Limit);
    }
}
