namespace Splitfire.Game.Blocks;

/// <summary>One row of the level table: the wave's size counts, how sizes are drawn, and the value range.</summary>
public readonly record struct LevelRow(int BlockCounter, int NormalCounter, int BigCounter, int LargeCounter, int BlockType, int MinBlockValue, int MaxBlockValue)
{
    /// <summary>The row for a "LevelCounter"; anything outside 1 to 50 takes the last row.</summary>
    public static LevelRow For(int level) => level switch
    {
        1 => new(4, 2, 2, 0, 4, 1, 2),
        2 => new(4, 2, 2, 0, 4, 2, 3),
        3 => new(4, 2, 2, 0, 4, 3, 6),
        4 => new(4, 1, 3, 0, 4, 4, 9),
        5 => new(5, 2, 3, 0, 4, 5, 10),
        6 => new(5, 1, 4, 0, 4, 7, 15),
        7 => new(3, 1, 1, 1, 5, 10, 20),
        8 => new(4, 1, 1, 2, 5, 10, 30),
        9 => new(5, 3, 1, 1, 5, 10, 40),
        10 => new(6, 1, 2, 3, 5, 15, 50),
        >= 11 and <= 20 => new(7, 2, 3, 2, 5, 20, 150),
        >= 21 and <= 30 => new(9, 4, 1, 4, 5, 50, 250),
        >= 31 and <= 40 => new(12, 4, 3, 5, 5, 50, 600),
        >= 41 and <= 50 => new(13, 4, 3, 6, 5, 50, 900),
        _ => new(15, 5, 3, 7, 5, 100, 1500),
    };

    /// <summary>A block's share of the target points: its value with the lowest bit cleared, times its size's generations.</summary>
    public static int TargetShare(BlockType size, int value) => (value & ~1) * (BlockSizes.Of(size)?.Generations ?? 0);
}
