/*
 * Walks BlockSizes.All to check that the sizes form one shrinking chain, then checks that the draw
 * orders of wave kinds 4 and 5 use the right sizes.
 */
using Splitfire.Game.Blocks;

namespace Splitfire.Game.Tests.Blocks;

/// <summary>The size table holds together: what a newcomer adding a size could get wrong.</summary>
public class BlockSizesTests
{
    [Fact]
    public void Each_size_splits_into_the_next_smaller_one_and_counts_its_generations()
    {
        Assert.Equal(Enum.GetValues<BlockType>(), BlockSizes.All.Select(s => s.Type));
        Assert.Equal(BlockSizes.All.Count, BlockSizes.All.Select(s => s.Template).Distinct().Count());
        foreach (var size in BlockSizes.All)
        {
            var child = size.Child is { } c ? BlockSizes.Of(c) : null;
            // Generations count the size itself: 1 for the size without a child, 2 for the one
            // that splits into it, and so on.
            Assert.Equal(1 + (child?.Generations ?? 0), size.Generations);
            if (child is not null) Assert.True(child.Scale < size.Scale, $"{size.Type} splits into a size no smaller than itself");
        }
        Assert.Single(BlockSizes.All, s => s.Child is null);
    }

    [Theory]
    [InlineData(4, new[] { BlockType.Normal, BlockType.Big })]
    [InlineData(5, new[] { BlockType.Normal, BlockType.Big, BlockType.Large })]
    public void Every_draw_of_a_wave_kind_tries_each_of_its_sizes_once(int blockType, BlockType[] sizes)
    {
        var draws = BlockSizes.WaveDraws(blockType)!;
        // Sorting both sides ignores the order of a draw but still catches a missing or repeated
        // size.
        Assert.All(draws, order => Assert.Equal(sizes.Order(), order.Order()));
    }
}
