using Splitfire.Desktop.Platform;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var sinceStart = StartupClock.Start();
        return CommandLineSetup.Build(o => Run(o, sinceStart)).Parse(args).Invoke();
    }

    private static int Run(DesktopOptions options, StartupClock sinceStart)
    {
        var log = new DevLog();
        Script? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try { script = Script.Load(scriptPath); }
            catch (ScriptException ex)
            {
                Console.Error.WriteLine($"{scriptPath}: {ex.Message}");
                return ExitCodes.Script;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{scriptPath}: cannot read the script: {ex.Message}");
                return ExitCodes.Script;
            }
        }

        OpenedStore store;
        try { store = StoreSetup.Open(options.DataDir, log, TimeProvider.System); }
        catch (StoreUnavailableException ex)
        {
            Console.Error.WriteLine($"splitfire: {ex.Message}");
            return ExitCodes.Store;
        }

        using (store)
        using (var signals = new ShutdownSignals())
        {
            var session = new GameSession(options, log, store.Store, script);
            return options.Headless
                ? HeadlessRunner.Run(session, signals)
                : new WindowHost(session, signals, sinceStart).Run();
        }
    }
}
