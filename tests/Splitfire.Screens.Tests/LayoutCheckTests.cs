using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;
using Splitfire.Screens.Layout;

namespace Splitfire.Screens.Tests;

public class LayoutCheckTests
{
    private static Scene Screen(Action<Scene, GameObject> build)
    {
        var host = new HeadlessHost(new Services(), scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent(new UiRect { Width = 1080, Height = 1920 });
            build(scene, canvas);
        });
        return host.Scene;
    }

    private static GameObject Box(Scene scene, string name, GameObject parent, float x, float y, float w, float h, Color? paint = null)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent(new UiRect { X = x, Y = y, Width = w, Height = h });
        if (paint is { } c) go.AddComponent(new UiImage { Color = c });
        return go;
    }

    private static UiText Text(Scene scene, string name, GameObject parent, float x, float y, float w, float h, string text, float size = 40)
    {
        var go = Box(scene, name, parent, x, y, w, h);
        return go.AddComponent(new UiText { Text = text, FontSize = size, Bold = true });
    }

    private static List<string> Findings(Scene scene) =>
        new LayoutCheck(Metrics.Fonts).Check(scene).Select(f => $"{f.Kind} {f.Path}{(f.Other is null ? "" : " " + f.Other)}").ToList();

    /// <summary>
    /// A small screen with one of each fault and the cases that are none: a label on its own
    /// button, a text drawn on a dimmer over another one, a wide box whose short text stays clear
    /// of its neighbour, a panel slid wholly off screen, a control whose focus ring has room.
    /// </summary>
    [Fact]
    public void The_check_reports_each_kind_of_fault_and_nothing_else()
    {
        var scene = Screen((scene, canvas) =>
        {
            var card = Box(scene, "Card", canvas, 100, 100, 600, 400, Color.White);
            Text(scene, "Title", card, 0, 20, 600, 80, "TITLE");
            var close = Box(scene, "CloseButton", card, 320, 30, 100, 60, Color.Black);
            close.AddComponent<UiButton>();
            Text(scene, "CloseLabel", close, 0, 0, 100, 60, "X");
            Text(scene, "Long", card, 20, 150, 100, 60, "FAR TOO LONG");
            Text(scene, "Wide", card, 0, 250, 600, 60, "short");
            Text(scene, "Beside", card, 380, 250, 200, 60, "other");
            Text(scene, "Spill", card, 500, 320, 200, 60, "out");
            var edge = Box(scene, "EdgeButton", canvas, 1000, 1800, 200, 100, Color.Black);
            edge.AddComponent<UiButton>();
            var gone = Box(scene, "Gone", canvas, 1200, 0, 300, 300, Color.White);
            Text(scene, "GoneText", gone, 0, 0, 300, 300, "hidden");
            // Two controls too close for the focus ring between them, and one too near the edge for its ring.
            Box(scene, "LeftButton", canvas, 100, 600, 200, 100, Color.Black).AddComponent<UiButton>();
            Box(scene, "RightButton", canvas, 310, 600, 200, 100, Color.Black).AddComponent<UiButton>();
            Box(scene, "RimButton", canvas, 4, 800, 200, 100, Color.Black).AddComponent<UiButton>();
            // The play overlay in a top corner, where balls come in.
            var play = Box(scene, "GamePanel", canvas, 0, 0, 1080, 1920);
            Box(scene, "PauseButton", play, 900, 1000, 120, 120, Color.White).AddComponent<UiButton>();
            Text(scene, "Score", play, 880, 100, 160, 80, "0");
            Text(scene, "Under", canvas, 100, 1000, 400, 80, "UNDER");
            Box(scene, "Dim", canvas, 0, 0, 1080, 1920, new Color(0, 0, 0, 0.6f));
            Text(scene, "Over", canvas, 100, 1000, 400, 80, "OVER");
        });

        var found = Findings(scene);

        Assert.Equal(new[]
        {
            "OutOfCard Canvas/Card/Spill Canvas/Card",
            "OffScreen Canvas/EdgeButton",
            "Overflow Canvas/Card/Long",
            "Overlap Canvas/Card/Title Canvas/Card/CloseButton",
            "FocusRing Canvas/LeftButton Canvas/RightButton",
            "FocusRing Canvas/RightButton Canvas/LeftButton",
            "FocusRing Canvas/RimButton",
            "EntryLane Canvas/GamePanel/Score",
        }.OrderBy(x => x), found.OrderBy(x => x));
    }

    /// <summary>A ball of the playfield seen by the camera at the origin (1 world unit = 192 reference units): body, shadow and number.</summary>
    private static Splitfire.Game.Blocks.BlockController Ball(Scene scene, string name, float x, float y, string number, bool hides = true)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = new System.Numerics.Vector3(x, y, 0);
        go.AddComponent(new SpriteRenderer { Sprite = Splitfire.Game.Art.GameArt.Block, Order = 5 });
        WorldText Label(string part) => scene.CreateObject(part, go).AddComponent(new WorldText { Text = number, FontSize = 0.5f, Order = 15, Hides = hides });
        var shadow = Label("ShadowText");
        var text = Label("NumberText");
        return go.AddComponent(new Splitfire.Game.Blocks.BlockController { NumberText = text, ShadowText = shadow, waitTime = 1e6f });
    }

    private static void Camera(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        scene.MainCamera = cam.AddComponent(new Splitfire.Runtime.Rendering.Camera { OrthographicSize = 5f });
    }

    /// <summary>
    /// What balls do to what the player reads: a ball drawn over another's number, two numbers
    /// that meet without the front one hiding the other, and a text of the interface bare over a
    /// ball are faults; numbers that hide, a ball under its own number, a text on its own plate
    /// over a ball and balls far apart are none.
    /// </summary>
    [Fact]
    public void The_check_reports_numbers_and_texts_that_balls_make_unreadable()
    {
        var scene = Screen((scene, canvas) =>
        {
            Camera(scene);
            // Apart, hiding: none. On top of each other, hiding: none.
            Ball(scene, "Alone", -2f, -3f, "12");
            Ball(scene, "HidingBack", 1.6f, -3f, "381");
            Ball(scene, "HidingFront", 1.8f, -2.95f, "356");
            // Two numbers that print into each other.
            Ball(scene, "PlainBack", -1.6f, 1.5f, "381", hides: false);
            Ball(scene, "PlainFront", -1.4f, 1.55f, "356", hides: false);
            // A ball's number drawn under a ball that its own group draws over it.
            var under = Ball(scene, "Under", 1.5f, 1.5f, "77");
            under.NumberText!.Order = 1;
            under.ShadowText!.Order = 1;
            Ball(scene, "Over", 1.6f, 1.5f, "9");
            // Over the interface: a bare text, and one on a plate.
            Ball(scene, "UnderHud", 0f, 3.5f, "5");
            Text(scene, "BareText", canvas, 440, 250, 200, 80, "1234");
            var plate = Box(scene, "Plate", canvas, 380, 330, 320, 120, Color.White);
            Text(scene, "PlatedText", plate, 20, 20, 280, 80, "5678");
        });

        var found = Findings(scene).Where(f => f.StartsWith("CoveredByBall") || f.StartsWith("NumbersMeet")).OrderBy(x => x).ToList();

        Assert.Equal(new[]
        {
            "CoveredByBall Canvas/BareText UnderHud",
            "CoveredByBall Under/NumberText Over",
            "NumbersMeet PlainBack/NumberText PlainFront/NumberText",
        }, found);
    }
}
