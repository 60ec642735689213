using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Physics;

/// <summary>What a component hears of a solid contact: the other side.</summary>
public readonly struct Collision
{
    public Collision(Collider2D otherCollider) => Collider = otherCollider;

    public Collider2D Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public string Tag => Collider.GameObject.Tag;
}
