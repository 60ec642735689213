/*
 * Checks how command-line arguments turn into a DesktopOptions value, without starting a game.
 * CommandLineSetup.Parse returns a pair: the options, and the list of errors. Good input must give
 * an empty list and the expected settings; bad input must give null options and an error that
 * names the problem.
 */
using Splitfire.Game.Autoplay;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_option_is_read_into_the_settings()
    {
        // The fill rate is given in percent and kept as a fraction, so 25 becomes 0.25.
        var (o, errors) = CommandLineSetup.Parse(
            "--data-dir", "/tmp/d", "--window", "720x1280", "--seed", "42", "--frames", "30", "--screenshot", "a.png",
            "--window-shot", "w.png", "--dump-at-exit", "d.json", "--headless", "--script", "s.txt", "--autoplay", "--autoplay-policy", "save-for-skins", "--autoplay-ads", "never", "--fps", "--verbose", "--time-server", "http://127.0.0.1:5080",
            "--ads-fill-rate", "25", "--ads-latency", "2", "--ads-test-mode", "--platform", "android");
        Assert.Empty(errors);
        // The whole object is compared, so a switch that also disturbs some other setting fails
        // here too. Two values are derived: WindowSizeGiven is true because --window was passed,
        // and AutoplayPolicy joins --autoplay-policy with the video choice from --autoplay-ads.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/d", WindowWidth = 720, WindowHeight = 1280, WindowSizeGiven = true, Seed = 42, Frames = 30, ScreenshotPath = "a.png",
            WindowShotPath = "w.png", DumpAtExitPath = "d.json",
            Headless = true, ScriptPath = "s.txt", Autoplay = true, ShowFps = true, Verbose = true,
            AutoplayPolicy = AutoplayPolicies.SaveForSkins.WithVideos(VideoChoice.Never),
            Settings = new HostSettings
            {
                TimeServer = new Uri("http://127.0.0.1:5080"), AdsFillRate = 0.25, AdsLatency = 2, AdsTestMode = true, Platform = RuntimePlatform.Android,
            },
        }, o);
    }

    [Fact]
    public void Defaults_open_a_portrait_window_for_the_platform_other()
    {
        var (o, errors) = CommandLineSetup.Parse();
        Assert.Empty(errors);
        Assert.Equal((540, 960, RuntimePlatform.Other, false), (o!.WindowWidth, o.WindowHeight, o.Settings.Platform, o.FixedStep));
    }

    /// <summary>
    /// Each row holds a fragment of the expected message, then the arguments. 99999999999 is all
    /// digits but too large for a 32-bit integer, and NaN parses as a double yet lies in no range,
    /// so both need refusing. The --screenshot row has a good value but lacks an option that ends
    /// the run.
    /// </summary>
    [Theory]
    [InlineData("is not a size like 540x960", "--window", "540")]
    [InlineData("width must be 360 to 16384", "--window", "10x960")]
    [InlineData("height 640 to 16384", "--window", "360x600")]
    [InlineData("--frames '0' is not a whole number of 1 or more", "--frames", "0")]
    [InlineData("--frames 'abc' is not a whole number of 1 or more", "--frames", "abc")]
    [InlineData("--frames '1.5' is not a whole number", "--frames", "1.5")]
    [InlineData("--frames '99999999999' is not a whole number", "--frames", "99999999999")]
    [InlineData("--ads-fill-rate 'abc' must be a number between 0 and 100", "--ads-fill-rate", "abc")]
    [InlineData("--ads-fill-rate 'NaN' must be a number between 0 and 100", "--ads-fill-rate", "NaN")]
    [InlineData("--ads-latency 'abc' must be a number between 0 and 600 seconds", "--ads-latency", "abc")]
    [InlineData("--ads-latency '-1' must be a number between 0 and 600 seconds", "--ads-latency", "-1")]
    [InlineData("--seed 'abc' is not a whole number", "--seed", "abc")]
    [InlineData("--screenshot needs --frames N, --script FILE or --replay FILE", "--screenshot", "a.png")]
    [InlineData("--ads-fill-rate '150' must be a number between 0 and 100", "--ads-fill-rate", "150")]
    [InlineData("not an http or https address", "--time-server", "ftp://example.org")]
    [InlineData("Argument 'windows' not recognized", "--platform", "windows")]
    [InlineData("Argument 'reckless' not recognized", "--autoplay-policy", "reckless")]
    [InlineData("Argument 'sometimes' not recognized", "--autoplay-ads", "sometimes")]
    public void Bad_values_are_refused_with_a_clear_message(string message, params string[] args)
    {
        var (o, errors) = CommandLineSetup.Parse(args);
        // No half-read options come back beside an error.
        Assert.Null(o);
        // A fragment in one of the errors is enough, so the rest of the wording can change freely.
        Assert.Contains(errors, e => e.Contains(message));
    }
}
