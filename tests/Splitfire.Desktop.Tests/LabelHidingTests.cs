using Raylib_cs;
using Splitfire.Desktop.Rendering;
using Splitfire.Runtime.Core;

namespace Splitfire.Desktop.Tests;

public class LabelHidingTests
{
    private static readonly GameObject Back = new("back"), Front = new("front");

    private static float Area(IReadOnlyList<Rectangle> pieces) => pieces.Sum(p => p.Width * p.Height);

    /// <summary>
    /// A label is drawn only where no later label of another owner covers it: the part under the
    /// front label is cut away (none of what is left lies under it), what is not covered stays
    /// whole, its own owner's texts never cut it, and slivers too thin to read are left out.
    /// </summary>
    [Fact]
    public void A_label_is_drawn_only_outside_the_labels_in_front_of_it()
    {
        var hiding = new LabelHiding();
        hiding.Begin();
        var back = new Rectangle(100, 100, 120, 40);
        var front = new Rectangle(160, 110, 120, 40);
        hiding.Add(0, Back, back);
        hiding.Add(1, Back, new Rectangle(100, 104, 120, 40)); // its own shadow: never a cut
        hiding.Add(2, Front, front);

        var pieces = hiding.Visible(0, thinnest: 0)!;
        Assert.NotNull(pieces);
        Assert.Equal(back.Width * back.Height - 60 * 30, Area(pieces), 3);
        Assert.All(pieces, p => Assert.False(p.X < front.X + front.Width && front.X < p.X + p.Width && p.Y < front.Y + front.Height && front.Y < p.Y + p.Height));
        Assert.Null(hiding.Visible(2, thinnest: 0)); // the front label is drawn whole

        // The strip of the back label above the front one is 10 high: too thin to keep at 12.
        var kept = hiding.Visible(0, thinnest: 12)!;
        Assert.Equal(back.Width * back.Height - 60 * 30 - 120 * 10, Area(kept), 3);
    }

    [Fact]
    public void A_label_covered_whole_is_not_drawn_and_one_nothing_covers_is_drawn_whole()
    {
        var hiding = new LabelHiding();
        hiding.Begin();
        hiding.Add(0, Back, new Rectangle(100, 100, 50, 20));
        hiding.Add(1, Front, new Rectangle(90, 90, 80, 40));
        hiding.Add(2, new GameObject("apart"), new Rectangle(500, 500, 50, 20));
        Assert.Empty(hiding.Visible(0, 0)!);
        Assert.Null(hiding.Visible(1, 0));
        Assert.Null(hiding.Visible(2, 0));
    }
}
