/*
 * Checks that what InputRecorder writes is what InputRecording.Load reads, and how Load treats
 * torn, damaged and oversized files. A recording is gzip-packed text: a JSON header line, then
 * lines for changed input and for answers from outside, then a line with the frame count. The
 * helper Recording makes one from a real header and hand-written lines, so a test can spoil a
 * single thing. A bad header or an impossible claim throws, while a damaged or senseless later
 * line ends the recording there and leaves the reason in StoppedEarly. Two tests cover
 * ReplayedTimeClient, which holds the game's time requests until a recorded answer is given to
 * them.
 */
using System.Numerics;
using Splitfire.Runtime.Hosting.Automation;
using Splitfire.Runtime.Hosting.Replay;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Tests.Support;
using Splitfire.Testing;

namespace Splitfire.Runtime.Tests.Replay;

public class RecordingTests
{
    /// <summary>
    /// Values chosen so that a lost field shows. The seed is above long.MaxValue, about 9.22e18, so
    /// it survives only if it is read as unsigned.
    /// </summary>
    private static readonly RecordingHeader Header = new()
    {
        Seed = 12345678901234567890UL, Platform = RuntimePlatform.Android, AdsFillRate = 0.5, AdsLatency = 2, TimeClient = true,
        ScreenWidth = 540, ScreenHeight = 960, Player = "a person", HostKeys = ["Window.X"], UnreadableKeys = ["isFirst"],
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
        host.Services.Screen.Width = 720;                         // the window made larger: a 9:16 view of 720 × 1280
        host.Services.Screen.Height = 1280;
        host.Services.Prefs.SetInt("Window.X", 40);               // the host's own entry, changed between frames
        // 0.05 s in place of the usual 1/60, so this frame's line has to carry its own length.
        host.Loop.Frame(0.05);                                   // frame 4: a slow one
        recorder.TimeAnswered(4, TimeAnswer.Success(new DateTimeOffset(2025, 3, 1, 13, 0, 0, TimeSpan.Zero), "body"));
        recorder.Reachability(false);
        // Closing writes the line with the frame count, which the last check of this test reads as
        // 4.
        recorder.Dispose();

        // ToArray works on a MemoryStream even after it was closed, so it does not matter whether
        // the recorder closed it.
        var r = InputRecording.Load(new MemoryStream(file.ToArray()), "test");
        // Record equality compares lists by reference, so the three lists are borrowed from the
        // header read back and compared by content in the lines that follow.
        Assert.Equal(Header with { Prefs = r.Header.Prefs, HostKeys = r.Header.HostKeys, UnreadableKeys = r.Header.UnreadableKeys }, r.Header);
        Assert.Equal(Header.Prefs, r.Header.Prefs);
        Assert.Equal(Header.HostKeys, r.Header.HostKeys);
        Assert.Equal(Header.UnreadableKeys, r.Header.UnreadableKeys);
        Assert.True(InputReplayer.Store(r).HasKey("isFirst")); // a replay starts from the same store
        // Frame 2 left no line, and its number is skipped rather than reused.
        Assert.Equal(new long[] { 1, 3, 4 }, r.Frames.Select(f => f.Frame));
        var tap = r.Frames[1];
        Assert.Equal((new Vector2(100.25f, 700.5f), true), (tap.Pointer, tap.Down));
        Assert.Equal(new[] { KeyNames.Space }, tap.Keys);
        // Space was pressed first but is listed second: the order of pressing is not kept.
        Assert.Equal(new[] { KeyNames.Escape, KeyNames.Space }, tap.Pressed);
        Assert.Null(tap.Seconds);                                 // as the frame before
        var slow = r.Frames[2];
        Assert.Equal(0.05, slow.Seconds);
        Assert.Equal((720, 1280), slow.Screen);
        Assert.Equal(GamepadButtons.A, slow.Pad!.Value.Buttons);
        // Answers are kept apart from the frames, in the order they were recorded. Window.X counts
        // as the host's own entry because the header names it in HostKeys.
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
            // The pointer moves in each frame, so each frame writes a line and the frame numbers
            // below must run without a gap.
            host.Services.Input.Set(new Vector2(i, 5), i % 2 == 0);
            host.Frame();
        }
        // Killed here: what the compressor had flushed is on disk, the rest is lost.
        var torn = file.ToArray();
        var r = InputRecording.Load(new MemoryStream(torn), "torn");
        // No closing line was written, which is how a reader tells a torn recording from a
        // finished one.
        Assert.Null(r.FrameCount);
        // 1300 frames contain two full flushes, at 600 and 1200, so at least 1200 frames must
        // survive.
        Assert.InRange(r.ReplayFrames, 1200, 1300); // flushed every 600 frames
        Assert.Equal(Enumerable.Range(1, (int)r.ReplayFrames).Select(i => (long)i), r.Frames.Select(f => f.Frame));

        // Plain JSON that was never packed is refused outright, unlike a torn recording, which is
        // read as far as it goes.
        Assert.Throws<InvalidDataException>(() => InputRecording.Load(new MemoryStream("{\"hello\":1}"u8.ToArray()), "junk"));
    }

    [Fact]
    public async Task An_exchange_the_game_gave_up_takes_no_recorded_answer()
    {
        var time = new ReplayedTimeClient();
        using var gaveUp = new CancellationTokenSource();
        var first = time.GetTimeAsync(gaveUp.Token);
        gaveUp.Cancel();
        // A cancelled request completes with a failure value; awaiting it does not throw.
        Assert.Equal(TimeFailure.Canceled, (await first).Failure);
        var second = time.GetTimeAsync();
        // The cancelled request came first in line and must be passed over, or a recorded answer
        // would go to a caller that has left.
        Assert.Same(second, time.TakeWaiting(Patience.Limit)?.Task);
        Assert.Null(time.TakeWaiting(TimeSpan.FromMilliseconds(10))); // nothing else waits
    }

    /// <summary>A recording as text lines: a good header with <paramref name="change"/> made to it, then <paramref name="lines"/>.</summary>
    private static MemoryStream Recording(Action<System.Text.Json.Nodes.JsonObject> change, params string[] lines)
    {
        var file = new MemoryStream();
        // A recorder closed without a single frame still writes its header, and only that first
        // line is used below. The tests thus start from a header in the recorder's current format.
        new InputRecorder(file, Header).Dispose();
        using var unpacked = new StreamReader(new System.IO.Compression.GZipStream(new MemoryStream(file.ToArray()), System.IO.Compression.CompressionMode.Decompress));
        var header = System.Text.Json.Nodes.JsonNode.Parse(unpacked.ReadLine()!)!.AsObject();
        change(header);
        return Packed(string.Join('\n', [header.ToJsonString(), .. lines]) + "\n");
    }

    private static MemoryStream Packed(string text)
    {
        var packed = new MemoryStream();
        // The block has to end before the rewind, because gzip writes its last bytes on closing.
        // Without leaveOpen that would also close the stream returned here.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(System.Text.Encoding.UTF8.GetBytes(text));
        packed.Position = 0;
        return packed;
    }

    /// <summary>
    /// Each case replaces one header field. The value 1e39 is a valid JSON number but above the
    /// largest float, about 3.4e38, so it must be refused and not become infinity. The message has
    /// to name what was wrong.
    /// </summary>
    [Theory]
    [InlineData("platform", "\"Bogus\"", "Bogus")]
    [InlineData("seed", "\"-1\"", "UInt64")]
    [InlineData("seed", "\"99999999999999999999999\"", "UInt64")]
    [InlineData("screen", "[]", "screen is not a width and a height")]
    [InlineData("screen", "[0, 960]", "screen side of 0 pixels")]
    [InlineData("screen", "[-540, -960]", "screen side of -540 pixels")]
    [InlineData("screen", "[2000000000, 2000000000]", "screen side of 2000000000 pixels")]
    [InlineData("prefs", "[{\"k\": null, \"t\": \"int\", \"v\": 5}]", "a saved entry has no key")]
    [InlineData("prefs", "[{\"k\": \"FireRate\", \"t\": \"float\", \"v\": 1e39}]", "not a finite float")]
    [InlineData("prefs", "[{\"k\": \"Score\", \"t\": \"blob\", \"v\": 5}]", "no kind this game saves")]
    [InlineData("hostKeys", "[null]", "a host key is null")]
    [InlineData("version", "2", "recording version 2")]
    public void A_header_with_a_value_no_recording_holds_is_refused_by_name(string field, string json, string message)
    {
        // The closing line is in order, so the changed field is the only cause for refusal.
        var file = Recording(h => h[field] = System.Text.Json.Nodes.JsonNode.Parse(json), "{\"end\":3}");
        var refused = Assert.Throws<InvalidDataException>(() => InputRecording.Load(file, "hostile.sfrec"));
        Assert.Contains(message, refused.Message);
        // The name given to Load leads the message, so the user can see which file is meant.
        Assert.StartsWith("hostile.sfrec", refused.Message);
    }

    [Theory]
    [InlineData("{\"f\":3,\"s\":[0,0]}", "screen side of 0 pixels")]
    [InlineData("{\"f\":3,\"dt\":-1}", "frame 3 lasts -1 s")]
    [InlineData("{\"f\":3,\"p\":[1e39,0]}", "not a finite float")]
    [InlineData("{\"f\":3,\"k\":[null]}", "a key without a name")]
    [InlineData("{\"f\":3,\"host\":{\"k\":null}}", "a saved entry has no key")]
    [InlineData("{\"f\":3,\"time\":{\"failure\":\"Bogus\",\"detail\":\"\"}}", "Bogus")]
    public void A_damaged_line_after_the_header_ends_the_recording_there_and_says_why(string damaged, string message)
    {
        // The lines after the damaged one are well formed and must still be ignored: frame 4 does
        // not appear, and the end line's 9 does not become the frame count.
        var r = InputRecording.Load(Recording(_ => { }, "{\"f\":1,\"dt\":0.016}", "{\"f\":2,\"p\":[5,6]}", damaged, "{\"f\":4,\"d\":true}", "{\"end\":9}"), "damaged");
        Assert.Equal(new long[] { 1, 2 }, r.Frames.Select(f => f.Frame));
        Assert.Null(r.FrameCount);
        Assert.Contains("line 4", r.StoppedEarly);
        Assert.Contains(message, r.StoppedEarly);
    }

    [Fact]
    public void A_recording_that_unpacks_past_its_bounds_is_refused_without_reading_it_whole()
    {
        const int mib = 1024 * 1024;
        // The bounds scaled down (4 MiB in all, lines of 1 MiB) so the test stays small; the game's are 256 and 16.
        var longLine = Recording(_ => { }, "{\"f\":1,\"pad\":\"" + new string('x', mib) + "\"}", "{\"end\":2}");
        // The padding alone is 1 MiB, so the JSON around it takes the line just past its bound
        // while the whole stays far below 4 MiB.
        Assert.Contains("a line of more than 1 MiB", Assert.Throws<RecordingTooLargeException>(() => InputRecording.Load(longLine, "bomb", 4 * mib, mib)).Message);

        // Lines of a normal length, more of them than the bound.
        var lines = Enumerable.Range(1, 5 * mib / 32).Select(f => $"{{\"f\":{f},\"p\":[1,2],\"d\":true}}").ToArray();
        // 5 * mib / 32 is 163,840 lines of at most 32 bytes with their line break, about 4.9 MiB
        // in all: no line is long, but the sum passes 4 MiB.
        var many = Recording(_ => { }, lines);
        Assert.Contains("unpacks to more than 4 MiB", Assert.Throws<RecordingTooLargeException>(() => InputRecording.Load(many, "bomb", 4 * mib, mib)).Message);

        // Just under both bounds reads.
        var fits = Recording(_ => { }, "{\"f\":1,\"d\":true,\"pad\":\"" + new string('x', mib - 100) + "\"}", "{\"end\":2}");
        // The 100 bytes left off the padding make room for the JSON around it. The field "pad",
        // which no frame uses, is passed over.
        Assert.Equal(2, InputRecording.Load(fits, "fits", 4 * mib, mib).FrameCount);
    }

    [Fact]
    public void A_small_file_that_claims_millions_of_frames_costs_what_it_holds_not_what_it_claims()
    {
        // The same line two million times packs to a few tens of kilobytes: no run writes it (each
        // line is a frame whose input changed, in frame order), so reading ends at its second copy.
        var same = Recording(_ => { }, [.. Enumerable.Repeat("{\"f\":1}", 2_000_000)]);
        // Measured after the file is built, so only Load's own allocations count. The counter
        // covers this thread alone and relies on Load doing its work here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var r = InputRecording.Load(same, "same.sfrec");
        // Not even the first copy is kept, since a line with only a frame number names no input.
        Assert.Empty(r.Frames);
        Assert.Contains("changes nothing", r.StoppedEarly);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64L * 1024 * 1024);

        // A line that packs small and unpacks far past what its file could hold is refused by size.
        var padded = Recording(h => h["pad"] = new string('x', 12 * 1024 * 1024), "{\"end\":3}");
        // 12 MiB is within the game's bounds of 16 for a line and 256 in all, so the refusal must
        // come from a limit that goes by the packed size. This check makes sure that the file did
        // pack small.
        Assert.True(padded.Length < 1024 * 1024, $"{padded.Length} bytes");
        before = GC.GetAllocatedBytesForCurrentThread();
        var refused = Assert.Throws<RecordingTooLargeException>(() => InputRecording.Load(padded, "padded.sfrec"));
        Assert.Contains("unpacks to more than", refused.Message);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 256L * 1024 * 1024);
    }

    // what a header or a line claims, beyond what a run can make: refused whole
    [Theory]
    [InlineData("{\"end\":4611686018427387904}", "more than a run can play")]
    [InlineData("{\"f\":4611686018427387904,\"d\":true}", "more than a run can play")]
    [InlineData("{\"f\":3,\"s\":[16384,16384]}", "no 9:16 view a run can make")]
    public void A_recording_that_claims_more_than_a_run_makes_is_refused(string line, string message)
    {
        var file = Recording(_ => { }, "{\"f\":1,\"d\":true}", line);
        // The number 4611686018427387904 is 2 to the 62nd and fits a long, so it parses and only a
        // check of its range can refuse it. Unlike a damaged line, such a claim throws even though
        // the frame before it was good.
        Assert.Contains(message, Assert.ThrowsAny<IOException>(() => InputRecording.Load(file, "claims.sfrec")).Message);
        // The same impossible screen, this time claimed in the header: 16384 by 16384 is square
        // and so not 9:16.
        var square = Recording(h => h["screen"] = System.Text.Json.Nodes.JsonNode.Parse("[16384, 16384]"), "{\"end\":3}");
        Assert.Contains("no 9:16 view", Assert.ThrowsAny<IOException>(() => InputRecording.Load(square, "square.sfrec")).Message);
    }

    [Theory]
    [InlineData("{\"f\":1,\"d\":true}", "frame 1 comes after frame 1")]
    [InlineData("{\"f\":5}", "frame 5 changes nothing")]
    public void Frames_out_of_order_or_that_change_nothing_end_the_recording_there(string line, string message)
    {
        // The lines after the odd one are in order but must not be read, so just the first frame
        // remains.
        var r = InputRecording.Load(Recording(_ => { }, "{\"f\":1,\"d\":true}", line, "{\"f\":9,\"d\":false}", "{\"end\":9}"), "odd");
        Assert.Single(r.Frames);
        Assert.Contains(message, r.StoppedEarly);
    }

    [Fact]
    public void Time_answers_the_game_never_asks_for_hold_the_replay_once_not_each()
    {
        // Thirty answers, for frames 5 to 34, while the game in this test does nothing and so asks
        // for none.
        var lines = Enumerable.Range(5, 30).Select(f => $"{{\"f\":{f},\"time\":{{\"failure\":\"None\",\"detail\":\"\",\"t\":\"2026-01-01T00:00:00Z\"}}}}").Append("{\"end\":40}");
        var recording = InputRecording.Load(Recording(_ => { }, [.. lines]), "stray answers");
        var time = new ReplayedTimeClient();
        // A patience of 200 ms keeps the test short: waiting once costs 0.2 s, waiting for each of
        // the 30 answers would cost 6 s.
        var replayer = new InputReplayer(recording, time, patience: TimeSpan.FromMilliseconds(200));
        var host = TestGame.Host(_ => { }, frameTime: 1.0 / 60);
        host.Loop.AddDriver(replayer);
        while (!replayer.IsFinished(host.Loop)) host.Frame();

        Assert.Equal(30, replayer.Missed);
        // Only the first unclaimed answer waits out the patience; the other 29 are counted as
        // missed without holding up a frame.
        Assert.Equal(1, replayer.WaitedInVain);
    }
}
