using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Splitfire.Runtime.Physics;

/// <summary>A box collider; its size follows the object's world scale.</summary>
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
