namespace Splitfire.Desktop.Rendering;

/// <summary>Content made on workers and uploaded on the window's thread (sprites, rim faces): waiting for all of it.</summary>
public static class WorkerUploads
{
    /// <summary>Uploads what is ready until nothing is <paramref name="pending"/> or the timeout passes, then once more.</summary>
    public static void WaitForAll(Func<int> pending, Action upload, TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (pending() > 0 && Environment.TickCount64 < until)
        {
            upload();
            if (pending() > 0) Thread.Sleep(2);
        }
        upload();
    }
}
