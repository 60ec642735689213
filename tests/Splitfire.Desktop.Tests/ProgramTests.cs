/*
 * Starts the game as a child process and judges it from outside, by its exit code, its stderr and
 * the files it leaves. Each test works in its own temporary folder and puts the game's data folder
 * inside it, so no saved state passes between tests. Most cases go through GameProcess.Run, which
 * hands back a finished run. The display and stderr cases build their own start info because they
 * must control the environment or the redirection, and the SIGTERM case keeps one game alive while
 * a second starts.
 */
using System.Text.Json;
using Splitfire.Desktop.Tests.Support;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests;

/// <summary>The program's own behaviour, run headless as a separate process.</summary>
public class ProgramTests
{
    [Theory]
    [InlineData("frames 2\nclick StartGameButtn\n", "line 2: no active object named 'StartGameButtn'")]
    [InlineData("# start\nframes 2\nwiat 1\n", "line 3: unknown step 'wiat'")]
    public void A_failing_script_names_its_line_and_exits_non_zero(string script, string message)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("s.txt"), script);
        var run = GameProcess.Run(dir.Path, window: false, "--headless", "--script", dir.File("s.txt"), "--data-dir", dir.File("data"));
        Assert.Equal(ExitCodes.Script, run.ExitCode);
        Assert.Contains(message, run.Stderr);
    }

    [Fact]
    public void A_headless_script_presses_start_and_dumps_the_state()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("s.txt"), $"frames 2\ndump {dir.File("menu.json")}\nclick StartGameButton\nframes 1\ndump {dir.File("play.json")}\n");
        var run = GameProcess.Run(dir.Path, window: false, "--headless", "--script", dir.File("s.txt"), "--seed", "9", "--data-dir", dir.File("data"));
        Assert.True(run.ExitCode == 0, run.Stderr);

        // Single throws unless exactly one object has this name, so the second dump must still
        // list the button once it is inactive; a dump that left out inactive objects would fail
        // here, not pass.
        static JsonElement Button(string path) =>
            JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.GetProperty("objects").EnumerateArray()
                .Single(o => o.GetProperty("name").GetString() == "StartGameButton");
        Assert.True(Button(dir.File("menu.json")).GetProperty("activeInHierarchy").GetBoolean());
        Assert.False(Button(dir.File("play.json")).GetProperty("activeInHierarchy").GetBoolean());
    }

    [Fact]
    public void Two_headless_runs_of_one_script_and_seed_dump_the_same_bytes()
    {
        using var dir = new TempDir();
        const string script = "frames 3\nclick StartGameButton\npress GameController\nwait 2\ndrag 300 1500\nwait 3\ndrag 800 1500\nwait 3\nrelease\ndump state.json\n";
        File.WriteAllText(dir.File("play.txt"), script);
        // Each run gets its own working and data folder. The script's relative "state.json"
        // therefore lands in a different place for each, and the second run cannot start from what
        // the first one saved.
        byte[] Play(string name)
        {
            var work = Directory.CreateDirectory(dir.File(name)).FullName;
            var run = GameProcess.Run(work, window: false, "--headless", "--script", dir.File("play.txt"), "--seed", "11", "--data-dir", Path.Combine(work, "data"));
            Assert.True(run.ExitCode == 0, run.Stderr);
            return File.ReadAllBytes(Path.Combine(work, "state.json"));
        }
        var first = Play("a");
        Assert.Equal(first, Play("b"));
        // Two dumps taken too early would also be equal. The script waits 2 + 3 + 3 = 8 seconds,
        // so a frame number above 400 shows that the game was really played before the dump.
        Assert.True(JsonDocument.Parse(first).RootElement.GetProperty("frame").GetInt64() > 400);
    }

    // DISPLAY, WAYLAND_DISPLAY (null: unset); none of them leads to an X server that answers
    [Theory]
    [InlineData(null, null)]
    [InlineData(":87", null)]
    [InlineData("garbage", null)]
    [InlineData(":abc", null)]
    [InlineData("127.0.0.1:55", null)]
    [InlineData(null, "bogus")]
    public void Without_a_display_that_answers_the_window_is_refused_with_a_message_not_a_crash(string? display, string? wayland)
    {
        using var dir = new TempDir();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(GameProcess.Dll);
        // No --headless here, since the window must be asked for to be refused; --frames 30 bounds
        // the run should one open after all.
        foreach (var a in new[] { "--frames", "30", "--data-dir", dir.File("data") }) psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so null has to remove the variable;
        // otherwise the tester's own display would answer.
        if (wayland is null) psi.Environment.Remove("WAYLAND_DISPLAY");
        else psi.Environment["WAYLAND_DISPLAY"] = wayland;
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        var run = ChildProcess.Run(psi, Patience.Limit);
        Assert.False(run.TimedOut, "the game did not exit");
        Assert.Equal(4, run.ExitCode);
        Assert.Contains("no display", run.Stderr);
    }

    [Theory]
    [InlineData("2>/dev/full")]
    [InlineData("2>&-")]
    public void A_stderr_that_cannot_be_written_costs_its_lines_not_the_game(string redirect)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // The redirection needs a shell: /dev/full opens but fails writes, while 2>&- starts the
        // game with no stderr at all. With exec the game replaces the shell, so the exit code and
        // process are its own, and passing the paths through quoted variables keeps spaces in them
        // intact.
        var psi = new System.Diagnostics.ProcessStartInfo("sh", ["-c", $"exec dotnet \"$GAME\" --headless --autoplay --frames 1200 --seed 3 --data-dir \"$DATA\" {redirect}"]);
        psi.Environment["GAME"] = GameProcess.Dll;
        psi.Environment["DATA"] = data;
        psi.Environment.Remove("DISPLAY");
        var run = ChildProcess.Run(psi, Patience.Limit);
        Assert.False(run.TimedOut, "the game did not exit");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        // What stderr could not take is in the run's log file.
        var logs = Path.Combine(data, "logs");
        Assert.Contains("autoplay: greedy-upgrades", File.ReadAllText(Assert.Single(Directory.GetFiles(logs, "splitfire-*.log"))));
        Assert.Empty(Directory.GetFiles(logs, "crash-*.txt"));
    }

    [Theory]
    [InlineData("is not a size like 540x960", "--window", "540by960")]
    [InlineData("--frames 'abc' is not a whole number", "--frames", "abc")]
    [InlineData("--ads-latency 'abc' must be a number", "--ads-latency", "abc")]
    public void Bad_options_are_refused_in_one_line_before_anything_starts(string message, params string[] args)
    {
        using var dir = new TempDir();
        var run = GameProcess.Run(dir.Path, window: false, [.. args, "--headless", "--data-dir", dir.File("data")]);
        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        // Exactly one non-empty line is allowed, so a stack trace or usage text after the message
        // would fail.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line);
        // A missing data folder shows that the refusal came before any storage was opened.
        Assert.False(Directory.Exists(dir.File("data")));
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_and_sigterm_ends_the_first_through_its_orderly_exit()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        using var first = GameProcess.Start(dir.Path, "--headless", "--verbose", "--data-dir", dir.File("data"));
        var started = new ManualResetEventSlim();
        var stderr = new System.Text.StringBuilder();
        // Runs on another thread, hence the lock around the text and the event that wakes the
        // test. A null line marks the end of the stream.
        first.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stderr) stderr.AppendLine(e.Data);
            if (e.Data.Contains("headless: started")) started.Set();
        };
        first.BeginErrorReadLine();
        // The second game may start only once the first is up, or it could take the folder itself.
        Assert.True(started.Wait(Patience.Limit), "the game did not start");

        var second = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "5", "--data-dir", dir.File("data"));
        Assert.Equal(ExitCodes.Store, second.ExitCode);
        Assert.Contains("already running", second.Stderr);

        Assert.Equal(0, ChildProcess.Signal(first.Id, 15));
        Assert.True(first.WaitForExit(Patience.Limit), "the game did not stop on SIGTERM");
        // The wait with a limit can return before the last stderr lines are delivered; this one
        // also waits for the stream to end, so the text checked below is complete.
        first.WaitForExit();
        // Dying of the signal itself would give 128 + 15 = 143, so 0 means the game handled it.
        Assert.Equal(0, first.ExitCode);
        lock (stderr) Assert.Contains("frames", stderr.ToString());
        Assert.True(File.Exists(Path.Combine(dir.File("data"), "prefs.db")));
    }
}
