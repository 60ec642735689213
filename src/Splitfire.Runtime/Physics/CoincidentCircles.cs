using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Splitfire.Runtime.Physics;

/// <summary>
/// Two circles with one centre (two pieces made at one point) have no normal between them:
/// Aether stops them moving apart along its fallback axis and never pushes them out, so they
/// stay welded for good. Such a pair is noted as its contact begins, and after the step one of
/// them is moved a millimetre: the next step has a normal, and the solver parts them.
/// </summary>
internal sealed class CoincidentCircles
{
    /// <summary>Circle centres this close give Aether no contact normal to push them apart along.</summary>
    private const float CoincidentDistance = 1e-5f;

    /// <summary>How far a coincident circle is moved so that the solver can separate the pair.</summary>
    private const float CoincidentNudge = 1e-3f;

    private readonly List<(Fixture A, Fixture B)> _pairs = new();

    /// <summary>Inside the step, as a contact begins: notes a solid pair of circles with one centre.</summary>
    public void Note(Contact contact)
    {
        if (!contact.FixtureA.IsSensor && !contact.FixtureB.IsSensor && contact.FixtureA.Shape is CircleShape && contact.FixtureB.Shape is CircleShape
            && Coincident(contact.FixtureA, contact.FixtureB))
            _pairs.Add((contact.FixtureA, contact.FixtureB));
    }

    /// <summary>After the step: moves one circle of each noted pair that still shares its centre (the dynamic one, if either is).</summary>
    public void Nudge()
    {
        if (_pairs.Count == 0) return;
        for (var i = 0; i < _pairs.Count; i++)
        {
            var (a, b) = _pairs[i];
            if (a.Body is not { World: not null } ba || b.Body is not { World: not null } bb || !Coincident(a, b)) continue;
            var moved = bb.BodyType == BodyType.Dynamic ? bb : ba;
            var p = moved.Position;
            moved.SetTransform(new AVec(p.X + CoincidentNudge, p.Y), moved.Rotation);
        }
        _pairs.Clear();
    }

    public void Clear() => _pairs.Clear();

    private static bool Coincident(Fixture a, Fixture b)
    {
        var pa = a.Body.GetWorldPoint(((CircleShape)a.Shape).Position);
        var pb = b.Body.GetWorldPoint(((CircleShape)b.Shape).Position);
        var dx = pa.X - pb.X;
        var dy = pa.Y - pb.Y;
        return dx * dx + dy * dy < CoincidentDistance * CoincidentDistance;
    }
}
