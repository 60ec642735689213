using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Splitfire.Runtime.Platform;

/// <summary>
/// The saved state on disk: one SQLite file with one table, readable by any SQLite tool.
/// <code>CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK (kind IN ('int','float','text')), value)</code>
/// The file runs in WAL mode with synchronous FULL, so a commit that has returned survives a crash
/// or a power cut, and a crash in the middle of one leaves the previous state whole.
/// The connection is opened without pooling: disposing really closes the file and checkpoints the WAL.
/// </summary>
/// <remarks>
/// Not thread-safe: the game saves from the main loop only. Open it through <see cref="PrefStoreFile"/>,
/// which takes the instance lock and deals with a file that is not a valid store.
/// </remarks>
public sealed class SqlitePrefFile : IPrefPersistence
{
    public const string FileName = "prefs.db";

    internal const string CreateTableSql =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK (kind IN ('int','float','text')), value)";

    private const string UpsertSql =
        "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private readonly SqliteConnection _connection;
    private readonly DevLog _log;
    private bool _disposed;

    private SqlitePrefFile(SqliteConnection connection, string path, DevLog log)
    {
        _connection = connection;
        Path = path;
        _log = log;
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it when the file is absent, empty
    /// (zero bytes) or a database with nothing in it.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a valid store; nothing of it was changed.</exception>
    /// <exception cref="SqliteException">The file could not be opened or written (permissions, disk, locks).</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    public static SqlitePrefFile Open(string path, DevLog log)
    {
        path = System.IO.Path.GetFullPath(path);
        var existed = File.Exists(path);
        var foundLength = existed ? new FileInfo(path).Length : 0;
        if (existed)
        {
            // Look first without writing anything: a read-only connection neither recovers
            // the WAL into the main file nor checkpoints on close, so a file found invalid
            // is left exactly as it was for whoever wants to look at it.
            var header = ReadHeader(path);
            if (header is not null) throw new InvalidDataException(header);
            try
            {
                using var look = Connect(path, SqliteOpenMode.ReadOnly);
                var verdict = Inspect(look);
                if (verdict is not null) throw new InvalidDataException(verdict);
            }
            catch (SqliteException ex) when (IsCorruption(ex))
            {
                throw new InvalidDataException(ex.Message, ex);
            }
            catch (SqliteException)
            {
                // A read-only look can fail where a writer would not (a hot rollback journal
                // left by a tool); the writable open below checks the file again.
            }
        }

        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            string? verdict;
            try
            {
                verdict = Inspect(connection);
            }
            catch (SqliteException ex) when (IsCorruption(ex))
            {
                verdict = ex.Message;
            }
            if (verdict is not null) throw new InvalidDataException(verdict);
            verdict = RefusesSaves(connection);
            if (verdict is not null) throw new InvalidDataException(verdict);

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log.Warn($"prefs: {path} could not use a write-ahead log (journal mode {mode}); saves are still atomic");
            Execute(connection, "PRAGMA synchronous = FULL");
            if (!HasPrefsTable(connection))
            {
                // A file that was there and held nothing: no progress to lose, but the player had
                // a saved game once, so say what was found before starting afresh.
                if (existed)
                {
                    log.Warn(foundLength == 0
                        ? $"prefs: {path} is empty (0 bytes); the game starts from a fresh saved state"
                        : $"prefs: {path} is an SQLite database of {foundLength} bytes with no tables in it; the game starts from a fresh saved state");
                }
                Execute(connection, CreateTableSql);
            }
            return new SqlitePrefFile(connection, path, log);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <inheritdoc/>
    public IReadOnlyList<PrefEntry> LoadAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var entries = new List<PrefEntry>();
        _unreadable.Clear();
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs ORDER BY key";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetValue(0);
            var kind = reader.GetValue(1);
            var value = reader.GetValue(2);
            if (Decode(key, kind, value, out var entry, out var problem)) entries.Add(entry);
            else if (key is string k)
            {
                // The key is saved even though its value cannot be read: the game must not take it
                // for missing (a damaged "isFirst" would seed a first start over the player's progress).
                _unreadable.Add(k);
                _log.Warn($"prefs: skipped saved key {Describe(key)}: {problem}; the key counts as saved and its value reads as the default (0, 0.0 or empty text) until the game writes it");
            }
            else _log.Warn($"prefs: skipped saved key {Describe(key)}: {problem}; it reads as absent");
        }
        return entries;
    }

    private readonly List<string> _unreadable = new();

    /// <inheritdoc/>
    public IReadOnlyCollection<string> UnreadableKeys => _unreadable;

    /// <inheritdoc/>
    /// <remarks>
    /// The transaction begins IMMEDIATE: it takes the write lock at once, so it can wait for a
    /// reader to finish instead of failing when a deferred one tries to upgrade. When this returns,
    /// the transaction is committed and on disk; when it throws, nothing of it was applied.
    /// </remarks>
    public void Commit(bool deleteAllFirst, IReadOnlyCollection<PrefEntry> upserts, IReadOnlyCollection<string> deletes)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Microsoft.Data.Sqlite begins a non-deferred transaction with BEGIN IMMEDIATE.
        using var tx = _connection.BeginTransaction(deferred: false);

        if (deleteAllFirst)
        {
            using var all = _connection.CreateCommand();
            all.Transaction = tx;
            all.CommandText = "DELETE FROM prefs";
            all.ExecuteNonQuery();
        }

        if (deletes.Count > 0)
        {
            using var del = _connection.CreateCommand();
            del.Transaction = tx;
            del.CommandText = "DELETE FROM prefs WHERE key = $key";
            var key = del.Parameters.Add("$key", SqliteType.Text);
            foreach (var k in deletes)
            {
                key.Value = k;
                del.ExecuteNonQuery();
            }
        }

        if (upserts.Count > 0)
        {
            using var put = _connection.CreateCommand();
            put.Transaction = tx;
            put.CommandText = UpsertSql;
            var key = put.Parameters.Add("$key", SqliteType.Text);
            var kind = put.Parameters.Add("$kind", SqliteType.Text);
            // No declared type: the stored class follows the value (INTEGER, REAL or TEXT).
            var value = put.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            foreach (var e in upserts)
            {
                key.Value = e.Key;
                kind.Value = KindName(e.Kind);
                value.Value = e.Kind switch
                {
                    PrefKind.Int => (long)e.Int,
                    PrefKind.Float => StoredFloat(e),
                    _ => e.Text,
                };
                put.ExecuteNonQuery();
            }
        }

        tx.Commit();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _connection.Dispose();
    }

    internal static string KindName(PrefKind kind) => kind switch
    {
        PrefKind.Int => "int",
        PrefKind.Float => "float",
        _ => "text",
    };

    /// <summary>
    /// Turns one row into an entry, or says why it cannot be one. Only well-typed rows pass:
    /// an int is a 64-bit SQLite integer within 32 bits, a float a finite number within
    /// 32-bit range (a whole number written by a tool counts), a text is text.
    /// </summary>
    internal static bool Decode(object key, object kind, object value, out PrefEntry entry, out string problem)
    {
        entry = default;
        if (key is not string k)
        {
            problem = $"its key is {SqlType(key)}, not text";
            return false;
        }
        switch (kind)
        {
            case "int":
                if (value is long l)
                {
                    if (l is >= int.MinValue and <= int.MaxValue)
                    {
                        entry = PrefEntry.OfInt(k, (int)l);
                        problem = "";
                        return true;
                    }
                    problem = $"int value {l} does not fit in 32 bits";
                    return false;
                }
                problem = $"int holds {SqlType(value)}";
                return false;
            case "float":
                double d;
                if (value is double dv) d = dv;
                else if (value is long lv) d = lv;
                else
                {
                    problem = $"float holds {SqlType(value)}";
                    return false;
                }
                var f = (float)d;
                if (!float.IsFinite(f))
                {
                    problem = $"float value {d.ToString("R", CultureInfo.InvariantCulture)} is not a finite 32-bit number";
                    return false;
                }
                entry = PrefEntry.OfFloat(k, f);
                problem = "";
                return true;
            case "text":
                if (value is string s)
                {
                    entry = PrefEntry.OfText(k, s);
                    problem = "";
                    return true;
                }
                problem = $"text holds {SqlType(value)}";
                return false;
            default:
                problem = kind is string ks ? $"unknown kind {Describe(ks)}" : $"its kind is {SqlType(kind)}";
                return false;
        }
    }

    /// <summary>
    /// The double written for a float: the shortest decimal that reads back as the same float
    /// (0.3 rather than 0.30000001192092896, so tools show what the game meant), or the exact
    /// value when that decimal would not come back. A NaN or infinity, which nothing in the game
    /// produces on purpose and SQLite cannot hold faithfully, is written as 0 with a warning.
    /// </summary>
    private double StoredFloat(PrefEntry e)
    {
        if (!float.IsFinite(e.Float))
        {
            _log.Warn($"prefs: {Describe(e.Key)} holds {e.Float.ToString(CultureInfo.InvariantCulture)}, which cannot be saved; saved as 0");
            return 0.0;
        }
        var shortest = double.Parse(e.Float.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return (float)shortest == e.Float ? shortest : e.Float;
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            Cache = SqliteCacheMode.Private,
            // Only a tool writing to the file at the same moment makes a save wait; better a
            // save that fails (and is retried with the next one) than a frozen game.
            DefaultTimeout = 5,
        }.ToString();
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Why the first bytes are not those of an SQLite file, or null when they are (or the file is empty).</summary>
    private static string? ReadHeader(string path)
    {
        Span<byte> head = stackalloc byte[100];
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (fs.Length == 0) return null;
        var read = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (read < 16 || !head[..16].SequenceEqual("SQLite format 3\0"u8))
            return "not an SQLite database";
        if (fs.Length < 512) return $"truncated to {fs.Length} bytes";
        // Fields SQLite refuses or takes as read-only when they hold what no SQLite writes: such a
        // file opens with a generic error ("unsupported file format") or takes no saves at all.
        if (head[18] is not (1 or 2) || head[19] is not (1 or 2))
            return $"its header declares file format versions {head[18]}/{head[19]}";
        if (head[21] != 64 || head[22] != 32 || head[23] != 32)
            return "its header declares other payload fractions than SQLite's";
        var schemaFormat = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head[44..48]);
        if (schemaFormat > 4) return $"its header declares schema format {schemaFormat}";
        return null;
    }

    /// <summary>
    /// Why the open database is not a valid store, or null when it is one or holds nothing at all
    /// (a file cut short while it was first being made).
    /// </summary>
    private static string? Inspect(SqliteConnection connection)
    {
        var problems = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA integrity_check";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                var line = reader.GetValue(0)?.ToString() ?? "";
                // A row that breaks the kind check or holds a NULL (a tool can write those) is
                // not damage to the file: reading skips that row and keeps the rest.
                if (line == "ok" || line.StartsWith("CHECK constraint failed in prefs", StringComparison.Ordinal)
                    || line.StartsWith("NULL value in prefs.", StringComparison.Ordinal)) continue;
                if (problems.Count < 3) problems.Add(line);
            }
        }
        if (problems.Count > 0) return "failed its integrity check: " + string.Join("; ", problems);

        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (objects == 0) return null;
        if (!HasPrefsTable(connection)) return "holds no prefs table";

        var columns = new Dictionary<string, (string Type, long Pk)>(StringComparer.OrdinalIgnoreCase);
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs')";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) columns[reader.GetString(0)] = (reader.GetString(1), reader.GetInt64(2));
        }
        if (columns.Count != 3 || !columns.ContainsKey("kind") || !columns.ContainsKey("value")
            || !columns.TryGetValue("key", out var key) || key.Pk != 1)
            return "its prefs table has other columns than key (the primary key), kind and value";
        return null;
    }

    /// <summary>
    /// Why the prefs table would refuse every save, or null when it takes them: a tool can leave a
    /// table whose key is an integer, a check or a trigger that rejects our rows. Such a file would
    /// open and then lose every save of the session, so it counts as not a store. The trial write
    /// is rolled back and leaves the file as it was.
    /// </summary>
    private static string? RefusesSaves(SqliteConnection connection)
    {
        if (!HasPrefsTable(connection)) return null;
        using var tx = connection.BeginTransaction(deferred: false);
        try
        {
            using var put = connection.CreateCommand();
            put.Transaction = tx;
            put.CommandText = UpsertSql;
            put.Parameters.AddWithValue("$key", ProbeKey);
            var kind = put.Parameters.Add("$kind", SqliteType.Text);
            var value = put.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            // Once as a new row, then over it: inserts and updates each meet their own triggers.
            foreach (var (k, v) in new (string, object)[] { ("int", 1L), ("float", 0.5), ("text", "x") })
            {
                kind.Value = k;
                value.Value = v;
                put.ExecuteNonQuery();
            }
            using var del = connection.CreateCommand();
            del.Transaction = tx;
            del.CommandText = "DELETE FROM prefs WHERE key = $key";
            del.Parameters.AddWithValue("$key", ProbeKey);
            del.ExecuteNonQuery();
            return null;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 19 /* SQLITE_CONSTRAINT */ or 20 /* SQLITE_MISMATCH */)
        {
            return $"its prefs table refuses saves ({ex.Message})";
        }
        finally
        {
            tx.Rollback();
        }
    }

    /// <summary>A key the game never uses, for the trial write.</summary>
    private const string ProbeKey = "\u0001splitfire-probe";

    private static bool HasPrefsTable(SqliteConnection connection) =>
        Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'"),
            CultureInfo.InvariantCulture) == 1;

    /// <summary>The errors that mean the file itself is damaged, as opposed to one we cannot open or write.</summary>
    private static bool IsCorruption(SqliteException ex) =>
        ex.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */ or 24 /* SQLITE_FORMAT */;

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string SqlType(object value) => value switch
    {
        DBNull => "NULL",
        long => "an integer",
        double => "a real number",
        string => "text",
        byte[] => "a blob",
        _ => value.GetType().Name,
    };

    /// <summary>A key as it goes into a log line: quoted, control characters escaped, cut when long.</summary>
    internal static string Describe(object key) => key is string s ? LogText.Quote(s) : SqlType(key);
}
