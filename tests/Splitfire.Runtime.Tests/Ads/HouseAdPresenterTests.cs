/*
 * Puts simulated adverts on a headless screen and checks what appears there, what input still
 * reaches the game and which events the advert raises. Host registers the network in the services
 * and builds a small game scene; Shown loads and shows an advert; Frames then steps the host and
 * the network's worker together. Elements appear and vanish only as frames run, and advert events
 * arrive only as the worker runs, so a test steps one or both before it asserts. The network and
 * worker are shared by the helpers of one test, and xUnit creates a new instance of the class for
 * each test.
 */
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Tests.Ads;

/// <summary>
/// The simulated network's adverts on a headless screen: built of interface elements on the
/// advert layer, pressed through the ordinary pointer, holding the game while they cover it.
/// Frames are 1/60 s; the network's worker moves with them.
/// </summary>
public class HouseAdPresenterTests
{
    private readonly SteppedAdWorker _worker = new();
    private readonly SimulatedAdNetwork _network;

    /// <summary>
    /// Fill rate 1 and latency 0: a load succeeds and is due at once, yet it completes only when
    /// the worker is next run.
    /// </summary>
    public HouseAdPresenterTests() => _network = new SimulatedAdNetwork(new SimulatedAdSettings(1, 0), _worker);

    internal sealed class Counter : Component
    {
        /// <summary>
        /// Stands for the game's own activity: while an advert holds the game, this number must not
        /// move.
        /// </summary>
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Counts the presses and releases the game receives through its touch area, which shows
    /// whether an advert let one through or took it away.
    /// </summary>
    internal sealed class Holder : Component, IPointerHandler
    {
        public int Downs, Ups;
        public void OnPointerDown(PointerEvent e) => Downs++;
        public void OnPointerDrag(PointerEvent e) { }
        public void OnPointerUp(PointerEvent e) => Ups++;
    }

    /// <summary>Names each creative after the order it was asked for in, and records the videos it plays.</summary>
    private sealed class Catalog : IHouseAdCatalog
    {
        public int Asked;
        public readonly List<double> Played = new();
        public bool WithVideo;

        public string GameName => "Testgame";

        /// <summary>
        /// The counter goes up before it is printed and is shared by all kinds, so a banner asked
        /// for first is "BANNER 1" and an interstitial asked for third is "INTERSTITIAL 3".
        /// </summary>
        public HouseAdCreative Next(AdKind kind) => new($"{kind} {++Asked}".ToUpperInvariant(), "tagline", null, Color.White) { Footnote = "footnote" };

        public IHouseAdScene? BuildVideo(Scene scene, GameObject screen, HouseAdCreative creative)
        {
            // Without WithVideo no scene is offered and nothing is added to Played.
            if (!WithVideo) return null;
            var ball = scene.CreateObject("Ball", screen);
            ball.AddComponent(new UiRect { Width = 50, Height = 50 });
            return new Video(this, ball.GetComponent<UiRect>()!);
        }

        private sealed class Video(Catalog catalog, UiRect ball) : IHouseAdScene
        {
            public void Play(double seconds, double length)
            {
                catalog.Played.Add(seconds);
                // The position depends on the time alone: 4.9 s of 5 puts the ball at 588, which a
                // test can compare with the progress bar's fill times 600.
                ball.X = (float)(seconds / length * 600);
            }
        }
    }

    private sealed class Screen
    {
        /// <summary>
        /// The fields are filled by the build callback in Host, so they point at the objects of the
        /// scene it built last.
        /// </summary>
        public Counter Counter = null!;
        public int GameClicks;
        public Holder Holder = null!;
    }

    /// <summary>A screen with a counting component, a game button where the close control will be, and a touch area.</summary>
    private (HeadlessHost Host, Screen Screen) Host(IHouseAdCatalog? catalog = null)
    {
        var services = new Services();
        _network.Register(services);
        // With no catalog registered the adverts fall back to their plain texts, which one test
        // relies on.
        if (catalog is not null) services.With(catalog);
        var screen = new Screen();
        var host = new HeadlessHost(services, scene =>
        {
            scene.MainCamera = scene.CreateObject("Camera").AddComponent<Camera>();
            screen.Counter = scene.CreateObject("Counter").AddComponent<Counter>();
            var under = scene.CreateObject("Under");
            // The game's button covers exactly the box of the close control, so a press that fell
            // through the advert would raise GameClicks.
            var c = HouseAdLayout.CloseBox;
            under.AddComponent(new UiRect { X = c.X, Y = c.Y, Width = c.W, Height = c.H });
            under.AddComponent<UiButton>().OnClick.Add(() => screen.GameClicks++);
            var area = scene.CreateObject("Area");
            // Large enough in world units for a press on the skip box to land in it, which the
            // held-finger test depends on.
            area.AddComponent(new TouchArea { Size = new Vector2(100, 100) });
            screen.Holder = area.AddComponent<Holder>();
        });
        return (host, screen);
    }

    /// <summary>
    /// The host's frame comes first and the worker then moves by the same length. A load that
    /// completes in the worker's step is therefore seen by the screen one frame later.
    /// </summary>
    private void Frames(HeadlessHost host, int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.Frame();
            _worker.Advance(host.FrameTime);
        }
    }

    /// <summary>
    /// Rounds to whole frames, so 2.9 s is 174 and 0.1 s is 6. Cutting the fraction off instead
    /// could lose a frame when the product falls a hair short.
    /// </summary>
    private void Seconds(HeadlessHost host, double seconds) => Frames(host, (int)Math.Round(seconds * 60));

    /// <summary>
    /// Takes a point in the 1080 × 1920 reference area and scales it to the screen. The frame
    /// between down and up lets the press be noticed before the release, and the last frame lets
    /// the release take effect.
    /// </summary>
    private void Press(HeadlessHost host, Vector2 reference)
    {
        host.PointerDown(reference * host.Scene.Screen.UiScale);
        Frames(host, 1);
        host.PointerUp();
        Frames(host, 1);
    }

    private static Vector2 CentreOf((float X, float Y, float W, float H) box) => new(box.X + box.W / 2, box.Y + box.H / 2);

    /// <summary>
    /// Loads, completes the load through RunDue and only then shows, because showing an advert that
    /// has not loaded does nothing. The elements are not on screen until the caller runs a frame.
    /// </summary>
    private T Shown<T>(Func<SimulatedAdNetwork, T> create) where T : IAd
    {
        var ad = create(_network);
        ad.Load(AdRequest.Empty());
        _worker.RunDue();
        switch (ad)
        {
            case IInterstitialAd i: i.Show(); break;
            case IRewardedAd r: r.Show(); break;
        }
        return ad;
    }

    /// <summary>
    /// Keeps the order in which the reward and the closing are reported. The handlers run on the
    /// worker's threads, hence the lock.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();

        public Recorder(IRewardedAd video)
        {
            video.OnUserEarnedReward += (_, _) => Add("reward");
            video.OnAdClosed += (_, _) => Add("closed");
        }

        private void Add(string e) { lock (Events) Events.Add(e); }
    }

    [Fact]
    public void While_a_full_screen_advert_shows_the_game_stands_still_and_its_close_control_takes_the_press()
    {
        var (host, screen) = Host();
        Frames(host, 2);
        Shown(n => n.CreateInterstitial("unit"));

        // Taken after Show but before the next frame, so even a single update slipping through
        // under the advert would be caught.
        var time = host.Services.Clock.Time;
        var updates = screen.Counter.Updates;
        host.Run(1); // game time does not move: Run falls back to frames
        Seconds(host, 3);
        Assert.Equal(time, host.Services.Clock.Time);
        Assert.Equal(updates, screen.Counter.Updates);

        host.Click(HouseAdPresenter.CloseButtonName); // by name, like any control
        Assert.False(_network.IsShowing);
        Assert.Equal(0, screen.GameClicks); // the game's button under it heard nothing
        // The layer needs frames to take its elements away and let the game's components update
        // again.
        Frames(host, 2);
        Assert.True(screen.Counter.Updates > updates);
        Assert.Null(host.Scene.Find("AdFullScreen"));
        // The same button in the same place now hears the click, which proves that the zero above
        // was the advert's doing.
        host.Click("Under");
        Assert.Equal(1, screen.GameClicks);
    }

    [Fact]
    public void The_interstitial_can_be_closed_only_once_its_close_control_has_appeared()
    {
        var (host, _) = Host();
        Frames(host, 1);
        Shown(n => n.CreateInterstitial("unit"));
        Frames(host, 1);
        var countdown = host.Scene.Find("AdCountdown")!.GetComponent<UiText>()!;
        // The countdown rounds the seconds left up: after one frame almost 3 remain and it reads
        // 3, and after 175 frames less than 0.1 s remains and it still reads 1.
        Assert.Equal("3", countdown.Text);
        Seconds(host, 2.9);
        Assert.Equal("1", countdown.Text);
        Assert.Null(host.Scene.Find(HouseAdPresenter.CloseButtonName)); // a person sees no control yet
        // Pressing takes two frames, which makes about 177 of the 180 before the control appears,
        // so the place is still dead.
        Press(host, CentreOf(HouseAdLayout.CloseBox));
        Assert.True(_network.IsShowing);

        // Six more frames carry the advert past its three seconds.
        Seconds(host, 0.1);
        var close = host.Scene.Find(HouseAdPresenter.CloseButtonName)!;
        Assert.Equal("", countdown.Text);
        var centre = close.GetComponent<UiRect>()!.Center;
        // Still on the advert but 400 reference units below the control, so it shows that the rest
        // of the card does not close it.
        Press(host, centre + new Vector2(0, 400)); // a press beside it does nothing
        Assert.True(_network.IsShowing);
        Press(host, centre);
        Assert.False(_network.IsShowing);
        Seconds(host, 60);
        Assert.False(_network.IsShowing); // an interstitial never closes by itself, and never comes back
    }

    [Fact]
    public void The_rewarded_video_plays_its_scene_and_bar_for_five_seconds_then_earns_the_reward_and_closes()
    {
        var catalog = new Catalog { WithVideo = true };
        var (host, _) = Host(catalog);
        Frames(host, 1);
        // The recorder is attached after Show, so it must catch only what the end of the video
        // raises.
        var video = Shown(n => n.CreateRewarded("unit"));
        var rec = new Recorder(video);
        Frames(host, 1);
        Assert.NotNull(host.Scene.Find(HouseAdPresenter.SkipButtonName)); // skippable from the start

        Seconds(host, 4.9);
        Assert.True(_network.IsShowing);
        var played = host.Scene.Find("AdProgress")!.GetComponent<UiImage>()!.FillAmount;
        // About 294 of 300 frames have played, and 294 / 300 = 0.98. The 0.1 s that remains is
        // rounded up to the "1 s" of the reward text.
        Assert.Equal(0.98f, played, 2);
        Assert.Equal("Reward in 1 s", host.Scene.Find("AdRewardText")!.GetComponent<UiText>()!.Text);
        Assert.Equal(played * 600, host.Scene.Find("Ball")!.GetComponent<UiRect>()!.X, 2);
        Seconds(host, 0.1);
        Assert.False(_network.IsShowing);
        // Delivers whatever the ending has left with the worker before the list is read.
        _worker.RunDue();
        Assert.Equal(new[] { "reward", "closed" }, rec.Events);
        // The scene was posed on every frame, in order, up to the video's length and no further.
        Assert.Equal(catalog.Played.OrderBy(t => t), catalog.Played);
        Assert.Equal(HouseAdPresenter.VideoSeconds, catalog.Played[^1], 6);
    }

    [Fact]
    public void Skipping_the_video_closes_it_without_a_reward()
    {
        var (host, _) = Host();
        Frames(host, 1);
        var rec = new Recorder(Shown(n => n.CreateRewarded("unit")));
        Seconds(host, 2);
        host.Click(HouseAdPresenter.SkipButtonName);
        Assert.False(_network.IsShowing);
        // Runs well past the moment the video would have ended by itself, so a reward still
        // waiting for that moment would show up in the list.
        Seconds(host, 5);
        _worker.RunDue();
        Assert.Equal(new[] { "closed" }, rec.Events);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for one, so that each tap counts as a new press
    /// even when the same key is tapped twice in a row.
    /// </summary>
    private void Tap(HeadlessHost host, string key)
    {
        host.Services.Input.SetKey(key, true);
        Frames(host, 1);
        host.Services.Input.SetKey(key, false);
        Frames(host, 1);
    }

    /// <summary>
    /// The pad's state is replaced as a whole, so the second call with None is what releases the
    /// button.
    /// </summary>
    private void Tap(HeadlessHost host, GamepadButtons button)
    {
        host.Services.Input.SetGamepad(new GamepadState(true, button, Vector2.Zero, 0f));
        Frames(host, 1);
        host.Services.Input.SetGamepad(new GamepadState(true, GamepadButtons.None, Vector2.Zero, 0f));
        Frames(host, 1);
    }

    [Fact]
    public void Without_a_mouse_escape_closes_the_interstitial_once_its_close_shows_and_the_ring_and_enter_press_it_too()
    {
        var (host, screen) = Host();
        Frames(host, 1);
        Shown(n => n.CreateInterstitial("unit"));
        Frames(host, 1);
        // Both keys are tried while the countdown runs: neither may close the advert early or be
        // remembered until the control appears.
        Tap(host, "Escape");
        Tap(host, "Enter");
        Assert.True(_network.IsShowing); // nothing to close yet
        Seconds(host, 3);
        var close = host.Scene.Find(HouseAdPresenter.CloseButtonName)!.GetComponent<UiButton>()!;
        Tap(host, "Escape");
        Assert.False(_network.IsShowing);
        // The game's button lies under the close control and must not have been pressed by the key
        // either.
        Assert.Equal(0, screen.GameClicks);

        // The second one by the ring: the first Enter only shows it on the close control, the next presses it.
        Shown(n => n.CreateInterstitial("unit"));
        Seconds(host, 3.1);
        // Looked up again because the ring is compared by reference with the button of the advert
        // now on screen.
        close = host.Scene.Find(HouseAdPresenter.CloseButtonName)!.GetComponent<UiButton>()!;
        Tap(host, "Enter");
        Assert.True(_network.IsShowing);
        Assert.True(host.Services.Input.Focus is { Visible: true } f && f.Current == close);
        Tap(host, "Enter");
        Assert.False(_network.IsShowing);
        Assert.Equal(0, screen.GameClicks);
    }

    [Fact]
    public void With_a_pad_b_skips_the_video_and_a_skips_it_only_once_the_ring_is_on_skip()
    {
        var (host, _) = Host();
        Frames(host, 1);
        var rec = new Recorder(Shown(n => n.CreateRewarded("unit")));
        Frames(host, 1);
        Tap(host, GamepadButtons.A);
        Assert.True(_network.IsShowing); // a press meant for the game just before does not skip it
        Tap(host, GamepadButtons.DPadDown);
        // The direction press has put the ring on the skip control, so this A presses it.
        Tap(host, GamepadButtons.A);
        Assert.False(_network.IsShowing);
        _worker.RunDue();
        Assert.Equal(new[] { "closed" }, rec.Events);

        // The recorder above listens to the first video only; this second one is judged by
        // IsShowing alone.
        Shown(n => n.CreateRewarded("unit"));
        Frames(host, 2);
        Tap(host, GamepadButtons.B);
        Assert.False(_network.IsShowing);
    }

    [Fact]
    public void A_finger_held_in_the_game_is_released_there_when_an_advert_appears_and_presses_nothing_after_it()
    {
        var (host, screen) = Host();
        Frames(host, 1);
        // PointerDown takes screen pixels, so the box's centre is scaled here. Press is no use in
        // this test because the finger has to stay down across several steps.
        var skip = CentreOf(HouseAdLayout.SkipBox) * host.Scene.Screen.UiScale;
        host.PointerDown(skip);
        Frames(host, 2);
        Assert.Equal(1, screen.Holder.Downs);

        var rec = new Recorder(Shown(n => n.CreateRewarded("unit")));
        Frames(host, 1);
        // The game gets its release when the advert appears although the finger is still down;
        // without it the game's control would stay held throughout the advert.
        Assert.Equal(1, screen.Holder.Ups);
        host.PointerUp(); // the finger held on from the game is lifted over the skip control
        Frames(host, 2);
        Assert.True(_network.IsShowing);

        host.PointerDown(new Vector2(540, 900) * host.Scene.Screen.UiScale); // pressed on the card, and held while the video plays out
        // Six seconds outlast the five-second video, so it closes by itself with the finger still
        // down.
        Seconds(host, 6);
        Assert.False(_network.IsShowing);
        Frames(host, 2);
        Assert.Equal(1, screen.Holder.Downs); // a finger held through the advert's end presses nothing in the game
        host.PointerUp();
        Frames(host, 1);
        // Only a new press, made after the finger was lifted, reaches the game again and brings
        // the count to 2.
        host.PointerDown(skip);
        Frames(host, 1);
        Assert.Equal(2, screen.Holder.Downs);
        Assert.Contains("reward", rec.Events);
    }

    [Fact]
    public void The_banner_is_a_320_by_50_strip_at_the_bottom_that_lets_presses_through_to_the_game()
    {
        var (host, screen) = Host();
        // A banner needs no Show call: it becomes visible once its load completes.
        var banner = _network.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        banner.Load(AdRequest.Empty());
        Frames(host, 2); // loaded after the first, on screen in the second
        var strip = host.Scene.Find("AdBanner")!.GetComponent<UiRect>()!;
        var (x, y, w, h) = strip.Absolute();
        // Bottom edge at 1920, proportions 320 / 50 = 6.4 and centre at 1080 / 2 = 540, all in
        // reference units, so the strip may be scaled but not stretched or moved.
        Assert.Equal(1920f, y + h, 0);
        Assert.Equal(320f / 50f, w / h, 3);
        Assert.Equal(540f, x + w / 2, 0);

        // A game control under the banner still takes its presses.
        var under = host.Scene.Find("Under")!.GetComponent<UiRect>()!;
        // Slides the game's button to start 20 units below the strip's top edge, so the two
        // overlap when it is clicked.
        under.Y = y + 20;
        host.Click("Under");
        Assert.Equal(1, screen.GameClicks);

        banner.Hide();
        // Hiding changes the network at once, but the elements leave the screen with the next
        // frame.
        Frames(host, 1);
        Assert.Null(host.Scene.Find("AdBanner"));
    }

    [Fact]
    public void Each_advert_shows_what_the_catalog_offers_the_moment_it_appears_and_says_so_when_it_is_a_test()
    {
        var catalog = new Catalog();
        var (host, _) = Host(catalog);
        var banner = _network.CreateBanner(SimulatedAdNetwork.TestBannerUnit, AdSize.Banner, AdPosition.Bottom);
        banner.Load(AdRequest.Empty());
        var ad = _network.CreateInterstitial("unit");
        ad.Load(AdRequest.Empty());
        // Completes both loads without running a frame, so nothing has appeared and the catalog's
        // counter must still be 0.
        _worker.RunDue();
        Assert.Equal(0, catalog.Asked); // nothing is asked at load: the catalog may change before the advert shows
        Frames(host, 1);
        Assert.Equal("BANNER 1", Text(host, "AdBannerHeadline"));
        Assert.Equal(HouseAdLayout.TestLabel, Text(host, "AdBannerTagText"));

        banner.Hide();
        Frames(host, 1);
        banner.Show();
        Frames(host, 1);
        // Showing the same banner again asks the catalog anew, so its text can differ from the
        // first time.
        Assert.Equal("BANNER 2", Text(host, "AdBannerHeadline"));

        ad.Show();
        Frames(host, 1);
        Assert.Equal("INTERSTITIAL 3", Text(host, "AdHeadline"));
        Assert.Equal("footnote", Text(host, "AdFootnote"));
        Assert.Equal("Advert · Testgame", Text(host, "AdByline"));
        Assert.Null(host.Scene.Find("AdTestLabel")); // not a test unit
        AssertInsideTheScreen(host.Scene.Find(HouseAdPresenter.LayerName)!);
    }

    [Fact]
    public void Without_a_catalog_the_adverts_are_plain_house_adverts()
    {
        var (host, _) = Host();
        Frames(host, 1);
        // A test unit keeps its test label even with no catalog, while the byline, which names the
        // game, is left out.
        Shown(n => n.CreateRewarded(SimulatedAdNetwork.TestRewardedUnit));
        Frames(host, 1);
        Assert.Equal("HOUSE ADVERT", Text(host, "AdHeadline"));
        Assert.Null(host.Scene.Find("AdByline"));
        Assert.Equal(HouseAdLayout.TestLabel, Text(host, "AdTestLabelText"));
        AssertInsideTheScreen(host.Scene.Find(HouseAdPresenter.LayerName)!);
    }

    [Fact]
    public void The_advert_layer_stays_above_objects_made_after_it_and_comes_back_after_a_reload_or_a_destroy()
    {
        var (host, screen) = Host();
        Frames(host, 1);
        var late = host.Scene.CreateObject("LateRoot");
        var copy = host.Scene.Instantiate(Scene.CreateTemplate("Copy"));
        // Created and instantiated roots are both tried, since either could end up after the
        // layer. The layer has to stay last among the roots.
        Assert.Equal(HouseAdPresenter.LayerName, host.Scene.Roots[^1].Name);
        Assert.Contains(late, host.Scene.Roots);
        Assert.Contains(copy, host.Scene.Roots);

        Shown(n => n.CreateInterstitial("unit"));
        Frames(host, 1);
        host.Loop.Reload(); // from outside a frame, while the advert shows
        // The reload must bring back the advert still showing, with exactly one layer rather than
        // a second beside the first.
        Assert.NotNull(host.Scene.Find("AdFullScreen"));
        Assert.Equal(1, host.Scene.Roots.Count(r => r.Name == HouseAdPresenter.LayerName));
        // Read after the reload, because a rebuilt scene puts a new Counter into the screen.
        var updates = screen.Counter.Updates;
        Seconds(host, 1);
        Assert.Equal(updates, screen.Counter.Updates); // still held

        // With the second above this makes the three seconds the close control needs to appear.
        Seconds(host, 2);
        host.Click(HouseAdPresenter.CloseButtonName);

        // Should the game destroy the layer itself, the next advert still comes on screen: nothing else could close it.
        host.Scene.Destroy(host.Scene.Find(HouseAdPresenter.LayerName)!);
        Frames(host, 2);
        Shown(n => n.CreateInterstitial("unit"));
        Seconds(host, 3.1);
        host.Click(HouseAdPresenter.CloseButtonName);
        Assert.False(_network.IsShowing);
    }

    /// <summary>
    /// Fails with the element's name when the object or its text component is missing, which says
    /// more than a null reference would.
    /// </summary>
    private static string Text(HeadlessHost host, string name) =>
        host.Scene.Find(name)?.GetComponent<UiText>()?.Text ?? throw new Xunit.Sdk.XunitException($"no text {name} on screen");

    /// <summary>Every element of the advert layer that is showing lies inside the 1080 × 1920 reference area.</summary>
    private static void AssertInsideTheScreen(GameObject go)
    {
        // An inactive object ends the walk for its whole branch. An object without a rectangle is
        // not measured, but its children still are.
        if (!go.ActiveSelf) return;
        if (go.GetComponent<UiRect>() is { } r)
        {
            var (x, y, w, h) = r.Absolute();
            Assert.True(x >= 0 && y >= 0 && x + w <= 1080 && y + h <= 1920 && w > 0 && h > 0, $"{go.Path} at ({x}, {y}, {w}, {h})");
        }
        foreach (var child in go.Children) AssertInsideTheScreen(child);
    }
}
