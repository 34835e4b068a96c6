using Tikora.Tests.Platform.Services;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>The app in a real window over a preference file that is no regular file.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class OddFileWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void A_fifo_in_place_of_the_preferences_still_shows_the_window_within_5_s_says_so_once_and_stays_a_fifo()
    {
        string prefs = "";
        using var session = DesktopSession.Start(
            output, seed: s => PreferenceStoreTests.MakeFifo(prefs = Path.Combine(s.ConfigDir, "prefs.json")),
            firstFrameTimeout: TimeSpan.FromSeconds(5));

        // A tempo step stores a value: nothing may be written over the FIFO.
        session.Key("Up");
        Assert.Equal(0, session.StopApp());
        string[] lines = session.AppLog.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, line => line.Contains("prefs.json", StringComparison.Ordinal));
        Assert.Equal(Tikora.Platform.Services.FileKind.Special, Tikora.Platform.Services.FileProbe.KindOf(prefs));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(session.ConfigDir).Select(Path.GetFileName));
    }
}
