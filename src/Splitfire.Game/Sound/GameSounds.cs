using Splitfire.Runtime.Audio;
using static Splitfire.Game.Sound.Synth;

namespace Splitfire.Game.Sound;

/// <summary>
/// Every sound of the game, synthesised in code on first use (the desktop warms them on a
/// worker thread so the first frame never waits). Mono 16-bit at 44.1 kHz. Effects peak at or
/// below 0.75 of full scale and the music at 0.75 (played at volume 0.4), so an effect over the
/// music stays clear of clipping.
/// </summary>
public static class GameSounds
{
    public const int Rate = 44100;

    public static readonly AudioClip Click = new("click", Rate, MakeClick);
    public static readonly AudioClip GameOver = new("gameover", Rate, MakeGameOver);
    public static readonly AudioClip LevelEnd = new("levelend", Rate, MakeLevelEnd);
    public static readonly AudioClip Explode = new("explode", Rate, MakeExplode);
    public static readonly AudioClip Coin = new("coin", Rate, MakeCoin);
    public static readonly AudioClip Bounce = new("bounce", Rate, MakeBounce);
    /// <summary>The background track; it loops seamlessly (play it with looping on).</summary>
    public static readonly AudioClip Music = new("music", Rate, () => GameMusic.Render(Rate));

    /// <summary>The effect list in the sound controller's order: click, game over, level end, explosion, coin, bounce.</summary>
    public static IReadOnlyList<AudioClip> Effects => new[] { Click, GameOver, LevelEnd, Explode, Coin, Bounce };

    /// <summary>Every sound: the effects, then the music.</summary>
    public static IEnumerable<AudioClip> All => [.. Effects, Music];

    /// <summary>A soft tick: a short falling sine blip with a breath of noise.</summary>
    private static short[] MakeClick()
    {
        var m = new Mix(0.05f, Rate);
        var noise = new Noise(7);
        var phase = 0.0;
        var lp = 0f;
        for (var k = 0; k < m.Length; k++)
        {
            var t = k / (float)Rate;
            var f = 1150 + 700 * MathF.Exp(-t / 0.006f);
            phase += f / Rate;
            lp += 0.3f * (noise.Next() - lp);
            var env = Synth.Pluck(t, 0.0006f, 0.008f, 0.05f);
            m.Add(k, Sin(phase) * env + lp * MathF.Exp(-t / 0.0015f) * 0.5f);
        }
        return m.Fade().ToPcm(0.42f);
    }

    /// <summary>A low, short thud: a falling sine with a soft knock.</summary>
    private static short[] MakeBounce()
    {
        var m = new Mix(0.16f, Rate);
        Kick(m, 0, 1f, 125, 52, 0.16f);
        var noise = new Noise(3);
        var lp = 0f;
        for (var k = 0; k < m.At(0.03f); k++)
        {
            lp += 0.08f * (noise.Next() - lp);
            m.Add(k, lp * MathF.Exp(-k / (0.008f * Rate)) * 1.5f);
        }
        return m.Fade().ToPcm(0.6f);
    }

    /// <summary>An explosion: noise whose brightness falls away, a deep thump and a few crackles.</summary>
    private static short[] MakeExplode()
    {
        const float length = 0.65f;
        var m = new Mix(length, Rate);
        var noise = new Noise(11);
        var lp1 = 0f;
        var lp2 = 0f;
        for (var k = 0; k < m.Length; k++)
        {
            var t = k / (float)Rate;
            var cutoff = 180 + 3800 * MathF.Exp(-t / 0.07f);
            var a = 1 - MathF.Exp(-MathF.Tau * cutoff / Rate);
            lp1 += a * (noise.Next() - lp1);
            lp2 += a * (lp1 - lp2);
            m.Add(k, lp2 * 2.2f * Synth.Pluck(t, 0.003f, 0.16f, length));
        }
        Kick(m, 0, 0.9f, 110, 36, 0.45f);
        var scatter = new Noise(29);
        for (var c = 0; c < 22; c++)
        {
            var at = 0.04f + (scatter.Next() + 1) * 0.18f;
            var amp = 0.35f * MathF.Exp(-at / 0.18f);
            var i0 = m.At(at);
            for (var k = 0; k < m.At(0.012f); k++) m.Add(i0 + k, scatter.Next() * amp * MathF.Exp(-k / (0.002f * Rate)));
        }
        for (var k = 0; k < m.Length; k++) m.Data[k] = MathF.Tanh(m.Data[k] * 1.3f);
        return m.Fade().ToPcm(0.75f);
    }

    /// <summary>A coin chime: two bright bell notes a fourth apart.</summary>
    private static short[] MakeCoin()
    {
        var m = new Mix(0.5f, Rate);
        Bell(m, 0, Midi(83), 0.25f, 0.6f, 0.1f);
        Bell(m, 0.07, Midi(88), 0.43f, 0.8f, 0.15f);
        return m.Fade().ToPcm(0.6f);
    }

    /// <summary>The level-end fanfare: a brass pickup into a held major chord with sparkles over it.</summary>
    private static short[] MakeLevelEnd()
    {
        var m = new Mix(1.75f, Rate);
        Brass(m, 0.0, Midi(67), 0.08f, 0.5f, 6);
        Brass(m, 0.1, Midi(72), 0.08f, 0.5f, 6);
        Brass(m, 0.2, Midi(76), 0.08f, 0.5f, 6);
        const double hit = 0.32;
        foreach (var note in new[] { 72, 76, 79, 84 }) Brass(m, hit, Midi(note), 0.95f, 0.32f);
        Bass(m, hit, Midi(48), 0.95f, 0.4f);
        Kick(m, hit, 0.55f, 95, 55, 0.5f);
        var sparkle = new[] { 96, 91, 100, 96, 103 };
        for (var i = 0; i < sparkle.Length; i++) Bell(m, hit + 0.1 * i, Midi(sparkle[i]), 0.4f, 0.12f, 0.12f);
        for (var i = 0; i < 4; i++) Synth.Pluck(m, hit + 0.05 * i, Midi(84 + new[] { 0, 4, 7, 12 }[i]), 0.5f, 0.14f, 0.15f);
        return m.Fade().ToPcm(0.72f);
    }

    /// <summary>The game-over sting: three falling notes into a low minor chord that sags.</summary>
    private static short[] MakeGameOver()
    {
        var m = new Mix(1.6f, Rate);
        Hollow(m, 0.0, Midi(75), 0.13f, 0.4f);
        Hollow(m, 0.17, Midi(72), 0.13f, 0.4f);
        Hollow(m, 0.34, Midi(67), 0.13f, 0.4f);
        const double hit = 0.52;
        foreach (var note in new[] { 60, 63, 67 }) Hollow(m, hit, Midi(note), 0.75f, 0.28f, 0.035f);
        Bass(m, hit, Midi(36), 0.8f, 0.45f);
        Kick(m, hit, 0.45f, 90, 45, 0.4f);
        return m.Fade().ToPcm(0.7f);
    }
}
