/*
 * Pins the layout arithmetic of UiKit with worked numbers: rows of equal boxes centred in a span
 * or filling it, and single boxes placed by the middle or from the far end.
 */
using Splitfire.Game.Screen.Panels;

namespace Splitfire.Game.Tests.Ui;

public class UiKitTests
{
    // span, count, size, gap → where each box starts (a dialog's two choices, the rating's five stars)
    [Theory]
    [InlineData(960, 2, 360, 40, new float[] { 100, 500 })]
    [InlineData(960, 5, 90, 10, new float[] { 235, 335, 435, 535, 635 })]
    [InlineData(880, 1, 480, 0, new float[] { 200 })]
    public void Centred_boxes_leave_equal_room_at_both_ends(float span, int count, float size, float gap, float[] starts)
    {
        // For 960, 2, 360, 40 the boxes and gap take 760; half of the remaining 200 gives 100, and
        // the next box starts at 100 + 360 + 40 = 500.
        var cells = UiKit.Cells.Centred(span, count, size, gap);
        Assert.Equal(starts, Enumerable.Range(0, count).Select(i => cells[i]));
        Assert.Equal(span - (cells[count - 1] + size), cells[0]);
    }

    [Fact]
    public void Filling_boxes_share_the_span_out_and_end_where_it_ends()
    {
        // Two gaps of 30 leave 960 for three boxes, so each is 320 wide and starts 350 after the
        // last.
        var tabs = UiKit.Cells.Filling(30, 1020, 3, 30);
        Assert.Equal(320, tabs.Size);
        Assert.Equal(new float[] { 30, 380, 730 }, Enumerable.Range(0, 3).Select(i => tabs[i]));
        Assert.Equal(30 + 1020, tabs[2] + tabs.Size);
        Assert.Equal(540, tabs.Centre(1));
    }

    [Fact]
    public void Middle_and_from_end_mirror_a_box_about_its_span()
    {
        Assert.Equal(140, UiKit.Middle(1080, 800));
        // 1080 - 60 - 170 = 850.
        Assert.Equal(850, UiKit.FromEnd(1080, 60, 170));
    }
}
