using System.Collections;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Randomness;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Splitfire.Bench;

/// <summary>
/// The runtime stress scene: 300 dynamic circles bouncing (no gravity, full restitution, no
/// friction) in a walled box the size of the playfield, 20 static trigger zones among them,
/// 500 components with a per-frame step (one on each circle, 200 tickers) and 200 routines
/// that wait with a kept <see cref="Wait"/> or with null. <see cref="BareWorld"/> builds the
/// same bodies and fixtures straight in Aether, for the ratio.
/// </summary>
public static class RuntimeStressScene
{
    public const int Circles = 300;
    public const int Triggers = 20;
    public const int Tickers = 200;
    public const float Radius = 0.12f;
    public const float HalfWidth = 2.8f;
    public const float HalfHeight = 5f;
    private const float WallThickness = 0.5f;

    /// <summary>Frames of 0.02 s, so every frame runs exactly one physics step, like the bare step it is compared with.</summary>
    public const double FrameTime = 0.02;

    private readonly record struct Spawn(Vector2 Position, Vector2 Velocity);

    private static Spawn[] Spawns()
    {
        var random = new SeededRandom(2024);
        var spawns = new Spawn[Circles];
        const int columns = 15;
        for (var i = 0; i < Circles; i++)
        {
            var x = -HalfWidth + 0.3f + (i % columns) * 0.35f + random.Range(-0.03f, 0.03f);
            var y = -HalfHeight + 0.4f + (i / columns) * 0.45f + random.Range(-0.03f, 0.03f);
            var angle = random.Range(0f, MathF.Tau);
            var speed = random.Range(1.5f, 3.5f);
            spawns[i] = new Spawn(new Vector2(x, y), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed);
        }
        return spawns;
    }

    private static IEnumerable<(Vector2 Center, Vector2 Size)> Walls()
    {
        yield return (new Vector2(0, -HalfHeight - WallThickness / 2), new Vector2(2 * HalfWidth + 2 * WallThickness, WallThickness));
        yield return (new Vector2(0, HalfHeight + WallThickness / 2), new Vector2(2 * HalfWidth + 2 * WallThickness, WallThickness));
        yield return (new Vector2(-HalfWidth - WallThickness / 2, 0), new Vector2(WallThickness, 2 * HalfHeight));
        yield return (new Vector2(HalfWidth + WallThickness / 2, 0), new Vector2(WallThickness, 2 * HalfHeight));
    }

    private static IEnumerable<Vector2> TriggerCentres()
    {
        for (var i = 0; i < Triggers; i++)
            yield return new Vector2(-HalfWidth + 0.7f + (i % 4) * 1.4f, -HalfHeight + 1f + (i / 4) * 2f);
    }

    private static readonly Vector2 TriggerSize = new(0.6f, 0.6f);

    /// <summary>The scene on the headless host, warmed up so lists have grown and the code is compiled.</summary>
    public static HeadlessHost Host(int warmupFrames = 300)
    {
        var host = new HeadlessHost(new Services(), Build, FrameTime);
        host.Frames(warmupFrames);
        return host;
    }

    private static void Build(Scene scene)
    {
        foreach (var (center, size) in Walls())
        {
            var wall = scene.CreateObject("Wall");
            wall.Transform.LocalPosition = new Vector3(center, 0);
            wall.AddComponent(new BoxCollider2D { Size = size, Friction = 0f, Bounciness = 1f });
        }
        foreach (var center in TriggerCentres())
        {
            var zone = scene.CreateObject("Zone");
            zone.Tag = "Zone";
            zone.Transform.LocalPosition = new Vector3(center, 0);
            zone.AddComponent(new BoxCollider2D { Size = TriggerSize, IsTrigger = true });
        }
        foreach (var spawn in Spawns())
        {
            var ball = scene.CreateObject("Ball");
            ball.Tag = "Ball";
            ball.Transform.LocalPosition = new Vector3(spawn.Position, 0);
            ball.AddComponent(new Rigidbody2D { GravityScale = 0f, Velocity = spawn.Velocity });
            ball.AddComponent(new CircleCollider2D { Radius = Radius, Friction = 0f, Bounciness = 1f });
            ball.AddComponent<BallCounter>();
        }
        for (var i = 0; i < Tickers; i++)
            scene.CreateObject("Ticker").AddComponent(new Ticker { Index = i });
    }

    /// <summary>The same walls, zones and circles straight in Aether, stepped as our adapter steps it.</summary>
    public static World BareWorld(int warmupSteps = 300)
    {
        var world = new World(new AVec(0f, 0f));
        foreach (var (center, size) in Walls())
        {
            var wall = world.CreateBody(new AVec(center.X, center.Y), 0f, BodyType.Static);
            var f = wall.CreateRectangle(size.X, size.Y, 1f, AVec.Zero);
            f.Friction = 0f;
            f.Restitution = 1f;
        }
        foreach (var center in TriggerCentres())
        {
            var zone = world.CreateBody(new AVec(center.X, center.Y), 0f, BodyType.Static);
            zone.CreateRectangle(TriggerSize.X, TriggerSize.Y, 1f, AVec.Zero).IsSensor = true;
        }
        foreach (var spawn in Spawns())
        {
            var body = world.CreateBody(new AVec(spawn.Position.X, spawn.Position.Y), 0f, BodyType.Dynamic);
            body.SleepingAllowed = false;
            body.IgnoreGravity = true;
            var f = body.CreateCircle(Radius, 1f, AVec.Zero);
            f.Friction = 0f;
            f.Restitution = 1f;
            body.Mass = 1f;
            body.AngularDamping = 0.05f;
            body.LinearVelocity = new AVec(spawn.Velocity.X, spawn.Velocity.Y);
        }
        for (var i = 0; i < warmupSteps; i++) world.Step(GameClock.FixedDeltaTime);
        return world;
    }

    /// <summary>On each circle: reads its body every frame and counts the zones it passes.</summary>
    internal sealed class BallCounter : Component
    {
        private Rigidbody2D? _body;
        public int ZonesEntered;
        public float FastestSquared;

        protected override void Awake() => _body = GetComponent<Rigidbody2D>();

        protected override void Update()
        {
            var v = _body!.Velocity.LengthSquared();
            if (v > FastestSquared) FastestSquared = v;
        }

        protected override void OnTriggerEnter(Collider2D other)
        {
            if (other.Tag == "Zone") ZonesEntered++;
        }
    }

    /// <summary>A per-frame step and one routine: even ones wait with a kept Wait, odd ones with null.</summary>
    internal sealed class Ticker : Component
    {
        public int Index;
        public double Elapsed;
        public int Beats;
        private Wait? _wait;

        protected override void Start()
        {
            _wait = Index % 2 == 0 ? new Wait(0.05f + Index % 7 * 0.01f) : null;
            StartRoutine(Beat());
        }

        protected override void Update() => Elapsed += Scene.Clock.DeltaTime;

        private IEnumerator Beat()
        {
            while (true)
            {
                Beats++;
                yield return _wait;
            }
        }
    }
}
