/*
 * Opens store files that are damaged, foreign or hold odd rows, and checks what PrefStoreFile
 * keeps, moves aside and logs. Damage plants one named case in the test's folder; opening must
 * then either move the files aside unchanged or set up an empty file in place. The row tests first
 * make a valid store and then slip a bad row in with plain SQL through RawDb. PrefFolder opens
 * with a fixed clock, which makes the moved-aside names predictable, and xUnit creates a new
 * instance, and so a new folder, for each case.
 */
using Microsoft.Data.Sqlite;
using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Tests.Prefs;

/// <summary>Files that are not a valid store, and rows whose value does not fit their kind.</summary>
public sealed class PrefStoreFileDamageTests : IDisposable
{
    private readonly PrefFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The same bytes on each run: i * 131 + 17 cut to a byte gives 17, 148, 23 and so on. The
    /// first byte is not the "S" an SQLite file starts with.
    /// </summary>
    private static byte[] Junk(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 131 + 17)).ToArray();

    /// <summary>A closed store big enough to span many pages.</summary>
    private void MakeBigStore() =>
        RawDb.MakeStore(_folder.Path, s =>
        {
            // 400 values of 120 characters make about 48,000 bytes, more than eleven pages of
            // 4096. The cases that cut the file in half or overwrite its fourth page need that
            // length.
            for (var i = 0; i < 400; i++) s.SetString($"key{i:D3}", new string((char)('a' + i % 26), 120));
        });

    // name of the damage | moved aside (false: the file held nothing and is set up in place)
    public static TheoryData<string, bool> Damages => new()
    {
        { "random bytes", true },
        { "an SQLite header over junk", true },
        { "a valid file cut to 20 bytes", true },
        { "a valid file cut in half", true },
        { "a valid file with a page overwritten", true },
        { "junk with its log and index beside it", true },
        { "another program's database", true },
        { "a prefs table with other columns", true },
        { "a prefs view", true },
        { "zero bytes", false },
        { "a database with nothing in it", false },
    };

    private void Damage(string damage)
    {
        var db = _folder.DbPath;
        switch (damage)
        {
            case "random bytes":
                File.WriteAllBytes(db, Junk(4096));
                break;
            case "an SQLite header over junk":
                // The 16 bytes of the header text and 8176 of junk make 8192, two pages of 4096.
                // The file gets past a look at its first bytes and fails only on what follows.
                File.WriteAllBytes(db, [.. "SQLite format 3\0"u8.ToArray(), .. Junk(8176)]);
                break;
            case "a valid file cut to 20 bytes":
                MakeBigStore();
                // 20 bytes keep the 16 of the header text but cut off most of SQLite's 100-byte
                // header.
                File.WriteAllBytes(db, File.ReadAllBytes(db)[..20]);
                break;
            case "a valid file cut in half":
                MakeBigStore();
                var whole = File.ReadAllBytes(db);
                // The first page survives, so the header still describes the whole file while half
                // of its pages are gone.
                File.WriteAllBytes(db, whole[..(whole.Length / 2)]);
                break;
            case "a valid file with a page overwritten":
                MakeBigStore();
                var pages = File.ReadAllBytes(db);
                // Overwrites bytes 12288 to 16383 and leaves the header and all before them
                // intact, so the damage lies deeper than the start of the file.
                Junk(4096).CopyTo(pages, 4096 * 3);
                File.WriteAllBytes(db, pages);
                break;
            case "junk with its log and index beside it":
                File.WriteAllBytes(db, Junk(4096));
                File.WriteAllBytes(db + "-wal", Junk(1000));
                File.WriteAllBytes(db + "-shm", Junk(32768));
                break;
            case "another program's database":
                // A sound database, but with no prefs table: it belongs to someone else and must
                // not be written into.
                RawDb.Exec(db, "CREATE TABLE scores (name TEXT, points INTEGER)", "INSERT INTO scores VALUES ('x', 1)");
                break;
            case "a prefs table with other columns":
                // The table's name is right and its columns are not, so finding a table called
                // prefs is not enough.
                RawDb.Exec(db, "CREATE TABLE prefs (k TEXT, v)", "INSERT INTO prefs VALUES ('Score', 5)");
                break;
            case "a prefs view":
                // A view with the right three columns can be read like the table but not written
                // to, so it has to be told apart from one.
                RawDb.Exec(db, "CREATE VIEW prefs AS SELECT 'Score' AS key, 'int' AS kind, 5 AS value");
                break;
            case "zero bytes":
                File.WriteAllBytes(db, []);
                break;
            case "a database with nothing in it":
                // Setting user_version makes SQLite write its header page, which gives a file that
                // is not empty yet holds no tables.
                RawDb.Exec(db, "PRAGMA user_version = 3");
                break;
            default:
                // A name added to Damages without a case here fails at once instead of testing an
                // undamaged folder.
                throw new ArgumentException(damage);
        }
        // only the damaged files stay: a lock file left by the store made above is the game's own
        File.Delete(Path.Combine(_folder.Path, PrefStoreFile.LockFileName));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void AFileThatIsNotAValidStoreIsMovedAsideWhole(string damage, bool movedAside)
    {
        Damage(damage);
        // Taken after the damage and before the open, so it holds the exact bytes the store is
        // about to find.
        var before = Directory.GetFiles(_folder.Path).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);

        using (var f = _folder.Open())
        {
            Assert.Empty(f.Store.Entries());
            if (movedAside)
            {
                // every file of the damaged store is kept byte for byte, under one stem
                var expected = before.Keys.Select(n => _folder.AsidePath + n[SqlitePrefFile.FileName.Length..]).Order().ToArray();
                // Each file keeps what follows the store's file name: the file itself becomes
                // AsidePath, its log AsidePath plus "-wal". Both sides are sorted, so the order of
                // moving does not matter.
                Assert.Equal(expected, f.MovedAside.Order().ToArray());
                foreach (var (name, bytes) in before)
                    Assert.Equal(bytes, File.ReadAllBytes(_folder.AsidePath + name[SqlitePrefFile.FileName.Length..]));
                // One error covers the whole set, even when a log and an index are moved along
                // with the file.
                var error = Assert.Single(_folder.LinesAt("error"));
                Assert.Contains(_folder.DbPath, error);
                Assert.Contains(_folder.AsidePath, error);
            }
            else
            {
                Assert.Empty(f.MovedAside);
                Assert.Empty(_folder.LinesAt("error"));
                // nothing was lost, but what was found is said before the fresh start
                var warning = Assert.Single(_folder.LinesAt("warn"));
                Assert.Contains(_folder.DbPath, warning);
                Assert.Contains(damage == "zero bytes" ? "is empty (0 bytes)" : "with no tables in it", warning);
                Assert.Contains("fresh saved state", warning);
            }
            // There is no Save here: closing the store at the end of the block has to write the
            // score, which the second open reads back.
            f.Store.SetInt("Score", 200);
        }

        // the fresh store is a valid one: it opens again as it is, with what was saved
        Assert.Equal("ok", RawDb.IntegrityCheck(_folder.DbPath));
        using var again = _folder.Open();
        Assert.Empty(again.MovedAside);
        Assert.Equal([PrefEntry.OfInt("Score", 200)], again.Store.Entries());
    }

    [Fact]
    public void ASecondDamagedFileInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllBytes(_folder.DbPath, Junk(600));
        // Moves the junk aside and leaves a fresh store in its place, which the next line
        // overwrites with a second damaged file.
        _folder.Open().Dispose();
        File.WriteAllBytes(_folder.DbPath, Junk(700));
        using var f = _folder.Open();

        // Both opens happen at the same fixed moment, so the stamped name is already taken. The
        // lengths 600 and 700 prove that the first file was not overwritten by the second.
        Assert.Equal([_folder.AsidePath + "-2"], f.MovedAside);
        Assert.Equal(600, new FileInfo(_folder.AsidePath).Length);
        Assert.Equal(700, new FileInfo(_folder.AsidePath + "-2").Length);
    }

    [Fact]
    public void LogsWithoutTheirFileAreMovedAsideNotReplayedIntoAFreshStore()
    {
        RawDb.MakeStore(_folder.Path, s => s.SetInt("Score", 9));
        // a crash copy: file and log, then the file alone is deleted by hand
        using (var c = RawDb.Connect(_folder.DbPath))
        {
            // Without this, SQLite could merge the log into the main file by itself, and the log
            // would no longer hold the update.
            RawDb.Exec(c, "PRAGMA wal_autocheckpoint = 0");
            RawDb.Exec(c, "UPDATE prefs SET value = 10 WHERE key = 'Score'");
            // Copied while the connection is open, because SQLite normally merges and deletes the
            // log when the last connection closes.
            File.Copy(_folder.DbPath + "-wal", _folder.DbPath + "-wal.copy");
        }
        SqliteConnection.ClearAllPools();
        File.Delete(_folder.DbPath);
        File.Move(_folder.DbPath + "-wal.copy", _folder.DbPath + "-wal", overwrite: true);

        using var f = _folder.Open();
        // Replaying the stray log would have brought a score back, so an empty store shows that it
        // was not used.
        Assert.Empty(f.Store.Entries());
        Assert.Contains(_folder.AsidePath + "-wal", f.MovedAside);
        Assert.Single(_folder.LinesAt("warn"));
    }

    // kind | value as SQL | the entry read back ("Kind value"), or null when the row is skipped
    public static TheoryData<string, string, string?> Rows => new()
    {
        { "int", "-2147483648", "Int -2147483648" },
        { "int", "2147483647", "Int 2147483647" },
        { "int", "2147483648", null },
        { "int", "-4294967296", null },
        { "int", "'12'", null },
        { "int", "12.0", null },
        { "int", "NULL", null },
        { "int", "x'0c'", null },
        { "float", "0.3", "Float 0.3" },
        { "float", "300", "Float 300" },
        { "float", "3.4e38", "Float 3.4E+38" },
        { "float", "1e300", null },
        { "float", "9e999", null },
        { "float", "-9e999", null },
        { "float", "NULL", null }, // what SQLite makes of a NaN
        { "float", "'0.3'", null },
        { "text", "''", "Text " },
        { "text", "'0:1;1:0'", "Text 0:1;1:0" },
        { "text", "5", null },
        { "text", "NULL", null },
        { "text", "x'41'", null },
        { "bool", "1", null },
        { "INT", "1", null },
    };

    /// <summary>
    /// An int must be stored as an SQLite integer within 32 bits: 2147483647 is read, 2147483648
    /// and 12.0 are not. A float may be stored as a whole number, such as 300, but must fit a
    /// finite float, so 1e300 is skipped. Kinds are matched by exact case, which is why "INT" is
    /// skipped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void OnlyRowsWhoseValueFitsTheirKindAreRead(string kind, string valueSql, string? expected)
    {
        // A good row beside the odd one, to show that a bad row costs only itself.
        RawDb.MakeStore(_folder.Path, s => s.SetInt("Score", 7));
        // a tool that ignores the kind check can write anything
        RawDb.Exec(_folder.DbPath, "PRAGMA ignore_check_constraints = ON",
            $"INSERT INTO prefs (key, kind, value) VALUES ('Odd\nKey', '{kind}', {valueSql})");

        using (var f = _folder.Open())
        {
            Assert.Empty(f.MovedAside);
            Assert.Equal(7, f.Store.GetInt("Score"));
            // Gives the kind and the value, as in "Int 2147483647", or null when the row was
            // skipped, which matches a null expectation.
            var odd = f.Store.Entries().Where(e => e.Key == "Odd\nKey").Select(e => $"{e.Kind} {e}").SingleOrDefault();
            Assert.Equal(expected, odd);
            var warnings = _folder.LinesAt("warn").ToList();
            // The key holds a real line break, and the warning must show it escaped and in quotes,
            // so that it stays on one log line.
            if (expected is null) Assert.Contains("\"Odd\\nKey\"", Assert.Single(warnings));
            else Assert.Empty(warnings);
            // Read or not, the key is saved: nothing takes it for missing.
            Assert.True(f.Store.HasKey("Odd\nKey"));
            Assert.Equal(expected is null ? ["Odd\nKey"] : [], f.Store.UnreadableKeys);
        }
        // a skipped row is left in the file for whoever wants to look at it
        Assert.Equal(2L, RawDb.Scalar(_folder.DbPath, "SELECT count(*) FROM prefs"));
    }

    [Fact]
    public void ARowWhoseKeyIsNotTextIsSkipped()
    {
        RawDb.MakeStore(_folder.Path, s => s.SetInt("Score", 7));
        // Kind and value are both valid here, so the blob key is the only reason to skip the row.
        RawDb.Exec(_folder.DbPath, "INSERT INTO prefs (key, kind, value) VALUES (x'00ff', 'int', 1)");

        using var f = _folder.Open();
        Assert.Equal([PrefEntry.OfInt("Score", 7)], f.Store.Entries());
        Assert.Contains("blob", Assert.Single(_folder.LinesAt("warn")));
    }

    [Fact]
    public void AFloatThatIsNotANumberIsSavedAsZeroWithAWarning()
    {
        using (var f = _folder.Open())
        {
            f.Store.SetFloat("FireRate", float.NaN);
            f.Store.SetFloat("FireSpeed", float.PositiveInfinity);
            f.Store.SetInt("Score", 3);
            f.Store.Save();
        }
        using var again = _folder.Open();
        Assert.Equal(PrefEntry.OfFloat("FireRate", 0f), again.Store.Entries().Single(e => e.Key == "FireRate"));
        Assert.Equal(0f, again.Store.GetFloat("FireSpeed"));
        Assert.Equal(3, again.Store.GetInt("Score"));
        // One warning for each of the two floats when they are saved. The reopening adds none,
        // since a stored zero is an ordinary value.
        Assert.Equal(2, _folder.LinesAt("warn").Count());
        Assert.Empty(_folder.LinesAt("error"));
    }
}
