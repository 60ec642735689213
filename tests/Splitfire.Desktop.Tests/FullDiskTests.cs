using System.Diagnostics;
using Splitfire.Desktop.Tests.Support;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// The game on a disk with no room left: a small tmpfs mounted in a private mount namespace of
/// its own (so no privileges are needed and nothing outside the test sees it), filled up with a
/// file, and the game started on a data folder inside it. Where no private mount can be had the
/// tests are skipped and say why.
/// </summary>
public class FullDiskTests
{
    [PrivateMountFact]
    public void A_fresh_data_folder_on_a_full_disk_gets_the_cannot_be_written_message_and_exit_3()
    {
        using var dir = new TempDir();
        var run = InPrivateTmpfs(dir, $"""
            fill
            exec dotnet "$GAME" --headless --frames 30 --data-dir "$DISK/data"
            """);

        Assert.True(run.ExitCode == ExitCodes.Store, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("cannot be written", run.Stderr);
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
    }

    [PrivateMountFact]
    public void A_read_only_logs_folder_costs_the_log_file_and_the_report_but_never_the_game()
    {
        using var dir = new TempDir();
        // The saved game can be written; only logs/ is read-only (a read-only mount, so that it
        // holds for root too). The second run stops on a fault it cannot report.
        var run = InPrivateTmpfs(dir, $"""
            mkdir -p "$DISK/data/logs" && mount --bind -o ro "$DISK/data/logs" "$DISK/data/logs" || exit 97
            dotnet "$GAME" --headless --frames 30 --data-dir "$DISK/data" || exit 11
            dotnet "$GAME" --headless --frames 30 --fault-after-frames 5 --data-dir "$DISK/data"
            """);

        Assert.True(run.ExitCode == ExitCodes.Crash, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Equal(2, run.Stderr.Split('\n').Count(l => l.StartsWith("[warn] log file: cannot write in", StringComparison.Ordinal)));
        Assert.Contains("splitfire: stopped on an error (no report could be written)", run.Stderr);
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
    }

    [PrivateMountFact]
    public void A_final_save_that_fails_at_exit_gives_an_error_line_and_a_non_zero_exit()
    {
        using var dir = new TempDir();
        // The first start saves its seeded values; the interface's switches and markers wait for
        // the next save, which is the one at exit. The disk fills up in between.
        var run = InPrivateTmpfs(dir, $"""
            dotnet "$GAME" --headless --verbose --data-dir "$DISK/data" 2>"$DISK/err" &
            game=$!
            started "$DISK/err"
            fill
            kill -TERM $game
            wait $game
            code=$?
            cat "$DISK/err" >&2
            exit $code
            """);

        Assert.True(run.ExitCode == ExitCodes.Store, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("[error] prefs: save failed", run.Stderr);
        Assert.Contains("the last changes could not be saved", run.Stderr);
    }

    [PrivateMountFact]
    public void A_disk_that_fills_up_during_play_ends_with_the_save_error_and_exit_3_not_a_crash()
    {
        using var dir = new TempDir();
        var err = dir.File("err");
        // stderr goes outside the full disk so the test reads every line; the log file, in the data
        // folder, is on it, and holds lines it cannot write out when the game closes it.
        var run = InPrivateTmpfs(dir, $"""
            dotnet "$GAME" --headless --autoplay --verbose --frames 12000 --seed 3 --data-dir "$DISK/data" 2>"{err}" &
            game=$!
            started "{err}"
            fill
            wait $game
            """);

        var stderr = File.ReadAllText(err);
        Assert.True(run.ExitCode == ExitCodes.Store, $"exit {run.ExitCode}\n{stderr}");
        Assert.Contains("[error] prefs: save failed", stderr);
        Assert.Contains("the last changes could not be saved", stderr);
        Assert.DoesNotContain("Unhandled exception", stderr);
    }

    [PrivateMountFact]
    public void A_logs_folder_that_cannot_be_written_is_said_once_and_the_game_plays_on()
    {
        using var dir = new TempDir();
        var run = InPrivateTmpfs(dir, """
            mkdir -p "$DISK/data/logs"
            mount -t tmpfs -o ro tmpfs "$DISK/data/logs" || exit 97
            exec dotnet "$GAME" --headless --autoplay --frames 600 --seed 3 --data-dir "$DISK/data"
            """);

        Assert.True(run.ExitCode == ExitCodes.Ok, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("[warn] log file: cannot write in", run.Stderr);
        Assert.Contains("this run logs to stderr only", run.Stderr);
    }

    /// <summary>
    /// Runs <paramref name="body"/> under sh with a 1 MiB tmpfs at $DISK and $GAME the game's dll;
    /// <c>fill</c> takes the disk's last free byte; <c>started FILE</c> waits (at most a minute) until the
    /// game's stderr in FILE says it has started. A mount that fails (exit 97) fails the test: the
    /// attribute has already found that this machine allows them.
    /// </summary>
    private static ProcessResult InPrivateTmpfs(TempDir dir, string body)
    {
        var disk = Directory.CreateDirectory(dir.File("disk")).FullName;
        var script = $"""
            set -u
            mount -t tmpfs -o size=1m tmpfs "$DISK" || exit 97
            fill() {"{"} head -c 8M /dev/zero > "$DISK/fill" 2>/dev/null; head -c 8M /dev/zero > "$DISK/fill2" 2>/dev/null; true; {"}"}
            started() {"{"} for i in $(seq 1 600); do grep -q "headless: started" "$1" 2>/dev/null && break; sleep 0.1; done; {"}"}
            {body}
            """;
        var psi = new ProcessStartInfo("unshare", PrivateMount.Unshare(script));
        psi.Environment["DISK"] = disk;
        psi.Environment["GAME"] = GameProcess.Dll;
        psi.Environment.Remove("DISPLAY");
        var run = ChildProcess.RunToEnd(psi, Patience.Limit);
        Assert.False(run.ExitCode == 97, $"a mount failed although the probe made one\n{run.Stderr}");
        return run;
    }
}
