using System.Numerics;

namespace Splitfire.Runtime.Randomness;

/// <summary>
/// The one source of randomness. Integer ranges include the lower and exclude the upper bound
/// (equal or inverted bounds give the lower); float ranges include both bounds.
/// </summary>
public interface IRandom
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxInclusive);
    /// <summary>A point uniformly inside the unit sphere.</summary>
    Vector3 InsideUnitSphere();
}
