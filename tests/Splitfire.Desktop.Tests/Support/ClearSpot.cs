using System.Numerics;
using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;
using Splitfire.Runtime.Ui;

namespace Splitfire.Desktop.Tests.Support;

/// <summary>A box in the 1080 × 1920 reference space.</summary>
public readonly record struct RefBox(float X, float Y, float W, float H)
{
    public RefBox Inflate(float by) => new(X - by, Y - by, W + 2 * by, H + 2 * by);

    /// <summary>How far the point is from the box: 0 inside it.</summary>
    public float DistanceTo(Vector2 p)
    {
        var dx = MathF.Max(0, MathF.Max(X - p.X, p.X - (X + W)));
        var dy = MathF.Max(0, MathF.Max(Y - p.Y, p.Y - (Y + H)));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static RefBox Of(UiRect rect)
    {
        var (x, y, w, h) = rect.Absolute();
        return new RefBox(x, y, w, h);
    }
}

/// <summary>A point of a box where nothing else is drawn, with the colour the box has there.</summary>
public sealed record Spot(string What, Vector2 Reference, Color Colour, float Clearance)
{
    /// <summary>The viewport pixel of the point at the given interface scale (0.5 in a 540 × 960 window).</summary>
    public (int X, int Y) Pixel(float uiScale) => ((int)(Reference.X * uiScale), (int)(Reference.Y * uiScale));

    public override string ToString() => $"{What} at ({Reference.X:0}, {Reference.Y:0}) in reference units, {Clearance:0} clear";
}

/// <summary>
/// Finds, inside a filled box of the layout, the point farthest from its edges (round corners
/// included) and from everything drawn over it, and the colour of the box's vertical gradient
/// there. The screenshot tests compare that colour with the window's pixel, so the point stays
/// valid when the layout moves things about.
/// </summary>
public static class ClearSpot
{
    /// <summary>Shadows of the interface kit fall 8 units down and fade over 18.</summary>
    private const float ShadowReach = 26f;

    public static Spot Find(string what, RefBox box, float radius, Color top, Color bottom, IEnumerable<RefBox> covers)
    {
        var obstacles = covers.ToList();
        var best = Vector2.Zero;
        var bestClear = float.NegativeInfinity;
        const float step = 4f;
        for (var y = box.Y + step / 2; y < box.Y + box.H; y += step)
        for (var x = box.X + step / 2; x < box.X + box.W; x += step)
        {
            var p = new Vector2(x, y);
            var clear = EdgeClearance(box, radius, p);
            if (clear <= bestClear) continue;
            foreach (var o in obstacles)
            {
                clear = MathF.Min(clear, o.DistanceTo(p));
                if (clear <= bestClear) break;
            }
            if (clear > bestClear)
            {
                bestClear = clear;
                best = p;
            }
        }
        var t = Math.Clamp((best.Y - box.Y) / box.H, 0f, 1f);
        return new Spot(what, best, top.Lerp(bottom, t), bestClear);
    }

    /// <summary>
    /// An interface element with its own paint (a card, a button, a badge): everything drawn below
    /// it in the tree and the given extra boxes count as covering it. A text covers the box of its
    /// glyphs when its shown text is known (from a state dump), otherwise its whole box.
    /// </summary>
    public static Spot Of(GameObject element, IReadOnlyDictionary<string, string>? shownTexts = null, IEnumerable<RefBox>? alsoCovering = null)
    {
        var image = element.GetComponent<UiImage>() ?? throw new ArgumentException($"{element.Path} paints nothing");
        var rect = element.GetComponent<UiRect>()!;
        var box = RefBox.Of(rect);
        var unit = box.W / Math.Max(rect.Width, 1e-4f);
        var covers = new List<RefBox>(alsoCovering ?? Array.Empty<RefBox>());
        foreach (var d in Descendants(element)) covers.AddRange(Covers(d, shownTexts));
        return Find(element.Path, box, image.CornerRadius * unit, image.Color, image.GradientBottom ?? image.Color, covers);
    }

    private static IEnumerable<GameObject> Descendants(GameObject go)
    {
        foreach (var child in go.Children)
        {
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    private static IEnumerable<RefBox> Covers(GameObject go, IReadOnlyDictionary<string, string>? shownTexts)
    {
        if (go.GetComponent<UiRect>() is not { } rect) yield break;
        var box = RefBox.Of(rect);
        if (go.GetComponent<UiImage>() is { } image && (image.Color.A > 0.02f || image.GradientBottom is { A: > 0.02f } || image.Icon is not null || image.Outline is not null))
            yield return image.Shadow ? box.Inflate(ShadowReach) : box;
        if (go.GetComponent<UiText>() is { } text)
        {
            if (shownTexts is not null && shownTexts.TryGetValue(go.Path, out var shown))
                yield return Glyphs(box, shown, text.FontSize * box.W / Math.Max(rect.Width, 1e-4f), text.Align);
            else
                yield return box;
        }
    }

    /// <summary>
    /// A generous box around the glyphs of a text laid out in <paramref name="box"/>: three quarters
    /// of the font size per character (wider than any letter of our bold face) and a full font size
    /// per line, placed as the renderer places it (vertically centred, aligned sideways).
    /// </summary>
    public static RefBox Glyphs(RefBox box, string text, float fontSize, TextAlign align)
    {
        if (text.Length == 0) return new RefBox(box.X + box.W / 2, box.Y + box.H / 2, 0, 0);
        var lines = text.Split('\n');
        var w = MathF.Min(box.W, lines.Max(l => l.Length) * fontSize * 0.75f);
        var h = MathF.Min(box.H, lines.Length * fontSize * 1.25f);
        var x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.W - w,
            _ => box.X + (box.W - w) / 2,
        };
        return new RefBox(x, box.Y + (box.H - h) / 2, w, h).Inflate(4);
    }

    /// <summary>How deep the point lies inside the rounded box (negative outside it).</summary>
    private static float EdgeClearance(RefBox box, float radius, Vector2 p)
    {
        var r = Math.Clamp(radius, 0, MathF.Min(box.W, box.H) / 2);
        var straight = MathF.Min(MathF.Min(p.X - box.X, box.X + box.W - p.X), MathF.Min(p.Y - box.Y, box.Y + box.H - p.Y));
        var cx = Math.Clamp(p.X, box.X + r, box.X + box.W - r);
        var cy = Math.Clamp(p.Y, box.Y + r, box.Y + box.H - r);
        if (cx == p.X || cy == p.Y) return straight;
        // In a corner square: the distance to the corner's arc.
        return r - Vector2.Distance(p, new Vector2(cx, cy));
    }
}
