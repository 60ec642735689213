using System.Numerics;

namespace Splitfire.Runtime.Randomness;

/// <summary>
/// For tests: answers queued draws in order, and falls back to a seeded source when the
/// queue is empty. Queued integers are clamped into the asked range so a script cannot
/// produce a value the real source never would.
/// </summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();
    private readonly Queue<Vector3> _points = new();
    private readonly SeededRandom _fallback;

    public ScriptedRandom(ulong seed = 1) => _fallback = new SeededRandom(seed);

    public ScriptedRandom Ints(params int[] values) { foreach (var v in values) _ints.Enqueue(v); return this; }
    public ScriptedRandom Floats(params float[] values) { foreach (var v in values) _floats.Enqueue(v); return this; }
    public ScriptedRandom Points(params Vector3[] values) { foreach (var v in values) _points.Enqueue(v); return this; }

    public int PendingInts => _ints.Count;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (_ints.Count == 0) return _fallback.Range(minInclusive, maxExclusive);
        var v = _ints.Dequeue();
        if (maxExclusive <= minInclusive) return minInclusive;
        return Math.Clamp(v, minInclusive, maxExclusive - 1);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (_floats.Count == 0) return _fallback.Range(minInclusive, maxInclusive);
        return Math.Clamp(_floats.Dequeue(), Math.Min(minInclusive, maxInclusive), Math.Max(minInclusive, maxInclusive));
    }

    public Vector3 InsideUnitSphere() => _points.Count > 0 ? _points.Dequeue() : _fallback.InsideUnitSphere();
}
