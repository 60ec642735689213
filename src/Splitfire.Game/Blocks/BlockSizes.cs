using Splitfire.Runtime.Core;

namespace Splitfire.Game.Blocks;

/// <summary>Everything that differs between block sizes, in one row.</summary>
/// <param name="Type">The size; rows are listed in its order.</param>
/// <param name="Template">The name of its template (and of the fields that hold it).</param>
/// <param name="Scale">Its scale, set at start-up.</param>
/// <param name="ShakeAmount">The step of its landing shake; the largest move per step is five times it.</param>
/// <param name="Child">The size of the two blocks it splits into; none for the smallest, whose death checks for the level's end.</param>
/// <param name="Generations">Itself and the generations it splits into: the factor of its share of a level's target points.</param>
public sealed record BlockSize(BlockType Type, string Template, float Scale, float ShakeAmount, BlockType? Child, int Generations);

/// <summary>
/// The block sizes: what each is, what it splits into, and how a wave draws among them. The
/// fields and operations that name sizes one by one (the template fields, the shake amounts, the
/// target shares, the splitting) read this table.
/// </summary>
public static class BlockSizes
{
    public static IReadOnlyList<BlockSize> All { get; } =
    [
        new(BlockType.Small, "BlockSmall", 0.4f, 0.005f, null, 1),
        new(BlockType.Normal, "BlockNormal", 0.6f, 0.008f, BlockType.Small, 2),
        new(BlockType.Big, "BlockBig", 0.8f, 0.01f, BlockType.Normal, 3),
        new(BlockType.Large, "BlockLarge", 1.0f, 0.015f, BlockType.Big, 4),
    ];

    /// <summary>The row of a size; null for a value outside the table.</summary>
    public static BlockSize? Of(BlockType size) => (uint)size < (uint)All.Count ? All[(int)size] : null;

    private static readonly BlockType[][] AmongNormalAndBig =
    [
        [BlockType.Big, BlockType.Normal],
        [BlockType.Normal, BlockType.Big],
    ];

    private static readonly BlockType[][] AmongNormalBigAndLarge =
    [
        [BlockType.Normal, BlockType.Large, BlockType.Big],
        [BlockType.Large, BlockType.Normal, BlockType.Big],
        [BlockType.Big, BlockType.Large, BlockType.Normal],
    ];

    /// <summary>
    /// How a wave of the level table's draw kind (its <c>blockType</c> column) picks each block's
    /// size: a random integer from 0 to the count picks an order, and the first size in it with
    /// blocks left is made. Null for a kind the table does not know.
    /// </summary>
    public static IReadOnlyList<BlockType[]>? WaveDraws(int blockType) => blockType switch
    {
        4 => AmongNormalAndBig,
        5 => AmongNormalBigAndLarge,
        _ => null,
    };
}

/// <summary>One screen's block templates, one per size, in <see cref="BlockSizes"/> order.</summary>
public sealed class BlockTemplates
{
    private readonly GameObject[] _bySize;

    public BlockTemplates(IEnumerable<GameObject> bySize) => _bySize = bySize.ToArray();

    /// <summary>The template of a size; null for a size without one.</summary>
    public GameObject? Of(BlockType size) => (uint)size < (uint)_bySize.Length ? _bySize[(int)size] : null;
}
