/*
 * Checks that a store opened through PrefStoreFile keeps its entries on disk: values of each kind,
 * deletes, changes still pending at close, commit log lines, and opens that find a leftover or
 * damaged write-ahead log. The usual path is to open the folder, change the Store, call Save or
 * just dispose, then reopen and compare. RawDb looks at the same SQLite file from outside, so a
 * mistake the store makes both when writing and when reading still shows. Handles sit in nested
 * using blocks because closing one commits and checkpoints, and the steps after it depend on that.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Runtime.Tests.Prefs;

public sealed class PrefStoreFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder and
    /// no file crosses from one to another.
    /// </summary>
    private readonly PrefFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Serves both as a direct call and as the callback given to RawDb.MakeStore.
    /// TheFileIsOneTableThatToolsCanRead expects several of these exact values, so a change here
    /// must be made there too.
    /// </summary>
    private static void FillEveryKind(PrefStore s)
    {
        s.SetInt("Score", 200);
        s.SetInt("score", -7); // keys are case-sensitive
        s.SetInt("Min", int.MinValue);
        s.SetInt("Max", int.MaxValue);
        s.SetFloat("FireRate", 0.3f);
        s.SetFloat("FireSpeed", 300f);
        s.SetFloat("Huge", float.MaxValue);
        // The smallest positive float, about 1.4e-45. It would come back as 0 if the stored form
        // lost range or digits.
        s.SetFloat("Tiny", float.Epsilon);
        s.SetFloat("Negative", -1.25f);
        s.SetString("SkinData", "0:1;1:0;2:0;3:0;4:0;5:0");
        s.SetString("Empty", "");
        // Mixes two-, three- and four-byte UTF-8 characters with a line break and a quote. The
        // quote would end a string literal if the value were pasted into the SQL text.
        s.SetString("Odd", "é ✓ 🙂\n'; DROP TABLE prefs; --");
    }

    [Fact]
    public void SavedValuesOfEveryKindComeBackExactlyAfterReopen()
    {
        // Declared outside the block so that the snapshot outlives the first handle. ToList copies
        // the entries before the store is closed.
        List<PrefEntry> written;
        using (var f = _folder.Open())
        {
            FillEveryKind(f.Store);
            written = f.Store.Entries().ToList();
            f.Store.Save();
        }

        using (var f = _folder.Open())
        {
            // Compares the sequences in order, so the reopened store must list its entries in the
            // same order as before, not only with the same values.
            Assert.Equal(written, f.Store.Entries());
            Assert.Equal(0.3f, f.Store.GetFloat("FireRate"));
            Assert.Equal(-7, f.Store.GetInt("score"));
        }
        Assert.Empty(_folder.LinesAt("warn").Concat(_folder.LinesAt("error")));
    }

    [Fact]
    public void TheFileIsOneTableThatToolsCanRead()
    {
        RawDb.MakeStore(_folder.Path, FillEveryKind);
        // closing checkpointed the log into the file and removed it
        Assert.Equal(["prefs.db", "prefs.lock"], _folder.FileNames());

        // SQLite keeps the text of the CREATE TABLE statement in sqlite_schema, so this compares
        // the table as it was made with the constant.
        Assert.Equal(SqlitePrefFile.CreateTableSql, RawDb.Scalar(_folder.DbPath, "SELECT sql FROM sqlite_schema WHERE name = 'prefs'"));
        // Indexes have another type and are not counted, but a helper table, such as the one
        // AUTOINCREMENT adds, would make this 2.
        Assert.Equal(1L, RawDb.Scalar(_folder.DbPath, "SELECT count(*) FROM sqlite_schema WHERE type = 'table'"));
        // Write-ahead logging is recorded in the database file itself, so a new connection reports
        // it even though the log is gone.
        Assert.Equal("wal", RawDb.Scalar(_folder.DbPath, "PRAGMA journal_mode"));
        // SQLite integers are read as long, and a boxed int 200 does not equal a boxed long 200,
        // hence the casts.
        Assert.Equal(("int", "integer", (object)200L), RawDb.Row(_folder.DbPath, "Score"));
        Assert.Equal(("int", "integer", (object)(long)int.MinValue), RawDb.Row(_folder.DbPath, "Min"));
        // floats are written as the decimal the game meant, not 0.30000001192092896
        Assert.Equal(("float", "real", (object)0.3), RawDb.Row(_folder.DbPath, "FireRate"));
        // 300 is exact as float and as double, so this row only shows that a whole number stays a
        // real and does not turn into an integer.
        Assert.Equal(("float", "real", (object)300.0), RawDb.Row(_folder.DbPath, "FireSpeed"));
        Assert.Equal(("text", "text", (object)""), RawDb.Row(_folder.DbPath, "Empty"));
        Assert.Equal("ok", RawDb.IntegrityCheck(_folder.DbPath));
    }

    [Fact]
    public void AnOrderlyCloseSavesWhatIsPending()
    {
        // There is no Save in this block: both entries are still pending when it ends, so only the
        // dispose can write them.
        using (var f = _folder.Open())
        {
            f.Store.SetInt("HIGHSCORE", 41);
            f.Store.SetString("LAST_DATE", "12:00:00");
        }

        using var again = _folder.Open();
        Assert.Equal(41, again.Store.GetInt("HIGHSCORE"));
        Assert.Equal("12:00:00", again.Store.GetString("LAST_DATE"));
    }

    [Fact]
    public void WritesNotSavedAreAbsentFromWhatACrashLeavesAndTheFileStaysValid()
    {
        using var dir = new TempDir("splitfire-prefs-crash-");
        var crashCopy = dir.Path;
        using (var f = _folder.Open())
        {
            f.Store.SetInt("Score", 10);
            f.Store.SetInt("LevelCounter", 3);
            f.Store.Save();
            // The committed state is Score 10 and LevelCounter 3. An overwrite, a new key and a
            // delete now wait on top of it, one of each kind of change, and none may show in the
            // copy.
            f.Store.SetInt("Score", 99);
            f.Store.SetInt("TUTORIAL", 1);
            f.Store.DeleteKey("LevelCounter");
            Assert.Equal(99, f.Store.GetInt("Score")); // visible at once, saved or not

            // The files as they are on disk this moment are what a crash or power cut leaves:
            // the last commit lives in the write-ahead log, not yet in the file.
            Assert.True(File.Exists(_folder.DbPath + "-wal"));
            // Must run inside the using block, since closing would commit the pending changes and
            // remove the log. The "-shm" index is left out because SQLite rebuilds it from the
            // log.
            foreach (var suffix in new[] { "", "-wal" })
                File.Copy(_folder.DbPath + suffix, Path.Combine(crashCopy, SqlitePrefFile.FileName + suffix));
        }

        // Checked before PrefStoreFile opens the copy, so nothing that open does to the files can
        // hide damage.
        Assert.Equal("ok", RawDb.IntegrityCheck(Path.Combine(crashCopy, SqlitePrefFile.FileName)));
        using var after = PrefStoreFile.Open(crashCopy, _folder.Log, new FixedTime(PrefFolder.Moment));
        Assert.Empty(after.MovedAside);
        Assert.Equal(10, after.Store.GetInt("Score"));
        Assert.Equal(3, after.Store.GetInt("LevelCounter"));
        Assert.False(after.Store.HasKey("TUTORIAL"));
    }

    [Fact]
    public void DeletesAndDeleteAllAreDurable()
    {
        using (var f = _folder.Open())
        {
            f.Store.SetInt("a", 1);
            f.Store.SetFloat("b", 2f);
            f.Store.SetString("c", "3");
            f.Store.Save();
            // The first Save has already put "a" on disk, so this delete has to remove a stored
            // row and not just drop a pending write.
            f.Store.DeleteKey("a");
            f.Store.Save();
        }
        using (var f = _folder.Open())
        {
            Assert.Equal(["b", "c"], f.Store.Entries().Select(e => e.Key));
            // a delete-all and the writes after it go in one save
            f.Store.DeleteAll();
            // Written after DeleteAll but before the Save, so the commit has to clear the table
            // first. In the other order this entry would be lost too.
            f.Store.SetInt("isFirst", 1);
            f.Store.Save();
        }
        using (var f = _folder.Open())
        {
            Assert.Equal([PrefEntry.OfInt("isFirst", 1)], f.Store.Entries());
            f.Store.DeleteAll();
            f.Store.Save();
        }
        using (var f = _folder.Open())
        {
            Assert.Empty(f.Store.Entries());
        }
        // Counts rows in the table itself, which shows that they are gone and not merely left out
        // by the store.
        Assert.Equal(0L, RawDb.Scalar(_folder.DbPath, "SELECT count(*) FROM prefs"));
    }

    [Fact]
    public void AKeyReadWithAnotherTypeReadsThatTypesDefaultAfterReopen()
    {
        RawDb.MakeStore(_folder.Path, s =>
        {
            s.SetInt("i", 5);
            s.SetFloat("f", 2.5f);
            s.SetString("t", "7");
        });

        using var f = _folder.Open();
        var s = f.Store;
        // No conversion takes place: "i" holds 5, yet reads as 0f and "", and further down the
        // text "7" does not read as the int 7. HasKey stays true, so a wrong type is not the same
        // as a missing key.
        Assert.Equal((0f, ""), (s.GetFloat("i"), s.GetString("i")));
        Assert.Equal((0, ""), (s.GetInt("f"), s.GetString("f")));
        Assert.Equal((0, 0f), (s.GetInt("t"), s.GetFloat("t")));
        Assert.True(s.HasKey("i") && s.HasKey("f") && s.HasKey("t"));
    }

    [Fact]
    public void EachCommitLogsItsNumberAndScoreOnlyOnceItIsOnDisk()
    {
        // What another process reading the file sees at the moment each line is written.
        var seen = new List<(long Commit, int Score, long OnDisk)>();
        // The callback runs while the store is still open and reads through RawDb. Write-ahead
        // logging lets such a reader see the last committed state beside the writer.
        var log = new DevLog(line =>
        {
            // The anchored pattern skips the "committing" line that comes before the commit.
            // "[debug] prefs: commit 1 Score=340" gives the groups 1 and 340.
            var m = Regex.Match(line, @"^\[debug\] prefs: commit (\d+) Score=(-?\d+)$");
            if (m.Success)
                seen.Add((long.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value),
                    (long)RawDb.Scalar(_folder.DbPath, "SELECT value FROM prefs WHERE key = 'Score'")!));
        }, LogLevel.Debug);

        using (var f = PrefStoreFile.Open(_folder.Path, log, new FixedTime(PrefFolder.Moment)))
        {
            f.Store.DescribeCommit = s => $"Score={s.GetInt("Score")}";
            f.Store.SetInt("Score", 340);
            f.Store.Save();
            f.Store.Save(); // nothing pending: no commit, no line
            f.Store.SetInt("Score", 355);
            // Goes into the same closing commit as Score 355, so the two writes share number 2.
            f.Store.SetInt("HIGHSCORE", 12);
        } // the closing save is a commit too

        // The last number of each triple was read from disk as the line was logged. Had commit 2
        // been logged too early, it would read 340 there instead of 355. Number 2 also shows that
        // the empty Save used up no number.
        Assert.Equal([(1L, 340, 340L), (2L, 355, 355L)], seen);
    }

    [Fact]
    public void WithoutADescriberTheCommitLinesCarryOnlyTheirNumber()
    {
        var lines = new List<string>();
        using (var f = PrefStoreFile.Open(_folder.Path, new DevLog(lines.Add, LogLevel.Debug), new FixedTime(PrefFolder.Moment)))
            f.Store.SetInt("Score", 5);
        // "prefs: commit" also begins "prefs: committing", so the filter keeps both lines of the
        // pair, in order, and drops other debug output.
        Assert.Equal(["[debug] prefs: committing 1", "[debug] prefs: commit 1"], lines.Where(l => l.Contains("prefs: commit")).ToList());
    }

    [Theory]
    [InlineData("a log of junk")]
    [InlineData("an empty log and a junk index")]
    [InlineData("an earlier log of this file")]
    public void AStaleLogBesideAValidFileDoesNotBreakTheOpen(string leftover)
    {
        RawDb.MakeStore(_folder.Path, s => s.SetInt("Score", 77));
        // A fixed pattern, the same in every run. The cast keeps the low byte: i = 7 gives 270,
        // stored as 14.
        var junk = Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 + 11)).ToArray();
        switch (leftover)
        {
            case "a log of junk":
                File.WriteAllBytes(_folder.DbPath + "-wal", junk);
                break;
            case "an empty log and a junk index":
                File.WriteAllBytes(_folder.DbPath + "-wal", []);
                File.WriteAllBytes(_folder.DbPath + "-shm", junk);
                break;
            default:
            {
                // the log of this very file, copied while it held a commit since checkpointed
                using var f = _folder.Open();
                f.Store.SetInt("Score", 78);
                f.Store.Save();
                // Parked under another name because the live log is still in use and goes away
                // when this handle closes.
                File.Copy(_folder.DbPath + "-wal", Path.Combine(_folder.Path, "old-wal"));
                f.Store.SetInt("Score", 79);
                f.Store.Save();
                break;
            }
        }
        // Waits until the switch has disposed its handle. That close checkpoints 79 and removes
        // the live log; File.Move would throw if the target still existed.
        if (leftover == "an earlier log of this file")
            File.Move(Path.Combine(_folder.Path, "old-wal"), _folder.DbPath + "-wal");

        using (var f = _folder.Open())
        {
            // In the third case the file itself holds 79 by now, and replaying the older log takes
            // Score back to 78.
            Assert.Empty(f.MovedAside);
            // A log whose frames check out is replayed: that is how the last commit before a crash
            // survives, so a log copied back beside its file reads as the commits it holds.
            Assert.Equal(leftover == "an earlier log of this file" ? 78 : 77, f.Store.GetInt("Score"));
            // A new commit on top of the leftover must hold as well: after the next open the
            // result is 80 in all three cases.
            f.Store.SetInt("Score", 80);
            f.Store.Save();
        }
        Assert.Equal("ok", RawDb.IntegrityCheck(_folder.DbPath));
        using var again = _folder.Open();
        Assert.Equal(80, again.Store.GetInt("Score"));
        Assert.Empty(_folder.LinesAt("error"));
    }

    [Fact]
    public void ALogThatBreaksItsFileIsMovedAsideAndTheFileAloneIsKept()
    {
        RawDb.MakeStore(_folder.Path, s => s.SetInt("Score", 500));
        // A commit that damages the store, left in the log as a crash leaves it (the file
        // itself still holds the checkpointed state).
        var crashed = Directory.CreateTempSubdirectory("splitfire-prefs-crash-").FullName;
        try
        {
            using (var c = RawDb.Connect(_folder.DbPath))
            {
                // Keeps SQLite from moving the damaged page out of the log and into the file
                // before the copy is taken.
                RawDb.Exec(c, "PRAGMA wal_autocheckpoint = 0");
                // SQLite refuses an UPDATE of sqlite_schema unless this is on.
                RawDb.Exec(c, "PRAGMA writable_schema = ON");
                // Page 99 lies past the end of this small file, so the table cannot be read. The
                // log's checksums are still right, so unlike the junk logs above it is replayed.
                RawDb.Exec(c, "UPDATE sqlite_schema SET rootpage = 99 WHERE name = 'prefs'");
                // Copied while the connection is open, since closing the last connection can
                // checkpoint the damage into the file.
                foreach (var suffix in new[] { "", "-wal" })
                    File.Copy(_folder.DbPath + suffix, Path.Combine(crashed, SqlitePrefFile.FileName + suffix));
            }
            var log = Path.Combine(crashed, SqlitePrefFile.FileName + "-wal");
            // Read before the open, which moves the log away, so that the moved file can be
            // compared byte for byte.
            var logBytes = File.ReadAllBytes(log);

            using var f = PrefStoreFile.Open(crashed, _folder.Log, new FixedTime(PrefFolder.Moment));
            Assert.Equal(500, f.Store.GetInt("Score"));
            var aside = Path.Combine(crashed, SqlitePrefFile.FileName + ".corrupt-" + PrefFolder.Stamp + "-wal");
            // The fixed clock makes the stamp in the name predictable. Only the log may be set
            // aside under it; the next assertion checks that the database file was not.
            Assert.Contains(aside, f.MovedAside);
            Assert.DoesNotContain(Path.Combine(crashed, SqlitePrefFile.FileName + ".corrupt-" + PrefFolder.Stamp), f.MovedAside);
            Assert.Equal(logBytes, File.ReadAllBytes(aside));
            Assert.Contains(_folder.LinesAt("error"), l => l.Contains(aside, StringComparison.Ordinal));
        }
        finally
        {
            // Microsoft.Data.Sqlite pools connections, and a pooled one keeps its files open,
            // which makes the delete fail on Windows.
            SqliteConnection.ClearAllPools();
            Directory.Delete(crashed, recursive: true);
        }
    }
}
