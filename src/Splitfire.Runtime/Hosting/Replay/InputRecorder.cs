/*
 * Turns a game's run into a compressed log of JSON lines from which the same input can be played
 * back. Each frame, BeforeFrame compares the loop's input with the values kept from its previous
 * call and writes one line holding only what changed; FollowHostKeys then does the same for saved
 * entries. TimeAnswered and Reachability add lines of their own as answers arrive. Every line is
 * built in one shared buffer and writer, so End must finish a line before the next Begin. The
 * constructor writes the header first, and Dispose writes the end line.
 */
using System.Buffers;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Hosting.Replay;

/// <summary>
/// Writes what drives a run (see <see cref="InputRecording"/>): added as the loop's last frame
/// driver, it sees the input as the host and the bot left it for each frame and writes a line when
/// it differs from the frame before. The platform's answers (<see cref="RecordedTimeClient"/>,
/// <see cref="RecordedDevice"/>) are written at the frame they reached the game. Lines are
/// compressed as they go and flushed every few hundred frames, so a killed run loses at most its
/// last seconds. Disposing writes the frame count and closes the file.
/// </summary>
public sealed class InputRecorder : IFrameDriver, IDisposable
{
    /// <summary>
    /// Counted in frames: at 60 frames a second, 600 means a flush every ten seconds. Flushing more
    /// often loses less when the process is killed but compresses worse.
    /// </summary>
    private const int FlushEvery = 600;

    private readonly Stream _file;
    private readonly GZipStream _gzip;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;
    private readonly List<string> _keys = new();
    private readonly List<string> _lastKeys = new();
    private readonly List<string> _pressed = new();
    private GameLoop? _loop;
    /// <summary>
    /// NaN here and in the pointer, and null in _down, equal no real input, so the first frame
    /// writes its time, pointer and button state in full.
    /// </summary>
    private double _seconds = double.NaN;
    private Vector2 _pointer = new(float.NaN);
    private bool? _down;
    private GamepadState _pad;
    /// <summary>
    /// Starts from the header's size, so the first frame carries a screen only if it already
    /// differs from the header.
    /// </summary>
    private (int, int) _screen;
    private readonly IReadOnlyList<string> _hostKeys;
    private readonly PrefEntry?[] _hostValues;
    private long _frames;
    private bool _closed;

    public InputRecorder(Stream file, RecordingHeader header)
    {
        _file = file;
        _gzip = new GZipStream(file, CompressionLevel.Fastest, leaveOpen: true);
        _json = new Utf8JsonWriter(_line, InputRecording.WriterOptions);
        _screen = (header.ScreenWidth, header.ScreenHeight);
        _hostKeys = header.HostKeys;
        // Aligned by index with _hostKeys. A key missing from the header's entries yields a
        // default entry whose Key is null, which becomes null here: the same mark FollowHostKeys
        // uses for an absent entry.
        _hostValues = header.HostKeys.Select(k => header.Prefs.FirstOrDefault(e => e.Key == k) is { Key: not null } e ? (PrefEntry?)e : null).ToArray();
        WriteHeader(header);
    }

    /// <summary>Starts a recording file at the path (its folder made if needed).</summary>
    public static InputRecorder Create(string path, RecordingHeader header)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // An existing recording at the path is overwritten; other processes may read the file
        // while it grows.
        return new InputRecorder(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), header);
    }

    /// <summary>Frames seen so far.</summary>
    public long Frames => _frames;

    public void BeforeFrame(GameLoop loop, double realSeconds)
    {
        _loop = loop;
        _frames++;
        var input = loop.Services.Input;
        var screen = loop.Services.Screen;
        // The frame about to run, not the last one finished: with FrameCount at 41, this input is
        // recorded for frame 42.
        var frame = loop.FrameCount + 1;

        // Most frames have no key down and none pressed, as the frame before: nothing to sort or compare.
        var keysChanged = false;
        _pressed.Clear();
        // The second test catches the release of the last key: _keys is then empty, differs from
        // _lastKeys, and an empty "k" list is written, which a reader tells apart from a missing
        // "k" (unchanged).
        if (input.KeysDown.Count > 0 || _lastKeys.Count > 0)
        {
            _keys.Clear();
            foreach (var k in input.KeysDown) _keys.Add(k);
            // Sorted so that the comparison sees which keys are down, not the order the input
            // lists them in.
            _keys.Sort(StringComparer.Ordinal);
            keysChanged = !Same(_keys, _lastKeys);
        }
        if (input.KeysPressed.Count > 0)
        {
            foreach (var k in input.KeysPressed) _pressed.Add(k);
            _pressed.Sort(StringComparer.Ordinal);
        }

        // NaN is unequal even to itself, so without the second part two NaN times in a row would
        // count as a change.
        var secondsChanged = realSeconds != _seconds && !(double.IsNaN(realSeconds) && double.IsNaN(_seconds));
        var pointerChanged = input.Position != _pointer;
        var downChanged = input.IsDown != _down;
        var padChanged = input.Gamepad != _pad;
        var screenChanged = (screen.Width, screen.Height) != _screen;
        // Presses are events, not a state: they are written whenever there are any, even if the
        // same as last frame. A key tapped and released between two frames shows up only here.
        if (secondsChanged || pointerChanged || downChanged || keysChanged || padChanged || screenChanged || _pressed.Count > 0)
        {
            Begin(frame);
            if (secondsChanged) _json.WriteNumber("dt", realSeconds);
            if (pointerChanged)
            {
                _json.WriteStartArray("p");
                _json.WriteNumberValue(input.Position.X);
                _json.WriteNumberValue(input.Position.Y);
                _json.WriteEndArray();
            }
            if (downChanged) _json.WriteBoolean("d", input.IsDown);
            if (keysChanged) Names("k", _keys);
            if (_pressed.Count > 0) Names("kp", _pressed);
            if (padChanged)
            {
                var g = input.Gamepad;
                // Read back by position, so the order is part of the format: connected, buttons as
                // an integer, left stick x and y, right trigger.
                _json.WriteStartArray("g");
                _json.WriteBooleanValue(g.Connected);
                _json.WriteNumberValue((int)g.Buttons);
                _json.WriteNumberValue(g.LeftStick.X);
                _json.WriteNumberValue(g.LeftStick.Y);
                _json.WriteNumberValue(g.RightTrigger);
                _json.WriteEndArray();
            }
            if (screenChanged)
            {
                _json.WriteStartArray("s");
                _json.WriteNumberValue(screen.Width);
                _json.WriteNumberValue(screen.Height);
                _json.WriteEndArray();
            }
            End();
        }
        _seconds = realSeconds;
        _pointer = input.Position;
        _down = input.IsDown;
        if (keysChanged)
        {
            _lastKeys.Clear();
            // Copied, not swapped or shared, because _keys is refilled in place on later frames.
            _lastKeys.AddRange(_keys);
        }
        _pad = input.Gamepad;
        _screen = (screen.Width, screen.Height);
        // These lines follow the frame's input line and carry the same frame number; the reader
        // demands rising numbers only among input lines.
        FollowHostKeys(loop.Services.Prefs, frame);
        if (_frames % FlushEvery == 0) _gzip.Flush();
    }

    /// <summary>Writes the host's own saved entries that changed since the frame before (a handful of lookups a frame).</summary>
    private void FollowHostKeys(PrefStore prefs, long frame)
    {
        for (var i = 0; i < _hostKeys.Count; i++)
        {
            var key = _hostKeys[i];
            PrefEntry? now = prefs.TryGet(key, out var e) ? e : null;
            if (now == _hostValues[i]) continue;
            _hostValues[i] = now;
            Begin(frame);
            _json.WriteStartObject("host");
            _json.WriteString("k", key);
            // A deleted entry is written with its key alone; the reader takes the missing "t" as
            // the deletion.
            if (now is { } entry) WriteEntryValue(entry);
            _json.WriteEndObject();
            End();
        }
    }

    private void WriteEntryValue(PrefEntry e)
    {
        switch (e.Kind)
        {
            case PrefKind.Int: _json.WriteString("t", "int"); _json.WriteNumber("v", e.Int); break;
            case PrefKind.Float: _json.WriteString("t", "float"); _json.WriteNumber("v", e.Float); break;
            default: _json.WriteString("t", "text"); _json.WriteString("v", e.Text); break;
        }
    }

    /// <summary>A time exchange ended; called on the main loop as the answer reaches the game.</summary>
    public void TimeAnswered(long frame, TimeAnswer answer)
    {
        Begin(frame);
        _json.WriteStartObject("time");
        _json.WriteString("failure", answer.Failure.ToString());
        // The round-trip format keeps the fraction of a second and the offset, so the parsed time
        // equals the one the game received.
        _json.WriteString("t", answer.Succeeded ? answer.Time.ToString("o", CultureInfo.InvariantCulture) : "");
        _json.WriteString("detail", answer.Detail);
        _json.WriteEndObject();
        End();
    }

    /// <summary>The game asked whether the network is reachable; called on the main loop.</summary>
    public void Reachability(bool reachable) => Write(_loop?.FrameCount ?? 0, "reach", reachable);

    private void Write(long frame, string name, bool value)
    {
        Begin(frame);
        _json.WriteBoolean(name, value);
        End();
    }

    private static bool Same(List<string> a, List<string> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        return true;
    }

    private void Names(string name, List<string> names)
    {
        _json.WriteStartArray(name);
        foreach (var n in names) _json.WriteStringValue(n);
        _json.WriteEndArray();
    }

    private void Begin(long frame)
    {
        _line.Clear();
        // Reset also clears the writer's nesting state, letting one writer produce a new root
        // object for each line.
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteNumber("f", frame);
    }

    private void End()
    {
        _json.WriteEndObject();
        // Moves the writer's pending bytes into _line; without it WrittenSpan would miss some or
        // all of the object.
        _json.Flush();
        if (_closed) return;
        _gzip.Write(_line.WrittenSpan);
        _gzip.WriteByte((byte)'\n');
    }

    private void WriteHeader(RecordingHeader h)
    {
        // Does not use Begin, because the header has no frame number; the reader accepts a
        // recording only if this object comes first.
        _line.Clear();
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteString("recording", InputRecording.Magic);
        _json.WriteNumber("version", h.Version);
        // A string, since many JSON readers hold numbers as doubles and would round seeds above
        // 2^53; the loader also parses it from a string.
        _json.WriteString("seed", h.Seed.ToString(CultureInfo.InvariantCulture));
        _json.WriteString("platform", h.Platform.ToString());
        _json.WriteNumber("adsFillRate", h.AdsFillRate);
        _json.WriteNumber("adsLatency", h.AdsLatency);
        _json.WriteBoolean("adsTestMode", h.AdsTestMode);
        _json.WriteBoolean("fps", h.ShowFps);
        _json.WriteBoolean("timeClient", h.TimeClient);
        _json.WriteStartArray("screen");
        _json.WriteNumberValue(h.ScreenWidth);
        _json.WriteNumberValue(h.ScreenHeight);
        _json.WriteEndArray();
        _json.WriteString("player", h.Player);
        _json.WriteStartArray("hostKeys");
        foreach (var k in h.HostKeys) _json.WriteStringValue(k);
        _json.WriteEndArray();
        _json.WriteStartArray("prefs");
        foreach (var e in h.Prefs)
        {
            _json.WriteStartObject();
            _json.WriteString("k", e.Key);
            WriteEntryValue(e);
            _json.WriteEndObject();
        }
        _json.WriteEndArray();
        if (h.UnreadableKeys.Count > 0)
        {
            _json.WriteStartArray("unreadable");
            foreach (var k in h.UnreadableKeys) _json.WriteStringValue(k);
            _json.WriteEndArray();
        }
        End();
        // Flushed at once, so a run killed before the first periodic flush still leaves a readable
        // header.
        _gzip.Flush();
    }

    public void Dispose()
    {
        if (_closed) return;
        _line.Clear();
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteNumber("end", _loop?.FrameCount ?? _frames);
        End();
        // Set only after End, which drops lines once this is true; set earlier, the end line would
        // be lost.
        _closed = true;
        // Closed before the file because it still writes its last block and trailer there;
        // leaveOpen means the file needs its own Dispose.
        _gzip.Dispose();
        _json.Dispose();
        _file.Dispose();
    }
}
