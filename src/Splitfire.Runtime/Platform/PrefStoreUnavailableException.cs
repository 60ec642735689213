namespace Splitfire.Runtime.Platform;

public enum PrefStoreProblem
{
    /// <summary>Another game holds the data folder.</summary>
    InUse,

    /// <summary>The data folder cannot be found, made, read or written.</summary>
    FolderUnusable,
}

/// <summary>
/// The saved state cannot be opened, so the game must not start: another game is running on the
/// same data folder, or the folder is unusable. <see cref="Exception.Message"/> is written for the
/// player; the desktop program prints it and exits non-zero.
/// </summary>
public sealed class PrefStoreUnavailableException : Exception
{
    public PrefStoreUnavailableException(PrefStoreProblem problem, string folder, string message, Exception? inner = null)
        : base(message, inner)
    {
        Problem = problem;
        Folder = folder;
    }

    public PrefStoreProblem Problem { get; }

    /// <summary>The data folder concerned (empty when none could be found).</summary>
    public string Folder { get; }
}
