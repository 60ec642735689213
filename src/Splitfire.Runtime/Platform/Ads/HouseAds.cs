/*
 * Builds the picture of a house advert as a list of drawing elements plus the controls that can be
 * pressed, one builder for the banner and one for the two full-screen kinds. Neither builder keeps
 * anything between calls: the time on screen and the name of the pressed control come in as
 * arguments, so a changing advert is laid out again with new values. Elements are added back to
 * front, so the order of the Add calls is part of the layout. Coordinates are absolute, and many
 * depend on each other, so moving one box usually means moving its neighbours.
 */
using System.Globalization;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Platform.Ads;

/// <summary>Lays out the house adverts in the 1080 × 1920 reference space.</summary>
public static class HouseAds
{
    public const string TestLabel = "Test Ad";

    /// <summary>The 320 × 50 banner at the bottom, scaled as on a 360-point-wide phone.</summary>
    public static readonly AdRect BannerRect = new(60, 1770, 960, 150);

    /// <summary>
    /// The closing countdown is drawn in this same rectangle until the X replaces it. Its right
    /// edge matches the Skip button's: 900 + 130 = 760 + 270 = 1030.
    /// </summary>
    public static readonly AdRect CloseRect = new(900, 90, 130, 130);
    public static readonly AdRect SkipRect = new(760, 100, 270, 110);

    private static readonly Color Ink = Color.Hex("#1d2330");
    private static readonly Color Paper = Color.Hex("#fbf7ee");
    private static readonly Color TestYellow = Color.Hex("#ffd23f");

    public static AdView Banner(HouseAdCreative creative, bool test)
    {
        // The inner paper box is inset by 6 units on each side, which leaves the accent box
        // showing as a frame.
        var r = BannerRect;
        var e = new List<AdElement>
        {
            new(AdElementKind.Box, r, creative.Accent) { CornerRadius = 18 },
            new(AdElementKind.Box, new AdRect(r.X + 6, r.Y + 6, r.W - 12, r.H - 12), Paper) { CornerRadius = 14 },
        };
        if (creative.Picture is { } pic) e.Add(new(AdElementKind.Picture, new AdRect(r.X + 20, r.Y + 15, 120, 120), Color.White) { Picture = pic });
        // Text runs from x = 210, just past the picture's right edge at 200, to 840, ten units
        // short of the tag at 850. Without a picture the text stays where it is.
        e.Add(new(AdElementKind.Text, new AdRect(r.X + 150, r.Y + 18, r.W - 330, 62), Ink) { Text = creative.Headline, FontSize = 48, Bold = true });
        e.Add(new(AdElementKind.Text, new AdRect(r.X + 150, r.Y + 82, r.W - 330, 46), Ink) { Text = creative.Tagline, FontSize = 32 });
        var tag = new AdRect(r.X + r.W - 170, r.Y + 45, 150, 60);
        e.Add(new(AdElementKind.Box, tag, test ? TestYellow : creative.Accent) { CornerRadius = 12 });
        e.Add(new(AdElementKind.Text, tag, Ink) { Text = test ? TestLabel : "PLAY", FontSize = 30, Bold = true });
        // The control list is empty, so in this view the PLAY tag is a drawing and not a control.
        return new AdView(AdKind.Banner, e, Array.Empty<AdControl>());
    }

    /// <summary>The interstitial or rewarded video after <paramref name="elapsed"/> seconds on screen.</summary>
    public static AdView FullScreen(AdKind kind, HouseAdCreative creative, bool test, double elapsed, string? pressed)
    {
        var e = new List<AdElement>
        {
            new(AdElementKind.Box, new AdRect(0, 0, 1080, 1920), creative.Accent.Scale(0.35f).WithAlpha(1f)),
            new(AdElementKind.Box, new AdRect(90, 300, 900, 1320), Paper) { CornerRadius = 48 },
            new(AdElementKind.Box, new AdRect(90, 300, 900, 170), creative.Accent) { CornerRadius = 48 },
            // The header's lower edge is straight, where it meets the card's body.
            new(AdElementKind.Box, new AdRect(90, 385, 900, 85), creative.Accent),
            new(AdElementKind.Text, new AdRect(90, 320, 900, 130), Color.White) { Text = creative.Headline, FontSize = 84, Bold = true },
        };
        // Centred across the screen: (1080 - 650) / 2 = 215. With no picture the space stays blank
        // paper and the lines below do not move up.
        if (creative.Picture is { } pic) e.Add(new(AdElementKind.Picture, new AdRect(215, 540, 650, 650), Color.White) { Picture = pic });
        e.Add(new(AdElementKind.Text, new AdRect(90, 1230, 900, 90), Ink) { Text = creative.Tagline, FontSize = 52 });
        e.Add(new(AdElementKind.Text, new AdRect(90, 1330, 900, 70), Ink.WithAlpha(0.7f)) { Text = "Get it in the shop of Splitfire", FontSize = 38 });
        if (test)
        {
            var tag = new AdRect(90, 190, 280, 80);
            e.Add(new(AdElementKind.Box, tag, TestYellow) { CornerRadius = 16 });
            e.Add(new(AdElementKind.Text, tag, Ink) { Text = TestLabel, FontSize = 44, Bold = true });
        }

        var controls = new List<AdControl>();
        if (kind == AdKind.Rewarded)
        {
            var fraction = (float)Math.Clamp(elapsed / SimulatedAdNetwork.VideoSeconds, 0, 1);
            e.Add(new(AdElementKind.Bar, new AdRect(170, 1460, 740, 44), creative.Accent) { Fill = fraction, Track = Ink.WithAlpha(0.15f), CornerRadius = 22 });
            // Rounds up, so 4.2 seconds left reads 5. The 1e-9 absorbs floating-point error, which
            // could otherwise turn a hair over 3 into 4, and Max holds the count at zero once the
            // video is over.
            var left = Math.Max(0, (int)Math.Ceiling(SimulatedAdNetwork.VideoSeconds - elapsed - 1e-9));
            e.Add(new(AdElementKind.Text, new AdRect(90, 1520, 900, 70), Ink) { Text = left > 0 ? string.Create(CultureInfo.InvariantCulture, $"Reward in {left} s") : "Reward earned", FontSize = 40 });
            AddButton(SimulatedAdNetwork.SkipButtonName, SkipRect, "Skip");
        }
        else if (elapsed >= SimulatedAdNetwork.CloseDelaySeconds - 1e-9)
        {
            AddButton(SimulatedAdNetwork.CloseButtonName, CloseRect, "X");
        }
        else
        {
            // Reached only before the close delay is up, tested with the same 1e-9, so the number
            // counts down to 1 and gives way to the X without showing 0. Until then the view has
            // no control to press.
            var left = (int)Math.Ceiling(SimulatedAdNetwork.CloseDelaySeconds - elapsed - 1e-9);
            e.Add(new(AdElementKind.Text, CloseRect, Color.White.WithAlpha(0.8f)) { Text = left.ToString(CultureInfo.InvariantCulture), FontSize = 56, Bold = true });
        }
        return new AdView(kind, e, controls);

        // Uses one rectangle for both the drawing and the control, so the area reported always
        // matches what is seen. A null pressed name matches no button. Half the height as corner
        // radius makes the square close button a circle and the wider Skip button a pill.
        void AddButton(string name, AdRect rect, string label)
        {
            var down = pressed == name;
            e.Add(new(AdElementKind.Box, rect, down ? Color.Hex("#d8d8d8") : Color.White) { CornerRadius = rect.H / 2 });
            e.Add(new(AdElementKind.Text, rect, Ink) { Text = label, FontSize = 52, Bold = true });
            controls.Add(new AdControl(name, rect, down));
        }
    }
}
