using Splitfire.Desktop.Input;

namespace Splitfire.Desktop.Tests;

/// <summary>The left button from the window's own reading and the X server's raw events.</summary>
public class LeftButtonTests
{
    private static RawButtonEvents Raw(int presses = 0, bool down = false, bool arrived = true) => new(arrived || presses > 0, presses, down);

    private static string Levels(LeftButton button, params Func<LeftButton, bool>[] frames) =>
        string.Join(' ', frames.Select(f => f(button) ? "1" : "0"));

    [Fact]
    public void A_click_between_two_frames_seen_only_by_the_raw_events_is_one_press_and_the_window_seeing_it_late_adds_none()
    {
        var levels = Levels(new LeftButton(),
            b => b.Next(Raw(presses: 1), windowPressed: false, windowDown: false, pointerOnWindow: true),
            // The window's reading of the same press comes a frame later: raw events alone count now.
            b => b.Next(Raw(arrived: false), windowPressed: true, windowDown: true, pointerOnWindow: true),
            b => b.Next(Raw(arrived: false), windowPressed: false, windowDown: false, pointerOnWindow: true));
        Assert.Equal("1 0 0", levels);
    }

    [Fact]
    public void A_press_off_the_window_counts_not_but_one_made_on_it_is_followed_off_it_until_let_go()
    {
        var levels = Levels(new LeftButton(),
            b => b.Next(Raw(presses: 1, down: true), false, false, pointerOnWindow: false), // on another window above, or beside
            b => b.Next(Raw(down: false), false, false, pointerOnWindow: false),
            b => b.Next(Raw(presses: 1, down: true), true, true, pointerOnWindow: true),
            b => b.Next(Raw(arrived: false, down: true), false, false, pointerOnWindow: false), // dragged off the window, still held
            b => b.Next(Raw(down: false), false, false, pointerOnWindow: false));
        Assert.Equal("0 0 1 1 0", levels);
    }

    [Fact]
    public void Where_raw_events_never_come_the_window_reading_plays_and_without_a_raw_connection_too()
    {
        foreach (var silent in new RawButtonEvents?[] { Raw(arrived: false), null })
        {
            var levels = Levels(new LeftButton(),
                b => b.Next(silent, windowPressed: true, windowDown: true, pointerOnWindow: true),
                b => b.Next(silent, windowPressed: false, windowDown: true, pointerOnWindow: true),
                b => b.Next(silent, windowPressed: false, windowDown: false, pointerOnWindow: true),
                // A press and release both between two frames leave no trace in the window's reading.
                b => b.Next(silent, windowPressed: false, windowDown: false, pointerOnWindow: true));
            Assert.Equal("1 1 0 0", levels);
        }
    }
}
