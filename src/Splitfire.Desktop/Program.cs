using Splitfire.Desktop.Audio;
using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Rendering;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = StartupClock.Start();
        // Glyph rendering needs no window: start it now so it runs beside option parsing and window creation.
        // raylib's own log: warnings and errors only (set before the audio device opens on its worker).
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var windowless = args.Any(a => a is "--headless" or "--help" or "-h" or "-?" or "--version") || !DisplayAvailable();
        var fonts = windowless ? null : Fonts.BeginLoad();
        var audio = windowless ? null : RaylibAudio.BeginOpen();
        return CommandLineSetup.Build(o => Run(o, sinceStart, fonts, audio)).Parse(args).Invoke();
    }

    private static int Run(DesktopOptions options, StartupClock sinceStart, Fonts.Loading? fonts, Task<bool>? audio)
    {
        var log = new DevLog(null, options.LogLevel);
        if (options.Verbose) Console.Error.WriteLine($"  options parsed: {sinceStart.Elapsed.TotalSeconds:0.000} s");
        Script? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try { script = Script.Load(scriptPath); }
            catch (ScriptException ex)
            {
                Console.Error.WriteLine($"{scriptPath}: {ex.Message}");
                return ExitCodes.Script;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{scriptPath}: cannot read the script: {ex.Message}");
                return ExitCodes.Script;
            }
        }

        if (!options.Headless && !DisplayAvailable())
        {
            // raylib cannot open a window here and would crash trying: say so and stop.
            Console.Error.WriteLine($"splitfire: no display to open a window on (DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "unset"}); --headless runs without one");
            return ExitCodes.Window;
        }

        // A second game on the same folder, or a folder that cannot be written, stops here with a
        // clear message before anything is touched; a damaged file is moved aside inside Open.
        PrefStoreFile store;
        try { store = PrefStoreFile.Open(DataFolder.Resolve(options.DataDir), log, TimeProvider.System); }
        catch (PrefStoreUnavailableException ex)
        {
            Console.Error.WriteLine($"splitfire: {ex.Message}");
            return ExitCodes.Store;
        }
        if (options.Verbose) Console.Error.WriteLine($"  saved state: {store.FilePath}");

        // Disposing the file saves once more and closes it; the game's own Shutdown saved already.
        using (store)
        using (var signals = new ShutdownSignals())
        {
            var session = new GameSession(options, log, store.Store, script);
            session.StartTimeClient(embeddedAllowed: !options.Headless);
            try
            {
                return options.Headless
                    ? HeadlessRunner.Run(session, signals)
                    : new WindowHost(session, signals, sinceStart, fonts ?? Fonts.BeginLoad(), audio ?? RaylibAudio.BeginOpen()).Run();
            }
            finally
            {
                if (session.TimeClient is { } time) time.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
            }
        }
    }

    /// <summary>
    /// On Linux a window needs a display that answers: raylib crashes rather than fail cleanly when
    /// it cannot open one, so a local X display's socket is tried first. Other systems always have one.
    /// </summary>
    private static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        var local = display.StartsWith(':') ? display[1..] : display.StartsWith("unix:", StringComparison.Ordinal) ? display[5..] : null;
        if (local is null) return true; // a remote display: let the window library try
        var number = local.Split('.')[0];
        if (!int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _)) return true;
        // The X server listens on a socket file and, on Linux, on the same name in the abstract namespace.
        return Answers("/tmp/.X11-unix/X" + number) || Answers("\0/tmp/.X11-unix/X" + number);

        static bool Answers(string path)
        {
            try
            {
                using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                return true;
            }
            catch (System.Net.Sockets.SocketException)
            {
                return false;
            }
        }
    }
}
