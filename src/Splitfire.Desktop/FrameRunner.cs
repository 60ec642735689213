using Splitfire.Desktop.Platform;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform.Ads;

namespace Splitfire.Desktop;

/// <summary>
/// The frame loop both hosts run. Each frame: the host's frame time, the script's steps (a step
/// that cannot run ends the run), the person's input, the game's frame and the advert worker's
/// advance by the same time, the host's present, then the verdict after the frame. At the end:
/// the recording finished, the exit dump, the host's last captures, and the game shut down and
/// reported on, whatever stopped it.
/// </summary>
public sealed class FrameRunner
{
    private readonly GameSession _session;
    private readonly ShutdownSignals _signals;

    public FrameRunner(GameSession session, ShutdownSignals signals)
    {
        _session = session;
        _signals = signals;
    }

    /// <summary>
    /// Advert loads complete after their latency in the frames' own time: real time in a player's
    /// window, fixed steps in an automation run, so a run can be recorded and replayed and a
    /// headless run at full speed plays the same way every time.
    /// </summary>
    public SteppedAdWorker AdWorker { get; } = new();

    /// <summary>Frames run and shown so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs frames until a signal, the game's quit, the host's close, the replay's or the script's end, or <c>--frames</c>; returns the exit code.</summary>
    public int Run(GameLoop loop, IFrameHost host)
    {
        var o = _session.Options;
        var replayer = _session.Replayer;
        var script = _session.Script is null ? null : new ScriptRunner(_session.Script, loop, host.Screenshot);
        var exit = ExitCodes.Ok;
        try
        {
            // --fault-after-frames 0: a fault before the first frame, which leaves a player nothing on screen.
            if (o.FaultAfterFrames == 0) throw new InvalidOperationException("a fault raised on purpose before the first frame (--fault-after-frames 0)");
            while (!_signals.Requested && !loop.QuitRequested && !host.CloseRequested && replayer?.IsFinished(loop) != true)
            {
                // A replay gives each frame the time it lasted in the recorded run, and its own input.
                var realSeconds = host.BeginFrame();
                var dt = replayer?.SecondsFor(loop) ?? realSeconds;
                var scripted = replayer is not null;
                if (script is { IsFinished: false })
                {
                    try
                    {
                        scripted = script.BeforeFrame(dt);
                    }
                    catch (ScriptException ex)
                    {
                        Console.Error.WriteLine($"{o.ScriptPath}: {ex.Message}");
                        exit = ExitCodes.Script;
                        break;
                    }
                    if (script.QuitRequested || (script.IsFinished && !host.HasPerson)) break;
                }
                host.ReadInput(scripted, dt);
                loop.Frame(dt);
                AdWorker.Advance(dt);
                host.Present(dt);
                Frames++;
                if (_session.AfterFrame(loop, Frames) is { } verdict)
                {
                    exit = verdict;
                    break;
                }
                if (o.Frames is { } n && Frames >= n) break;
            }

            _session.FinishRecording();
            if (_session.DumpAtExit(loop) is { } dumpFailed && exit == ExitCodes.Ok) exit = dumpFailed;
            if (exit == ExitCodes.Ok && host.Finish() is { } captureFailed) exit = captureFailed;
        }
        finally
        {
            loop.Shutdown();
            _session.ReportFaults(loop);
            _session.ReportAutoplay(loop);
        }
        return exit;
    }
}
