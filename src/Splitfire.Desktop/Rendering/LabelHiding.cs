using Raylib_cs;
using Splitfire.Runtime.Core;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// Where world texts that hide (<see cref="Splitfire.Runtime.Rendering.WorldText.Hides"/>) cover one
/// another in a frame: each is given its box in viewport pixels with its place in the drawing order,
/// and a text is then drawn only in the part of its box that no later text of another owner covers,
/// as a few rectangles (none when it is covered whole). The front ball's number thus wins where two
/// numbers meet, instead of their digits running together.
/// </summary>
public sealed class LabelHiding
{
    /// <summary>More pieces than this and the text is drawn whole: a crowd that dense reads badly either way, and drawing stays bounded.</summary>
    private const int MaxPieces = 24;

    private readonly List<(int Index, GameObject Owner, Rectangle Box)> _boxes = new();
    private readonly List<Rectangle> _pieces = new();
    private readonly List<Rectangle> _next = new();

    public void Begin() => _boxes.Clear();

    /// <summary>A hiding text at <paramref name="index"/> of the drawing order, with its box.</summary>
    public void Add(int index, GameObject owner, Rectangle box) => _boxes.Add((index, owner, box));

    /// <summary>
    /// The rectangles to draw the text at <paramref name="index"/> in, or null when no later text covers
    /// it (draw it whole). Strips thinner than <paramref name="thinnest"/> pixels are left out: what
    /// shows of a text there is a sliver of a digit's rim, which reads as a stray line. Valid until the next call.
    /// </summary>
    public IReadOnlyList<Rectangle>? Visible(int index, float thinnest)
    {
        var at = -1;
        for (var k = 0; k < _boxes.Count && at < 0; k++)
            if (_boxes[k].Index == index) at = k;
        if (at < 0) return null;
        var (_, owner, box) = _boxes[at];
        _pieces.Clear();
        _pieces.Add(box);
        var cut = false;
        for (var k = at + 1; k < _boxes.Count; k++)
        {
            var (_, other, cover) = _boxes[k];
            if (other == owner || !Overlaps(box, cover)) continue;
            cut = true;
            Subtract(cover);
            if (_pieces.Count == 0 || _pieces.Count > MaxPieces) break;
        }
        if (!cut || _pieces.Count > MaxPieces) return null;
        for (var k = _pieces.Count - 1; k >= 0; k--)
            if (MathF.Min(_pieces[k].Width, _pieces[k].Height) < thinnest) _pieces.RemoveAt(k);
        return _pieces;
    }

    private void Subtract(Rectangle c)
    {
        _next.Clear();
        foreach (var p in _pieces)
        {
            if (!Overlaps(p, c))
            {
                _next.Add(p);
                continue;
            }
            float top = MathF.Max(p.Y, c.Y), bottom = MathF.Min(p.Y + p.Height, c.Y + c.Height);
            if (c.Y > p.Y) _next.Add(new Rectangle(p.X, p.Y, p.Width, c.Y - p.Y));
            if (c.Y + c.Height < p.Y + p.Height) _next.Add(new Rectangle(p.X, c.Y + c.Height, p.Width, p.Y + p.Height - (c.Y + c.Height)));
            if (c.X > p.X) _next.Add(new Rectangle(p.X, top, c.X - p.X, bottom - top));
            if (c.X + c.Width < p.X + p.Width) _next.Add(new Rectangle(c.X + c.Width, top, p.X + p.Width - (c.X + c.Width), bottom - top));
        }
        _pieces.Clear();
        _pieces.AddRange(_next);
    }

    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
