/*
 * Checks how log text is made fit for one entry: control characters become visible escapes and
 * long text is cut with a note. The notes count differently: DevLog.Warn gives the characters left
 * out, LogText.Quote the full length of the value.
 */
using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Tests.Platform;

public class DevLogTests
{
    /// <summary>
    /// Assert.Single also proves that a message with line breaks reaches the sink in one call.
    /// </summary>
    private static string Written(string message)
    {
        var lines = new List<string>();
        new DevLog(lines.Add).Warn(message);
        return Assert.Single(lines);
    }

    [Fact]
    public void No_control_character_reaches_the_terminal_but_line_breaks_of_a_trace_stay()
    {
        var line = Written("failed: \u001b[2J\u001b]0;title\u0007\r\u009b\n   at Somewhere()");
        Assert.Equal("[warn] failed: \\u001b[2J\\u001b]0;title\\u0007\\r\\u009b\n   at Somewhere()", line);
    }

    [Fact]
    public void A_message_past_the_limit_is_cut_saying_how_much_more_there_was()
    {
        var line = Written(new string('a', DevLog.MaxMessageLength + 5000));
        Assert.Equal("[warn] " + new string('a', DevLog.MaxMessageLength) + "… (5000 more characters)", line);
        Assert.Equal("[warn] plain", Written("plain"));
    }

    // value, what a log line shows of it
    [Theory]
    [InlineData("", "\"\"")]
    [InlineData("0:1;1:0", "\"0:1;1:0\"")]
    [InlineData("a\nb\tc\u001bd", "\"a\\nb\\tc\\u001bd\"")]
    public void Values_are_quoted_and_escaped(string value, string shown) => Assert.Equal(shown, LogText.Quote(value));

    [Fact]
    public void A_long_value_is_cut_at_200_characters_without_splitting_a_surrogate_pair()
    {
        Assert.Equal("\"" + new string('x', 200) + "… (201 characters)\"", LogText.Quote(new string('x', 201)));
        // Each emoji is two UTF-16 units, so the length is 199 + 4 = 203. A cut at 200 would halve
        // the first emoji, so only 199 characters are kept.
        var emoji = new string('x', 199) + "😀😀";
        Assert.Equal("\"" + new string('x', 199) + "… (203 characters)\"", LogText.Quote(emoji));
    }
}
