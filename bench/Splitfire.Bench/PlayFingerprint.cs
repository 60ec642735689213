/*
 * Plays two deterministic scenes, an autoplay game with seed 42 and then the stress level, and
 * reduces each sampled state to a 64-bit hash. Run steps a host 60 frames at a time, has Hash
 * digest the state, writes that digest as a line and folds it into a running total printed last.
 * The per-sample lines therefore show when two builds first diverge, while the total compares
 * whole runs.
 */
using Splitfire.Game.Core;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Hosting;
using Splitfire.Runtime.Physics;

namespace Splitfire.Bench;

/// <summary>
/// A fingerprint of how the game plays for a seed: once a game second, the clock, the level, the
/// score, the number of objects, and the exact bits of every body's position, rotation and velocity.
/// Two builds that print the same lines play the same game; a speed-up must not change them.
/// </summary>
public static class PlayFingerprint
{
    public static void Run(string? path)
    {
        using var output = path is null ? Console.Out : new StreamWriter(path);
        var prefs = AutoplayMeasure.StrongCannon();
        var (host, _) = GameScenes.Create(42, autoplay: true, prefs);
        var clock = host.Services.Clock;
        var total = Fnv.Start;
        // The limits are tested only between 60-frame steps, so play runs on to the end of the
        // step in which level 10 is cleared.
        while (prefs.GetInt(PrefKeys.LevelCounter) <= 10 && clock.Time < 3600)
        {
            host.Frames(60);
            var h = Hash(host, prefs);
            // Chaining makes the total depend on the order of samples, across both scenes.
            total = Fnv.Mix(total, h);
            output.WriteLine($"autoplay t={clock.Time:0.000} level={prefs.GetInt(PrefKeys.LevelCounter)} score={prefs.GetInt(PrefKeys.Score)} objects={host.Scene.CountObjects()} state={h:x16}");
        }
        host.Loop.Unload();

        var (stress, _) = GameScenes.Stress();
        for (var s = 0; s < 20; s++)
        {
            stress.Frames(60);
            var h = Hash(stress, stress.Services.Prefs);
            total = Fnv.Mix(total, h);
            output.WriteLine($"stress t={stress.Services.Clock.Time:0.000} objects={stress.Scene.CountObjects()} state={h:x16}");
        }
        stress.Loop.Unload();
        output.WriteLine($"fingerprint {total:x16}");
        if (path is not null) Console.WriteLine($"fingerprint {total:x16} ({path})");
    }

    private static ulong Hash(HeadlessHost host, Splitfire.Runtime.Platform.PrefStore prefs)
    {
        var h = Fnv.Start;
        h = Fnv.Mix(h, (ulong)BitConverter.DoubleToInt64Bits(host.Services.Clock.Time));
        h = Fnv.Mix(h, (ulong)prefs.GetInt(PrefKeys.LevelCounter));
        h = Fnv.Mix(h, (ulong)prefs.GetInt(PrefKeys.Score));
        h = Fnv.Mix(h, (ulong)host.Scene.CountObjects());
        h = Fnv.Mix(h, (ulong)host.Scene.Physics.BodyCount);
        // Bodies are mixed in the scene's component order, so a change that merely reorders
        // components also changes the hash.
        foreach (var c in host.Scene.Components)
        {
            if (c is not Rigidbody2D rb || c.IsDestroyed) continue;
            var p = rb.Transform.Position;
            h = Fnv.Mix(h, Bits(p.X));
            h = Fnv.Mix(h, Bits(p.Y));
            h = Fnv.Mix(h, Bits(rb.Transform.Rotation));
            var v = rb.Velocity;
            h = Fnv.Mix(h, Bits(v.X));
            h = Fnv.Mix(h, Bits(v.Y));
            h = Fnv.Mix(h, Bits(rb.AngularVelocity));
            foreach (var ch in rb.GameObject.Name) h = Fnv.Mix(h, ch);
        }
        return h;
    }

    /// <summary>
    /// Raw bits expose differences that == hides: 0f gives 0 but -0f gives 0x80000000. The uint
    /// cast keeps the sign bit from extending into the upper half.
    /// </summary>
    private static ulong Bits(float f) => (uint)BitConverter.SingleToInt32Bits(f);

    private static class Fnv
    {
        public const ulong Start = 14695981039346656037UL;

        /// <summary>
        /// FNV-1a over all eight bytes, lowest first; the multiplication is meant to wrap.
        /// </summary>
        public static ulong Mix(ulong h, ulong value)
        {
            for (var i = 0; i < 8; i++)
            {
                h ^= (value >> (i * 8)) & 0xff;
                h *= 1099511628211UL;
            }
            return h;
        }
    }
}
