using System.Numerics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Game.Art;

/// <summary>
/// A fixed-seed scatter for art (stars, pebbles, windows): the same picture every time, and no
/// use of the game's randomness, which belongs to the run.
/// </summary>
internal struct Scatter
{
    private uint _state;

    public Scatter(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (Next() >> 8) / 16777216f * (max - min);

    public bool Chance(float p) => Range(0, 1) < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[(int)(Next() % (uint)items.Count)];
}

internal static class Pal
{
    public static Color C(string hex) => Color.Hex(hex);

    public static Color C(string hex, float alpha) => Color.Hex(hex).WithAlpha(alpha);

    public static Color Grey(float v, float alpha = 1f) => new(v, v, v, alpha);

    /// <summary>Rolling ground line: a sum of two sines over the sprite's width, closed down to <paramref name="bottom"/>.</summary>
    public static IEnumerable<Vector2> Hills(float left, float right, float baseY, float amp, float freq, float phase, float bottom, int segments = 48)
    {
        yield return new Vector2(left, bottom);
        for (var i = 0; i <= segments; i++)
        {
            var x = left + (right - left) * i / segments;
            var y = baseY + amp * (0.65f * MathF.Sin(x * freq + phase) + 0.35f * MathF.Sin(x * freq * 2.3f + phase * 1.7f + 1.3f));
            yield return new Vector2(x, y);
        }
        yield return new Vector2(right, bottom);
    }
}
