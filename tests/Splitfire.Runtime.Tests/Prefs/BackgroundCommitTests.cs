/*
 * Runs PrefStore over a real SQLite file, mostly with commits on a background thread, and checks
 * their order, merging, retry and log lines. Open wraps the file in a GatedFile, whose commits
 * each wait for one permit of Gate, so the test decides when the disk answers. OnDisk reads
 * through a connection of its own, so it shows what was written and not what the store holds in
 * memory. A gated test has to release enough permits before it calls Flush or Dispose, since both
 * wait for the commits still under way.
 */
using System.Text.RegularExpressions;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Runtime.Tests.Prefs;

/// <summary>Saves made durable on the store's own thread: in order, never holding the game, acknowledged only once on disk.</summary>
public class BackgroundCommitTests : IDisposable
{
    private readonly PrefFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>The real file, with a gate the test opens to let each commit through, and a fault it can plant once.</summary>
    private sealed class GatedFile(SqlitePrefFile file) : IPrefPersistence
    {
        /// <summary>
        /// Starts with no permits, so a commit blocks until the test releases one. A commit that
        /// then fails has used up its permit too.
        /// </summary>
        public readonly SemaphoreSlim Gate = new(0);
        /// <summary>
        /// Released before the wait at Gate: once a test gets through it, a commit is known to be
        /// held at the disk.
        /// </summary>
        public readonly SemaphoreSlim Entered = new(0);
        /// <summary>
        /// Volatile because the test's thread sets it and the commit thread reads it.
        /// </summary>
        public volatile bool FailNext;
        /// <summary>
        /// Counts only commits that reached the file; a planted failure throws before the
        /// increment.
        /// </summary>
        public int Commits;

        public IReadOnlyList<PrefEntry> LoadAll() => file.LoadAll();

        public void Commit(bool deleteAllFirst, IReadOnlyCollection<PrefEntry> upserts, IReadOnlyCollection<string> deletes)
        {
            Entered.Release();
            Gate.Wait();
            if (FailNext)
            {
                // Cleared before throwing, so the retry of the same changes goes through.
                FailNext = false;
                throw new IOException("disk full (planted)");
            }
            file.Commit(deleteAllFirst, upserts, deletes);
            Interlocked.Increment(ref Commits);
        }

        public void Dispose() => file.Dispose();
    }

    private (PrefStore Store, GatedFile File) Open()
    {
        var file = new GatedFile(SqlitePrefFile.Open(_folder.DbPath, _folder.Log));
        // Puts the score into each commit's log lines, which lets a test tell which save a commit
        // carried.
        var store = new PrefStore(file, _folder.Log, commitInBackground: true) { DescribeCommit = s => $"Score={s.GetInt("Score")}" };
        return (store, file);
    }

    /// <summary>
    /// Gives -1 when the key has no row. SQLite integers come back as long, hence the cast and the
    /// -1L.
    /// </summary>
    private long OnDisk(string key) => (long)(RawDb.Scalar(_folder.DbPath, $"SELECT value FROM prefs WHERE key = '{key}'") ?? -1L);

    [Fact]
    public void A_save_returns_while_its_commit_waits_for_the_disk_and_is_acknowledged_after_it()
    {
        var (store, file) = Open();
        store.SetInt("Score", 10);
        store.Save();                              // returns with the commit still held at the disk
        Assert.True(file.Entered.Wait(Patience.Limit));
        Assert.Equal(-1, OnDisk("Score"));
        // This does not match the "committing 1" line, which is already in the log: that one
        // announces, this one acknowledges.
        Assert.DoesNotContain(_folder.Lines, l => l.Contains("prefs: commit 1"));
        Assert.Contains(_folder.Lines, l => l == "[debug] prefs: committing 1 Score=10");

        // The game goes on reading and writing meanwhile; the next save follows in order.
        store.SetInt("Score", 11);
        Assert.Equal(11, store.GetInt("Score"));
        store.Save();
        // One permit for the commit already held, one for the second save's.
        file.Gate.Release(2);
        store.Flush();
        Assert.Equal(11, OnDisk("Score"));
        var commits = _folder.Lines.Where(l => l.Contains("prefs: commit ")).ToList();
        // Commit 1 is logged when the score in memory is already 11, yet it says 10: the
        // description belongs to the moment of the save.
        Assert.Equal(["[debug] prefs: commit 1 Score=10", "[debug] prefs: commit 2 Score=11"], commits);
        store.Dispose();
    }

    [Fact]
    public void Saves_that_pile_up_behind_a_slow_disk_go_together_in_order()
    {
        var (store, file) = Open();
        store.SetInt("Score", 1);
        store.Save();
        Assert.True(file.Entered.Wait(Patience.Limit));
        // Four more saves, with scores 2 to 5. "Gone" is deleted in one and set in the next, so
        // merging them must let the later change to a key win.
        for (var i = 2; i <= 5; i++)
        {
            store.SetInt("Score", i);
            if (i == 3) store.DeleteKey("Gone");
            if (i == 4) store.SetString("Gone", "back");
            store.Save();
        }
        Assert.Equal(5, store.CommitsInFlight);     // the one at the disk and the four behind it
        // Only two permits are needed. The spare ones let a store that did not merge its saves
        // fail at the count below instead of hanging in Flush.
        file.Gate.Release(10);
        store.Flush();
        Assert.Equal(2, file.Commits);              // the four behind it went as one
        Assert.Equal(5, OnDisk("Score"));
        Assert.Equal("back", RawDb.Scalar(_folder.DbPath, "SELECT value FROM prefs WHERE key = 'Gone'"));
        // Announced before, acknowledged after, numbered one after another: the second carries the four saves.
        var lines = _folder.Lines.Where(l => l.Contains("prefs: commit")).ToList();
        Assert.Equal(["[debug] prefs: committing 1 Score=1", "[debug] prefs: commit 1 Score=1", "[debug] prefs: committing 2 Score=5", "[debug] prefs: commit 2 Score=5"], lines);
        store.Dispose();
    }

    [Fact]
    public void A_failed_commit_is_reported_and_its_changes_go_with_the_next_save()
    {
        var (store, file) = Open();
        file.FailNext = true;
        store.SetInt("Score", 7);
        store.SetInt("HIGHSCORE", 70);
        store.Save();
        file.Gate.Release();
        // Flush returns normally after a failed commit; the failure shows only in the log and in
        // HasPendingChanges.
        store.Flush();
        Assert.Contains(_folder.LinesAt("error"), l => l.Contains("save failed, changes kept for the next save: disk full (planted)"));
        Assert.True(store.HasPendingChanges);
        Assert.Equal(-1, OnDisk("Score"));

        store.SetInt("Score", 8);
        store.Save();
        file.Gate.Release();
        store.Flush();
        // HIGHSCORE was not set again, so its 70 can only come from the changes kept after the
        // failure, while the newer 8 has replaced the kept 7.
        Assert.Equal((8L, 70L), (OnDisk("Score"), OnDisk("HIGHSCORE")));
        Assert.False(store.HasPendingChanges);
        store.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disk_that_refuses_saves_for_a_while_is_told_in_a_few_lines_not_one_a_save(bool inBackground)
    {
        // 250 failures against 251 saves, so just the last save reaches the file.
        var file = new FailingFile(SqlitePrefFile.Open(_folder.DbPath, _folder.Log)) { FailuresLeft = 250 };
        var store = new PrefStore(file, _folder.Log, commitInBackground: inBackground);
        for (var i = 1; i <= 251; i++)
        {
            store.SetInt("Score", i);
            store.Save();
            // Flushing after each save keeps background saves from merging, which would make fewer
            // commits and upset the count of failures.
            store.Flush();
        }
        store.Dispose();

        // The 1st, 10th and 100th failures in a row, then the save that worked.
        Assert.Equal(3, _folder.LinesAt("error").Count(l => l.Contains("prefs: save failed")));
        Assert.Contains(_folder.LinesAt("error"), l => l.Contains("save failed (100 in a row)"));
        Assert.Contains(_folder.LinesAt("info"), l => l.Contains("saving works again; the 250 failed save(s) before"));
        Assert.Equal(251, OnDisk("Score"));
    }

    /// <summary>The real file, refusing its first commits as a full disk would.</summary>
    private sealed class FailingFile(SqlitePrefFile file) : IPrefPersistence
    {
        public int FailuresLeft;

        public IReadOnlyList<PrefEntry> LoadAll() => file.LoadAll();

        public void Commit(bool deleteAllFirst, IReadOnlyCollection<PrefEntry> upserts, IReadOnlyCollection<string> deletes)
        {
            // Calls 1 to 250 see 250 down to 1 and throw; call 251 sees 0 and goes on to the file.
            if (FailuresLeft-- > 0) throw new IOException("database or disk is full (planted)");
            file.Commit(deleteAllFirst, upserts, deletes);
        }

        public void Dispose() => file.Dispose();
    }

    [Fact]
    public void Closing_the_store_makes_every_save_durable_first()
    {
        var (store, file) = Open();
        // More permits than the 51 saves could use, so the gate never holds a commit in this test.
        file.Gate.Release(100);
        for (var i = 0; i < 50; i++)
        {
            store.SetInt("Score", i);
            store.Save();
        }
        store.SetInt("Score", 99); // not saved by the game: the closing save takes it
        store.Dispose();
        Assert.Equal(99, OnDisk("Score"));
        var seqs = _folder.Lines.Select(l => Regex.Match(l, @"prefs: commit (\d+)")).Where(m => m.Success).Select(m => long.Parse(m.Groups[1].Value)).ToList();
        // How many commits there are depends on how many saves were merged, so the test asks only
        // that their numbers run from 1 without a gap.
        Assert.Equal(Enumerable.Range(1, seqs.Count).Select(i => (long)i), seqs);
    }
}
