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

    internal Fixture? Fixture;
    internal Body? OwnBody;
    internal Rigidbody2D? Rigidbody;
    internal bool RigidbodyLooked;
    internal Vector2 AppliedScale;
    internal int AppliedLayer = -1;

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

public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    internal override Fixture CreateFixture(Body body, Vector2 scale)
    {
        var r = Math.Max(0.001f, Radius * Math.Max(scale.X, scale.Y));
        var offset = Offset * scale;
        return body.CreateCircle(r, 1f, new nkast.Aether.Physics2D.Common.Vector2(offset.X, offset.Y));
    }

    internal override bool Resize(Fixture fixture, Vector2 scale)
    {
        if (fixture.Shape is not nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle) return false;
        circle.Radius = Math.Max(0.001f, Radius * Math.Max(scale.X, scale.Y));
        var offset = Offset * scale;
        circle.Position = new nkast.Aether.Physics2D.Common.Vector2(offset.X, offset.Y);
        return true;
    }

    public override bool ContainsPoint(Vector2 world)
    {
        var scale = Scale2(Transform);
        var c = Transform.TransformPoint(new Vector3(Offset, 0));
        var r = Radius * Math.Max(scale.X, scale.Y);
        return Vector2.DistanceSquared(new Vector2(c.X, c.Y), world) <= r * r;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    internal override Fixture CreateFixture(Body body, Vector2 scale)
    {
        var size = Vector2.Max(Size * scale, new Vector2(0.001f));
        var offset = Offset * scale;
        return body.CreateRectangle(size.X, size.Y, 1f, new nkast.Aether.Physics2D.Common.Vector2(offset.X, offset.Y));
    }

    public override bool ContainsPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        var half = Size / 2;
        return MathF.Abs(local.X - Offset.X) <= half.X && MathF.Abs(local.Y - Offset.Y) <= half.Y;
    }
}
