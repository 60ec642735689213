namespace Splitfire.Game.Core;

/// <summary>How many bullets a volley holds, from the saved fire rate and fire speed.</summary>
public static class VolleyLevel
{
    /// <summary>
    /// A fire rate below 0.09 (compared in double precision) gives 2; then a fire speed above
    /// 2000, 1500 or 1200 gives 5, 4 or 3; otherwise the level keeps its value.
    /// </summary>
    public static int Derive(int current, float fireRate, float fireSpeed)
    {
        var level = current;
        if ((double)fireRate < 0.09) level = 2;
        if (fireSpeed > 2000f) level = 5;
        else if (fireSpeed > 1500f) level = 4;
        else if (fireSpeed > 1200f) level = 3;
        return level;
    }

    /// <summary>Lane offsets of the bullets of one volley, in creation order; empty outside 1 to 5.</summary>
    public static ReadOnlySpan<float> Lanes(int level) => level switch
    {
        1 => [0f],
        2 => [0.1f, -0.1f],
        3 => [0.2f, 0f, -0.2f],
        4 => [0.3f, 0.1f, -0.1f, -0.3f],
        5 => [0.3f, 0.15f, 0f, -0.15f, -0.3f],
        _ => [],
    };
}
