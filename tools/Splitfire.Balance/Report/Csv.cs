using System.Globalization;
using System.Text;

namespace Splitfire.Balance.Report;

/// <summary>Comma-separated tables with a header row, invariant culture, "\n" line ends: the same runs write the same bytes.</summary>
public static class Csv
{
    public static string Number(double v) => double.IsPositiveInfinity(v) ? "" : v.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>A raw value in its round-trip form, so that what is read back and worked out again comes out the same.</summary>
    public static string Exact(double v) => double.IsPositiveInfinity(v) ? "" : v.ToString("R", CultureInfo.InvariantCulture);

    public static string Number(long v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Number(ulong v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Field(string text) =>
        text.AsSpan().IndexOfAny(",\"\n\r") < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";

    public static void Write(string path, string[] header, IEnumerable<string[]> rows)
    {
        var sb = new StringBuilder();
        sb.Append(string.Join(',', header)).Append('\n');
        foreach (var row in rows)
        {
            if (row.Length != header.Length) throw new ArgumentException($"{Path.GetFileName(path)}: a row of {row.Length} fields under {header.Length} columns");
            sb.Append(string.Join(',', row.Select(Field))).Append('\n');
        }
        File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
    }

    /// <summary>Reads a table written by <see cref="Write"/>: rows as maps from column name to text.</summary>
    public static List<Dictionary<string, string>> Read(string path)
    {
        var lines = Lines(File.ReadAllText(path)).ToList();
        if (lines.Count == 0) throw new FormatException($"{path}: empty, no header row");
        var header = lines[0];
        var rows = new List<Dictionary<string, string>>();
        for (var i = 1; i < lines.Count; i++)
        {
            if (lines[i].Count != header.Count) throw new FormatException($"{path} line {i + 1}: {lines[i].Count} fields under {header.Count} columns");
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var k = 0; k < header.Count; k++) row[header[k]] = lines[i][k];
            rows.Add(row);
        }
        return rows;
    }

    private static IEnumerable<List<string>> Lines(string text)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else field.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { fields.Add(field.ToString()); field.Clear(); }
            else if (c == '\n' || c == '\r')
            {
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                fields.Add(field.ToString());
                field.Clear();
                yield return fields;
                fields = new List<string>();
            }
            else field.Append(c);
        }
        if (field.Length > 0 || fields.Count > 0)
        {
            fields.Add(field.ToString());
            yield return fields;
        }
    }
}
