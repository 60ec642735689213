using Splitfire.Runtime.Core;
using Splitfire.Runtime.Rendering;

namespace Splitfire.Runtime.Ui;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of screen text in its box; font size in reference units.</summary>
public sealed class UiText : Component
{
    public string Text = "";
    public float FontSize = 48;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    public Color? ShadowColor;
}
