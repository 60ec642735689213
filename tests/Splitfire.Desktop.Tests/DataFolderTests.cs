/*
 * Pins which data folder DataFolder.Resolve picks on each desktop system. All but the last test go
 * through one helper, which passes a made-up environment and special-folder lookup, so the result
 * depends on neither the machine nor its user. The last test calls the parameterless overload and
 * so reads the real environment.
 */
using Splitfire.Desktop.Platform;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Tests;

public sealed class DataFolderTests
{
    private static string Resolve(DesktopOs os, string? dataDir = null, string? xdg = null, string? home = "/home/pat",
        string appData = @"C:\Users\pat\AppData\Roaming")
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // Unset variables read as null, and a special folder other than ApplicationData reads as
        // "", so a Windows result can only come from appData.
        return DataFolder.Resolve(dataDir, os, name => env.GetValueOrDefault(name),
            f => f == Environment.SpecialFolder.ApplicationData ? appData : "");
    }

    // XDG_DATA_HOME | the folder on Linux
    [Theory]
    [InlineData(null, "/home/pat/.local/share/splitfire")]
    [InlineData("", "/home/pat/.local/share/splitfire")]
    [InlineData("relative/data", "/home/pat/.local/share/splitfire")] // the XDG rules ignore a relative path
    [InlineData("/data/pat", "/data/pat/splitfire")]
    public void OnLinuxTheFolderFollowsXdg(string? xdg, string expected) =>
        Assert.Equal(expected, Resolve(DesktopOs.Linux, xdg: xdg));

    [Fact]
    public void OnWindowsAndMacTheFolderIsTheUsualPlace()
    {
        Assert.Equal(Path.Combine(@"C:\Users\pat\AppData\Roaming", "Splitfire"), Resolve(DesktopOs.Windows));
        Assert.Equal("/home/pat/Library/Application Support/Splitfire", Resolve(DesktopOs.MacOS));
    }

    [Fact]
    public void DataDirWinsAndIsMadeFull()
    {
        // The chosen folder beats XDG_DATA_HOME and is used as it stands, with no "splitfire"
        // added; a relative one is taken from the current directory.
        Assert.Equal("/srv/saves", Resolve(DesktopOs.Linux, dataDir: "/srv/saves", xdg: "/data"));
        Assert.Equal(Path.GetFullPath("saves"), Resolve(DesktopOs.MacOS, dataDir: "saves"));
    }

    [Fact]
    public void NoFolderAtAllIsAClearError()
    {
        var noHome = Assert.Throws<PrefStoreUnavailableException>(() => Resolve(DesktopOs.Linux, home: null));
        Assert.Contains("--data-dir", noHome.Message);
        Assert.Throws<PrefStoreUnavailableException>(() => Resolve(DesktopOs.Windows, appData: ""));
        // A blank folder name is refused even though HOME is set, instead of falling back to the
        // default.
        Assert.Throws<PrefStoreUnavailableException>(() => Resolve(DesktopOs.Linux, dataDir: "  "));
    }

    [Fact]
    public void TheRealFolderIsFoundWithoutBeingMade()
    {
        var folder = DataFolder.Resolve();
        Assert.True(Path.IsPathRooted(folder));
        Assert.EndsWith(OperatingSystem.IsLinux() ? "splitfire" : "Splitfire", folder);
    }
}
