using System.Collections;
using Splitfire.Game.Core;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Core;

namespace Splitfire.Game.Ui;

/// <summary>
/// The sound controller: effects as one-shots on one source, music on another, volumes from
/// the saved switches. The bounce and coin sounds are locked for 0.1 s and 0.03 s of game time.
/// </summary>
public sealed class SFXMenager : Component
{
    /// <summary>This screen's SFXMenager (each game in the process has its own; see <see cref="SceneSlot{T}"/>).</summary>
    public static SFXMenager? instance
    {
        get => SceneSlot<SFXMenager>.Value;
        set => SceneSlot<SFXMenager>.Value = value;
    }

    public List<AudioClip> SoundList = new();
    public AudioSource? audioSource;
    public AudioSource? bgSource;
    public bool isPlaying;
    public bool isPlaying2;
    public RoutineHandle? timeCor;

    private readonly Wait _fadeWait = new(0.1f);

    protected override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
        MyUpdate();
    }

    public void MyUpdate()
    {
        var prefs = Scene.Prefs;
        if (audioSource is not null) audioSource.Volume = prefs.GetInt(PrefKeys.Sound) == 0 ? 1f : 0f;
        if (bgSource is not null) bgSource.Volume = prefs.GetInt(PrefKeys.Music) == 0 ? 0.4f : 0f;
    }

    public void PlayBgSound() => bgSource?.Play();

    /// <summary>Fades the music out over 0.3 s and stops it.</summary>
    public void StopBgSound() => timeCor = StartRoutine(stopBGSound());

    public void PlaySFXSound() => PlayEffect(0);
    public void PlayGameoverSound() => PlayEffect(1);
    public void PlayLevelEndSound() => PlayEffect(2);
    public void PlayBlockExplodeSound() => PlayEffect(3);

    public void PlaygetCoinSound()
    {
        if (isPlaying2) return;
        isPlaying2 = true;
        Invoke(nameof(setNorm2), 0.03f);
        audioSource?.Stop();
        PlayEffect(4);
    }

    public void PlayBlockHitSound()
    {
        if (isPlaying) return;
        isPlaying = true;
        Invoke(nameof(setNorm), 0.1f);
        audioSource?.Stop();
        PlayEffect(5);
    }

    private void PlayEffect(int index)
    {
        if (audioSource is null || index >= SoundList.Count) return;
        audioSource.PlayOneShot(SoundList[index]);
    }

    private void setNorm() => isPlaying = false;

    private void setNorm2() => isPlaying2 = false;

    /// <summary>The music fade: −0.1 every 0.1 s of game time; stops the music once it is silent.</summary>
    public IEnumerator stopBGSound()
    {
        var running = true;
        while (running)
        {
            if (bgSource is not null)
            {
                bgSource.Volume = Math.Max(0f, bgSource.Volume - 0.1f);
                if (bgSource.Volume <= 0.01f)
                {
                    bgSource.Stop();
                    running = false;
                    MyUpdate();
                    if (timeCor is not null) StopRoutine(timeCor);
                }
            }
            else running = false;
            yield return _fadeWait;
        }
    }
}
