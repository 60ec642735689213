using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Hosting.Replay;

/// <summary>How a recorded run was started: what a replay needs to start it again the same way.</summary>
public sealed record RecordingHeader
{
    public const int CurrentVersion = 1;

    public int Version { get; init; } = CurrentVersion;
    public ulong Seed { get; init; }
    public RuntimePlatform Platform { get; init; }
    public double AdsFillRate { get; init; } = 1;
    public double AdsLatency { get; init; } = 1;
    public bool AdsTestMode { get; init; }
    public bool ShowFps { get; init; }
    /// <summary>The run had a time client (its answers are in the recording).</summary>
    public bool TimeClient { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    /// <summary>Who played (a person, or the bot and its policy): for the reader, not for the replay.</summary>
    public string Player { get; init; } = "";
    /// <summary>Every saved entry when the run began.</summary>
    public IReadOnlyList<PrefEntry> Prefs { get; init; } = [];

    /// <summary>Saved keys the host keeps in the store for itself (the window's place), followed frame by frame.</summary>
    public IReadOnlyList<string> HostKeys { get; init; } = [];
}

/// <summary>
/// What the host handed the game before one frame, as far as it differs from the frame before:
/// the frame's real time, the pointer, the keys down and pressed, the gamepad, the screen size.
/// </summary>
public sealed record FrameInput(long Frame)
{
    public double? Seconds { get; init; }
    public Vector2? Pointer { get; init; }
    public bool? Down { get; init; }
    /// <summary>The keys down, in order (null: as the frame before).</summary>
    public IReadOnlyList<string>? Keys { get; init; }
    /// <summary>Keys that went down since the frame before (some may be up again already).</summary>
    public IReadOnlyList<string> Pressed { get; init; } = [];
    public GamepadState? Pad { get; init; }
    public (int Width, int Height)? Screen { get; init; }
}

/// <summary>Something a platform answered the game, and the frame whose start it reached the game in.</summary>
public abstract record PlatformAnswer(long Frame);

/// <summary>An exchange with the time server ended.</summary>
public sealed record TimeAnswerAt(long Frame, TimeAnswer Answer) : PlatformAnswer(Frame);

/// <summary>The host changed a saved entry it keeps for itself (the window's place) before this frame; null: deleted.</summary>
public sealed record HostEntryAt(long Frame, string Key, PrefEntry? Entry) : PlatformAnswer(Frame);

/// <summary>The game asked whether the network is reachable (answered at once, so its frame is the asking one).</summary>
public sealed record ReachabilityAt(long Frame, bool Reachable) : PlatformAnswer(Frame);

/// <summary>
/// A recorded run as a replay reads it. The file is gzip-compressed JSON, one object a line: the
/// header, then a line for each frame whose input differed from the frame before, the platform's
/// answers at the frames they arrived, and at the end the number of frames run. A run that was
/// cut short (the process killed) has no end line: a replay then runs its recorded frames.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "splitfire-recording";

    public RecordingHeader Header { get; init; } = new();
    public List<FrameInput> Frames { get; } = new();
    public List<PlatformAnswer> Answers { get; } = new();

    /// <summary>Frames the recorded run ran; null when it was cut short.</summary>
    public long? FrameCount { get; set; }

    /// <summary>Frames a replay runs: all the recorded run ran, or up to its last recorded line.</summary>
    public long ReplayFrames => FrameCount ?? Math.Max(Frames.LastOrDefault()?.Frame ?? 0, Answers.LastOrDefault()?.Frame ?? 0);

    internal static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Reads a recording; a file that is not one, or is damaged before its first frame, fails with a clear message.</summary>
    /// <exception cref="InvalidDataException">Not a recording, or one this game cannot read.</exception>
    public static InputRecording Load(string path)
    {
        using var file = File.OpenRead(path);
        return Load(file, path);
    }

    /// <summary>Reads a recording from a stream; <paramref name="name"/> names it in messages.</summary>
    public static InputRecording Load(Stream file, string name)
    {
        var path = name;
        using var gzip = new GZipStream(file, CompressionMode.Decompress, leaveOpen: true);
        using var reader = new StreamReader(gzip, new UTF8Encoding(false));
        InputRecording? recording = null;
        var line = 0;
        try
        {
            for (var text = reader.ReadLine(); text is not null; text = reader.ReadLine())
            {
                line++;
                if (text.Length == 0) continue;
                using var doc = JsonDocument.Parse(text);
                var o = doc.RootElement;
                if (recording is null)
                {
                    recording = new InputRecording { Header = ReadHeader(o) };
                    continue;
                }
                if (o.TryGetProperty("end", out var end)) recording.FrameCount = end.GetInt64();
                else if (o.TryGetProperty("time", out var time)) recording.Answers.Add(new TimeAnswerAt(o.GetProperty("f").GetInt64(), ReadTime(time)));
                else if (o.TryGetProperty("reach", out var reach)) recording.Answers.Add(new ReachabilityAt(o.GetProperty("f").GetInt64(), reach.GetBoolean()));
                else if (o.TryGetProperty("host", out var host))
                {
                    var key = host.GetProperty("k").GetString()!;
                    recording.Answers.Add(new HostEntryAt(o.GetProperty("f").GetInt64(), key, host.TryGetProperty("t", out _) ? ReadEntry(key, host) : null));
                }
                else recording.Frames.Add(ReadFrame(o));
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // A run killed while writing leaves a torn last line: everything before it still replays.
            if (recording is null) throw new InvalidDataException($"{path} is not a Splitfire recording (line {line}: {ex.Message})", ex);
        }
        catch (InvalidDataException) when (recording is not null)
        {
            // The compressed stream ends early (the run was killed): keep what was read.
        }
        return recording ?? throw new InvalidDataException($"{path} is empty: not a Splitfire recording");
    }

    private static RecordingHeader ReadHeader(JsonElement o)
    {
        if (!o.TryGetProperty("recording", out var magic) || magic.GetString() != Magic)
            throw new InvalidDataException("its first line is not a Splitfire recording header");
        var version = o.GetProperty("version").GetInt32();
        if (version != RecordingHeader.CurrentVersion)
            throw new InvalidDataException($"it was written in recording version {version}; this game reads version {RecordingHeader.CurrentVersion}");
        var prefs = new List<PrefEntry>();
        foreach (var p in o.GetProperty("prefs").EnumerateArray()) prefs.Add(ReadEntry(p.GetProperty("k").GetString()!, p));
        var screen = o.GetProperty("screen");
        return new RecordingHeader
        {
            Version = version,
            Seed = ulong.Parse(o.GetProperty("seed").GetString()!, CultureInfo.InvariantCulture),
            Platform = Enum.Parse<RuntimePlatform>(o.GetProperty("platform").GetString()!),
            AdsFillRate = o.GetProperty("adsFillRate").GetDouble(),
            AdsLatency = o.GetProperty("adsLatency").GetDouble(),
            AdsTestMode = o.GetProperty("adsTestMode").GetBoolean(),
            ShowFps = o.GetProperty("fps").GetBoolean(),
            TimeClient = o.GetProperty("timeClient").GetBoolean(),
            ScreenWidth = screen[0].GetInt32(),
            ScreenHeight = screen[1].GetInt32(),
            Player = o.GetProperty("player").GetString() ?? "",
            Prefs = prefs,
            HostKeys = o.TryGetProperty("hostKeys", out var hk) ? hk.EnumerateArray().Select(e => e.GetString()!).ToList() : [],
        };
    }

    private static PrefEntry ReadEntry(string key, JsonElement p)
    {
        var v = p.GetProperty("v");
        return p.GetProperty("t").GetString() switch
        {
            "int" => PrefEntry.OfInt(key, v.GetInt32()),
            "float" => PrefEntry.OfFloat(key, v.GetSingle()),
            _ => PrefEntry.OfText(key, v.GetString() ?? ""),
        };
    }

    private static FrameInput ReadFrame(JsonElement o)
    {
        var f = new FrameInput(o.GetProperty("f").GetInt64());
        if (o.TryGetProperty("dt", out var dt)) f = f with { Seconds = dt.GetDouble() };
        if (o.TryGetProperty("p", out var p)) f = f with { Pointer = new Vector2(p[0].GetSingle(), p[1].GetSingle()) };
        if (o.TryGetProperty("d", out var d)) f = f with { Down = d.GetBoolean() };
        if (o.TryGetProperty("k", out var k)) f = f with { Keys = k.EnumerateArray().Select(e => e.GetString()!).ToList() };
        if (o.TryGetProperty("kp", out var kp)) f = f with { Pressed = kp.EnumerateArray().Select(e => e.GetString()!).ToList() };
        if (o.TryGetProperty("g", out var g))
            f = f with { Pad = new GamepadState(g[0].GetBoolean(), (GamepadButtons)g[1].GetInt32(), new Vector2(g[2].GetSingle(), g[3].GetSingle()), g[4].GetSingle()) };
        if (o.TryGetProperty("s", out var s)) f = f with { Screen = (s[0].GetInt32(), s[1].GetInt32()) };
        return f;
    }

    private static TimeAnswer ReadTime(JsonElement t)
    {
        var failure = Enum.Parse<TimeFailure>(t.GetProperty("failure").GetString()!);
        var detail = t.GetProperty("detail").GetString() ?? "";
        return failure == TimeFailure.None
            ? TimeAnswer.Success(DateTimeOffset.Parse(t.GetProperty("t").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind), detail)
            : TimeAnswer.Failed(failure, detail);
    }
}
