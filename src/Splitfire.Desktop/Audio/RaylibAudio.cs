using System.Runtime.InteropServices;
using Raylib_cs;
using Splitfire.Runtime.Audio;
using Splitfire.Runtime.Platform;

namespace Splitfire.Desktop.Audio;

/// <summary>
/// Sound through raylib. Each clip becomes one sound made from its PCM when first needed;
/// a source plays through aliases of it so sources and overlapping one-shots never cut each
/// other, and a looping source plays a music stream so the loop has no gap. Volumes apply at once.
/// A clip still being synthesised on a worker is started when its samples are ready (one-shots
/// that waited too long are dropped), so nothing here blocks a frame.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int MaxVoicesPerClip = 8;
    private const double OneShotPatience = 0.15;

    private readonly DevLog _log;
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioClip, List<Sound>> _aliases = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<Pending> _pending = new();
    private readonly List<AudioSource> _scratch = new();
    private double _now;

    private sealed class Voice
    {
        public Sound? Main;
        public MusicBuffer? Loop;
        public readonly List<Sound> OneShots = new();
    }

    private sealed class MusicBuffer
    {
        public Music Music;
        public IntPtr Wav;
        public AudioClip Clip = null!;
    }

    private readonly record struct Pending(AudioSource Source, AudioClip Clip, bool OneShot, double Since);

    private RaylibAudio(DevLog log) => _log = log;

    /// <summary>
    /// Starts opening the sound device on a worker (it needs no window, and a sound server can take
    /// a tenth of a second to answer), so it runs beside window creation. Null where no device exists.
    /// </summary>
    public static Task<bool>? BeginOpen() =>
        MayHaveSoundDevice() ? Task.Run(() => { Raylib.InitAudioDevice(); return (bool)Raylib.IsAudioDeviceReady(); }) : null;

    /// <summary>
    /// The backend once the device is open; with none, warns once and gives the silent backend
    /// (raylib audio is then never touched again: its mixer was never set up).
    /// </summary>
    public static IAudioBackend Open(Task<bool>? opening, DevLog log, out RaylibAudio? raylibAudio)
    {
        raylibAudio = null;
        if (opening is null)
        {
            log.Warn("audio: no sound device found; the game runs silent");
            return new SilentAudio();
        }
        if (!opening.GetAwaiter().GetResult())
        {
            log.Warn("audio: no sound device could be opened; the game runs silent");
            return new SilentAudio();
        }
        raylibAudio = new RaylibAudio(log);
        return raylibAudio;
    }

    /// <summary>
    /// On Linux, whether any sound server or ALSA playback device exists; opening a device where
    /// none exists costs time and floods stderr with ALSA complaints. Elsewhere, always true.
    /// </summary>
    public static bool MayHaveSoundDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")))) return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*p").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Play(AudioSource source)
    {
        Stop(source);
        if (source.Clip is not { } clip) return;
        if (!clip.IsReady) { Defer(source, clip, false); return; }
        Start(source, clip);
    }

    public void Stop(AudioSource source)
    {
        _pending.RemoveAll(p => p.Source == source);
        if (!_voices.Remove(source, out var v)) return;
        if (v.Main is { } s) Raylib.StopSound(s);
        if (v.Loop is { } m) ReleaseLoop(m);
        foreach (var o in v.OneShots) Raylib.StopSound(o);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (!clip.IsReady) { Defer(source, clip, true); return; }
        var alias = FreeAlias(clip);
        Raylib.SetSoundVolume(alias, source.OutputVolume);
        Raylib.PlaySound(alias);
        var v = VoiceOf(source);
        v.OneShots.RemoveAll(s => !Raylib.IsSoundPlaying(s));
        v.OneShots.Add(alias);
    }

    public void VolumeChanged(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        var vol = source.OutputVolume;
        if (v.Main is { } s) Raylib.SetSoundVolume(s, vol);
        if (v.Loop is { } m) Raylib.SetMusicVolume(m.Music, vol);
        foreach (var o in v.OneShots) Raylib.SetSoundVolume(o, vol);
    }

    /// <summary>Once a frame: feeds the music streams and starts deferred plays whose clips became ready.</summary>
    public void Update(double realSeconds)
    {
        _now += realSeconds;
        foreach (var v in _voices.Values)
            if (v.Loop is { } m) Raylib.UpdateMusicStream(m.Music);
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!p.Clip.IsReady) continue;
            _pending.RemoveAt(i--);
            if (p.Source.IsDestroyed) continue;
            if (p.OneShot)
            {
                if (_now - p.Since <= OneShotPatience) PlayOneShot(p.Source, p.Clip);
            }
            else if (p.Source.Clip == p.Clip && p.Source.IsPlaying) Start(p.Source, p.Clip);
        }
    }

    private void Defer(AudioSource source, AudioClip clip, bool oneShot)
    {
        _pending.Add(new Pending(source, clip, oneShot, _now));
        ThreadPool.QueueUserWorkItem(static c => ((AudioClip)c!).Prepare(), clip);
    }

    private void Start(AudioSource source, AudioClip clip)
    {
        var v = VoiceOf(source);
        if (source.Loop)
        {
            var m = LoadLoop(clip);
            Raylib.SetMusicVolume(m.Music, source.OutputVolume);
            Raylib.PlayMusicStream(m.Music);
            v.Loop = m;
        }
        else
        {
            var alias = FreeAlias(clip);
            Raylib.SetSoundVolume(alias, source.OutputVolume);
            Raylib.PlaySound(alias);
            v.Main = alias;
        }
    }

    private Voice VoiceOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) _voices[source] = v = new Voice();
        return v;
    }

    private Sound BaseSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples;
        var bytes = (uint)Math.Max(2, samples.Length * 2);
        var data = Raylib.MemAlloc(bytes);
        fixed (short* src = samples) Buffer.MemoryCopy(src, data, bytes, samples.Length * 2);
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = s;
        return s;
    }

    /// <summary>An alias of the clip not playing now; past the voice limit the oldest one is cut.</summary>
    private Sound FreeAlias(AudioClip clip)
    {
        var baseSound = BaseSound(clip);
        if (!_aliases.TryGetValue(clip, out var list)) _aliases[clip] = list = new List<Sound>();
        foreach (var a in list)
            if (!Raylib.IsSoundPlaying(a) && !HeldAsMain(a)) return a;
        if (list.Count < MaxVoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(baseSound);
            list.Add(alias);
            return alias;
        }
        var oldest = list[0];
        list.RemoveAt(0);
        list.Add(oldest);
        Raylib.StopSound(oldest);
        return oldest;
    }

    private bool HeldAsMain(Sound s)
    {
        foreach (var v in _voices.Values)
            if (v.Main is { } m && m.Stream.Buffer == s.Stream.Buffer) return true;
        return false;
    }

    /// <summary>A looping stream over a WAV image of the clip; the image must outlive the stream, so it lives in native memory.</summary>
    private static MusicBuffer LoadLoop(AudioClip clip)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var total = 44 + dataBytes;
        var wav = Marshal.AllocHGlobal(total);
        var p = (byte*)wav;
        var span = new Span<byte>(p, total);
        WriteHeader(span, clip.SampleRate, dataBytes);
        fixed (short* src = samples) Buffer.MemoryCopy(src, p + 44, dataBytes, dataBytes);
        Music music;
        fixed (byte* ext = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, p, total);
        music.Looping = true;
        return new MusicBuffer { Music = music, Wav = wav, Clip = clip };
    }

    private static void ReleaseLoop(MusicBuffer m)
    {
        Raylib.StopMusicStream(m.Music);
        Raylib.UnloadMusicStream(m.Music);
        Marshal.FreeHGlobal(m.Wav);
    }

    private static void WriteHeader(Span<byte> h, int rate, int dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        BitConverter.TryWriteBytes(h[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BitConverter.TryWriteBytes(h[16..], 16);
        BitConverter.TryWriteBytes(h[20..], (short)1);
        BitConverter.TryWriteBytes(h[22..], (short)1);
        BitConverter.TryWriteBytes(h[24..], rate);
        BitConverter.TryWriteBytes(h[28..], rate * 2);
        BitConverter.TryWriteBytes(h[32..], (short)2);
        BitConverter.TryWriteBytes(h[34..], (short)16);
        "data"u8.CopyTo(h[36..]);
        BitConverter.TryWriteBytes(h[40..], dataBytes);
    }

    public void Dispose()
    {
        _scratch.Clear();
        _scratch.AddRange(_voices.Keys);
        foreach (var s in _scratch) Stop(s);
        foreach (var list in _aliases.Values)
            foreach (var a in list) Raylib.UnloadSoundAlias(a);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _aliases.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
