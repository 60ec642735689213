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
            Assert.Equal(Path.Combine(logs, "splitfire-20260201T120000Z-1.log"), run.FilePath);
        }

        Assert.Equal(["[warn] something to see"], stderr); // stderr keeps its level
        var file = File.ReadAllText(Path.Combine(logs, "splitfire-20260201T120000Z-1.log"));
        Assert.Contains("[DBG] prefs: commit 1 Score=5", file);
        Assert.Contains("[WRN] something to see", file);
        Assert.Equal(
            ["crash-20260101T000000Z.txt", "splitfire-20260104T000000Z.log", "splitfire-20260105T000000Z.log", "splitfire-20260106T000000Z.log", "splitfire-20260107T000000Z.log", "splitfire-20260201T120000Z-1.log"],
            Directory.GetFiles(logs).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Pruning_keeps_the_newest_runs_by_their_own_order_whatever_the_clock_said()
    {
        // Five runs under a clock set to 2099, then the clock put right, then runs within one second.
        using var dir = new TempDir();
        var log = new DevLog(_ => { });
        var started = new List<string>();
        DateTimeOffset[] clocks =
        [
            .. Enumerable.Range(0, 5).Select(i => new DateTimeOffset(2099, 1, 1, 0, i, 0, TimeSpan.Zero)),
            .. Enumerable.Range(0, 4).Select(_ => new DateTimeOffset(2026, 2, 1, 12, 0, 0, TimeSpan.Zero)),
        ];
        foreach (var now in clocks)
            using (var run = RunLog.Start(dir.Path, log, now)!)
                started.Add(run.FilePath);

        var logs = Path.Combine(dir.Path, "logs");
        Assert.Equal(started.TakeLast(RunLog.KeptRuns), RunFiles.InRunOrder(Directory.GetFiles(logs, "splitfire-*.log")));
        Assert.EndsWith("splitfire-20260201T120000Z-9.log", started[^1]);
    }

    [Fact]
    public void A_run_after_pruning_in_a_busy_second_takes_a_number_above_the_ones_left()
    {
        // name.log, name-2.log … name-9.log: pruning frees name.log, which would sort before the
        // runs kept; the next run is name-10.log and the newest five are kept by their number.
        using var dir = new TempDir();
        var logs = Directory.CreateDirectory(dir.File("logs")).FullName;
        const string second = "splitfire-20260201T120000Z";
        File.WriteAllText(Path.Combine(logs, second + ".log"), "old");
        for (var i = 2; i <= 9; i++) File.WriteAllText(Path.Combine(logs, $"{second}-{i}.log"), "old");

        using (var run = RunLog.Start(dir.Path, new DevLog(_ => { }), new DateTimeOffset(2026, 2, 1, 12, 0, 0, TimeSpan.Zero))!)
            Assert.Equal(Path.Combine(logs, second + "-10.log"), run.FilePath);

        Assert.Equal(
            [6, 7, 8, 9, 10],
            RunFiles.InRunOrder(Directory.GetFiles(logs)).Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[(second.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture)));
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

        // 90 frames: long enough for the rewarded video to load, whose line is a debug line.
        var next = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "90", "--data-dir", data);
        Assert.Equal(0, next.ExitCode);
        Assert.Contains($"the last run stopped on an error; its report: {report}", next.Stderr);
        Assert.DoesNotContain("event received", next.Stderr);
        var after = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "5", "--data-dir", data);
        Assert.DoesNotContain("the last run stopped", after.Stderr);
        var logs = RunFiles.InRunOrder(Directory.GetFiles(Path.Combine(data, "logs"), "splitfire-*.log")).ToList();
        Assert.Equal(3, logs.Count);

        // Each log opens with what a bug report needs, which stderr does not repeat.
        var first = File.ReadLines(logs[0]).Take(4).Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]).ToList();
        Assert.Equal($"Splitfire {AppVersion.Full} (JIT)", first[0]);
        Assert.StartsWith("system: ", first[1]);
        Assert.Contains(".NET 10", first[1]);
        Assert.Equal($"options: --headless --frames 100 --fault-after-frames 20 --seed 3 --data-dir {data}", first[2]);
        Assert.Equal($"data folder: {data}", first[3]);
        Assert.DoesNotContain("options:", crashed.Stderr);
        Assert.Contains("[DBG] HandleRewardBasedVideoLoaded event received", File.ReadAllText(logs[1]));

        // Each ends with how the run ended (the file only): a log without it was cut short.
        string Last(string log) => File.ReadLines(log).Last() is var l ? l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..] : "";
        Assert.Equal($"run ended: stopped on an error, reported in {report} (exit code 5)", Last(logs[0]));
        Assert.Equal("run ended: in order, saved (exit code 0)", Last(logs[1]));
        Assert.DoesNotContain("run ended", next.Stderr);
    }

    [Fact]
    public void A_report_names_the_recording_of_the_run_and_that_recording_replays_up_to_the_fault()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var recording = dir.File("run.sfrec");
        var crashed = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "100", "--fault-after-frames", "20", "--seed", "3", "--data-dir", data, "--record", recording);
        Assert.Equal(ExitCodes.Crash, crashed.ExitCode);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "crash-*.txt"));
        Assert.Contains($"recording: {recording}{Environment.NewLine}", File.ReadAllText(report));

        var replayed = GameProcess.Run(dir.Path, window: false, "--headless", "--replay", recording, "--verbose");
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);
        Assert.Contains("headless: 20 frames", replayed.Stderr);
    }

    [WindowFact]
    public void A_windowed_run_that_stops_on_an_error_names_its_own_kept_recording()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var crashed = GameProcess.Run(dir.Path, window: true, "--frames", "100", "--fault-after-frames", "20", "--seed", "3", "--data-dir", data);
        Assert.Equal(ExitCodes.Crash, crashed.ExitCode);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "crash-*.txt"));
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(data, Program.RecordingsFolderName)));
        Assert.Contains($"recording: {kept}{Environment.NewLine}", File.ReadAllText(report));
    }

    // option as given | as a report shows it
    public static TheoryData<string, string> HostileOptions => new()
    {
        { "--data-dir=/tmp/a\nrecording: /forged", "\"--data-dir=/tmp/a\\nrecording: /forged\"" },
        { "/tmp/x\n\u001b[31mred", "/tmp/x\\n\\u001b[31mred" },
        { "", "\"\"" },
        { "a \"quoted\" b", "\"a \\\"quoted\\\" b\"" },
        { "--time-server=https://bob:secret@time.example.com/", "--time-server=https://***@time.example.com/" },
    };

    [Theory]
    [MemberData(nameof(HostileOptions))]
    public void A_report_shows_each_option_on_its_one_line_escaped_and_without_passwords(string given, string shown)
    {
        Assert.Equal($"--seed 1 {shown}", RunFacts.Options(["--seed", "1", given]));
    }

    [Fact]
    public void A_pasted_file_as_an_option_is_cut()
    {
        var shown = RunFacts.Options([new string('x', 1_000_000)]);
        Assert.InRange(shown.Length, RunFacts.OptionLength, RunFacts.OptionLength + 40);
        Assert.EndsWith("… (1000000 characters)\"", shown);
    }

    [Fact]
    public void Links_left_under_the_names_of_this_runs_files_are_not_written_through()
    {
        using var dir = new TempDir();
        var logs = Directory.CreateDirectory(dir.File("logs")).FullName;
        var now = new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);
        File.CreateSymbolicLink(Path.Combine(logs, "splitfire-20260301T080000Z-1.log"), dir.File("log-target"));
        File.CreateSymbolicLink(Path.Combine(logs, "crash-20260301T080000Z-1.txt"), dir.File("crash-target"));

        var log = new DevLog(_ => { });
        using (var run = RunLog.Start(dir.Path, log, now, ["first line"])!)
        {
            Assert.Equal(Path.Combine(logs, "splitfire-20260301T080000Z-2.log"), run.FilePath);
            log.Info("a line");
        }
        var report = CrashReport.Write(logs, new InvalidOperationException("boom"), [], now);

        Assert.Equal(Path.Combine(logs, "crash-20260301T080000Z-2.txt"), report);
        Assert.False(File.Exists(dir.File("log-target")));
        Assert.False(File.Exists(dir.File("crash-target")));
        Assert.Contains("[INF] first line", File.ReadAllText(Path.Combine(logs, "splitfire-20260301T080000Z-2.log")));
    }

    [Fact]
    public void A_logs_entry_that_is_no_folder_leaves_the_run_on_stderr_with_one_warning()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("logs"), "not a folder");
        var stderr = new List<string>();
        var log = new DevLog(stderr.Add);

        Assert.Null(RunLog.Start(dir.Path, log, DateTimeOffset.UnixEpoch));
        log.Info("the game goes on");
        Assert.Null(CrashReport.Write(dir.File("logs"), new InvalidOperationException("boom"), [], DateTimeOffset.UnixEpoch));

        Assert.Equal(2, stderr.Count);
        Assert.StartsWith("[warn] log file: cannot write in", stderr[0]);
        Assert.Equal("[info] the game goes on", stderr[1]);
    }

    [Fact]
    public void A_fault_whose_message_throws_still_gets_its_report_and_only_the_newest_five_reports_stay()
    {
        using var dir = new TempDir();
        var logs = Directory.CreateDirectory(dir.File("logs")).FullName;
        for (var i = 1; i <= 6; i++) File.WriteAllText(Path.Combine(logs, $"crash-2026010{i}T000000Z.txt"), "old");

        var report = CrashReport.Write(logs, new MessageThrows(), ["--seed", "1"], new DateTimeOffset(2026, 2, 1, 0, 0, 0, TimeSpan.Zero));

        Assert.NotNull(report);
        var text = File.ReadAllText(report);
        Assert.Contains("MessageThrows: (no message)", text);
        Assert.Contains("options:   --seed 1", text);
        Assert.Equal(
            ["crash-20260103T000000Z.txt", "crash-20260104T000000Z.txt", "crash-20260105T000000Z.txt", "crash-20260106T000000Z.txt", "crash-20260201T000000Z-1.txt", "crash-pending"],
            Directory.GetFiles(logs).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(report, CrashReport.TakePending(logs));
        Assert.Null(CrashReport.TakePending(logs)); // once
    }

    [Theory]
    [InlineData("../../outside.txt")]
    [InlineData("splitfire-20260101T000000Z.log")]
    [InlineData("crash-missing.txt")]
    public void A_marker_naming_anything_but_a_report_beside_it_is_dropped(string named)
    {
        using var dir = new TempDir();
        var logs = Directory.CreateDirectory(dir.File("logs")).FullName;
        File.WriteAllText(dir.File("outside.txt"), "");
        File.WriteAllText(Path.Combine(logs, "splitfire-20260101T000000Z.log"), "");
        File.WriteAllText(Path.Combine(logs, CrashReport.PendingMarker), named);

        Assert.Null(CrashReport.TakePending(logs));
        Assert.False(File.Exists(Path.Combine(logs, CrashReport.PendingMarker)));
    }

    private sealed class MessageThrows : Exception
    {
        public override string Message => throw new InvalidOperationException("a message that throws");
    }
}
