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
        // in 60,000 frames (1,000 s) the game must have played most of the time and got somewhere,
        // and never stood stuck (a stuck level's game time would count as played).
        using var dir = new TempDir();
        var run = GameProcess.Run(dir.Path, window: false,
            "--headless", "--autoplay", "--frames", "60000", "--seed", "7", "--data-dir", dir.File("data"), "--dump-at-exit", dir.File("end.json"), "--verbose");
        Assert.True(run.ExitCode == 0, run.Stderr);
        var summary = Regex.Match(run.Stderr, "autoplay \\(.*\\n.*").Value;
        var played = double.Parse(Regex.Match(run.Stderr, @"headless: 60000 frames, ([0-9.]+) s of game time").Groups[1].Value, CultureInfo.InvariantCulture);
        var level = new StateFile(dir.File("end.json")).Saved("LevelCounter")!.Value.GetInt32();
        Assert.True(level >= 6, $"only level {level} reached; {summary}");
        Assert.True(played >= 900, $"only {played} s of game time in 1,000 s of frames; {summary}");
        Assert.Contains(", 0 stalls", summary);
        var inPlay = double.Parse(Regex.Match(summary, @"time by screen: play ([0-9.]+) s").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(inPlay >= 820, $"only {inPlay} s in play; {summary}");
    }

    [Fact]
    public void A_bot_that_cannot_go_on_exits_with_its_own_code_and_leaves_its_last_dump()
    {
        // From frame 600 a layer with no controls holds the game: the bot looks for a way out, then gives up.
        using var dir = new TempDir();
        var run = GameProcess.Run(dir.Path, window: false,
            "--headless", "--autoplay", "--frames", "60000", "--seed", "7", "--data-dir", dir.File("data"), "--stuck-after-frames", "600");
        Assert.True(run.ExitCode == 6, $"exit {run.ExitCode}; {run.Stderr}");
        Assert.Contains("the bot could not go on", run.Stderr);
        Assert.Contains("trying the ways out", run.Stderr);
        var dump = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir.File("data"), "autoplay-stalled.json"))).RootElement;
        // The dump is of the moment it gave up: 240 s of the player's clock after the game stood still.
        Assert.True(dump.GetProperty("loopFrame").GetInt64() >= 600 + 240 * 60, dump.GetProperty("loopFrame").ToString());
        Assert.True(dump.GetProperty("loopFrame").GetInt64() < 600 + 241 * 60, dump.GetProperty("loopFrame").ToString());
    }
}
