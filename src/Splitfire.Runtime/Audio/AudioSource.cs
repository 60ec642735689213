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

    private float _gain = 1f;

    /// <summary>
    /// The player's own level for this source (a volume slider, muting while away), 0 to 1, applied
    /// on top of <see cref="Volume"/>, which stays the game's own; what is heard is <see cref="OutputVolume"/>.
    /// </summary>
    public float Gain
    {
        get => _gain;
        set
        {
            var gain = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (gain == _gain) return;
            _gain = gain;
            if (GameObject?.Scene is { } s) s.Audio.VolumeChanged(this);
        }
    }

    public float OutputVolume => _volume * _gain;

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
