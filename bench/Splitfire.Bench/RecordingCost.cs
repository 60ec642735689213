using System.Diagnostics;
using Splitfire.Runtime.Hosting.Replay;

namespace Splitfire.Bench;

/// <summary>
/// What recording a run costs a frame: the same autoplay (strong cannon, seed 42) with and without
/// an <see cref="InputRecorder"/> writing to memory, alternated, compared per frame. The bot moves
/// the pointer most frames, so nearly every frame writes a line: the dearest case.
/// </summary>
public static class RecordingCost
{
    public static void Run(int rounds = 6, int frames = 30_000)
    {
        var plain = new List<double>();
        var recorded = new List<double>();
        long bytes = 0;
        for (var round = 0; round < rounds; round++)
        {
            foreach (var record in new[] { round % 2 == 0, round % 2 != 0 })
            {
                var (host, _) = GameScenes.Create(42, autoplay: true, AutoplayMeasure.StrongCannon());
                var file = new MemoryStream();
                var recorder = record ? new InputRecorder(file, new RecordingHeader { Seed = 42, ScreenWidth = 540, ScreenHeight = 960 }) : null;
                if (recorder is not null) host.Loop.AddDriver(recorder);
                host.Frames(600); // past the first start
                var sw = Stopwatch.StartNew();
                host.Frames(frames);
                sw.Stop();
                recorder?.Dispose();
                host.Loop.Unload();
                var perFrame = sw.Elapsed.TotalMilliseconds * 1000 / frames;
                if (round == 0) continue; // the first round warms both up
                (record ? recorded : plain).Add(perFrame);
                if (record) bytes = file.ToArray().Length;
            }
        }
        plain.Sort();
        recorded.Sort();
        var (p, r) = (plain[plain.Count / 2], recorded[recorded.Count / 2]);
        Console.WriteLine($"recording cost: {frames} autoplay frames, median of {plain.Count} alternated rounds ({Environment.ProcessorCount} cores)");
        Console.WriteLine($"  without {p:0.00} µs a frame, with {r:0.00} µs a frame: {r - p:+0.00;-0.00} µs ({(r - p) / p:+0.0%;-0.0%}); {bytes / 1024.0:0} KiB written for {frames + 600} frames");
    }
}
