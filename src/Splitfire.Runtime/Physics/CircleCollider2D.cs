/*
 * Builds an Aether circle fixture from radius, offset and world scale, rewrites that fixture's
 * shape in place on a resize, and answers point tests from the object's transform, not the
 * fixture.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Splitfire.Runtime.Physics;

/// <summary>A circle collider; its radius follows the larger of the object's two world scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    internal override Fixture CreateFixture(Body body, Vector2 scale)
    {
        // A radius of 0.5 at scale (2, 3) gives 1.5; the floor keeps a zero scale from producing a
        // zero radius.
        var r = Math.Max(0.001f, Radius * Math.Max(scale.X, scale.Y));
        var offset = Offset * scale;
        return body.CreateCircle(r, 1f, new nkast.Aether.Physics2D.Common.Vector2(offset.X, offset.Y));
    }

    internal override bool Resize(Fixture fixture, Vector2 scale)
    {
        if (fixture.Shape is not nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle) return false;
        circle.Radius = Math.Max(0.001f, Radius * Math.Max(scale.X, scale.Y));
        // The offset scales per axis, unlike the radius: (1, 1) at scale (2, 3) becomes (2, 3).
        var offset = Offset * scale;
        circle.Position = new nkast.Aether.Physics2D.Common.Vector2(offset.X, offset.Y);
        return true;
    }

    public override bool ContainsPoint(Vector2 world)
    {
        var scale = Scale2(Transform);
        var c = Transform.TransformPoint(new Vector3(Offset, 0));
        // Scale2 drops signs, so mirroring doesn't turn the radius negative.
        var r = Radius * Math.Max(scale.X, scale.Y);
        // Comparing squares avoids a root; the rim counts as inside.
        return Vector2.DistanceSquared(new Vector2(c.X, c.Y), world) <= r * r;
    }
}
