/*
 * Pins the game's static rule functions with tables of inputs and expected results, without
 * building a game host. The rows cover volley strength and lanes, the level table, target shares,
 * block colours, child values and compact number text. Many of them sit on both sides of a
 * threshold, so moving a limit or turning a strict comparison into an inclusive one breaks a row.
 * The culture test alone changes ambient state, and it puts that back.
 */
using Splitfire.Game.Blocks;
using Splitfire.Game.Core;
using Splitfire.Game.Ui;

namespace Splitfire.Game.Tests.Core;

/// <summary>The game's pure rules, tested without a scene.</summary>
public class PureRulesTests
{
    // fire rate, fire speed, starting level, expected volley level
    public static TheoryData<float, float, int, int> Volleys => new()
    {
        { 0.3f, 300f, 1, 1 },
        { 0.0899f, 300f, 1, 2 },
        { 0.09f, 300f, 1, 1 },
        { 0.0899f, 1200f, 1, 2 },
        { 0.3f, 1200f, 1, 1 },
        { 0.3f, 1200.01f, 1, 3 },
        { 0.3f, 1500f, 1, 3 },
        { 0.3f, 1500.5f, 1, 4 },
        { 0.3f, 2000f, 1, 4 },
        { 0.05f, 2000.5f, 1, 5 },
        { 0.3f, 300f, 4, 4 },
    };

    /// <summary>
    /// The limits are strict: speed 1200 stays at level 1, while 1200.01 gives 3. Speed above 1500
    /// gives 4 and above 2000 gives 5, while a rate under 0.09 alone gives only 2. The starting
    /// level is kept when the weapon earns less, as in the last row.
    /// </summary>
    [Theory, MemberData(nameof(Volleys))]
    public void Volley_level_follows_the_thresholds(float rate, float speed, int start, int expected) =>
        Assert.Equal(expected, VolleyLevel.Derive(start, rate, speed));

    [Fact]
    public void The_0_09_fire_rate_is_compared_in_double_precision()
    {
        // 0.09f is a hair above 0.09 as a double, so a stored 0.09 never gives the second bullet.
        Assert.True((double)0.09f > 0.09);
        Assert.Equal(1, VolleyLevel.Derive(1, 0.09f, 300f));
    }

    /// <summary>
    /// Lanes run from positive to negative and mirror around 0. Two to four bullets sit 0.2 apart;
    /// five close up to 0.15 so the outermost stay at 0.3. Levels outside 1 to 5 give no lanes at
    /// all. The floats are compared exactly, so a lane that picks up rounding error fails.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0.1f, -0.1f })]
    [InlineData(3, new[] { 0.2f, 0f, -0.2f })]
    [InlineData(4, new[] { 0.3f, 0.1f, -0.1f, -0.3f })]
    [InlineData(5, new[] { 0.3f, 0.15f, 0f, -0.15f, -0.3f })]
    [InlineData(0, new float[0])]
    [InlineData(6, new float[0])]
    public void Volley_lanes(int level, float[] lanes) => Assert.Equal(lanes, VolleyLevel.Lanes(level).ToArray());

    // level counter, block count, normal, big, large, draw kind, min, max (exclusive)
    public static TheoryData<int, int, int, int, int, int, int, int> Rows => new()
    {
        { 1, 4, 2, 2, 0, 4, 1, 2 },
        { 2, 4, 2, 2, 0, 4, 2, 3 },
        { 6, 5, 1, 4, 0, 4, 7, 15 },
        { 7, 3, 1, 1, 1, 5, 10, 20 },
        { 10, 6, 1, 2, 3, 5, 15, 50 },
        { 11, 7, 2, 3, 2, 5, 20, 150 },
        { 20, 7, 2, 3, 2, 5, 20, 150 },
        { 21, 9, 4, 1, 4, 5, 50, 250 },
        { 40, 12, 4, 3, 5, 5, 50, 600 },
        { 50, 13, 4, 3, 6, 5, 50, 900 },
        { 51, 15, 5, 3, 7, 5, 100, 1500 },
        { 0, 15, 5, 3, 7, 5, 100, 1500 },
        { -3, 15, 5, 3, 7, 5, 100, 1500 },
    };

    /// <summary>
    /// The rows include both ends of some level bands, such as 11 and 20, followed by 21 where the
    /// next band begins. Zero and negative levels land on the same row as level 51.
    /// </summary>
    [Theory, MemberData(nameof(Rows))]
    public void Level_table_rows(int level, int count, int normal, int big, int large, int kind, int min, int max)
    {
        var spec = LevelRow.For(level);
        Assert.Equal(new LevelRow(count, normal, big, large, kind, min, max), spec);
        // The three sizes must add up to the block count, as in level 40: 4 + 3 + 5 = 12.
        Assert.Equal(spec.BlockCounter, spec.NormalCounter + spec.BigCounter + spec.LargeCounter);
    }

    /// <summary>
    /// The value is made even, then multiplied by 1 for small, 2 for normal, 3 for big and 4 for
    /// large. Large 41 becomes 40 and gives 160; normal 1 becomes 0 and gives 0. An undefined size
    /// also gives 0.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Normal, 5, 8)]
    [InlineData(BlockType.Normal, 1, 0)]
    [InlineData(BlockType.Big, 2, 6)]
    [InlineData(BlockType.Large, 41, 160)]
    [InlineData(BlockType.Small, 7, 6)]
    [InlineData((BlockType)9, 10, 0)]
    public void Target_share_clears_the_lowest_bit_and_counts_generations(BlockType size, int value, int share) =>
        Assert.Equal(share, LevelRow.TargetShare(size, value));

    // value, fire power, colour index
    [Theory]
    [InlineData(9, 2, 0)]
    [InlineData(10, 2, 1)]
    [InlineData(59, 2, 8)]
    [InlineData(60, 2, 9)]
    [InlineData(4, 1, 0)]
    [InlineData(5, 1, 1)]
    [InlineData(13, 1, 4)]
    [InlineData(-3, 1, 0)]
    public void Colour_index_by_hits_needed(int value, int power, int index) => Assert.Equal(index, BlockController.ColorIndex(value, power));

    /// <summary>
    /// Integer halving drops the remainder, so 7 gives 3. A parent of 1 would halve to 0, which is
    /// lifted to 1.
    /// </summary>
    [Theory]
    [InlineData(40, 20)]
    [InlineData(7, 3)]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    public void Child_value_halves_and_never_drops_below_one(int parent, int child) => Assert.Equal(child, SpawnMenager.ChildValue(parent));

    // value, compact text
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-5, "-5")]
    [InlineData(-12345, "-12345")]
    [InlineData(1000, "1.00k")]
    [InlineData(1009, "1.00k")]
    [InlineData(1010, "1.01k")]
    [InlineData(1050, "1.05k")]
    [InlineData(1099, "1.09k")]
    [InlineData(1100, "1.10k")]
    [InlineData(1234, "1.23k")]
    [InlineData(1999, "1.99k")]
    [InlineData(999_999, "999.99k")]
    [InlineData(1_000_000, "1.00m")]
    [InlineData(1_050_000, "1.05m")]
    [InlineData(1_100_000, "1.10m")]
    [InlineData(1_234_567, "1.23m")]
    [InlineData(int.MaxValue, "2147.48m")]
    public void Compact_numbers_truncate_to_two_decimals(int value, string text) => Assert.Equal(text, CompactNumber.FormatCompactNumber(value));

    /// <summary>
    /// German formatting uses a decimal comma, so a culture-bound format would yield "1,05k" here.
    /// </summary>
    [Fact]
    public void Compact_number_format_ignores_the_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.05k", CompactNumber.FormatCompactNumber(1050));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
