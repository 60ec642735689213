using Microsoft.Data.Sqlite;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Runtime.Tests.Prefs;

/// <summary>A data folder of its own under the temp folder, deleted afterwards, with the log it was opened with.</summary>
internal sealed class PrefFolder : IDisposable
{
    /// <summary>The moment the folder's store is opened at, so moved-aside files have names a test can know.</summary>
    public static readonly DateTimeOffset Moment = new(2031, 5, 6, 7, 8, 9, TimeSpan.Zero);
    public const string Stamp = "20310506T070809Z";

    private readonly TempDir _dir = new("splitfire-prefs-");

    public PrefFolder() => Log = new DevLog(line => { lock (Lines) Lines.Add(line); }, LogLevel.Debug);

    public string Path => _dir.Path;
    public string DbPath => System.IO.Path.Combine(Path, SqlitePrefFile.FileName);
    public string AsidePath => DbPath + ".corrupt-" + Stamp;

    /// <summary>Every log line, with its level as written ("[warn] …").</summary>
    public List<string> Lines { get; } = new();
    public DevLog Log { get; }

    public PrefStoreFile Open() => PrefStoreFile.Open(Path, Log, new FixedTime(Moment));

    public IEnumerable<string> LinesAt(string level) => Lines.Where(l => l.StartsWith($"[{level}]", StringComparison.Ordinal));

    /// <summary>The folder's file names, sorted.</summary>
    public string[] FileNames() =>
        Directory.GetFileSystemEntries(Path).Select(p => System.IO.Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray();

    public void Dispose() => _dir.Dispose();
}

/// <summary>Plain SQL on a store file from outside the game, as a tool would do it.</summary>
internal static class RawDb
{
    public static SqliteConnection Connect(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static void Exec(string path, params string[] statements)
    {
        using var c = Connect(path);
        foreach (var sql in statements) Exec(c, sql);
    }

    public static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static object? Scalar(string path, string sql)
    {
        using var c = Connect(path, SqliteOpenMode.ReadOnly);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>(kind, SQLite type of the value, value) of one row, or null when the key is absent.</summary>
    public static (string Kind, string Type, object Value)? Row(string path, string key)
    {
        using var c = Connect(path, SqliteOpenMode.ReadOnly);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT kind, typeof(value), value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetString(0), r.GetString(1), r.GetValue(2)) : null;
    }

    public static string IntegrityCheck(string path) => (string)Scalar(path, "PRAGMA integrity_check")!;

    /// <summary>A closed store file holding the given rows, made by the game's own code.</summary>
    public static void MakeStore(string folder, Action<PrefStore> fill)
    {
        using var f = PrefStoreFile.Open(folder, new DevLog(_ => { }), new FixedTime(PrefFolder.Moment));
        fill(f.Store);
        f.Store.Save();
    }
}
