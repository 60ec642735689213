namespace Splitfire.Runtime.Core;

public enum ScheduledKind { DelayedCall, Routine }

/// <summary>
/// A delayed call or a running routine as the state dump shows it: whose it is, the method's name,
/// the game time it is due (null: a routine waiting for a frame) and, for a routine, the earliest
/// frame it runs in.
/// </summary>
public readonly record struct ScheduledWork(Component Owner, ScheduledKind Kind, string Name, double? Due, long? Frame);
