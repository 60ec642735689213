using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Platform.Ads;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Tests.Support;
using Splitfire.Runtime.Ui;

namespace Splitfire.Runtime.Tests.PointerRouting;

public class PressableControlsTests
{
    /// <summary>
    /// One button on a full-screen canvas, changed by the case; a blocking card can cover its
    /// centre, or a banner on an overlay that lets presses through to it.
    /// </summary>
    private static GameLoop Screen(Action<GameObject, UiRect, UiButton> change, string cover = "")
    {
        var host = TestGame.Host(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent(new UiRect { Width = 1080, Height = 1920 });
            var go = s.CreateObject("GoButton", canvas);
            var rect = go.AddComponent(new UiRect { X = 400, Y = 800, Width = 280, Height = 120 });
            var button = go.AddComponent(new UiButton());
            change(go, rect, button);
            if (cover == "card")
            {
                // Later in the tree is on top: a card that takes presses, over the button's middle.
                s.CreateObject("Card", canvas).AddComponent(new UiRect { X = 300, Y = 700, Width = 480, Height = 400, BlocksPointer = true });
            }
            if (cover is "banner" or "faint banner")
            {
                // Drawn above everything, taking no presses: a press would reach the button, but it is out of sight.
                var banner = s.CreateObject("Banner", s.CreateOverlay("Adverts"));
                banner.AddComponent(new UiRect { X = 0, Y = 820, Width = 1080, Height = 100 });
                banner.AddComponent(new UiImage { Color = cover == "banner" ? Color.White : Color.White.WithAlpha(0.2f) });
            }
        }, frameTime: 1.0 / 60);
        return host.Loop;
    }

    public static TheoryData<string, Action<GameObject, UiRect, UiButton>, string, bool> Cases => new()
    {
        // what, change, cover, pressable
        { "in plain view", (_, _, _) => { }, "", true },
        { "under a card", (_, _, _) => { }, "card", false },
        { "under a banner", (_, _, _) => { }, "banner", false },
        { "behind a faint veil", (_, _, _) => { }, "faint banner", true },
        { "locked", (_, _, b) => b.Interactable = false, "", false },
        { "switched off", (_, _, b) => b.Enabled = false, "", false },
        { "hidden", (g, _, _) => g.SetActive(false), "", false },
        { "fading in", (_, r, _) => r.Alpha = 0.3f, "", false },
        { "slid off the screen", (_, r, _) => r.Offset = new Vector2(0, 1400), "", false },
        { "scaled to nothing", (_, r, _) => r.Scale = 0f, "", false },
        // The walks skip what holds no screen rectangle; moved under such objects, a button still counts.
        { "its canvas moved under a world object", (g, _, _) => g.Parent!.SetParent(g.Scene!.CreateObject("World")), "", true },
        { "moved onto a world object", (g, _, _) => g.SetParent(g.Scene!.CreateObject("Coin")), "", true },
    };

    [Fact]
    public void The_count_of_screen_rectangles_below_an_object_follows_copies_and_moves()
    {
        GameObject? template = null;
        var host = TestGame.Host(s =>
        {
            template = Scene.CreateTemplate("Popup");
            template.AddComponent(new UiRect { Width = 100, Height = 100 });
            var label = new GameObject("Label");
            label.SetParent(template);
            label.AddComponent(new UiRect { Width = 50, Height = 20 });
        });
        var scene = host.Loop.Scene;
        var copy = scene.Instantiate(template!, Vector3.Zero);
        var coin = scene.CreateObject("Coin");
        Assert.Equal((2, 0), (copy.UiInTree, coin.UiInTree));
        copy.SetParent(coin);
        Assert.Equal(2, coin.UiInTree);
        copy.FindChild("Label")!.SetParent(null);
        Assert.Equal((1, 1), (coin.UiInTree, copy.UiInTree));
        scene.Destroy(copy);
        host.Frames(1);
        Assert.Equal(0, coin.UiInTree);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_a_person_could_press_is_pressable(string what, Action<GameObject, UiRect, UiButton> change, string cover, bool pressable)
    {
        var loop = Screen(change, cover);
        Assert.True(pressable == PressableControls.TryFind(loop, "GoButton", out var center), what);
        if (pressable) Assert.Equal(new Vector2(540, 860), center);
        var all = new Dictionary<string, Vector2>();
        PressableControls.Collect(loop, all);
        Assert.Equal(pressable, all.ContainsKey("GoButton"));
    }

    [Fact]
    public void While_a_full_screen_advert_shows_only_its_own_controls_count()
    {
        var loop = Screen((_, _, _) => { });
        var worker = new SteppedAdWorker();
        var network = new SimulatedAdNetwork(new SimulatedAdSettings(1, 0), worker).Register(loop.Services);
        loop.Reload(); // the presenter puts its layer on the screen it is told of
        var ad = network.CreateInterstitial("unit");
        ad.Load(AdRequest.Empty());
        worker.RunDue();
        ad.Show();
        loop.Frame(1.0 / 60);

        Assert.False(PressableControls.TryFind(loop, "GoButton", out _)); // the game under the advert gets no pointer
        Assert.False(PressableControls.TryFind(loop, HouseAdPresenter.CloseButtonName, out _)); // its close control comes after 3 s
        for (var i = 0; i < 190; i++) loop.Frame(1.0 / 60);
        Assert.True(PressableControls.TryFind(loop, HouseAdPresenter.CloseButtonName, out var close));
        Assert.Equal(loop.Scene.Find(HouseAdPresenter.CloseButtonName)!.GetComponent<UiRect>()!.Center, close);
    }

    [Fact]
    public void Collecting_many_at_once_answers_each_control_as_finding_it_alone()
    {
        // Each control is judged at its own centre, whatever covers the others: a card over one,
        // a later button over another, and of two with one name the first one that is free.
        var host = TestGame.Host(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent(new UiRect { Width = 1080, Height = 1920 });
            void Button(string name, float x, float y)
            {
                var go = s.CreateObject(name, canvas);
                go.AddComponent(new UiRect { X = x, Y = y, Width = 200, Height = 100 });
                go.AddComponent(new UiButton());
            }
            Button("Free", 100, 100);
            Button("Carded", 100, 400);
            Button("Twice", 100, 700);
            Button("Twice", 600, 700);
            Button("Under", 600, 100);
            Button("Over", 650, 120);
            var card = s.CreateObject("Card", canvas);
            card.AddComponent(new UiRect { X = 50, Y = 380, Width = 300, Height = 450, BlocksPointer = true });
        }, frameTime: 1.0 / 60);
        var all = new Dictionary<string, Vector2>();
        PressableControls.Collect(host.Loop, all);

        Assert.Equal(new Dictionary<string, Vector2>
        {
            ["Free"] = new(200, 150),
            ["Twice"] = new(700, 750),
            ["Over"] = new(750, 170),
        }, all);
        foreach (var name in new[] { "Free", "Carded", "Twice", "Under", "Over" })
        {
            Assert.Equal(all.ContainsKey(name), PressableControls.TryFind(host.Loop, name, out var alone));
            if (all.TryGetValue(name, out var center)) Assert.Equal(alone, center);
        }
    }

    [Fact]
    public void A_screen_the_scan_has_seen_is_not_kept_alive_by_it()
    {
        // The scan keeps scratch per thread; a soak plays game after game on one thread.
        var seen = ScannedScreen();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(seen.IsAlive, "the scan's scratch still holds a button of a screen nobody uses");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ScannedScreen()
    {
        var loop = Screen((_, _, _) => { });
        PressableControls.Collect(loop, new Dictionary<string, Vector2>());
        var seen = new WeakReference(loop.Scene.Find("GoButton")!.GetComponent<UiButton>());
        Screen((_, _, _) => { }); // the next game on this thread: its screen is now the current one
        return seen;
    }
}
