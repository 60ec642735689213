using Splitfire.Runtime.Core;
using Splitfire.Runtime.Ui;

namespace Splitfire.Screens.Layout;

/// <summary>
/// The longest text each text element of the screen can be given, by element name, and how far
/// the renderer may shrink it to fit (1: not at all). A text not listed never changes, so its
/// own text is its longest. The bounds:
/// <list type="bullet">
/// <item>The coin balance is any whole number the store holds: compact at most "2147.48m"; the
/// shop, the offline collection and a buy write it in plain digits, at most ten, which may shrink
/// to 80 % (the width of the compact maximum).</item>
/// <item>A level's points: every hit is worth the fire power (at most 41 after the forty buys) and
/// takes that much off a ball, so a level scores at most about its balls' values plus two fire
/// powers per ball; the fullest level (15 balls of up to 1499 and their 90 pieces) stays under
/// 80,000. Five digits hold every score and record.</item>
/// <item>The level counter grows by one per cleared level: three digits at full size, five (a
/// hundred thousand levels) shrunk into the badges.</item>
/// <item>Upgrades stop after forty buys: at most "40 bps", "500%" and a price of 8630.</item>
/// <item>The offline offer is capped at 925 + 100 per ten offline levels: at most 4925.</item>
/// </list>
/// </summary>
public static class LongestValues
{
    public sealed record Value(string Text, float MinScale = 1f);

    private static readonly Value[] Balance = { new("2147.48m"), new("2147483647", 0.8f) };
    private static readonly Value[] Score = { new("99999") };
    private static readonly Value[] Level = { new("999"), new("99999", 0.6f) };

    private static readonly Dictionary<string, Value[]> ByName = new()
    {
        ["ScoreText"] = Balance,
        ["ScoreText2"] = Balance,
        ["shopScoreText"] = Balance,
        ["shopScoreText2"] = Balance,
        ["gameendScoreText"] = Balance,
        ["GameScoreText"] = new[] { new Value("99.99k") },
        ["mainRecordText"] = Score,
        ["RecordText"] = Score,
        ["RecordText2"] = Score,
        ["CurrentScoreText"] = Score,
        ["BestScoreText"] = new[] { new Value("Record : 99999") },
        ["CurrentLevelText"] = Level,
        ["CurrentLevelText2"] = Level,
        ["CurrentLevelText3"] = Level,
        ["TargetLevelText"] = Level,
        ["TargetLevelText2"] = Level,
        ["TargetLevelText3"] = Level,
        ["GameEndLevelText"] = new[] { new Value("level 999 cleared"), new Value("level 99999 cleared", 0.85f) },
        ["GameOverLevelText"] = new[] { new Value("%100 completed") },
        ["coinText"] = new[] { new Value("9999") },
        ["counterSkinText"] = new[] { new Value("6 of 6") },
        ["counterCannonText"] = new[] { new Value("6 of 6") },
        ["SecondChanceTimerText"] = new[] { new Value("6") },
    };

    private static readonly Value[] UpgradeSpeed = { new("40 bps") };
    private static readonly Value[] UpgradePercent = { new("500%") };
    private static readonly Value[] UpgradePrice = { new("9999"), new("MAX") };

    /// <summary>The values to try for a text element, longest first; its own text when it never changes.</summary>
    public static IReadOnlyList<Value> For(UiText text)
    {
        var name = text.GameObject.Name;
        if (ByName.TryGetValue(name, out var values)) return values;
        // The upgrade cards come twice (menu and level end); the level end's copy ends in "2".
        var key = name.EndsWith('2') ? name[..^1] : name;
        return key switch
        {
            "FireSpeedText" => UpgradeSpeed,
            "FirePowerText" or "CoinRateText" or "OfflineRewardText" => UpgradePercent,
            "FireSpeedCostText" or "FirePowerCostText" or "CoinRateCostText" or "OfflineRewardCostText" => UpgradePrice,
            _ => new[] { new Value(text.Text) },
        };
    }

    /// <summary>Widest number a ball of each size can carry: wave balls reach 1499 ("1.49k"), Small ones (halves of Normal ones) 749.</summary>
    public static string BallLabel(Splitfire.Game.Blocks.BlockType size) =>
        size == Splitfire.Game.Blocks.BlockType.Small ? "749" : "1.49k";

    /// <summary>Gives every listed text of the scene its longest value (for pictures of the worst case).</summary>
    public static void Apply(Scene scene)
    {
        foreach (var c in scene.Components)
            if (c is UiText t && For(t) is { Count: > 0 } v) t.Text = v.MaxBy(x => x.Text.Length)!.Text;
    }
}
