/*
 * Checks the frame-rate overlay by running frames on a TestScreen and collecting the immediate
 * labels its scene produces. The tests cover the label's place and size, the running average in
 * its text, its contrast against the background, and its absence when the option is off.
 */
using Splitfire.Game.Ui;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Game.Tests.Ui;

public class FpsDisplayTests
{
    /// <summary>
    /// The font size is the height divided by 50 and cut to a whole number: 1920 gives 38.4, so 38,
    /// and 1280 gives 25.6, so 25.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 38)]
    [InlineData(1280, 720, 25)]
    public void The_label_is_a_fiftieth_of_the_screen_height(int height, int width, int size)
    {
        var screen = new TestScreen(showFps: true);
        screen.Services.Screen.Height = height;
        screen.Services.Screen.Width = width;
        screen.Host.Frame();
        var label = Assert.Single(new ImmediateLabels().Collect(screen.Scene));
        Assert.Equal((20f, 300f, (float)width, (float)size, size), (label.X, label.Y, label.Width, label.Height, label.FontSize));
    }

    [Fact]
    public void The_average_climbs_to_the_real_frame_time_and_ignores_the_pause()
    {
        var screen = new TestScreen(showFps: true);
        // Game time stands still, but the overlay must go on measuring real frames.
        screen.Services.Clock.TimeScale = 0f;
        screen.Host.Frame();
        var labels = new ImmediateLabels();
        // The average starts near zero: after one frame of 16.7 ms it shows a twentieth of that,
        // 0.83 ms or 1200 FPS. After 200 frames the gap has shrunk too far to show.
        Assert.Equal("0.8 MS (1200 FPS)", labels.Collect(screen.Scene)[0].Text);
        screen.Host.Frames(199);
        Assert.Equal("16.7 MS (60 FPS)", labels.Collect(screen.Scene)[0].Text);
    }

    /// <summary>
    /// The line sits on a dark plate, so it reads on the lightest thing behind it: with the plate
    /// laid over white (a card) or over a pink skin, the clamped text colour stands out at 7:1 or more.
    /// </summary>
    [Theory]
    [InlineData("#ffffff")]
    [InlineData("#ffb3d1")]
    [InlineData("#000000")]
    public void The_line_reads_on_its_plate_over_any_background(string behind)
    {
        var screen = new TestScreen(showFps: true);
        screen.Host.Frame();
        var label = Assert.Single(new ImmediateLabels().Collect(screen.Scene));
        Assert.True(label.Plate is { A: >= 0.5f }, "the overlay has no plate behind it");
        var back = Color.Hex(behind);
        // Blending towards the opaque plate colour by the plate's alpha gives the colour really
        // seen behind the text.
        var plate = back.Lerp(label.Plate!.Value with { A = 1 }, label.Plate.Value.A);
        // Channels above 1 cannot be shown any brighter, so they are cut to 1 before they can
        // inflate the contrast.
        var text = new Color(Math.Min(label.Color.R, 1), Math.Min(label.Color.G, 1), Math.Min(label.Color.B, 1));
        var contrast = Content.SpriteContentTests.Contrast(text, plate);
        Assert.True(contrast >= 7, $"contrast {contrast:F1} on {behind}");
    }

    [Fact]
    public void Without_the_option_there_is_no_overlay()
    {
        var screen = new TestScreen();
        screen.Host.Frame();
        Assert.Empty(new ImmediateLabels().Collect(screen.Scene));
    }
}
