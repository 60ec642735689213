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
}
