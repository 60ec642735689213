using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Hosting.Automation;

/// <summary>
/// Which objects a dump keeps: "tag:NAME" keeps the objects with that tag; anything else is a
/// path prefix and keeps the object at that path and everything under it ("Canvas/GamePanel").
/// The rest of the dump (clock, saved entries, adverts, audio) is written in full.
/// </summary>
public sealed record DumpFilter
{
    public const string TagPrefix = "tag:";

    private DumpFilter(string? tag, string? path)
    {
        Tag = tag;
        Path = path;
    }

    public string? Tag { get; }
    public string? Path { get; }

    /// <summary>The filter a script writes; null (with the problem) for an empty one.</summary>
    public static DumpFilter? Parse(string text, out string? problem)
    {
        problem = null;
        text = text.Trim();
        if (text.StartsWith(TagPrefix, StringComparison.Ordinal))
        {
            var tag = text[TagPrefix.Length..];
            if (tag.Length > 0) return new DumpFilter(tag, null);
            problem = "'tag:' names no tag";
            return null;
        }
        var path = text.Trim('/');
        if (path.Length > 0) return new DumpFilter(null, path);
        problem = "an empty filter (a path prefix, or tag:NAME)";
        return null;
    }

    public bool Keeps(GameObject go)
    {
        if (Tag is { } tag) return go.Tag == tag;
        var p = go.Path;
        return p == Path || (p.Length > Path!.Length && p.StartsWith(Path, StringComparison.Ordinal) && p[Path.Length] == '/');
    }

    public override string ToString() => Tag is { } tag ? TagPrefix + tag : Path!;
}
