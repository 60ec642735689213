using Splitfire.Runtime.Platform;

namespace Splitfire.Harness.Crash;

/// <summary>
/// <c>play</c>: the game headless with autoplay over the saved state in a data folder, frames as
/// fast as the machine runs them, the developer log on stderr. The crash run's stand-in for the
/// desktop program's <c>--headless --autoplay</c>, opening and saving the store the same way.
/// </summary>
public static class PlayCommand
{
    public static int Run(string dataDir, ulong seed, long frames, LogLevel level)
    {
        var log = new DevLog(null, level);
        PrefStoreFile file;
        try { file = PrefStoreFile.Open(dataDir, log, TimeProvider.System); }
        catch (PrefStoreUnavailableException ex)
        {
            Console.Error.WriteLine($"splitfire: {ex.Message}");
            return 3;
        }
        using (file)
        using (var game = new HeadlessGame(file.Store, seed, log))
        {
            for (long f = 0; frames == 0 || f < frames; f++)
            {
                game.Frames(1);
                if (game.Exceptions.Count > 0)
                {
                    Console.Error.WriteLine($"[error] frame {f} threw {game.Exceptions[0]}");
                    return 1;
                }
            }
            game.Host.Loop.Shutdown();
        }
        return 0;
    }
}
