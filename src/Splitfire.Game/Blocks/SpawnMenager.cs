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

    public GameObject? BlockSmall, BlockNormal, BlockBig, BlockLarge;
    public GameObject? _childBlock1, _childBlock2;
    public GameObject? _childBlock3, _childBlock4;
    public GameObject? _childBlock5, _childBlock6;

    protected override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    /// <summary>A child starts at half its parent's starting value, and at least 1.</summary>
    public static int ChildValue(int value) => value == 1 ? 1 : value / 2;

    public void SpawnChildBlock(Transform pos, int val, int value)
    {
        var c = ChildValue(value);
        switch (val)
        {
            case 0:
                LevelController.instance?.GameEndCheck();
                return;
            case 1:
                (_childBlock1, _childBlock2) = SpawnPair(BlockSmall, pos.Position, c);
                break;
            case 2:
                (_childBlock3, _childBlock4) = SpawnPair(BlockNormal, pos.Position, c);
                break;
            case 3:
                (_childBlock5, _childBlock6) = SpawnPair(BlockBig, pos.Position, c);
                break;
        }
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
