namespace Tikora.Tests.App;

/// <summary>
/// A wall clock that moves with the headless host's virtual time, from a start a test picks, in a time zone it
/// picks; <see cref="Jump"/> moves it on without running frames (to the next day, to just before midnight).
/// </summary>
public sealed class ManualWallClock(DateTimeOffset start, TimeZoneInfo zone) : TimeProvider
{
    private TimeSpan _jumped;
    private Func<double> _hostSeconds = () => 0;

    /// <summary>Two hours east of UTC, with no clock changes: local days differ from UTC days.</summary>
    public static TimeZoneInfo PlusTwo { get; } = TimeZoneInfo.CreateCustomTimeZone("Test+02", TimeSpan.FromHours(2), "Test+02", "Test+02");

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => start.ToUniversalTime() + _jumped + TimeSpan.FromSeconds(_hostSeconds());

    /// <summary>Follows <paramref name="hostSeconds"/> (the host's virtual time) from now on.</summary>
    public void Follow(Func<double> hostSeconds)
    {
        double at = hostSeconds();
        _jumped -= TimeSpan.FromSeconds(at);
        _hostSeconds = hostSeconds;
    }

    public void Jump(TimeSpan by) => _jumped += by;

    /// <summary>Moves the clock on to local time <paramref name="local"/> (which must lie ahead).</summary>
    public void JumpTo(DateTime local)
    {
        DateTimeOffset target = new(local, zone.GetUtcOffset(local));
        TimeSpan by = target - GetUtcNow();
        Assert.True(by >= TimeSpan.Zero, "The clock only moves on.");
        _jumped += by;
    }
}
