using static Splitfire.Game.Sound.Synth;

namespace Splitfire.Game.Sound;

/// <summary>
/// The background track: 8 bars at 120 beats a minute (16 s) in C major, C G Am F | C G F G,
/// with bass, pad, a plucked arpeggio, light drums and a bell tune. It is mixed into a looping
/// buffer, so the tails of the last bar ring on over the first and the loop has no seam.
/// </summary>
internal static class GameMusic
{
    public const float Bpm = 120;
    public const int Bars = 8;
    public const float Beat = 60f / Bpm;
    public const float Length = Bars * 4 * Beat;

    private static readonly (int Root, int[] Triad)[] Chords =
    {
        (48, new[] { 60, 64, 67 }), // C
        (43, new[] { 59, 62, 67 }), // G
        (45, new[] { 57, 60, 64 }), // Am
        (41, new[] { 57, 60, 65 }), // F
        (48, new[] { 60, 64, 67 }), // C
        (43, new[] { 59, 62, 67 }), // G
        (41, new[] { 57, 60, 65 }), // F
        (43, new[] { 59, 62, 67 }), // G, leading back to C
    };

    // The tune: (bar, beat in the bar, note, length in beats).
    private static readonly (int Bar, float At, int Note, float Beats)[] Tune =
    {
        (1, 3f, 74, 0.5f), (1, 3.5f, 76, 0.5f),
        (2, 0f, 72, 1f), (2, 1.5f, 76, 1.5f),
        (3, 0f, 77, 1f), (3, 1f, 76, 1f), (3, 2f, 72, 2f),
        (4, 0f, 76, 1f), (4, 1f, 79, 1f), (4, 2f, 76, 0.5f), (4, 2.5f, 74, 0.5f), (4, 3f, 72, 1f),
        (5, 0f, 74, 1.5f), (5, 1.5f, 71, 0.5f), (5, 2f, 67, 1f), (5, 3f, 71, 0.5f), (5, 3.5f, 74, 0.5f),
        (6, 0f, 72, 1f), (6, 1f, 69, 1f), (6, 2f, 72, 0.5f), (6, 2.5f, 77, 0.5f), (6, 3f, 76, 1f),
        (7, 0f, 74, 2f), (7, 2.5f, 67, 0.5f), (7, 3f, 71, 0.5f), (7, 3.5f, 74, 0.5f),
    };

    private static readonly int[] ArpPattern = { 0, 1, 2, 3, 2, 1, 0, 1 };

    public static short[] Render(int rate)
    {
        var m = new Mix(Length, rate, loop: true);
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * 4 * Beat;
            var (root, triad) = Chords[bar];
            foreach (var note in triad) Pad(m, t0, Midi(note), 4 * Beat - 0.1f, 0.075f);

            // Bass: root, root, octave pickup, fifth, root, octave.
            Bass(m, t0, Midi(root), 0.42f, 0.42f);
            Bass(m, t0 + 1 * Beat, Midi(root), 0.2f, 0.36f);
            Bass(m, t0 + 1.5f * Beat, Midi(root + 12), 0.2f, 0.3f);
            Bass(m, t0 + 2 * Beat, Midi(root + 7), 0.42f, 0.38f);
            Bass(m, t0 + 3 * Beat, Midi(root), 0.2f, 0.36f);
            Bass(m, t0 + 3.5f * Beat, Midi(root + 12), 0.2f, 0.3f);

            // Plucked arpeggio in eighths, an octave above the pad.
            var tones = new[] { triad[0] + 12, triad[1] + 12, triad[2] + 12, triad[0] + 24 };
            for (var e = 0; e < 8; e++)
                Synth.Pluck(m, t0 + e * Beat / 2, Midi(tones[ArpPattern[e]]), 0.45f, e % 2 == 0 ? 0.13f : 0.1f, 0.2f);

            // Drums: kick on 1 and 3 (and a push before 3 every other bar), snare on 2 and 4, hats in eighths.
            Kick(m, t0, 0.55f);
            Kick(m, t0 + 2 * Beat, 0.5f);
            if (bar % 2 == 1) Kick(m, t0 + 2.5f * Beat, 0.35f);
            Snare(m, t0 + Beat, 0.2f, (uint)(100 + bar * 2));
            if (bar == Bars - 1)
            {
                for (var f = 0; f < 4; f++) Snare(m, t0 + (3 + f * 0.25f) * Beat, 0.1f + 0.04f * f, (uint)(300 + f), 0.05f);
            }
            else Snare(m, t0 + 3 * Beat, 0.2f, (uint)(101 + bar * 2));
            for (var e = 0; e < 8; e++) Hat(m, t0 + e * Beat / 2, e % 2 == 1 ? 0.075f : 0.045f, (uint)(1000 + bar * 8 + e));
        }
        foreach (var (bar, at, note, beats) in Tune)
            Bell(m, (bar * 4 + at) * Beat, Midi(note), beats * Beat + 0.35f, 0.2f, 0.35f);
        return m.ToPcm(0.75f);
    }
}
