namespace Splitfire.Balance.Play;

/// <summary>How every run of a lab session is played.</summary>
public sealed record RunSettings
{
    /// <summary>Minutes of play per run (the player's clock: adverts watched count).</summary>
    public double Minutes { get; init; } = 30;

    /// <summary>Minutes between two samples of balance and level.</summary>
    public double SampleMinutes { get; init; } = 1.0 / 6;

    /// <summary>
    /// Minutes the player was away before the run: the saved reference moment of the offline
    /// earnings is put that far back, so the first screen offers them. 0: a first start, no offer.
    /// </summary>
    public double AwayMinutes { get; init; }

    /// <summary>The simulated advert network: share of requests filled (0–1) and load time in seconds.</summary>
    public double AdsFillRate { get; init; } = 1.0;
    public double AdsLatency { get; init; } = 1.0;

    /// <summary>Seconds the time server takes to answer.</summary>
    public double TimeLatency { get; init; } = 0.25;
}
