using System.Diagnostics;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

/// <summary>Opens a folder in the system's file manager (Explorer, Finder, or whatever xdg-open picks), without waiting for it.</summary>
public static class FolderOpener
{
    public static void Open(string folder, DevLog log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(folder) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(folder);
            var opener = Process.Start(psi);
            // The opener ends once the file manager has the folder; reap it off the game's thread.
            if (opener is not null) _ = Task.Run(() => { using (opener) opener.WaitForExit(); });
            log.Info($"opened the logs folder {folder}");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Warn($"could not open {folder} ({ex.Message}); it holds the logs and crash reports");
        }
    }
}
