using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Tests.Support;

namespace Splitfire.Runtime.Tests.Core;

public class DrawOrderTests
{
    private static readonly Sprite Dot = new("dot", 1, 1, Array.Empty<Shape>());

    private static SpriteRenderer Sprite(Scene scene, string name, int order, GameObject? parent = null) =>
        scene.CreateObject(name, parent).AddComponent(new SpriteRenderer { Sprite = Dot, Order = order });

    /// <summary>
    /// A group draws as one unit at its own order, its members sorted among themselves; drawables
    /// outside any group sort by order and then tree order; a group inside a group is one unit of it;
    /// hidden objects and empty texts are not drawn.
    /// </summary>
    [Fact]
    public void Groups_draw_as_units_at_their_order_and_sort_their_members_inside()
    {
        var host = TestGame.Host(_ => { });
        var scene = host.Scene;
        var back = Sprite(scene, "back", -10);
        var a = Sprite(scene, "a", 5);
        a.GameObject.AddComponent(new SortingGroup { Order = 5 });
        var aLabel = scene.CreateObject("aLabel", a.GameObject).AddComponent(new WorldText { Text = "1", Order = 7 });
        var aBadge = Sprite(scene, "aBadge", 6, a.GameObject);
        var loose = Sprite(scene, "loose", 6);
        var b = Sprite(scene, "b", 5);
        b.GameObject.AddComponent(new SortingGroup { Order = 5 });
        var inner = Sprite(scene, "inner", 100, b.GameObject);
        inner.GameObject.AddComponent(new SortingGroup { Order = 6 });
        var innerTop = Sprite(scene, "innerTop", 200, inner.GameObject);
        var bLabel = scene.CreateObject("bLabel", b.GameObject).AddComponent(new WorldText { Text = "2", Order = 7 });
        scene.CreateObject("blank", b.GameObject).AddComponent(new WorldText { Text = "", Order = 8 });
        Sprite(scene, "hidden", 0).GameObject.SetActive(false);

        var order = new WorldDrawOrder().Collect(scene);

        Assert.Equal(new Component[] { back, a, aBadge, aLabel, b, inner, innerTop, bLabel, loose }, order);
    }

    /// <summary>
    /// The scenery is what draws first at a top-level order below zero: a group there counts with
    /// all its members, whatever their own orders; a member ordered below zero inside a group in
    /// front does not.
    /// </summary>
    [Fact]
    public void The_scenery_is_the_run_of_drawables_at_top_level_orders_below_zero()
    {
        var host = TestGame.Host(_ => { });
        var scene = host.Scene;
        var ground = Sprite(scene, "ground", -50);
        var sky = Sprite(scene, "sky", -100);
        sky.GameObject.AddComponent(new SortingGroup { Order = -100 });
        var sun = Sprite(scene, "sun", 3, sky.GameObject);
        var ball = Sprite(scene, "ball", 5);
        ball.GameObject.AddComponent(new SortingGroup { Order = 5 });
        var shade = Sprite(scene, "shade", -5, ball.GameObject);
        var cannon = Sprite(scene, "cannon", 0);

        var drawOrder = new WorldDrawOrder();
        var order = drawOrder.Collect(scene);

        Assert.Equal(new Component[] { sky, sun, ground, cannon, shade, ball }, order);
        Assert.Equal(3, drawOrder.SceneryCount);
        ground.GameObject.SetActive(false);
        sky.GameObject.SetActive(false);
        drawOrder.Collect(scene);
        Assert.Equal(0, drawOrder.SceneryCount);
    }
}
