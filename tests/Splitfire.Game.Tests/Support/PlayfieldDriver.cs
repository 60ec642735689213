using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;

namespace Splitfire.Game.Tests.Support;

/// <summary>Places blocks and bullets on the real screen so contacts come from the physics world.</summary>
public static class PlayfieldDriver
{
    /// <summary>A block of the given size hanging at a point (it never starts its entry slide).</summary>
    public static BlockController HangBlock(this GameHost game, BlockType size, int value, Vector2 at)
    {
        var levels = game.Components.Levels;
        var go = game.Scene.Instantiate(levels.Blocks!.Of(size)!, new Vector3(at, 0));
        var block = go.GetComponent<BlockController>()!;
        block.Value = value;
        block.waitTime = 1e6f;
        levels.EnemyBlock.Add(go);
        return block;
    }

    /// <summary>A motionless bullet at a point: it meets whatever trigger is there at the next step.</summary>
    public static GameObject DropBullet(this GameHost game, Vector2 at)
    {
        var go = game.Scene.Instantiate(game.Components.Game.Bullet!, new Vector3(at, 0));
        return go;
    }

    public static List<GameObject> Tagged(this GameHost game, string tag)
    {
        var list = new List<GameObject>();
        game.Scene.FindWithTag(tag, list);
        return list;
    }

    public static int LiveBlocks(this GameHost game) => game.Tagged(Tags.Enemy).Count(b => !b.IsDestroyed);

    public static Rigidbody2D Body(this BlockController b) => b.GameObject.GetComponent<Rigidbody2D>()!;
}
