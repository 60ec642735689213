using System.Numerics;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Platform.Ads;

/// <summary>A box in the 1080 × 1920 reference space, origin top-left, y down.</summary>
public readonly record struct AdRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;

    public Vector2 Center => new(X + W / 2, Y + H / 2);
}

public enum AdElementKind
{
    /// <summary>A filled, optionally rounded box.</summary>
    Box,
    /// <summary>A line of text centred in its box.</summary>
    Text,
    /// <summary>A picture fitted into its box.</summary>
    Picture,
    /// <summary>A progress bar: the box filled from the left by <see cref="AdElement.Fill"/>.</summary>
    Bar,
}

/// <summary>One thing to draw, in drawing order.</summary>
public sealed record AdElement(AdElementKind Kind, AdRect Rect, Color Color)
{
    public string Text { get; init; } = "";
    public float FontSize { get; init; }
    public bool Bold { get; init; }
    public Sprite? Picture { get; init; }
    /// <summary>0 to 1, for bars.</summary>
    public float Fill { get; init; } = 1f;
    /// <summary>Colour of the unfilled part of a bar.</summary>
    public Color Track { get; init; } = Color.Clear;
    public float CornerRadius { get; init; }
}

/// <summary>A control of an advert, named after the automation driver's rule.</summary>
public sealed record AdControl(string Name, AdRect Rect, bool Pressed);

/// <summary>An advert as plain data: what the renderer draws and where its controls are.</summary>
public sealed record AdView(AdKind Kind, IReadOnlyList<AdElement> Elements, IReadOnlyList<AdControl> Controls);

/// <summary>A house advert: the game promoting its own skins and cannons.</summary>
public sealed record HouseAdCreative(string Headline, string Tagline, Sprite? Picture, Color Accent);
