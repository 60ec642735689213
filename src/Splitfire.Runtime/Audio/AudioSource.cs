using Splitfire.Runtime.Core;

namespace Splitfire.Runtime.Audio;

/// <summary>
/// A sound source: plays its clip from the start (looping if set), stops (cutting its one-shots
/// too) and plays one-shots on top. The volume applies to everything it plays, at once.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    private float _volume = 1f;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (GameObject?.Scene is { } s) s.Audio.VolumeChanged(this);
        }
    }

    public bool IsPlaying { get; private set; }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        IsPlaying = Clip is not null;
        Scene.Audio.Play(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Scene.Audio.Stop(this);
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null) return;
        Scene.Audio.PlayOneShot(this, clip);
    }

    protected internal override void OnDestroy() => Scene.Audio.Stop(this);
}
