using System.Diagnostics;
using Splitfire.Desktop.Tests.Support;
using Splitfire.Runtime.Ui;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// The Linux download as a player gets it: unpacked into an empty folder by .ci/run (which runs
/// tools/publish.sh linux-x64 first and names the folder in SPLITFIRE_PUBLISHED_DIR) and started
/// with no dotnet anywhere on PATH and no .NET variables.
/// </summary>
public class PublishedBuildTests
{
    private const string FolderVariable = "SPLITFIRE_PUBLISHED_DIR";
    private const int Tolerance = 12;

    private static string Folder => Environment.GetEnvironmentVariable(FolderVariable)!;

    [PublishedFact]
    public void The_unpacked_folder_holds_only_what_a_player_needs()
    {
        var files = Directory.EnumerateFileSystemEntries(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(
            ["LICENSE.txt", "README.txt", "fonts", "icons", "io.github.splitfire.Splitfire.desktop", "io.github.splitfire.Splitfire.metainfo.xml", "libe_sqlite3.so", "libraylib.so", "splitfire"],
            files);
        // The icon at every size a desktop's hicolor theme looks for.
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            Assert.True(File.Exists(Path.Combine(Folder, "icons", "hicolor", $"{size}x{size}", "apps", "io.github.splitfire.Splitfire.png")), $"no {size} px icon");
        Assert.Equal([Rendering.FontFile.BoldName, Rendering.FontFile.RegularName],
            Directory.EnumerateFiles(Path.Combine(Folder, "fonts")).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // The licence file ends with the notices of the .NET runtime and ASP.NET Core compiled into the executable.
        var licence = File.ReadAllText(Path.Combine(Folder, "LICENSE.txt"));
        Assert.Contains("Third-party notices of microsoft.netcore.app.runtime.linux-x64", licence);
        Assert.Contains("Third-party notices of microsoft.aspnetcore.app.runtime.linux-x64", licence);
        // An executable linked on a newer system than the README promises would not start on the older ones.
        var needs = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(Path.Combine(Folder, "splitfire"), System.Text.Encoding.Latin1), @"GLIBC_(\d+\.\d+)\0")
            .Select(m => Version.Parse(m.Groups[1].Value)).Max()!;
        var promised = Version.Parse(System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(Folder, "README.txt")), @"glibc (\d+\.\d+) or newer").Groups[1].Value);
        Assert.True(needs <= promised, $"the executable needs glibc {needs}, README.txt promises {promised}");
    }

    [PublishedFact]
    public void It_prints_its_version_plays_headless_and_opens_on_the_menu_without_dotnet()
    {
        using var dir = new TempDir();
        var version = Run(dir, window: false, "--version");
        Assert.True(version.ExitCode == 0, version.Stderr);
        Assert.Equal(AppVersion.Full, version.Stdout.Trim());

        var headless = Run(dir, window: false, "--headless", "--frames", "600", "--data-dir", dir.File("headless"));
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}\n{headless.Stderr}");

        var shot = dir.File("menu.png");
        var window = Run(dir, window: true, "--frames", "60", "--screenshot", shot, "--seed", "5", "--data-dir", dir.File("window"));
        Assert.True(window.ExitCode == 0, $"exit {window.ExitCode}\n{window.Stderr}");
        var picture = new Picture(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // The menu: its start control where the screen puts it, in its own colour.
        var view = new ExpectedView(540, 960, seed: 5, frames: 60);
        var start = view.Scene.Find("StartGameButton")!;
        var colour = start.GetComponent<UiImage>()!.Color;
        var p = view.PointIn(start, 0.12f, 0.5f);
        Assert.True(picture.Distance((int)p.X, (int)p.Y, colour) <= Tolerance, $"the start control should be {colour.ToBytes()}: {picture.Describe((int)p.X, (int)p.Y)}");
        foreach (var (x, y, c) in view.BackgroundSamples(6))
            Assert.True(picture.Distance(x, y, c) <= Tolerance, $"background expected {c.ToBytes()} but the screenshot has {picture.Describe(x, y)}");
    }

    [PublishedFact]
    public void A_seeded_dump_of_the_published_build_equals_the_dotnet_build_one()
    {
        using var dir = new TempDir();
        var script = dir.File("play.txt");
        // A start, then autoplay dragging the cannon and hitting blocks for ten seconds.
        File.WriteAllText(script, $"frames 30\nclick StartGameButton\nframes 600\ndump {dir.File("dump.json")}\n");
        string[] args = ["--headless", "--autoplay", "--seed", "5", "--script", script];

        var built = GameProcess.Run(dir.Path, window: false, [.. args, "--data-dir", dir.File("built")]);
        Assert.True(built.ExitCode == 0, built.Stderr);
        var expected = File.ReadAllBytes(dir.File("dump.json"));
        File.Delete(dir.File("dump.json"));

        var published = Run(dir, window: false, [.. args, "--data-dir", dir.File("published")]);
        Assert.True(published.ExitCode == 0, published.Stderr);
        var actual = File.ReadAllBytes(dir.File("dump.json"));
        Assert.True(expected.Length > 10_000, $"a dump of {expected.Length} bytes holds no game");
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"the dumps differ ({expected.Length} and {actual.Length} bytes)");
    }

    [PublishedFact]
    public void A_damaged_font_file_gives_a_message_and_the_built_in_font_not_a_crash()
    {
        using var dir = new TempDir();
        // A copy of the download whose regular face points its character map and glyph index far
        // past its end: without the check raylib's reader follows them and the process segfaults.
        var copy = Directory.CreateDirectory(dir.File("copy")).FullName;
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var font = Path.Combine(copy, "fonts", Rendering.FontFile.RegularName);
        var bytes = File.ReadAllBytes(font);
        for (var i = 0; i < System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4)); i++)
            if (System.Text.Encoding.ASCII.GetString(bytes, 12 + i * 16, 4) is "cmap" or "loca")
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + i * 16 + 8), 0x7FFF_FFF0);
        File.WriteAllBytes(font, bytes);

        var shot = dir.File("menu.png");
        var run = RunIn(copy, dir, window: true, "--frames", "30", "--screenshot", shot, "--data-dir", dir.File("data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains($"{Rendering.FontFile.RegularName}' is damaged", run.Stderr);
        Assert.Contains("built-in font", run.Stderr);
        Assert.Equal((540, 960), (new Picture(shot).Width, new Picture(shot).Height));
    }

    /// <summary>
    /// The build's time server as tools/publish.sh was given it: "local" (what CI publishes) for a
    /// test build whose game hosts its own, else the release's address.
    /// </summary>
    private static string PublishedTimeServer => Environment.GetEnvironmentVariable("SPLITFIRE_TIME_SERVER") is { Length: > 0 } v ? v : "local";

    [PublishedFact]
    public void A_test_build_says_in_its_log_and_settings_that_offline_time_follows_this_computer_and_a_release_does_not()
    {
        using var dir = new TempDir();
        var script = dir.File("settings.txt");
        File.WriteAllText(script, $"frames 20\nclick SettingsButton\nframes 5\ndump {dir.File("settings.json")} Canvas/MainPanel/SettingsBar\nquit\n");
        var run = Run(dir, window: true, "--script", script, "--data-dir", dir.File("data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var note = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(dir.File("settings.json"))).RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("name").GetString() == "ClockNoteText").Select(o => o.GetProperty("text").GetString()).SingleOrDefault();
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(dir.File("data"), "logs"), "splitfire-*.log")));
        const string said = "offline earnings follow this computer's clock";
        if (PublishedTimeServer == "local")
        {
            Assert.Equal(Game.GameOptions.LocalClockNote, note);
            Assert.Contains(said, log);
        }
        else
        {
            Assert.Null(note);
            Assert.DoesNotContain(said, log);
        }
    }

    // SIGABRT ends the Native AOT process at once, no handler of the game's runs. (A SIGSEGV sent
    // from outside is the runtime's to judge: it has aborted, reported a crash or gone on playing.)
    [PublishedTheory]
    [InlineData(6)]
    public void A_run_ended_by_a_fatal_signal_is_named_at_the_next_start(int signal)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var psi = new ProcessStartInfo(Path.Combine(Folder, "splitfire")) { WorkingDirectory = dir.Path, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--autoplay", "--verbose", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment.Clear();
        psi.Environment["PATH"] = Directory.CreateDirectory(dir.File("empty-bin")).FullName;
        psi.Environment["HOME"] = Directory.CreateDirectory(dir.File("home")).FullName;
        using var game = Process.Start(psi)!;
        try
        {
            string? line;
            while ((line = game.StandardError.ReadLine()) is not null && !line.Contains("headless: started")) { }
            Thread.Sleep(300);
            Assert.Equal(0, ChildProcess.Signal(game.Id, signal));
            Assert.True(game.WaitForExit(Patience.Limit), "the game did not end on the signal");
            Assert.Equal(128 + signal, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
        var next = Run(dir, window: false, "--headless", "--frames", "5", "--data-dir", data);
        Assert.Equal(0, next.ExitCode);
        Assert.Contains("ended unexpectedly", next.Stderr);
    }

    /// <summary>The published executable with a bare environment: PATH names only an empty folder.</summary>
    private static ProcessResult Run(TempDir dir, bool window, params string[] args) => RunIn(Folder, dir, window, args);

    private static ProcessResult RunIn(string folder, TempDir dir, bool window, params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(folder, "splitfire")) { WorkingDirectory = dir.Path };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Clear();
        var emptyBin = Directory.CreateDirectory(dir.File("empty-bin")).FullName;
        psi.Environment["PATH"] = emptyBin;
        psi.Environment["HOME"] = Directory.CreateDirectory(dir.File("home")).FullName;
        if (window) psi.Environment["DISPLAY"] = Display.Name;
        return ChildProcess.RunToEnd(psi, Patience.Limit);
    }
}

/// <summary>Runs when .ci/run has unpacked the published build; never skipped in CI.</summary>
public sealed class PublishedFactAttribute : FactAttribute
{
    public PublishedFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("SPLITFIRE_PUBLISHED_DIR") is { Length: > 0 }) return;
        if (!Display.InCi) Skip = "the published build is checked in CI (SPLITFIRE_PUBLISHED_DIR names the unpacked download)";
    }
}

/// <summary>A table of cases run as <see cref="PublishedFactAttribute"/> is.</summary>
public sealed class PublishedTheoryAttribute : TheoryAttribute
{
    public PublishedTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("SPLITFIRE_PUBLISHED_DIR") is { Length: > 0 }) return;
        if (!Display.InCi) Skip = "the published build is checked in CI (SPLITFIRE_PUBLISHED_DIR names the unpacked download)";
    }
}
