using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Input;
using Splitfire.Runtime.Tests.Support;
using Splitfire.Runtime.Ui;

// Not "Tests.Input": that would shadow Splitfire.Runtime.Input for sibling test namespaces writing "Input.X".
namespace Splitfire.Runtime.Tests.PointerRouting;

public class PointerRoutingTests
{
    // Viewport pixels of the 1080 × 1920 test screen (UI scale 1, camera at the origin: 192 px a unit).
    private static readonly Vector2 OnPlay = new(200, 200);
    private static readonly Vector2 OnLocked = new(540, 960);
    private static readonly Vector2 OnField = new(300, 700);
    private static readonly Vector2 Nowhere = new(1000, 1800);

    private sealed class Screen
    {
        public int PlayClicks;
        public int LockedClicks;
        public UiButton Play = null!;
        public PointerProbe Field = null!;
    }

    private static (HeadlessHost Host, Screen Screen) Build()
    {
        var screen = new Screen();
        var host = TestGame.Host(s =>
        {
            TestGame.AddCamera(s);
            // A world touch area 4 units square at the origin, with a locked button drawn over its middle.
            var field = s.CreateObject("Field");
            field.AddComponent(new TouchArea { Size = new Vector2(4, 4) });
            screen.Field = field.AddComponent(new PointerProbe());

            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent(new UiRect { Width = 1080, Height = 1920 });
            var play = s.CreateObject("PlayButton", canvas);
            play.AddComponent(new UiRect { X = 100, Y = 100, Width = 200, Height = 200 });
            screen.Play = play.AddComponent(new UiButton());
            screen.Play.OnClick.Add(() => screen.PlayClicks++);
            var locked = s.CreateObject("LockedButton", canvas);
            locked.AddComponent(new UiRect { X = 440, Y = 860, Width = 200, Height = 200 });
            locked.AddComponent(new UiButton { Interactable = false }).OnClick.Add(() => screen.LockedClicks++);
        }, frameTime: 1.0 / 60);
        return (host, screen);
    }

    /// <summary>Press point, release point, clicks on the play button, what the touch area heard.</summary>
    public static readonly TheoryData<Vector2, Vector2, int, string[]> Gestures = new()
    {
        { OnPlay, OnPlay, 1, [] },
        { OnPlay, OnField, 0, [] }, // released off the button: no click, and the field never had the press
        { OnLocked, OnLocked, 0, [] }, // a locked button swallows the press
        { OnField, OnField, 0, ["down@1", "drag@2", "drag@3", "up@4"] },
        { OnField, Nowhere, 0, ["down@1", "drag@2", "drag@3", "up@4"] }, // the release goes to whoever got the press
        { Nowhere, OnField, 0, [] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_press_goes_to_the_ui_first_then_to_the_touch_area_under_it(Vector2 press, Vector2 release, int clicks, string[] heard)
    {
        var (host, screen) = Build();

        host.PointerDown(press);
        host.Frame();
        host.Frame(); // held still: still a drag
        host.PointerMove(release);
        host.Frame();
        Assert.Equal(0, screen.PlayClicks); // nothing clicks before the release
        Assert.Equal(press == OnPlay, screen.Play.Pressed);
        host.PointerUp();
        host.Frame();

        Assert.Equal(clicks, screen.PlayClicks);
        Assert.Equal(0, screen.LockedClicks);
        Assert.Equal(heard, screen.Field.Seen);
        Assert.False(screen.Play.Pressed);
    }

    [Fact]
    public void Of_overlapping_buttons_the_later_one_is_on_top()
    {
        var (host, screen) = Build();
        var over = host.Scene.CreateObject("OverButton", host.Scene.Find("Canvas"));
        over.AddComponent(new UiRect { X = 150, Y = 150, Width = 200, Height = 200 });
        var overClicks = 0;
        over.AddComponent(new UiButton()).OnClick.Add(() => overClicks++);

        host.PointerDown(OnPlay);
        host.Frame();
        host.PointerUp();
        host.Frame();

        Assert.Equal((0, 1), (screen.PlayClicks, overClicks));
    }
}
