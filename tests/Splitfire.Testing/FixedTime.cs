namespace Splitfire.Testing;

/// <summary>
/// A clock that stands at one moment until told to move, in a time zone of the caller's choosing
/// (the machine's unless given): file names, server answers and offline time stay predictable. Its timers
/// still run in real time, so limits built on them still end.
/// </summary>
public sealed class FixedTime(DateTimeOffset now, TimeZoneInfo? zone = null) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => zone ?? base.LocalTimeZone;

    public void Advance(TimeSpan by) => Now += by;
}
