using System.Globalization;
using System.Text;

namespace Splitfire.Runtime.Platform;

/// <summary>
/// Text from outside the game (saved values, script arguments, answers) as it may go into a log
/// line or an error message: control characters escaped, so terminal escape sequences and line
/// breaks cannot reach the terminal or forge log lines, and cut after a length a person can read.
/// </summary>
public static class LogText
{
    /// <summary>How many characters of one value a log line shows.</summary>
    public const int ValueLength = 200;

    /// <summary>The value in double quotes, escaped and cut after <paramref name="max"/> characters.</summary>
    public static string Quote(string? value, int max = ValueLength) => "\"" + Value(value, max) + "\"";

    /// <summary>The value escaped and cut after <paramref name="max"/> characters, saying how long it was.</summary>
    public static string Value(string? value, int max = ValueLength)
    {
        value ??= "";
        var sb = new StringBuilder(Math.Min(value.Length, max) + 32);
        var shown = Math.Min(value.Length, max);
        // A surrogate pair is never cut in half.
        if (shown < value.Length && shown > 0 && char.IsHighSurrogate(value[shown - 1])) shown--;
        Escape(value.AsSpan(0, shown), sb, keepNewlines: false);
        if (shown < value.Length)
            sb.Append("… (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    /// <summary>Appends <paramref name="text"/> with every control character written as an escape (\n, \t, \u001b…).</summary>
    internal static void Escape(ReadOnlySpan<char> text, StringBuilder sb, bool keepNewlines)
    {
        foreach (var c in text)
        {
            if (!char.IsControl(c) || (keepNewlines && c == '\n')) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The whole text with its control characters escaped (line breaks kept when asked), not cut.</summary>
    public static string Escaped(string text, bool keepNewlines)
    {
        var sb = new StringBuilder(text.Length + 16);
        Escape(text, sb, keepNewlines);
        return sb.ToString();
    }

    /// <summary>True when the text needs no escaping (the common case, so a log line is not copied).</summary>
    public static bool IsPlain(string text, bool keepNewlines)
    {
        foreach (var c in text)
            if (char.IsControl(c) && !(keepNewlines && c == '\n')) return false;
        return true;
    }
}
