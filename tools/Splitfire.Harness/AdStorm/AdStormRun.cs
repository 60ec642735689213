using System.Diagnostics;
using Splitfire.Game.Autoplay;
using Splitfire.Game.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Testing;

namespace Splitfire.Harness.AdStorm;

public sealed record AdStormOptions
{
    public int Threads { get; init; } = 8;
    public int EventsPerThread { get; init; } = 10_000;
    /// <summary>Every this many events, one extra handler on the main loop throws.</summary>
    public int ThrowEvery { get; init; } = 997;
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(2);
    /// <summary>A fault planted in the advert client (<see cref="AdStormRun.Plants"/>).</summary>
    public string? Plant { get; init; }
}

/// <summary>
/// The advert event storm. While the game plays by itself, worker threads raise all five events of
/// the rewarded video (loaded, opening, failed to load, reward earned, closed) as fast as they can,
/// as a real advert client may, and the game's own handlers take them. Each must run exactly once,
/// on the main loop, in the order each thread raised them, past a handler that throws; the one
/// open offer is granted exactly once, by the first reward, and every later reward finds it
/// collected. Then, on a network that fails every load, the game's retries must wait 1, 2, 4 …
/// up to 60 s of game time.
/// </summary>
public static class AdStormRun
{
    private const string LoadedLine = "HandleRewardBasedVideoLoaded event received";
    private const string OpenedLine = "HandleRewardBasedVideoOpened event received";
    private const string ClosedLine = "HandleRewardBasedVideoClosed event received";
    private const string CollectedLine = "offline earnings: no open offer to collect";

    public static readonly IReadOnlyList<Plant> Plants =
    [
        new("handler-runs-twice", "the advert client delivers every event twice"),
        new("off-main-loop", "the advert client calls the game's loaded and opening handlers on its own thread"),
        new("loses-events", "the advert client drops one event in a hundred"),
        new("backoff-reset", "the advert client reports a load right after each failed one"),
        new("interstitial-off-main-loop", "the advert client shows the interstitial itself, on its own thread, as its load completes"),
    ];

    /// <summary>The interstitial's and the banner's events the storm raises besides the video's.</summary>
    private static readonly string[] OtherKindNames = ["interstitial loaded", "interstitial failed", "interstitial closed", "banner loaded", "banner failed"];

    /// <summary>The five events, in the order <see cref="StormRewarded.Raise"/> numbers them.</summary>
    private static readonly string[] KindNames = ["loaded", "opening", "failed to load", "reward earned", "closed"];

    /// <summary>The pauses the retries must keep after failed loads, in seconds of game time.</summary>
    private static readonly double[] Backoff = [1, 2, 4, 8, 16, 32, 60, 60];

    public static RunReport Run(AdStormOptions o, TextWriter progress)
    {
        var report = new RunReport("ad-storm");
        var plant = Plant.Find(Plants, o.Plant);
        plant?.Mark(report);
        Storm(o, plant, report, progress);
        RetryPauses(plant, report, progress);
        return report;
    }

    private static void Storm(AdStormOptions o, Plant? plant, RunReport report, TextWriter progress)
    {
        var mainThread = Environment.CurrentManagedThreadId;
        long offMainLines = 0, loadedLines = 0, openedLines = 0, closedLines = 0, collectedLines = 0, postedFailures = 0;
        var log = new DevLog(line =>
        {
            if (Environment.CurrentManagedThreadId != mainThread) Interlocked.Increment(ref offMainLines);
            if (line.Contains(LoadedLine, StringComparison.Ordinal)) Interlocked.Increment(ref loadedLines);
            else if (line.Contains(OpenedLine, StringComparison.Ordinal)) Interlocked.Increment(ref openedLines);
            else if (line.Contains(ClosedLine, StringComparison.Ordinal)) Interlocked.Increment(ref closedLines);
            else if (line.Contains(CollectedLine, StringComparison.Ordinal)) Interlocked.Increment(ref collectedLines);
            else if (line.Contains("a posted action failed", StringComparison.Ordinal)) Interlocked.Increment(ref postedFailures);
        }, LogLevel.Debug); // the rewarded video's three lines are debug lines
        var network = new StormNetwork(new SimulatedAdNetwork(new SimulatedAdSettings(FillRate: 1, LatencySeconds: 0.5), new SteppedAdWorker(), log: log), mainThread);
        var now = new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);
        var prefs = new PrefStore();
        AutoplayStores.StrongCannon(prefs);
        // Nothing to spend at first, so the balance moves only by coins until the offer is granted;
        // a thousand minutes away offers the capped 925, doubled by a reward to 1850.
        prefs.SetInt(PrefKeys.Score, 0);
        prefs.SetString(PrefKeys.LastDate, TimeText.Format(now.AddMinutes(-1000)));
        using var game = new HeadlessGame(prefs, 11, log, autoplay: true, configure: s =>
        {
            s.With<IAdNetwork>(network);
            s.With<ITimeClient>(new FixedTimeClient(now));
        });
        var time = game.Components.Time;
        // The exchange runs on the thread pool: give it real time, not just frames.
        var waiting = Stopwatch.StartNew();
        while (!time.IsOfferOpen && waiting.Elapsed < TimeSpan.FromSeconds(10))
        {
            game.Frames(1);
            Thread.Sleep(1);
        }
        if (!time.IsOfferOpen) report.Fail("the offline offer the rewards are to double never opened");
        var offered = time.CoinValue;
        var rewards = game.Components.Rewards;
        rewards.videoPlace = 1; // the doubled offline coins
        var video = network.FirstRewarded ?? throw new InvalidOperationException("the game made no rewarded video");

        // Per raising thread, the next sequence number the main loop must see.
        var expected = new int[o.Threads];
        long probesRun = 0, probesOffMain = 0, outOfOrder = 0, thrown = 0, offMainThrew = 0;
        var loop = game.Host.Loop.MainThread;
        var raised = new long[KindNames.Length];
        var raisedOther = new long[OtherKindNames.Length];
        var handledOther = new long[OtherKindNames.Length];
        var interstitials = network.Interstitials;
        long frameCount = 0;
        var sw = Stopwatch.StartNew();
        using var go = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, o.Threads).Select(t => new Thread(() =>
        {
            var rng = new Random(t + 1);
            go.Wait();
            for (var i = 0; i < o.EventsPerThread; i++)
            {
                // One event in five is the interstitial's or the banner's: an advert client raises
                // those on its threads too, and a sound one hands them to the game's main loop.
                if (rng.Next(5) == 0)
                {
                    var other = rng.Next(OtherKindNames.Length);
                    Interlocked.Increment(ref raisedOther[other]);
                    var interstitial = interstitials.LastOrDefault();
                    if (plant?.Name == "interstitial-off-main-loop" && other == 0 && interstitial is not null)
                    {
                        // A client that shows the interstitial the moment it loads, from where it loaded.
                        interstitial.Show();
                        Interlocked.Increment(ref handledOther[other]);
                    }
                    else loop.Post(() =>
                    {
                        if (Environment.CurrentManagedThreadId != mainThread) Interlocked.Increment(ref probesOffMain);
                        Interlocked.Increment(ref handledOther[other]);
                    });
                }
                var kind = rng.Next(100) switch { < 40 => 0, < 65 => 1, < 80 => 2, < 88 => 3, _ => 4 };
                Interlocked.Increment(ref raised[kind]);
                switch (plant?.Name)
                {
                    case "off-main-loop" when kind <= 1:
                        // A client that calls the game's handlers itself, on its own thread.
                        try
                        {
                            if (kind == 0) rewards.HandleRewardedAdLoaded(video, EventArgs.Empty);
                            else rewards.HandleRewardedAdOpening(video, EventArgs.Empty);
                        }
                        catch (Exception) { Interlocked.Increment(ref offMainThrew); }
                        break;
                    case "loses-events" when (t * o.EventsPerThread + i) % 100 == 7:
                        break;
                    case "handler-runs-twice":
                        video.Raise(kind);
                        video.Raise(kind);
                        break;
                    default:
                        video.Raise(kind);
                        break;
                }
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
                // Spread over many frames, so the game plays while the events come in: every 25
                // events, wait for the next frame (or a moment, should the frames have stopped).
                if (i % 25 == 24)
                {
                    var seen = Volatile.Read(ref frameCount);
                    SpinWait.SpinUntil(() => Volatile.Read(ref frameCount) > seen, 50);
                }
            }
        }) { IsBackground = true, Name = $"ads-storm-{t}" }).ToArray();
        foreach (var w in workers) w.Start();
        go.Set();

        // The one offer: granted when it closes, with its doubled amount (coins the bot picks up in
        // the same frame may add a little; nothing can be bought yet).
        var frames = 0;
        int grants = 0, grantedCoins = 0;
        void Frame()
        {
            var (open, before) = (time.IsOfferOpen, prefs.GetInt(PrefKeys.Score));
            game.Frames(1);
            frames++;
            Interlocked.Increment(ref frameCount);
            if (!open || time.IsOfferOpen) return;
            grants++;
            grantedCoins = prefs.GetInt(PrefKeys.Score) - before;
        }
        while (workers.Any(w => w.IsAlive) && sw.Elapsed < o.Timeout) Frame();
        // Everything raised is queued now: a few frames hand it all over.
        while (loop.Pending > 0 && sw.Elapsed < o.Timeout) Frame();
        for (var i = 0; i < 3; i++) Frame();
        var total = (long)o.Threads * o.EventsPerThread;

        report.Figure("events raised", total);
        report.Figure("worker threads", o.Threads);
        report.Figure("raised as " + string.Join(" / ", KindNames), $"{string.Join(" / ", raised)}");
        report.Figure("handled by the game: loaded / opening / closed lines", $"{loadedLines} / {openedLines} / {closedLines}");
        report.Figure("raised as " + string.Join(" / ", OtherKindNames), $"{string.Join(" / ", raisedOther)}");
        report.Figure("interstitial and banner events handed to the main loop", $"{handledOther.Sum()}");
        report.Figure("interstitial and banner calls off the main loop", $"{network.CallsOffMain}");
        report.Figure("rewards that granted the offer / found it collected", $"{grants} / {collectedLines}");
        report.Figure("coins the granting reward added", $"{grantedCoins} (offer {offered}, doubled {2 * offered})");
        report.Figure("second handlers run", probesRun);
        report.Figure("handled off the main loop", offMainLines + probesOffMain);
        report.Figure("handled out of order", outOfOrder);
        report.Figure("handlers that threw", thrown);
        report.Figure("failures the main loop logged and went past", postedFailures);
        report.Figure("frames the game ran meanwhile", frames);
        report.Figure("exceptions out of frames", game.Exceptions.Count);
        report.Figure("seconds", $"{sw.Elapsed.TotalSeconds:0.0}");

        if (workers.Any(w => w.IsAlive)) report.Fail($"the raising threads did not finish within {o.Timeout.TotalSeconds:0} s");
        Compare(report, "loaded", raised[0], loadedLines);
        Compare(report, "opening", raised[1], openedLines);
        Compare(report, "closed", raised[4], closedLines);
        if (grants != 1) report.Fail($"the open offer was granted {grants} times, expected once");
        else if (grantedCoins < 2 * offered || grantedCoins > 2 * offered + 50)
            report.Fail($"the granting reward added {grantedCoins} coins, expected the doubled offer {2 * offered}");
        Compare(report, "reward earned", raised[3], grants + collectedLines);
        if (probesRun != total) report.Fail($"{total} events raised, {probesRun} second handlers ran");
        if (offMainLines + probesOffMain > 0) report.Fail($"{offMainLines + probesOffMain} handlers ran off the main loop");
        if (offMainThrew > 0) report.Fail($"{offMainThrew} handlers run off the main loop threw");
        for (var k = 0; k < OtherKindNames.Length; k++) Compare(report, OtherKindNames[k], raisedOther[k], handledOther[k]);
        if (network.CallsOffMain > 0) report.Fail($"{network.CallsOffMain} interstitial and banner calls ran off the main loop (first: {network.FirstOffMain})");
        if (outOfOrder > 0) report.Fail($"{outOfOrder} events were handled out of their thread's order");
        if (postedFailures != thrown) report.Fail($"{thrown} handlers threw, the main loop logged {postedFailures}");
        if (game.Exceptions.Count > 0) report.Fail($"a frame threw {game.Exceptions[0]}");
        progress.WriteLine($"  ad-storm: {total} events in {sw.Elapsed.TotalSeconds:0.0} s");
    }

    private static void Compare(RunReport report, string kind, long raised, long handled)
    {
        if (raised != handled) report.Fail($"{raised} {kind} events raised, the game handled {handled}");
    }

    /// <summary>
    /// A network whose every rewarded load fails: the moments of the game's loads, in game time, must
    /// follow the retry pauses, doubling from 1 s to the 60 s cap.
    /// </summary>
    private static void RetryPauses(Plant? plant, RunReport report, TextWriter progress)
    {
        var loads = new List<double>();
        HeadlessGame? game = null;
        var network = new FailingNetwork(new SimulatedAdNetwork(new SimulatedAdSettings(FillRate: 1, LatencySeconds: 0.5), new SteppedAdWorker()),
            () => loads.Add(game!.Services.Clock.Time), loadedToo: plant?.Name == "backoff-reset");
        var prefs = new PrefStore();
        AutoplayStores.StrongCannon(prefs);
        // The menu stands still: only the advert component's delayed retries move.
        using (game = new HeadlessGame(prefs, 12, new DevLog(_ => { }), autoplay: false, configure: s => s.With<IAdNetwork>(network)))
        {
            var needed = Backoff.Sum() + 5;
            while (game.Services.Clock.Time < needed) game.Frames(60);
        }
        var pauses = loads.Zip(loads.Skip(1), (a, b) => b - a).ToList();
        report.Figure("pauses between failed rewarded loads, s", $"{string.Join(", ", pauses.Select(p => p.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))}");
        for (var i = 0; i < Backoff.Length; i++)
        {
            if (i >= pauses.Count)
            {
                report.Fail($"after {loads.Count} failed loads the game asked no more (expected a retry {Backoff[i]:0} s later)");
                break;
            }
            // A retry is asked for when the failure reaches the main loop, a frame after the load.
            if (pauses[i] < Backoff[i] || pauses[i] > Backoff[i] + 0.1)
                report.Fail($"the pause after failed load {i + 1} was {pauses[i]:0.00} s, expected {Backoff[i]:0} s");
        }
        progress.WriteLine($"  ad-storm: {loads.Count} failed loads, pauses {string.Join(", ", pauses.Select(p => $"{p:0.#}"))}");
    }

    /// <summary>A time client that answers one time at once.</summary>
    /// <summary>The simulated network, with rewarded videos whose events the storm raises from its own threads.</summary>
    private sealed class StormNetwork(SimulatedAdNetwork inner, int mainThread) : IAdNetwork
    {
        public StormRewarded? FirstRewarded { get; private set; }

        public bool TestMode => inner.TestMode;

        public void Initialize(string appId) => inner.Initialize(appId);

        /// <summary>The interstitials and banners the game made; each call into them is watched for its thread.</summary>
        public System.Collections.Concurrent.ConcurrentQueue<IInterstitialAd> Interstitials { get; } = new();
        public System.Collections.Concurrent.ConcurrentQueue<IBannerAd> Banners { get; } = new();

        private long _callsOffMain;
        public long CallsOffMain => Interlocked.Read(ref _callsOffMain);
        public string? FirstOffMain { get; private set; }

        /// <summary>Notes a call into an advert made off the main loop: the advert's state, and the screen it shows on, are the main loop's.</summary>
        public void Called(string what)
        {
            if (Environment.CurrentManagedThreadId == mainThread) return;
            if (Interlocked.Increment(ref _callsOffMain) == 1) FirstOffMain = $"{what} on thread {Environment.CurrentManagedThreadId}";
        }

        public IInterstitialAd CreateInterstitial(string unitId)
        {
            var ad = new WatchedInterstitial(inner.CreateInterstitial(unitId), this);
            Interstitials.Enqueue(ad);
            return ad;
        }

        public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
        {
            var ad = new WatchedBanner(inner.CreateBanner(unitId, size, position), this);
            Banners.Enqueue(ad);
            return ad;
        }

        public IRewardedAd CreateRewarded(string unitId)
        {
            var video = new StormRewarded(inner.CreateRewarded(unitId));
            FirstRewarded ??= video;
            return video;
        }
    }

    private sealed class WatchedInterstitial(IInterstitialAd inner, StormNetwork network) : IInterstitialAd
    {
        public string UnitId => inner.UnitId;
        public void Load(AdRequest request) { network.Called("interstitial load"); inner.Load(request); }
        public bool IsLoaded() { network.Called("interstitial loaded?"); return inner.IsLoaded(); }
        public void Destroy() { network.Called("interstitial destroy"); inner.Destroy(); }
        public void Show() { network.Called("interstitial show"); inner.Show(); }
    }

    private sealed class WatchedBanner(IBannerAd inner, StormNetwork network) : IBannerAd
    {
        public string UnitId => inner.UnitId;
        public AdSize Size => inner.Size;
        public AdPosition Position => inner.Position;
        public void Load(AdRequest request) { network.Called("banner load"); inner.Load(request); }
        public bool IsLoaded() { network.Called("banner loaded?"); return inner.IsLoaded(); }
        public void Destroy() { network.Called("banner destroy"); inner.Destroy(); }
        public void Show() { network.Called("banner show"); inner.Show(); }
        public void Hide() { network.Called("banner hide"); inner.Hide(); }
    }

    /// <summary>A simulated rewarded video that also raises its events when the storm says so, on the storm's thread.</summary>
    private sealed class StormRewarded(IRewardedAd inner) : IRewardedAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;
        public event EventHandler<EventArgs>? OnAdClosed;

        private static readonly AdErrorEventArgs NoFill = new("No fill.");
        private static readonly AdRewardEventArgs Coins = new("coins", 1);

        public void Raise(int kind)
        {
            switch (kind)
            {
                case 0: OnAdLoaded?.Invoke(this, EventArgs.Empty); break;
                case 1: OnAdOpening?.Invoke(this, EventArgs.Empty); break;
                case 2: OnAdFailedToLoad?.Invoke(this, NoFill); break;
                case 3: OnUserEarnedReward?.Invoke(this, Coins); break;
                default: OnAdClosed?.Invoke(this, EventArgs.Empty); break;
            }
        }

        public string UnitId => inner.UnitId;
        public void Load(AdRequest request) => inner.Load(request);
        public bool IsLoaded() => inner.IsLoaded();
        public void Destroy() => inner.Destroy();
        public void Show() => inner.Show();
    }

    /// <summary>A network whose rewarded videos fail every load, reporting it from a worker thread as a real client does.</summary>
    private sealed class FailingNetwork(SimulatedAdNetwork inner, Action loaded, bool loadedToo) : IAdNetwork
    {
        public bool TestMode => inner.TestMode;
        public void Initialize(string appId) => inner.Initialize(appId);
        public IInterstitialAd CreateInterstitial(string unitId) => inner.CreateInterstitial(unitId);
        public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => inner.CreateBanner(unitId, size, position);
        public IRewardedAd CreateRewarded(string unitId) => new FailingRewarded(unitId, loaded, loadedToo);
    }

    private sealed class FailingRewarded(string unitId, Action loadAsked, bool loadedToo) : IRewardedAd
    {
        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
        public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }

        public string UnitId => unitId;

        public void Load(AdRequest request)
        {
            loadAsked();
            var failed = OnAdFailedToLoad;
            var loaded = OnAdLoaded;
            Task.Run(() =>
            {
                failed?.Invoke(this, new AdErrorEventArgs("No fill."));
                if (loadedToo) loaded?.Invoke(this, EventArgs.Empty);
            }).Wait();
        }

        public bool IsLoaded() => false;
        public void Destroy() { }
        public void Show() { }
    }
}
