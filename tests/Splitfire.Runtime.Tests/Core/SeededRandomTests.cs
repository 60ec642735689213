/*
 * Checks the bounds and repeatability of SeededRandom's draws. Integer ranges leave out the upper
 * bound, while float ranges may reach both ends. Tests of drawn values use fixed seeds, so a
 * failure repeats on each run; the exact float ends are checked by passing chosen bit patterns to
 * FloatFromBits, since random draws would rarely hit them.
 */
using Splitfire.Runtime.Randomness;

namespace Splitfire.Runtime.Tests.Core;

public class SeededRandomTests
{
    /// <summary>Lower bound, upper bound, every value an integer range can give.</summary>
    public static readonly TheoryData<int, int, int[]> IntRanges = new()
    {
        { 0, 3, [0, 1, 2] },
        { -2, 2, [-2, -1, 0, 1] },
        { 7, 8, [7] },
        { 5, 5, [5] }, // equal bounds give the lower
        { 5, 3, [5] }, // so do inverted ones
    };

    [Theory]
    [MemberData(nameof(IntRanges))]
    public void Integer_ranges_include_the_lower_bound_and_exclude_the_upper(int min, int max, int[] values)
    {
        var random = new SeededRandom(7);
        var seen = new SortedSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(random.Range(min, max));
        // The sorted set drops repeats and orders the values, so this fails both on a value never
        // drawn and on one outside the range.
        Assert.Equal(values, seen);
    }

    [Fact]
    public void The_widest_integer_range_stays_in_bounds()
    {
        var random = new SeededRandom(3);
        // The span here is 2^32 - 1, which does not fit in an int, so a plain max - min would
        // overflow to -1.
        for (var i = 0; i < 1000; i++) Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    /// <summary>Bound pairs; for the third, min + (max − min) × 1 rounds past max.</summary>
    public static readonly TheoryData<float, float> FloatBounds = new()
    {
        { 0f, 1f },
        { 0.1f, 0.7f },
        { -21.659903f, 0.6034081f },
        { 4f, 4f },
        { 2f, -1f },
    };

    [Theory]
    [MemberData(nameof(FloatBounds))]
    public void Float_ranges_reach_both_bounds_and_never_leave_them(float min, float max)
    {
        Assert.Equal(min, SeededRandom.FloatFromBits(0, min, max));
        Assert.Equal(max, SeededRandom.FloatFromBits(uint.MaxValue, min, max));
        // Bounds may come inverted, as in (2, -1), where zero bits give 2 and full bits give -1;
        // InRange needs the smaller one first.
        var lo = Math.Min(min, max);
        var hi = Math.Max(min, max);
        for (var k = 0u; k < 4096; k++)
        {
            // Walks inward from the top of the bit range in steps of 256, where rounding could
            // push a result past the bound; the next line does the same from the bottom.
            Assert.InRange(SeededRandom.FloatFromBits(uint.MaxValue - (k << 8), min, max), lo, hi);
            Assert.InRange(SeededRandom.FloatFromBits(k << 8, min, max), lo, hi);
        }
        var random = new SeededRandom(11);
        for (var i = 0; i < 10000; i++) Assert.InRange(random.Range(min, max), lo, hi);
    }

    [Fact]
    public void A_seed_gives_the_same_draws_every_time_and_another_seed_others()
    {
        static List<float> Draws(ulong seed)
        {
            var r = new SeededRandom(seed);
            var list = new List<float>();
            // Each entry adds an integer and a float draw, so the comparison covers both kinds and
            // their order.
            for (var i = 0; i < 50; i++) list.Add(r.Range(0, 1000) + r.Range(0f, 1f));
            return list;
        }
        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
        Assert.NotEqual(Draws(0), Draws(1));
    }

    [Fact]
    public void Points_lie_inside_the_unit_sphere()
    {
        var r = new SeededRandom(5);
        for (var i = 0; i < 1000; i++) Assert.InRange(r.InsideUnitSphere().LengthSquared(), 0f, 1f);
    }
}
