namespace Splitfire.Game;

/// <summary>Choices the host makes when it builds the game screen.</summary>
public sealed class GameOptions
{
    /// <summary>Places the frame-time overlay on the screen.</summary>
    public bool ShowFps { get; init; }

    /// <summary>Lets the bot play the game (<see cref="Autoplay.Autoplayer"/>), attached to the loop at the first screen load.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The store pages the rating prompt opens; this build's own unless a test sets others.</summary>
    public BuildSettings Build { get; init; } = BuildSettings.Current;

    /// <summary>How the bot plays; null for the default policy.</summary>
    public Autoplay.AutoplayPolicy? AutoplayPolicy { get; init; }

    /// <summary>
    /// A line at the foot of the settings panel, for a build whose offline earnings are measured
    /// by this computer's own clock (a test build: the game hosts its own time server); null for none.
    /// </summary>
    public string? ClockNote { get; init; }

    /// <summary>Where the game's time server keeps the time: the game asks GET of this path on the server's base address.</summary>
    public const string TimePath = "/Quarrion/get.php";

    /// <summary>What a test build's settings panel says about its time server.</summary>
    public const string LocalClockNote = "Test build: offline time uses this computer's clock";

    /// <summary>Seed of the bot's own draws (its random video choices), kept apart from the game's random.</summary>
    public ulong AutoplaySeed { get; init; } = 1;
}
