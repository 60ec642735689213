using System.Numerics;
using Splitfire.Game.Art;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Tests.Content;

/// <summary>
/// The window's bars show the scenery alone, taken as the drawables ordered below
/// <see cref="WorldDrawOrder.SceneryBelow"/>: in every skin that must be the background, its
/// decorations and the ground, and nothing of the play in front of them.
/// </summary>
public class SceneryTests
{
    public static TheoryData<int> Skins => new(Enumerable.Range(0, GameArt.SkinCount));

    [Theory]
    [MemberData(nameof(Skins))]
    public void Only_the_background_its_decorations_and_the_ground_are_scenery_in_the_middle_of_play(int skin)
    {
        var prefs = new PrefStore();
        prefs.SetInt(PrefKeys.SkinId, skin);
        var game = new GameHost(seed: 5, prefs);
        game.Frames(2);
        game.Components.Ui.StartGame();
        game.Run(1);
        game.Host.PointerDown(new Vector2(540, 1500));
        game.Run(2.5);

        var order = new WorldDrawOrder();
        var drawn = order.Collect(game.Scene);
        var scenery = drawn.Take(order.SceneryCount).Select(d => d.GameObject).ToHashSet();
        var inFront = drawn.Skip(order.SceneryCount).Select(d => d.GameObject).ToList();
        var expected = game.Scene.Roots.SelectMany(Tree).Where(o => o.ActiveInHierarchy && (o.Name is "Background" or "Ground" || o.GetComponent<DriftEffect>() is not null)).ToHashSet();
        Assert.Equal(expected.Select(o => o.Name).Order(), scenery.Select(o => o.Name).Order());
        Assert.DoesNotContain(inFront, expected.Contains);

        // The play is really there, in front: the cannon, blocks and bullets.
        Assert.Contains(inFront, o => o.Name.StartsWith("Cannon", StringComparison.Ordinal));
        Assert.Contains(inFront, o => o.Tag == Tags.Enemy);
        Assert.Contains(inFront, o => o.Tag == Tags.Bullet);
    }

    private static IEnumerable<GameObject> Tree(GameObject go) => go.Children.SelectMany(Tree).Prepend(go);
}
