using System.Numerics;
using System.Collections.Concurrent;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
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
        // A fixture takes a copy of the shape it is given: one shape per box serves every copy of
        // a template (a bullet each volley), made as Aether's CreateRectangle makes it.
        var shape = Shapes.GetOrAdd((size, offset), static key =>
        {
            var vertices = PolygonTools.CreateRectangle(key.Size.X / 2f, key.Size.Y / 2f);
            var at = new nkast.Aether.Physics2D.Common.Vector2(key.Offset.X, key.Offset.Y);
            vertices.Translate(ref at);
            return new PolygonShape(vertices, 1f);
        });
        return body.CreateFixture(shape);
    }

    /// <summary>Only ever read once made; games on several threads share them.</summary>
    private static readonly ConcurrentDictionary<(Vector2 Size, Vector2 Offset), PolygonShape> Shapes = new();

    public override bool ContainsPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        var half = Size / 2;
        return MathF.Abs(local.X - Offset.X) <= half.X && MathF.Abs(local.Y - Offset.Y) <= half.Y;
    }
}
