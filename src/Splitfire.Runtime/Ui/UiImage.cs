using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Ui;

/// <summary>A filled box (rounded, optional gradient, outline and icon) with a fill fraction for bars.</summary>
public sealed class UiImage : Component
{
    public Color Color = Color.White;
    /// <summary>Bottom colour of a vertical gradient; null for a flat fill.</summary>
    public Color? GradientBottom;
    /// <summary>0 to 1: how much of the box is filled, from the left.</summary>
    public float FillAmount = 1f;
    public bool IsFillBar;
    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius;
    public Color? Outline;
    public float OutlineWidth = 0f;
    /// <summary>A picture drawn inside the box, fitted to it (shop previews, icons).</summary>
    public Sprite? Icon;
    public Color IconColor = Color.White;
    /// <summary>Drop shadow under panels and buttons.</summary>
    public bool Shadow;
}
