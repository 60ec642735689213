using System.Globalization;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The files one per run that the game keeps the newest few of (run logs, crash reports,
/// recordings): named by the moment the run began (UTC) and a run number after it, the oldest
/// deleted as a new one is made. The number is one more than the highest of its kind left in
/// the folder, and it alone orders the runs: a clock set to 2099 and back, or two runs within
/// one second, cannot make the newest run look oldest. Names without a number (made before the
/// runs were numbered) count as run 0, oldest.
/// </summary>
public static class RunFiles
{
    /// <summary>A run's moment as it stands in its files' names.</summary>
    public static string Stamp(DateTime utc) => utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps the newest <paramref name="keep"/> files matching <paramref name="pattern"/> (see
    /// <see cref="InRunOrder"/>) and deletes the rest, except those <paramref name="spare"/> keeps.
    /// </summary>
    public static void Prune(string folder, int keep, string pattern, Func<string, bool>? spare = null)
    {
        var runs = InRunOrder(Directory.GetFiles(folder, pattern)).ToList();
        foreach (var old in runs.Take(Math.Max(0, runs.Count - keep)))
        {
            if (spare?.Invoke(old) == true) continue;
            try { File.Delete(old); } // a link is deleted itself, never what it points to
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } // another program has it open: next time
        }
    }

    /// <summary>Run files oldest first: by their run number, then by the moment in the name.</summary>
    public static IEnumerable<string> InRunOrder(IEnumerable<string> paths) =>
        paths.Select(p => (Path: p, Key: RunKey(p))).OrderBy(r => r.Key.Number).ThenBy(r => r.Key.Stem, StringComparer.Ordinal).Select(r => r.Path);

    private static (string Stem, long Number) RunKey(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var dash = name.LastIndexOf('-');
        // A stem ends at the moment's 'Z'; a dash after it and a whole number is the run's number.
        if (dash > 0 && name[dash - 1] == 'Z' && long.TryParse(name.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return (name[..dash], n);
        return (name, 0);
    }

    /// <summary>
    /// <c>prefix + stamp + "-" + number + ext</c> in <paramref name="folder"/>: the number one more
    /// than the highest of the files <c>prefix*ext</c> there, and past any name that is taken (a
    /// link left under it included).
    /// </summary>
    internal static string NextName(string folder, string prefix, string stamp, string ext)
    {
        long highest = 0;
        foreach (var taken in Directory.EnumerateFiles(folder, prefix + "*" + ext))
            highest = Math.Max(highest, RunKey(taken).Number);
        var n = highest + 1;
        var path = Path.Combine(folder, $"{prefix}{stamp}-{n}{ext}");
        // File.Exists is true for a link that points nowhere too: writing through it would make its target.
        while (File.Exists(path)) path = Path.Combine(folder, $"{prefix}{stamp}-{++n}{ext}");
        return path;
    }

    /// <summary>
    /// Makes the folder of a kind of run file, refusing one that is a link: the game would prune
    /// (and write) the files of whatever folder it points to. The refusal is an <see cref="IOException"/>
    /// that the callers report as for any folder they cannot write.
    /// </summary>
    internal static void OwnFolder(string folder)
    {
        var kind = FileFacts.Of(folder).Kind;
        if (kind == FileKind.Link)
            throw new IOException($"{folder} is a link, and the game writes and prunes no files through links");
        Directory.CreateDirectory(folder);
    }

    /// <summary>A new file of our own: fails when anything, a link included, already has the name.</summary>
    internal static FileStream CreateNew(string path) =>
        new(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
}
