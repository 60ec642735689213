using nkast.Aether.Physics2D.Dynamics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Splitfire.Runtime.Physics;

/// <summary>
/// The components and Aether kept in step: before each step, bodies and fixtures are made,
/// switched, moved, resized and refiltered as the rigidbodies and colliders now say; after it,
/// the bodies' places go back to their transforms.
/// </summary>
internal sealed class ComponentSync
{
    private readonly World _world;
    private readonly FilteredBroadPhase _broadPhase;
    private readonly LayerMatrix _layers;
    private readonly Flights _flights;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Body> _movedFollowers = new();
    private bool _listsDirty;
    private bool _moved;
    private int _colliderSequence;

    public ComponentSync(World world, FilteredBroadPhase broadPhase, LayerMatrix layers, Flights flights)
    {
        _world = world;
        _broadPhase = broadPhase;
        _layers = layers;
        _flights = flights;
    }

    /// <summary>The scene's rigidbodies, in the order they were added.</summary>
    public List<Rigidbody2D> Bodies => _bodies;

    public void Added(Component c)
    {
        if (c is Rigidbody2D rb) _bodies.Add(rb);
        else if (c is Collider2D col)
        {
            // The collider's age orders the contacts it is told of.
            col.Sequence = ++_colliderSequence;
            _colliders.Add(col);
        }
    }

    public void Removed(Component c)
    {
        if (c is Rigidbody2D rb)
        {
            if (rb.Body is { } b && b.World is not null) _world.Remove(b);
            rb.Body = null;
            rb.InFlight = false;
            _listsDirty = true;
        }
        else if (c is Collider2D col)
        {
            RemoveFixture(col);
            if (col.OwnBody is { } own && own.World is not null) _world.Remove(own);
            col.OwnBody = null;
            _listsDirty = true;
        }
    }

    /// <summary>Refilters the object's colliders at once.</summary>
    public void LayerChanged(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Collider2D col && col.Fixture is { } f) ApplyFilter(col, f);
    }

    /// <summary>Before the step: Aether made to match the components, and the pair pass for what code moved.</summary>
    public void BeforeStep()
    {
        if (_listsDirty)
        {
            _bodies.RemoveAll(static b => b.IsDestroyed);
            _colliders.RemoveAll(static c => c.IsDestroyed);
            _listsDirty = false;
        }
        SyncBodies();
        SyncColliders();
        if (_moved) FinishMoves();
    }

    /// <summary>After the step: each moving body's place and angle (or its flight's) back to its transform.</summary>
    public void AfterStep(DevLog log)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.ClearPending();
            if (rb.InFlight)
            {
                rb.Transform.SetFromPhysics(rb.Flight.C.X, rb.Flight.C.Y, rb.Flight.A * (180f / MathF.PI));
                rb.SyncedVersion = rb.Transform.Version;
                continue;
            }
            if (rb.Body is not { Enabled: true } b || b.BodyType == BodyType.Static) continue;
            var p = b.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                // Never let a NaN leave the solver: put the body back where code last placed it.
                log.Warn($"physics: non-finite position on '{rb.GameObject.Path}', reset");
                var t = rb.Transform.Position;
                b.SetTransform(new AVec(t.X, t.Y), 0f);
                b.LinearVelocity = AVec.Zero;
                b.AngularVelocity = 0f;
                continue;
            }
            rb.Transform.SetFromPhysics(p.X, p.Y, b.Rotation * (180f / MathF.PI));
            rb.SyncedVersion = rb.Transform.Version;
        }
    }

    public void Clear()
    {
        _bodies.Clear();
        _colliders.Clear();
    }

    /// <summary>
    /// Aether wakes a sleeping body for a new solid pair only, and a collider that follows its
    /// transform (a static body moved by code) wakes nothing: a new pair of any kind wakes both
    /// sides, so a trigger reaching a resting body is heard as if it had stayed awake.
    /// </summary>
    public static bool WakeOnNewPair(Fixture a, Fixture b)
    {
        if (!a.Body.Awake) a.Body.Awake = true;
        if (!b.Body.Awake) b.Body.Awake = true;
        return true;
    }

    /// <summary>The pair pass for this frame's moves, then every sleeping body a moved follower overlaps wakes.</summary>
    private void FinishMoves()
    {
        AetherInternals.FindNewContacts(_world.ContactManager);
        _moved = false;
        for (var i = 0; i < _movedFollowers.Count; i++)
            for (var ce = _movedFollowers[i].ContactList; ce != null; ce = ce.Next)
                if (!ce.Other.Awake) ce.Other.Awake = true;
        _movedFollowers.Clear();
    }

    private void ApplyFilter(Collider2D col, Fixture f)
    {
        var layer = col.GameObject.Layer;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)((int)_layers.MaskFor(layer) & ~col.ExcludeLayers);
        col.AppliedLayer = layer;
        col.AppliedExclude = col.ExcludeLayers;
        _broadPhase.LayersMayHaveChanged();
    }

    private void SyncBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsDestroyed) continue;
            var live = rb.GameObject.ActiveInHierarchy && rb.Enabled;
            if (rb.Body is null)
            {
                if (!live) continue;
                var pos = rb.Transform.Position;
                var body = _world.CreateBody(new AVec(pos.X, pos.Y), rb.Transform.Rotation * (MathF.PI / 180f), rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
                body.Tag = rb;
                body.SleepingAllowed = rb.CanSleep;
                rb.Body = body;
                rb.SyncedVersion = rb.Transform.Version;
                rb.RestoreState();
                continue;
            }
            var b = rb.Body;
            if (rb.InFlight)
            {
                if (!live)
                {
                    // Out of play: Aether keeps where it was, for when it comes back.
                    _flights.End(rb);
                    b.Enabled = false;
                    continue;
                }
                if (rb.SyncedVersion != rb.Transform.Version)
                {
                    // Put somewhere by code: it flies on from there (and is handed back if that is
                    // near something), its fat boxes moved as Aether moves them for a body put somewhere.
                    rb.Flight.C = new AVec(rb.Transform.Position.X, rb.Transform.Position.Y);
                    rb.Flight.A = rb.Transform.Rotation * (MathF.PI / 180f);
                    FreeFlight.MoveShadows(b, rb.Flight, rb.Flight, _broadPhase);
                    rb.SyncedVersion = rb.Transform.Version;
                }
                continue;
            }
            if (b.Enabled != live) b.Enabled = live;
            if (!live) continue;
            if (rb.SyncedVersion != rb.Transform.Version)
            {
                var pos = rb.Transform.Position;
                var np = new AVec(pos.X, pos.Y);
                b.SetTransformIgnoreContacts(ref np, rb.Transform.Rotation * (MathF.PI / 180f));
                b.Awake = true; // a body put somewhere by code is in play again
                _moved = true;
                rb.SyncedVersion = rb.Transform.Version;
            }
        }
    }

    private void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var col = _colliders[i];
            if (col.IsDestroyed) continue;
            if (!col.RigidbodyLooked)
            {
                col.Rigidbody = col.GameObject.GetComponent<Rigidbody2D>();
                col.RigidbodyLooked = true;
            }
            var live = col.Enabled && col.GameObject.ActiveInHierarchy;
            Body? body;
            if (col.Rigidbody is { } rb)
            {
                body = rb.Body;
                if (body is null || !live)
                {
                    RemoveFixture(col);
                    continue;
                }
            }
            else
            {
                if (!live)
                {
                    RemoveFixture(col);
                    if (col.OwnBody is { Enabled: true } ob) ob.Enabled = false;
                    continue;
                }
                var pos = col.Transform.Position;
                var rot = col.Transform.Rotation * (MathF.PI / 180f);
                if (col.OwnBody is null)
                {
                    col.OwnBody = _world.CreateBody(new AVec(pos.X, pos.Y), rot, BodyType.Static);
                    col.OwnBody.Tag = col;
                }
                body = col.OwnBody;
                if (!body.Enabled) body.Enabled = true;
                var bp = body.Position;
                if (bp.X != pos.X || bp.Y != pos.Y || body.Rotation != rot)
                {
                    var np = new AVec(pos.X, pos.Y);
                    body.SetTransformIgnoreContacts(ref np, rot);
                    _movedFollowers.Add(body);
                    _moved = true;
                }
            }

            var scale = Collider2D.Scale2(col.Transform);
            if (col.Fixture is { } existing && col.AppliedScale != scale && col.Resize(existing, scale))
            {
                // Resized in place: the contacts it has (a block resting on the ground) carry on.
                col.AppliedScale = scale;
                col.Rigidbody?.MassDirty();
            }
            if (col.Fixture is null || col.AppliedScale != scale)
            {
                // A fixture joins a body where Aether last had it: one in free flight is given back first.
                if (col.Rigidbody is { InFlight: true } flyer) _flights.End(flyer);
                RemoveFixture(col);
                var f = col.CreateFixture(body, scale);
                f.Tag = col;
                f.Friction = col.Friction;
                f.Restitution = col.Bounciness;
                f.IsSensor = col.IsTrigger;
                ApplyFilter(col, f);
                col.Fixture = f;
                col.AppliedScale = scale;
                col.Rigidbody?.MassDirty();
            }
            else
            {
                var f = col.Fixture;
                if (f.IsSensor != col.IsTrigger) f.IsSensor = col.IsTrigger;
                if (col.AppliedLayer != col.GameObject.Layer || col.AppliedExclude != col.ExcludeLayers) ApplyFilter(col, f);
            }
        }
    }

    private static void RemoveFixture(Collider2D col)
    {
        if (col.Fixture is not { } f) return;
        if (f.Body is { World: not null } b) b.Remove(f);
        col.Fixture = null;
        // Aether recomputes the mass from the fixtures that remain (1 when none): set ours again.
        col.Rigidbody?.MassDirty();
    }
}
