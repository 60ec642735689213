using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Physics;

/// <summary>
/// A collider: solid or a trigger (sensor), switchable off. It joins the rigid body on its own
/// object, or gets a static body of its own that follows the object's transform.
/// Its size follows the object's world scale.
/// </summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger;
    public Vector2 Offset;
    public float Friction = 0.2f;
    public float Bounciness;
    /// <summary>
    /// Layers (a bit each) this collider does not meet even where the layer matrix lets its
    /// object's layer meet them: a trigger with nothing to hear from the ground it lies on is
    /// then no contact to keep up every step.
    /// </summary>
    public int ExcludeLayers;

    internal Fixture? Fixture;
    internal Body? OwnBody;
    internal Rigidbody2D? Rigidbody;
    internal bool RigidbodyLooked;
    internal Vector2 AppliedScale;
    internal int AppliedLayer = -1;
    internal int AppliedExclude;
    /// <summary>The order colliders joined the screen in (from 1): the order a step's contact events are delivered in.</summary>
    internal int Sequence;

    /// <summary>The object this collider is on (alias used by contact handlers).</summary>
    public string Tag => GameObject.Tag;

    protected internal override void OnCloned()
    {
        Fixture = null;
        OwnBody = null;
        Rigidbody = null;
        RigidbodyLooked = false;
        AppliedLayer = -1;
    }

    internal abstract Fixture CreateFixture(Body body, Vector2 scale);

    /// <summary>Changes the fixture's size in place where the shape allows it; false means rebuild it.</summary>
    internal virtual bool Resize(Fixture fixture, Vector2 scale) => false;

    /// <summary>True when a world point lies inside the collider's current shape.</summary>
    public abstract bool ContainsPoint(Vector2 world);

    internal static Vector2 Scale2(Transform t)
    {
        var s = t.LossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}
