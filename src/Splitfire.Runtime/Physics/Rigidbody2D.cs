using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Splitfire.Runtime.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Splitfire.Runtime.Physics;

/// <summary>
/// A rigid body. Its settings live here and are pushed into Aether before each step; forces and
/// torques added between steps act through the next step only (F on mass m changes the velocity
/// by F × 0.02 / m). Gravity scale is emulated: the body ignores world gravity and receives
/// mass × gravity × scale as a force each step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public float Mass = 1f;
    public float Drag;
    public float AngularDrag = 0.05f;
    public float GravityScale = 1f;
    public bool IsKinematic;
    public bool FreezeRotation;
    /// <summary>Continuous collision, for fast small bodies only (it allocates while solving).</summary>
    public bool IsBullet;
    /// <summary>
    /// The body may fall asleep once it has been still (below 0.01 units/s and 2°/s) for 0.5 s:
    /// it then leaves the solver and costs nothing until code moves or pushes it, or a new
    /// contact (a moving collider included) reaches it. Off by default: a sleeping body is
    /// stopped exactly, so only bodies meant to come to rest should allow it.
    /// </summary>
    public bool CanSleep;
    /// <summary>
    /// While nothing its colliders could touch is within a step of it, the body flies on its own:
    /// the physics adapter moves it with the solver's own arithmetic for a lone body, and hands it
    /// back to the solver before anything can be reached. The same path at a fraction of the cost,
    /// for bodies that spend much of their life in open air (coins).
    /// </summary>
    public bool FreeFlight;

    /// <summary>True while the body sleeps (see <see cref="CanSleep"/>).</summary>
    public bool IsSleeping => !InFlight && Body is { Awake: false };

    /// <summary>True while the body flies on its own (see <see cref="FreeFlight"/>).</summary>
    public bool InFlight { get; internal set; }

    internal FlightState Flight;

    internal Body? Body;
    internal int SyncedVersion = -1;
    internal Vector2 PendingForce;
    internal float PendingTorque;
    private Vector2 _velocity;
    private float _angularVelocity;
    private bool _appliedKinematic;
    private float _appliedMass = float.NaN;

    public Vector2 Velocity
    {
        get => InFlight ? new Vector2(Flight.V.X, Flight.V.Y) : Body is { } b ? new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y) : _velocity;
        set
        {
            _velocity = Finite(value);
            if (InFlight) Flight.V = new AVec(_velocity.X, _velocity.Y);
            else if (Body is { } b) b.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
        }
    }

    /// <summary>Degrees per second, like the rotation.</summary>
    public float AngularVelocity
    {
        get => InFlight ? Flight.W * (180f / MathF.PI) : Body is { } b ? b.AngularVelocity * (180f / MathF.PI) : _angularVelocity;
        set
        {
            _angularVelocity = float.IsFinite(value) ? value : 0f;
            if (InFlight) Flight.W = _angularVelocity * (MathF.PI / 180f);
            else if (Body is { } b) b.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
        }
    }

    public void AddForce(Vector2 force)
    {
        if (float.IsFinite(force.X) && float.IsFinite(force.Y)) PendingForce += force;
    }

    public void AddTorque(float torque)
    {
        if (float.IsFinite(torque)) PendingTorque += torque;
    }

    protected internal override void OnCloned()
    {
        Body = null;
        InFlight = false;
        SyncedVersion = -1;
        PendingForce = default;
        PendingTorque = 0;
        _appliedMass = float.NaN;
    }

    /// <summary>Called by the world before a step: settings, gravity and pending forces go to Aether.</summary>
    internal void PushToBody(Vector2 gravity)
    {
        PushSettings();
        var b = Body!;
        if (IsKinematic) return;
        // Gravity does not wake a sleeping body (it would never sleep for more than a step), as
        // Aether's own gravity does not; a force or torque added by code does.
        if (!b.Awake && PendingForce == Vector2.Zero && PendingTorque == 0) return;
        var g = StepForce(gravity);
        if (g != Vector2.Zero) b.ApplyForce(new AVec(g.X, g.Y));
        if (PendingTorque != 0) b.ApplyTorque(PendingTorque);
    }

    /// <summary>The force of this step: gravity at the body's scale, and what code added.</summary>
    internal Vector2 StepForce(Vector2 gravity) => gravity * (float.IsFinite(GravityScale) ? GravityScale : 0f) * Body!.Mass + PendingForce;

    /// <summary>The body's settings, into Aether's body.</summary>
    internal void PushSettings()
    {
        var b = Body!;
        if (_appliedKinematic != IsKinematic || b.BodyType == BodyType.Static)
        {
            b.BodyType = IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
            _appliedKinematic = IsKinematic;
            _appliedMass = float.NaN; // a type switch recomputes the mass from density
        }
        if (b.FixedRotation != FreezeRotation)
        {
            b.FixedRotation = FreezeRotation;
            _appliedMass = float.NaN; // Aether recomputes the mass from density here too
        }
        if (!IsKinematic && _appliedMass != Mass)
        {
            b.Mass = Mass > 0 && float.IsFinite(Mass) ? Mass : 1f;
            _appliedMass = Mass;
        }
        b.LinearDamping = float.IsFinite(Drag) && Drag > 0 ? Drag : 0f;
        b.AngularDamping = float.IsFinite(AngularDrag) && AngularDrag > 0 ? AngularDrag : 0f;
        b.IsBullet = IsBullet;
        if (b.SleepingAllowed != CanSleep) b.SleepingAllowed = CanSleep;
        b.IgnoreGravity = true;
    }

    internal void MassDirty() => _appliedMass = float.NaN;

    internal void ClearPending()
    {
        PendingForce = default;
        PendingTorque = 0;
    }

    internal void RememberState()
    {
        if (Body is not { } b) return;
        _velocity = new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y);
        _angularVelocity = b.AngularVelocity * (180f / MathF.PI);
    }

    internal void RestoreState()
    {
        if (Body is not { } b) return;
        b.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
        b.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
    }

    private static Vector2 Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
}
