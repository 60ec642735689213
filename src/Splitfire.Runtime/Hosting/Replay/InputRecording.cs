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

    /// <summary>Saved keys whose values could not be read when the run began: present, reading as defaults.</summary>
    public IReadOnlyList<string> UnreadableKeys { get; init; } = [];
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

    /// <summary>
    /// The most a recording unpacks to (a windowed hour is about 8 MB) and the longest line (the
    /// header carries the saved game): a file past either is refused, so a small compressed file
    /// cannot fill the memory.
    /// </summary>
    public const long MaxUnpackedBytes = 256L * 1024 * 1024, MaxLineBytes = 16L * 1024 * 1024;

    /// <summary>
    /// What a file may unpack to for each byte it holds, past the first <see cref="UnpackFloorBytes"/>:
    /// the game's recordings unpack to about 3.5 times their size, so 24 times is far more than any
    /// of them needs, and a file of lines made to pack small (a few hundred kilobytes of the same
    /// line) is refused instead of becoming millions of frames in memory.
    /// </summary>
    public const long UnpackRatio = 24, UnpackFloorBytes = 1024 * 1024;

    /// <summary>The largest screen side a recording may give (the desktop's own window limit).</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>The most frames a recording may claim: 60 frames a second for 20 days, more than any run plays.</summary>
    public const long MaxFrames = 60L * 60 * 60 * 24 * 20;

    /// <summary>Why reading stopped before the end of the file (a torn or damaged line), or null.</summary>
    public string? StoppedEarly { get; private set; }

    /// <summary>Reads a recording; a file that is not one, or is damaged before its first frame, fails with a clear message.</summary>
    /// <exception cref="InvalidDataException">Not a recording, or one this game cannot read.</exception>
    public static InputRecording Load(string path)
    {
        using var file = File.OpenRead(path);
        return Load(file, path);
    }

    /// <summary>Reads a recording from a stream; <paramref name="name"/> names it in messages.</summary>
    public static InputRecording Load(Stream file, string name) => Load(file, name, UnpackBound(file), MaxLineBytes);

    /// <summary>What <paramref name="file"/> may unpack to: by its size when it has one, never more than <see cref="MaxUnpackedBytes"/>.</summary>
    internal static long UnpackBound(Stream file)
    {
        if (!file.CanSeek) return MaxUnpackedBytes;
        var packed = Math.Max(0, file.Length - file.Position);
        return Math.Min(MaxUnpackedBytes, UnpackFloorBytes + UnpackRatio * packed);
    }

    internal static InputRecording Load(Stream file, string name, long maxUnpacked, long maxLine)
    {
        var path = name;
        using var gzip = new GZipStream(file, CompressionMode.Decompress, leaveOpen: true);
        using var bounded = new BoundedLineStream(gzip, maxUnpacked, maxLine, path);
        using var reader = new StreamReader(bounded, new UTF8Encoding(false));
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
                if (o.TryGetProperty("end", out var end)) recording.FrameCount = FrameNumber(end.GetInt64());
                else if (o.TryGetProperty("time", out var time)) recording.Answers.Add(new TimeAnswerAt(FrameNumber(o.GetProperty("f").GetInt64()), ReadTime(time)));
                else if (o.TryGetProperty("reach", out var reach)) recording.Answers.Add(new ReachabilityAt(FrameNumber(o.GetProperty("f").GetInt64()), reach.GetBoolean()));
                else if (o.TryGetProperty("host", out var host))
                {
                    var key = Key(host);
                    recording.Answers.Add(new HostEntryAt(FrameNumber(o.GetProperty("f").GetInt64()), key, host.TryGetProperty("t", out _) ? ReadEntry(key, host) : null));
                }
                else
                {
                    var frame = ReadFrame(o);
                    // The recorder writes a frame only when its input changed, in frame order.
                    if (recording.Frames.Count > 0 && frame.Frame <= recording.Frames[^1].Frame)
                        throw new RecordingDamage($"frame {frame.Frame} comes after frame {recording.Frames[^1].Frame}");
                    if (frame is { Seconds: null, Pointer: null, Down: null, Keys: null, Pad: null, Screen: null, Pressed.Count: 0 })
                        throw new RecordingDamage($"frame {frame.Frame} changes nothing");
                    recording.Frames.Add(frame);
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException
            or ArgumentException or OverflowException or IndexOutOfRangeException or InvalidDataException)
        {
            // A run killed while writing leaves a torn last line: everything before it still replays.
            // A damaged header (a value out of its range, a name this game does not know) is no recording.
            if (recording is null)
                throw new InvalidDataException(ex is RecordingDamage
                    ? $"{path}: {ex.Message}"
                    : $"{path} is not a Splitfire recording (line {line}: {LogText.Value(ex.Message)})", ex);
            recording.StoppedEarly = $"line {line} cannot be read ({LogText.Value(ex.Message)})";
        }
        return recording ?? throw new InvalidDataException($"{path} is empty: not a Splitfire recording");
    }

    private static RecordingHeader ReadHeader(JsonElement o)
    {
        if (!o.TryGetProperty("recording", out var magic) || magic.GetString() != Magic)
            throw new RecordingDamage("its first line is not a Splitfire recording header");
        var version = o.GetProperty("version").GetInt32();
        if (version != RecordingHeader.CurrentVersion)
            throw new RecordingDamage($"it was written in recording version {version}; this game reads version {RecordingHeader.CurrentVersion}");
        var prefs = new List<PrefEntry>();
        foreach (var p in o.GetProperty("prefs").EnumerateArray()) prefs.Add(ReadEntry(Key(p), p));
        var screen = o.GetProperty("screen");
        if (screen.GetArrayLength() != 2) throw new RecordingDamage("its screen is not a width and a height");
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
            ScreenWidth = Screen(screen[0], screen[1]).Width,
            ScreenHeight = Screen(screen[0], screen[1]).Height,
            Player = o.GetProperty("player").GetString() ?? "",
            Prefs = prefs,
            HostKeys = o.TryGetProperty("hostKeys", out var hk) ? hk.EnumerateArray().Select(e => e.GetString() ?? throw new RecordingDamage("a host key is null")).ToList() : [],
            UnreadableKeys = o.TryGetProperty("unreadable", out var uk) ? uk.EnumerateArray().Select(e => e.GetString() ?? throw new RecordingDamage("an unreadable key is null")).ToList() : [],
        };
    }

    private static string KeyName(JsonElement e) => e.GetString() ?? throw new RecordingDamage("a key without a name");

    private static string Key(JsonElement entry) => entry.GetProperty("k").GetString() ?? throw new RecordingDamage("a saved entry has no key");

    /// <summary>A screen side: the window the replay opens is this size, so nothing a window could not be.</summary>
    private static int Side(JsonElement v)
    {
        var side = v.GetInt32();
        return side is >= 1 and <= MaxScreenSide ? side : throw new RecordingDamage($"a screen side of {side} pixels");
    }

    /// <summary>
    /// A screen as a run makes it: the 9:16 view inside its window (to the pixel a rounding can
    /// move), so a header cannot open a square window of 16384 × 16384 pixels.
    /// </summary>
    private static (int Width, int Height) Screen(JsonElement w, JsonElement h)
    {
        var (width, height) = (Side(w), Side(h));
        if (Math.Abs(width * 16L - height * 9L) > 16)
            throw new RecordingOutOfBounds($"a screen of {width} × {height} pixels, which is no 9:16 view a run can make");
        return (width, height);
    }

    /// <summary>A frame number a run can reach (see <see cref="MaxFrames"/>); past it the recording is refused whole.</summary>
    private static long FrameNumber(long frame) =>
        frame is >= 0 and <= MaxFrames ? frame : throw new RecordingOutOfBounds($"frame {frame}, more than a run can play (at most {MaxFrames})");

    private static float Finite(JsonElement v)
    {
        var f = v.GetSingle();
        return float.IsFinite(f) ? f : throw new RecordingDamage($"{v.GetRawText()} is not a finite float");
    }

    private static PrefEntry ReadEntry(string key, JsonElement p)
    {
        var v = p.GetProperty("v");
        return p.GetProperty("t").GetString() switch
        {
            "int" => PrefEntry.OfInt(key, v.GetInt32()),
            "float" => PrefEntry.OfFloat(key, Finite(v)),
            "text" => PrefEntry.OfText(key, v.GetString() ?? ""),
            var kind => throw new RecordingDamage($"entry {LogText.Quote(key)} has no kind this game saves ({LogText.Quote(kind)})"),
        };
    }

    private static FrameInput ReadFrame(JsonElement o)
    {
        var f = new FrameInput(FrameNumber(o.GetProperty("f").GetInt64()));
        if (o.TryGetProperty("dt", out var dt))
        {
            var seconds = dt.GetDouble();
            f = f with { Seconds = double.IsFinite(seconds) && seconds >= 0 ? seconds : throw new RecordingDamage($"frame {f.Frame} lasts {seconds} s") };
        }
        if (o.TryGetProperty("p", out var p)) f = f with { Pointer = new Vector2(Finite(p[0]), Finite(p[1])) };
        if (o.TryGetProperty("d", out var d)) f = f with { Down = d.GetBoolean() };
        if (o.TryGetProperty("k", out var k)) f = f with { Keys = k.EnumerateArray().Select(KeyName).ToList() };
        if (o.TryGetProperty("kp", out var kp)) f = f with { Pressed = kp.EnumerateArray().Select(KeyName).ToList() };
        if (o.TryGetProperty("g", out var g))
            f = f with { Pad = new GamepadState(g[0].GetBoolean(), (GamepadButtons)g[1].GetInt32(), new Vector2(Finite(g[2]), Finite(g[3])), Finite(g[4])) };
        if (o.TryGetProperty("s", out var s)) f = f with { Screen = Screen(s[0], s[1]) };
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

    /// <summary>A value no recording this game writes can hold.</summary>
    private sealed class RecordingDamage(string message) : FormatException(message);

    /// <summary>A recording that claims more than a run can make: refused whole, not played up to there.</summary>
    public sealed class RecordingOutOfBounds(string message) : IOException(message);
}
