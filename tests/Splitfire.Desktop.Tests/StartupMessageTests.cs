using System.Diagnostics;
using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Tests.Support;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// A start-up refusal of a person's window also goes to the system's message box. The dialog
/// programs are stand-ins on PATH that write down how they were called (and, for some, fail as a
/// missing desktop makes them fail), so the test sees what the player would have seen.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class StartupMessageTests
{
    // refusal | the dialog programs here, each "name" (shows the box) or "name!" (cannot open) | the one that shows it | what the box says
    public static TheoryData<string, string, string, string> Refusals => new()
    {
        { "no display", "zenity", "zenity", "Splitfire found no display to open its window on" },
        { "a data folder that is a file", "zenity! kdialog", "kdialog", "cannot keep its saved game in" },
        { "a fault before the first frame", "zenity! kdialog! xmessage", "xmessage", "stopped on an error before its window opened" },
    };

    [WindowTheory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_of_a_players_window_is_shown_by_the_first_dialog_program_that_opens(string refusal, string dialogs, string shownBy, string says)
    {
        using var dir = new TempDir();
        var bin = Directory.CreateDirectory(dir.File("bin")).FullName;
        foreach (var d in dialogs.Split(' '))
            FakeDialog(bin, d.TrimEnd('!'), fails: d.EndsWith('!'), record: dir.File($"{d.TrimEnd('!')}.args"));

        var data = dir.File("data");
        string[] args = refusal switch
        {
            "a data folder that is a file" => ["--data-dir", WriteFile(dir.File("not-a-folder"))],
            "a fault before the first frame" => ["--data-dir", data, "--fault-after-frames", "0"],
            _ => ["--data-dir", data],
        };
        var run = Run(dir, bin, display: refusal != "no display", args);

        Assert.Equal(refusal switch { "no display" => ExitCodes.Window, "a fault before the first frame" => ExitCodes.Crash, _ => ExitCodes.Store }, run.ExitCode);
        var shown = File.ReadAllLines(dir.File($"{shownBy}.args"));
        Assert.Contains(StartupMessage.Title, shown);
        Assert.Contains(shown, a => a.Contains(says, StringComparison.Ordinal));
        // Only the first program that opened showed it; the ones after it were never asked.
        foreach (var later in StartupMessage.Candidates("", macOS: false).Select(c => c.Program).SkipWhile(p => p != shownBy).Skip(1))
            Assert.False(File.Exists(dir.File($"{later}.args")), $"{later} was asked after {shownBy} had shown the message");
        if (refusal == "a fault before the first frame")
            Assert.Contains(Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "crash-*.txt")), string.Join('\n', shown));
    }

    [Fact]
    public void Automated_and_headless_runs_show_no_box()
    {
        using var dir = new TempDir();
        var bin = Directory.CreateDirectory(dir.File("bin")).FullName;
        FakeDialog(bin, "zenity", fails: false, record: dir.File("zenity.args"));
        var notAFolder = WriteFile(dir.File("not-a-folder"));
        foreach (var args in new[] { new[] { "--headless", "--frames", "5" }, ["--frames", "5"], [] })
        {
            var run = Run(dir, bin, display: false, [.. args, "--data-dir", notAFolder]);
            Assert.NotEqual(0, run.ExitCode);
            Assert.Equal(args.Length == 0, File.Exists(dir.File("zenity.args")));
        }
    }

    private static string WriteFile(string path)
    {
        File.WriteAllText(path, "a file where the data folder should be");
        return path;
    }

    /// <summary>A stand-in dialog program: writes its arguments one a line, then shows (exit 0) or fails as one that cannot open does.</summary>
    private static void FakeDialog(string bin, string name, bool fails, string record)
    {
        var path = Path.Combine(bin, name);
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{record}'\n{(fails ? "echo 'cannot open display' >&2; exit 1" : "exit 0")}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The game as a person starts it (no --frames or --script), with only the stand-ins and dotnet on PATH.</summary>
    private static ProcessResult Run(TempDir dir, string bin, bool display, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : Process.GetCurrentProcess().MainModule!.FileName;
        var psi = new ProcessStartInfo(dotnet) { WorkingDirectory = dir.Path };
        psi.ArgumentList.Add(GameProcess.Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["PATH"] = $"{bin}:{Path.GetDirectoryName(dotnet)}";
        if (display) psi.Environment["DISPLAY"] = Display.Name;
        else psi.Environment.Remove("DISPLAY");
        return ChildProcess.RunToEnd(psi, Patience.Limit);
    }
}
