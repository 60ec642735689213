/*
 * A clock frozen at the moment it is given, read in UTC.
 */
namespace Splitfire.TimeServer.Tests;

internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
}
