/*
 * Moves the child objects of its own object every frame, deriving each one's variation from its
 * child index, so no per-piece state is stored.
 */
using System.Numerics;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Ui;

/// <summary>Lets the confetti bits flutter down: each falls at its own speed, sways and spins.</summary>
public sealed class ConfettiFall : Component
{
    public float FallSpeed = 2.2f;
    private float _age;

    protected override void Update()
    {
        _age += Scene.Clock.DeltaTime;
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i].Transform;
            // The fractional part spreads speeds over 0.7 to 1.3 times FallSpeed; child 0 gets
            // 0.7, or 1.54 at the default.
            var speed = FallSpeed * (0.7f + 0.6f * ((i * 0.7548777f) % 1f));
            var p = t.LocalPosition;
            // A sideways speed, not an offset; adding i puts neighbours out of step.
            var sway = MathF.Sin(_age * 3f + i) * 0.6f;
            t.LocalPosition = new Vector3(p.X + sway * Scene.Clock.DeltaTime, p.Y - speed * Scene.Clock.DeltaTime, 0f);
            t.LocalRotation = (_age * 180f + i * 37f) % 360f;
        }
    }
}
