using Splitfire.Desktop.Rendering;
using Splitfire.Desktop.Tests.Support;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// The notice a start shows after a crash: the report by its full path, a control that opens the
/// logs folder, and presses on it that never reach the game under it. A stand-in xdg-open on
/// PATH writes down what it was asked to open.
/// </summary>
[Collection(LiveWindowCollection.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class StartNoticeTests
{
    [LiveWindowFact]
    public void After_a_crash_the_notice_names_the_report_in_full_and_opens_the_logs_folder()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var report = Crash(dir, data);

        var bin = Directory.CreateDirectory(dir.File("bin")).FullName;
        var opened = dir.File("opened.txt");
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = $"{bin}:{Environment.GetEnvironmentVariable("PATH")}";

        // The notice's controls where it lays them out for the report's path (as wide as the font draws it).
        var metrics = TextMetrics.Load(out var problem) ?? throw new InvalidOperationException(problem);
        var lines = StartNoticeBar.Wrap(report, StartNoticeBar.LineWidth, t => metrics.Width(t, StartNoticeBar.PathSize, bold: false)).Count();
        var (box, open, _) = StartNoticeBar.Layout(lines);
        using var game = new LiveWindow(dir, seed: 3, new Dictionary<string, string> { ["PATH"] = path }); // its data folder is dir/data
        LiveWindow.Settle(1000);
        var shown = game.Grab();

        // A press on the notice over the settings control is the notice's: the settings stay shut.
        var s = LiveWindow.UiScale;
        game.QuickClickAt((int)(105 * s), (int)(125 * s));
        var below = (int)((box.Y + box.Height + 20) * s);
        Assert.Equal(0, game.Grab().CountDifferent(shown, 0, below, LiveWindow.Width, LiveWindow.Height, 8));

        game.QuickClickAt((int)((open.X + open.Width / 2) * s), (int)((open.Y + open.Height / 2) * s));
        Assert.Equal([Path.Combine(data, "logs")], File.ReadAllLines(opened));
        // The notice has gone: the settings control takes presses again.
        game.QuickClickAt((int)(105 * s), (int)(125 * s));
        var state = game.End();
        Assert.True(state.IsActive("Canvas/MainPanel/SettingsBar"), $"the settings should be open: {state.ShowingPanels}");
        Assert.Contains(report, File.ReadAllText(RunLogOf(data)));
    }

    [LiveWindowFact]
    public void Back_closes_the_notice_and_only_the_next_back_reaches_the_game()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var report = Crash(dir, data);
        var metrics = TextMetrics.Load(out var problem) ?? throw new InvalidOperationException(problem);
        var lines = StartNoticeBar.Wrap(report, StartNoticeBar.LineWidth, t => metrics.Width(t, StartNoticeBar.PathSize, bold: false)).Count();
        var (box, _, _) = StartNoticeBar.Layout(lines);
        using var game = new LiveWindow(dir, seed: 3);
        LiveWindow.Settle(1000);
        var shown = game.Grab();

        // The first Esc is the notice's: it goes, and the menu does not ask to quit.
        game.QuickKeys("Escape");
        var s = LiveWindow.UiScale;
        Assert.True(game.Grab().CountDifferent(shown, 0, 0, LiveWindow.Width, (int)((box.Y + box.Height) * s), 8) > 0, "the notice should have gone");
        // The next is the game's: had the first reached it too, this one would have closed the question.
        game.QuickKeys("Escape");
        var state = game.End();
        Assert.True(state.IsActive("Canvas/QuitConfirmPanel"), $"the quit question should be open: {state.ShowingPanels}");
    }

    /// <summary>A headless run that faults, leaving its report for the next start; the report's path.</summary>
    private static string Crash(TempDir dir, string data)
    {
        var crashed = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "30", "--fault-after-frames", "10", "--data-dir", data);
        Assert.Equal(ExitCodes.Crash, crashed.ExitCode);
        return Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "crash-*.txt"));
    }

    private static string RunLogOf(string data) =>
        Platform.RunFiles.InRunOrder(Directory.GetFiles(Path.Combine(data, "logs"), "splitfire-*.log")).Last();
}
