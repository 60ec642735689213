using System.Collections;

namespace Splitfire.Runtime.Core;

/// <summary>Handle of a running timed routine. Stopping one that has ended does nothing.</summary>
public sealed class RoutineHandle
{
    internal IEnumerator? Routine;
    internal Component Owner = null!;
    internal double ResumeAt;
    internal long ResumeFrame;

    public bool IsRunning => Routine is not null;

    public void Stop() => Routine = null;
}
