using Splitfire.Desktop.Tests.Support;
using Splitfire.MacSeal;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// The macOS bundle sealed off a Mac (tools/Splitfire.MacSeal): a bundle of the real arm64
/// libraries is sealed, read back as the system reads a seal, and broken by any change to a file.
/// </summary>
public class MacSealTests
{
    private static string Package(string name) => File.ReadAllText(Path.Combine(DownloadFilesTests.RepositoryRoot, "tools", "package", name));

    private static string Bundle(TempDir dir)
    {
        var app = dir.File("Splitfire.app");
        var native = Path.Combine(AppContext.BaseDirectory, "runtimes", "osx-arm64", "native");
        Directory.CreateDirectory(Path.Combine(app, "Contents", "MacOS"));
        Directory.CreateDirectory(Path.Combine(app, "Contents", "Resources", "fonts"));
        // The raylib library stands in for the executable: a signed arm64 Mach-O all the same.
        File.Copy(Path.Combine(native, "libraylib.dylib"), Path.Combine(app, "Contents", "MacOS", "splitfire"));
        File.Copy(Path.Combine(native, "libraylib.dylib"), Path.Combine(app, "Contents", "MacOS", "libraylib.dylib"));
        File.WriteAllText(Path.Combine(app, "Contents", "Info.plist"), Package("Info.plist").Replace("@VERSION@", "1.0.0"));
        foreach (var font in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "fonts")))
            File.Copy(font, Path.Combine(app, "Contents", "Resources", "fonts", Path.GetFileName(font)));
        return app;
    }

    [Fact]
    public void A_sealed_bundle_binds_its_info_plist_and_every_file()
    {
        using var dir = new TempDir();
        var app = Bundle(dir);
        BundleSeal.Seal(app);
        Assert.Empty(MacSignature.Check(app));
        var main = MacSignature.Read(File.ReadAllBytes(Path.Combine(app, "Contents", "MacOS", "splitfire")));
        Assert.Equal("io.github.splitfire.Splitfire", main.Identifier);
    }

    // what changes after sealing | what the check then says
    public static TheoryData<string, string> Tamperings => new()
    {
        { "Resources/fonts/DejaVuSans.ttf", "differs from its seal" },
        { "Info.plist", "Info.plist is not the one" },
        { "MacOS/libraylib.dylib", "differs from its hash" },
        { "MacOS/splitfire", "differs from its hash" },
        { "Resources/added.txt", "is not sealed" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void Any_change_to_a_sealed_bundle_breaks_its_seal(string file, string says)
    {
        using var dir = new TempDir();
        var app = Bundle(dir);
        BundleSeal.Seal(app);
        var path = Path.Combine(app, "Contents", file);
        if (File.Exists(path))
        {
            var bytes = File.ReadAllBytes(path);
            bytes[bytes.Length / 3] ^= 1;
            File.WriteAllBytes(path, bytes);
        }
        else File.WriteAllText(path, "not in the seal");
        Assert.Contains(MacSignature.Check(app), p => p.Contains(says, StringComparison.Ordinal));
    }
}
