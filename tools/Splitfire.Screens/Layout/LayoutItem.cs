using Splitfire.Runtime.Core;

namespace Splitfire.Screens.Layout;

/// <summary>A box in the 1080 × 1920 reference space, origin top-left, y down.</summary>
public readonly record struct Box(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;

    /// <summary>How far two boxes cover each other, across and down (0 or less: apart).</summary>
    public (float Across, float Down) Overlap(Box o) =>
        (MathF.Min(Right, o.Right) - MathF.Max(X, o.X), MathF.Min(Bottom, o.Bottom) - MathF.Max(Y, o.Y));

    public Box Inflate(float by) => new(X - by, Y - by, W + 2 * by, H + 2 * by);

    public bool Contains(Box o, float tolerance) =>
        o.X >= X - tolerance && o.Y >= Y - tolerance && o.Right <= Right + tolerance && o.Bottom <= Bottom + tolerance;

    public override string ToString() => $"({X:0},{Y:0} {W:0}×{H:0})";
}

public enum ItemKind { Text, Control, Picture, Plate }

/// <summary>
/// Something the player reads or presses, as drawn: a text by the ink of its lines, a control by
/// its box, a picture by the box it is fitted into, a painted plate under any of them by its box. <see cref="Layer"/> counts the full-screen
/// covers drawn before it; <see cref="Card"/> is the painted box it sits on, if any.
/// </summary>
public sealed record LayoutItem(string Path, ItemKind Kind, GameObject Object, Box Box, int Layer, Box? Card, string? CardPath)
{
    public bool IsWithin(LayoutItem other) => IsUnder(Object, other.Object);

    /// <summary>Whether <paramref name="ancestor"/> holds <paramref name="o"/>, at any depth.</summary>
    public static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    public override string ToString() => $"{Kind.ToString().ToLowerInvariant()} {Path}";
}

public enum FindingKind
{
    /// <summary>Two texts, controls or pictures of one layer cover each other.</summary>
    Overlap,
    /// <summary>A text is wider (or taller) than its box at the longest value it can show.</summary>
    Overflow,
    /// <summary>Something visible reaches past the 1080 × 1920 reference area.</summary>
    OffScreen,
    /// <summary>Something sticks out of the card or button it sits on.</summary>
    OutOfCard,
    /// <summary>A ball's number does not fit inside the ball.</summary>
    OutOfBall,
    /// <summary>The keyboard focus ring round a control would reach past the screen or onto another control.</summary>
    FocusRing,
    /// <summary>Part of the play overlay stands where balls wait and slide in, at the top corners.</summary>
    EntryLane,
    /// <summary>A ball's number has another ball's body drawn over it, or a text of the interface stands bare (on no plate) over a ball.</summary>
    CoveredByBall,
    /// <summary>Two balls' numbers overlap and the one in front does not hide the other: their digits run together.</summary>
    NumbersMeet,
}

/// <summary>One fault of a layout: what, which element (and which other one), and the figures.</summary>
public sealed record Finding(FindingKind Kind, string Path, string? Other, string Detail)
{
    public override string ToString() => Other is null ? $"{Kind}: {Path} — {Detail}" : $"{Kind}: {Path} × {Other} — {Detail}";
}
