using System.Numerics;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Hosting.Replay;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Replay;

public class RecordingTests
{
    private static readonly RecordingHeader Header = new()
    {
        Seed = 12345678901234567890UL, Platform = RuntimePlatform.Android, AdsFillRate = 0.5, AdsLatency = 2, TimeClient = true,
        ScreenWidth = 540, ScreenHeight = 960, Player = "a person", HostKeys = ["Window.X"],
        Prefs = [PrefEntry.OfInt("Score", 200), PrefEntry.OfFloat("FireRate", 0.3f), PrefEntry.OfText("LAST_DATE", "2025-03-01T12:00:00.0000000+00:00")],
    };

    [Fact]
    public void What_the_host_handed_each_frame_reads_back_as_it_was()
    {
        var host = TestGame.Host(_ => { }, frameTime: 1.0 / 60);
        var file = new MemoryStream();
        var recorder = new InputRecorder(file, Header);
        host.Loop.AddDriver(recorder);
        var input = host.Services.Input;
        host.Frame();                                            // frame 1: the first state
        host.Frame();                                            // frame 2: nothing changed, no line
        input.Set(new Vector2(100.25f, 700.5f), true);
        input.SetKey(KeyNames.Space, true);
        input.SetKey(KeyNames.Escape, true);                     // a tap within the frame: pressed, not down
        input.SetKey(KeyNames.Escape, false);
        host.Frame();                                            // frame 3
        input.SetGamepad(new GamepadState(true, GamepadButtons.A, new Vector2(0.5f, 0), 1f));
        host.Services.Screen.Width = 720;
        host.Services.Prefs.SetInt("Window.X", 40);               // the host's own entry, changed between frames
        host.Loop.Frame(0.05);                                   // frame 4: a slow one
        recorder.TimeAnswered(4, TimeAnswer.Success(new DateTimeOffset(2025, 3, 1, 13, 0, 0, TimeSpan.Zero), "body"));
        recorder.Reachability(false);
        recorder.Dispose();

        var r = InputRecording.Load(new MemoryStream(file.ToArray()), "test");
        Assert.Equal(Header with { Prefs = r.Header.Prefs, HostKeys = r.Header.HostKeys }, r.Header);
        Assert.Equal(Header.Prefs, r.Header.Prefs);
        Assert.Equal(Header.HostKeys, r.Header.HostKeys);
        Assert.Equal(new long[] { 1, 3, 4 }, r.Frames.Select(f => f.Frame));
        var tap = r.Frames[1];
        Assert.Equal((new Vector2(100.25f, 700.5f), true), (tap.Pointer, tap.Down));
        Assert.Equal(new[] { KeyNames.Space }, tap.Keys);
        Assert.Equal(new[] { KeyNames.Escape, KeyNames.Space }, tap.Pressed);
        Assert.Null(tap.Seconds);                                 // as the frame before
        var slow = r.Frames[2];
        Assert.Equal(0.05, slow.Seconds);
        Assert.Equal((720, 1920), slow.Screen);
        Assert.Equal(GamepadButtons.A, slow.Pad!.Value.Buttons);
        Assert.Equal(new HostEntryAt(4, "Window.X", PrefEntry.OfInt("Window.X", 40)), r.Answers[0]);
        Assert.Equal(new DateTimeOffset(2025, 3, 1, 13, 0, 0, TimeSpan.Zero), Assert.IsType<TimeAnswerAt>(r.Answers[1]).Answer.Time);
        Assert.False(Assert.IsType<ReachabilityAt>(r.Answers[2]).Reachable);
        Assert.Equal(4, r.FrameCount);
    }

    [Fact]
    public void A_recording_cut_short_by_a_killed_run_replays_what_it_holds()
    {
        var host = TestGame.Host(_ => { }, frameTime: 1.0 / 60);
        var file = new MemoryStream();
        var recorder = new InputRecorder(file, Header);
        host.Loop.AddDriver(recorder);
        for (var i = 0; i < 1300; i++)
        {
            host.Services.Input.Set(new Vector2(i, 5), i % 2 == 0);
            host.Frame();
        }
        // Killed here: what the compressor had flushed is on disk, the rest is lost.
        var torn = file.ToArray();
        var r = InputRecording.Load(new MemoryStream(torn), "torn");
        Assert.Null(r.FrameCount);
        Assert.InRange(r.ReplayFrames, 1200, 1300); // flushed every 600 frames
        Assert.Equal(Enumerable.Range(1, (int)r.ReplayFrames).Select(i => (long)i), r.Frames.Select(f => f.Frame));

        Assert.Throws<InvalidDataException>(() => InputRecording.Load(new MemoryStream("{\"hello\":1}"u8.ToArray()), "junk"));
    }

    [Fact]
    public async Task An_exchange_the_game_gave_up_takes_no_recorded_answer()
    {
        var time = new ReplayedTimeClient();
        using var gaveUp = new CancellationTokenSource();
        var first = time.GetTimeAsync(gaveUp.Token);
        gaveUp.Cancel();
        Assert.Equal(TimeFailure.Canceled, (await first).Failure);
        var second = time.GetTimeAsync();
        Assert.Same(second, time.TakeWaiting(TimeSpan.FromSeconds(1))?.Task);
        Assert.Null(time.TakeWaiting(TimeSpan.FromMilliseconds(10))); // nothing else waits
    }
}
