using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// A start-up refusal shown where a player sees it. A game started from a launcher or by a
/// double-click has no terminal, so a message on stderr alone is lost: the system's own message
/// box shows it too (Windows MessageBoxW; macOS osascript's alert; on Linux the first of zenity,
/// kdialog and xmessage that opens). It waits for the player to close it. Only a person's window
/// shows one (<see cref="DesktopOptions.PlayerRun"/>): automation and headless runs stay quiet.
/// </summary>
public static partial class StartupMessage
{
    public const string Title = "Splitfire";

    /// <summary>A dialog program that gave up this quickly with an error did not show anything (no display, no desktop).</summary>
    private static readonly TimeSpan GaveUpWithin = TimeSpan.FromSeconds(1);

    /// <summary>Shows <paramref name="message"/> and returns once the player has closed it; null when no box could be shown, else what showed it.</summary>
    public static string? Show(string message)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                _ = MessageBoxW(IntPtr.Zero, message, Title, MbOk | MbIconError | MbSetForeground);
                return "MessageBoxW";
            }
            foreach (var (program, args) in Candidates(message, OperatingSystem.IsMacOS()))
                if (Run(program, args)) return program;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // No box is no reason to hide the message: it is on stderr and in the log already.
        }
        return null;
    }

    /// <summary>The programs that can show the message here, in the order they are tried, with their arguments (never a shell: the text is one argument).</summary>
    public static IReadOnlyList<(string Program, string[] Args)> Candidates(string message, bool macOS)
    {
        if (macOS)
            return [("osascript", ["-e", "on run argv", "-e", "display alert (item 1 of argv) message (item 2 of argv) as critical", "-e", "end run", Title, message])];
        return
        [
            ("zenity", ["--error", "--no-markup", "--title", Title, "--width", "480", "--text", message]),
            ("kdialog", ["--title", Title, "--error", message]),
            // xmessage shows each line as it is given, however long.
            ("xmessage", ["-center", "-title", Title, "-buttons", "OK:0", "-default", "OK", Wrap(message, 72)]),
        ];
    }

    /// <summary>The text with its lines broken at spaces to at most <paramref name="width"/> characters where a space allows.</summary>
    public static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            lines.Add(line.ToString());
        }
        return string.Join('\n', lines);
    }

    /// <summary>Runs one dialog program to its end; false when it is not installed or could not open.</summary>
    private static bool Run(string program, string[] args)
    {
        if (FindOnPath(program) is not { } path) return false;
        var psi = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var started = Stopwatch.StartNew();
        using var p = Process.Start(psi);
        if (p is null) return false;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        // A player closing the box with its window's own close control also ends it with an
        // error code; only one that gave up at once showed nothing.
        return p.ExitCode == 0 || started.Elapsed > GaveUpWithin;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    private const uint MbOk = 0x0, MbIconError = 0x10, MbSetForeground = 0x10000;

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
