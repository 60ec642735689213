using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Splitfire.Runtime.Physics;

/// <summary>Where a body in free flight is and how it moves (Aether's units: radians).</summary>
internal struct FlightState
{
    public AVec C;
    public float A;
    public AVec V;
    public float W;
    public float SleepTime;
}

/// <summary>
/// A body in open air, with nothing it could touch within a step of it, is moved here instead of
/// by Aether: the same arithmetic, in the same order, as Aether's solver applies to a body alone
/// in its island with no contact (forces, damping, the step's translation and rotation limits,
/// the sleep clock), so the path is the same to the bit. Before anything could be reached it is
/// handed back, state and all, and Aether steps it from there. In the air a coin then costs a few
/// multiplications a step instead of an island, two moves in the broad-phase tree and its
/// continuous-collision checks.
/// </summary>
internal static class FreeFlight
{
    /// <summary>Extra room around the step's sweep, as Aether fattens the boxes of its tree.</summary>
    private const float Margin = 0.1f;

    /// <summary>
    /// Whether Aether's body may leave the solver now: awake, dynamic, not continuous, jointless,
    /// its centre of mass at its origin, and touching nothing (triggers included).
    /// </summary>
    internal static bool MayLeave(Body b)
    {
        if (!b.Enabled || !b.Awake || b.BodyType != BodyType.Dynamic || b.IsBullet || b.JointList != null) return false;
        if (b.LocalCenter != AVec.Zero) return false;
        for (var ce = b.ContactList; ce != null; ce = ce.Next)
            if (ce.Contact.IsTouching) return false;
        return true;
    }

    internal static FlightState StateOf(Body b) => new()
    {
        C = b.Position,
        A = b.Rotation,
        V = b.LinearVelocity,
        W = b.AngularVelocity,
        SleepTime = AetherInternals.SleepTime(b),
    };

    /// <summary>
    /// Takes the body out of Aether's step by letting it sleep there, with its untouched contacts
    /// gone. Its proxies stay in the tree, so no proxy id changes hands: the ids order the pairs
    /// that every other body makes, and so the contacts and the order of their events.
    /// </summary>
    internal static void Leave(Body b, FilteredBroadPhase broadPhase)
    {
        AetherInternals.DestroyContacts(b);
        b.Awake = false;
        var fixtures = b.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            for (var p = 0; p < f.ProxyCount; p++) broadPhase.BeginShadow(f.Proxies[p].ProxyId);
        }
    }

    /// <summary>What Aether's step would do to the body's proxies for this move (see <see cref="FilteredBroadPhase.BeginShadow"/>).</summary>
    internal static void MoveShadows(Body b, in FlightState from, in FlightState to, FilteredBroadPhase broadPhase)
    {
        var sweep = new Sweep(from, to);
        var displacement = to.C - from.C;
        var fixtures = b.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            for (var p = 0; p < f.ProxyCount; p++)
            {
                var box = sweep.Box(f, f.Proxies[p].ChildIndex);
                broadPhase.MoveShadow(f.Proxies[p].ProxyId, ref box, displacement);
            }
        }
    }

    /// <summary>Gives the body back to Aether where the flight left it, to look for its pairs at once.</summary>
    internal static void Return(Body b, in FlightState s, FilteredBroadPhase broadPhase)
    {
        b.Awake = true;
        var c = s.C;
        b.SetTransformIgnoreContacts(ref c, s.A);
        b.LinearVelocity = s.V;
        b.AngularVelocity = s.W;
        AetherInternals.SleepTime(b) = s.SleepTime;
        // Its fat boxes become what Aether's steps would have made them, and look for their pairs now.
        var fixtures = b.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            for (var p = 0; p < f.ProxyCount; p++) broadPhase.EndShadow(f.Proxies[p].ProxyId);
        }
    }

    /// <summary>
    /// One step of a lone body, as Aether's island solve does it: <paramref name="force"/> is
    /// what the adapter would apply to Aether's body (gravity × scale × mass plus code's
    /// forces). False when the body would fall asleep in this step: Aether then takes it.
    /// </summary>
    internal static bool Advance(Body b, in FlightState from, System.Numerics.Vector2 force, float torqueAdded, float h, out FlightState to)
    {
        // Aether's ApplyForce at the body's origin, then ApplyTorque, into cleared accumulators.
        var f = AVec.Zero;
        var torque = 0f;
        if (force != System.Numerics.Vector2.Zero)
        {
            var fv = new AVec(force.X, force.Y);
            f += fv;
            torque += (from.C.X - from.C.X) * fv.Y - (from.C.Y - from.C.Y) * fv.X;
        }
        if (torqueAdded != 0) torque += torqueAdded;

        var v = from.V;
        var w = from.W;
        v += h * (AetherInternals.InvMass(b) * f);
        w += h * AetherInternals.InvI(b) * torque;
        v *= MathUtils.Clamp(1f - h * b.LinearDamping, 0f, 1f);
        w *= MathUtils.Clamp(1f - h * b.AngularDamping, 0f, 1f);

        var translation = h * v;
        if (translation.X * translation.X + translation.Y * translation.Y > Settings.MaxTranslationSquared)
            v *= Settings.MaxTranslation / translation.Length();
        var rotation = h * w;
        if (rotation * rotation > Settings.MaxRotationSquared)
            w *= Settings.MaxRotation / Math.Abs(rotation);

        to.C = from.C + h * v;
        to.A = from.A + h * w;
        to.V = v;
        to.W = w;

        // Aether's squared tolerances, as its solver compiles them.
        if (!b.SleepingAllowed || w * w > 0.0012184699f || v.X * v.X + v.Y * v.Y > 0.0001f)
            to.SleepTime = 0f;
        else
            to.SleepTime = from.SleepTime + h;
        return to.SleepTime < Settings.TimeToSleep;
    }

    /// <summary>
    /// True when none of the body's fixtures, swept from one state to the other, comes near
    /// anything it could make a contact with: then nothing can begin to touch it in this step.
    /// </summary>
    internal static bool Clear(Body b, in FlightState from, in FlightState to, FilteredBroadPhase broadPhase, float h)
    {
        var sweep = new Sweep(from, to);
        var fixtures = b.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var fixture = fixtures[i];
            for (var child = 0; child < fixture.Shape.ChildCount; child++)
            {
                var box = sweep.Box(fixture, child);
                box.LowerBound -= new AVec(Margin, Margin);
                box.UpperBound += new AVec(Margin, Margin);
                if (!broadPhase.NothingNear(fixture, ref box, h)) return false;
            }
        }
        return true;
    }

    /// <summary>Aether's box of one child of a fixture on a body where the state puts it.</summary>
    internal static AABB BoxAt(Fixture fixture, int child, in FlightState state) => new Sweep(state, state).Box(fixture, child);

    /// <summary>A step from one state to another, and the box of a fixture's child over it.</summary>
    private struct Sweep
    {
        private readonly FlightState _from;
        private readonly FlightState _to;
        private Transform _xfFrom;
        private Transform _xfTo;
        private bool _turned;

        public Sweep(in FlightState from, in FlightState to)
        {
            _from = from;
            _to = to;
        }

        /// <summary>The child's box at both ends of the step, combined, as Aether's step works it out for the proxy.</summary>
        public AABB Box(Fixture fixture, int child)
        {
            AABB box;
            if (fixture.Shape is CircleShape circle && circle.Position == AVec.Zero)
            {
                // A centred circle (a coin): its box needs no turning.
                var r = circle.Radius;
                box.LowerBound = new AVec(Math.Min(_from.C.X - r, _to.C.X - r), Math.Min(_from.C.Y - r, _to.C.Y - r));
                box.UpperBound = new AVec(Math.Max(_from.C.X + r, _to.C.X + r), Math.Max(_from.C.Y + r, _to.C.Y + r));
                return box;
            }
            if (!_turned)
            {
                _xfFrom = new Transform(_from.C, _from.A);
                _xfTo = new Transform(_to.C, _to.A);
                _turned = true;
            }
            fixture.Shape.ComputeAABB(out var start, ref _xfFrom, child);
            fixture.Shape.ComputeAABB(out var end, ref _xfTo, child);
            box = new AABB();
            box.Combine(ref start, ref end);
            return box;
        }
    }
}
