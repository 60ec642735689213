using System.Globalization;
using System.Text;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Hosting.Automation;

public enum ScriptOp { Wait, Frames, Click, PressName, PressPoint, Release, Drag, Key, HoldKey, Screenshot, Dump, Quit, WaitUntil, ClickIf }

/// <summary>One parsed line of a script. Points are in the 1080 × 1920 reference space.</summary>
public sealed record ScriptStep(int Line, ScriptOp Op, string Argument = "", double Seconds = 0, int Count = 0, float X = 0, float Y = 0)
{
    /// <summary>What a wait-until step waits for.</summary>
    public WaitCondition? Condition { get; init; }

    /// <summary>The objects a dump step keeps; null for all.</summary>
    public DumpFilter? Filter { get; init; }
}

/// <summary>A script failed: a malformed line, or a step that cannot run (no such object, a file that cannot be written).</summary>
public sealed class ScriptException : Exception
{
    /// <param name="line">The line at fault, or 0 for the script as a whole.</param>
    public ScriptException(int line, string detail) : base(line > 0 ? $"line {line}: {detail}" : detail)
    {
        Line = line;
        Detail = detail;
    }

    public int Line { get; }
    public string Detail { get; }
}

/// <summary>
/// A plain-text automation script, one step a line:
/// <code>
/// wait SECONDS        game time (real time while the game is paused at time scale 0)
/// frames N
/// click NAME          press and release at the centre of the first active object so named
/// click-if NAME       the same, only if a person could press it now (visible, interactable, not covered); else nothing
/// press NAME | press X Y
/// drag X Y            move the pointer (held or not) to a reference point
/// release
/// key NAME            a key press and release (Escape, Space, Left, Right, A, D, F11, FocusLost)
/// hold-key NAME SECONDS
/// screenshot PATH
/// dump PATH [FILTER]  the state dump; FILTER (a path prefix, or tag:NAME) keeps only those objects;
///                     a PATH with spaces goes in double quotes
/// wait-until EXPR [timeout SECONDS]   frames until EXPR holds (see <see cref="WaitCondition"/>), at most
///                     SECONDS (default 30) of game time, real time while the game stands still; then the script fails
/// quit
/// </code>
/// Blank lines and lines starting with <c>#</c> are ignored; <c> #</c> starts a comment after a step.
/// The whole script is checked when parsed, so a malformed line stops it before any frame runs.
/// </summary>
public sealed class Script
{
    private static readonly string Verbs = "wait, wait-until, frames, click, click-if, press, release, drag, key, hold-key, screenshot, dump, quit";

    /// <summary>How long a wait-until waits when its line names no timeout.</summary>
    public const double DefaultTimeout = 30;

    private Script(IReadOnlyList<ScriptStep> steps) => Steps = steps;

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>The largest script read; a longer one is refused before it is read whole.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>Reads and parses the script at <paramref name="path"/>.</summary>
    /// <exception cref="ScriptException">The script is malformed, or larger than <see cref="MaxBytes"/>.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static Script Load(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        if (file.CanSeek && file.Length > MaxBytes) throw TooLarge(file.Length);
        // A pipe or device has no length: read no more than the limit and one byte.
        var bytes = new byte[file.CanSeek ? (int)file.Length : MaxBytes + 1];
        var read = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (read > MaxBytes) throw TooLarge(null);
        // A file that holds more than its size says is no regular file (those of /proc and /sys
        // say 0 bytes): read as its size, it would be an empty script that does nothing.
        if (file.CanSeek && file.ReadByte() >= 0)
            throw new ScriptException(0, $"not a regular file: it holds more than the {file.Length} bytes its size says (a file of /proc or /sys?); a script is read from a file");
        return Parse(new UTF8Encoding(false).GetString(bytes, 0, read).TrimStart('\uFEFF'));

        static ScriptException TooLarge(long? length) => new(0,
            $"the script is {(length is { } n ? $"{n / (1024.0 * 1024.0):0.#} MiB" : "over 16 MiB")}; scripts of more than 16 MiB are refused");
    }

    /// <summary>Text from the script as an error message quotes it: escaped and at most 200 characters.</summary>
    internal static string Quote(string text) => "'" + LogText.Value(text) + "'";

    public static Script Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var step = ParseLine(lines[i], i + 1);
            if (step is not null) steps.Add(step);
        }
        return new Script(steps);
    }

    private static ScriptStep? ParseLine(string raw, int line)
    {
        var text = StripComment(raw).Trim();
        if (text.Length == 0) return null;
        var space = text.IndexOfAny(new[] { ' ', '\t' });
        var verb = space < 0 ? text : text[..space];
        var rest = space < 0 ? "" : text[(space + 1)..].Trim();
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);

        switch (verb)
        {
            case "wait":
                Expect(args, 1, line, "wait SECONDS");
                return new ScriptStep(line, ScriptOp.Wait, Seconds: Seconds(args[0], line));
            case "frames":
                Expect(args, 1, line, "frames N");
                if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                    throw new ScriptException(line, $"{Quote(args[0])} is not a whole number of frames (frames N)");
                return new ScriptStep(line, ScriptOp.Frames, Count: n);
            case "click":
                return new ScriptStep(line, ScriptOp.Click, Name(rest, line, "click NAME"));
            case "click-if":
                return new ScriptStep(line, ScriptOp.ClickIf, Name(rest, line, "click-if NAME"));
            case "wait-until":
            {
                var expr = Name(rest, line, "wait-until EXPR [timeout SECONDS]");
                var timeout = DefaultTimeout;
                var cut = expr.LastIndexOf(" timeout ", StringComparison.Ordinal);
                if (cut >= 0 && expr.IndexOf('"', cut) < 0)
                {
                    timeout = Seconds(expr[(cut + 9)..].Trim(), line);
                    expr = expr[..cut];
                }
                return new ScriptStep(line, ScriptOp.WaitUntil, expr.Trim(), Seconds: timeout) { Condition = WaitCondition.Parse(expr, line) };
            }
            case "press":
                if (args.Length == 2 && TryNumber(args[0], out var px) && TryNumber(args[1], out var py))
                {
                    CheckPoint(px, py, line);
                    return new ScriptStep(line, ScriptOp.PressPoint, X: px, Y: py);
                }
                return new ScriptStep(line, ScriptOp.PressName, Name(rest, line, "press NAME or press X Y"));
            case "release":
                Expect(args, 0, line, "release");
                return new ScriptStep(line, ScriptOp.Release);
            case "drag":
                Expect(args, 2, line, "drag X Y");
                if (!TryNumber(args[0], out var dx) || !TryNumber(args[1], out var dy))
                    throw new ScriptException(line, $"{Quote(rest)} is not a point (drag X Y, in the 1080 × 1920 reference space)");
                CheckPoint(dx, dy, line);
                return new ScriptStep(line, ScriptOp.Drag, X: dx, Y: dy);
            case "key":
                Expect(args, 1, line, "key NAME");
                return new ScriptStep(line, ScriptOp.Key, Key(args[0], line));
            case "hold-key":
                Expect(args, 2, line, "hold-key NAME SECONDS");
                return new ScriptStep(line, ScriptOp.HoldKey, Key(args[0], line), Seconds: Seconds(args[1], line));
            case "screenshot":
                return new ScriptStep(line, ScriptOp.Screenshot, Name(rest, line, "screenshot PATH"));
            case "dump":
            {
                var (path, filterText) = PathAndRest(Name(rest, line, "dump PATH [FILTER]"), line);
                DumpFilter? filter = null;
                if (filterText.Length > 0 && (filter = DumpFilter.Parse(filterText, out var problem)) is null)
                    throw new ScriptException(line, $"{problem} (usage: dump PATH [FILTER])");
                return new ScriptStep(line, ScriptOp.Dump, path) { Filter = filter };
            }
            case "quit":
                Expect(args, 0, line, "quit");
                return new ScriptStep(line, ScriptOp.Quit);
            default:
                throw new ScriptException(line, $"unknown step {Quote(verb)} (expected one of: {Verbs})");
        }
    }

    /// <summary>A path (in double quotes when it holds spaces) and whatever follows it.</summary>
    private static (string Path, string After) PathAndRest(string text, int line)
    {
        if (text.StartsWith('"'))
        {
            var close = text.IndexOf('"', 1);
            if (close < 0) throw new ScriptException(line, $"the path {Quote(text)} has no closing double quote");
            return (text[1..close], text[(close + 1)..].Trim());
        }
        var space = text.IndexOfAny([' ', '\t']);
        return space < 0 ? (text, "") : (text[..space], text[(space + 1)..].Trim());
    }

    private static string StripComment(string raw)
    {
        var t = raw.TrimStart();
        if (t.StartsWith('#')) return "";
        for (var i = 1; i < raw.Length; i++)
            if (raw[i] == '#' && char.IsWhiteSpace(raw[i - 1])) return raw[..i];
        return raw;
    }

    private static void Expect(string[] args, int count, int line, string usage)
    {
        if (args.Length != count)
            throw new ScriptException(line, $"expected {count} argument{(count == 1 ? "" : "s")}, got {args.Length} (usage: {usage})");
    }

    private static string Name(string rest, int line, string usage) =>
        rest.Length > 0 ? rest : throw new ScriptException(line, $"missing argument (usage: {usage})");

    private static double Seconds(string s, int line)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0)
            throw new ScriptException(line, $"{Quote(s)} is not a number of seconds (0 or more)");
        return v;
    }

    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static void CheckPoint(float x, float y, int line)
    {
        if (x < 0 || x > ScreenInfo.ReferenceWidth || y < 0 || y > ScreenInfo.ReferenceHeight)
            throw new ScriptException(line, $"point ({x.ToString(CultureInfo.InvariantCulture)}, {y.ToString(CultureInfo.InvariantCulture)}) is outside the 1080 × 1920 reference space");
    }

    private static string Key(string name, int line) =>
        KeyNames.Canonical(name) ?? throw new ScriptException(line, $"unknown key {Quote(name)} (known: {string.Join(", ", KeyNames.All)})");
}
