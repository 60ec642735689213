using System.Numerics;

namespace Splitfire.Runtime.Core;

/// <summary>
/// Interpolation that gives the same bits on every processor. The vector types' own
/// <c>Lerp</c> uses a multiply-add that is fused only where the CPU has FMA, so the same game
/// played differently on two machines (and in the JIT and Native AOT builds of one); here the
/// multiply-add is always fused.
/// </summary>
public static class StableMath
{
    public static float Lerp(float a, float b, float t) => MathF.FusedMultiplyAdd(a, 1f - t, b * t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t), Lerp(a.Z, b.Z, t));
}
