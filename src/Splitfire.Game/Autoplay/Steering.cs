using System.Numerics;
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Screen;
using Splitfire.Runtime.Physics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Autoplay;

/// <summary>
/// Where the bot holds its finger while it plays. It reads the playfield as a player watches it
/// (where the blocks that have entered are and how they move, nothing hidden), foresees the next
/// second of their flight (falling, bouncing off the walls and, with the landing push, off the
/// ground) and the cannon's own glide towards the finger, and picks, among the places the cannon
/// can reach without a block touching it on the way, the one nearest below the block it wants to
/// shoot. Looked at again every few frames, as a person keeps adjusting.
/// </summary>
public sealed class Steering
{
    /// <summary>Seconds of flight foreseen (longer looks made the bot flinch at what never came), and the step of the foresight.</summary>
    private const float Horizon = 0.7f, Step = 0.05f;
    private const int Steps = (int)(Horizon / Step);
    /// <summary>Game seconds between two fresh choices.</summary>
    private const float Rethink = 0.05f;
    /// <summary>World units per second the finger slides at most: a quick swipe, not a jump.</summary>
    private const float FingerSpeed = 8f;
    /// <summary>How far the cannon glides towards the finger per second (its per-frame pull of 13 / s, as a rate).</summary>
    private const float Glide = 14f;
    /// <summary>The cannon's outline from its position: the body's box, and the box around both wheels.</summary>
    private const float BodyHalfWidth = 0.35f, BodyBottom = -0.375f, Top = 0.575f;
    private const float HalfWidth = 0.5f, Bottom = -0.4f, WheelTop = 0f;
    /// <summary>The clearance the bot wants between a block and the cannon, beyond touching.</summary>
    private const float Margin = 0.3f;
    /// <summary>The upward speed a landing gives a block of the usual mass (the landing push over one physics step).</summary>
    private const float LandingLift = 1350f * 0.02f;
    private const float GroundTop = Tuning.GroundY + Tuning.GroundHalfHeight;
    /// <summary>A fresh child hangs this long before it falls, pushed a little up and out (its force of (±50, 150) over one step).</summary>
    private const float Hover = Tuning.ChildWaitTime, ChildPush = 50f * 0.02f / Tuning.BlockMass, ChildLift = 150f * 0.02f / Tuning.BlockMass;

    private const int GridSteps = 60;
    /// <summary>The coarser grid of two-leg dodges, and the step at which the second leg begins (0.25 s).</summary>
    private const int DodgeSteps = 20, TurnStep = 2;
    private readonly float[] _candidates = new float[GridSteps + 2];
    private readonly float[] _costs = new float[GridSteps + 2];
    private readonly List<Vector2[]> _paths = new();
    private readonly List<float> _radii = new();
    private readonly Stack<Vector2[]> _spare = new();
    private float _nextThink = float.NegativeInfinity;
    private float _clock;
    private float _chosen;
    private float _finger;
    private bool _fingerDown;

    /// <summary>The finger was lifted: the next press starts on the cannon again.</summary>
    public void Lifted() => _fingerDown = false;

    private static float MoveTowards(float from, float to, float most) =>
        MathF.Abs(to - from) <= most ? to : from + MathF.Sign(to - from) * most;

    /// <summary>Where the bot last steered, and the block it meant to shoot (for tests and tuning).</summary>
    public float LastTarget { get; private set; }
    public float? LastShot { get; private set; }

    /// <summary>The least clearance the chosen course keeps from every foreseen block (negative: a touch foreseen).</summary>
    public float LastClearance { get; private set; }

    /// <summary>The viewport pixel to hold the pointer at this frame.</summary>
    public Vector2 Aim(GameController gc, LevelController levels, ScreenInfo screen, float seconds)
    {
        _clock += seconds;
        if (!_fingerDown)
        {
            // A fresh press lands on the cannon, as a person's finger does.
            _finger = gc.Player.Transform.Position.X;
            _fingerDown = true;
        }
        if (_clock >= _nextThink)
        {
            _nextThink = _clock + Rethink;
            _chosen = Choose(gc, levels);
        }
        LastTarget = _chosen;
        _finger = MoveTowards(_finger, _chosen, FingerSpeed * seconds);
        return new Vector2((_finger + 3f) / 6f * screen.Width, screen.Height * 0.82f);
    }

    private float Choose(GameController gc, LevelController levels)
    {
        var cannon = gc.Player.Transform.Position;
        var cannonX = cannon.X;
        var wallLeft = gc.Left - 0.25f;
        var wallRight = gc.Right + 0.25f;
        foreach (var p in _paths) _spare.Push(p);
        _paths.Clear();
        _radii.Clear();

        float? shot = null;
        var bestShot = float.MaxValue;
        // What one volley takes off a block: a block with no more than two volleys' worth left may burst
        // any moment, and its two children appear where it is, hover there a moment, then fall.
        var volley = Math.Max(1f, gc.bulletForce) * Math.Max(1, gc.BulletLevel);
        foreach (var go in levels.EnemyBlock)
        {
            if (go is null || go.IsDestroyed) continue;
            var block = go.GetComponent<BlockController>();
            if (block is null) continue;
            var p = go.Transform.Position;
            var at = new Vector2(p.X, p.Y);
            var radius = 0.5f * go.Transform.LocalScale.X;
            var body = go.GetComponent<Rigidbody2D>();
            var v = body?.Velocity ?? Vector2.Zero;
            var mass = body?.Mass ?? Tuning.BlockMass;
            if (!block.isDone)
            {
                // Still entering, or a fresh child waiting to be let go: it falls once released.
                if (MathF.Abs(p.X) <= 2.2f) Add(Foresee(at, v, radius, Hover, mass, wallLeft, wallRight), radius);
                continue;
            }
            if (p.X < wallLeft - 0.5f || p.X > wallRight + 0.5f) continue;

            // Shoot what is rising or high above: the nearer, the better.
            var score = MathF.Abs(p.X - cannonX) + (v.Y < 0 && p.Y < 0f ? 3f : 0f);
            if (score < bestShot)
            {
                bestShot = score;
                shot = p.X + v.X * 0.15f;
            }

            Add(Foresee(at, v, radius, 0f, mass, wallLeft, wallRight), radius);
            if (block.Value <= 2 * volley && BlockSizes.Of(block._blockType) is { Child: { } childSize } size && p.Y < 1f)
            {
                var child = radius * (BlockSizes.Of(childSize)!.Scale / size.Scale);
                Add(Foresee(at, new Vector2(ChildPush, ChildLift), child, Hover, mass, wallLeft, wallRight), child);
                Add(Foresee(at, new Vector2(-ChildPush, ChildLift), child, Hover, mass, wallLeft, wallRight), child);
            }
        }

        var want = Math.Clamp(shot ?? cannonX, gc.Left, gc.Right);
        LastShot = shot;
        if (_paths.Count == 0)
        {
            LastClearance = float.MaxValue;
            return want;
        }

        // The wanted spot if it is safe, else the safe spot nearest to it, else the least unsafe.
        // Spots are tried in the order they are wanted, and the first safe one is the answer, so a
        // quiet moment costs one look ahead; only when every spot is unsafe are all measured in full.
        var n = 0;
        _candidates[n++] = want;
        for (var i = 0; i <= GridSteps; i++) _candidates[n++] = gc.Left + (gc.Right - gc.Left) * i / GridSteps;
        for (var i = 0; i < n; i++) _costs[i] = MathF.Abs(_candidates[i] - want) + 0.2f * MathF.Abs(_candidates[i] - cannonX) + i * 1e-6f;
        Array.Sort(_costs, _candidates, 0, n);
        for (var i = 0; i < n; i++)
        {
            var clear = Clearance(cannonX, cannon.Y, _candidates[i], stopBelow: Margin);
            if (clear < Margin) continue;
            LastClearance = clear;
            return _candidates[i];
        }
        // No straight move is safe: try going one way first and then another (a dodge and a
        // return), on a coarser grid; the first leg is what the finger does now.
        var best = cannonX;
        var bestClear = float.MinValue;
        for (var i = 0; i <= DodgeSteps; i++)
        for (var j = 0; j <= DodgeSteps; j++)
        {
            var first = gc.Left + (gc.Right - gc.Left) * i / DodgeSteps;
            var then = gc.Left + (gc.Right - gc.Left) * j / DodgeSteps;
            var clear = Clearance(cannonX, cannon.Y, first, float.MinValue, then, TurnStep);
            if (clear > bestClear)
            {
                bestClear = clear;
                best = first;
            }
        }
        LastClearance = bestClear;
        return best;
    }

    private void Add(Vector2[]? path, float radius)
    {
        if (path is null) return;
        _paths.Add(path);
        _radii.Add(radius);
    }

    /// <summary>The block's centre every step for the next second; null when it stays well above the cannon all along.</summary>
    private Vector2[]? Foresee(Vector2 p, Vector2 v, float r, float hover, float mass, float wallLeft, float wallRight)
    {
        var path = _spare.Count > 0 ? _spare.Pop() : new Vector2[Steps];
        var low = false;
        var landed = false;
        for (var k = 0; k < Steps; k++)
        {
            // Released blocks fall at 0.6 g until their first landing, at 1.1 g after it.
            if (k * Step >= hover) v.Y -= 9.81f * (landed ? 1.1f : 0.6f) * Step;
            p += v * Step;
            if (p.X - r < wallLeft) { p.X = wallLeft + r; v.X = MathF.Abs(v.X) * 0.5f; }
            if (p.X + r > wallRight) { p.X = wallRight - r; v.X = -MathF.Abs(v.X) * 0.5f; }
            if (p.Y - r <= GroundTop && v.Y < 0)
            {
                // The landing stops it and pushes it up again, a little towards the middle.
                p.Y = GroundTop + r;
                landed = true;
                v = new Vector2(p.X < 0 ? 0.7f : -0.7f, LandingLift / Math.Max(mass, 0.1f));
            }
            path[k] = p;
            if (p.Y - r < Tuning.PlayerY + Top + Margin + 0.5f) low = true;
        }
        if (low) return path;
        _spare.Push(path);
        return null;
    }

    /// <summary>The least gap over the next second between any foreseen block and the cannon gliding from x towards the target.</summary>
    /// <param name="stopBelow">Stop measuring once the gap is known to be below this (the spot is unsafe anyway).</param>
    /// <param name="then">Where the finger goes from step <paramref name="turn"/> on (a dodge and a return); NaN for nowhere else.</param>
    private float Clearance(float x, float y, float target, float stopBelow, float then = float.NaN, int turn = int.MaxValue)
    {
        var min = float.MaxValue;
        var decay = MathF.Exp(-Glide * Step);
        var finger = _finger;
        var cx = x;
        for (var k = 0; k < Steps; k++)
        {
            if (k == turn) target = then;
            finger = MoveTowards(finger, target, FingerSpeed * Step);
            cx = finger + (cx - finger) * decay;
            for (var i = 0; i < _paths.Count; i++)
            {
                var c = _paths[i][k];
                var gap = MathF.Min(Gap(c, cx, BodyHalfWidth, y + BodyBottom, y + Top), Gap(c, cx, HalfWidth, y + Bottom, y + WheelTop)) - _radii[i];
                if (gap < min)
                {
                    min = gap;
                    if (min < stopBelow) return min;
                }
            }
        }
        return min;
    }

    /// <summary>Distance from a point to a box centred on x.</summary>
    private static float Gap(Vector2 c, float x, float halfWidth, float bottom, float top)
    {
        var dx = MathF.Max(MathF.Abs(c.X - x) - halfWidth, 0f);
        var dy = c.Y < bottom ? bottom - c.Y : c.Y > top ? c.Y - top : 0f;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
