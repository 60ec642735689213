using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Audio;

/// <summary>The audio the game hears: every call goes to the host's backend and is noted in the journal.</summary>
internal sealed class JournaledAudio(IAudioBackend inner, FeedbackJournal journal, Core.GameClock clock) : IAudioBackend
{
    public void Play(AudioSource source)
    {
        journal.Audio(clock.Frame, "play", source.Clip?.Name ?? "", source.GameObject.Path);
        inner.Play(source);
    }

    public void Stop(AudioSource source)
    {
        journal.Audio(clock.Frame, "stop", source.Clip?.Name ?? "", source.GameObject.Path);
        inner.Stop(source);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        journal.Audio(clock.Frame, "oneshot", clip.Name, source.GameObject.Path);
        inner.PlayOneShot(source, clip);
    }

    public void VolumeChanged(AudioSource source) => inner.VolumeChanged(source);
}
