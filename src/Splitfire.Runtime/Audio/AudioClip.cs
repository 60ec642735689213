namespace Splitfire.Runtime.Audio;

/// <summary>
/// Mono 16-bit PCM made in code. The samples are produced on first use (or by
/// <see cref="Prepare"/> on a worker thread), so synthesis never holds up the first frame.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<short[]> _synthesize;
    private readonly Lazy<short[]> _samples;

    public AudioClip(string name, int sampleRate, Func<short[]> synthesize)
    {
        Name = name;
        SampleRate = sampleRate;
        _synthesize = synthesize;
        _samples = new Lazy<short[]>(_synthesize, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public short[] Samples => _samples.Value;
    public bool IsReady => _samples.IsValueCreated;
    public float Length => Samples.Length / (float)SampleRate;

    public void Prepare() => _ = _samples.Value;

    public override string ToString() => Name;
}
