namespace Splitfire.Harness;

/// <summary>A clock that stands still, or moves only when told: names of moved-aside files and offline time stay predictable.</summary>
public sealed class FixedTime : TimeProvider
{
    private DateTimeOffset _now;

    public FixedTime(DateTimeOffset now) => _now = now;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
