using static Splitfire.Game.Sound.Synth;

namespace Splitfire.Game.Sound;

/// <summary>
/// The background track: 32 bars at 120 beats a minute (64 s) in C major, four sections of eight
/// bars so that an evening of play does not hear the same bars every quarter of a minute: the
/// theme on a bell (C G Am F | C G F G), an answer to it with busier drums, a half-time bridge in
/// A minor with a hollow lead, and the theme again on brass, over new chords and a driving bass, with the bell above it. It is mixed
/// into a looping buffer, so the tails of the last bar ring on over the first and the loop has no seam.
/// </summary>
internal static class GameMusic
{
    public const float Bpm = 120;
    public const int BarsPerSection = 8;
    public const int Bars = 4 * BarsPerSection;
    public const float Beat = 60f / Bpm;
    public const float Length = Bars * 4 * Beat;

    private enum Groove { Plain, Busy, HalfTime, Full }

    private sealed record Section(
        (int Root, int[] Triad)[] Chords,
        (int Bar, float At, int Note, float Beats)[] Tune,
        Lead Lead,
        int[] Arp,
        Groove Drums);

    private enum Lead { Bell, Hollow, Brass }

    private static readonly (int, int[]) C = (48, new[] { 60, 64, 67 });
    private static readonly (int, int[]) G = (43, new[] { 59, 62, 67 });
    private static readonly (int, int[]) Am = (45, new[] { 57, 60, 64 });
    private static readonly (int, int[]) F = (41, new[] { 57, 60, 65 });
    private static readonly (int, int[]) Em = (40, new[] { 55, 59, 64 });
    private static readonly (int, int[]) Dm = (38, new[] { 57, 62, 65 });
    private static readonly (int, int[]) CLow = (36, new[] { 55, 60, 64 });

    private static readonly (int, int[])[] Theme = { C, G, Am, F, C, G, F, G };

    // Tunes: (bar in the section, beat in the bar, note, length in beats).
    private static readonly (int, float, int, float)[] ThemeTune =
    {
        (1, 3f, 74, 0.5f), (1, 3.5f, 76, 0.5f),
        (2, 0f, 72, 1f), (2, 1.5f, 76, 1.5f),
        (3, 0f, 77, 1f), (3, 1f, 76, 1f), (3, 2f, 72, 2f),
        (4, 0f, 76, 1f), (4, 1f, 79, 1f), (4, 2f, 76, 0.5f), (4, 2.5f, 74, 0.5f), (4, 3f, 72, 1f),
        (5, 0f, 74, 1.5f), (5, 1.5f, 71, 0.5f), (5, 2f, 67, 1f), (5, 3f, 71, 0.5f), (5, 3.5f, 74, 0.5f),
        (6, 0f, 72, 1f), (6, 1f, 69, 1f), (6, 2f, 72, 0.5f), (6, 2.5f, 77, 0.5f), (6, 3f, 76, 1f),
        (7, 0f, 74, 2f), (7, 2.5f, 67, 0.5f), (7, 3f, 71, 0.5f), (7, 3.5f, 74, 0.5f),
    };

    // The answer climbs where the theme falls, and ends on a run down into the bridge.
    private static readonly (int, float, int, float)[] AnswerTune =
    {
        (0, 0f, 79, 1f), (0, 1f, 76, 1f), (0, 2f, 79, 0.5f), (0, 2.5f, 81, 0.5f), (0, 3f, 79, 1f),
        (1, 0f, 74, 1.5f), (1, 1.5f, 71, 0.5f), (1, 2f, 74, 1f), (1, 3f, 76, 0.5f), (1, 3.5f, 74, 0.5f),
        (2, 0f, 72, 1f), (2, 1f, 76, 1f), (2, 2f, 81, 2f),
        (3, 0f, 81, 1f), (3, 1f, 79, 1f), (3, 2f, 77, 1f), (3, 3f, 76, 1f),
        (4, 0f, 76, 1.5f), (4, 1.5f, 79, 0.5f), (4, 2f, 84, 2f),
        (5, 0f, 83, 1f), (5, 1f, 81, 0.5f), (5, 1.5f, 79, 0.5f), (5, 2f, 74, 2f),
        (6, 0f, 72, 1f), (6, 1f, 77, 1f), (6, 2f, 81, 1f), (6, 3f, 79, 1f),
        (7, 0f, 79, 1.5f), (7, 1.5f, 77, 0.5f), (7, 2f, 76, 0.5f), (7, 2.5f, 74, 0.5f), (7, 3f, 71, 1f),
    };

    // The bridge sings long notes over the minor chords and rises back towards the theme.
    private static readonly (int, float, int, float)[] BridgeTune =
    {
        (0, 0f, 76, 2f), (0, 2f, 72, 1f), (0, 3f, 74, 1f),
        (1, 0f, 71, 3f), (1, 3f, 67, 0.5f), (1, 3.5f, 71, 0.5f),
        (2, 0f, 72, 2f), (2, 2f, 69, 1f), (2, 3f, 72, 1f),
        (3, 0f, 67, 3f),
        (4, 0f, 77, 2f), (4, 2f, 76, 1f), (4, 3f, 74, 1f),
        (5, 0f, 76, 2f), (5, 2f, 72, 2f),
        (6, 0f, 69, 1f), (6, 1f, 72, 1f), (6, 2f, 77, 1f), (6, 3f, 76, 1f),
        (7, 0f, 74, 2f), (7, 2f, 71, 1f), (7, 3f, 74, 0.5f), (7, 3.5f, 76, 0.5f),
    };

    private static readonly Section[] Sections =
    {
        new(Theme, ThemeTune, Lead.Bell, new[] { 0, 1, 2, 3, 2, 1, 0, 1 }, Groove.Plain),
        new(Theme, AnswerTune, Lead.Bell, new[] { 0, 2, 1, 3, 0, 2, 1, 3 }, Groove.Busy),
        new(new[] { Am, Em, F, CLow, Dm, Am, F, G }, BridgeTune, Lead.Hollow, new[] { 0, 1, 2, 1, 0, 1, 2, 1 }, Groove.HalfTime),
        new(new[] { C, Em, Am, F, C, Em, F, G }, ThemeTune, Lead.Brass, new[] { 0, 1, 2, 3, 3, 2, 1, 2 }, Groove.Full),
    };

    public static short[] Render(int rate)
    {
        var m = new Mix(Length, rate, loop: true);
        for (var s = 0; s < Sections.Length; s++)
        {
            var section = Sections[s];
            var first = s * BarsPerSection;
            for (var b = 0; b < BarsPerSection; b++)
                Bar(m, section, first + b, b, s);
            foreach (var (bar, at, note, beats) in section.Tune)
            {
                var t = ((first + bar) * 4 + at) * Beat;
                var length = beats * Beat;
                switch (section.Lead)
                {
                    case Lead.Bell:
                        Bell(m, t, Midi(note), length + 0.35f, 0.2f, 0.35f);
                        break;
                    case Lead.Hollow:
                        Hollow(m, t, Midi(note), length - 0.05f, 0.085f);
                        break;
                    case Lead.Brass:
                        // The brass sings the theme; a softer bell an octave up keeps the first section's colour.
                        Brass(m, t, Midi(note), length - 0.05f, 0.11f);
                        Bell(m, t, Midi(note + 12), length + 0.3f, 0.07f, 0.3f);
                        break;
                }
            }
        }
        return m.ToPcm(0.75f);
    }

    private static void Bar(Mix m, Section section, int bar, int inSection, int sectionIndex)
    {
        var t0 = bar * 4 * Beat;
        var (root, triad) = section.Chords[inSection];
        var halfTime = section.Drums == Groove.HalfTime;
        // The answer voices its chords one inversion higher, so it sounds brighter than the theme.
        var voicing = section.Drums == Groove.Busy ? new[] { triad[1], triad[2], triad[0] + 12 } : triad;
        foreach (var note in voicing) Pad(m, t0, Midi(note), 4 * Beat - 0.1f, halfTime ? 0.1f : 0.075f);

        if (halfTime)
        {
            // Long bass notes under the bridge: root, then the fifth in the second half.
            Bass(m, t0, Midi(root), 1.4f, 0.42f);
            Bass(m, t0 + 2 * Beat, Midi(root + 7), 0.9f, 0.34f);
            Bass(m, t0 + 3.5f * Beat, Midi(root + 12), 0.2f, 0.26f);
        }
        else if (section.Drums == Groove.Full)
        {
            // Driving eighths for the last section, root and octave in turn, the fifth before the next bar.
            for (var e = 0; e < 8; e++)
            {
                var note = e == 7 ? root + 7 : e % 2 == 0 ? root : root + 12;
                Bass(m, t0 + e * Beat / 2, Midi(note), 0.18f, e % 2 == 0 ? 0.4f : 0.3f);
            }
        }
        else
        {
            // Bass: root, root, octave pickup, fifth, root, octave; the answer skips the second root.
            Bass(m, t0, Midi(root), 0.42f, 0.42f);
            if (section.Drums != Groove.Busy) Bass(m, t0 + 1 * Beat, Midi(root), 0.2f, 0.36f);
            Bass(m, t0 + 1.5f * Beat, Midi(root + 12), 0.2f, 0.3f);
            Bass(m, t0 + 2 * Beat, Midi(root + 7), 0.42f, 0.38f);
            Bass(m, t0 + 3 * Beat, Midi(root), 0.2f, 0.36f);
            Bass(m, t0 + 3.5f * Beat, Midi(root + 12), 0.2f, 0.3f);
        }

        // Plucked arpeggio an octave above the pad: eighths, sixteenths in the second half of the last section.
        var tones = new[] { triad[0] + 12, triad[1] + 12, triad[2] + 12, triad[0] + 24 };
        var steps = section.Drums == Groove.Full && inSection >= 4 ? 16 : 8;
        for (var e = 0; e < steps; e++)
        {
            if (halfTime && e % 2 == 1) continue;
            var tone = tones[section.Arp[e % section.Arp.Length]];
            Synth.Pluck(m, t0 + e * 4 * Beat / steps, Midi(tone), steps == 16 ? 0.3f : 0.45f, e % 2 == 0 ? 0.13f : 0.1f, 0.2f);
        }

        Drums(m, section.Drums, t0, bar, inSection, sectionIndex);
    }

    private static void Drums(Mix m, Groove groove, float t0, int bar, int inSection, int sectionIndex)
    {
        var seed = (uint)(100 + bar * 16);
        var last = inSection == BarsPerSection - 1;
        if (groove == Groove.HalfTime)
        {
            // Kick on 1, snare on 3, soft hats on the beats; the last bar builds back up in eighths.
            Kick(m, t0, 0.5f);
            if (inSection % 2 == 1) Kick(m, t0 + 2.5f * Beat, 0.3f);
            if (last)
                for (var e = 0; e < 8; e++) Snare(m, t0 + e * Beat / 2, 0.05f + 0.02f * e, seed + (uint)e, 0.05f);
            else Snare(m, t0 + 2 * Beat, 0.22f, seed);
            for (var q = 0; q < 4; q++) Hat(m, t0 + q * Beat, 0.05f, seed + 8 + (uint)q);
            return;
        }

        // Kick on 1 and 3 (and a push before 3 every other bar, every bar when busy), snare on 2 and 4, hats in eighths.
        Kick(m, t0, 0.55f);
        Kick(m, t0 + 2 * Beat, 0.5f);
        if (bar % 2 == 1 || groove != Groove.Plain) Kick(m, t0 + 2.5f * Beat, 0.35f);
        Snare(m, t0 + Beat, 0.2f, seed);
        if (last && sectionIndex % 2 == 1)
        {
            // A roll on the last beat leads into the next section (and, at the end, back to the start).
            for (var f = 0; f < 4; f++) Snare(m, t0 + (3 + f * 0.25f) * Beat, 0.1f + 0.04f * f, seed + 2 + (uint)f, 0.05f);
        }
        else Snare(m, t0 + 3 * Beat, 0.2f, seed + 1);
        var hats = groove == Groove.Full && inSection >= 4 ? 16 : 8;
        for (var e = 0; e < hats; e++)
        {
            var offBeat = hats == 8 ? e % 2 == 1 : e % 4 == 2;
            Hat(m, t0 + e * 4 * Beat / hats, offBeat ? 0.075f : 0.04f, seed + 6 + (uint)e);
        }
        if (groove == Groove.Busy)
        {
            // Open hats on the "and" of 2 and 4.
            Hat(m, t0 + 1.5f * Beat, 0.06f, seed + 30, 0.07f);
            Hat(m, t0 + 3.5f * Beat, 0.06f, seed + 31, 0.07f);
        }
    }
}
