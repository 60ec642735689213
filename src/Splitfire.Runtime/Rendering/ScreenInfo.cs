namespace Splitfire.Runtime.Rendering;

/// <summary>The game's viewport in pixels (inside the letterbox on the desktop), and the UI reference size.</summary>
public sealed class ScreenInfo
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;

    /// <summary>Viewport pixels per UI reference unit.</summary>
    public float UiScale => Height / ReferenceHeight;
}
