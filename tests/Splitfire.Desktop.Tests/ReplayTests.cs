using Splitfire.Desktop.Tests.Support;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// Recorded runs played back by the real program reach the very same state. They run alone: a
/// window opened beside the paced replay takes its focus for good (a bare X server gives it no
/// way back), and a window away from the focus draws 10 frames a second.
/// </summary>
[Collection(LiveWindowCollection.Name)]
public class ReplayTests
{
    public static TheoryData<string, string[]> Runs => new()
    {
        // what drives it, the extra arguments of the recorded run
        { "a short script", ["--script", "play.txt"] },
        { "the bot, adverts on", ["--autoplay", "--frames", "5000"] },
    };

    private const string Play = "frames 20\nclick StartGameButton\nwait 2\npress 540 1600\ndrag 250 1600\nwait 2.5\ndrag 850 1600\nwait 2.5\nrelease\nkey Escape\nwait 1\nkey Escape\nwait 1\n";

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_replay_ends_with_the_recorded_runs_dump_byte_for_byte(string what, string[] drive)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("play.txt"), Play);
        var recorded = GameProcess.Run(dir.Path, window: false,
            ["--headless", .. drive, "--seed", "21", "--data-dir", dir.File("data"), "--record", dir.File("run.sfrec"), "--dump-at-exit", dir.File("recorded.json")]);
        Assert.True(recorded.ExitCode == 0, $"{what}: {recorded.Stderr}");
        var replayed = GameProcess.Run(dir.Path, window: false, "--headless", "--replay", dir.File("run.sfrec"), "--dump-at-exit", dir.File("replayed.json"), "--data-dir", dir.File("replay-data"));
        Assert.True(replayed.ExitCode == 0, $"{what}: {replayed.Stderr}");

        var a = File.ReadAllBytes(dir.File("recorded.json"));
        Assert.Equal(a, File.ReadAllBytes(dir.File("replayed.json")));
        Assert.True(a.Length > 100_000, "a whole dump");
        // A replay plays from the recorded saved state in memory: it touches no data folder.
        Assert.False(Directory.Exists(dir.File("replay-data")));
    }

    [WindowFact]
    public void A_replay_in_a_paced_window_reaches_the_state_a_headless_run_recorded()
    {
        // Recorded as fast as the machine goes, replayed at the window's own pace: the game sees the
        // recorded frame times and inputs whatever the pace.
        using var dir = new TempDir();
        var recorded = GameProcess.Run(dir.Path, window: false,
            "--headless", "--autoplay", "--frames", "900", "--seed", "8", "--data-dir", dir.File("data"), "--record", dir.File("run.sfrec"), "--dump-at-exit", dir.File("recorded.json"));
        Assert.True(recorded.ExitCode == 0, recorded.Stderr);
        var replayed = GameProcess.Run(dir.Path, window: true, "--replay", dir.File("run.sfrec"), "--dump-at-exit", dir.File("replayed.json"));
        Assert.True(replayed.ExitCode == 0, replayed.Stderr);
        Assert.Equal(File.ReadAllBytes(dir.File("recorded.json")), File.ReadAllBytes(dir.File("replayed.json")));
    }

    [Fact]
    public void A_recording_that_is_not_one_is_refused_with_a_message()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("bad.sfrec"), "not a recording");
        var run = GameProcess.Run(dir.Path, window: false, "--headless", "--replay", dir.File("bad.sfrec"));
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("cannot replay", run.Stderr);
    }

    [Fact]
    public void A_windowed_runs_recordings_keep_the_newest_five_whatever_the_clock_says_and_those_a_report_names()
    {
        using var dir = new TempDir();
        var folder = dir.File("recordings");
        // Three runs under a clock set to 2099, then four under the right one.
        DateTime[] clocks = [.. Enumerable.Range(0, 3).Select(i => new DateTime(2099, 1, 1, 0, i, 0, DateTimeKind.Utc)),
            .. Enumerable.Range(0, 4).Select(i => new DateTime(2025, 3, 1, 12, i, 0, DateTimeKind.Utc))];
        var made = new List<string>();
        var named = new HashSet<string>();
        foreach (var clock in clocks)
        {
            var path = GameSession.NextRecording(folder, GameSession.KeptRecordings, clock, named);
            File.WriteAllText(path, "x");
            made.Add(Path.GetFileName(path));
            // The first run's crash report names its recording: it stays while the report does.
            if (made.Count == 1) named.Add(Path.GetFullPath(path));
        }
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "a file of the player's own");
        Assert.Equal([made[0], .. made.TakeLast(5)], Directory.GetFiles(folder, "*.sfrec").Select(Path.GetFileName).OrderBy(n => made.IndexOf(n!)));
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
    }

    [Fact]
    public void A_fault_during_a_replay_gets_the_crash_report_and_its_exit_code()
    {
        using var dir = new TempDir();
        var recording = dir.File("run.sfrec");
        var made = GameProcess.Run(dir.Path, window: false, "--headless", "--autoplay", "--frames", "300", "--seed", "3", "--data-dir", dir.File("data"), "--record", recording);
        Assert.True(made.ExitCode == 0, made.Stderr);

        var replayed = GameProcess.Run(dir.Path, window: false, "--headless", "--replay", recording, "--fault-after-frames", "100", "--data-dir", dir.File("data"));

        Assert.Equal(ExitCodes.Crash, replayed.ExitCode);
        Assert.DoesNotContain("Unhandled exception", replayed.Stderr);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(dir.File("data"), "logs"), "crash-*.txt"));
        Assert.Contains($"the report is {report}", replayed.Stderr);
        Assert.Contains($"recording: {recording}", File.ReadAllText(report));
    }
}
