using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Platform;

/// <summary>The saved state could not be opened: another game holds it, or the folder cannot be written.</summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>The opened store and whatever keeps it ours until exit (the instance lock).</summary>
public sealed class OpenedStore : IDisposable
{
    public OpenedStore(PrefStore store, IDisposable? hold)
    {
        Store = store;
        _hold = hold;
    }

    private readonly IDisposable? _hold;

    public PrefStore Store { get; }

    public void Dispose()
    {
        Store.Dispose();
        _hold?.Dispose();
    }
}

/// <summary>
/// Opens the player's saved state for the desktop program.
/// The SQLite file store is not wired in yet: until it is, the state lives in memory for the
/// session and a warning says so.
/// </summary>
public static class StoreSetup
{
    public static OpenedStore Open(string? dataDir, DevLog log, TimeProvider time)
    {
        _ = time;
        if (dataDir is not null)
        {
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new StoreUnavailableException($"cannot use the data folder '{dataDir}': {ex.Message}", ex);
            }
        }
        log.Warn("prefs: the saved state is kept in memory for this session (the file store is not wired in yet)");
        return new OpenedStore(new PrefStore(), null);
    }
}
