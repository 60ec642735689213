/*
 * Checks what the game leaves in its PrefStore over a first start, a reload, damage to the saved
 * file, a reset and a save. Constructing a GameHost over an empty store is what seeds it, so the
 * tests build a host first, then change the store, and act again through a reload, a second host
 * or ResetGameData. Most work on a store in memory; the damage test goes through a real SQLite
 * file, closed and reopened between the steps. The last test reads the store's log lines instead,
 * comparing them with a digest computed from the same entries.
 */
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Game.Tests.Core;

public class SavedStateTests
{
    [Fact]
    public void A_fresh_store_is_seeded_with_exactly_the_first_start_keys()
    {
        var prefs = new PrefStore();
        _ = new GameHost(prefs: prefs);
        var entries = prefs.Entries().ToDictionary(e => e.Key, e => e.ToString());
        // SkinData, CannonData and LAST_DATE are filtered out, so their contents are not pinned
        // here, but any other extra or missing key fails the comparison.
        Assert.Equal(new Dictionary<string, string>
        {
            ["CoinRate"] = "20",
            ["FirePower"] = "1",
            ["FireRate"] = "0.3",
            ["FireSpeed"] = "300",
            ["LevelCounter"] = "1",
            ["Score"] = "200",
            ["SOUND"] = "0",
            ["VIBRATE"] = "0",
            ["isEntry"] = "1",
            ["isFirst"] = "1",
        }, entries.Where(e => e.Key is not ("SkinData" or "CannonData" or "LAST_DATE")).ToDictionary());
        // The text form does not tell the kinds apart, since "200" could come from an int or a
        // float, so the kind is checked separately.
        Assert.Equal(PrefKind.Float, prefs.Entries().Single(e => e.Key == "FireRate").Kind);
        Assert.Equal(PrefKind.Int, prefs.Entries().Single(e => e.Key == "Score").Kind);
    }

    [Fact]
    public void The_key_table_names_every_key_a_first_start_writes_with_the_kind_it_is_written_as()
    {
        var prefs = new PrefStore();
        _ = new GameHost(prefs: prefs);
        // Key and kind must match as a pair. The table may name more keys than a first start
        // writes.
        Assert.All(prefs.Entries(), e => Assert.Contains((e.Key, e.Kind), PrefKeys.All));
        // A key listed twice, say once as Int and once as Float, would let the pair check above
        // pass for either kind.
        Assert.Equal(PrefKeys.All.Count, PrefKeys.All.Select(k => k.Key).Distinct().Count());
    }

    [Fact]
    public void A_second_load_rewrites_nothing_even_with_the_balance_spent()
    {
        var prefs = new PrefStore();
        var game = new GameHost(prefs: prefs);
        // Both values differ from the seeded 200 and 0.3, so a second seeding during the reload
        // would show.
        prefs.SetInt(PrefKeys.Score, 0);
        prefs.SetFloat(PrefKeys.FireRate, 0.2f);
        game.Host.Loop.Reload();
        Assert.Equal(0, prefs.GetInt(PrefKeys.Score));
        Assert.Equal(0.2f, prefs.GetFloat(PrefKeys.FireRate));
        Assert.Equal(0.2f, game.Components.Game.bulletFrequency);
    }

    // what a tool or damage left under "isFirst": text, an infinite real, a 64-bit integer
    [Theory]
    [InlineData("'1x'")]
    [InlineData("9e999")]
    [InlineData("1099511627776")]
    public void A_damaged_first_start_marker_is_still_there_and_nothing_is_seeded_again(string damaged)
    {
        using var dir = new TempDir("splitfire-damaged-");
        using (var file = PrefStoreFile.Open(dir.Path, new DevLog(_ => { }), TimeProvider.System))
        {
            // The first host seeds the file, isFirst included. The values set next replace the
            // seeded Score 200, LevelCounter 1 and FirePower 1, so seeding again would be noticed.
            _ = new GameHost(prefs: file.Store);
            file.Store.SetInt(PrefKeys.Score, 5000);
            file.Store.SetInt(PrefKeys.LevelCounter, 20);
            file.Store.SetFloat(PrefKeys.FirePower, 50f);
            file.Store.SetInt(PrefKeys.FirePowerLevel, 30);
        }
        // With pooling off, disposing the connection really closes the file, so it does not stay
        // open behind the second PrefStoreFile or the removal of the directory.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir.Path, SqlitePrefFile.FileName)};Pooling=False"))
        {
            db.Open();
            using var update = db.CreateCommand();
            // The damaged text is pasted in as an SQL literal: '1x' keeps its quotes and becomes
            // text, 9e999 overflows to infinity, and 1099511627776 is 2^40, too large for a 32-bit
            // int.
            update.CommandText = $"UPDATE prefs SET value = {damaged} WHERE key = 'isFirst'";
            Assert.Equal(1, update.ExecuteNonQuery());
        }

        var lines = new List<string>();
        using (var file = PrefStoreFile.Open(dir.Path, new DevLog(lines.Add), TimeProvider.System))
        {
            var game = new GameHost(prefs: file.Store);
            game.Frames(30);
            // The marker reads as 0 yet counts as present. The kept progress below shows that
            // seeding does not depend on the marker's value being readable.
            Assert.True(file.Store.HasKey(PrefKeys.IsFirst));
            Assert.Equal(0, file.Store.GetInt(PrefKeys.IsFirst));
            Assert.Equal((5000, 20, 50f, 30), (file.Store.GetInt(PrefKeys.Score), file.Store.GetInt(PrefKeys.LevelCounter),
                file.Store.GetFloat(PrefKeys.FirePower), file.Store.GetInt(PrefKeys.FirePowerLevel)));
            Assert.Equal(50f, game.Components.Game.bulletForce);
            Assert.Contains(lines, l => l.StartsWith("[warn] prefs: skipped saved key \"isFirst\"", StringComparison.Ordinal) && l.Contains("counts as saved"));
        }
    }

    [Fact]
    public void The_reset_looks_like_a_fresh_install()
    {
        var prefs = new PrefStore();
        var game = new GameHost(prefs: prefs);
        // ToList copies the entries now, before the changes below. The later comparison is of
        // lists, so order counts too.
        var fresh = prefs.Entries().Select(e => (e.Key, e.ToString())).ToList();
        prefs.SetInt(PrefKeys.Score, 12345);
        prefs.SetInt(PrefKeys.HighScore, 80);
        prefs.SetInt(PrefKeys.Tutorial, 1);
        game.Components.Ui.ResetGameData();
        game.Frames(1);
        // HIGHSCORE and TUTORIAL are let through the filter although a fresh store has neither, so
        // the test fails if the reset leaves one behind. Other keys the reset may add are ignored.
        Assert.Equal(fresh, prefs.Entries().Where(e => fresh.Any(f => f.Key == e.Key) || e.Key is "HIGHSCORE" or "TUTORIAL").Select(e => (e.Key, e.ToString())).ToList());
        Assert.False(game.Components.Game.isPlaying);
    }

    [Fact]
    public void Each_save_says_the_balance_and_the_fingerprint_of_the_state_it_made_durable()
    {
        var lines = new List<string>();
        var prefs = new PrefStore(new Economy.CountingPersistence(), new DevLog(lines.Add, LogLevel.Debug));
        _ = new GameHost(prefs: prefs);
        prefs.SetInt(PrefKeys.Score, 340);
        prefs.Save();
        var state = $"keys={prefs.Entries().Count} digest={PrefDigest.Of(prefs.Entries())}";
        // The first-start saves made while the screen loads are described too.
        Assert.StartsWith("[debug] prefs: commit 1 Score=200 keys=7 digest=", lines[1]);
        // Loading the screen made commits 1 and 2, so this save is number 3. It logs one line
        // before the commit and one after, both with the same state.
        Assert.Equal([$"[debug] prefs: committing 3 Score=340 {state}", $"[debug] prefs: commit 3 Score=340 {state}"], lines[^2..]);

        // any one key changed, by kind or by value, changes the fingerprint
        var digest = PrefDigest.Of(prefs.Entries());
        prefs.SetInt(PrefKeys.Tutorial, 1);
        Assert.NotEqual(digest, PrefDigest.Of(prefs.Entries()));
        // Deleting the added key brings the old digest back, so it depends on the present entries
        // and not on the changes that led to them.
        prefs.DeleteKey(PrefKeys.Tutorial);
        Assert.Equal(digest, PrefDigest.Of(prefs.Entries()));
        // Adding 1 to the float's bits gives the next representable value, the smallest change
        // possible. A digest over a rounded number would miss it.
        prefs.SetFloat(PrefKeys.FireRate, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(prefs.GetFloat(PrefKeys.FireRate)) + 1));
        Assert.NotEqual(digest, PrefDigest.Of(prefs.Entries()));
    }
}
