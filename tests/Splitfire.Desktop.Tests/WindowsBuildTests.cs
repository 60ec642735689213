using System.Diagnostics;
using Splitfire.Desktop.Tests.Support;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// The Windows download as a player gets it, started under Wine: .ci/run publishes it
/// (tools/publish.sh win-x64), unpacks the zip into an empty folder named by
/// SPLITFIRE_PUBLISHED_WINDOWS_DIR and prepares a Wine prefix (WINEPREFIX). It must print its
/// version, play a seeded game to the same state as the Linux build, and draw the same menu.
/// </summary>
public class WindowsBuildTests
{
    public const string FolderVariable = "SPLITFIRE_PUBLISHED_WINDOWS_DIR";
    private const int Tolerance = 12; // as the Linux download's screenshot is judged

    private static string Folder => Environment.GetEnvironmentVariable(FolderVariable)!;
    private static string Exe => Path.Combine(Folder, "splitfire.exe");

    [WindowsBuildFact]
    public void The_executable_names_itself_asks_for_per_monitor_dpi_and_the_folder_holds_no_symbols()
    {
        var resources = PeResources.Read(Exe);
        var version = resources[(PeResources.Version, 1)];
        Assert.Equal("splitfire.exe", PeResources.VersionString(version, "OriginalFilename"));
        Assert.Equal("Splitfire", PeResources.VersionString(version, "ProductName"));
        Assert.Equal(AppVersion.Short, PeResources.VersionString(version, "ProductVersion"));
        var manifest = System.Text.Encoding.UTF8.GetString(resources[(PeResources.Manifest, 1)]);
        Assert.Contains("PerMonitorV2", manifest);
        Assert.Contains("{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}", manifest); // Windows 10 and 11
        Assert.Contains("asInvoker", manifest);
        Assert.Contains(resources.Keys, k => k.Type == PeResources.GroupIcon);

        Assert.Empty(Directory.EnumerateFiles(Folder, "*.pdb", SearchOption.AllDirectories));
        foreach (var needed in new[] { "splitfire.dll", "raylib.dll", "e_sqlite3.dll", "coreclr.dll", "LICENSE.txt", "README.txt", Path.Combine("fonts", Rendering.FontFile.RegularName) })
            Assert.True(File.Exists(Path.Combine(Folder, needed)), $"the Windows download has no {needed}");
    }

    [WindowsBuildFact]
    public void It_prints_its_version_and_a_seeded_autoplay_ends_where_the_linux_build_ends()
    {
        using var dir = new TempDir();
        var version = Wine(dir, window: false, "--version");
        Assert.True(version.ExitCode == 0, version.Stderr);
        Assert.Equal(AppVersion.Full, version.Stdout.Trim());

        // 6,000 frames (100 s of play): the saved entries and every object, as the dump holds them.
        string[] play = ["--headless", "--autoplay", "--seed", "7", "--frames", "6000"];
        var linux = GameProcess.Run(dir.Path, window: false, [.. play, "--data-dir", dir.File("linux"), "--dump-at-exit", dir.File("linux.json")]);
        Assert.True(linux.ExitCode == 0, linux.Stderr);
        var windows = Wine(dir, window: false, [.. play, "--data-dir", WindowsPath(dir.File("windows")), "--dump-at-exit", WindowsPath(dir.File("windows.json"))]);
        Assert.True(windows.ExitCode == 0, $"exit {windows.ExitCode}\n{windows.Stderr}");

        var expected = File.ReadAllBytes(dir.File("linux.json"));
        var actual = File.ReadAllBytes(dir.File("windows.json"));
        Assert.True(expected.Length > 10_000, $"a dump of {expected.Length} bytes holds no game");
        Assert.Contains("\"prefs\"", System.Text.Encoding.UTF8.GetString(expected));
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"the Windows build's game differs from the Linux build's ({actual.Length} and {expected.Length} bytes)");
    }

    [WindowsBuildFact]
    public void Its_window_shows_the_menu_the_linux_build_shows()
    {
        using var dir = new TempDir();
        string[] show = ["--frames", "60", "--seed", "5"];
        var linux = GameProcess.Run(dir.Path, window: true, [.. show, "--screenshot", dir.File("linux.png"), "--data-dir", dir.File("linux")]);
        Assert.True(linux.ExitCode == 0, linux.Stderr);
        var windows = Wine(dir, window: true, [.. show, "--screenshot", WindowsPath(dir.File("windows.png")), "--data-dir", WindowsPath(dir.File("windows"))]);
        Assert.True(windows.ExitCode == 0, $"exit {windows.ExitCode}\n{windows.Stderr}");

        var expected = new Picture(dir.File("linux.png"));
        var actual = new Picture(dir.File("windows.png"));
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var (difference, at) = actual.LargestDifference(expected, 0, 0, expected.Width, expected.Height);
        Assert.True(difference <= Tolerance, $"the Windows build's menu differs by {difference} at {at}: {actual.Describe(at.X, at.Y)} against {expected.Describe(at.X, at.Y)}");
    }

    /// <summary>A path of this machine as a Windows program under Wine names it (Wine's Z: is the root).</summary>
    private static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    /// <summary>
    /// splitfire.exe under Wine, in the prefix .ci/run prepared, with Wine's own chatter off. Its
    /// output goes to files, not pipes: the first window starts Wine's desktop process, which
    /// inherits the program's output and outlives it, so a pipe would not end with the program.
    /// The exit code is the one Windows gives a parent (start /wait reads it from Wine's server),
    /// not the status the process's Linux side dies with: Wine lets a process that has ended a
    /// moment to finish dying and then kills it, so on a loaded machine a game that saved, wrote
    /// its last log line and exited 0 died of SIGKILL (137) in 9 of 30 runs.
    /// </summary>
    private static ProcessResult Wine(TempDir dir, bool window, params string[] args)
    {
        var (stdout, stderr) = (dir.File($"wine-{Guid.NewGuid():N}.out"), dir.File($"wine-{Guid.NewGuid():N}.err"));
        var psi = new ProcessStartInfo("sh") { WorkingDirectory = dir.Path };
        foreach (var a in new[] { "-c", "exec \"$@\" >\"$WINE_OUT\" 2>\"$WINE_ERR\" </dev/null", "sh", "wine", "start", "/wait", "/b", "/unix", Exe }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["WINEDEBUG"] = "-all";
        // .NET keeps its generated code in memory mapped twice (writable and executable, never
        // both), which Wine 8 does not keep up with: the finalizer that frees a dynamic method
        // stops the runtime ("Internal CLR error", 13-16 of 18 windowed runs side by side; none of
        // 18 with this off). Windows itself keeps it on.
        psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        psi.Environment["WINE_OUT"] = stdout;
        psi.Environment["WINE_ERR"] = stderr;
        if (window) psi.Environment["DISPLAY"] = Display.Name;
        else psi.Environment.Remove("DISPLAY");
        var run = ChildProcess.RunToEnd(psi, Patience.Limit);
        return run with { Stdout = File.Exists(stdout) ? File.ReadAllText(stdout) : "", Stderr = run.Stderr + (File.Exists(stderr) ? File.ReadAllText(stderr) : "") };
    }
}

/// <summary>Runs when .ci/run has unpacked the Windows download and Wine is there; never skipped in CI.</summary>
public sealed class WindowsBuildFactAttribute : FactAttribute
{
    public WindowsBuildFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(WindowsBuildTests.FolderVariable) is { Length: > 0 }) return;
        if (!Display.InCi) Skip = $"the Windows download is checked under Wine in CI ({WindowsBuildTests.FolderVariable} names the unpacked zip)";
    }
}
