/*
 * Runs a simulated advert network through loading, showing and closing, and checks both its
 * visible state and the events it raises. Most tests take a network from the Network helper,
 * attach a Recorder where the events matter, call Load, and then move the shared stepped worker by
 * Advance or RunDue so that pending outcomes arrive. State such as Current changes during the call
 * itself, while events wait for the worker and come on another thread. One test uses the thread
 * pool worker and real time instead.
 */
using System.Text.Json;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Testing;

namespace Splitfire.Runtime.Tests.Ads;

public class SimulatedAdNetworkTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the worker's clock and
    /// thread count start afresh; the exact totals checked in the last test rest on that.
    /// </summary>
    private readonly SteppedAdWorker _worker = new();

    /// <summary>
    /// The defaults fill every unscripted load after one second. Tests that pass a latency of 0
    /// need only RunDue to deliver an outcome; the others must advance the clock past the latency.
    /// </summary>
    private SimulatedAdNetwork Network(double fill = 1, double latency = 1, bool test = false) =>
        new(new SimulatedAdSettings(fill, latency, test), _worker);

    /// <summary>
    /// Subscribes in its constructor, so it must be made before the Load whose events a test wants
    /// to see. Each entry pairs the event name with the thread that raised it.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<(string Event, int Thread)> Events = new();

        public Recorder(IRewardedAd video)
        {
            video.OnAdLoaded += (_, _) => Add("loaded");
            video.OnAdFailedToLoad += (_, _) => Add("failed");
            video.OnAdOpening += (_, _) => Add("opening");
            video.OnUserEarnedReward += (_, _) => Add("reward");
            video.OnAdClosed += (_, _) => Add("closed");
        }

        /// <summary>
        /// Runs inside the handler, so the id is that of the raising thread; the lock keeps appends
        /// from different threads apart.
        /// </summary>
        private void Add(string e) { lock (Events) Events.Add((e, Environment.CurrentManagedThreadId)); }

        public IEnumerable<string> Names => Events.Select(e => e.Event);
    }

    [Fact]
    public void A_load_completes_after_the_latency_on_a_worker_thread_with_the_scripted_outcome()
    {
        var n = Network(latency: 1);
        // Scripted outcomes are used up in load order and override the fill rate of 1: the first
        // load fails, the second succeeds.
        n.ScriptFills(AdKind.Rewarded, false, true);
        var video = n.CreateRewarded("unit");
        var rec = new Recorder(video);

        video.Load(AdRequest.Empty());
        // Stops one millisecond short of the latency, so nothing may have happened yet; the next
        // 0.001 completes the second and makes the load due.
        _worker.Advance(0.999);
        Assert.Empty(rec.Events);
        Assert.False(video.IsLoaded());
        _worker.Advance(0.001);
        Assert.Equal(new[] { "failed" }, rec.Names);

        video.Load(AdRequest.Empty());
        _worker.Advance(1);
        Assert.Equal(new[] { "failed", "loaded" }, rec.Names);
        Assert.True(video.IsLoaded());
        Assert.All(rec.Events, e => Assert.NotEqual(Environment.CurrentManagedThreadId, e.Thread));
    }

    [Fact]
    public void Loading_again_before_the_first_load_ends_only_reports_the_second()
    {
        var n = Network(latency: 1);
        // The outcomes differ so that the result tells the loads apart: a "loaded" entry would
        // mean the replaced first load had still reported.
        n.ScriptFills(AdKind.Rewarded, true, false);
        var video = n.CreateRewarded("unit");
        var rec = new Recorder(video);
        video.Load(AdRequest.Empty());
        _worker.Advance(0.5);
        video.Load(AdRequest.Empty());
        // The first load would have been due at 1.0 and the second is due at 1.5; moving from 0.5
        // to 2.5 passes both, so a late report of the first would be caught.
        _worker.Advance(2);
        Assert.Equal(new[] { "failed" }, rec.Names);
        Assert.False(video.IsLoaded());
    }

    /// <summary>
    /// The two ends of the range leave nothing to chance: a rate of 0 fills none of the 20 loads
    /// and a rate of 1 fills them all.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 20)]
    public void The_fill_rate_decides_unscripted_loads(double fill, int expectedFilled)
    {
        var n = Network(fill: fill, latency: 0);
        var ads = Enumerable.Range(0, 20).Select(_ => n.CreateInterstitial("unit")).ToList();
        foreach (var ad in ads) ad.Load(AdRequest.Empty());
        _worker.RunDue();
        Assert.Equal(expectedFilled, ads.Count(a => a.IsLoaded()));
    }

    [Fact]
    public void A_partial_fill_rate_fills_some_and_not_all()
    {
        var n = Network(fill: 0.5, latency: 0);
        var ads = Enumerable.Range(0, 200).Select(_ => n.CreateInterstitial("unit")).ToList();
        foreach (var ad in ads) ad.Load(AdRequest.Empty());
        _worker.RunDue();
        // With independent draws 100 fills are expected with a standard deviation of about 7, so a
        // margin of 40 either way is over five deviations and chance alone will hardly break it.
        Assert.InRange(ads.Count(a => a.IsLoaded()), 60, 140);
    }

    [Fact]
    public void A_shown_video_opens_and_its_end_reports_the_reward_before_the_closing_off_the_main_thread()
    {
        var n = Network(latency: 0);
        var video = n.CreateRewarded("unit");
        var rec = new Recorder(video);
        video.Load(AdRequest.Empty());
        _worker.RunDue();

        // Show makes the advert current and uses up its load at once, but the opening event is
        // only queued until the worker runs.
        video.Show();
        Assert.Equal(AdKind.Rewarded, n.Current!.Kind);
        Assert.False(video.IsLoaded()); // a shown advert is used up
        _worker.RunDue();
        Assert.Equal(new[] { "loaded", "opening" }, rec.Names);

        // Kept in a local because Current becomes null at the first End, and the second call must
        // reach the same showing.
        var showing = n.Current;
        showing.End(rewarded: true);
        showing.End(rewarded: true); // ends once
        Assert.Null(n.Current);
        _worker.RunDue();
        Assert.Equal(new[] { "loaded", "opening", "reward", "closed" }, rec.Names);
        Assert.All(rec.Events, e => Assert.NotEqual(Environment.CurrentManagedThreadId, e.Thread));
    }

    [Fact]
    public void A_video_closed_before_its_end_reports_only_the_closing()
    {
        var n = Network(latency: 0);
        var video = n.CreateRewarded("unit");
        var rec = new Recorder(video);
        video.Load(AdRequest.Empty());
        _worker.RunDue();
        video.Show();
        // Ending without a reward still frees the screen and raises the closing, but no reward
        // event comes before it.
        n.Current!.End(rewarded: false);
        _worker.RunDue();
        Assert.Equal(new[] { "loaded", "opening", "closed" }, rec.Names);
    }

    [Fact]
    public void A_second_full_screen_advert_waits_its_turn_and_stays_loaded()
    {
        var n = Network(latency: 0);
        var first = n.CreateInterstitial("a");
        var second = n.CreateRewarded("b");
        first.Load(AdRequest.Empty());
        second.Load(AdRequest.Empty());
        _worker.RunDue();
        first.Show();
        // The two adverts are of different kinds, so this shows that the limit of one at a time
        // holds across kinds; the refused Show does not use up the loaded video.
        second.Show();
        Assert.Equal(AdKind.Interstitial, n.Showing);
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void Showing_an_advert_that_has_not_loaded_does_nothing()
    {
        var n = Network(latency: 1);
        var ad = n.CreateInterstitial("unit");
        // Covers both unready states: never loaded here, and still loading at the second Show,
        // since the clock is not moved.
        ad.Show();
        ad.Load(AdRequest.Empty());
        ad.Show();
        Assert.False(n.IsShowing);
    }

    [Fact]
    public void The_banner_obeys_show_and_hide_at_any_time_and_appears_once_loaded()
    {
        var n = Network(latency: 1);
        var banner = n.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        banner.Load(AdRequest.Empty());
        // Both calls come while the load is pending. The later one decides, so the banner appears
        // when the load ends without a further Show.
        banner.Hide();
        banner.Show();
        Assert.Null(n.VisibleBanner); // not loaded yet
        _worker.Advance(1);
        var shown = n.VisibleBanner!;
        Assert.Equal((AdSize.Banner, AdPosition.Bottom), (shown.Size, shown.Position));
        banner.Hide();
        Assert.Null(n.VisibleBanner);
        // A hidden banner is still listed in the state with Visible false, whereas VisibleBanner
        // is null.
        Assert.False(n.State().Banner!.Visible);
        banner.Show();
        Assert.Same(shown, n.VisibleBanner);
        banner.Destroy();
        Assert.Null(n.VisibleBanner);

        var next = n.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        next.Load(AdRequest.Empty());
        _worker.Advance(1);
        Assert.NotSame(shown, n.VisibleBanner); // a new banner is told from the old one
    }

    /// <summary>
    /// Test mode marks any unit, a known test unit is marked even without test mode, and an
    /// ordinary unit outside test mode is not.
    /// </summary>
    [Theory]
    [InlineData(true, "unit", true)]
    [InlineData(false, SimulatedAdNetwork.TestInterstitialUnit, true)]
    [InlineData(false, "unit", false)]
    public void Test_adverts_are_known_as_such(bool testMode, string unit, bool test)
    {
        var n = Network(latency: 0, test: testMode);
        var ad = n.CreateInterstitial(unit);
        // The banner takes the same unit as the interstitial, so the second case also shows that
        // the test unit is recognised whatever kind of advert uses it.
        var banner = n.CreateBanner(unit, AdSize.Banner, AdPosition.Bottom);
        ad.Load(AdRequest.Empty());
        banner.Load(AdRequest.Empty());
        _worker.RunDue();
        ad.Show();
        Assert.Equal(test, n.Current!.IsTest);
        Assert.Equal(test, n.VisibleBanner!.IsTest);
    }

    [Fact]
    public void The_state_shows_what_is_showing_and_what_is_loaded()
    {
        var n = Network(latency: 0);
        n.CreateBanner("b", AdSize.Banner, AdPosition.Bottom).Load(AdRequest.Empty());
        var ad = n.CreateInterstitial("i");
        ad.Load(AdRequest.Empty());
        var video = n.CreateRewarded("r");
        video.Load(AdRequest.Empty());
        _worker.RunDue();
        ad.Show();
        n.Current!.Seconds = 1;

        using var stream = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is read;
        // otherwise the JSON could be cut short.
        using (var w = new Utf8JsonWriter(stream)) n.WriteState(w);
        var json = JsonDocument.Parse(stream.ToArray()).RootElement;
        Assert.Equal("Interstitial", json.GetProperty("showing").GetString());
        Assert.Equal(1.0, json.GetProperty("showingSeconds").GetDouble(), 3);
        Assert.Equal("Shown", json.GetProperty("interstitial").GetProperty("state").GetString());
        Assert.True(json.GetProperty("rewarded").GetProperty("loaded").GetBoolean());
        Assert.True(json.GetProperty("banner").GetProperty("visible").GetBoolean());
    }

    [Fact]
    public void The_thread_pool_worker_raises_events_off_the_calling_thread()
    {
        // Real time runs here: the latency is 10 ms and nothing steps the clock.
        var n = new SimulatedAdNetwork(new SimulatedAdSettings(1, 0.01), new ThreadPoolAdWorker(TimeProvider.System));
        var video = n.CreateRewarded("unit");
        using var done = new ManualResetEventSlim();
        var thread = -1;
        // The id is stored before the signal is set, so the test thread reads the finished value
        // once its wait returns.
        video.OnAdLoaded += (_, _) => { thread = Environment.CurrentManagedThreadId; done.Set(); };
        video.Load(AdRequest.Empty());
        // The bounded wait turns a missing event into a failure instead of a hang.
        Assert.True(done.Wait(Patience.Limit));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void The_stepped_worker_starts_a_thread_only_when_work_is_due()
    {
        var n = Network(latency: 1);
        var video = n.CreateRewarded("unit");
        var rec = new Recorder(video);
        video.Load(AdRequest.Empty());
        // 120 frames of 1/60 s make 2 s and the load falls due about halfway, so one frame needs a
        // thread and the other 119 must start none.
        for (var i = 0; i < 120; i++) _worker.Advance(1.0 / 60); // two seconds of frames, one load finishing in them
        Assert.Equal(new[] { "loaded" }, rec.Names);
        Assert.Equal(1, _worker.ThreadsStarted);
        // Compared to nine decimals because adding 1/60 repeatedly gathers rounding error.
        Assert.Equal(2.0, _worker.Now, 9);
    }
}
