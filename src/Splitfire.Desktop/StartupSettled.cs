using Splitfire.Game.Sound;

namespace Splitfire.Desktop;

/// <summary>
/// Start-up leaves its scratch behind: on the managed heap every sprite's pixels and mipmaps
/// (handed to the GL driver, which keeps its own copy), the font atlases and the sound synthesis
/// buffers, all large objects that only a full collection frees; in the C heap what raylib and the
/// GL driver freed after uploading (the C library keeps freed memory for later allocations). Once
/// every sprite is uploaded and every sound made, one full, compacting collection and, on Linux,
/// a trim of the C heap give that memory back to the system, so the menu holds the game's content
/// once instead of twice.
/// </summary>
public sealed class StartupSettled
{
    private bool _done;

    /// <summary>
    /// Call once a frame (on the window's thread, between frames); <paramref name="soundsWanted"/>
    /// when a sound device plays the game's sounds (they are made only then). With
    /// <paramref name="report"/> it says what the managed heap holds afterwards.
    /// </summary>
    public void Check(bool texturesUploaded, bool soundsWanted, Action<string>? report = null)
    {
        if (_done || !texturesUploaded || (soundsWanted && !GameSounds.All.All(c => c.IsReady))) return;
        _done = true;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Platform.CHeap.Trim();
        if (report is null) return;
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        report($"  content settled: managed heap {info.HeapSizeBytes / 1048576.0:0.0} MB, committed {info.TotalCommittedBytes / 1048576.0:0.0} MB, process {Environment.WorkingSet / 1048576.0:0.0} MB resident");
    }
}
