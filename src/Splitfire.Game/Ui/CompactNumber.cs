using System.Globalization;

namespace Splitfire.Game.Ui;

/// <summary>Numbers in a few characters: plain below 1,000, then "k" and "m" with two truncated decimals.</summary>
public static class CompactNumber
{
    public static string FormatCompactNumber(int value)
    {
        if (value >= 1_000_000) return Band(value, 1_000_000, 10_000, "m");
        if (value >= 1_000) return Band(value, 1_000, 10, "k");
        return value.ToString(CultureInfo.InvariantCulture);
    }

    private static string Band(int value, int unit, int hundredth, string suffix)
    {
        var whole = value / unit;
        var fraction = (value - whole * unit) / hundredth;
        return whole.ToString(CultureInfo.InvariantCulture) + "." + fraction.ToString("00", CultureInfo.InvariantCulture) + suffix;
    }
}
