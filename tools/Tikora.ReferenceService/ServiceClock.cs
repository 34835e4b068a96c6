namespace Tikora.ReferenceService;

/// <summary>The service's clock: the system's, or a fixed instant a test sets, so answers are exact.</summary>
public sealed class ServiceClock : TimeProvider
{
    private Instant? _fixed;

    /// <summary>The clock now, in Unix seconds.</summary>
    public long UnixSeconds => GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Stops the clock at <paramref name="unixSeconds"/>; null lets it run with the system's again.</summary>
    public void Set(long? unixSeconds) =>
        Volatile.Write(ref _fixed, unixSeconds is long s ? new Instant(DateTimeOffset.FromUnixTimeSeconds(s)) : null);

    /// <inheritdoc/>
    public override DateTimeOffset GetUtcNow() => Volatile.Read(ref _fixed)?.At ?? System.GetUtcNow();

    private sealed record Instant(DateTimeOffset At);
}
