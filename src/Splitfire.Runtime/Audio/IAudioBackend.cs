namespace Splitfire.Runtime.Audio;

/// <summary>Where sources' sound goes: raylib on the desktop, silence (recorded) elsewhere.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip);
    void VolumeChanged(AudioSource source);
}

/// <summary>Plays nothing; remembers what it was asked, for tests.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public readonly record struct Entry(string Action, string Clip, float Volume);

    /// <summary>Kept only when <see cref="Record"/> is set, so long runs do not grow it.</summary>
    public List<Entry> Log { get; } = new();

    public bool Record { get; set; }

    public void Play(AudioSource source) { if (Record) Log.Add(new("play", source.Clip?.Name ?? "", source.Volume)); }
    public void Stop(AudioSource source) { if (Record) Log.Add(new("stop", source.Clip?.Name ?? "", source.Volume)); }
    public void PlayOneShot(AudioSource source, AudioClip clip) { if (Record) Log.Add(new("oneshot", clip.Name, source.Volume)); }
    public void VolumeChanged(AudioSource source) { }
}
