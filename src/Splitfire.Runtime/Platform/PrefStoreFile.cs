using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Splitfire.Runtime.Platform;

/// <summary>
/// The saved state of one player, opened from a data folder and held for one game: the
/// <see cref="PrefStore"/> over <c>prefs.db</c>, and the instance lock on <c>prefs.lock</c> that
/// keeps a second game off the same folder. Disposing saves, closes the file (checkpointing
/// its WAL) and only then lets the folder go.
/// </summary>
public sealed class PrefStoreFile : IDisposable
{
    public const string LockFileName = "prefs.lock";

    private static readonly string[] SideFiles = ["-wal", "-shm", "-journal"];

    private readonly FileStream _lock;
    private bool _disposed;

    private PrefStoreFile(PrefStore store, FileStream instanceLock, string folder, IReadOnlyList<string> movedAside)
    {
        Store = store;
        _lock = instanceLock;
        Folder = folder;
        FilePath = System.IO.Path.Combine(folder, SqlitePrefFile.FileName);
        MovedAside = movedAside;
    }

    public PrefStore Store { get; }

    /// <summary>The data folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Files this open moved out of the way because they were not a valid store (full paths).</summary>
    public IReadOnlyList<string> MovedAside { get; }

    /// <summary>
    /// Opens the saved state in <paramref name="folder"/>, making the folder when it is missing.
    /// A file that is not a valid store is renamed aside as <c>prefs.db.corrupt-&lt;time&gt;</c>
    /// (its <c>-wal</c>, <c>-shm</c> and <c>-journal</c> beside it), the reason goes to the log,
    /// and the game starts from a fresh store. Rows whose value does not fit their kind are
    /// skipped with a warning each. Call once at start, before the game screen loads.
    /// </summary>
    /// <param name="time">Names the moved-aside files.</param>
    /// <exception cref="PrefStoreUnavailableException">
    /// Another game holds the folder (<see cref="PrefStoreProblem.InUse"/>; nothing was touched),
    /// or the folder cannot be made, read or written (<see cref="PrefStoreProblem.FolderUnusable"/>).
    /// The message is written for the player.
    /// </exception>
    /// <param name="commitInBackground">Saves commit on the store's own thread, so the game never waits for the disk (the desktop game); otherwise each save commits before it returns.</param>
    public static PrefStoreFile Open(string folder, DevLog log, TimeProvider time, bool commitInBackground = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        var full = FullFolder(folder);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unusable(full, $"the folder cannot be made ({Why(ex)})", ex);
        }

        var instanceLock = TakeLock(full);
        SqlitePrefFile? persistence = null;
        try
        {
            var movedAside = new List<string>();
            persistence = OpenPersistence(full, log, time, movedAside);
            var store = new PrefStore(persistence, log, commitInBackground);
            log.Debug($"prefs: opened {persistence.Path}");
            return new PrefStoreFile(store, instanceLock, full, movedAside);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            persistence?.Dispose();
            instanceLock.Dispose();
            throw Unusable(full, $"the saved game cannot be opened ({Why(ex)})", ex);
        }
        catch
        {
            persistence?.Dispose();
            instanceLock.Dispose();
            throw;
        }
    }

    /// <summary>Saves what is pending, closes the file, then releases the folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Store.Dispose();
        }
        finally
        {
            _lock.Dispose();
        }
    }

    private static string FullFolder(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
            throw new PrefStoreUnavailableException(PrefStoreProblem.FolderUnusable, "",
                "Splitfire found no folder for its saved game. Start the game with --data-dir and a folder it can write.");
        try
        {
            return System.IO.Path.GetFullPath(folder);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or IOException)
        {
            throw Unusable(folder, $"it is not a usable path ({Why(ex)})", ex);
        }
    }

    /// <summary>
    /// Takes the OS lock on the folder's lock file. The lock belongs to the open file, so a second
    /// open is refused in another process and in this one alike, and it goes away with the process,
    /// however that ends. The file itself is never deleted: deleting it could let two games lock
    /// two different files of the same name.
    /// </summary>
    private static FileStream TakeLock(string folder)
    {
        var path = System.IO.Path.Combine(folder, LockFileName);
        RefuseLink(path, folder);
        FileStream stream;
        try
        {
            // Unbuffered: a write that fails (disk full) fails here, not again when the stream is closed.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw Unusable(folder, $"it cannot be written ({Why(ex)})", ex);
        }
        catch (IOException ex) when (ex is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
                                     && File.Exists(path))
        {
            throw new PrefStoreUnavailableException(PrefStoreProblem.InUse, folder,
                $"Splitfire is already running with the saved game in {folder}. " +
                "Close the other game first, or start this one with --data-dir and another folder.", ex);
        }
        catch (IOException ex)
        {
            throw Unusable(folder, $"it cannot be written ({Why(ex)})", ex);
        }

        try
        {
            // A link put in place between the look and the open: write nothing through it.
            RefuseLink(path, folder);
            // A FIFO, a socket or a device opens but is no file to lock and write; refused as a link is.
            if (!stream.CanSeek)
                throw Unusable(folder, $"{LockFileName} is not a regular file (a FIFO or a device), which the game never makes; remove it", null);
        }
        catch
        {
            stream.Dispose();
            throw;
        }

        try
        {
            // Who holds the folder, for a person looking at it; the lock itself is what counts.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            return stream;
        }
        catch (IOException ex)
        {
            stream.Dispose();
            throw Unusable(folder, $"it cannot be written ({Why(ex)})", ex);
        }
    }

    /// <summary>
    /// The lock file is emptied and written, so a link there would empty whatever file it points
    /// to: a folder whose lock file is a link is refused.
    /// </summary>
    private static void RefuseLink(string path, string folder)
    {
        string? target;
        try
        {
            target = new FileInfo(path).LinkTarget;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unusable(folder, $"{LockFileName} cannot be looked at ({Why(ex)})", ex);
        }
        if (target is not null)
            throw Unusable(folder, $"{LockFileName} is a link to {target}, and the game does not write through links; remove the link", null);
    }

    private static SqlitePrefFile OpenPersistence(string folder, DevLog log, TimeProvider time, List<string> movedAside)
    {
        var path = System.IO.Path.Combine(folder, SqlitePrefFile.FileName);
        if (!File.Exists(path))
        {
            // A write-ahead log or journal without its database belongs to a store that is gone;
            // SQLite would replay it into the new file, bringing back what was deleted.
            if (SideFiles.Any(s => File.Exists(path + s)))
            {
                var stem = AsideStem(path, time);
                foreach (var s in SideFiles.Where(s => File.Exists(path + s))) Move(path + s, stem + s, movedAside);
                log.Warn($"prefs: found the logs of a saved state without its file; moved them to {stem}-*");
            }
            return SqlitePrefFile.Open(path, log);
        }

        // The side files that belong to the store; a look at a WAL file makes an empty log and
        // an index of its own, which hold nothing and are not worth keeping.
        var found = SideFiles.Where(s => File.Exists(path + s)).ToList();
        string reason;
        try
        {
            return SqlitePrefFile.Open(path, log);
        }
        catch (InvalidDataException ex)
        {
            reason = ex.Message;
        }
        foreach (var s in SideFiles.Except(found)) File.Delete(path + s);

        var aside = AsideStem(path, time);
        foreach (var s in found) Move(path + s, aside + s, movedAside);
        if (found.Contains("-wal") || found.Contains("-journal"))
        {
            // Perhaps only the log is damaged: the file without it still holds every save
            // that was checkpointed, which beats starting from nothing.
            try
            {
                var older = SqlitePrefFile.Open(path, log);
                log.Error($"prefs: the saved state in {path} could not be read with its log ({reason}); " +
                          $"the log was moved to {aside}{(found.Contains("-wal") ? "-wal" : "-journal")} and the game goes on " +
                          "from the last state written into the file. The latest saves may be missing.");
                return older;
            }
            catch (InvalidDataException ex)
            {
                reason = ex.Message;
            }
            foreach (var s in SideFiles) File.Delete(path + s);
        }

        Move(path, aside, movedAside);
        log.Error($"prefs: the saved state in {path} is not valid ({reason}); it was moved to {aside} " +
                  "and the game starts from a fresh saved state.");
        return SqlitePrefFile.Open(path, log);
    }

    /// <summary>
    /// <c>prefs.db.corrupt-&lt;UTC time&gt;</c>, with a counter when that name is taken. The side
    /// files get the same stem plus their own suffix, so SQLite tools open the pair together.
    /// </summary>
    private static string AsideStem(string path, TimeProvider time)
    {
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var stem = $"{path}.corrupt-{stamp}";
        for (var n = 2; Taken(stem); n++) stem = $"{path}.corrupt-{stamp}-{n}";
        return stem;

        static bool Taken(string stem) =>
            File.Exists(stem) || Directory.Exists(stem) || SideFiles.Any(s => File.Exists(stem + s));
    }

    private static void Move(string from, string to, List<string> movedAside)
    {
        File.Move(from, to, overwrite: false);
        movedAside.Add(to);
    }

    private static string Why(Exception ex) => ex.Message.TrimEnd('.', ' ');

    private static PrefStoreUnavailableException Unusable(string folder, string reason, Exception? inner) =>
        new(PrefStoreProblem.FolderUnusable, folder,
            $"Splitfire cannot keep its saved game in {folder}: {reason}. " +
            "Make sure the folder can be written, or start the game with --data-dir and another folder.", inner);
}
