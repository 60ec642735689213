using System.Security.Cryptography;
using Splitfire.Desktop.Tests.Support;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests;

/// <summary>Paths a run is given that would lose the saved game, or that are no file at all.</summary>
public class RefusedPathTests
{
    /// <summary>A data folder whose saved game holds 5000 coins.</summary>
    private static string SavedGame(TempDir dir)
    {
        var data = dir.File("data");
        using (var file = PrefStoreFile.Open(data, new DevLog(_ => { }), TimeProvider.System))
        {
            file.Store.SetInt("isFirst", 1);
            file.Store.SetInt("Score", 5000);
        }
        // The log and shared-memory files as a running game has them.
        File.WriteAllBytes(Path.Combine(data, "prefs.db-wal"), []);
        return data;
    }

    private static string Fingerprint(string data) =>
        string.Join(",", Directory.GetFiles(data).Order(StringComparer.Ordinal).Select(f => $"{Path.GetFileName(f)}={Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}"));

    // the option, the store file it is pointed at ("link:" a link to it elsewhere, "other:" the data folder spelled another way)
    [Theory]
    [InlineData("--dump-at-exit", "prefs.db")]
    [InlineData("--record", "prefs.db-wal")]
    [InlineData("--record", "prefs.db-shm")]
    [InlineData("--screenshot", "prefs.db-journal")]
    [InlineData("--window-shot", "prefs.lock")]
    [InlineData("--dump-at-exit", "link:prefs.db")]
    [InlineData("--dump-at-exit", "hard:prefs.db")]
    [InlineData("--record", "other:prefs.db")]
    public void An_output_that_is_the_saved_game_is_refused_before_anything_runs(string option, string target)
    {
        using var dir = new TempDir();
        var data = SavedGame(dir);
        var path = target.Split(':') switch
        {
            ["link", var name] => Link(dir.File("innocent.json"), Path.Combine(data, name)),
            ["hard", var name] => HardLink(dir.File("innocent.json"), Path.Combine(data, name)),
            ["other", var name] => Path.Combine(dir.Path, ".", "data", "..", "data", name),
            [var name] => Path.Combine(data, name),
            _ => throw new ArgumentException(target),
        };
        var before = Fingerprint(data);

        var run = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "30", option, path, "--data-dir", data);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"{option} ", line);
        Assert.Contains("is the saved game's", line);
        Assert.Equal(before, Fingerprint(data));
        Assert.False(Directory.Exists(Path.Combine(data, "logs")), "the run went as far as its log");
    }

    // the script's step, the store file it is pointed at (as above)
    [Theory]
    [InlineData("dump", "prefs.db")]
    [InlineData("dump", "link:prefs.lock")]
    [InlineData("screenshot", "other:prefs.db-shm")]
    public void A_script_step_that_writes_the_saved_game_is_refused_by_its_line_before_anything_runs(string verb, string target)
    {
        using var dir = new TempDir();
        var data = SavedGame(dir);
        var path = target.Split(':') switch
        {
            ["link", var name] => Link(dir.File("innocent.json"), Path.Combine(data, name)),
            ["other", var name] => Path.Combine(dir.Path, ".", "data", "..", "data", name),
            [var name] => Path.Combine(data, name),
            _ => throw new ArgumentException(target),
        };
        var script = dir.File("steps.txt");
        File.WriteAllText(script, $"frames 2\ndump {dir.File("fine.json")}\n{verb} {path}\n");
        var before = Fingerprint(data);

        var run = GameProcess.Run(dir.Path, window: false, "--headless", "--script", script, "--data-dir", data);

        Assert.Equal(ExitCodes.Script, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"{script}: line 3: {verb} ", line);
        Assert.Contains("is the saved game's", line);
        Assert.Equal(before, Fingerprint(data));
        Assert.False(File.Exists(dir.File("fine.json")), "the script ran as far as its first dump");
        Assert.False(Directory.Exists(Path.Combine(data, "logs")), "the run went as far as its log");
    }

    private static string Link(string at, string to)
    {
        File.CreateSymbolicLink(at, to);
        return at;
    }

    private static string HardLink(string at, string to)
    {
        Assert.Equal(0, ChildProcess.RunToEnd(new System.Diagnostics.ProcessStartInfo("ln", [to, at]), TimeSpan.FromSeconds(10)).ExitCode);
        return at;
    }

    [Fact]
    public void Outputs_beside_the_saved_game_are_written_as_asked()
    {
        using var dir = new TempDir();
        var data = SavedGame(dir);
        var run = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "30", "--dump-at-exit", Path.Combine(data, "prefs.db.json"), "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "prefs.db.json")));
    }

    // a script that is no regular file: a device, a file of /proc, a FIFO
    [Theory]
    [InlineData("/dev/zero", "not a regular file (a device)")]
    [InlineData("/proc/self/status", "holds more than the 0 bytes its size says")]
    [InlineData("fifo", "not a regular file (a FIFO)")]
    public void A_script_that_is_no_regular_file_is_refused(string script, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        if (script == "fifo")
        {
            script = dir.File("script.fifo");
            Assert.Equal(0, ChildProcess.RunToEnd(new System.Diagnostics.ProcessStartInfo("mkfifo", [script]), TimeSpan.FromSeconds(10)).ExitCode);
        }
        var run = GameProcess.Run(dir.Path, window: false, "--headless", "--script", script, "--data-dir", dir.File("data"));
        Assert.Equal(ExitCodes.Script, run.ExitCode);
        Assert.Contains(message, run.Stderr);
    }

    [Fact]
    public void A_dump_that_cannot_be_written_fails_the_run()
    {
        if (!File.Exists("/dev/full")) return;
        using var dir = new TempDir();
        var run = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "10", "--dump-at-exit", "/dev/full", "--data-dir", dir.File("data"));
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("cannot write the dump '/dev/full'", run.Stderr);
    }

    [Fact]
    public void A_window_shot_without_an_end_is_a_usage_error()
    {
        using var dir = new TempDir();
        var run = GameProcess.Run(dir.Path, window: false, "--window-shot", dir.File("w.png"), "--data-dir", dir.File("data"));
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        Assert.Contains("--window-shot needs --frames N", run.Stderr);
    }

    [Fact]
    public void Paths_and_the_display_with_terminal_escapes_are_written_escaped()
    {
        using var dir = new TempDir();
        var evil = dir.File("\u001b[2J\u001b]0;owned\u0007script");
        var script = GameProcess.Run(dir.Path, window: false, "--headless", "--script", evil, "--data-dir", dir.File("data"));
        Assert.Equal(ExitCodes.Script, script.ExitCode);
        Assert.DoesNotContain('\u001b', script.Stderr);
        Assert.Contains("\\u001b[2J", script.Stderr);

        var psi = new System.Diagnostics.ProcessStartInfo("dotnet");
        foreach (var a in new[] { GameProcess.Dll, "--frames", "5", "--data-dir", dir.File("data") }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = "\u001b[31m:999";
        var display = ChildProcess.RunToEnd(psi, Patience.Limit);
        Assert.Equal(ExitCodes.Window, display.ExitCode);
        Assert.DoesNotContain('\u001b', display.Stderr);
    }
}

/// <summary>No file the game writes or prunes is reached through a link in the data folder.</summary>
public class LinkedDataFolderTests
{
    [Fact]
    public void Logs_and_the_bots_dump_behind_links_are_refused_and_what_they_point_to_is_left_alone()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        var elsewhere = Directory.CreateDirectory(dir.File("someone-elses")).FullName;
        for (var i = 0; i < 10; i++)
        {
            File.WriteAllText(Path.Combine(elsewhere, $"splitfire-2026010{i % 10}T00000{i}Z.log"), "keep me");
            File.WriteAllText(Path.Combine(elsewhere, $"crash-2026010{i % 10}T00000{i}Z.txt"), "keep me");
        }
        File.CreateSymbolicLink(Path.Combine(data, "logs"), elsewhere);
        var precious = dir.File("precious.json");
        File.WriteAllText(precious, "keep me");
        File.CreateSymbolicLink(Path.Combine(data, "autoplay-stalled.json"), precious);

        // The bot gives up on a screen with no way out (exit 6) and would leave its dump.
        var run = GameProcess.Run(dir.Path, window: false, "--headless", "--autoplay", "--frames", "60000", "--seed", "7", "--data-dir", data, "--stuck-after-frames", "600");

        Assert.Equal(ExitCodes.AutoplayStalled, run.ExitCode);
        Assert.Contains("is a link, and the game writes and prunes no files through links", run.Stderr);
        Assert.Contains("the dump could not be written", run.Stderr);
        Assert.Equal(20, Directory.GetFiles(elsewhere).Length);
        Assert.All(Directory.GetFiles(elsewhere), f => Assert.Equal("keep me", File.ReadAllText(f)));
        Assert.Equal("keep me", File.ReadAllText(precious));
    }

    [Fact]
    public void A_recordings_folder_that_is_a_link_is_refused()
    {
        using var dir = new TempDir();
        var elsewhere = Directory.CreateDirectory(dir.File("elsewhere")).FullName;
        for (var i = 1; i <= 8; i++) File.WriteAllText(Path.Combine(elsewhere, $"run-20260101T00000{i}Z-{i}.sfrec"), "keep me");
        File.CreateSymbolicLink(dir.File("recordings"), elsewhere);
        Assert.Throws<IOException>(() => GameSession.NextRecording(dir.File("recordings"), GameSession.KeptRecordings, DateTime.UtcNow));
        Assert.Equal(8, Directory.GetFiles(elsewhere).Length);
    }
}
