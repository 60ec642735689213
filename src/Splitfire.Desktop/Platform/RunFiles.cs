using System.Globalization;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The files one per run that the game keeps the newest few of (run logs, crash reports,
/// recordings): named by the moment the run began (UTC, so names sort by time), a number after
/// it for a second file of the same second, the oldest deleted as a new one is made.
/// </summary>
public static class RunFiles
{
    /// <summary>A run's moment as it stands in its files' names.</summary>
    public static string Stamp(DateTime utc) => utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Keeps the newest <paramref name="keep"/> files matching <paramref name="pattern"/> (see <see cref="InRunOrder"/>) and deletes the rest.</summary>
    public static void Prune(string folder, int keep, string pattern)
    {
        var runs = InRunOrder(Directory.GetFiles(folder, pattern)).ToList();
        foreach (var old in runs.Take(Math.Max(0, runs.Count - keep)))
        {
            try { File.Delete(old); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } // another program has it open: next time
        }
    }

    /// <summary>
    /// Run files oldest first: by the moment in the name, then by the number after it. Plain
    /// name order would put name-2.log before name.log ('-' sorts before '.') and name-10 before
    /// name-9, and pruning would delete the newest.
    /// </summary>
    public static IEnumerable<string> InRunOrder(IEnumerable<string> paths) =>
        paths.Select(p => (Path: p, Key: RunKey(p))).OrderBy(r => r.Key.Stem, StringComparer.Ordinal).ThenBy(r => r.Key.Number).Select(r => r.Path);

    private static (string Stem, long Number) RunKey(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var dash = name.LastIndexOf('-');
        // A stem ends at the moment's 'Z'; a dash after it and a whole number is the second file's count.
        if (dash > 0 && name[dash - 1] == 'Z' && long.TryParse(name.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return (name[..dash], n);
        return (name, 1);
    }

    /// <summary>
    /// name.ext, or, when runs started within this second already (or a link has the name), the
    /// number after the highest of theirs: a name freed by pruning is not taken again, since it
    /// would sort before the runs that came earlier.
    /// </summary>
    internal static string FreeName(string folder, string name, string ext)
    {
        long highest = 0;
        foreach (var taken in Directory.EnumerateFiles(folder, name + "*" + ext))
        {
            var key = RunKey(taken);
            if (key.Stem == name) highest = Math.Max(highest, key.Number);
        }
        var n = highest + 1;
        var path = Path.Combine(folder, n == 1 ? name + ext : $"{name}-{n}{ext}");
        // File.Exists is true for a link that points nowhere too: writing through it would make its target.
        while (File.Exists(path))
        {
            n = Math.Max(n + 1, 2);
            path = Path.Combine(folder, $"{name}-{n}{ext}");
        }
        return path;
    }

    /// <summary>A new file of our own: fails when anything, a link included, already has the name.</summary>
    internal static FileStream CreateNew(string path) =>
        new(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
}
