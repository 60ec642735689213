using System.Diagnostics;
using Splitfire.Runtime.Core;

namespace Splitfire.Bench;

/// <summary>
/// `-- alloc`: bytes allocated per frame in steady state, counted with
/// GC.GetAllocatedBytesForCurrentThread over 1,000 frames in which nothing is created or
/// destroyed, for our frame and for the bare Aether step (the same bodies, so the difference is our
/// loop's own), with Stopwatch medians of both, timed alternately, as a quick cross-check of the
/// BenchmarkDotNet figures.
/// </summary>
public static class RuntimeAllocation
{
    public const int Frames = 1000;

    public static int Run()
    {
        var host = RuntimeStressScene.Host();
        var world = RuntimeStressScene.BareWorld();
        var objects = host.Scene.CountObjects();
        var bodies = host.Scene.Physics.BodyCount;

        var (zones, beats) = Activity(host);
        Action frame = host.Frame;
        Action step = () => world.Step(GameClock.FixedDeltaTime);
        var ours = BytesPerCall(frame);
        var bare = BytesPerCall(step);
        var (oursMedian, bareMedian) = InterleavedMedians(frame, step);
        var (zonesAfter, beatsAfter) = Activity(host);

        if (host.Scene.CountObjects() != objects || host.Scene.Physics.BodyCount != bodies)
        {
            Console.Error.WriteLine("alloc: objects were created or destroyed during the measurement");
            return 1;
        }
        var measured = 2 * Frames + Warmup; // frames run between the two activity counts
        Console.WriteLine($"runtime stress scene: {RuntimeStressScene.Circles} circles, {RuntimeStressScene.Triggers} triggers, {host.Scene.Components.Count} components, {host.Scene.Scheduler.RunningRoutines} routines; frames of {RuntimeStressScene.FrameTime} s (one physics step each); {Environment.ProcessorCount} cores");
        Console.WriteLine($"while measured: {(zonesAfter - zones) / (double)measured:F2} trigger entries and {(beatsAfter - beats) / (double)measured:F0} routine resumes a frame");
        Console.WriteLine($"our frame:        {ours,10:F1} bytes/frame  median {oursMedian * 1000:F3} ms");
        Console.WriteLine($"bare Aether step: {bare,10:F1} bytes/step   median {bareMedian * 1000:F3} ms");
        Console.WriteLine($"our loop's own:   {ours - bare,10:F1} bytes/frame  ratio {oursMedian / bareMedian:F2}");
        return 0;
    }

    private const int Warmup = 100;

    private static (long Zones, long Beats) Activity(Splitfire.Runtime.Hosting.HeadlessHost host)
    {
        long zones = 0, beats = 0;
        foreach (var c in host.Scene.Components)
        {
            if (c is RuntimeStressScene.BallCounter b) zones += b.ZonesEntered;
            else if (c is RuntimeStressScene.Ticker t) beats += t.Beats;
        }
        return (zones, beats);
    }

    private static double BytesPerCall(Action call)
    {
        for (var i = 0; i < Warmup; i++) call();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++) call();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
    }

    /// <summary>Times the two calls alternately, so a burst of load from elsewhere hits both alike.</summary>
    private static (double A, double B) InterleavedMedians(Action a, Action b)
    {
        var ta = new double[Frames];
        var tb = new double[Frames];
        for (var i = 0; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            a();
            ta[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            start = Stopwatch.GetTimestamp();
            b();
            tb[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        Array.Sort(ta);
        Array.Sort(tb);
        return (ta[Frames / 2], tb[Frames / 2]);
    }
}
