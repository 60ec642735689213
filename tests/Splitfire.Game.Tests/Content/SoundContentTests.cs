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
        var seconds = s.Length / (double)GameSounds.Rate;
        Assert.InRange(seconds, 8, 16);
        Assert.Equal(0, s.Length % (int)Math.Round(GameSounds.Rate * 60.0 / GameMusic.Bpm * 4 / 4)); // whole beats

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

    [Fact]
    public void Effects_list_keeps_the_sound_controllers_order()
    {
        Assert.Equal(new[] { "click", "gameover", "levelend", "explode", "coin", "bounce" }, GameSounds.Effects.Select(c => c.Name));
    }
}
