namespace Splitfire.Desktop;

/// <summary>Process exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>Bad command line (System.CommandLine's own code).</summary>
    public const int Usage = 1;
    /// <summary>The script has a malformed line or a step failed.</summary>
    public const int Script = 2;
    /// <summary>The saved state could not be opened (another game holds it, or the folder is unwritable), or the last save at exit failed.</summary>
    public const int Store = 3;
    /// <summary>No window could be opened.</summary>
    public const int Window = 4;
    /// <summary>A fault nothing contained stopped the game; crash-UTC.txt in the logs folder tells what.</summary>
    public const int Crash = 5;
    /// <summary>The bot could not go on: nothing it tried moved the game (its last dump is in the data folder).</summary>
    public const int AutoplayStalled = 6;
}
