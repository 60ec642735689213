using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Randomness;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop;

/// <summary>
/// Compiles the game's start-up code before it is needed: while the main thread opens the window
/// (headless: parses the options and opens the saved state), a worker builds a throwaway copy of
/// the screen (store in memory, silent, no adverts), runs two frames and discards it, so the real
/// screen and its first frame run already compiled. The
/// throwaway runs on its own thread, so its static slots are its own and never the real screen's.
/// Compiled ahead of time (the Linux download) there is nothing to compile, and the throwaway
/// would only cost memory and time: it does not run.
/// </summary>
public static class Warmup
{
    public static Task Begin(GameSession session) => Begin(session.Options.ShowFps);

    public static Task Begin(bool showFps) => !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled ? Task.CompletedTask : Task.Run(() =>
    {
        try
        {
            var services = new Services
            {
                Random = new SeededRandom(1),
                Prefs = new PrefStore(),
                Audio = new SilentAudio(),
                Log = new DevLog(_ => { }),
                Screen = new ScreenInfo { Width = 540, Height = 960 },
                Layers = Game.SplitfireGame.CreateLayers(),
                ContainComponentErrors = true,
            };
            // No autoplay here: the throwaway must leave nothing behind.
            var loop = new GameLoop(services, Game.SplitfireGame.Screen(new Game.GameOptions { ShowFps = showFps }));
            loop.Frame(1.0 / 60.0);
            loop.Frame(1.0 / 60.0);
            loop.Unload();
        }
        catch (Exception)
        {
            // Only a warm-up: the real screen reports its own faults.
        }
    });
}
