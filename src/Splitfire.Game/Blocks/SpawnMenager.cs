using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;

namespace Splitfire.Game.Blocks;

/// <summary>Splits an exploding block into two of the next smaller size with half its starting value.</summary>
public sealed class SpawnMenager : Component
{
    /// <summary>This screen's SpawnMenager (each game in the process has its own; see <see cref="SceneSlot{T}"/>).</summary>
    public static SpawnMenager? instance
    {
        get => SceneSlot<SpawnMenager>.Value;
        set => SceneSlot<SpawnMenager>.Value = value;
    }

    /// <summary>The block templates, one per size; the four size fields below read them.</summary>
    public BlockTemplates? Blocks;
    public GameObject? BlockSmall => Blocks?.Of(BlockType.Small);
    public GameObject? BlockNormal => Blocks?.Of(BlockType.Normal);
    public GameObject? BlockBig => Blocks?.Of(BlockType.Big);
    public GameObject? BlockLarge => Blocks?.Of(BlockType.Large);

    // The last pair of children made of each size; nothing reads them.
    private readonly (GameObject? First, GameObject? Second)[] _lastPairs = new (GameObject?, GameObject?)[BlockSizes.All.Count];
    public GameObject? _childBlock1 => _lastPairs[(int)BlockType.Small].First;
    public GameObject? _childBlock2 => _lastPairs[(int)BlockType.Small].Second;
    public GameObject? _childBlock3 => _lastPairs[(int)BlockType.Normal].First;
    public GameObject? _childBlock4 => _lastPairs[(int)BlockType.Normal].Second;
    public GameObject? _childBlock5 => _lastPairs[(int)BlockType.Big].First;
    public GameObject? _childBlock6 => _lastPairs[(int)BlockType.Big].Second;

    protected override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    /// <summary>A child starts at half its parent's starting value, and at least 1.</summary>
    public static int ChildValue(int value) => value == 1 ? 1 : value / 2;

    /// <summary>Splits a block of size <paramref name="val"/> into two of its child size; the smallest size checks for the level's end instead, and a value outside the sizes does nothing.</summary>
    public void SpawnChildBlock(Transform pos, int val, int value)
    {
        var c = ChildValue(value);
        if (BlockSizes.Of((BlockType)val) is not { } size) return;
        if (size.Child is not { } child)
        {
            LevelController.instance?.GameEndCheck();
            return;
        }
        _lastPairs[(int)child] = SpawnPair(Blocks?.Of(child), pos.Position, c);
    }

    private (GameObject?, GameObject?) SpawnPair(GameObject? template, Vector3 at, int value)
    {
        if (template is null) return (null, null);
        var first = Scene.Instantiate(template, at);
        var second = Scene.Instantiate(template, at);
        first.GetComponent<BlockController>()!.Value = value;
        second.GetComponent<BlockController>()!.Value = value;
        first.GetComponent<Rigidbody2D>()?.AddForce(new Vector2(50f, 150f));
        second.GetComponent<Rigidbody2D>()?.AddForce(new Vector2(-50f, 150f));
        if (LevelController.instance is { } levels)
        {
            levels.EnemyBlock.Add(first);
            levels.EnemyBlock.Add(second);
        }
        return (first, second);
    }
}
