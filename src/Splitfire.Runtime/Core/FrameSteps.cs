namespace Splitfire.Runtime.Core;

/// <summary>Which per-frame steps a component class has its own code for (from its component table).</summary>
[Flags]
public enum FrameSteps
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}
