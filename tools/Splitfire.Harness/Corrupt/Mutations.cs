using System.Buffers.Binary;
using Microsoft.Data.Sqlite;
using Splitfire.Game.Core;

namespace Splitfire.Harness.Corrupt;

/// <summary>A saved state written by the game: the database file, and when it was caught open, its log and index.</summary>
public sealed record BaseStore(string Name, byte[] Db, byte[]? Wal = null, byte[]? Shm = null)
{
    public int PageSize => Mutations.PageSize(Db);
}

/// <summary>The files one case puts in a fresh data folder (null: absent), with what was done to them.</summary>
public sealed record MutatedStore(string Kind, string Detail, byte[]? Db, byte[]? Wal = null, byte[]? Shm = null, byte[]? Journal = null);

/// <summary>
/// Damage done to valid stores: flipped bytes anywhere, cuts at and between page boundaries,
/// empty and random files, databases that are not ours, our table holding wrong kinds or absurd
/// values, and logs that do not belong to the file beside them. Each case is made from its own
/// seeded random, so a case number reproduces one file exactly.
/// </summary>
public sealed class Mutations
{
    private readonly IReadOnlyList<BaseStore> _bases;
    private readonly BaseStore _played;
    private readonly BaseStore _open;
    private readonly BaseStore _otherOpen;
    private readonly string _scratch;

    /// <param name="bases">Closed stores (no log) and at least two caught open with their logs.</param>
    public Mutations(IReadOnlyList<BaseStore> bases, string scratchFolder)
    {
        _bases = bases;
        _played = bases.First(b => b.Wal is null && b.Name.Contains("played", StringComparison.Ordinal));
        var open = bases.Where(b => b.Wal is not null).ToList();
        _open = open[0];
        _otherOpen = open[^1];
        _scratch = scratchFolder;
        Directory.CreateDirectory(scratchFolder);
    }

    /// <summary>Kinds with their weights: the damages that can take many shapes get more cases.</summary>
    public static readonly IReadOnlyList<(string Kind, int Weight)> Kinds =
    [
        ("flipped bytes", 20),
        ("flipped header bytes", 6),
        ("truncated at a page boundary", 6),
        ("truncated between page boundaries", 8),
        ("zero-length", 1),
        ("random bytes", 4),
        ("foreign database", 5),
        ("wrong kinds", 14),
        ("absurd values", 14),
        ("stale log", 8),
        ("damaged log", 10),
        ("damaged log signed again", 4),
        ("log without its file", 2),
        ("junk index or journal", 2),
    ];

    private static readonly int TotalWeight = Kinds.Sum(k => k.Weight);

    public MutatedStore Make(int caseNumber, int seed)
    {
        // A plain mix, not HashCode: that one changes from process to process.
        var rng = new Random(unchecked(seed * 1_000_003 + caseNumber));
        var pick = rng.Next(TotalWeight);
        var kind = Kinds[0].Kind;
        foreach (var (k, w) in Kinds)
        {
            if (pick < w) { kind = k; break; }
            pick -= w;
        }
        return kind switch
        {
            "flipped bytes" => FlipBytes(rng, headerOnly: false),
            "flipped header bytes" => FlipBytes(rng, headerOnly: true),
            "truncated at a page boundary" => TruncateAtPage(rng),
            "truncated between page boundaries" => TruncateBetween(rng),
            "zero-length" => new MutatedStore(kind, "0 bytes", []),
            "random bytes" => RandomBytes(rng),
            "foreign database" => Foreign(rng, caseNumber),
            "wrong kinds" => WrongKinds(rng, caseNumber),
            "absurd values" => AbsurdValues(rng, caseNumber),
            "stale log" => StaleLog(rng),
            "damaged log" => DamagedLog(rng),
            "damaged log signed again" => SignedDamagedLog(rng),
            "log without its file" => new MutatedStore(kind, _open.Name, null, _open.Wal, rng.Next(2) == 0 ? _open.Shm : null),
            _ => JunkSideFile(rng),
        };
    }

    private BaseStore AnyBase(Random rng) => _bases[rng.Next(_bases.Count)];

    private MutatedStore FlipBytes(Random rng, bool headerOnly)
    {
        var b = AnyBase(rng);
        // Either file of a store caught open can be hit.
        var inWal = !headerOnly && b.Wal is not null && rng.Next(3) == 0;
        var bytes = (inWal ? b.Wal! : b.Db).ToArray();
        var n = rng.Next(1, 9);
        var at = new List<int>();
        for (var i = 0; i < n; i++)
        {
            var offset = headerOnly ? rng.Next(Math.Min(100, bytes.Length)) : rng.Next(bytes.Length);
            bytes[offset] ^= (byte)rng.Next(1, 256);
            at.Add(offset);
        }
        var detail = $"{b.Name} {(inWal ? "-wal" : "db")} at {string.Join(",", at)}";
        return inWal
            ? new MutatedStore(headerOnly ? "flipped header bytes" : "flipped bytes", detail, b.Db, bytes, b.Shm)
            : new MutatedStore(headerOnly ? "flipped header bytes" : "flipped bytes", detail, bytes, b.Wal, b.Shm);
    }

    private MutatedStore TruncateAtPage(Random rng)
    {
        var b = AnyBase(rng);
        var pages = b.Db.Length / b.PageSize;
        var keep = rng.Next(1, Math.Max(2, pages));
        var length = Math.Min(b.Db.Length - 1, keep * b.PageSize);
        return new MutatedStore("truncated at a page boundary", $"{b.Name} {length} of {b.Db.Length} bytes", b.Db[..length], b.Wal, b.Shm);
    }

    private MutatedStore TruncateBetween(Random rng)
    {
        var b = AnyBase(rng);
        int length;
        do length = rng.Next(1, b.Db.Length); while (length % b.PageSize == 0);
        // Sometimes the log is cut too, inside a frame.
        var wal = b.Wal;
        var walNote = "";
        if (wal is not null && rng.Next(2) == 0)
        {
            var w = rng.Next(1, wal.Length);
            wal = wal[..w];
            walNote = $", -wal {w} of {b.Wal!.Length}";
        }
        return new MutatedStore("truncated between page boundaries", $"{b.Name} {length} of {b.Db.Length} bytes{walNote}", b.Db[..length], wal, b.Shm);
    }

    private static MutatedStore RandomBytes(Random rng)
    {
        var bytes = new byte[rng.Next(1, 65_536)];
        rng.NextBytes(bytes);
        var withHeader = rng.Next(2) == 0 && bytes.Length > 16;
        if (withHeader) "SQLite format 3\0"u8.CopyTo(bytes);
        return new MutatedStore("random bytes", $"{bytes.Length} bytes{(withHeader ? " behind an SQLite header" : "")}", bytes);
    }

    private MutatedStore Foreign(Random rng, int caseNumber)
    {
        (string Detail, string[] Sql)[] shapes =
        [
            ("another program's table", ["CREATE TABLE scores (name TEXT, points INTEGER)", "INSERT INTO scores VALUES ('x', 1)"]),
            ("an empty schema with a user version", ["PRAGMA user_version = 7"]),
            ("a table and an index but no prefs", ["CREATE TABLE t (a, b)", "CREATE INDEX ti ON t (b)", "INSERT INTO t VALUES (1, 2)"]),
            ("prefs with other columns", ["CREATE TABLE prefs (k TEXT, v)", "INSERT INTO prefs VALUES ('Score', 5)"]),
            ("prefs as a view", ["CREATE VIEW prefs AS SELECT 'Score' AS key, 'int' AS kind, 5 AS value"]),
            ("prefs without a primary key", ["CREATE TABLE prefs (key TEXT, kind TEXT, value)", "INSERT INTO prefs VALUES ('Score', 'int', 5)"]),
            ("prefs keyed by an integer", ["CREATE TABLE prefs (key INTEGER PRIMARY KEY, kind TEXT, value)", "INSERT INTO prefs VALUES (1, 'int', 5)"]),
            ("prefs with integer affinity", ["CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value INTEGER)",
                "INSERT INTO prefs VALUES ('FireRate', 'float', 0.3), ('FireSpeed', 'float', 300.0), ('Score', 'int', 50), ('isFirst', 'int', 1)"]),
            ("prefs with a trigger refusing every write", [CreateOurs,
                "INSERT INTO prefs VALUES ('Score', 'int', 40), ('isFirst', 'int', 1)",
                "CREATE TRIGGER no_insert BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END",
                "CREATE TRIGGER no_update BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END"]),
            ("ours with 512-byte pages", ["PRAGMA page_size = 512", CreateOurs,
                "INSERT INTO prefs VALUES ('Score', 'int', 77), ('isFirst', 'int', 1), ('SkinData', 'text', '0:1;1:0;2:0;3:0;4:0;5:0')"]),
            ("ours with 64 KiB pages", ["PRAGMA page_size = 65536", CreateOurs, "INSERT INTO prefs VALUES ('Score', 'int', 78)"]),
            ("ours in rollback-journal mode", ["PRAGMA journal_mode = DELETE", CreateOurs, "INSERT INTO prefs VALUES ('Score', 'int', 79)"]),
        ];
        var (detail, sql) = shapes[rng.Next(shapes.Length)];
        return new MutatedStore("foreign database", detail, BuildDb(caseNumber, null, sql));
    }

    private const string CreateOurs =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK (kind IN ('int','float','text')), value)";

    // kind written | value written | what it is
    private static readonly (string? Kind, object? Value, string What)[] WrongRows =
    [
        ("int", "abc", "text where an int belongs"),
        ("int", "12", "digits as text where an int belongs"),
        ("int", 3.5, "a real where an int belongs"),
        ("int", 2_147_483_648L, "an int one past 32 bits"),
        ("int", long.MaxValue, "the largest 64-bit integer"),
        ("int", long.MinValue, "the smallest 64-bit integer"),
        ("int", new byte[] { 0, 1, 2 }, "a blob where an int belongs"),
        ("int", null, "NULL"),
        ("float", "NaN", "NaN as text"),
        ("float", null, "NULL where a float belongs (SQLite keeps a NaN as NULL)"),
        ("float", double.PositiveInfinity, "+infinity"),
        ("float", double.NegativeInfinity, "-infinity"),
        ("float", 1e300, "a real past 32-bit range"),
        ("float", "0.3", "a float as text"),
        ("text", 5L, "an integer where text belongs"),
        ("text", 0.5, "a real where text belongs"),
        ("text", new byte[] { 0xff, 0xfe }, "a blob where text belongs"),
        ("bogus", 1L, "an unknown kind"),
        ("INT", 1L, "a kind in capitals"),
        ("float", 7L, "a whole number for a float"),
    ];

    private MutatedStore WrongKinds(Random rng, int caseNumber)
    {
        var n = rng.Next(1, 5);
        var sql = new List<(string Sql, object?[] Args)>();
        var notes = new List<string>();
        for (var i = 0; i < n; i++)
        {
            var (key, _) = PrefKeys.All[rng.Next(PrefKeys.All.Count)];
            var row = WrongRows[rng.Next(WrongRows.Length)];
            if (rng.Next(12) == 0)
            {
                // A key that is not text at all.
                sql.Add(("INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($a, $b, $c)", [new byte[] { 0x53, 0x00 }, "int", 1L]));
                notes.Add("a blob key");
                continue;
            }
            sql.Add(("INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($a, $b, $c)", [key, row.Kind, row.Value]));
            notes.Add($"{key}: {row.What}");
        }
        return new MutatedStore("wrong kinds", string.Join("; ", notes), BuildDb(caseNumber, _played.Db, sql));
    }

    // Values of the right kind that no play can reach.
    private static readonly int[] AbsurdInts = [int.MaxValue, int.MinValue, -1, 0, 1_000_000, 7, 100, -100];
    private static readonly float[] AbsurdFloats = [float.MaxValue, -float.MaxValue, float.Epsilon, 0f, -1f, 1e20f, 1e-20f, 100000f, -0.3f];
    private static readonly string[] AbsurdTexts =
    [
        "", "garbage", "0:1;1:1;;;", "9:1;-1:1;0:x", "0:1;1:0;2:0;3:0;4:0;5:0;6:1;7:1", "::::", "0:1", "ö\u0000\u202e", new('9', 100_000),
        "99999-12-31T23:59:59Z", "0001-01-01", "not a date", "12:00:00", "3000-01-01T00:00:00Z",
    ];

    private MutatedStore AbsurdValues(Random rng, int caseNumber)
    {
        var n = rng.Next(1, 6);
        var sql = new List<(string Sql, object?[] Args)>();
        var notes = new List<string>();
        for (var i = 0; i < n; i++)
        {
            var (key, kind) = PrefKeys.All[rng.Next(PrefKeys.All.Count)];
            object value = kind switch
            {
                Runtime.Platform.PrefKind.Int => (long)AbsurdInts[rng.Next(AbsurdInts.Length)],
                Runtime.Platform.PrefKind.Float => (double)AbsurdFloats[rng.Next(AbsurdFloats.Length)],
                _ => AbsurdTexts[rng.Next(AbsurdTexts.Length)],
            };
            var kindName = kind switch
            {
                Runtime.Platform.PrefKind.Int => "int",
                Runtime.Platform.PrefKind.Float => "float",
                _ => "text",
            };
            sql.Add(("INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($a, $b, $c)", [key, kindName, value]));
            notes.Add($"{key}={(value is string s && s.Length > 40 ? $"<{s.Length} chars>" : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture))}");
        }
        // The tutorial marker set keeps the level-end panel out of the bot's way as often as not.
        if (rng.Next(2) == 0) sql.Add(("INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($a, 'int', 1)", [PrefKeys.Tutorial]));
        return new MutatedStore("absurd values", string.Join("; ", notes), BuildDb(caseNumber, _played.Db, sql));
    }

    private MutatedStore StaleLog(Random rng)
    {
        return rng.Next(3) switch
        {
            // A closed store with the log of another session of another store.
            0 => new MutatedStore("stale log", $"{_played.Name} with the log of {_open.Name}", _played.Db, _open.Wal, rng.Next(2) == 0 ? _open.Shm : null),
            // A store caught open with the log of a different store caught open.
            1 => new MutatedStore("stale log", $"{_open.Name} with the log of {_otherOpen.Name}", _open.Db, _otherOpen.Wal, null),
            // A store whose log was left from an earlier session and then checkpointed over.
            _ => new MutatedStore("stale log", $"{_otherOpen.Name} closed, then its old log put back",
                _bases.First(b => b.Name == _otherOpen.Name + ", closed").Db, _otherOpen.Wal, null),
        };
    }

    private MutatedStore DamagedLog(Random rng)
    {
        var b = rng.Next(2) == 0 ? _open : _otherOpen;
        var wal = b.Wal!.ToArray();
        string detail;
        switch (rng.Next(4))
        {
            case 0:
                var n = rng.Next(1, 6);
                for (var i = 0; i < n; i++) wal[rng.Next(wal.Length)] ^= (byte)rng.Next(1, 256);
                detail = $"{n} bytes of the log flipped";
                break;
            case 1:
                var cut = rng.Next(0, wal.Length);
                wal = wal[..cut];
                detail = $"log cut to {cut} of {b.Wal!.Length} bytes";
                break;
            case 2:
                // The header's salt and checksum, which every frame must match.
                for (var i = 16; i < 32; i++) wal[i] = (byte)rng.Next(256);
                detail = "log header salts scrambled";
                break;
            default:
                rng.NextBytes(wal.AsSpan(32));
                detail = "log frames replaced by random bytes";
                break;
        }
        return new MutatedStore("damaged log", $"{b.Name}: {detail}", b.Db, wal, rng.Next(2) == 0 ? b.Shm : null);
    }

    /// <summary>
    /// A committed page of the log broken (its b-tree page type) and the log's checksums written
    /// again, as a faulty disk or program could leave it: SQLite takes the frame, so the store
    /// does not read with its log, while the file without it still holds every checkpointed save.
    /// </summary>
    private MutatedStore SignedDamagedLog(Random rng)
    {
        var b = rng.Next(2) == 0 ? _open : _otherOpen;
        var wal = b.Wal!.ToArray();
        var frames = WalFrames.Frames(wal);
        var lastCommit = frames.FindLastIndex(f => f.Commit != 0);
        // a page other than the first (whose b-tree header sits behind the file header) within the committed frames
        // the newest committed copy of each page: an older one is hidden by it
        var candidates = frames.Take(lastCommit + 1).Where(f => f.Page > 1).GroupBy(f => f.Page).Select(g => g.Last()).ToList();
        if (candidates.Count == 0) throw new InvalidOperationException($"the log of {b.Name} commits no page but the first");
        var hit = candidates[rng.Next(candidates.Count)];
        byte[] invalidTypes = [0x00, 0x01, 0x03, 0x04, 0x06, 0x07, 0x0b, 0x0c, 0x0e, 0xff];
        var type = invalidTypes[rng.Next(invalidTypes.Length)];
        WalFrames.Page(wal, hit.Index)[0] = type;
        WalFrames.Sign(wal);
        return new MutatedStore("damaged log signed again", $"{b.Name}: page {hit.Page} in log frame {hit.Index} given b-tree type 0x{type:x2}", b.Db, wal);
    }

    private MutatedStore JunkSideFile(Random rng)
    {
        var junk = new byte[rng.Next(1, 40_000)];
        rng.NextBytes(junk);
        return rng.Next(2) == 0
            ? new MutatedStore("junk index or journal", $"{_open.Name} with {junk.Length} bytes of junk index", _open.Db, _open.Wal, junk)
            : new MutatedStore("junk index or journal", $"{_played.Name} with a junk rollback journal of {junk.Length} bytes", _played.Db, Journal: junk);
    }

    /// <summary>A database made by a tool: from <paramref name="from"/> (or empty) with raw SQL run over it.</summary>
    private byte[] BuildDb(int caseNumber, byte[]? from, IEnumerable<string> sql) =>
        BuildDb(caseNumber, from, sql.Select(s => (s, Array.Empty<object?>())));

    private byte[] BuildDb(int caseNumber, byte[]? from, IEnumerable<(string Sql, object?[] Args)> sql)
    {
        var path = Path.Combine(_scratch, $"tool-{caseNumber}.db");
        foreach (var s in new[] { "", "-wal", "-shm", "-journal" }) File.Delete(path + s);
        if (from is not null) File.WriteAllBytes(path, from);
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        using (var c = new SqliteConnection(cs))
        {
            c.Open();
            Exec(c, "PRAGMA ignore_check_constraints = ON", []);
            foreach (var (text, args) in sql) Exec(c, text, args);
        }
        // Closing the last connection checkpointed the log into the file and removed it: the case is the file alone.
        var bytes = File.ReadAllBytes(path);
        foreach (var s in new[] { "", "-wal", "-shm", "-journal" }) File.Delete(path + s);
        return bytes;
    }

    private static void Exec(SqliteConnection c, string sql, object?[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        var names = new[] { "$a", "$b", "$c" };
        for (var i = 0; i < args.Length; i++) cmd.Parameters.AddWithValue(names[i], args[i] ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>The page size an SQLite header declares (1 stands for 65536), or 4096 when the header is not there.</summary>
    public static int PageSize(byte[] db)
    {
        if (db.Length < 18) return 4096;
        var raw = BinaryPrimitives.ReadUInt16BigEndian(db.AsSpan(16, 2));
        return raw == 1 ? 65536 : raw is >= 512 and <= 32768 ? raw : 4096;
    }
}
