using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Tests.Support;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Tests;

/// <summary>The log file a player can attach, and the crash report the game leaves behind.</summary>
public class RunLogTests
{
    [Fact]
    public void A_run_keeps_every_line_in_its_file_and_only_the_last_five_runs_are_kept()
    {
        using var dir = new TempDir();
        var logs = Directory.CreateDirectory(dir.File("logs")).FullName;
        for (var i = 1; i <= 7; i++) File.WriteAllText(Path.Combine(logs, $"splitfire-2026010{i}T000000Z.log"), "old");
        File.WriteAllText(Path.Combine(logs, "crash-20260101T000000Z.txt"), "a report stays");

        var stderr = new List<string>();
        var log = new DevLog(stderr.Add, LogLevel.Info);
        using (var run = RunLog.Start(dir.Path, log, new DateTimeOffset(2026, 2, 1, 12, 0, 0, TimeSpan.Zero))!)
        {
            log.Debug("prefs: commit 1 Score=5");
            log.Warn("something to see");
            Assert.Equal(Path.Combine(logs, "splitfire-20260201T120000Z.log"), run.FilePath);
        }

        Assert.Equal(["[warn] something to see"], stderr); // stderr keeps its level
        var file = File.ReadAllText(Path.Combine(logs, "splitfire-20260201T120000Z.log"));
        Assert.Contains("[DBG] prefs: commit 1 Score=5", file);
        Assert.Contains("[WRN] something to see", file);
        Assert.Equal(
            ["crash-20260101T000000Z.txt", "splitfire-20260104T000000Z.log", "splitfire-20260105T000000Z.log", "splitfire-20260106T000000Z.log", "splitfire-20260107T000000Z.log", "splitfire-20260201T120000Z.log"],
            Directory.GetFiles(logs).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_file_stops_growing_at_its_cap()
    {
        using var dir = new TempDir();
        var log = new DevLog(_ => { });
        string path;
        using (var run = RunLog.Start(dir.Path, log, DateTimeOffset.UnixEpoch)!)
        {
            path = run.FilePath;
            var line = new string('x', 1000);
            for (var i = 0; i < 6 * 1024; i++) log.Debug(line); // about 6 MB of lines
        }
        // The sink stops at the first line past the cap.
        Assert.InRange(new FileInfo(path).Length, RunLog.MaxBytes - 1100, RunLog.MaxBytes + 1100);
    }

    [Fact]
    public void A_fault_nothing_contains_leaves_a_report_and_the_next_start_mentions_it_once()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var crashed = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "100", "--fault-after-frames", "20", "--seed", "3", "--data-dir", data);
        Assert.Equal(ExitCodes.Crash, crashed.ExitCode);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "crash-*.txt"));
        Assert.Contains($"the report is {report}", crashed.Stderr);
        var text = File.ReadAllText(report);
        Assert.Contains("InvalidOperationException: a fault raised on purpose after 20 frames", text);
        Assert.Contains($"version:   {AppVersion.Full}", text);
        Assert.Contains($"options:   --headless --frames 100 --fault-after-frames 20 --seed 3 --data-dir {data}", text);
        Assert.Contains("recording: ", text);
        Assert.Contains("at Splitfire.Desktop.HeadlessRunner.Run", text);

        var next = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "5", "--data-dir", data);
        Assert.Equal(0, next.ExitCode);
        Assert.Contains($"the last run stopped on an error; its report: {report}", next.Stderr);
        var after = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "5", "--data-dir", data);
        Assert.DoesNotContain("the last run stopped", after.Stderr);
        Assert.Equal(3, Directory.GetFiles(Path.Combine(data, "logs"), "splitfire-*.log").Length);
    }
}
