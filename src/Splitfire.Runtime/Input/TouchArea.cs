using System.Numerics;
using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Input;

/// <summary>
/// A box in the world that receives presses not taken by the interface. It is not a physics
/// collider: it only routes the pointer to the <see cref="IPointerHandler"/>s of its object.
/// </summary>
public sealed class TouchArea : Component
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;

    public bool Contains(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        return MathF.Abs(local.X - Offset.X) <= Size.X / 2 && MathF.Abs(local.Y - Offset.Y) <= Size.Y / 2;
    }
}
