using System.Globalization;
using System.Text;
using CsvHelper;
using CsvHelper.Configuration;

namespace Splitfire.Balance.Report;

/// <summary>Comma-separated tables with a header row, invariant culture, "\n" line ends: the same runs write the same bytes.</summary>
public static class Csv
{
    private static readonly CsvConfiguration Format = new(CultureInfo.InvariantCulture)
    {
        NewLine = "\n",
        DetectColumnCountChanges = true,
    };

    public static string Number(double v) => double.IsPositiveInfinity(v) ? "" : v.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>A raw value in its round-trip form, so that what is read back and worked out again comes out the same.</summary>
    public static string Exact(double v) => double.IsPositiveInfinity(v) ? "" : v.ToString("R", CultureInfo.InvariantCulture);

    public static string Number(long v) => v.ToString(CultureInfo.InvariantCulture);

    public static string Number(ulong v) => v.ToString(CultureInfo.InvariantCulture);

    public static void Write(string path, string[] header, IEnumerable<string[]> rows)
    {
        using var file = new StreamWriter(path, append: false, new UTF8Encoding(false));
        using var csv = new CsvWriter(file, Format);
        foreach (var name in header) csv.WriteField(name);
        csv.NextRecord();
        foreach (var row in rows)
        {
            if (row.Length != header.Length) throw new ArgumentException($"{Path.GetFileName(path)}: a row of {row.Length} fields under {header.Length} columns");
            foreach (var field in row) csv.WriteField(field);
            csv.NextRecord();
        }
    }

    /// <summary>Reads a table written by <see cref="Write"/>: rows as maps from column name to text.</summary>
    public static List<Dictionary<string, string>> Read(string path)
    {
        using var file = new StreamReader(path, Encoding.UTF8);
        using var csv = new CsvReader(file, Format);
        if (!csv.Read() || !csv.ReadHeader() || csv.HeaderRecord is not { Length: > 0 } header)
            throw new FormatException($"{path}: empty, no header row");
        var rows = new List<Dictionary<string, string>>();
        try
        {
            while (csv.Read())
            {
                var row = new Dictionary<string, string>(StringComparer.Ordinal);
                for (var k = 0; k < header.Length; k++) row[header[k]] = csv.GetField(k) ?? "";
                rows.Add(row);
            }
        }
        catch (CsvHelperException ex)
        {
            throw new FormatException($"{path} line {csv.Parser.RawRow}: {ex.Message.Split('\n')[0]}", ex);
        }
        return rows;
    }
}
