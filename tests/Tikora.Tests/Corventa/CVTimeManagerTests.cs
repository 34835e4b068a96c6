using Tikora.Corventa;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Corventa;

public sealed class CVTimeManagerTests : IDisposable
{
    private const long Server = 1_700_000_000;
    private readonly WebScene _scene = new();
    private readonly List<CVNotification> _fired = [];

    public CVTimeManagerTests() => Clock.OnNotification += _fired.Add;

    private CVTimeManager Clock => _scene.Clock;

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0.0, Server)]
    [InlineData(10.4, Server + 10)]
    [InlineData(10.5, Server + 10)]
    [InlineData(11.5, Server + 12)]
    [InlineData(12.5, Server + 12)]
    public void The_server_clock_runs_on_in_real_time_and_rounds_halves_to_even(double after, long expected)
    {
        Clock.UpdateServerTime(Server);
        RunTo(after);

        Assert.Equal(expected, Clock.CurrentServerTime());
        Assert.True(Clock.isUpdatedText());
        Assert.False(Clock.isUpdated());
    }

    [Fact]
    public void Without_a_server_time_the_clock_counts_seconds_since_start_and_a_game_time_scale_does_not_move_it()
    {
        _scene.Host.Scene.Clock.TimeScale = 0f;
        RunTo(3);

        Assert.Equal(3, Clock.CurrentServerTime());
        Assert.False(Clock.isUpdatedText());
    }

    [Theory]
    [InlineData(Server + 90, 90)]
    [InlineData(Server, 0)]
    [InlineData(Server - 5, 0)]
    public void The_time_left_to_the_gift_is_never_negative(long gift, long seconds)
    {
        Clock.UpdateServerTime(Server);
        Clock.UpdateGiftTime(gift);

        Assert.Equal(TimeSpan.FromSeconds(seconds), Clock.KalanSure());
        Assert.True(Clock.isUpdated());
    }

    [Fact]
    public void A_gift_beyond_the_largest_time_span_gives_the_largest_time_span()
    {
        Clock.UpdateServerTime(1);
        Clock.UpdateGiftTime(long.MaxValue);
        Assert.Equal(TimeSpan.MaxValue, Clock.KalanSure());

        Clock.UpdateServerTime(long.MinValue + 10);
        Assert.Equal(TimeSpan.MaxValue, Clock.KalanSure());
    }

    [Fact]
    public void A_notification_already_due_fires_inside_the_call_and_a_duplicate_id_changes_nothing()
    {
        Clock.UpdateServerTime(Server);
        Clock.AddNotification(1, Server + 60, "later");
        Clock.AddNotification(1, Server - 1, "same id, due");
        Clock.AddNotification(2, Server - 1, "due");

        Assert.Equal([new CVNotification(2, Server - 1, "due")], _fired);
        Assert.Equal([new CVNotification(1, Server + 60, "later")], Clock.Notifications);
    }

    [Fact]
    public void Notifications_due_at_one_check_fire_latest_added_first_and_each_once()
    {
        Clock.UpdateServerTime(Server);
        Clock.AddNotification(1, Server + 2, "first");
        Clock.AddNotification(2, Server + 2, "second");
        Clock.AddNotification(3, Server + 30, "much later");

        // Three routines poll the same list; each notification still fires once.
        RunTo(4);

        Assert.Equal([2, 1], _fired.ConvertAll(n => n.ID));
        Assert.Equal([3], Clock.Notifications.ConvertAll(n => n.ID));
    }

    [Fact]
    public void Without_a_server_time_a_notification_dated_in_unix_seconds_does_not_fire()
    {
        Clock.AddNotification(1, Server, "server date");
        RunTo(5);

        Assert.Empty(_fired);
        Assert.Single(Clock.Notifications);
    }

    [Fact]
    public void A_listener_that_adds_a_notification_or_fails_leaves_every_notification_fired_once_and_logged()
    {
        using var log = new LogCapture();
        Clock.UpdateServerTime(Server);
        Clock.AddNotification(1, Server + 1, "one");
        Clock.AddNotification(2, Server + 1, "two");
        Clock.OnNotification += n =>
        {
            if (n.ID == 2)
            {
                Clock.AddNotification(3, Server, "added by a listener");
                throw new InvalidOperationException("listener broke");
            }
        };

        RunTo(3);

        Assert.Equal([2, 3, 1], _fired.ConvertAll(n => n.ID));
        Assert.Empty(Clock.Notifications);
        Assert.Single(log.LinesWith("notification 2 failed: listener broke"));
    }

    // Runs the frame at exactly <paramref name="seconds"/> after start, and no later one.
    private void RunTo(double seconds) => _scene.Host.RunFor(seconds + (0.5 / 60) - _scene.Host.Now);
}
