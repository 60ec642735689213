using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Rendering;

/// <summary>Draws a sprite at the object's transform, tinted by <see cref="Color"/>; higher order draws on top.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public int Order;
    public bool FlipX;
}
