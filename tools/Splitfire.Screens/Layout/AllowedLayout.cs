namespace Splitfire.Screens.Layout;

/// <summary>
/// Where the layout covers or reaches out on purpose: each entry names the kind of finding, the
/// two elements (by path pattern, "*" for any run of characters) and why it is meant so.
/// </summary>
public static class AllowedLayout
{
    public sealed record Entry(FindingKind Kind, string Path, string? Other, string Why);

    public static readonly IReadOnlyList<Entry> Entries = new Entry[]
    {
    };

    public sealed record Verdict(IReadOnlyList<Finding> Faults, IReadOnlyList<(Finding Finding, string Why)> Allowed);

    public static Verdict Judge(IEnumerable<Finding> findings)
    {
        var faults = new List<Finding>();
        var allowed = new List<(Finding, string)>();
        foreach (var f in findings.Distinct())
        {
            if (Match(f) is { } entry) allowed.Add((f, entry.Why));
            else faults.Add(f);
        }
        return new Verdict(faults, allowed);
    }

    public static Entry? Match(Finding f) => Entries.FirstOrDefault(e => e.Kind == f.Kind &&
        ((Like(f.Path, e.Path) && Like(f.Other, e.Other)) || (Like(f.Other, e.Path) && Like(f.Path, e.Other))));

    private static bool Like(string? value, string? pattern)
    {
        if (pattern is null || value is null) return pattern is null && value is null;
        var parts = pattern.Split('*');
        if (!value.StartsWith(parts[0], StringComparison.Ordinal)) return false;
        var at = parts[0].Length;
        for (var i = 1; i < parts.Length; i++)
        {
            if (i == parts.Length - 1) return value.Length - at >= parts[i].Length && value.EndsWith(parts[i], StringComparison.Ordinal);
            var next = value.IndexOf(parts[i], at, StringComparison.Ordinal);
            if (next < 0) return false;
            at = next + parts[i].Length;
        }
        return at == value.Length;
    }
}
