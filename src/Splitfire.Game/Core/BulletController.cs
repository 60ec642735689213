using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Physics;

namespace Splitfire.Game.Core;

/// <summary>
/// One bullet: flies up from the muzzle, settles into its lane beside the x it was fired from,
/// and destroys itself on its first trigger contact (blocks, the ceiling, anything).
/// </summary>
public sealed class BulletController : Component
{
    public float MoveVal;
    public bool isMove;
    public Vector3 _position;

    protected override void Awake() => _position = Transform.Position;

    protected override void Update()
    {
        if (Transform.Position.Y > -1.8f)
        {
            isMove = true;
            MoveTarget(MoveVal * 0.5f);
        }
        if (Transform.Position.Y > -1.6f) MoveTarget(MoveVal);
        if (Transform.Position.Y > -1.4f) isMove = false;
    }

    public void MoveTarget(float val)
    {
        if (!isMove) return;
        var pos = Transform.Position;
        var target = new Vector3(_position.X + val, pos.Y, 0f);
        Transform.Position = MoveTowards(pos, target, 0.5f);
    }

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var d = to - from;
        var len = d.Length();
        return len <= maxDistance || len == 0f ? to : from + d / len * maxDistance;
    }

    protected override void OnTriggerEnter(Collider2D other) => Destroy(GameObject);
}
