using Splitfire.Game.Sound;

namespace Splitfire.Game.Tests.Content;

/// <summary>An envelope that jumps is heard as a click, so every envelope moves smoothly from 0 back to 0.</summary>
public class EnvelopeTests
{
    // Columns: attack, decay, sustain, hold (when the note is let go), release. Includes notes let go mid-attack and mid-decay.
    public static TheoryData<float, float, float, float, float> Notes() => new()
    {
        { 0.025f, 0.15f, 0.75f, 0.95f, 0.25f },
        { 0.025f, 0.15f, 0.75f, 0.08f, 0.25f },
        { 0.25f, 0.3f, 0.8f, 0.1f, 0.45f },
        { 0.006f, 0.12f, 0.65f, 0.2f, 0.06f },
    };

    [Theory]
    [MemberData(nameof(Notes))]
    public void Adsr_has_no_jumps_and_ends_silent(float attack, float decay, float sustain, float hold, float release)
    {
        const float dt = 1f / 44100;
        var prev = 0f;
        var maxStep = 0f;
        for (var t = 0f; t < hold + release + 0.01f; t += dt)
        {
            var v = Synth.Adsr(t, attack, decay, sustain, hold, release);
            Assert.InRange(v, 0f, 1f);
            maxStep = MathF.Max(maxStep, MathF.Abs(v - prev));
            prev = v;
        }
        Assert.Equal(0f, prev);
        // The steepest legal slope is the attack's: 1 / attack per second.
        Assert.True(maxStep <= dt / attack * 1.01f, $"envelope jumps by {maxStep}");
    }

    [Theory]
    [InlineData(0.004f, 0.25f, 0.45f)]
    [InlineData(0.002f, 0.1f, 0.25f)]
    public void Pluck_rises_decays_and_reaches_zero_at_its_end(float attack, float tau, float length)
    {
        const float dt = 1f / 44100;
        var prev = 0f;
        var maxStep = 0f;
        for (var t = 0f; t <= length + dt; t += dt)
        {
            var v = Synth.Pluck(t, attack, tau, length);
            maxStep = MathF.Max(maxStep, MathF.Abs(v - prev));
            prev = v;
        }
        Assert.Equal(0f, prev);
        Assert.True(maxStep <= dt / attack * 1.01f, $"envelope jumps by {maxStep}");
    }
}
