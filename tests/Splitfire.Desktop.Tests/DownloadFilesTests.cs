/*
 * Compares what the packaging files promise (licence, plist, readme, desktop entry, metainfo) with
 * what the build carries. The expected side is computed: shipped packages from NuGet's
 * project.assets.json, the minimum macOS from Mach-O load commands, the glibc from version names
 * inside the Linux libraries. Packaging texts are found from the repository root and native
 * libraries in the tests' output folder, so the desktop project must have been restored and that
 * output folder must lie inside the repository.
 */
using System.Buffers.Binary;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// What the downloads say about themselves against what they carry: every component shipped in
/// them is named in the licence file, and the system each one claims to need is no older than
/// what its native libraries (the same files tools/publish.sh packs) were built for.
/// </summary>
public partial class DownloadFilesTests
{
    private static readonly string Root = FindRoot();

    public static string RepositoryRoot => Root;
    private static string Package(string name) => File.ReadAllText(Path.Combine(Root, "tools", "package", name));
    private static string Native(string rid) => Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native");

    [Fact]
    public void The_licence_file_names_every_package_whose_code_the_game_carries()
    {
        using var assets = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "src", "Splitfire.Desktop", "obj", "project.assets.json")));
        var shipped = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var target in assets.RootElement.GetProperty("targets").EnumerateObject())
            foreach (var lib in target.Value.EnumerateObject())
            {
                if (lib.Value.GetProperty("type").GetString() != "package") continue;
                // These three asset groups hold files that run with the game; a package with only
                // compile or build assets is not counted as shipped. The name _._ is NuGet's
                // marker for an empty folder, so it counts as no file.
                var carried = new[] { "runtime", "native", "runtimeTargets" }
                    .Where(k => lib.Value.TryGetProperty(k, out _))
                    .SelectMany(k => lib.Value.GetProperty(k).EnumerateObject())
                    .Any(a => !a.Name.EndsWith("/_._", StringComparison.Ordinal));
                if (carried) shipped.Add(lib.Name.Split('/')[0]);
            }
        // Proves that the filter above found something; an empty set would pass the licence check
        // with nothing missing.
        Assert.Contains("Serilog.Sinks.File", shipped);
        // The game hosts the time server's endpoints only: the standalone server's metrics stay out of the download.
        Assert.DoesNotContain(shipped, id => id.StartsWith("OpenTelemetry", StringComparison.Ordinal));

        var licence = Package("LICENSE.txt");
        // The name must stand indented and be followed by white space, so an entry for Foo.Bar
        // does not count for Foo. Family shortens first: Microsoft.Data.Sqlite.Core is looked up
        // as Microsoft.Data.Sqlite.
        var missing = shipped.Where(id => !Regex.IsMatch(licence, $@"(?m)^\s+{Regex.Escape(Family(id))}\s")).ToList();
        Assert.True(missing.Count == 0, $"LICENSE.txt does not list {string.Join(", ", missing)}");
        foreach (var text in new[] { "The zlib licence", "The MIT licence", "The Microsoft Public License", "The Apache License 2.0", "END OF TERMS AND CONDITIONS", "SQLite\n======", "Bitstream Vera Fonts Copyright", "Arev Fonts Copyright", "glad", "msf_gif" })
            Assert.Contains(text, licence);
    }

    // The licence file names a family of packages once: SQLitePCLRaw.core and its kin, Microsoft.Data.Sqlite.Core.
    private static string Family(string id) =>
        id.StartsWith("SQLitePCLRaw.", StringComparison.Ordinal) ? "SQLitePCLRaw"
        : id.EndsWith(".Core", StringComparison.Ordinal) ? id[..^".Core".Length]
        : id;

    [Fact]
    public void The_macOS_bundle_asks_for_the_macOS_its_libraries_were_built_for()
    {
        var built = Directory.GetFiles(Native("osx-arm64"), "*.dylib").Max(MachOMinimumOs);
        var plist = XDocument.Parse(Package("Info.plist"));
        var keys = plist.Descendants("key").ToList();
        // A plist pairs keys and values as neighbouring elements; XDocument.Parse drops the white
        // space between them, so NextNode is the value.
        var floor = Version.Parse(((XElement)keys.Single(k => k.Value == "LSMinimumSystemVersion").NextNode!).Value);

        Assert.True(floor >= built, $"Info.plist says macOS {floor}, the libraries need {built}");
        Assert.Contains($"macOS {floor.Major} or newer", Package("README.txt"));
    }

    [Fact]
    public void The_players_readme_names_the_glibc_the_Linux_libraries_need()
    {
        // Symbol version names stand as plain text in the library. Latin-1 turns each byte into
        // one character, so binary data survives being read as a string. Max compares versions as
        // numbers: 2.17 is above 2.9, which a text sort would reverse.
        var needed = Directory.GetFiles(Native("linux-x64"), "*.so")
            .SelectMany(f => GlibcVersion().Matches(File.ReadAllText(f, System.Text.Encoding.Latin1)))
            .Select(m => Version.Parse(m.Groups[1].Value))
            .Max()!;
        var said = Version.Parse(Regex.Match(Package("README.txt"), @"glibc (\d+\.\d+) or newer").Groups[1].Value);

        Assert.True(said >= needed, $"README.txt says glibc {said}, the libraries need {needed}");
    }

    /// <summary>
    /// The closing zero byte ends the name, so the whole version is captured; names without a
    /// number, such as GLIBC_PRIVATE, do not match.
    /// </summary>
    [GeneratedRegex(@"GLIBC_(\d+\.\d+(?:\.\d+)?)\0")]
    private static partial Regex GlibcVersion();

    /// <summary>The minimum macOS of a 64-bit Mach-O file: its LC_BUILD_VERSION (or older LC_VERSION_MIN_MACOSX) command.</summary>
    private static Version MachOMinimumOs(string path)
    {
        var b = File.ReadAllBytes(path);
        // Accepts a little-endian 64-bit file for a single architecture; a universal binary starts
        // with another magic number and fails here. The header is 32 bytes long with the command
        // count at offset 16, so the commands start at 32.
        Assert.Equal(0xfeedfacfu, BinaryPrimitives.ReadUInt32LittleEndian(b));
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        var at = 32;
        for (var i = 0; i < commands; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
            var minos = cmd switch
            {
                0x32 => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 12)), // LC_BUILD_VERSION: platform, minos
                0x24 => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 8)),  // LC_VERSION_MIN_MACOSX: version
                _ => 0u,
            };
            // The version is packed as 16 bits major, 8 minor, 8 patch: 0x000B0300 gives 11.3, and
            // the patch is dropped. Other commands yield 0 and are stepped over by their own size.
            if (minos != 0) return new Version((int)(minos >> 16), (int)((minos >> 8) & 0xff));
            at += size;
        }
        throw new InvalidDataException($"{path} names no minimum macOS");
    }

    [Fact]
    public void The_desktop_file_metainfo_and_window_agree_on_the_application_and_validate()
    {
        const string id = "io.github.splitfire.Splitfire";
        var desktop = Package($"{id}.desktop");
        // A missing key gives an empty string, which then fails the comparison. Trim removes the
        // carriage return that the dot takes in from a file with CRLF line ends.
        string Key(string key) => Regex.Match(desktop, $@"(?m)^{key}=(.*)$").Groups[1].Value.Trim();
        // Launchers match a running window to its entry by the window's class, which must not change with the version.
        Assert.Equal(AppVersion.WindowClass, Key("StartupWMClass"));
        Assert.Equal(id, Key("Icon"));
        var metainfo = XDocument.Parse(Package($"{id}.metainfo.xml"));
        Assert.Equal(id, metainfo.Root!.Element("id")!.Value);
        Assert.Equal($"{id}.desktop", metainfo.Root.Element("launchable")!.Value);
        Assert.Equal("splitfire", metainfo.Root.Element("provides")!.Element("binary")!.Value);
        Assert.NotEmpty(metainfo.Root.Element("screenshots")!.Elements("screenshot"));
        // Each screenshot's picture is in the repository, to be published with the homepage.
        foreach (var image in metainfo.Descendants("image"))
            Assert.True(File.Exists(Path.Combine(Root, "docs", "screenshots", Path.GetFileName(new Uri(image.Value).LocalPath))), $"docs/screenshots has no {image.Value}");

        // The distributions' own checkers, where installed (CI installs them).
        using var dir = new TempDir();
        File.Copy(Path.Combine(Root, "tools", "package", $"{id}.desktop"), dir.File($"{id}.desktop"));
        File.WriteAllText(dir.File($"{id}.metainfo.xml"), Package($"{id}.metainfo.xml").Replace("@VERSION@", "1.0.0").Replace("@DATE@", "2026-01-01"));
        foreach (var (tool, args) in new[] { ("desktop-file-validate", new[] { dir.File($"{id}.desktop") }), ("appstreamcli", new[] { "validate", "--no-net", dir.File($"{id}.metainfo.xml") }) })
        {
            if (!OnPath(tool))
            {
                // On a developer's machine a missing checker is skipped; in CI it is a failure, so
                // the check cannot silently stop running.
                Assert.False(Support.Display.InCi, $"{tool} is not installed in CI");
                continue;
            }
            var psi = new System.Diagnostics.ProcessStartInfo(tool);
            foreach (var a in args) psi.ArgumentList.Add(a);
            var result = ChildProcess.RunToEnd(psi, Patience.Limit);
            Assert.True(result.ExitCode == 0, $"{tool}: {result.Stdout}{result.Stderr}");
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>
    /// Climbs from the tests' output folder to the nearest folder holding Splitfire.slnx. Root
    /// keeps the result, so the search runs once.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Splitfire.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Splitfire.slnx) is not above the test's folder");
    }
}
