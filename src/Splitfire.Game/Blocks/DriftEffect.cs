/*
 * Places the object each frame relative to its local position at Start, so the sway cannot
 * accumulate into drift.
 */
using System.Numerics;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Blocks;

/// <summary>A skin decoration's slow sway about where its template placed it.</summary>
public sealed class DriftEffect : Component
{
    public float Amplitude = 0.12f;
    public float Period = 6f;
    private Vector3 _home;
    private float _age;

    protected override void Start() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        _age += Scene.Clock.DeltaTime;
        var phase = _age / Period * MathF.Tau;
        // Vertical motion runs twice as fast at 0.3 of the reach (0.036 against 0.12), tracing a
        // flat figure of eight.
        Transform.LocalPosition = _home + new Vector3(MathF.Sin(phase) * Amplitude, MathF.Sin(phase * 2f) * Amplitude * 0.3f, 0);
    }
}
