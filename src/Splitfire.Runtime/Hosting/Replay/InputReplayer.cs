using Splitfire.Runtime.Core;
using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Hosting.Replay;

/// <summary>
/// Plays a recording back: before each frame it sets the input the recorded run had then (the
/// pointer, keys, gamepad and screen size of the lines recorded for that frame) and hands the
/// platform's recorded answers to the game in the frames they arrived in. The host asks
/// <see cref="SecondsFor"/> how long each frame is to be, so the game sees the recorded frame
/// times whatever the pace the replay itself runs at; <see cref="IsFinished"/> says when the
/// recorded frames are done.
/// </summary>
public sealed class InputReplayer : IFrameDriver
{
    private readonly TimeSpan _patience;
    private readonly InputRecording _recording;
    private readonly ReplayedTimeClient? _time;
    private readonly List<TimeAnswerAt> _answers;
    private readonly List<HostEntryAt> _hostEntries;
    private int _nextHost;
    private readonly HashSet<string> _down = new(StringComparer.Ordinal);
    private int _next;
    private int _nextAnswer;
    private double _seconds = 1.0 / 60.0;

    /// <param name="patience">How long a recorded time answer waits for the game's exchange to reach the replay.</param>
    public InputReplayer(InputRecording recording, ReplayedTimeClient? time, TimeSpan? patience = null)
    {
        _patience = patience ?? TimeSpan.FromSeconds(10);
        _recording = recording;
        _time = time;
        _answers = recording.Answers.OfType<TimeAnswerAt>().ToList();
        _hostEntries = recording.Answers.OfType<HostEntryAt>().ToList();
    }

    /// <summary>Answers the game needed that the recording did not have (a replay that has drifted from its run).</summary>
    public int Missed { get; private set; }

    /// <summary>Answers the replay waited its whole patience for, in vain (at most the first one missed).</summary>
    public int WaitedInVain { get; private set; }

    public bool IsFinished(GameLoop loop) => loop.FrameCount >= _recording.ReplayFrames;

    /// <summary>The real time the coming frame lasted in the recorded run.</summary>
    public double SecondsFor(GameLoop loop)
    {
        if (_next < _recording.Frames.Count && _recording.Frames[_next] is { Seconds: { } s } f && f.Frame == loop.FrameCount + 1) _seconds = s;
        return _seconds;
    }

    public void BeforeFrame(GameLoop loop, double realSeconds)
    {
        var frame = loop.FrameCount + 1;
        var input = loop.Services.Input;
        while (_next < _recording.Frames.Count && _recording.Frames[_next].Frame <= frame)
        {
            var f = _recording.Frames[_next++];
            if (f.Frame < frame) continue;
            if (f.Screen is { } size)
            {
                loop.Services.Screen.Width = size.Width;
                loop.Services.Screen.Height = size.Height;
            }
            if (f.Pointer is { } p || f.Down is { })
                input.Set(f.Pointer ?? input.Position, f.Down ?? input.IsDown);
            if (f.Pad is { } pad) input.SetGamepad(pad);
            // A key pressed since the frame before went down (and maybe up again): press it afresh, then
            // set the keys that are down now.
            foreach (var k in f.Pressed)
            {
                input.SetKey(k, false);
                input.SetKey(k, true);
            }
            if (f.Keys is { } keys)
            {
                _down.Clear();
                _down.UnionWith(keys);
            }
            foreach (var k in input.KeysDown.ToList())
                if (!_down.Contains(k)) input.SetKey(k, false);
            foreach (var k in _down) input.SetKey(k, true);
        }
        while (_nextHost < _hostEntries.Count && _hostEntries[_nextHost].Frame <= frame)
        {
            var h = _hostEntries[_nextHost++];
            if (h.Entry is { } e) Set(loop.Services.Prefs, e);
            else loop.Services.Prefs.DeleteKey(h.Key);
        }
        while (_nextAnswer < _answers.Count && _answers[_nextAnswer].Frame <= frame)
        {
            var a = _answers[_nextAnswer++];
            // Once the replay has left its run, the game will not ask for the answers still to come:
            // waiting for each would hold the frame (and the window) for the whole patience.
            var patience = Missed == 0 ? _patience : TimeSpan.Zero;
            if (_time?.TakeWaiting(patience) is not { } waiting)
            {
                Missed++;
                if (_time is not null && patience > TimeSpan.Zero) WaitedInVain++;
                loop.Services.Log.Warn($"replay: frame {a.Frame} has a time answer, but the game is not waiting for one; the replay has left its run");
                continue;
            }
            var answer = a.Answer;
            loop.MainThread.Post(() => waiting.TrySetResult(answer));
        }
    }

    /// <summary>The recorded answers about the network, in the order the game asked.</summary>
    public static IEnumerable<bool> Reachability(InputRecording recording) => recording.Answers.OfType<ReachabilityAt>().Select(r => r.Reachable);

    /// <summary>The store a replay starts from: the recorded run's saved entries, in memory.</summary>
    public static PrefStore Store(InputRecording recording)
    {
        var prefs = new PrefStore();
        foreach (var e in recording.Header.Prefs) Set(prefs, e);
        foreach (var key in recording.Header.UnreadableKeys) prefs.MarkUnreadable(key);
        return prefs;
    }

    private static void Set(PrefStore prefs, PrefEntry e)
    {
        switch (e.Kind)
        {
            case PrefKind.Int: prefs.SetInt(e.Key, e.Int); break;
            case PrefKind.Float: prefs.SetFloat(e.Key, e.Float); break;
            default: prefs.SetString(e.Key, e.Text); break;
        }
    }
}
