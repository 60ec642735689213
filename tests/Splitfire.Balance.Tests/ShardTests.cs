/*
 * Checks that a balance sweep played in shards and merged gives the same CSV files as the sweep
 * played whole, and that folders which do not form one sweep are refused. The fixture plays six
 * sessions (one whole, then 2 and 3 shards) into folders under one temporary root. The tests find
 * them through Whole and Part and write only into new folders beside them, so the shared sessions
 * stay as they were played.
 */
using Splitfire.Balance.Report;

namespace Splitfire.Balance.Tests;

/// <summary>
/// One sweep of 5 seeds × 2 policies × 1 minute, played once whole and once in 2 and in 3 shards
/// (uneven parts: 2 + 3 and 1 + 2 + 2 seeds), each shard a session of its own.
/// </summary>
public sealed class ShardedSweep : IDisposable
{
    public const int Seeds = 5;

    public ShardedSweep()
    {
        Root = Directory.CreateTempSubdirectory("splitfire-balance-shards-").FullName;
        Lab.Play(Options(Whole, null), new NoProgress(), CancellationToken.None);
        foreach (var n in new[] { 2, 3 })
            for (var k = 1; k <= n; k++)
                Lab.Play(Options(Part(k, n), new Shard(k, n)), new NoProgress(), CancellationToken.None);
    }

    public string Root { get; }
    public string Whole => Path.Combine(Root, "whole");
    public string Part(int k, int n) => Path.Combine(Root, $"shard-{k}-of-{n}");

    /// <summary>
    /// The six sessions differ only in Out and Shard, so the byte comparison tests the split and
    /// nothing else.
    /// </summary>
    private static LabOptions Options(string dir, Shard? shard) => new()
    {
        Seeds = Seeds,
        Policies = ["greedy-upgrades", "never-watch-ads"],
        Out = dir,
        InProcess = true,
        Jobs = 4,
        Shard = shard,
        Run = new Play.RunSettings { Minutes = 1 },
    };

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

public sealed class ShardTests(ShardedSweep sweep) : IClassFixture<ShardedSweep>
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Merged_shards_write_the_same_tables_byte_for_byte_as_one_session_over_every_seed(int n)
    {
        var merged = Path.Combine(sweep.Root, $"merged-{n}");
        // Given out of order: the merge puts the runs in report order itself.
        var parts = Enumerable.Range(1, n).Reverse().Select(k => sweep.Part(k, n)).ToList();
        Assert.Equal(0, Merge.Run(new MergeOptions(merged, parts, null)));

        // Names are compared before contents, because the loop below walks the whole sweep's files
        // and would miss an extra one in the merged folder.
        var files = Directory.GetFiles(sweep.Whole, "*.csv").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(files, Directory.GetFiles(merged, "*.csv").Select(Path.GetFileName).Order().ToList());
        foreach (var f in files)
            Assert.True(File.ReadAllBytes(Path.Combine(sweep.Whole, f!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(merged, f!))), $"{f} differs");
        // Each shard played only its part, and every part was played.
        var seeds = Enumerable.Range(1, n).Select(k => Csv.Read(Path.Combine(sweep.Part(k, n), RunTables.Runs)).Select(r => r["seed"]).Distinct().Count()).ToList();
        // The runs table has a row per policy and seed, hence Distinct. A seed played by two
        // shards counts in both and pushes the sum above 5.
        Assert.Equal(ShardedSweep.Seeds, seeds.Sum());
        // Integer division gives the smaller part: 5 / 2 = 2 allows 2 to 3 seeds, 5 / 3 = 1 allows
        // 1 to 2.
        Assert.All(seeds, s => Assert.InRange(s, ShardedSweep.Seeds / n, ShardedSweep.Seeds / n + 1));
        Assert.True(File.Exists(Path.Combine(merged, ReportWriter.IndexFile)));
    }

    // the shards given to merge (k-of-n, "whole" for the unsharded report) | words of the refusal
    [Theory]
    [InlineData("1-2", "shard 2/2 missing")]
    [InlineData("1-3 3-3", "shard 2/3 missing")]
    [InlineData("1-2 1-2 2-2", "are both shard 1/2")]
    [InlineData("1-2 2-3", "is shard 2/3 but")]
    [InlineData("1-2 whole", "is not a shard of a sweep")]
    public void A_merge_of_parts_that_are_not_one_whole_sweep_is_refused_with_the_reason(string given, string words)
    {
        // "1-3 3-3" becomes Part(1, 3) and Part(3, 3), a set that lacks the second of three.
        var parts = given.Split(' ').Select(p => p == "whole" ? sweep.Whole : sweep.Part(int.Parse(p.Split('-')[0]), int.Parse(p.Split('-')[1]))).ToList();
        var ex = Assert.Throws<InvalidDataException>(() => Merge.Join(parts));
        Assert.Contains(words, ex.Message);
    }

    [Fact]
    public void Shards_of_sweeps_with_other_settings_are_refused()
    {
        // A copy is altered, so the shared shard 2/2 stays intact. With 1/2 it makes a complete
        // set, which leaves the changed setting as the reason to refuse.
        var other = Path.Combine(sweep.Root, "other-settings");
        Directory.CreateDirectory(other);
        foreach (var f in Directory.GetFiles(sweep.Part(2, 2))) File.Copy(f, Path.Combine(other, Path.GetFileName(f)));
        var settings = Path.Combine(other, ReportWriter.SettingsFile);
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("minutes of play,1", "minutes of play,2"));

        var ex = Assert.Throws<InvalidDataException>(() => Merge.Join([sweep.Part(1, 2), other]));
        Assert.Contains("their 'minutes of play' differ", ex.Message);
    }
}
