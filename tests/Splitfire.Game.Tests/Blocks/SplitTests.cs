using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Screen;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;

namespace Splitfire.Game.Tests.Blocks;

public class SplitTests
{
    [Fact]
    public void A_large_forty_makes_fifteen_blocks_halving_by_generation_and_the_level_ends_with_the_last_small()
    {
        var game = new GameHost(seed: 11);
        var gc = game.Components.Game;
        gc.CoinSpawnRate = -1f;
        gc.bulletForce = 100f; // one hit kills each generation
        // The end of a level is only acted on while playing, so without this the last check could
        // not hold.
        gc.isPlaying = true;
        game.Frames(1);
        var levels = game.Components.Levels;
        var root = game.HangBlock(BlockType.Large, 40, new Vector2(0, 2));
        game.Frames(1);
        var seen = new Dictionary<BlockType, List<int>>();
        var guard = 0;
        // The guard stops the loop after 50 rounds if a block survives for good; the empty-list
        // check then reports it.
        while (levels.EnemyBlock.Count > 0 && guard++ < 50)
        {
            // Walks a copy, because hits add and remove blocks and a list must not change while it
            // is enumerated.
            foreach (var go in levels.EnemyBlock.ToList())
            {
                var b = go.GetComponent<BlockController>()!;
                if (!seen.TryGetValue(b._blockType, out var values)) seen[b._blockType] = values = new();
                values.Add(b.Value2);
                // Hold each child where it is (no gravity, no slide) and hit it.
                b.waitTime = 1e6f;
                var p = go.Transform.Position;
                game.DropBullet(new Vector2(p.X, p.Y));
            }
            game.Frames(3);
        }
        Assert.Empty(levels.EnemyBlock);
        // The large block may be noted in more than one round, so only its distinct values are
        // compared. The smaller sizes are counted in full: 1 + 2 + 4 + 8 makes fifteen, with
        // values 40, 20, 10 and 5.
        Assert.Equal(new[] { 40 }, seen[BlockType.Large].Distinct());
        Assert.Equal(2, seen[BlockType.Big].Count);
        Assert.All(seen[BlockType.Big], v => Assert.Equal(20, v));
        Assert.Equal(4, seen[BlockType.Normal].Count);
        Assert.All(seen[BlockType.Normal], v => Assert.Equal(10, v));
        Assert.Equal(8, seen[BlockType.Small].Count);
        Assert.All(seen[BlockType.Small], v => Assert.Equal(5, v));
        Assert.True(gc.isGameEnd);
    }

    [Fact]
    public void Two_children_made_at_one_point_separate_on_their_opposite_pushes()
    {
        var game = new GameHost(seed: 2);
        game.Components.Game.CoinSpawnRate = -1f;
        game.Components.Game.bulletForce = 10f;
        game.Frames(1);
        var parent = game.HangBlock(BlockType.Normal, 7, new Vector2(0.3f, 0));
        game.Frames(1);
        game.DropBullet(new Vector2(0.3f, 0));
        game.Frames(2);
        var children = game.Components.Levels.EnemyBlock.Select(b => b.GetComponent<BlockController>()!).ToList();
        Assert.Equal(2, children.Count);
        Assert.All(children, c => Assert.Equal(BlockType.Small, c._blockType));
        // Halving drops the remainder: 7 gives two children of 3, not 3 and 4.
        Assert.All(children, c => Assert.Equal(3, c.Value));
        game.Run(0.3);
        var (a, b) = (children[0].Transform.Position, children[1].Transform.Position);
        // Order matters here: the first child in the list goes right and the second left of the
        // point where the parent hung.
        Assert.True(a.X > 0.3f && b.X < 0.3f, $"first at {a}, second at {b}");
        Assert.True(a.Y > 0f && b.Y > 0f);
        // Two bodies at the same point have no direction to be pushed apart in. An infinite
        // position would still pass the comparisons above, so it is ruled out here.
        Assert.True(float.IsFinite(a.X) && float.IsFinite(b.X));
    }

    /// <summary>
    /// A block that dies at the frame-end check leaves its children where the rest of the volley
    /// still flies. Each child is set up (its start value recorded, the coin rate copied) before
    /// that volley can reach it, so it splits by its own value: a Big 8 at fire power 8, standing in
    /// a stream of bullets, takes 1 + 2 + 4 hits and gives 56 points, and drops coins by the real rate.
    /// </summary>
    [Fact]
    public void Children_born_in_a_stream_of_bullets_are_set_up_before_the_first_hit()
    {
        var game = new GameHost(seed: 3);
        var gc = game.Components.Game;
        gc.CoinSpawnRate = 100f;
        gc.bulletForce = 8f;
        gc.isPlaying = true;
        game.Frames(1);
        // A bullet that stays: it meets every block made where it stands.
        var stream = game.Scene.CreateObject("Stream");
        stream.Tag = Tags.Bullet;
        stream.Layer = Layers.Bullets;
        stream.Transform.LocalPosition = new Vector3(0, 2, 0);
        stream.AddComponent(new BoxCollider2D { Size = new Vector2(1.5f, 1.5f), IsTrigger = true });
        var seen = new Dictionary<GameObject, BlockController>();
        game.HangBlock(BlockType.Big, 8, new Vector2(0, 2));
        for (var i = 0; i < 30; i++)
        {
            game.Frames(1);
            foreach (var go in game.Tagged(Tags.Enemy)) seen.TryAdd(go, go.GetComponent<BlockController>()!);
        }

        Assert.Equal(56, gc.ScoreContainer);
        var children = seen.Values.Where(b => b._blockType == BlockType.Normal).ToList();
        var grandchildren = seen.Values.Where(b => b._blockType == BlockType.Small).ToList();
        Assert.Equal(2, children.Count);
        Assert.All(children, b => Assert.Equal(4, b.Value2));
        Assert.Equal(4, grandchildren.Count);
        Assert.All(grandchildren, b => Assert.Equal(2, b.Value2));
        Assert.All(seen.Values, b => Assert.Equal(100f, b.spawnCoinFactor));
        Assert.All(seen.Values, b => Assert.True(b.isDie));
    }

    /// <summary>
    /// The same in real play, a strong cannon's volleys on the autoplay seed where a Big block's
    /// children were once hit before they were set up (76 s in): every block seen before its
    /// start step records, at its start, the value it was made with, and that value is at least 1.
    /// </summary>
    [Fact]
    public void In_a_strong_cannons_play_every_child_starts_from_the_value_it_was_made_with()
    {
        var prefs = new Splitfire.Runtime.Platform.PrefStore();
        Splitfire.Game.Autoplay.AutoplayStores.StrongCannon(prefs);
        var game = new GameHost(seed: 42, autoplay: true, prefs: prefs);
        var madeWith = new Dictionary<BlockController, int>();
        var checkedChildren = 0;
        var blocks = new List<GameObject>();
        for (var frame = 0; frame < 6000; frame++)
        {
            game.Frames(1);
            blocks.Clear();
            game.Scene.FindWithTag(Tags.Enemy, blocks);
            // Those seen waiting for their start step last frame have had it by now, gone or not.
            foreach (var (b, value) in madeWith)
            {
                checkedChildren++;
                Assert.True(value >= 1, $"a {b._blockType} block was made with {value} at {game.Services.Clock.Time:0.00} s");
                Assert.True(b.Value2 == value, $"a {b._blockType} block made with {value} started at {b.Value2} at {game.Services.Clock.Time:0.00} s");
            }
            madeWith.Clear();
            foreach (var go in blocks)
            {
                var b = go.GetComponent<BlockController>()!;
                // Set at the start step: null means the block is made and waits for it.
                if (b._blockTransform is null) madeWith.Add(b, b.Value);
            }
        }
        Assert.True(checkedChildren > 20, $"only {checkedChildren} blocks were seen before their start");
    }
}
