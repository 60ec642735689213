namespace Splitfire.Desktop;

/// <summary>
/// A host's side of the frames a <see cref="FrameRunner"/> runs: where each frame's time and the
/// person's input come from, and how a frame is shown. Everything else is the runner's.
/// </summary>
public interface IFrameHost
{
    /// <summary>A person is there to take the input back when a script runs out (a window); without one the run ends with its script.</summary>
    bool HasPerson { get; }

    /// <summary>The host was asked to close (the window's close button); read before each frame.</summary>
    bool CloseRequested { get; }

    /// <summary>Writes a PNG of the current view for a script's screenshot step; null where there is no view.</summary>
    Action<string>? Screenshot { get; }

    /// <summary>Gets the host ready for the next frame and gives the real seconds it lasts (a replay's frame lasts its recorded time instead).</summary>
    double BeginFrame();

    /// <summary>Before the frame: the person's input, unless a script or a replay gives it (<paramref name="scripted"/>).</summary>
    void ReadInput(bool scripted, double dt);

    /// <summary>After the frame: shows it.</summary>
    void Present(double dt);

    /// <summary>After the last frame of a run that went well, before the game shuts down: the captures asked for; an exit code when one could not be written.</summary>
    int? Finish();
}
