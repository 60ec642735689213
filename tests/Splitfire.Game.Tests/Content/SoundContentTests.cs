using Splitfire.Game.Sound;
using Splitfire.Runtime.Audio;

namespace Splitfire.Game.Tests.Content;

public class SoundContentTests
{
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in GameSounds.All) data.Add(c.Name);
        return data;
    }

    private static AudioClip Clip(string name) => GameSounds.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_is_audible_and_never_clips(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        Assert.Equal(GameSounds.Rate, clip.SampleRate);
        Assert.NotEmpty(s);
        var peak = s.Max(v => Math.Abs((int)v)) / 32767.0;
        var rms = Math.Sqrt(s.Average(v => (double)v * v)) / 32767.0;
        Assert.InRange(peak, 0.3, 0.8);                 // headroom left for an effect over the music
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms:F4})");
        Assert.True(Math.Abs(s.Average(v => (double)v)) / 32767.0 < 0.01, $"{name} has a DC offset");
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Effects_start_and_end_without_a_click(string name)
    {
        if (name == GameSounds.Music.Name) return; // the music loops instead; see below
        var s = Clip(name).Samples;
        Assert.True(Math.Abs((int)s[0]) < 600, $"{name} starts at {s[0]}");
        var tail = s[^Math.Min(s.Length, 64)..].Max(v => Math.Abs((int)v));
        Assert.True(tail < 600, $"{name} ends at {tail}");
        Assert.InRange(s.Length / (double)GameSounds.Rate, 0.03, 2.0);
    }

    [Fact]
    public void Music_is_a_seamless_loop_of_whole_bars()
    {
        var s = GameSounds.Music.Samples;
        Assert.Equal(0, s.Length % BarSamples);
        Assert.InRange(s.Length / (double)GameSounds.Rate, 64, 128);

        // Across the loop point the wave moves no more than it does between neighbouring samples elsewhere.
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        var typical = steps[(int)(steps.Length * 0.99)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"seam {Math.Abs(s[0] - s[^1])}, 99th-percentile step {typical}");

        // And the loop's first beat carries on what its last beat rang into: the level there is not a fresh silence.
        var head = Math.Sqrt(s[..2000].Average(v => (double)v * v));
        Assert.True(head > 300, "the loop starts from silence, so the wrap would be heard as a gap");
    }

    private static int BarSamples => (int)Math.Round(GameSounds.Rate * 60.0 / GameMusic.Bpm * 4);

    /// <summary>
    /// No four bars of the loop come round again before the loop itself does: every four-bar
    /// stretch, set against the same length starting at any other beat of the loop, differs by at
    /// least a tenth of its energy. A copied stretch differs by nothing; the sections of this
    /// track, which share drums and much of the bass, differ by a fifth or more.
    /// </summary>
    [Fact]
    public void Music_plays_over_a_minute_before_any_four_bars_repeat()
    {
        var s = GameSounds.Music.Samples;
        // Sums of four samples (11 kHz) keep every tune and drum apart and the check quick.
        var n = s.Length / 4;
        var x = new float[2 * n]; // twice round, so a stretch across the loop point reads on without a wrap
        for (var i = 0; i < x.Length; i++)
        {
            var j = 4 * (i % n);
            x[i] = s[j] + s[j + 1] + s[j + 2] + s[j + 3];
        }
        var bar = BarSamples / 4;
        var beat = bar / 4;
        var window = 4 * bar;
        var worst = (Difference: double.MaxValue, From: 0, To: 0);
        for (var from = 0; from < n; from += bar)
        for (var to = 0; to < n; to += beat)
        {
            var lag = (to - from + n) % n;
            if (lag < window || n - lag < window) continue; // overlapping stretches share samples
            double diff = 0, energy = 0;
            for (var k = 0; k < window; k++)
            {
                var a = x[from + k];
                var b = x[to + k];
                diff += (a - b) * (a - b);
                energy += a * a + b * b;
            }
            var d = diff / energy;
            if (d < worst.Difference) worst = (d, from, to);
        }
        var rate = GameSounds.Rate / 4.0;
        Assert.True(worst.Difference > 0.1,
            $"the four bars from {worst.From / rate:F1} s come round again at {worst.To / rate:F1} s (difference {worst.Difference:F3} of their energy)");
    }
}
