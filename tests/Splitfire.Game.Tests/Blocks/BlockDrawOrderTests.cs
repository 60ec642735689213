using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Tests.Support;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Tests.Blocks;

public class BlockDrawOrderTests
{
    /// <summary>
    /// Balls of every size piled on one another: every number is drawn over every ball's body (a
    /// ball in front never covers another's number), each ball's shadow just before its own number,
    /// numbers in the order of their balls (the front ball's last, hiding the others where they
    /// meet), and the bodies keep their order (later balls over earlier ones).
    /// </summary>
    [Fact]
    public void Numbers_draw_over_every_ball_in_the_order_of_their_balls()
    {
        var game = new GameHost();
        game.Frames(1);
        var blocks = new List<BlockController>();
        var sizes = new[] { BlockType.Small, BlockType.Normal, BlockType.Big, BlockType.Large };
        for (var i = 0; i < 12; i++)
            blocks.Add(game.HangBlock(sizes[i % 4], 1000 + i, new Vector2(-1f + 0.2f * i, 1f)));
        game.Frames(2);

        var order = new WorldDrawOrder().Collect(game.Scene).ToList();
        var bodies = blocks.Select(b => order.IndexOf(b.GetComponent<SpriteRenderer>()!)).ToList();
        var shadows = blocks.Select(b => order.IndexOf(b.ShadowText!)).ToList();
        var numbers = blocks.Select(b => order.IndexOf(b.NumberText!)).ToList();
        Assert.DoesNotContain(-1, bodies.Concat(numbers).Concat(shadows));
        Assert.True(numbers.Min() > bodies.Max() && shadows.Min() > bodies.Max(), "a ball's body is drawn over a number");
        for (var i = 0; i < blocks.Count; i++) Assert.Equal(shadows[i] + 1, numbers[i]);
        Assert.Equal(bodies.OrderBy(i => i), bodies);
        Assert.Equal(numbers.OrderBy(i => i), numbers);
        Assert.All(blocks, b => Assert.True(b.NumberText!.Hides && b.ShadowText!.Hides && b.NumberText.Text == b.ShadowText.Text));
    }
}
