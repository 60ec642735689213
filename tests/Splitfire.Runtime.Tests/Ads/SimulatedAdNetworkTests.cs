using System.Numerics;
using System.Text.Json;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Tests.Ads;

public class SimulatedAdNetworkTests
{
    private readonly SteppedAdWorker _worker = new();

    private SimulatedAdNetwork Network(double fill = 1, double latency = 1, bool test = false) =>
        new(new SimulatedAdSettings(fill, latency, test), _worker);

    /// <summary>Runs overlay frames of 0.1 s with the pointer up.</summary>
    private static void Play(SimulatedAdNetwork n, double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += 0.1) n.Frame(0.1, Vector2.Zero, false);
    }

    private static void Click(SimulatedAdNetwork n, Vector2 at)
    {
        n.Frame(0, at, true);
        n.Frame(0, at, false);
    }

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

        private void Add(string e) { lock (Events) Events.Add((e, Environment.CurrentManagedThreadId)); }

        public IEnumerable<string> Names => Events.Select(e => e.Event);
    }

    [Fact]
    public void A_load_completes_after_the_latency_on_a_worker_thread_with_the_scripted_outcome()
    {
        var n = Network(latency: 1);
        n.ScriptFills(AdKind.Rewarded, false, true);
        var video = n.CreateRewarded("unit");
        var rec = new Recorder(video);

        video.Load(AdRequest.Empty());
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
        n.ScriptFills(AdKind.Rewarded, true, false);
        var video = n.CreateRewarded("unit");
        var rec = new Recorder(video);
        video.Load(AdRequest.Empty());
        _worker.Advance(0.5);
        video.Load(AdRequest.Empty());
        _worker.Advance(2);
        Assert.Equal(new[] { "failed" }, rec.Names);
        Assert.False(video.IsLoaded());
    }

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
        Assert.InRange(ads.Count(a => a.IsLoaded()), 60, 140);
    }

    [Fact]
    public void The_rewarded_video_plays_five_seconds_then_reports_the_reward_and_then_the_closing()
    {
        var n = Network(latency: 0);
        var video = n.CreateRewarded("unit");
        var rec = new Recorder(video);
        video.Load(AdRequest.Empty());
        _worker.RunDue();

        video.Show();
        Assert.True(n.IsShowing);
        Assert.Equal(AdKind.Rewarded, n.Showing);
        Assert.False(video.IsLoaded()); // a shown advert is used up
        _worker.RunDue();
        Assert.Equal(new[] { "loaded", "opening" }, rec.Names);

        Play(n, 4.9);
        Assert.True(n.IsShowing);
        var bar = n.FullScreenView!.Elements.Single(e => e.Kind == AdElementKind.Bar);
        Assert.Equal(0.98f, bar.Fill, 2);
        Play(n, 0.1);
        Assert.False(n.IsShowing);
        _worker.RunDue();
        Assert.Equal(new[] { "loaded", "opening", "reward", "closed" }, rec.Names);
    }

    [Fact]
    public void Skipping_the_video_closes_it_without_a_reward()
    {
        var n = Network(latency: 0);
        var video = n.CreateRewarded("unit");
        var rec = new Recorder(video);
        video.Load(AdRequest.Empty());
        _worker.RunDue();
        video.Show();
        Play(n, 2);
        var skip = n.FindControl(SimulatedAdNetwork.SkipButtonName)!;
        Click(n, skip.Rect.Center);
        Assert.False(n.IsShowing);
        Play(n, 5);
        _worker.RunDue();
        Assert.Equal(new[] { "loaded", "opening", "closed" }, rec.Names);
    }

    [Fact]
    public void The_interstitial_can_be_closed_only_once_its_close_control_has_appeared()
    {
        var n = Network(latency: 0);
        var ad = n.CreateInterstitial("unit");
        ad.Load(AdRequest.Empty());
        _worker.RunDue();
        ad.Show();
        Play(n, 2.9);
        Assert.Null(n.FindControl(SimulatedAdNetwork.CloseButtonName));
        Click(n, HouseAds.CloseRect.Center);
        Assert.True(n.IsShowing);

        Play(n, 0.1);
        var close = n.FindControl(SimulatedAdNetwork.CloseButtonName)!;
        Click(n, close.Rect.Center + new Vector2(0, 400)); // a press beside it does nothing
        Assert.True(n.IsShowing);
        Click(n, close.Rect.Center);
        Assert.False(n.IsShowing);
        Play(n, 60);
        Assert.False(n.IsShowing); // an interstitial never closes by itself, and never comes back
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
        second.Show();
        Assert.Equal(AdKind.Interstitial, n.Showing);
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void Showing_an_advert_that_has_not_loaded_does_nothing()
    {
        var n = Network(latency: 1);
        var ad = n.CreateInterstitial("unit");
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
        banner.Hide();
        banner.Show();
        Assert.Null(n.BannerView); // not loaded yet
        _worker.Advance(1);
        var view = n.BannerView!;
        var strip = view.Elements[0].Rect;
        Assert.Equal(1920f, strip.Y + strip.H); // at the bottom
        Assert.Equal(320f / 50f, strip.W / strip.H, 3);
        banner.Hide();
        Assert.Null(n.BannerView);
        Assert.False(n.State().Banner!.Visible);
        banner.Show();
        banner.Destroy();
        Assert.Null(n.BannerView);
    }

    [Theory]
    [InlineData(true, "unit", true)]
    [InlineData(false, SimulatedAdNetwork.TestInterstitialUnit, true)]
    [InlineData(false, "unit", false)]
    public void Test_adverts_say_so(bool testMode, string unit, bool labelled)
    {
        var n = Network(latency: 0, test: testMode);
        var ad = n.CreateInterstitial(unit);
        var banner = n.CreateBanner(unit, AdSize.Banner, AdPosition.Bottom);
        ad.Load(AdRequest.Empty());
        banner.Load(AdRequest.Empty());
        _worker.RunDue();
        ad.Show();
        Assert.Equal(labelled, n.FullScreenView!.Elements.Any(e => e.Text == "Test Ad"));
        Assert.Equal(labelled, n.BannerView!.Elements.Any(e => e.Text == "Test Ad"));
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
        Play(n, 1);

        using var stream = new MemoryStream();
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
        var n = new SimulatedAdNetwork(new SimulatedAdSettings(1, 0.01));
        var video = n.CreateRewarded("unit");
        using var done = new ManualResetEventSlim();
        var thread = -1;
        video.OnAdLoaded += (_, _) => { thread = Environment.CurrentManagedThreadId; done.Set(); };
        video.Load(AdRequest.Empty());
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    // ---- the game loop while a full-screen advert shows ----

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void While_a_full_screen_advert_shows_the_game_stands_still_and_the_pointer_goes_to_the_advert()
    {
        var n = Network(latency: 0);
        var services = new Services();
        n.Register(services);
        Counter counter = null!;
        var clicks = 0;
        var host = new HeadlessHost(services, scene =>
        {
            counter = scene.CreateObject("Counter").AddComponent<Counter>();
            // A game button right where the advert's close control will be.
            var go = scene.CreateObject("Under");
            var r = HouseAds.CloseRect;
            go.AddComponent(new UiRect { X = r.X, Y = r.Y, Width = r.W, Height = r.H });
            go.AddComponent<UiButton>().OnClick.Add(() => clicks++);
        });
        host.Frames(2);
        var ad = n.CreateInterstitial("unit");
        ad.Load(AdRequest.Empty());
        _worker.RunDue();
        ad.Show();

        var time = services.Clock.Time;
        var updates = counter.Updates;
        host.Run(1); // game time does not move: Run falls back to frames
        host.Frames(180);
        Assert.Equal(time, services.Clock.Time);
        Assert.Equal(updates, counter.Updates);

        host.Click("Under"); // lands on the advert's close control
        Assert.False(n.IsShowing);
        Assert.Equal(0, clicks);
        host.Frames(2);
        Assert.True(counter.Updates > updates);
        host.Click("Under");
        Assert.Equal(1, clicks);
    }

    private sealed class Holder : Component, Input.IPointerHandler
    {
        public int Downs, Ups;
        public void OnPointerDown(Input.PointerEvent e) => Downs++;
        public void OnPointerDrag(Input.PointerEvent e) { }
        public void OnPointerUp(Input.PointerEvent e) => Ups++;
    }

    [Fact]
    public void A_finger_held_in_the_game_is_released_there_when_an_advert_appears_and_presses_nothing_after_it()
    {
        var n = Network(latency: 0);
        var services = new Services();
        n.Register(services);
        Holder holder = null!;
        var host = new HeadlessHost(services, scene =>
        {
            scene.MainCamera = scene.CreateObject("Camera").AddComponent<Rendering.Camera>();
            var area = scene.CreateObject("Area");
            area.AddComponent(new Input.TouchArea { Size = new Vector2(100, 100) });
            holder = area.AddComponent<Holder>();
        });
        host.Frame();
        var skip = HouseAds.SkipRect.Center;
        host.PointerDown(skip);
        host.Frames(2);
        Assert.Equal(1, holder.Downs);

        var video = n.CreateRewarded("unit");
        var rec = new Recorder(video);
        video.Load(AdRequest.Empty());
        _worker.RunDue();
        video.Show();
        host.Frame();
        Assert.Equal(1, holder.Ups);
        host.PointerUp(); // the finger held on from the game is lifted over the skip control
        host.Frames(2);
        _worker.RunDue();
        Assert.True(n.IsShowing);

        host.PointerDown(new Vector2(540, 900)); // pressed on the card, and held while the video plays out
        host.Frames(6 * 60);
        Assert.False(n.IsShowing);
        host.Frames(2);
        Assert.Equal(1, holder.Downs); // a finger held through the advert's end presses nothing in the game
        host.PointerUp();
        host.Frame();
        host.PointerDown(skip);
        host.Frame();
        Assert.Equal(2, holder.Downs);
        _worker.RunDue();
        Assert.Contains("reward", rec.Names);
    }
}
