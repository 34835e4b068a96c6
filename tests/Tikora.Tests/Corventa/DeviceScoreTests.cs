using System.Text;
using System.Text.Json;
using Tikora.Corventa;
using Tikora.Platform.Hosting;
using Tikora.Tests.EndToEnd;
using Tikora.Tests.Platform.Engine;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Corventa;

public sealed class DeviceScoreTests
{
    [Theory]
    [InlineData(-5, eDeviceScore.F)]
    [InlineData(0, eDeviceScore.F)]
    [InlineData(1, eDeviceScore.App)]
    [InlineData(150, eDeviceScore.App)]
    [InlineData(151, eDeviceScore.Ap)]
    [InlineData(250, eDeviceScore.Ap)]
    [InlineData(251, eDeviceScore.A)]
    [InlineData(1500, eDeviceScore.B)]
    [InlineData(1501, eDeviceScore.C)]
    [InlineData(3001, eDeviceScore.D)]
    [InlineData(7000, eDeviceScore.E)]
    [InlineData(7001, eDeviceScore.F)]
    [InlineData(int.MaxValue, eDeviceScore.F)]
    public void A_score_grades_into_its_band(int score, eDeviceScore grade)
    {
        Assert.Equal((int)grade, AppDefs.GetScore(score));
    }

    // Milliseconds the injected stopwatch reports → the score (halves to the even neighbour) and whether it is slow.
    [Theory]
    [InlineData(12.5, 120, false)]
    [InlineData(13.5, 140, false)]
    [InlineData(349.4, 3490, false)]
    [InlineData(350, 3500, true)]
    public void The_measured_milliseconds_round_to_even_times_ten_are_logged_stored_and_graded(double milliseconds, int score, bool slow)
    {
        using var log = new LogCapture();
        using HeadlessHost host = Host(out CVPersistenceManager persistence);
        var stopwatch = new SteppingStopwatch(milliseconds);
        persistence.StopwatchClock = stopwatch;
        Assert.Equal((-1, eDeviceScore.App), (persistence.DeviceScore, persistence.DeviceInfo));

        bool isSlow = persistence.AndroidDeviceScore();
        persistence.CheckDeviceScore();

        Assert.Equal(slow, isSlow);
        Assert.Equal(score, persistence.DeviceScore);
        Assert.Equal(score, host.Scene.Services.Prefs.GetInt("ascore", -1));
        Assert.Equal((eDeviceScore)AppDefs.GetScore(score), persistence.DeviceInfo);
        Assert.Equal(["Device score: " + score], log.LinesWith("Device score: "));
        Assert.Equal(2, stopwatch.Reads);
        Assert.Equal([158.0, 21, 7813, 632, 87, 14, 751, 201, 79, 26], CVPersistenceManager.sDoubleList);
    }

    [Fact]
    public void A_stored_score_is_neither_measured_nor_logged_and_a_stored_0_grades_as_F()
    {
        using var log = new LogCapture();
        using HeadlessHost host = Host(out CVPersistenceManager persistence);
        host.Scene.Services.Prefs.SetInt("ascore", 0);
        var stopwatch = new SteppingStopwatch(12.5);
        persistence.StopwatchClock = stopwatch;

        persistence.CheckDeviceScore();

        Assert.Equal((0, eDeviceScore.F), (persistence.DeviceScore, persistence.DeviceInfo));
        Assert.Equal(0, stopwatch.Reads);
        Assert.Empty(log.LinesWith("Device score: "));
    }

    [Fact]
    public void The_device_score_command_measures_on_its_first_run_only_and_stores_the_score()
    {
        using var temp = new TempFolder();
        string[] arguments = ["device-score", "--config-dir", temp.Combine("config"), "--data-dir", temp.Combine("data")];

        ChildProcess.Result first = ChildProcess.Run(AppBinary.Path, arguments, new Dictionary<string, string?>(), TimeSpan.FromSeconds(60));
        ChildProcess.Result second = ChildProcess.Run(AppBinary.Path, arguments, new Dictionary<string, string?>(), TimeSpan.FromSeconds(60));

        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(temp.Combine("config", "prefs.json")));
        int stored = prefs.RootElement.GetProperty("ascore").GetInt32();
        string grade = ((eDeviceScore)AppDefs.GetScore(stored)).ToString();
        Assert.Equal("Device score: " + stored, first.Stderr.Trim());
        Assert.Equal("", second.Stderr);
        Assert.Equal($"Device score {stored}, grade {grade}\n", Encoding.UTF8.GetString(first.Stdout));
        Assert.Equal(first.Stdout, second.Stdout);
    }

    private static HeadlessHost Host(out CVPersistenceManager persistence)
    {
        CVPersistenceManager? made = null;
        HeadlessHost host = Engine.Host(scene => made = scene.CreateObject("Persistence").AddComponent<CVPersistenceManager>());
        persistence = made!;
        return host;
    }

    /// <summary>A stopwatch whose second reading is the given milliseconds after its first, in microsecond ticks.</summary>
    private sealed class SteppingStopwatch(double milliseconds) : TimeProvider
    {
        public int Reads { get; private set; }

        public override long TimestampFrequency => 1_000_000;

        public override long GetTimestamp() => Reads++ == 0 ? 5_000 : 5_000 + (long)Math.Round(milliseconds * 1000);
    }
}
