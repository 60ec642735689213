using Splitfire.Runtime.Platform;

namespace Splitfire.Testing;

/// <summary>
/// A time server that answers every exchange at once with one moment (movable, like
/// <see cref="FixedTime"/>), for runs that need the offline offer without a server.
/// </summary>
public sealed class FixedTimeClient(DateTimeOffset now) : ITimeClient
{
    public DateTimeOffset Now { get; set; } = now;

    public Task<TimeAnswer> GetTimeAsync(CancellationToken ct = default) =>
        Task.FromResult(TimeAnswer.Success(Now, TimeText.Format(Now)));
}
