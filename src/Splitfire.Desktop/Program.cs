using Splitfire.Desktop.Audio;
using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Rendering;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Hosting.Replay;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = StartupClock.Start();
        Platform.CHeap.LimitArenas();
        WindowsConsole.AttachToParent();
        // A stderr that cannot be written (closed, a full disk) must not stop the game.
        StandardError.Install();
        // raylib's own log: warnings and errors only (set before the audio device opens on its worker).
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var informational = args.Any(a => a is "--help" or "-h" or "-?" or "--version");
        var headless = args.Contains("--headless");
        var windowless = headless || informational || !DisplayProbe.Available;
        // Headless there is no window to open meanwhile: the screen's code compiles beside option
        // parsing and the store's opening instead (the window host starts its own once it runs).
        if (headless && !informational) Warmup.Begin(showFps: false);
        // Glyph rendering needs no window: start it now so it runs beside option parsing and window creation.
        var fonts = windowless ? null : Fonts.BeginLoad();
        var audio = windowless ? null : RaylibAudio.BeginOpen();
        return CommandLineSetup.Run(args, o => Run(o, args, sinceStart, fonts, audio), Console.Error);
    }

    /// <summary>
    /// Why a file given to read whole is refused: a FIFO would hold the start until someone
    /// writes to it, a device would never end (<c>/dev/zero</c>); null for a regular file (a
    /// missing one is left to the reader, which says so).
    /// </summary>
    private static string? NotARegularFile(string path, string what)
    {
        try
        {
            var kind = FileFacts.Of(path, followLinks: true).Kind;
            return kind is FileKind.Regular or FileKind.Missing ? null : $"not a regular file (a {FileFacts.Describe(kind)}); {what} is read from a file";
        }
        catch (IOException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>Where windowed runs keep their recordings, in the data folder.</summary>
    public const string RecordingsFolderName = "recordings";

    /// <summary>
    /// <c>--replay</c>: the recorded run again, from the saved state it started with, in memory: the
    /// player's own saved game and data folder are not touched. A window opens at the recorded size.
    /// </summary>
    private static int RunReplay(DesktopOptions options, string path, string[] args, DevLog log, StartupClock sinceStart, Fonts.Loading? fonts, Task<bool>? audio)
    {
        InputRecording recording;
        try { recording = InputRecording.Load(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"splitfire: cannot replay '{path}': {ex.Message}");
            return ExitCodes.Usage;
        }
        var h = recording.Header;
        if (recording.StoppedEarly is { } why) log.Warn($"replay: {path}: {why}; the frames before it are played");
        if (options.Verbose)
            Console.Error.WriteLine($"replay: {recording.ReplayFrames} frames played by {h.Player}, seed {h.Seed}{(recording.FrameCount is null ? " (the recorded run was cut short)" : "")}");
        options = options with { WindowWidth = h.ScreenWidth, WindowHeight = h.ScreenHeight, WindowSizeGiven = true };
        using var signals = new ShutdownSignals();
        var session = new GameSession(options, log, InputReplayer.Store(recording), null, recording);
        CrashReport.RecordingPath = () => Path.GetFullPath(path);
        try
        {
            return options.Headless
                ? HeadlessRunner.Run(session, signals)
                : new WindowHost(session, signals, sinceStart, fonts ?? Fonts.BeginLoad(), audio ?? RaylibAudio.BeginOpen()).Run();
        }
        catch (Exception ex)
        {
            // A replay is a run like any other: a fault nothing contained gets its report. The
            // report goes to the logs of the data folder, the one thing a replay writes there.
            string logs;
            try { logs = Path.Combine(DataFolder.Resolve(options.DataDir), RunLog.FolderName); }
            catch (PrefStoreUnavailableException) { logs = Path.Combine(Path.GetTempPath(), "splitfire-" + RunLog.FolderName); }
            return Crashed(ex, log, logs, args, session, out _);
        }
    }

    /// <summary>A fault nothing contained: the error line, the report (naming the recording, finished first), exit 5.</summary>
    private static int Crashed(Exception ex, DevLog log, string logsFolder, string[] args, GameSession session, out string? report)
    {
        log.Error($"the game stopped on an error: {ex}");
        // The recording up to the fault is complete on disk before a report points to it.
        session.FinishRecording();
        report = CrashReport.Write(logsFolder, ex, args, DateTimeOffset.Now);
        Console.Error.WriteLine(report is null
            ? "splitfire: stopped on an error (no report could be written)"
            : $"splitfire: stopped on an error; the report is {report}");
        return ExitCodes.Crash;
    }

    private static int Run(DesktopOptions options, string[] args, StartupClock sinceStart, Fonts.Loading? fonts, Task<bool>? audio)
    {
        var log = new DevLog(null, options.LogLevel);
        if (options.Verbose) Console.Error.WriteLine($"  options parsed: {sinceStart.Elapsed.TotalSeconds:0.000} s");

        // Nothing a run writes may be the saved game itself: refused before anything is touched.
        string? dataFolder = null;
        try { dataFolder = DataFolder.Resolve(options.DataDir); }
        catch (PrefStoreUnavailableException) { } // said when the store is opened
        if (dataFolder is not null && OutputGuard.Problems(options, dataFolder) is { Count: > 0 } refused)
        {
            foreach (var problem in refused) Console.Error.WriteLine($"splitfire: {problem}");
            return ExitCodes.Usage;
        }

        Script? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            if (NotARegularFile(scriptPath, "a script") is { } why)
            {
                Console.Error.WriteLine($"{scriptPath}: {why}");
                return ExitCodes.Script;
            }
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
            // Nor may the script's own dump and screenshot steps write the saved game.
            if (dataFolder is not null && OutputGuard.Problems(script, dataFolder) is { Count: > 0 } steps)
            {
                foreach (var problem in steps) Console.Error.WriteLine($"{scriptPath}: {problem}");
                return ExitCodes.Script;
            }
        }

        if (!options.Headless && !DisplayProbe.Available)
        {
            // raylib cannot open a window here and would crash trying: say so and stop.
            Console.Error.WriteLine($"splitfire: no display to open a window on ({DisplayProbe.Problem}; DISPLAY={LogText.Value(Environment.GetEnvironmentVariable("DISPLAY") ?? "unset", 100)}); --headless runs without one");
            ShowRefusal(options, $"Splitfire found no display to open its window on: {DisplayProbe.Problem}.");
            return ExitCodes.Window;
        }

        if (options.ReplayPath is { } replayPath)
        {
            if (NotARegularFile(replayPath, "a recording") is { } why)
            {
                Console.Error.WriteLine($"splitfire: cannot replay '{replayPath}': {why}");
                return ExitCodes.Usage;
            }
            return RunReplay(options, replayPath, args, log, sinceStart, fonts, audio);
        }

        // A second game on the same folder, or a folder that cannot be written, stops here with a
        // clear message before anything is touched; a damaged file is moved aside inside Open.
        PrefStoreFile store;
        try { store = PrefStoreFile.Open(DataFolder.Resolve(options.DataDir), log, TimeProvider.System, commitInBackground: true); }
        catch (PrefStoreUnavailableException ex)
        {
            Console.Error.WriteLine($"splitfire: {ex.Message}");
            ShowRefusal(options, ex.Message);
            return ExitCodes.Store;
        }
        if (options.Verbose) Console.Error.WriteLine($"  saved state: {store.FilePath}, {sinceStart.Elapsed.TotalSeconds:0.000} s");

        // Every line of the developer log also goes to this run's file in the data folder, after
        // the version, system and options a bug report needs.
        using var runLog = RunLog.Start(store.Folder, log, DateTimeOffset.Now, RunFacts.Header(args, store.Folder));
        var logsFolder = runLog?.Folder ?? Path.Combine(store.Folder, RunLog.FolderName);
        // While this run goes on a marker says so; its orderly exit removes it. One left behind
        // is a run the system ended with no chance to clean up (a kill, a native crash).
        var marker = RunMarker.Begin(store.Folder, log, runLog?.FilePath, DateTimeOffset.Now, out var unfinished);
        var lastCrash = CrashReport.TakePending(logsFolder);
        if (lastCrash is not null) log.Info($"the last run stopped on an error; its report: {lastCrash}");
        else if (unfinished is not null) log.Warn(unfinished.LogLine);
        // A fault on another thread ends the process: leave the report first.
        UnhandledExceptionEventHandler onFault = (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) CrashReport.Write(logsFolder, ex, args, DateTimeOffset.Now);
        };
        AppDomain.CurrentDomain.UnhandledException += onFault;

        // Disposing the file saves once more and closes it; the game's own Shutdown saved already.
        int exit;
        WindowHost? host = null;
        string? report = null;
        var signalled = false;
        using (store)
        using (marker)
        using (var signals = new ShutdownSignals())
        {
            var session = new GameSession(options, log, store.Store, script)
            {
                DataFolder = store.Folder,
                Marker = marker,
                // A player's windowed runs keep their last few recordings, to attach to a report.
                RecordingsFolder = options.Headless ? null : Path.Combine(store.Folder, RecordingsFolderName),
            };
            session.StartTimeClient(window: !options.Headless);
            // A report names the run's recording, so the fault can be replayed.
            CrashReport.RecordingPath = () => session.RecordingFile;
            try
            {
                if (options.Headless) exit = HeadlessRunner.Run(session, signals);
                else
                {
                    host = new WindowHost(session, signals, sinceStart, fonts ?? Fonts.BeginLoad(), audio ?? RaylibAudio.BeginOpen())
                    {
                        StartNotice = lastCrash is not null ? StartNotice.Crashed(lastCrash, logsFolder)
                            : unfinished is not null ? StartNotice.Unfinished(unfinished, logsFolder) : null,
                    };
                    exit = host.Run();
                }
            }
            catch (Exception ex)
            {
                // Nothing contained this fault: the saved state is still saved on the way out (the
                // using blocks), and the player gets a report to send.
                exit = Crashed(ex, log, logsFolder, args, session, out report);
                // A window that never showed a frame leaves the player nothing to see: say it in a box.
                if (host is { FramesShown: 0 })
                    ShowRefusal(options, report is null
                        ? $"Splitfire stopped on an error before its window opened, and no report could be written. The logs are in {logsFolder}."
                        : $"Splitfire stopped on an error before its window opened.\n\nThe report is {report}\n\nPlease send it, with the log of this run from the same folder, to the developers.");
            }
            finally
            {
                signalled = signals.Requested;
                if (session.TimeClient is { } time) time.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
                AppDomain.CurrentDomain.UnhandledException -= onFault;
                CrashReport.RecordingPath = null;
                // The marker goes once the last save is on disk (or has failed and been said so).
                store.Store.Save();
                store.Store.Flush();
            }
        }

        // Changes the last save could not make durable are lost with this exit: say so, and do not
        // report success to whatever started the game.
        if (store.Store.HasPendingChanges)
        {
            Console.Error.WriteLine($"splitfire: the last changes could not be saved in {store.Folder} (see the error above); they are lost");
            if (exit == ExitCodes.Ok) exit = ExitCodes.Store;
        }
        // The log's last line says how the run ended, so a log that lacks it was cut short.
        runLog?.Close(RunEnding.Describe(exit, report, signalled));
        return exit;
    }

    /// <summary>A start-up refusal in the system's message box too, for a person who started the game without a terminal.</summary>
    private static void ShowRefusal(DesktopOptions options, string message)
    {
        if (options.PlayerRun) StartupMessage.Show(message);
    }
}
