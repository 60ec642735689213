namespace Splitfire.Game;

/// <summary>Choices the host makes when it builds the game screen.</summary>
public sealed class GameOptions
{
    /// <summary>Places the frame-time overlay on the screen.</summary>
    public bool ShowFps { get; init; }

    /// <summary>Lets the autoplay policy drive the game.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The store pages the rating prompt opens; this build's own unless a test sets others.</summary>
    public BuildSettings Build { get; init; } = BuildSettings.Current;
}
