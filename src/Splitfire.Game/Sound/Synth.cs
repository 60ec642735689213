namespace Splitfire.Game.Sound;

/// <summary>
/// A float mix buffer for one clip. A looping buffer wraps what runs past its end back onto its
/// start, so a note's tail at the end of the music is heard at its beginning and the loop has
/// no seam.
/// </summary>
internal sealed class Mix
{
    public Mix(float seconds, int rate, bool loop = false)
    {
        Rate = rate;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * rate))];
        Loop = loop;
    }

    public float[] Data { get; }
    public int Rate { get; }
    public bool Loop { get; }
    public int Length => Data.Length;

    /// <summary>Index of a time in seconds.</summary>
    public int At(double seconds) => (int)Math.Round(seconds * Rate);

    public void Add(int i, float v)
    {
        if ((uint)i >= (uint)Data.Length)
        {
            if (!Loop) return;
            i %= Data.Length;
            if (i < 0) i += Data.Length;
        }
        Data[i] += v;
    }

    /// <summary>Short linear fades at both ends, so a one-shot neither starts nor stops with a click.</summary>
    public Mix Fade(float inSeconds = 0.0015f, float outSeconds = 0.005f)
    {
        var n = Math.Min(Data.Length, At(inSeconds));
        for (var i = 0; i < n; i++) Data[i] *= i / (float)n;
        var m = Math.Min(Data.Length, At(outSeconds));
        for (var i = 0; i < m; i++) Data[Data.Length - 1 - i] *= i / (float)m;
        return this;
    }

    /// <summary>Scales the mix so its peak is <paramref name="peak"/> of full scale, and converts it to 16-bit samples.</summary>
    public short[] ToPcm(float peak)
    {
        var max = 0f;
        foreach (var v in Data) max = MathF.Max(max, MathF.Abs(v));
        var k = max > 0 ? peak / max : 0f;
        var pcm = new short[Data.Length];
        for (var i = 0; i < Data.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(Data[i] * k * short.MaxValue), -short.MaxValue, short.MaxValue);
        return pcm;
    }
}

/// <summary>White noise from a fixed seed: the same sound on every start, and none of the game's randomness.</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x6D2B79F5u : seed;

    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) / 8388608f - 1f;
    }
}

/// <summary>Oscillators, envelopes and the instruments the game's sounds are made of.</summary>
internal static class Synth
{
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) t[i] = MathF.Sin(i * MathF.Tau / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in turns (1 = a full cycle), from a table with linear interpolation.</summary>
    public static float Sin(double turns)
    {
        var f = turns * TableSize;
        var whole = Math.Floor(f);
        var i = (int)((long)whole & (TableSize - 1));
        var frac = (float)(f - whole);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Attack, then an exponential decay with time constant <paramref name="tau"/>; reaches zero smoothly at <paramref name="length"/>.</summary>
    public static float Pluck(float t, float attack, float tau, float length)
    {
        if (t < 0 || t >= length) return 0;
        var a = attack > 0 ? MathF.Min(1, t / attack) : 1;
        var tail = MathF.Min(1, (length - t) / MathF.Min(0.03f, length * 0.3f));
        return a * MathF.Exp(-t / tau) * tail;
    }

    /// <summary>Attack, hold at <paramref name="sustain"/> after a short decay, release after <paramref name="hold"/>.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float hold, float release)
    {
        if (t < 0) return 0;
        if (t < hold) return Held(t, attack, decay, sustain);
        // The release starts from wherever the note was when let go, even mid-attack or mid-decay.
        var r = (t - hold) / release;
        return r >= 1 ? 0 : Held(hold, attack, decay, sustain) * (1 - r) * (1 - r);
    }

    private static float Held(float t, float attack, float decay, float sustain)
    {
        if (t < attack) return t / attack;
        if (t < attack + decay) return 1 - (1 - sustain) * (t - attack) / decay;
        return sustain;
    }

    // ---- instruments ------------------------------------------------------------------------

    /// <summary>A soft plucked tone: a few harmonics, the higher ones dying faster.</summary>
    public static void Pluck(Mix m, double start, double freq, float length, float amp, float tau = 0.25f) =>
        Struck(m, start, freq, length, amp, tau, 0.004f, (2, 0.35f, 0.5f), (3, 0.12f, 0.3f));

    /// <summary>A bell: a sine with inharmonic partials that ring shorter.</summary>
    public static void Bell(Mix m, double start, double freq, float length, float amp, float tau = 0.3f) =>
        Struck(m, start, freq, length, amp, tau, 0.002f, (2.76, 0.45f, 0.4f), (5.4, 0.2f, 0.2f));

    /// <summary>
    /// A struck tone: the fundamental plus two partials (frequency ratio, weight, and decay as a
    /// share of <paramref name="tau"/>) under a pluck envelope.
    /// </summary>
    private static void Struck(Mix m, double start, double freq, float length, float amp, float tau, float attack,
        (double Ratio, float Weight, float Decay) p2, (double Ratio, float Weight, float Decay) p3)
    {
        var n = m.At(length);
        var i0 = m.At(start);
        // The partials' own decays, stepped per sample instead of calling Exp.
        float d2 = MathF.Exp(-1f / (tau * p2.Decay * m.Rate)), d3 = MathF.Exp(-1f / (tau * p3.Decay * m.Rate));
        float e2 = 1, e3 = 1;
        for (var k = 0; k < n; k++, e2 *= d2, e3 *= d3)
        {
            var t = k / (float)m.Rate;
            var env = Pluck(t, attack, tau, length);
            if (env <= 0) continue;
            var ph = freq * t;
            var v = Sin(ph) + p2.Weight * Sin(p2.Ratio * ph) * e2 + p3.Weight * Sin(p3.Ratio * ph) * e3;
            m.Add(i0 + k, v * env * amp);
        }
    }

    /// <summary>A warm pad voice: two slightly detuned soft triangles with a slow swell.</summary>
    public static void Pad(Mix m, double start, double freq, float length, float amp)
    {
        var n = m.At(length + 0.45f);
        var i0 = m.At(start);
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)m.Rate;
            var env = Adsr(t, 0.25f, 0.3f, 0.8f, length, 0.45f);
            if (env <= 0) continue;
            var a = freq * 1.003 * t;
            var b = freq * 0.997 * t;
            var v = Sin(a) + Sin(b) + (Sin(3 * a) + Sin(3 * b)) * 0.11f;
            m.Add(i0 + k, v * 0.5f * env * amp);
        }
    }

    /// <summary>A round bass: sine with a little second harmonic, gently saturated.</summary>
    public static void Bass(Mix m, double start, double freq, float length, float amp)
    {
        var n = m.At(length + 0.06f);
        var i0 = m.At(start);
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)m.Rate;
            var env = Adsr(t, 0.006f, 0.12f, 0.65f, length, 0.06f);
            if (env <= 0) continue;
            var ph = freq * t;
            var v = Sin(ph) + 0.3f * Sin(2 * ph) + 0.08f * Sin(3 * ph);
            m.Add(i0 + k, MathF.Tanh(v * 1.2f) * env * amp);
        }
    }

    /// <summary>A brassy tone from the first harmonics of a saw, with a soft attack and a late vibrato.</summary>
    public static void Brass(Mix m, double start, double freq, float length, float amp, int harmonics = 7)
    {
        var n = m.At(length + 0.25f);
        var i0 = m.At(start);
        var phase = 0.0;
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)m.Rate;
            var env = Adsr(t, 0.025f, 0.15f, 0.75f, length, 0.25f);
            var vib = 1 + 0.006 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, Math.Max(0, (t - 0.25) * 3));
            phase += freq * vib / m.Rate;
            if (env <= 0) continue;
            // The brightness follows the envelope, as a real horn's does.
            var v = 0f;
            var bright = MathF.Pow(env, 0.35f);
            var w = 1f;
            for (var h = 1; h <= harmonics; h++, w *= bright) v += Sin(h * phase) / h * w;
            m.Add(i0 + k, v * 0.6f * env * amp);
        }
    }

    /// <summary>A hollow square-ish lead (odd harmonics), optionally sagging in pitch.</summary>
    public static void Hollow(Mix m, double start, double freq, float length, float amp, float sag = 0f)
    {
        var n = m.At(length + 0.2f);
        var i0 = m.At(start);
        var phase = 0.0;
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)m.Rate;
            var env = Adsr(t, 0.01f, 0.1f, 0.7f, length, 0.2f);
            phase += freq * (1 - sag * Math.Min(1, t / (length + 0.2f))) / m.Rate;
            if (env <= 0) continue;
            var v = Sin(phase) + Sin(3 * phase) / 3 * 0.6f + Sin(5 * phase) / 5 * 0.3f;
            m.Add(i0 + k, v * env * amp);
        }
    }

    /// <summary>A kick: a sine falling from <paramref name="from"/> to <paramref name="to"/> Hz with a click on top.</summary>
    public static void Kick(Mix m, double start, float amp, float from = 150, float to = 45, float length = 0.28f)
    {
        var n = m.At(length);
        var i0 = m.At(start);
        var phase = 0.0;
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)m.Rate;
            var f = to + (from - to) * MathF.Exp(-t / 0.035f);
            phase += f / m.Rate;
            var env = Pluck(t, 0.0015f, 0.09f, length);
            var click = MathF.Exp(-t / 0.002f) * 0.3f;
            m.Add(i0 + k, (Sin(phase) * env + click * Sin(phase * 7)) * amp);
        }
    }

    /// <summary>A snare or clap: band-limited noise with a short tonal body.</summary>
    public static void Snare(Mix m, double start, float amp, uint seed, float tau = 0.07f)
    {
        var noise = new Noise(seed);
        var n = m.At(tau * 5);
        var i0 = m.At(start);
        float lp = 0, lp2 = 0, prev = 0;
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)m.Rate;
            var x = noise.Next();
            lp += 0.4f * (x - lp);           // tame the top, twice
            lp2 += 0.4f * (lp - lp2);
            var hp = lp2 - prev;             // and the bottom
            prev = lp2;
            var env = Pluck(t, 0.001f, tau, tau * 5);
            var body = Sin(185 * t) * MathF.Exp(-t / 0.04f) * 0.5f;
            m.Add(i0 + k, (hp * 2.6f * env + body) * amp);
        }
    }

    /// <summary>A hi-hat: high-passed noise, short when closed.</summary>
    public static void Hat(Mix m, double start, float amp, uint seed, float tau = 0.018f)
    {
        var noise = new Noise(seed);
        var n = m.At(tau * 6);
        var i0 = m.At(start);
        var prev = 0f;
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)m.Rate;
            var x = noise.Next();
            var hp = x - prev;
            prev = x;
            m.Add(i0 + k, hp * Pluck(t, 0.0005f, tau, tau * 6) * amp);
        }
    }
}
