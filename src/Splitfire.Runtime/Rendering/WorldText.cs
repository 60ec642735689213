using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Rendering;

/// <summary>Text in the world, centred on the object; its size follows the object's scale.</summary>
public sealed class WorldText : Component
{
    public string Text = "";
    /// <summary>Height of a line in world units at scale 1.</summary>
    public float FontSize = 0.5f;
    /// <summary>Widest the text may be drawn, in world units at scale 1 (0: no limit); a wider text is drawn smaller to fit.</summary>
    public float MaxWidth;
    public Color Color = Color.White;
    public int Order = 10;
    /// <summary>Drawn upright whatever the object's rotation (block numbers stay readable while the ball spins).</summary>
    public bool KeepUpright = true;
    public bool Bold = true;
    /// <summary>A line of this colour round every glyph (none while clear), <see cref="OutlineWidth"/> × the font size thick.</summary>
    public Color Outline = Color.Clear;
    public float OutlineWidth;
    /// <summary>
    /// The text hides, where its own box (ink and outline) lies, every other hiding text drawn
    /// before it that belongs to another object (texts of one object, a number and its shadow,
    /// never hide each other). Two overlapping labels then read as one over the other instead of
    /// printing their digits into each other. Only upright texts hide.
    /// </summary>
    public bool Hides;

    /// <summary>Whose label this text is: texts of one owner never hide each other (the object's parent, or the object itself at the top).</summary>
    public GameObject Owner => GameObject.Parent ?? GameObject;
}
