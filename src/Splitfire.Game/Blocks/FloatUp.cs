/*
 * Lifts the label steadily and fades it by its age.
 */
using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Blocks;

/// <summary>The "+N$" of a collected coin rises and fades.</summary>
public sealed class FloatUp : Component
{
    private float _age;

    protected override void Update()
    {
        _age += Scene.Clock.DeltaTime;
        Transform.LocalPosition += new Vector3(0, 0.9f * Scene.Clock.DeltaTime, 0);
        // Alpha reaches 0 at 0.75 s, CoinController's destroy delay, after a rise of about 0.68
        // units.
        if (GetComponent<WorldText>() is { } text) text.Color = text.Color with { A = Math.Clamp(1f - _age / 0.75f, 0f, 1f) };
    }
}
