using System.Text;
using Splitfire.Screens.Layout;
using Splitfire.Screens.Tour;

namespace Splitfire.Screens.Tests;

public class LayoutTests
{
    /// <summary>
    /// Every state of the screen at 9:16, with every text at the longest value it can show: no
    /// two texts, controls or pictures of one layer cover each other, no text is too big for its
    /// box, nothing reaches past the screen or out of its card, every ball's number fits its ball,
    /// apart from the layout's deliberate cases (each listed with why), all of which still occur.
    /// </summary>
    [Fact]
    public void Every_state_of_the_screen_is_laid_out_without_overlaps_overflows_or_strays()
    {
        var check = new LayoutCheck(Metrics.Fonts);
        var faults = new StringBuilder();
        var used = new HashSet<AllowedLayout.Entry>();
        var states = 0;
        ScreenTour.Walk((name, game) =>
        {
            states++;
            var verdict = AllowedLayout.Judge(check.Check(game.Scene));
            foreach (var f in verdict.Faults) faults.Append(name).Append(": ").Append(f).Append('\n');
            foreach (var (f, _) in verdict.Allowed) used.Add(AllowedLayout.Match(f)!);
        });

        Assert.True(states >= ScreenTour.Named.Count, $"only {states} states were walked");
        Assert.True(faults.Length == 0, $"layout faults:\n{faults}");
        var stale = AllowedLayout.Entries.Where(e => !used.Contains(e)).Select(e => $"{e.Kind}: {e.Path} × {e.Other}").ToList();
        Assert.True(stale.Count == 0, $"allowed cases that no longer occur (remove them): {string.Join("; ", stale)}");
    }

    /// <summary>The level's score in play stands in the middle of the screen, short or at its longest.</summary>
    [Theory]
    [InlineData("0")]
    [InlineData("99.99k")]
    public void The_score_in_play_is_centred_on_the_screen(string score)
    {
        using var game = ScreenTour.Reach(ScreenTour.Named.Single(s => s.Name == "play, banner and hint"));
        var text = game.C.Ui.GameScoreText!;
        game.C.Game.ScoreContainer = score == "0" ? 0 : 99_999;
        game.Frames(1);
        Assert.Equal(score, text.Text);
        var ink = new LayoutCheck(Metrics.Fonts).Items(game.Scene).Single(i => i.Object == text.GameObject && i.Kind == ItemKind.Text).Box;
        Assert.InRange(ink.X + ink.W / 2, 539f, 541f);
    }

    public static TheoryData<string> StateNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in ScreenTour.Named) data.Add(s.Name);
        return data;
    }

    /// <summary>A state the tour means to reach really is reached, so the layout check looks at the right screen.</summary>
    [Theory]
    [MemberData(nameof(StateNames))]
    public void The_tour_reaches_the_state_it_names(string name)
    {
        var state = ScreenTour.Named.Single(s => s.Name == name);
        using var game = ScreenTour.Reach(state);
        Assert.True(ScreenTour.Showing(game, state.Shows), $"\"{name}\" should show {state.Shows}");
    }
}
