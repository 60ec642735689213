using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// The files a run is asked to write (<c>--dump-at-exit</c>, <c>--record</c>, <c>--screenshot</c>,
/// <c>--window-shot</c>) must not be the saved game: the store, its log, its shared-memory file,
/// its journal or its lock, under any name (a link, a hard link, another spelling of the folder).
/// Writing a dump over <c>prefs.db</c> would make the next start move the save aside as damaged.
/// A script's own <c>dump</c> and <c>screenshot</c> steps are held to the same rule.
/// </summary>
public static class OutputGuard
{
    /// <summary>The store's own files in the data folder, which nothing else may write.</summary>
    public static IReadOnlyList<string> StoreFiles { get; } =
        [SqlitePrefFile.FileName, SqlitePrefFile.FileName + "-wal", SqlitePrefFile.FileName + "-shm", SqlitePrefFile.FileName + "-journal", PrefStoreFile.LockFileName];

    /// <summary>One line for each output that would write the saved game; empty when none does.</summary>
    public static IReadOnlyList<string> Problems(DesktopOptions o, string dataFolder)
    {
        var problems = new List<string>();
        foreach (var (option, path) in new[] { ("--dump-at-exit", o.DumpAtExitPath), ("--record", o.RecordPath), ("--screenshot", o.ScreenshotPath), ("--window-shot", o.WindowShotPath) })
        {
            if (path is null) continue;
            if (StoreFileAt(path, dataFolder) is { } file)
                problems.Add($"{option} {LogText.Value(path, RunFacts.OptionLength)} is the saved game's {file} in {LogText.Value(dataFolder, RunFacts.OptionLength)}; writing it would lose the save, so nothing was started");
        }
        return problems;
    }

    /// <summary>
    /// One line for each <c>dump</c> or <c>screenshot</c> step of the script that would write the
    /// saved game, naming the step's line; empty when none does. Checked with the whole script,
    /// before its first step runs, so a script cannot lose the save halfway through a run.
    /// </summary>
    public static IReadOnlyList<string> Problems(Script script, string dataFolder)
    {
        var problems = new List<string>();
        foreach (var step in script.Steps)
        {
            if (step.Op is not (ScriptOp.Dump or ScriptOp.Screenshot)) continue;
            if (StoreFileAt(step.Argument, dataFolder) is { } file)
            {
                var verb = step.Op == ScriptOp.Dump ? "dump" : "screenshot";
                problems.Add(new ScriptException(step.Line,
                    $"{verb} '{LogText.Value(step.Argument, RunFacts.OptionLength)}' is the saved game's {file} in {LogText.Value(dataFolder, RunFacts.OptionLength)}; writing it would lose the save, so nothing was started").Message);
            }
        }
        return problems;
    }

    /// <summary>The name of the store file that <paramref name="path"/> would write, or null when it writes none of them.</summary>
    public static string? StoreFileAt(string path, string dataFolder)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return null; }

        // The same file by identity (a link to it, a hard link, another spelling of the path).
        var target = FileFacts.Of(full, followLinks: true);
        foreach (var name in StoreFiles)
            if (target.SameFileAs(FileFacts.Of(Path.Combine(dataFolder, name), followLinks: true))) return name;

        // A file not there yet: by its folder and name (a dangling link by where it points).
        var where = full;
        try
        {
            if (new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } resolved) where = resolved.FullName;
        }
        catch (IOException) { }
        var folder = Path.GetDirectoryName(where);
        if (folder is null) return null;
        var fileName = Path.GetFileName(where);
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        var named = StoreFiles.FirstOrDefault(n => string.Equals(n, fileName, comparison));
        if (named is null) return null;
        var dataFacts = FileFacts.Of(dataFolder, followLinks: true);
        var folderFacts = FileFacts.Of(folder, followLinks: true);
        if (folderFacts.SameFileAs(dataFacts)) return named;
        return string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)), comparison) ? named : null;
    }
}
