using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Tests.Blocks;

public class BlockDrawOrderTests
{
    /// <summary>
    /// Balls of every size piled on one another: each is drawn body, number shadow, number, and
    /// only then the next ball, so a ball on top covers the number of the one below instead of
    /// the two numbers printing over each other.
    /// </summary>
    [Fact]
    public void Each_block_draws_its_number_right_after_its_body_and_before_the_next_block()
    {
        var game = new GameHost();
        game.Frames(1);
        var blocks = new List<BlockController>();
        var sizes = new[] { BlockType.Small, BlockType.Normal, BlockType.Big, BlockType.Large };
        for (var i = 0; i < 12; i++)
            blocks.Add(game.HangBlock(sizes[i % 4], 1000 + i, new Vector2(-1f + 0.2f * i, 1f)));
        game.Frames(2);

        var order = new WorldDrawOrder().Collect(game.Scene).ToList();
        foreach (var b in blocks)
        {
            var body = order.IndexOf(b.GetComponent<SpriteRenderer>()!);
            Assert.True(body >= 0, $"the {b._blockType} block's body is not drawn");
            Assert.Same(b.ShadowText, order[body + 1]);
            Assert.Same(b.NumberText, order[body + 2]);
            Assert.Equal(b.NumberText!.Text, b.ShadowText!.Text);
        }
        // The balls themselves keep the order of their sprites: later balls over earlier ones.
        var bodies = blocks.Select(b => order.IndexOf(b.GetComponent<SpriteRenderer>()!)).ToList();
        Assert.Equal(bodies.OrderBy(i => i), bodies);
    }
}
