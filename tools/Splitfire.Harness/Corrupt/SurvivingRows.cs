using System.Globalization;
using Microsoft.Data.Sqlite;
using Splitfire.Runtime.Platform;

namespace Splitfire.Harness.Corrupt;

/// <summary>One row of the prefs table as SQLite reads it, and whether the game can take it as it stands.</summary>
public sealed record SurvivingRow(object Key, object Kind, object Value)
{
    /// <summary>
    /// The harness's own rule, written apart from the store's: a text key, and an int that is an
    /// integer within 32 bits, a float that is a number finite in 32 bits, or a text that is text.
    /// </summary>
    public PrefEntry? Entry => (Key, Kind, Value) switch
    {
        (string k, "int", long l) when l is >= int.MinValue and <= int.MaxValue => PrefEntry.OfInt(k, (int)l),
        (string k, "float", double d) when float.IsFinite((float)d) => PrefEntry.OfFloat(k, (float)d),
        (string k, "float", long l) => PrefEntry.OfFloat(k, l),
        (string k, "text", string t) => PrefEntry.OfText(k, t),
        _ => null,
    };

    public string KeyText => Key is string s ? LogText.Quote(s, 60) : Key is byte[] ? "a blob key" : Key.ToString() ?? "?";

    public override string ToString() =>
        $"{KeyText} ({Kind} {(Value is string s ? LogText.Quote(s, 40) : Convert.ToString(Value, CultureInfo.InvariantCulture))})";
}

/// <summary>
/// What a damaged data folder still holds, read by plain SQLite on copies of its files before the
/// game opens it: the rows of the file with its log (what SQLite would give anyone opening it),
/// and of the file alone (what is left when the log is put aside). Null where the copy does not
/// read as a database with a prefs table that passes its integrity check.
/// </summary>
public sealed record Survivors(IReadOnlyList<SurvivingRow>? WithLog, IReadOnlyList<SurvivingRow>? Alone, string? WithLogProblem)
{
    private static readonly string[] SideFiles = ["-wal", "-shm", "-journal"];

    public static Survivors Read(string folder, string scratch)
    {
        var db = Path.Combine(folder, SqlitePrefFile.FileName);
        if (!File.Exists(db)) return new Survivors([], [], null);
        var withLog = ReadCopy(folder, scratch, withSideFiles: true, out var problem);
        var alone = ReadCopy(folder, scratch, withSideFiles: false, out _);
        return new Survivors(withLog, alone, problem);
    }

    private static List<SurvivingRow>? ReadCopy(string folder, string scratch, bool withSideFiles, out string? problem)
    {
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        Directory.CreateDirectory(scratch);
        var from = Path.Combine(folder, SqlitePrefFile.FileName);
        var to = Path.Combine(scratch, SqlitePrefFile.FileName);
        File.Copy(from, to);
        if (withSideFiles)
            foreach (var s in SideFiles)
                if (File.Exists(from + s)) File.Copy(from + s, to + s);
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = to, Pooling = false }.ToString());
            c.Open();
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                using var r = check.ExecuteReader();
                while (r.Read())
                {
                    var line = r.GetValue(0)?.ToString() ?? "";
                    // rows that break the table's own checks are rows a tool wrote, not damage
                    if (line == "ok" || line.StartsWith("CHECK constraint failed in prefs", StringComparison.Ordinal)
                        || line.StartsWith("NULL value in prefs.", StringComparison.Ordinal)) continue;
                    problem = "integrity check: " + line;
                    return null;
                }
            }
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'";
            if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            {
                // A database with nothing in it at all (zero bytes, or a log that never reached the
                // file) holds no rows; one holding something else is not a store.
                cmd.CommandText = "SELECT count(*) FROM sqlite_schema";
                problem = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0 ? null : "no prefs table";
                return problem is null ? [] : null;
            }
            cmd.CommandText = "SELECT key, kind, value FROM prefs";
            var rows = new List<SurvivingRow>();
            using (var r = cmd.ExecuteReader())
                while (r.Read()) rows.Add(new SurvivingRow(r.GetValue(0), r.GetValue(1), r.GetValue(2)));
            problem = null;
            return rows;
        }
        catch (SqliteException ex)
        {
            problem = ex.Message;
            return null;
        }
        catch (InvalidOperationException ex)
        {
            problem = ex.Message;
            return null;
        }
    }
}
