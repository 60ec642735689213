using Splitfire.Runtime.Randomness;

namespace Splitfire.Testing;

/// <summary>
/// For tests and the screen tour: answers queued integer draws in order, and falls back to a
/// seeded source for everything else and when the queue is empty. Queued integers are clamped
/// into the asked range so a script cannot produce a value the real source never would.
/// </summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<int> _ints = new();
    private readonly SeededRandom _fallback;

    public ScriptedRandom(ulong seed = 1) => _fallback = new SeededRandom(seed);

    public ScriptedRandom Ints(params int[] values) { foreach (var v in values) _ints.Enqueue(v); return this; }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (_ints.Count == 0) return _fallback.Range(minInclusive, maxExclusive);
        var v = _ints.Dequeue();
        if (maxExclusive <= minInclusive) return minInclusive;
        return Math.Clamp(v, minInclusive, maxExclusive - 1);
    }

    public float Range(float minInclusive, float maxInclusive) => _fallback.Range(minInclusive, maxInclusive);

    public System.Numerics.Vector3 InsideUnitSphere() => _fallback.InsideUnitSphere();
}
