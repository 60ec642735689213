/*
 * Exercises DrawList.SameAs on pairs of small recorded frames. The Frame helper builds a baseline
 * of a clear, one text call and a backdrop, and each test swaps out just the part it is about.
 * Differences must be noticed, with one exception: the bars' geometry is ignored when neither
 * frame wants bars.
 */
using System.Numerics;
using Raylib_cs;
using Splitfire.Desktop.Rendering;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// A recorded frame counts as the one on screen only when every call and what decides the
/// letterbox bars match: a frame wrongly thought unchanged would leave a stale picture up.
/// </summary>
public class DrawListTests
{
    private static readonly byte[] Hello = "hello\0"u8.ToArray();

    /// <summary>
    /// Null arguments keep the baseline. The change is applied to the text call only, never to the
    /// clear before it.
    /// </summary>
    private static DrawList Frame(Func<DrawCommand, DrawCommand>? change = null, (uint, int, int)? target = null,
        (bool, Letterbox, int, int, Vector4)? backdrop = null)
    {
        var list = new DrawList();
        var (id, w, h) = target ?? (7u, 540, 960);
        list.Begin(id, w, h);
        list.Add(new DrawCommand { Op = DrawOp.Clear, Color = new Color(10, 20, 30, 255) });
        var text = new DrawCommand
        {
            Op = DrawOp.Text,
            Font = new Font { BaseSize = 32, Texture = new Texture2D { Id = 3, Width = 512, Height = 512 } },
            Line = Hello,
            A = new Vector4(10, 20, 32, 0),
            B = new Vector4(1, 2, 3, 4),
            C = new Vector4(5, 6, 7, 8),
            D = new Vector4(9, 10, 11, 12),
            E = new Vector4(13, 14, 15, 16),
            Texture = new Texture2D { Id = 5, Width = 64, Height = 64 },
            Color = new Color(255, 255, 255, 255),
        };
        list.Add(change is null ? text : change(text));
        // A 540-wide view centred in a 740-wide window leaves a bar of 100 on each side.
        list.Backdrop = backdrop ?? (true, new Letterbox(100, 0, 540, 960), 740, 960, Vector4.Zero);
        return list;
    }

    /// <summary>
    /// Each case pairs the words shown on failure with an edit to a copy of the text call. A new
    /// DrawCommand field that affects the picture needs a case here. The text case keeps the length
    /// and alters one letter, so comparing lengths alone would not pass.
    /// </summary>
    public static TheoryData<string, Func<DrawCommand, DrawCommand>> Changes => new()
    {
        { "what the call does", c => c with { Op = DrawOp.RotatedText } },
        { "the blending", c => c with { Flag = true } },
        { "where it goes", c => c with { A = c.A + new Vector4(0, 1, 0, 0) } },
        { "its second place", c => c with { B = c.B + new Vector4(0.5f, 0, 0, 0) } },
        { "its third place", c => c with { C = c.C + new Vector4(0, 0, 0, 1) } },
        { "its outline", c => c with { D = c.D + new Vector4(0, 0, 1, 0) } },
        { "its shape", c => c with { E = c.E + new Vector4(1, 0, 0, 0) } },
        { "its colour's alpha", c => c with { Color = new Color(255, 255, 255, 254) } },
        { "its texture", c => c with { Texture = new Texture2D { Id = 6, Width = 64, Height = 64 } } },
        { "its texture's size", c => c with { Texture = new Texture2D { Id = 5, Width = 64, Height = 32 } } },
        { "its font", c => c with { Font = new Font { BaseSize = 32, Texture = new Texture2D { Id = 4 } } } },
        { "its font's size", c => c with { Font = new Font { BaseSize = 48, Texture = new Texture2D { Id = 3 } } } },
        { "its text", c => c with { Line = "hellp\0"u8.ToArray() } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_differs_from_the_one_on_screen_in_any_part_of_any_call(string what, Func<DrawCommand, DrawCommand> change)
    {
        // The control: if SameAs always returned false, the check after it would pass without
        // proving anything.
        Assert.True(Frame().SameAs(Frame()), "the same calls again");
        Assert.False(Frame(change).SameAs(Frame()), what);
    }

    [Fact]
    public void A_frame_differs_with_one_call_more_another_render_texture_or_other_bars()
    {
        // The first two calls equal the baseline's, so a comparison that stopped at the shorter
        // list's end would wrongly report a match.
        var longer = Frame();
        longer.Add(new DrawCommand { Op = DrawOp.Scenery });
        Assert.False(longer.SameAs(Frame()));
        // Only the id differs, 8 against 7, with the size unchanged: a new texture does not hold
        // the old picture, so the frame has to be drawn again.
        Assert.False(Frame(target: (8u, 540, 960)).SameAs(Frame()), "a new render texture (the window was resized)");
        Assert.False(Frame(target: (7u, 540, 961)).SameAs(Frame()));
        // The window is two pixels wider, so the centred view starts at (742 - 540) / 2 = 101
        // while its size stays the same.
        Assert.False(Frame(backdrop: (true, new Letterbox(101, 0, 540, 960), 742, 960, Vector4.Zero)).SameAs(Frame()), "the view moved in the window");
        Assert.False(Frame(backdrop: (true, new Letterbox(100, 0, 540, 960), 740, 960, new Vector4(0, 0, 0, 0.5f))).SameAs(Frame()), "a dimming veil over the bars");
        Assert.False(Frame(backdrop: (false, default, 540, 960, Vector4.Zero)).SameAs(Frame()), "bars no longer wanted");
        // Without bars, where they would be does not matter.
        Assert.True(Frame(backdrop: (false, default, 540, 960, Vector4.Zero)).SameAs(Frame(backdrop: (false, new Letterbox(1, 2, 3, 4), 9, 9, Vector4.One))));
    }
}
