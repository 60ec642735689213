using System.Runtime.InteropServices;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

public enum DesktopOs { Linux, Windows, MacOS }

/// <summary>
/// Where the player's saved game lives: <c>$XDG_DATA_HOME/splitfire</c> on Linux
/// (<c>~/.local/share/splitfire</c> when unset), <c>%APPDATA%\Splitfire</c> on Windows,
/// <c>~/Library/Application Support/Splitfire</c> on macOS. A folder given with
/// <c>--data-dir</c> wins. Nothing is created here; <see cref="PrefStoreFile.Open"/> makes the folder.
/// </summary>
public static class DataFolder
{
    /// <summary>The data folder for this machine and user.</summary>
    /// <param name="dataDir">The <c>--data-dir</c> value, or null when none was given.</param>
    /// <exception cref="PrefStoreUnavailableException">No folder can be found (no home folder and no override), or the override is empty.</exception>
    public static string Resolve(string? dataDir = null) =>
        Resolve(dataDir, CurrentOs(), Environment.GetEnvironmentVariable,
            // DoNotVerify: without it a folder that does not exist yet comes back as "".
            f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The same, with the platform, environment and special folders given (for tests).</summary>
    public static string Resolve(string? dataDir, DesktopOs os, Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> specialFolder)
    {
        if (dataDir is not null)
        {
            if (string.IsNullOrWhiteSpace(dataDir)) throw NotFound("--data-dir was given an empty folder name");
            return Full(dataDir);
        }

        switch (os)
        {
            case DesktopOs.Windows:
            {
                var appData = specialFolder(Environment.SpecialFolder.ApplicationData);
                if (string.IsNullOrEmpty(appData)) appData = environment("APPDATA") ?? "";
                if (string.IsNullOrEmpty(appData)) throw NotFound("the application data folder is unknown (APPDATA is not set)");
                return Path.Combine(appData, "Splitfire");
            }
            case DesktopOs.MacOS:
                return Path.Combine(Home(environment, specialFolder), "Library", "Application Support", "Splitfire");
            default:
            {
                // The XDG rules: an empty or relative XDG_DATA_HOME is to be ignored.
                var xdg = environment("XDG_DATA_HOME");
                var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? xdg
                    : Path.Combine(Home(environment, specialFolder), ".local", "share");
                return Path.Combine(root, "splitfire");
            }
        }
    }

    public static DesktopOs CurrentOs() =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows
        : OperatingSystem.IsMacOS() || RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? DesktopOs.MacOS
        : DesktopOs.Linux;

    /// <summary>The user's home, which the platform gives as a full path.</summary>
    private static string Home(Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = specialFolder(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw NotFound("the home folder is unknown (HOME is not set)");
        return home;
    }

    private static string Full(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or IOException)
        {
            throw new PrefStoreUnavailableException(PrefStoreProblem.FolderUnusable, path,
                $"Splitfire cannot use {path} as the folder for its saved game ({ex.Message.TrimEnd('.', ' ')}). Start the game with --data-dir and another folder.", ex);
        }
    }

    private static PrefStoreUnavailableException NotFound(string why) =>
        new(PrefStoreProblem.FolderUnusable, "",
            $"Splitfire found no folder for its saved game: {why}. Start the game with --data-dir and a folder it can write.");
}
