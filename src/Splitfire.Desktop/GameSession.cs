using System.Security.Cryptography;
using Splitfire.Game;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Hosting.Replay;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Desktop.Platform;
using Splitfire.Runtime.Randomness;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop;

/// <summary>What both hosts share: the services of one game run and its screen, built from the options.</summary>
public sealed class GameSession
{
    public GameSession(DesktopOptions options, DevLog log, PrefStore prefs, Script? script, InputRecording? replay = null)
    {
        Options = options;
        Log = log;
        Prefs = prefs;
        Script = script;
        Replay = replay;
        Seed = replay?.Header.Seed ?? options.Seed ?? BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
        // The saved state as the run begins, for its recording (taken before the first screen seeds anything).
        _startPrefs = prefs.Entries();
        _startUnreadable = prefs.UnreadableKeys;
    }

    private readonly IReadOnlyList<PrefEntry> _startPrefs;
    private readonly IReadOnlyList<string> _startUnreadable;

    /// <summary>The recording this session plays back, if it is a replay.</summary>
    public InputRecording? Replay { get; }

    /// <summary>Plays <see cref="Replay"/> into the loop; the host asks it for each frame's time and when it is done.</summary>
    public InputReplayer? Replayer { get; private set; }

    /// <summary>Records this run, when it is recorded (<c>--record</c>, or a windowed run's own recording).</summary>
    public InputRecorder? Recorder { get; private set; }

    /// <summary>The file this run is recorded into, once its recording has begun (it stays set after the recording is finished); null while the run is not recorded.</summary>
    public string? RecordingFile { get; private set; }

    /// <summary>Where windowed runs keep their own recordings (the newest <see cref="KeptRecordings"/>); null for none.</summary>
    public string? RecordingsFolder { get; init; }

    public const int KeptRecordings = 5;

    /// <summary>The keys the desktop keeps in the store for itself, the window's place: a recording follows their changes frame by frame.</summary>
    public static readonly IReadOnlyList<string> HostKeys = [WindowPlacement.XKey, WindowPlacement.YKey, WindowPlacement.WidthKey, WindowPlacement.HeightKey, WindowPlacement.FullScreenKey];

    public DesktopOptions Options { get; }
    public DevLog Log { get; }
    public PrefStore Prefs { get; }
    public Script? Script { get; }
    public ulong Seed { get; }

    /// <summary>
    /// The time client: <c>--time-server</c> when given; otherwise, in a window, the build's time
    /// server, or an embedded one when the build sets none. Headless runs without
    /// <c>--time-server</c> have none, so bots and scripted runs never depend on the wall clock.
    /// </summary>
    public GameTimeClient? TimeClient { get; private set; }

    public void StartTimeClient(bool window)
    {
        if (Replay is not null) return; // a replay hands the game the recorded answers
        var choice = TimeServerChoice.Choose(Options.Settings.TimeServer, BuildSettings.Current.TimeServer, window);
        if (choice.Warning is { } warning) Log.Warn(warning);
        if (choice.Server is { } url) TimeClient = GameTimeClient.ForServer(url);
        else if (choice.Embedded)
        {
            if (!EmbeddedTimeServer.IsSupported)
            {
                Log.Warn("time server: this build names no server it can ask and carries none of its own; offline earnings wait for a build that can");
                return;
            }
            Log.Info("time server: this build names none (a test build), so one runs inside the game on 127.0.0.1 and offline earnings follow this computer's clock");
            TimeClient = GameTimeClient.Embedded(Log);
            _clockNote = GameOptions.LocalClockNote;
        }
    }

    private string? _clockNote;

    public GameOptions GameOptions => new()
    {
        ClockNote = Replay is null ? _clockNote : null,
        ShowFps = Replay?.Header.ShowFps ?? Options.ShowFps,
        // A replay's pointer is the recorded one: the bot that made it does not play again.
        Autoplay = Replay is null && Options.Autoplay,
        AutoplayPolicy = Options.AutoplayPolicy,
        // The bot's own draws follow the run's seed without taking from the game's random.
        AutoplaySeed = Seed ^ 0xB07_5EED_0000_0001UL,
    };

    /// <summary>This run's marker in the data folder, which names the run's recording once it has one; null for none.</summary>
    public RunMarker? Marker { get; init; }

    /// <summary>The data folder, where the bot leaves its last dump when it gives up.</summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// After a host's frame <paramref name="frames"/>: the developer's planted fault and stuck
    /// screen (<c>--fault-after-frames</c>, <c>--stuck-after-frames</c>) at their frames, then
    /// <see cref="AutoplayVerdict"/>: the exit code when the run ends here, null while it goes on.
    /// </summary>
    public int? AfterFrame(GameLoop loop, long frames)
    {
        if (frames == Options.FaultAfterFrames) throw new InvalidOperationException($"a fault raised on purpose after {frames} frames (--fault-after-frames)");
        StuckScreen.At(loop, frames, Options.StuckAfterFrames);
        return AutoplayVerdict(loop);
    }

    /// <summary>
    /// After a frame: when the bot has given up, says why, writes the state dump beside the saved
    /// game and gives the exit code for it; null while the game can go on.
    /// </summary>
    public int? AutoplayVerdict(GameLoop loop)
    {
        if (Game.Autoplay.Autoplayer.Of(loop) is not { Stalled: true } bot) return null;
        var path = Path.Combine(DataFolder ?? ".", "autoplay-stalled.json");
        try
        {
            // Written beside and renamed into place: a link under the name is replaced, never written through.
            if (FileFacts.Of(path).Kind is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"{path} is a {FileFacts.Describe(FileFacts.Of(path).Kind)}, and the game writes no file through one");
            File.Delete(path + ".new");
            StateDump.Write(loop, path + ".new");
            File.Move(path + ".new", path, overwrite: true);
            Console.Error.WriteLine($"splitfire: the bot could not go on ({bot.StallReport}); its last dump is {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"splitfire: the bot could not go on ({bot.StallReport}); the dump could not be written to {path}: {ex.Message}");
        }
        return ExitCodes.AutoplayStalled;
    }

    /// <summary>What the bot did, for --verbose.</summary>
    public void ReportAutoplay(GameLoop loop)
    {
        if (Options.Verbose && Game.Autoplay.Autoplayer.Of(loop) is { } bot)
        {
            Console.Error.WriteLine($"autoplay ({bot.Policy}): {bot.Stats}");
            Console.Error.WriteLine($"autoplay: time by screen: {bot.Stats.Time}");
        }
    }

    /// <summary>Says how many component faults were contained, if any (at exit).</summary>
    public void ReportFaults(GameLoop loop)
    {
        if (loop.Services.ComponentErrors > 0)
            Log.Warn($"{loop.Services.ComponentErrors} fault(s) in game components were contained this session (see the errors above)");
    }

    /// <summary>
    /// Writes the state dump asked for with <c>--dump-at-exit</c>, if any; a failure is reported,
    /// not thrown, and gives the exit code (<see cref="ExitCodes.Usage"/>, as a screenshot that
    /// cannot be written does): whatever waits for the dump must not take the run for a success.
    /// </summary>
    public int? DumpAtExit(GameLoop loop)
    {
        if (Options.DumpAtExitPath is not { } path) return null;
        try
        {
            StateDump.Write(loop, path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"splitfire: cannot write the dump '{path}': {ex.Message}");
            return ExitCodes.Usage;
        }
    }

    /// <param name="adWorker">Runs the advert network's background work: stepped by the host's frames, or thread-pool timers on real time.</param>
    public GameLoop CreateLoop(IAudioBackend audio, IDevice device, ScreenInfo screen, IAdWorker adWorker)
    {
        var settings = Options.Settings;
        var (fill, latency, test) = (settings.AdsFillRate, settings.AdsLatency, settings.AdsTestMode);
        ITimeClient? time = TimeClient;
        ReplayedTimeClient? replayedTime = null;
        RecordedTimeClient? recordedTime = null;
        if (Replay is { Header: var h } recording)
        {
            (fill, latency, test) = (h.AdsFillRate, h.AdsLatency, h.AdsTestMode);
            device = new ReplayedDevice(h.Platform, InputReplayer.Reachability(recording));
            screen.Width = h.ScreenWidth;
            screen.Height = h.ScreenHeight;
            time = replayedTime = h.TimeClient ? new ReplayedTimeClient() : null;
        }
        else if (RecordingPath() is { } path)
        {
            try
            {
                Recorder = InputRecorder.Create(path, new RecordingHeader
                {
                    Seed = Seed,
                    Platform = device.Platform,
                    AdsFillRate = fill,
                    AdsLatency = latency,
                    AdsTestMode = test,
                    ShowFps = Options.ShowFps,
                    TimeClient = TimeClient is not null,
                    ScreenWidth = screen.Width,
                    ScreenHeight = screen.Height,
                    Player = Options.Autoplay ? $"the bot, {Options.AutoplayPolicy}" : "a person",
                    Prefs = _startPrefs,
                    UnreadableKeys = _startUnreadable,
                    HostKeys = HostKeys,
                });
                RecordingFile = Path.GetFullPath(path);
                Marker?.NameRecording(RecordingFile);
                device = new RecordedDevice(device, Recorder);
                if (TimeClient is { } real) time = recordedTime = new RecordedTimeClient(real, Recorder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"recording: cannot write {path} ({ex.Message}); this run is not recorded");
            }
        }

        var services = new Services
        {
            Random = new SeededRandom(Seed),
            Prefs = Prefs,
            Device = device,
            Audio = audio,
            Log = Log,
            Screen = screen,
            Layers = SplitfireGame.CreateLayers(),
            // A fault in one component is logged and counted; the player's game goes on.
            ContainComponentErrors = true,
        };
        new SimulatedAdNetwork(new SimulatedAdSettings(fill, latency, test), adWorker, log: Log).Register(services);
        if (time is not null) services.With<ITimeClient>(time);
        var loop = new GameLoop(services, SplitfireGame.Screen(GameOptions));
        if (Recorder is { } recorder)
        {
            recordedTime?.Attach(loop);
            loop.AddDriver(recorder); // last: it sees the input as the host and the bot left it
        }
        if (Replay is { } replay)
        {
            Replayer = new InputReplayer(replay, replayedTime);
            loop.AddDriver(Replayer);
        }
        return loop;
    }

    /// <summary>Ends the recording, if any: its last line says how many frames the run ran.</summary>
    public void FinishRecording()
    {
        try { Recorder?.Dispose(); }
        catch (IOException ex) { Log.Warn($"recording: could not be finished ({ex.Message})"); }
        Recorder = null;
    }

    /// <summary><c>--record</c>'s file, or a fresh one among a windowed run's own recordings (keeping the newest few).</summary>
    private string? RecordingPath()
    {
        if (Options.RecordPath is { } path) return path;
        if (RecordingsFolder is not { } folder) return null;
        var named = DataFolder is { } data ? CrashReport.RecordingsNamed(Path.Combine(data, RunLog.FolderName)) : new HashSet<string>();
        try { return NextRecording(folder, KeptRecordings, DateTime.UtcNow, named); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"recording: the recordings folder {folder} cannot be kept ({ex.Message}); this run is not recorded");
            return null;
        }
    }

    /// <summary>
    /// The path of the next run's recording in <paramref name="folder"/> (made if missing), after
    /// deleting the oldest so that, with it, <paramref name="keep"/> remain (as run logs are kept),
    /// sparing those a crash report names (<paramref name="namedByReports"/>, full paths).
    /// </summary>
    public static string NextRecording(string folder, int keep, DateTime utcNow, IReadOnlySet<string>? namedByReports = null)
    {
        RunFiles.OwnFolder(folder);
        RunFiles.Prune(folder, keep - 1, "run-*" + RecordingExtension, path => namedByReports?.Contains(Path.GetFullPath(path)) == true);
        return RunFiles.NextName(folder, "run-", RunFiles.Stamp(utcNow), RecordingExtension);
    }

    public const string RecordingExtension = ".sfrec";
}
