namespace Splitfire.Game.Autoplay;

/// <summary>What the bot has on screen, as a player would name it: where an evening of play goes.</summary>
public enum BotScreen
{
    /// <summary>Playing a level: the cannon held and steered.</summary>
    Play,
    /// <summary>A full-screen advert between runs, until its close control is pressed.</summary>
    Interstitial,
    /// <summary>A rewarded video, watched or skipped.</summary>
    Video,
    Menu,
    LevelEnd,
    GameOver,
    SecondChance,
    OfflineOffer,
    Shop,
    Paused,
    /// <summary>A panel the bot does not look for (the rating prompt, the tutorial, the reset question).</summary>
    OtherPanel,
    /// <summary>Nothing to press and nothing to play: a level's last ball gone before its card shows, a panel sliding in.</summary>
    Between,
}

/// <summary>Seconds of the player's clock (real frame time, advert frames included) on each kind of screen.</summary>
public sealed class ScreenTime
{
    private readonly double[] _seconds = new double[Enum.GetValues<BotScreen>().Length];

    public double this[BotScreen screen] => _seconds[(int)screen];

    internal void Add(BotScreen screen, double seconds) => _seconds[(int)screen] += seconds;

    /// <summary>"play 812.3 s, interstitial 41.0 s, …", the largest first, screens never seen left out.</summary>
    public override string ToString() => string.Join(", ",
        Enum.GetValues<BotScreen>().Where(s => this[s] > 0).OrderByDescending(s => this[s])
            .Select(s => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Name(s)} {this[s]:0.0} s")));

    public static string Name(BotScreen s) => s switch
    {
        BotScreen.LevelEnd => "level end",
        BotScreen.GameOver => "game over",
        BotScreen.SecondChance => "second chance",
        BotScreen.OfflineOffer => "offline offer",
        BotScreen.OtherPanel => "other panel",
        BotScreen.Between => "between screens",
        _ => s.ToString().ToLowerInvariant(),
    };
}
