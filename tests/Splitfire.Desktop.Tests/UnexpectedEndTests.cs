/*
 * Runs the game as a child process on a temporary data directory and judges it from outside, by
 * its exit code, its stderr and the files it leaves. The marker tests run the game several times
 * on one data directory, so the order of runs matters: each start reacts to what was left there
 * before it. The display tests start an X server of their own and point the game at it through
 * DISPLAY, so that killing it or leaving out an extension touches no other test. Where a test must
 * act in the middle of a run, it waits for a known stderr line before it goes on.
 */
using System.Diagnostics;
using System.Text;
using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Tests.Support;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests;

/// <summary>Runs that end with no chance to clean up are noticed by the next start.</summary>
public class UnexpectedEndTests
{
    /// <summary>Starts a headless game on <paramref name="data"/> and waits until it plays; its stderr is collected.</summary>
    private static (Process Game, StringBuilder Stderr) StartPlaying(TempDir dir, string data, params string[] extra)
    {
        var game = GameProcess.Start(dir.Path, ["--headless", "--verbose", "--autoplay", "--seed", "4", "--data-dir", data, .. extra]);
        // Set from the thread that delivers stderr and waited on by the test thread, so play is
        // known to have begun before the caller acts.
        var started = new ManualResetEventSlim();
        var stderr = new StringBuilder();
        game.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream, not an empty line of output.
            if (e.Data is null) return;
            lock (stderr) stderr.AppendLine(e.Data);
            if (e.Data.Contains("headless: started")) started.Set();
        };
        game.BeginErrorReadLine();
        Assert.True(started.Wait(Patience.Limit), "the game did not start");
        Thread.Sleep(300); // a few hundred frames of play and saves
        return (game, stderr);
    }

    // SIGKILL ends any process with no handler run. (SIGABRT and SIGSEGV sent from outside do the
    // same to the Native AOT download, PublishedBuildTests; the JIT runtime takes them for its own.)
    [Fact]
    public void A_run_killed_by_the_system_is_named_with_its_log_and_recording_at_the_next_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var data = dir.File("data");
        var recording = dir.File("killed.sfrec");
        var (game, _) = StartPlaying(dir, data, "--record", recording);
        using (game)
        {
            try
            {
                // Signal 9 is SIGKILL; a result of 0 means it was delivered.
                Assert.Equal(0, ChildProcess.Signal(game.Id, 9));
                Assert.True(game.WaitForExit(Patience.Limit));
            }
            finally
            {
                // Reached with the game alive only when an assertion above failed; disposing a
                // Process does not end it, so it would run on.
                if (!game.HasExited) game.Kill();
            }
        }
        // Taken before the next start adds a log of its own, while the killed run's is the only
        // one there.
        var killedLog = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "splitfire-*.log"));

        var next = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "5", "--data-dir", data);
        Assert.Equal(0, next.ExitCode);
        var line = Assert.Single(next.Stderr.Split('\n'), l => l.Contains("ended unexpectedly"));
        Assert.StartsWith("[warn] the last run", line);
        Assert.Contains($"its log: {killedLog}", line);
        Assert.Contains($"its recording: {recording}", line);
        // The data directory now holds two logs; the last in run order belongs to the second run,
        // so the warning must be in its log as well as on stderr.
        Assert.Contains("ended unexpectedly", File.ReadAllText(RunFiles.InRunOrder(Directory.GetFiles(Path.Combine(data, "logs"), "splitfire-*.log")).Last()));

        // That start ended in order: the one after it has nothing to say.
        Assert.False(File.Exists(Path.Combine(data, RunMarker.FileName)));
        var third = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "5", "--data-dir", data);
        Assert.Equal(0, third.ExitCode);
        Assert.DoesNotContain("ended unexpectedly", third.Stderr);
    }

    [Fact]
    public void A_marker_that_is_a_fifo_or_a_link_is_removed_unread_and_the_start_goes_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        var elsewhere = dir.File("precious.txt");
        File.WriteAllText(elsewhere, "log=/etc/passwd\n");
        // The link stands where the marker would be, and its target holds a marker-like line, so
        // following or overwriting it could be noticed.
        File.CreateSymbolicLink(Path.Combine(data, RunMarker.FileName), elsewhere);
        var linked = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "5", "--data-dir", data);
        Assert.Equal(0, linked.ExitCode);
        Assert.Contains("is a link, which the game never makes", linked.Stderr);
        Assert.Equal("log=/etc/passwd\n", File.ReadAllText(elsewhere));

        // mkfifo fails on a name that exists, so exit code 0 also proves that the run before
        // removed the link.
        Assert.Equal(0, ChildProcess.RunToEnd(new ProcessStartInfo("mkfifo", [Path.Combine(data, RunMarker.FileName)]), TimeSpan.FromSeconds(10)).ExitCode);
        var fifo = GameProcess.Run(dir.Path, window: false, "--headless", "--frames", "5", "--data-dir", data);
        // Opening a FIFO to read blocks until a writer comes, and none does here, so a game that
        // tried to read it would hang until the time limit.
        Assert.False(fifo.TimedOut);
        Assert.Equal(0, fifo.ExitCode);
        Assert.Contains("is a FIFO, which the game never makes", fifo.Stderr);
    }

    [Fact]
    public void An_x_server_without_glx_is_no_display_and_the_game_says_so()
    {
        using var x = PrivateXServer.Start("-extension", "GLX");
        if (x is null)
        {
            Assert.Null(Display.XvfbPath); // only where there is no Xvfb at all
            return;
        }
        using var dir = new TempDir();
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { GameProcess.Dll, "--frames", "30", "--data-dir", dir.File("data") }) psi.ArgumentList.Add(a);
        // Set for the child alone; the test process keeps its own display.
        psi.Environment["DISPLAY"] = x.Name;
        var run = ChildProcess.Run(psi, Patience.Limit);
        Assert.False(run.TimedOut);
        Assert.Equal(ExitCodes.Window, run.ExitCode);
        Assert.Contains("no GLX", run.Stderr);
    }

    [Fact]
    public void When_the_x_server_dies_under_the_window_the_game_still_saves_and_exits_non_zero()
    {
        using var x = PrivateXServer.Start();
        if (x is null)
        {
            // Start also returns null when Xvfb is installed but did not come up; this assertion
            // makes that a failure instead of a silent pass.
            Assert.Null(Display.XvfbPath);
            return;
        }
        using var dir = new TempDir();
        var data = dir.File("data");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, WorkingDirectory = dir.Path };
        foreach (var a in new[] { GameProcess.Dll, "--verbose", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Name;
        using var game = Process.Start(psi)!;
        var stderr = new StringBuilder();
        var drawn = new ManualResetEventSlim();
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stderr) stderr.AppendLine(e.Data);
            if (e.Data.Contains("first frame drawn")) drawn.Set();
        };
        game.BeginErrorReadLine();
        try
        {
            Assert.True(drawn.Wait(Patience.Limit), "the window did not open");
            Thread.Sleep(500);
            x.Kill();
            Assert.True(game.WaitForExit(Patience.Limit), "the game outlived its display");
            // The wait with a limit can return before the last stderr lines are delivered; this
            // one without a limit also waits for the end of the redirected stream, which the
            // message check below relies on.
            game.WaitForExit();
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }

        Assert.Equal(ExitCodes.Window, game.ExitCode);
        lock (stderr) Assert.Contains("the display was lost; the game was saved", stderr.ToString());
        // The window's place is written as the window opens and made durable only by a later save:
        // here, the one made on the way out.
        using var store = Runtime.Platform.PrefStoreFile.Open(data, new Runtime.Platform.DevLog(_ => { }), TimeProvider.System);
        Assert.True(store.Store.HasKey(WindowPlacement.WidthKey), "the final save did not run");
    }
}
