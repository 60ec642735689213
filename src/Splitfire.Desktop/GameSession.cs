using System.Security.Cryptography;
using Splitfire.Game;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Desktop.Platform;
using Splitfire.Runtime.Randomness;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop;

/// <summary>What both hosts share: the services of one game run and its screen, built from the options.</summary>
public sealed class GameSession
{
    public GameSession(DesktopOptions options, DevLog log, PrefStore prefs, Script? script)
    {
        Options = options;
        Log = log;
        Prefs = prefs;
        Script = script;
        Seed = options.Seed ?? BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
    }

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
        var choice = TimeServerChoice.Choose(Options.Settings.TimeServer, BuildSettings.Current.TimeServer, window);
        if (choice.Warning is { } warning) Log.Warn(warning);
        if (choice.Server is { } url) TimeClient = GameTimeClient.ForServer(url);
        else if (choice.Embedded)
        {
            Log.Info("time server: this build names none, so one runs inside the game on 127.0.0.1 and offline earnings follow this computer's clock");
            TimeClient = GameTimeClient.Embedded(Log);
        }
    }

    public GameOptions GameOptions => new()
    {
        ShowFps = Options.ShowFps,
        Autoplay = Options.Autoplay,
        AutoplayPolicy = Options.AutoplayPolicy,
        // The bot's own draws follow the run's seed without taking from the game's random.
        AutoplaySeed = Seed ^ 0xB07_5EED_0000_0001UL,
    };

    /// <summary>The data folder, where the bot leaves its last dump when it gives up.</summary>
    public string? DataFolder { get; init; }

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
            StateDump.Write(loop, path);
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
            Console.Error.WriteLine($"autoplay ({bot.Policy}): {bot.Stats}");
    }

    /// <summary>Says how many component faults were contained, if any (at exit).</summary>
    public void ReportFaults(GameLoop loop)
    {
        if (loop.Services.ComponentErrors > 0)
            Log.Warn($"{loop.Services.ComponentErrors} fault(s) in game components were contained this session (see the errors above)");
    }

    /// <summary>Writes the state dump asked for with <c>--dump-at-exit</c>, if any; a failure is reported, not thrown.</summary>
    public void DumpAtExit(GameLoop loop)
    {
        if (Options.DumpAtExitPath is not { } path) return;
        try { StateDump.Write(loop, path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"splitfire: cannot write the dump '{path}': {ex.Message}");
        }
    }

    /// <param name="adWorker">Runs the advert network's background work; null for thread-pool timers on real time.</param>
    public GameLoop CreateLoop(IAudioBackend audio, IDevice device, ScreenInfo screen, IAdWorker? adWorker = null)
    {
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
        var settings = Options.Settings;
        new SimulatedAdNetwork(new SimulatedAdSettings(settings.AdsFillRate, settings.AdsLatency, settings.AdsTestMode), adWorker, log: Log).Register(services);
        if (TimeClient is { } time) services.With<ITimeClient>(time);
        return new GameLoop(services, SplitfireGame.Screen(GameOptions));
    }
}
