using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Rendering;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop;

/// <summary>
/// <c>--headless</c>: no window, fixed 1/60 s frames as fast as the machine allows, silent audio.
/// Runs until the script ends, the frame count is reached, or a signal asks it to stop.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(GameSession session, ShutdownSignals signals)
    {
        var o = session.Options;
        var fit = Letterbox.Fit(o.WindowWidth, o.WindowHeight);
        var screen = new ScreenInfo { Width = fit.Width, Height = fit.Height };
        var device = new RecordingDevice { Platform = o.Settings.Platform };
        // Advert loads complete after their latency in frame time, not wall time, so a headless
        // run at full speed plays the same way every time (dumps compare byte for byte).
        var adWorker = new SteppedAdWorker();
        var loop = session.CreateLoop(new SilentAudio(), device, screen, adWorker);
        if (o.ScreenshotPath is not null)
            session.Log.Info("headless: there is no window to capture; --screenshot writes nothing");
        var runner = session.Script is null ? null : new ScriptRunner(session.Script, loop);
        var replayer = session.Replayer;
        var exit = 0;
        long frames = 0;
        if (o.Verbose) Console.Error.WriteLine($"headless: started (seed {session.Seed})");
        while (!signals.Requested && !loop.QuitRequested && replayer?.IsFinished(loop) != true)
        {
            // A replay runs each frame for the time it lasted in the recorded run.
            var dt = replayer?.SecondsFor(loop) ?? HeadlessHost.DefaultFrameTime;
            if (runner is not null)
            {
                try
                {
                    if (!runner.BeforeFrame(HeadlessHost.DefaultFrameTime)) break;
                }
                catch (ScriptException ex)
                {
                    Console.Error.WriteLine($"{o.ScriptPath}: {ex.Message}");
                    exit = ExitCodes.Script;
                    break;
                }
            }
            loop.Frame(dt);
            adWorker.Advance(dt);
            frames++;
            if (session.AfterFrame(loop, frames) is { } verdict)
            {
                exit = verdict;
                break;
            }
            if (replayer is null && o.Frames is { } n && frames >= n) break;
        }
        session.FinishRecording();
        if (session.DumpAtExit(loop) is { } dumpFailed && exit == ExitCodes.Ok) exit = dumpFailed;
        loop.Shutdown();
        session.ReportFaults(loop);
        session.ReportAutoplay(loop);
        if (o.Verbose) Console.Error.WriteLine($"headless: {frames} frames, {loop.Services.Clock.Time:0.###} s of game time");
        return exit;
    }
}
