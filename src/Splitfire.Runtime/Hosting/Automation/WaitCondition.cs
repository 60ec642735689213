/*
 * Turns the text of a wait condition into an object that can be tested against a scene again and
 * again. Parse picks one of four forms and checks what the text alone can tell. Holds looks the
 * object up afresh on each call; a field goes on through FieldHolds to Compare, where its kind is
 * first known, so type mismatches surface there and not in Parse. A missing object is reported
 * through the out message, while a condition that does not fit the object found throws
 * ScriptException.
 */
using System.Globalization;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Hosting.Automation;

/// <summary>
/// What a <c>wait-until</c> step waits for, checked before each frame:
/// <code>
/// NAME active | NAME inactive        an object so named is (or no longer is) active in the hierarchy
/// NAME.Field OP VALUE                a dumped field of a component on the first object so named;
///                                    OP is =, !=, &lt;, &lt;=, &gt;, &gt;=; VALUE a number, true/false or "text"
/// text NAME = "..." | text NAME != "..."   the text an interface or world text shows
/// </code>
/// Field names are those of the state dump (public fields of simple types, lists by their count).
/// </summary>
public sealed class WaitCondition
{
    private enum Form { Active, Inactive, Field, Text }

    /// <summary>
    /// SplitComparison tries these in this order, so a two-character operator must stand before the
    /// ones it contains. With "=" first, Door.Angle&lt;=3 would split into "Door.Angle&lt;" and
    /// "3".
    /// </summary>
    private static readonly string[] Ops = ["<=", ">=", "!=", "=", "<", ">"];

    private readonly Form _form;
    private readonly string _name;
    private readonly string _field = "";
    private readonly string _op = "=";
    private readonly string _text = "";
    /// <summary>
    /// In the field form at most one of _number and _flag is set; when both are null, the wanted
    /// value is in _text.
    /// </summary>
    private readonly double? _number;
    private readonly bool? _flag;

    private WaitCondition(Form form, string name, string field = "", string op = "=", string text = "", double? number = null, bool? flag = null)
    {
        _form = form;
        _name = name;
        _field = field;
        _op = op;
        _text = text;
        _number = number;
        _flag = flag;
        // Numbers are written back in the invariant culture, so 1.50 in the script reads 1.5 here.
        // Compare takes the last word of this string for a message, which relies on the value
        // coming last.
        Source = form switch
        {
            Form.Active => $"{name} active",
            Form.Inactive => $"{name} inactive",
            Form.Text => $"text {name} {op} \"{text}\"",
            _ => $"{name}.{field} {op} {(flag is { } f ? (f ? "true" : "false") : number is { } n ? n.ToString(CultureInfo.InvariantCulture) : "\"" + text + "\"")}",
        };
    }

    /// <summary>The condition as the script wrote it (normalised).</summary>
    public string Source { get; }

    public override string ToString() => Source;

    /// <summary>Reads a condition; a malformed one fails with the line's number.</summary>
    public static WaitCondition Parse(string expr, int line)
    {
        expr = expr.Trim();
        const string usage = "wait-until NAME active | NAME.Field OP VALUE | text NAME = \"...\" [timeout SECONDS]";
        if (expr.StartsWith("text ", StringComparison.Ordinal))
        {
            var rest = expr[5..].Trim();
            var (name, op, value) = SplitComparison(rest, line, usage);
            if (op is not ("=" or "!=")) throw new ScriptException(line, $"a text is compared with = or != only, not {op} (usage: {usage})");
            // The length check rejects a lone quote, which is both first and last character; an
            // empty pair of quotes passes and waits for an empty text.
            if (!(value.Length >= 2 && value[0] == '"' && value[^1] == '"'))
                throw new ScriptException(line, $"the text to wait for goes in double quotes: {Script.Quote(value)} (usage: {usage})");
            return new WaitCondition(Form.Text, name, op: op, text: value[1..^1]);
        }
        var words = expr.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 2 && words[1] is "active" or "inactive" && !words[0].Contains('.'))
            return new WaitCondition(words[1] == "active" ? Form.Active : Form.Inactive, words[0]);

        var (left, cmp, right) = SplitComparison(expr, line, usage);
        // The last dot separates the field, so Menu.Ok.Count = 2 means the field Count of the
        // object "Menu.Ok". A dot at either end would leave a name empty and is refused.
        var dot = left.LastIndexOf('.');
        if (dot <= 0 || dot == left.Length - 1)
            throw new ScriptException(line, $"{Script.Quote(expr)} is not a condition (usage: {usage})");
        var (objectName, field) = (left[..dot], left[(dot + 1)..]);
        // The value is tried as a flag, then as a number, then as text. Its quotes are still on
        // here, so a quoted "true" or "5" skips both and stays text.
        if (right is "true" or "false")
        {
            if (cmp is not ("=" or "!=")) throw new ScriptException(line, $"true and false are compared with = or != only, not {cmp}");
            return new WaitCondition(Form.Field, objectName, field, cmp, flag: right == "true");
        }
        // TryParse accepts NaN and Infinity too; the finite check sends those on to the text case.
        if (double.TryParse(right, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number))
            return new WaitCondition(Form.Field, objectName, field, cmp, number: number);
        var text = right.Length >= 2 && right[0] == '"' && right[^1] == '"' ? right[1..^1] : right;
        if (cmp is not ("=" or "!=")) throw new ScriptException(line, $"{Script.Quote(right)} is not a number, so only = or != compare with it");
        return new WaitCondition(Form.Field, objectName, field, cmp, text: text);
    }

    private static (string Left, string Op, string Right) SplitComparison(string text, int line, string usage)
    {
        // The first operator outside the quoted value: "<=" and ">=" and "!=" before "=" "<" ">".
        var quote = text.IndexOf('"');
        // An operator inside the quoted value must not split the text: Label.Text = "a<=b" is cut
        // at the first "=". As head is a prefix of text, positions found in it are valid in both.
        var head = quote < 0 ? text : text[..quote];
        foreach (var op in Ops)
        {
            var at = head.IndexOf(op, StringComparison.Ordinal);
            if (at <= 0) continue;
            var left = text[..at].Trim();
            var right = text[(at + op.Length)..].Trim();
            // An empty side, or a space within the left side, ends the search instead of trying
            // the next operator, and the whole text is refused.
            if (left.Length == 0 || right.Length == 0 || left.Contains(' ')) break;
            return (left, op, right);
        }
        throw new ScriptException(line, $"{Script.Quote(text)} is not a condition (usage: {usage})");
    }

    /// <summary>True when the condition holds now; <paramref name="now"/> says what was seen (for a timeout's message).</summary>
    /// <exception cref="ScriptException">The named object has no such field: waiting would never end.</exception>
    public bool Holds(Scene scene, int line, out string now)
    {
        switch (_form)
        {
            case Form.Active:
            case Form.Inactive:
            {
                // A missing object counts as not active, so the inactive form holds for it too.
                // The second lookup, which includes inactive objects, serves only the message.
                var active = scene.Find(_name) is not null;
                now = active ? $"{_name} is active" : scene.Find(_name, activeOnly: false) is null ? $"no object named {Script.Quote(_name)}" : $"{_name} is not active";
                return active == (_form == Form.Active);
            }
            case Form.Text:
            {
                var go = scene.Find(_name, activeOnly: false);
                var shown = go is null ? null : TextOf(go);
                if (go is null) now = $"no object named {Script.Quote(_name)}";
                else if (shown is null) throw new ScriptException(line, $"{Script.Quote(go.Path)} shows no text (it has no text element)");
                else now = $"it shows \"{LogTextOf(shown)}\"";
                // Comparing two booleans covers both operators: shown "A", wanted "B" and != gives
                // false == false, which holds. A missing object satisfies neither operator, so !=
                // also waits for the object to exist.
                return shown is not null && (shown == _text) == (_op == "=");
            }
            default:
                return FieldHolds(scene, line, out now);
        }
    }

    private bool FieldHolds(Scene scene, int line, out string now)
    {
        var go = scene.Find(_name, activeOnly: false);
        if (go is null)
        {
            now = $"no object named {Script.Quote(_name)}";
            return false;
        }
        // Components are searched in order and the first with a field of exactly this name
        // decides; a field of the same name on a later component is not reached.
        foreach (var c in go.Components)
        {
            foreach (var f in ComponentTable.Of(c.GetType()).DumpFields)
            {
                if (f.Name != _field) continue;
                var value = f.Read(c);
                now = $"{_name}.{_field} is {Show(value)}";
                return Compare(value, f.Kind, line);
            }
        }
        var known = go.Components.SelectMany(c => ComponentTable.Of(c.GetType()).DumpFields.Select(f => f.Name)).Distinct().ToList();
        throw new ScriptException(line, $"{Script.Quote(go.Path)} has no field {Script.Quote(_field)} (its fields: {(known.Count > 0 ? string.Join(", ", known) : "none")})");
    }

    private bool Compare(object? value, DumpKind kind, int line)
    {
        switch (kind)
        {
            case DumpKind.Bool:
                if (_flag is not { } flag) throw new ScriptException(line, $"{_name}.{_field} is true or false, not {Source[(Source.LastIndexOf(' ') + 1)..]}");
                return ((bool)value! == flag) == (_op == "=");
            case DumpKind.Integer or DumpKind.Float or DumpKind.Double or DumpKind.List:
            {
                if (_number is not { } target) throw new ScriptException(line, $"{_name}.{_field} is a number: compare it with a number");
                // A null number satisfies no operator, not even !=, whereas a null text below does
                // satisfy !=.
                if (value is null) return false;
                var v = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                // A float field is compared with the value as the game would store it: 0.1 means 0.1f.
                if (kind == DumpKind.Float) target = (float)target;
                return _op switch
                {
                    "=" => v == target,
                    "!=" => v != target,
                    "<" => v < target,
                    "<=" => v <= target,
                    ">" => v > target,
                    _ => v >= target,
                };
            }
            case DumpKind.Text or DumpKind.Enum or DumpKind.AssetName:
            {
                // Parse does not know the field's kind, so an unquoted number or flag is turned
                // back into text here. The number comes back normalised: 1.50 is compared as
                // "1.5", while a quoted "1.50" keeps its characters.
                var want = _number is { } n ? n.ToString(CultureInfo.InvariantCulture) : _flag is { } b ? (b ? "true" : "false") : _text;
                // Needed although Parse checks operators too: Label.Text < 5 passes there because
                // 5 is a number.
                if (_op is not ("=" or "!=")) throw new ScriptException(line, $"{_name}.{_field} is a text: compare it with = or !=");
                return ((value as string) == want) == (_op == "=");
            }
            default:
                throw new ScriptException(line, $"{_name}.{_field} is a {kind.ToString().ToLowerInvariant()}, which wait-until does not compare");
        }
    }

    private static string? TextOf(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is UiText t) return t.Text;
            if (c is WorldText w) return w.Text;
        }
        return null;
    }

    /// <summary>
    /// The bool arm gives the script's spelling, where the default would be "True"; the invariant
    /// culture keeps the point in 0.5 whatever the machine's settings.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "nothing",
        bool b => b ? "true" : "false",
        string s => "\"" + LogTextOf(s) + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    private static string LogTextOf(string s) => Platform.LogText.Value(s);
}
