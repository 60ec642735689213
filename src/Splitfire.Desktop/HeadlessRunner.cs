using Splitfire.Desktop.Platform;
using Splitfire.Desktop.Rendering;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform;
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
        var frames = new FrameRunner(session, signals);
        var loop = session.CreateLoop(new SilentAudio(), device, screen, frames.AdWorker);
        if (o.ScreenshotPath is not null)
            session.Log.Info("headless: there is no window to capture; --screenshot writes nothing");
        if (o.Verbose) Console.Error.WriteLine($"headless: started (seed {session.Seed})");
        var exit = frames.Run(loop, new NoView());
        if (o.Verbose) Console.Error.WriteLine($"headless: {frames.Frames} frames, {loop.Services.Clock.Time:0.###} s of game time");
        return exit;
    }

    /// <summary>Frames of a fixed length with nothing to show and no person to hand a finished script's input to.</summary>
    private sealed class NoView : IFrameHost
    {
        public bool HasPerson => false;
        public bool CloseRequested => false;
        public Action<string>? Screenshot => null;
        public double BeginFrame() => HeadlessHost.DefaultFrameTime;
        public void ReadInput(bool scripted, double dt) { }
        public void Present(double dt) { }
        public int? Finish() => null;
    }
}
