using System.Collections.Concurrent;
using System.Diagnostics;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;

namespace Splitfire.Harness.AdStorm;

public sealed record AdStormOptions
{
    public int Threads { get; init; } = 8;
    public int EventsPerThread { get; init; } = 10_000;
    /// <summary>Every this many events, one extra handler on the main loop throws.</summary>
    public int ThrowEvery { get; init; } = 997;
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(2);
}

/// <summary>
/// The advert event storm: while the game plays by itself, worker threads raise the rewarded
/// video's events as fast as they can, as a real advert client may. The game's handlers must run
/// each event exactly once, on the main loop, in the order each thread raised them, and a
/// handler that throws must not stop the rest.
/// </summary>
public static class AdStormRun
{
    private const string LoadedLine = "HandleRewardBasedVideoLoaded event received";
    private const string OpenedLine = "HandleRewardBasedVideoOpened event received";

    public static RunReport Run(AdStormOptions o, TextWriter progress)
    {
        var report = new RunReport("ad-storm");
        var mainThread = Environment.CurrentManagedThreadId;
        long offMainLines = 0, loadedLines = 0, openedLines = 0, postedFailures = 0;
        var log = new DevLog(line =>
        {
            if (Environment.CurrentManagedThreadId != mainThread) Interlocked.Increment(ref offMainLines);
            if (line.Contains(LoadedLine, StringComparison.Ordinal)) Interlocked.Increment(ref loadedLines);
            else if (line.Contains(OpenedLine, StringComparison.Ordinal)) Interlocked.Increment(ref openedLines);
            else if (line.Contains("a posted action failed", StringComparison.Ordinal)) Interlocked.Increment(ref postedFailures);
        });
        var network = new StormNetwork(new SimulatedAdNetwork(new SimulatedAdSettings(FillRate: 1, LatencySeconds: 0.5), new SteppedAdWorker(), log: log));
        var prefs = new PrefStore();
        GameKeys.StrongCannon(prefs);
        using var game = new HeadlessGame(prefs, 11, log, autoplay: true, configure: s => s.With<IAdNetwork>(network));
        game.Frames(5); // the rewarded video exists once the advert component has started
        var video = network.FirstRewarded ?? throw new InvalidOperationException("the game made no rewarded video");

        // Per raising thread, the next sequence number the main loop must see.
        var expected = new int[o.Threads];
        long probesRun = 0, probesOffMain = 0, outOfOrder = 0, thrown = 0;
        var loop = game.Host.Loop.MainThread;
        var raised = new long[3];
        var sw = Stopwatch.StartNew();
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, o.Threads).Select(t => new Thread(() =>
        {
            var rng = new Random(t + 1);
            go.Wait();
            for (var i = 0; i < o.EventsPerThread; i++)
            {
                var kind = rng.Next(10) switch { < 5 => 0, < 9 => 1, _ => 2 };
                Interlocked.Increment(ref raised[kind]);
                video.Raise(kind);
                var seq = i;
                var throws = (t * o.EventsPerThread + i) % o.ThrowEvery == 0;
                // A second handler of the same event, posted the same way right after the game's:
                // it sees the queue's order for this thread, and now and then it fails.
                loop.Post(() =>
                {
                    probesRun++;
                    if (Environment.CurrentManagedThreadId != mainThread) probesOffMain++;
                    if (expected[t] != seq) outOfOrder++;
                    expected[t] = seq + 1;
                    if (throws)
                    {
                        thrown++;
                        throw new InvalidOperationException($"a handler that fails (thread {t}, event {seq})");
                    }
                });
                // Spread over many frames, so the game plays while the events come in.
                if (i % 50 == 0) Thread.Sleep(1);
            }
        }) { IsBackground = true, Name = $"ads-storm-{t}" }).ToArray();
        foreach (var w in workers) w.Start();
        go.Set();

        var frames = 0;
        while (workers.Any(w => w.IsAlive) && sw.Elapsed < o.Timeout)
        {
            game.Frames(1);
            frames++;
        }
        // Everything raised is queued now: a few frames hand it all over.
        while (loop.Pending > 0 && sw.Elapsed < o.Timeout)
        {
            game.Frames(1);
            frames++;
        }
        game.Frames(3);
        var total = (long)o.Threads * o.EventsPerThread;

        report.Figure("events raised", total);
        report.Figure("worker threads", o.Threads);
        report.Figure("raised as loaded / opening / failed to load", $"{raised[0]} / {raised[1]} / {raised[2]}");
        report.Figure("handled by the game (loaded lines + opening lines)", loadedLines + openedLines);
        report.Figure("second handlers run", probesRun);
        report.Figure("handled off the main loop", offMainLines + probesOffMain);
        report.Figure("handled out of order", outOfOrder);
        report.Figure("handlers that threw", thrown);
        report.Figure("failures the main loop logged and went past", postedFailures);
        report.Figure("frames the game ran meanwhile", frames);
        report.Figure("exceptions out of frames", game.Exceptions.Count);
        report.Figure("seconds", $"{sw.Elapsed.TotalSeconds:0.0}");

        if (workers.Any(w => w.IsAlive)) report.Fail($"the raising threads did not finish within {o.Timeout.TotalSeconds:0} s");
        if (loadedLines != raised[0]) report.Fail($"{raised[0]} loaded events raised, the game handled {loadedLines}");
        if (openedLines != raised[1]) report.Fail($"{raised[1]} opening events raised, the game handled {openedLines}");
        if (probesRun != total) report.Fail($"{total} events raised, {probesRun} second handlers ran");
        if (offMainLines + probesOffMain > 0) report.Fail($"{offMainLines + probesOffMain} handlers ran off the main loop");
        if (outOfOrder > 0) report.Fail($"{outOfOrder} events were handled out of their thread's order");
        if (postedFailures != thrown) report.Fail($"{thrown} handlers threw, the main loop logged {postedFailures}");
        if (game.Exceptions.Count > 0) report.Fail($"a frame threw {game.Exceptions[0]}");
        progress.WriteLine($"  ad-storm: {total} events in {sw.Elapsed.TotalSeconds:0.0} s");
        return report;
    }

    /// <summary>The simulated network, with rewarded videos whose events the storm raises from its own threads.</summary>
    private sealed class StormNetwork(SimulatedAdNetwork inner) : IAdNetwork
    {
        public StormRewarded? FirstRewarded { get; private set; }

        public bool TestMode => inner.TestMode;

        public void Initialize(string appId) => inner.Initialize(appId);

        public IInterstitialAd CreateInterstitial(string unitId) => inner.CreateInterstitial(unitId);

        public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => inner.CreateBanner(unitId, size, position);

        public IRewardedAd CreateRewarded(string unitId)
        {
            var video = new StormRewarded(inner.CreateRewarded(unitId));
            FirstRewarded ??= video;
            return video;
        }
    }

    /// <summary>A simulated rewarded video that also raises its events when the storm says so, on the storm's thread.</summary>
    private sealed class StormRewarded(IRewardedAd inner) : IRewardedAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }

        private static readonly AdErrorEventArgs NoFill = new("No fill.");

        public void Raise(int kind)
        {
            switch (kind)
            {
                case 0: OnAdLoaded?.Invoke(this, EventArgs.Empty); break;
                case 1: OnAdOpening?.Invoke(this, EventArgs.Empty); break;
                default: OnAdFailedToLoad?.Invoke(this, NoFill); break;
            }
        }

        public string UnitId => inner.UnitId;
        public void Load(AdRequest request) => inner.Load(request);
        public bool IsLoaded() => inner.IsLoaded();
        public void Destroy() => inner.Destroy();
        public void Show() => inner.Show();
    }
}
