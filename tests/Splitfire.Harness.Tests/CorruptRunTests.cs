/*
 * Checks that damaged preference stores are opened or moved aside without silent loss. Two tests
 * run the corruption harness, first clean and then with planted faults that it must report. The
 * third builds a store by hand that SQLite or the game cannot save to, opens it through
 * PrefStoreFile, and follows the move aside, a save into the fresh store and a second opening. All
 * work in the temporary folder of the test instance.
 */
using Microsoft.Data.Sqlite;
using Splitfire.Harness.Corrupt;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Harness.Tests;

public sealed class CorruptRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case finds another's files
    /// here.
    /// </summary>
    private readonly TempDir _dir = new("splitfire-corrupt-test-");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Three_hundred_damaged_stores_each_open_or_move_aside_and_the_game_plays_on()
    {
        var report = CorruptRun.Run(new CorruptOptions { Files = 300, Frames = 240, WorkDir = _dir.Path }, TextWriter.Null);

        Assert.True(report.Passed, report.ToString());
        Assert.Equal("300", report["files tried"]);
        // The damages reach every way out, so the run proves each of them.
        Assert.NotNull(report["outcome: moved aside, fresh store"]);
        Assert.NotNull(report["outcome: opened"]);
        Assert.NotNull(report["outcome: opened, bad rows skipped with a warning"]);
        Assert.NotNull(report["outcome: log moved aside, file's own state kept"]);
        // Report values are text, so zero is compared as "0". With no surviving rows found, the
        // run would have shown nothing about keeping them.
        Assert.NotEqual("0", report["surviving rows found in the store"]);
    }

    // plant, words of the failure it must cause, the one case to run (-1: the first 40); case 222
    // damages "isFirst" (an infinite float) in a store whose upgrades are bought
    [Theory]
    [InlineData("drops-a-value", "survived the damage but the store does not hold it, and nothing reports it lost", -1)]
    [InlineData("floats-read-zero", "survived the damage but the store reads Float 0", -1)]
    [InlineData("warns-nothing", "does not fit its kind and was dropped without a warning naming it", -1)]
    [InlineData("reseed-on-damaged-row", "row \"FireSpeed\" (float 1650) survived the damage, and after a short play the store reads Float 300", 222)]
    public void The_run_fails_under_each_of_its_plants_naming_what_broke(string plant, string words, int only)
    {
        // Case 222 lies beyond the first 40, so it has to be picked by number; -1 becomes null,
        // which leaves the choice to Files.
        var report = CorruptRun.Run(new CorruptOptions { Files = 40, Frames = 30, WorkDir = _dir.Path, Plant = plant, OnlyCase = only < 0 ? null : only }, TextWriter.Null);

        Assert.False(report.Passed, report.ToString());
        Assert.Contains(report.Failures, f => f.Contains(words, StringComparison.Ordinal));
    }

    // Files that opened and then lost every save, or refused the whole folder, until the store learned to tell.
    public static TheoryData<string> RefusingFiles => new()
    {
        "a prefs table keyed by an integer",
        "a prefs table with a trigger refusing writes",
        "a header declaring an unknown schema format",
    };

    [Theory]
    [MemberData(nameof(RefusingFiles))]
    public void A_file_that_would_take_no_saves_is_moved_aside_and_the_fresh_store_saves(string damage)
    {
        var db = Path.Combine(_dir.Path, SqlitePrefFile.FileName);
        switch (damage)
        {
            case "a prefs table keyed by an integer":
                // The table has the expected name and columns, but an integer primary key cannot
                // take a text key such as "Score".
                Exec(db, "CREATE TABLE prefs (key INTEGER PRIMARY KEY, kind TEXT, value)", "INSERT INTO prefs VALUES (1, 'int', 5)");
                break;
            case "a prefs table with a trigger refusing writes":
                // The row can be read, but the trigger aborts each UPDATE of it, so the trouble
                // shows only when an existing value is written.
                Exec(db, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK (kind IN ('int','float','text')), value)",
                    "INSERT INTO prefs VALUES ('Score', 'int', 40)",
                    "CREATE TRIGGER no_update BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END");
                break;
            default:
                Exec(db, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value)", "INSERT INTO prefs VALUES ('Score', 'int', 40)");
                var bytes = File.ReadAllBytes(db);
                // In an SQLite file, bytes 44 to 47 hold the schema format number, high byte
                // first. Changing the last one makes it 85, while SQLite knows formats 1 to 4.
                bytes[47] = 0x55;
                File.WriteAllBytes(db, bytes);
                break;
        }
        // Taken before the store is opened, so the comparison below proves that the file was moved
        // aside byte for byte.
        var damaged = File.ReadAllBytes(db);
        var log = new CapturedLog();

        using (var file = PrefStoreFile.Open(_dir.Path, log.Log, new FixedTime(DateTimeOffset.UnixEpoch)))
        {
            // SQLite's -wal and -shm companions may be moved along with the database, so they are
            // left out; exactly one other file must remain.
            var aside = Assert.Single(file.MovedAside, p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Contains(log.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
            // Nothing is carried over from the damaged file, not even a readable Score of 40.
            Assert.Empty(file.Store.Entries());
            file.Store.SetInt("Score", 7);
            file.Store.Save();
        }
        Assert.DoesNotContain(log.Lines, l => l.Contains("save failed", StringComparison.Ordinal));
        // The first store is disposed by now, so the 7 has to come from disk. Reading it back
        // proves the save, beyond the missing "save failed" line.
        using var again = PrefStoreFile.Open(_dir.Path, new CapturedLog().Log, TimeProvider.System);
        Assert.Equal(7, again.Store.GetInt("Score"));
    }

    private static void Exec(string db, params string[] sql)
    {
        // Without pooling, disposing the connection really closes the file, so the test can then
        // read and rewrite its bytes and the store can move it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        foreach (var s in sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = s;
            cmd.ExecuteNonQuery();
        }
    }
}
