using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Splitfire.Game.Autoplay;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop;

/// <summary>Advert network and time server settings; parsed here, used by the game's advert and time clients.</summary>
public sealed record HostSettings
{
    /// <summary>Base address of the network time server; null uses the embedded default server.</summary>
    public Uri? TimeServer { get; init; }

    /// <summary>Share of advert requests the simulated network fills, 0 to 1.</summary>
    public double AdsFillRate { get; init; } = 1.0;

    /// <summary>Seconds the simulated network takes to load an advert.</summary>
    public double AdsLatency { get; init; } = 1.0;

    /// <summary>Use the advert network's test units.</summary>
    public bool AdsTestMode { get; init; }

    /// <summary>The platform the device reports to the game.</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;
}

/// <summary>Everything the command line chose.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? DataDir { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    /// <summary>The size came from <c>--window</c>: it wins over the size remembered from the last run.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>
    /// The smallest window: the smallest interface text (32 of the 1920 reference units) is then
    /// still 10.7 pixels high, and the 9:16 view no smaller than 360 × 640.
    /// </summary>
    public const int MinWidth = 360, MinHeight = 640;
    public ulong? Seed { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>A PNG of the whole window (the view and the bars around it) at the last frame.</summary>
    public string? WindowShotPath { get; init; }
    /// <summary>Where to write the state dump when the game ends in an orderly way (close, quit, signal, last frame).</summary>
    public string? DumpAtExitPath { get; init; }
    /// <summary>Write what drives the run (seed, options that change play, the store at start, every input) to this file.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play a recording back instead of reading the person or the bot.</summary>
    public string? ReplayPath { get; init; }
    public bool Headless { get; init; }
    public string? ScriptPath { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>How the bot plays with <see cref="Autoplay"/>: a named policy, its video choice possibly changed.</summary>
    public AutoplayPolicy AutoplayPolicy { get; init; } = AutoplayPolicies.Default;
    public bool ShowFps { get; init; }
    public bool Verbose { get; init; }
    /// <summary>The lowest level of developer-log lines written to stderr.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Info;
    public HostSettings Settings { get; init; } = new();
    /// <summary>Raises a fault nothing contains after this many frames: tries the crash report end to end.</summary>
    public int? FaultAfterFrames { get; init; }
    /// <summary>The left button is read from the X input extension's raw events as well as from the window (false: the window alone).</summary>
    public bool RawInput { get; init; } = true;

    /// <summary>From this frame a layer with no way out holds the game (not in --help; see <see cref="Platform.StuckScreen"/>).</summary>
    public int? StuckAfterFrames { get; init; }

    /// <summary>An automation run (script or frame count) steps fixed 1/60 s frames, so it plays the same at any display speed.</summary>
    public bool FixedStep => Frames is not null || ScriptPath is not null;

    /// <summary>A person's window (no automation, no replay): start-up problems also go to the system's message box.</summary>
    public bool PlayerRun => !Headless && !FixedStep && ReplayPath is null;
}

/// <summary>The command line: options, their checks and <c>--help</c>.</summary>
public static class CommandLineSetup
{
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the saved state (default: the player's data folder)", HelpName = "DIR" };
        var window = new Option<string>("--window")
        {
            Description = "Window size in pixels; the game is letterboxed 9:16 inside it",
            HelpName = "WxH",
            DefaultValueFactory = _ => $"{DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight}",
        };
        window.Validators.Add(r => { if (ParseSize(r.GetValueOrDefault<string>() ?? "", out _) is { } problem) r.AddError(problem); });
        var seed = new Option<ulong?>("--seed")
        {
            Description = "Seed of the game's random draws (default: a fresh one each start)",
            HelpName = "N",
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return v;
                r.AddError($"--seed '{text}' is not a whole number from 0 to {ulong.MaxValue.ToString(CultureInfo.InvariantCulture)}");
                return null;
            },
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after N frames (fixed 1/60 s frames)",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--frames", 1, int.MaxValue),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames or --script: write a PNG of the last frame before quitting", HelpName = "PATH" };
        var windowShot = new Option<string?>("--window-shot") { Description = "With --frames or --script: write a PNG of the whole window (the view and the bars beside it) at the last frame", HelpName = "PATH" };
        var record = new Option<string?>("--record")
        {
            Description = "Record what drives this run (the seed, the options that change play, the saved state at the start, every pointer and key event with its frame) into FILE; windowed runs also keep their last 5 in the data folder's recordings",
            HelpName = "FILE",
        };
        var replay = new Option<string?>("--replay")
        {
            Description = "Play a recording back (in a window, or with --headless): the game reaches the same state as the recorded run; the player's saved game is not touched",
            HelpName = "FILE",
        };
        var dumpAtExit = new Option<string?>("--dump-at-exit") { Description = "Write the state dump (as the script step dump) when the game ends: closed, quit, signalled or out of frames", HelpName = "PATH" };
        var headless = new Option<bool>("--headless") { Description = "No window: run 1/60 s frames as fast as the machine allows" };
        var script = new Option<string?>("--script") { Description = "Run an automation script (one step a line: wait, wait-until, frames, click, click-if, press, drag, release, key, hold-key, screenshot, dump, quit)", HelpName = "FILE" };
        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "Let the bot play the game. In a window its pointer wins over the resting mouse; once it has played a second, " +
                          "moving the mouse over the window, pressing a key or using a gamepad hands the game to you for good. " +
                          "A bot that can go no further exits with code 6 and writes its last dump (autoplay-stalled.json) into the data folder",
        };
        var policy = new Option<string>("--autoplay-policy")
        {
            Description = "How the bot plays: " + string.Join(", ", AutoplayPolicies.All.Select(p => $"{p.Name} (videos: {VideoChoiceNames.Of(p.Videos)}; buys: {p.Purchases.Name})")),
            HelpName = "NAME",
            DefaultValueFactory = _ => AutoplayPolicies.Default.Name,
        };
        policy.AcceptOnlyFromAmong(AutoplayPolicies.Names.ToArray());
        var videos = new Option<string?>("--autoplay-ads") { Description = "Whether the bot watches the rewarded videos it is offered (default: as its policy says)", HelpName = "always|never|random" };
        videos.AcceptOnlyFromAmong("always", "never", "random");
        var fps = new Option<bool>("--fps") { Description = "Show the frame-time overlay" };
        var verbose = new Option<bool>("--verbose") { Description = "Print start-up timings (process start to first drawn frame) and, at the end, the frames run and what the bot did, with its time by screen" };
        var timeServer = new Option<Uri?>("--time-server")
        {
            Description = "Base address of the network time server (default: the one this build names, else one inside the game)",
            HelpName = "URL",
            CustomParser = ParseUrl,
        };
        var fillRate = new Option<double>("--ads-fill-rate")
        {
            Description = "Percentage of advert requests the simulated network fills, 0 to 100",
            HelpName = "P",
            DefaultValueFactory = _ => 100.0,
            CustomParser = r => ParseNumber(r, "--ads-fill-rate", 0, 100, ""),
        };
        var latency = new Option<double>("--ads-latency")
        {
            Description = "Seconds the simulated advert network takes to load",
            HelpName = "S",
            DefaultValueFactory = _ => 1.0,
            CustomParser = r => ParseNumber(r, "--ads-latency", 0, 600, " seconds"),
        };
        var testMode = new Option<bool>("--ads-test-mode") { Description = "Use the advert network's test units" };
        var platform = new Option<string>("--platform") { Description = "Platform reported to the game", DefaultValueFactory = _ => "other" };
        platform.AcceptOnlyFromAmong("other", "iphone", "android");
        var logLevel = new Option<string>("--log-level")
        {
            Description = "Lowest level of developer-log lines on stderr (the log file in DATA/logs has them all); debug adds a line per durable save (\"prefs: commit N Score=S\")",
            DefaultValueFactory = _ => "info",
        };
        logLevel.AcceptOnlyFromAmong("debug", "info", "warn", "error");

        var noRawInput = new Option<bool>("--no-raw-input")
        {
            Description = "Read the mouse from the window alone, not also from the X input extension's raw button events (for an X server where those misbehave; clicks shorter than a frame are then missed)",
        };

        // Not in --help: a developer's way to see the crash report a player would send.
        var faultAfter = new Option<int?>("--fault-after-frames") { Hidden = true, HelpName = "N" };
        // Not in --help either: a screen with no way out, to see the bot give up (exit code 6).
        var stuckAfter = new Option<int?>("--stuck-after-frames") { Hidden = true, HelpName = "N" };

        var root = new RootCommand("Splitfire: a portrait arcade shooter.")
        {
            dataDir, window, seed, frames, screenshot, windowShot, dumpAtExit, record, replay, headless, script, autoplay, policy, videos, fps, verbose,
            timeServer, fillRate, latency, testMode, platform, logLevel, noRawInput, faultAfter, stuckAfter,
        };
        root.Validators.Add(r =>
        {
            var shot = r.GetValue(screenshot);
            if (shot is not null && r.GetValue(frames) is null && r.GetValue(script) is null && r.GetValue(replay) is null)
                r.AddError("--screenshot needs --frames N, --script FILE or --replay FILE (it captures the last frame before quitting)");
            if (r.GetValue(windowShot) is not null && r.GetValue(frames) is null && r.GetValue(script) is null && r.GetValue(replay) is null)
                r.AddError("--window-shot needs --frames N, --script FILE or --replay FILE (it captures the last frame before quitting)");
            if (r.GetValue(replay) is not null && (r.GetValue(script) is not null || r.GetValue(autoplay) || r.GetValue(record) is not null))
                r.AddError("--replay plays what the recording holds: it goes with neither --script, --autoplay nor --record");
        });
        root.SetAction(r =>
        {
            ParseSize(r.GetValue(window) ?? "", out var size);
            var (w, h) = size;
            var options = new DesktopOptions
            {
                DataDir = r.GetValue(dataDir),
                WindowWidth = w,
                WindowHeight = h,
                WindowSizeGiven = r.GetResult(window) is { Implicit: false },
                Seed = r.GetValue(seed),
                Frames = r.GetValue(frames),
                ScreenshotPath = r.GetValue(screenshot),
                DumpAtExitPath = r.GetValue(dumpAtExit),
                RecordPath = r.GetValue(record),
                ReplayPath = r.GetValue(replay),
                WindowShotPath = r.GetValue(windowShot),
                FaultAfterFrames = r.GetValue(faultAfter),
                StuckAfterFrames = r.GetValue(stuckAfter),
                RawInput = !r.GetValue(noRawInput),
                Headless = r.GetValue(headless),
                ScriptPath = r.GetValue(script),
                Autoplay = r.GetValue(autoplay),
                AutoplayPolicy = ChosenPolicy(r.GetValue(policy), r.GetValue(videos)),
                ShowFps = r.GetValue(fps),
                Verbose = r.GetValue(verbose),
                LogLevel = r.GetValue(logLevel) switch
                {
                    "debug" => LogLevel.Debug,
                    "warn" => LogLevel.Warn,
                    "error" => LogLevel.Error,
                    _ => LogLevel.Info,
                },
                Settings = new HostSettings
                {
                    TimeServer = r.GetValue(timeServer),
                    AdsFillRate = r.GetValue(fillRate) / 100.0,
                    AdsLatency = r.GetValue(latency),
                    AdsTestMode = r.GetValue(testMode),
                    Platform = r.GetValue(platform) switch
                    {
                        "iphone" => RuntimePlatform.IPhone,
                        "android" => RuntimePlatform.Android,
                        _ => RuntimePlatform.Other,
                    },
                },
            };
            return run(options);
        });
        return root;
    }

    private static AutoplayPolicy ChosenPolicy(string? name, string? videos)
    {
        var chosen = AutoplayPolicies.Named(name ?? "") ?? AutoplayPolicies.Default;
        return videos is not null && VideoChoiceNames.Parse(videos) is { } v ? chosen.WithVideos(v) : chosen;
    }

    /// <summary>
    /// Parses the arguments and runs the game, or, on a bad command line, writes one line per
    /// problem to <paramref name="errors"/> and returns <see cref="ExitCodes.Usage"/>.
    /// </summary>
    public static int Run(string[] args, Func<DesktopOptions, int> run, TextWriter errors)
    {
        var result = Build(run).Parse(args);
        if (result.Errors.Count == 0) return result.Invoke();
        foreach (var e in result.Errors) errors.WriteLine($"splitfire: {OneLine(e.Message)} (--help lists the options)");
        return ExitCodes.Usage;
    }

    // One line, with whatever the argument carried (escape sequences, a pasted file) escaped and cut.
    private static string OneLine(string message) =>
        Splitfire.Runtime.Platform.LogText.Value(string.Join(' ', message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)), 1000);

    /// <summary>Parses the arguments without running anything: the options, or the error messages.</summary>
    public static (DesktopOptions? Options, IReadOnlyList<string> Errors) Parse(params string[] args)
    {
        DesktopOptions? parsed = null;
        var result = Build(o => { parsed = o; return 0; }).Parse(args);
        if (result.Errors.Count > 0) return (null, result.Errors.Select(e => e.Message).ToList());
        result.Invoke();
        return (parsed, Array.Empty<string>());
    }

    /// <summary>Reads "WxH"; returns the problem, or null when the size is good.</summary>
    public static string? ParseSize(string text, out (int W, int H) size)
    {
        size = (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        var parts = text.Split('x', 'X');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return $"--window '{text}' is not a size like 540x960";
        if (w < DesktopOptions.MinWidth || w > 16384 || h < DesktopOptions.MinHeight || h > 16384)
            return $"--window {text}: width must be {DesktopOptions.MinWidth} to 16384 and height {DesktopOptions.MinHeight} to 16384 pixels (smaller makes the smallest text unreadable)";
        size = (w, h);
        return null;
    }

    // Numbers are read here rather than by the parser's own conversion, whose failure a validator
    // cannot see: every bad value gets the same one-line message with the range.
    private static int? ParseWhole(ArgumentResult r, string name, int min, int max)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        r.AddError(min == 1 && max == int.MaxValue
            ? $"{name} '{text}' is not a whole number of 1 or more"
            : $"{name} '{text}' is not a whole number from {min} to {max}");
        return null;
    }

    private static double ParseNumber(ArgumentResult r, string name, double min, double max, string unit)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v)
            && v >= min && v <= max) return v;
        r.AddError($"{name} '{text}' must be a number between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}{unit}");
        return min;
    }

    private static Uri? ParseUrl(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (HttpAddress.TryParse(text, out var u)) return u;
        r.AddError($"--time-server '{text}' is not an http or https address");
        return null;
    }
}
