using Spectre.Console;
using Splitfire.Balance.Play;
using Splitfire.Balance.Report;

namespace Splitfire.Balance;

/// <summary>
/// <c>merge OUT DIR...</c>: joins the reports of a sweep's shards into the report one session over
/// every seed would have written. The shards must be the parts 1/N to N/N of one sweep, each once,
/// with the same game and settings; their runs are read back from the raw tables and the report
/// is worked out again from them, so its tables are byte for byte the single session's.
/// </summary>
public static class Merge
{
    public static int Run(MergeOptions o)
    {
        try
        {
            var (records, settings) = Join(o.Parts);
            ReportWriter.Write(o.Out, records, settings, o.Compare);
            AnsiConsole.MarkupLine(Markup.Escape($"Joined {o.Parts.Count} shards, {records.Count} runs: {Path.GetFullPath(Path.Combine(o.Out, ReportWriter.IndexFile))}"));
            return 0;
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"balance merge: {ex.Message}");
            return 1;
        }
    }

    /// <summary>The shards' runs in report order (policy as the settings list them, then seed) and the sweep's settings.</summary>
    public static (List<RunRecord> Records, List<(string Key, string Value)> Settings) Join(IReadOnlyList<string> parts)
    {
        List<(string Key, string Value)>? sweep = null;
        string? sweepFrom = null;
        var seen = new Dictionary<int, string>();
        int? count = null;
        var records = new List<RunRecord>();
        foreach (var dir in parts)
        {
            var settings = ReportWriter.ReadSettings(dir);
            if (settings.Count == 0) throw new InvalidDataException($"{dir} has no {ReportWriter.SettingsFile}: it is not a balance report");
            var shardText = settings.Where(kv => kv.Key == LabOptions.ShardSetting).Select(kv => kv.Value).FirstOrDefault();
            if (shardText is null || Shard.Parse(shardText) is not { } shard)
                throw new InvalidDataException($"{dir} is not a shard of a sweep (its settings name no shard: was it played with --shard K/N?)");
            count ??= shard.Count;
            if (shard.Count != count) throw new InvalidDataException($"{dir} is shard {shard} but {seen.First().Value} is one of {count}");
            if (seen.TryGetValue(shard.Index, out var twice)) throw new InvalidDataException($"{dir} and {twice} are both shard {shard}");
            seen[shard.Index] = dir;
            var rest = settings.Where(kv => kv.Key != LabOptions.ShardSetting).ToList();
            if (sweep is null) (sweep, sweepFrom) = (rest, dir);
            else if (!rest.SequenceEqual(sweep))
            {
                var differs = rest.Concat(sweep).Select(kv => kv.Key).Distinct()
                    .First(k => rest.FirstOrDefault(kv => kv.Key == k).Value != sweep.FirstOrDefault(kv => kv.Key == k).Value);
                throw new InvalidDataException($"{dir} and {sweepFrom} are not shards of one sweep: their '{differs}' differ");
            }
            records.AddRange(RunTables.Read(dir));
        }
        if (sweep is null || count is null) throw new InvalidDataException("name the shards' report folders");
        var missing = Enumerable.Range(1, count.Value).Where(k => !seen.ContainsKey(k)).ToList();
        if (missing.Count > 0) throw new InvalidDataException($"shard{(missing.Count > 1 ? "s" : "")} {string.Join(", ", missing.Select(k => $"{k}/{count}"))} missing");
        var twiceRun = records.GroupBy(r => (r.Policy, r.Seed)).FirstOrDefault(g => g.Count() > 1);
        if (twiceRun is not null) throw new InvalidDataException($"{twiceRun.Key.Policy} seed {twiceRun.Key.Seed} was played by more than one shard");

        var policies = (sweep.FirstOrDefault(kv => kv.Key == LabOptions.PoliciesSetting).Value ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        int Order(string policy) => policies.IndexOf(policy) is var i and >= 0 ? i : int.MaxValue;
        return (records.OrderBy(r => Order(r.Policy)).ThenBy(r => r.Policy, StringComparer.Ordinal).ThenBy(r => r.Seed).ToList(), sweep);
    }
}
