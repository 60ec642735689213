using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Splitfire.Desktop.Tests.Support;

namespace Splitfire.Desktop.Tests;

/// <summary>The shipped program played by its bot, as a player would leave it running.</summary>
public class AutoplayRunTests
{
    [Fact]
    public void From_a_fresh_store_with_default_options_the_bot_plays_on_through_the_adverts()
    {
        // Adverts on at their default latency, every interstitial and offered video on the way:
        // in 60,000 frames (1,000 s) the game must have played most of the time and got somewhere.
        using var dir = new TempDir();
        var run = GameProcess.Run(dir.Path, window: false,
            "--headless", "--autoplay", "--frames", "60000", "--seed", "7", "--data-dir", dir.File("data"), "--dump-at-exit", dir.File("end.json"), "--verbose");
        Assert.True(run.ExitCode == 0, run.Stderr);
        var played = double.Parse(Regex.Match(run.Stderr, @"headless: 60000 frames, ([0-9.]+) s of game time").Groups[1].Value, CultureInfo.InvariantCulture);
        var level = JsonDocument.Parse(File.ReadAllBytes(dir.File("end.json"))).RootElement.GetProperty("prefs").EnumerateArray()
            .Single(e => e.GetProperty("key").GetString() == "LevelCounter").GetProperty("value").GetInt32();
        Assert.True(level >= 6, $"only level {level} reached; {Regex.Match(run.Stderr, "autoplay \\(.*").Value}");
        Assert.True(played >= 900, $"only {played} s of game time in 1,000 s of frames; {Regex.Match(run.Stderr, "autoplay \\(.*").Value}");
    }
}
