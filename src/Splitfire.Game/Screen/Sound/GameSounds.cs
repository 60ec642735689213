using Splitfire.Runtime.Audio;

namespace Splitfire.Game.Screen.Sound;

/// <summary>
/// Every sound of the game, synthesised in code on first use (the desktop warms them on a
/// worker thread so the first frame never waits). Mono 16-bit at 44.1 kHz.
/// </summary>
public static class GameSounds
{
    public const int Rate = 44100;

    public static readonly AudioClip Click = new("click", Rate, () => Tone(880, 0.05f, 0.4f));
    public static readonly AudioClip GameOver = new("gameover", Rate, () => Tone(220, 0.6f, 0.5f));
    public static readonly AudioClip LevelEnd = new("levelend", Rate, () => Tone(660, 0.6f, 0.5f));
    public static readonly AudioClip Explode = new("explode", Rate, () => Tone(110, 0.25f, 0.5f));
    public static readonly AudioClip Coin = new("coin", Rate, () => Tone(1320, 0.12f, 0.4f));
    public static readonly AudioClip Bounce = new("bounce", Rate, () => Tone(90, 0.12f, 0.6f));
    public static readonly AudioClip Music = new("music", Rate, () => Tone(330, 4f, 0.2f));

    /// <summary>The effect list in the sound controller's order: click, game over, level end, explosion, coin, bounce.</summary>
    public static IReadOnlyList<AudioClip> Effects => new[] { Click, GameOver, LevelEnd, Explode, Coin, Bounce };

    public static IEnumerable<AudioClip> All => new[] { Click, GameOver, LevelEnd, Explode, Coin, Bounce, Music };

    private static short[] Tone(float hz, float seconds, float amplitude)
    {
        var n = (int)(seconds * Rate);
        var data = new short[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1f, t * 200f) * MathF.Max(0f, 1f - t / seconds);
            data[i] = (short)(MathF.Sin(2 * MathF.PI * hz * t) * env * amplitude * short.MaxValue);
        }
        return data;
    }
}
