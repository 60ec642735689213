/*
 * Drives FrameRunner.Run with a real game session and a fake host, and checks exit codes, frame
 * counts and what was saved. Run builds the session, runner and loop over a store in a temporary
 * folder; Host stands in for the window and records the calls it gets. In each frame the runner
 * calls ReadInput, advances the game and calls Present, and the host compares the game's clock
 * across the two. AtPresent lets a test change the store or throw in a chosen frame.
 */
using Splitfire.Desktop.Platform;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Desktop.Tests;

/// <summary>The frame loop both hosts share, driven by a host that writes down what it was asked to do.</summary>
public class FrameRunnerTests
{
    // a person at the host → frames run, and per frame S (the script's input) or P (the person's)
    [Theory]
    [InlineData(false, 3, "SSS")] // headless: the run ends with its script
    [InlineData(true, 5, "SSSPP")] // a window: the person takes over until --frames
    public void A_script_that_runs_out_ends_a_run_without_a_person_and_hands_the_input_to_one(bool person, long frames, string inputs)
    {
        using var run = new Run("frames 3\n", "--frames", "5");
        var host = new Host(run.Loop) { HasPerson = person };
        Assert.Equal(ExitCodes.Ok, run.Frames.Run(run.Loop, host));
        Assert.Equal(frames, run.Frames.Frames);
        Assert.Equal(inputs, host.Inputs);
        // Each frame: the input before the game's frame, the present after it; the adverts' clock keeps the game's pace.
        Assert.All(host.Order, frame => Assert.Equal("input at t, present at t + dt", frame));
        // Host.BeginFrame gives 1/60 s every time, so 3 frames put this clock at 0.05 and 5 frames
        // at about 0.0833.
        Assert.Equal(frames / 60.0, run.Frames.AdWorker.Now, 9);
        Assert.True(host.Finished);
    }

    [Fact]
    public void A_script_step_that_cannot_run_ends_the_run_with_its_exit_code_skips_the_captures_and_still_saves()
    {
        using var run = new Run("frames 2\nclick NoSuchButton\nframes 10\n");
        // The change is made while frame 2 is presented, just before the script comes to its
        // click, so it is still unsaved when the run breaks off and the closing save has to write
        // it.
        var host = new Host(run.Loop) { AtPresent = frame => { if (frame == 2) run.Store.SetInt("probe", 1); } };
        Assert.Equal(ExitCodes.Script, run.Frames.Run(run.Loop, host));
        Assert.Equal(2, run.Frames.Frames);
        Assert.False(host.Finished);
        Assert.False(run.Store.HasPendingChanges);
    }

    [Fact]
    public void A_fault_in_the_host_still_shuts_the_game_down()
    {
        using var run = new Run(null, "--frames", "5");
        var host = new Host(run.Loop)
        {
            AtPresent = frame =>
            {
                if (frame != 2) return;
                // Set right before the throw, so the store has something unsaved that the shutdown
                // must write while the exception goes on to the caller.
                run.Store.SetInt("probe", 1);
                throw new InvalidOperationException("the host failed");
            },
        };
        Assert.Throws<InvalidOperationException>(() => run.Frames.Run(run.Loop, host));
        Assert.False(run.Store.HasPendingChanges);
    }

    private sealed class Run : IDisposable
    {
        private readonly TempDir _dir = new();
        private readonly PrefStoreFile _file;

        public Run(string? script, params string[] args)
        {
            // The same folder goes into the options here and into PrefStoreFile.Open below, and
            // the two must agree. The caller's arguments come after the fixed ones.
            var (options, errors) = CommandLineSetup.Parse(["--headless", "--seed", "4", "--data-dir", _dir.File("data"), .. args]);
            Assert.Empty(errors);
            var log = new DevLog(_ => { });
            _file = PrefStoreFile.Open(_dir.File("data"), log, TimeProvider.System);
            var session = new GameSession(options!, log, _file.Store, script is null ? null : Script.Parse(script));
            // The runner has to exist before the loop, which is built around the runner's own
            // AdWorker.
            Frames = new FrameRunner(session, new ShutdownSignals());
            Loop = session.CreateLoop(new SilentAudio(), new RecordingDevice(), new ScreenInfo { Width = 540, Height = 960 }, Frames.AdWorker);
        }

        public FrameRunner Frames { get; }
        public GameLoop Loop { get; }
        public PrefStore Store => _file.Store;

        public void Dispose()
        {
            // The store keeps its file in the temporary folder, so it is closed before the folder
            // is disposed of.
            _file.Dispose();
            _dir.Dispose();
        }
    }

    private sealed class Host(GameLoop loop) : IFrameHost
    {
        private double _inputAt;
        private long _frame;

        public bool HasPerson { get; init; }
        public Action<long>? AtPresent { get; init; }
        public string Inputs { get; private set; } = "";
        public List<string> Order { get; } = new();
        public bool Finished { get; private set; }

        public bool CloseRequested => false;
        public Action<string>? Screenshot => null;
        public double BeginFrame() => 1.0 / 60.0;

        public void ReadInput(bool scripted, double dt)
        {
            Inputs += scripted ? "S" : "P";
            // Read before the game's frame moves the clock; Present subtracts it to find how far
            // that frame went.
            _inputAt = loop.Services.Clock.RealTime;
        }

        public void Present(double dt)
        {
            var moved = loop.Services.Clock.RealTime - _inputAt;
            Order.Add(Math.Abs(moved - dt) < 1e-9 ? "input at t, present at t + dt" : $"present {moved} s after the input");
            // Counted up before the call, so the first frame presented is number 1.
            AtPresent?.Invoke(++_frame);
        }

        public int? Finish()
        {
            Finished = true;
            return null;
        }
    }
}
