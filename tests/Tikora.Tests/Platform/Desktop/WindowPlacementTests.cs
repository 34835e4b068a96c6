using Tikora.Platform.Desktop.Drawing;
using Tikora.Platform.Desktop.Window;

namespace Tikora.Tests.Platform.Desktop;

public sealed class WindowPlacementTests
{
    private static readonly (int, int) s_minimum = (270, 480);

    public static TheoryData<string, int, int, float, int, string?, string> Cases => new()
    {
        // name, screen width, height, scale, top panel, stored place, expected place
        { "small laptop: shrunk to the height, shape kept", 1366, 768, 1f, 0, null, "467,0,432,768" },
        { "small laptop with a panel: within the work area", 1366, 768, 1f, 32, null, "476,32,414,736" },
        { "full HD: the default size, centred", 1920, 1080, 1f, 0, null, "690,60,540,960" },
        { "4K at scale 2: the default doubled, centred", 3840, 2160, 2f, 0, null, "1380,120,1080,1920" },
        { "4K at scale 2 with a panel: centred in the work area", 3840, 2160, 2f, 64, null, "1380,152,1080,1920" },
        { "a stored place on the screen is kept", 1920, 1080, 1f, 0, "100,50,600,900", "100,50,600,900" },
        { "a stored place off every monitor is ignored", 1920, 1080, 1f, 0, "5000,5000,540,960", "690,60,540,960" },
        { "a stored place half off is moved on", 1920, 1080, 1f, 0, "1800,300,540,960", "1380,120,540,960" },
        { "a stored place taller than the screen shrinks", 1366, 768, 1f, 0, "10,0,540,960", "10,0,432,768" },
        { "a stored place that does not parse is ignored", 1920, 1080, 1f, 0, "10,x,540,960", "690,60,540,960" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_fits_the_work_area_and_keeps_a_place_on_a_monitor(string name, int width, int height, float scale, int panel, string? stored, string expected)
    {
        var monitor = new WindowPlacement.Monitor(new PixelRect(0, 0, width, height), new PixelRect(0, panel, width, height - panel));

        PixelRect place = WindowPlacement.Choose([monitor], 540, 960, scale, stored is null ? null : WindowPlacement.Parse(stored), s_minimum);

        Assert.True(WindowPlacement.Format(place) == expected, name + ": " + WindowPlacement.Format(place));
    }

    [Fact]
    public void A_place_left_on_the_second_monitor_is_kept_there()
    {
        WindowPlacement.Monitor[] monitors =
        [
            new(new PixelRect(0, 0, 1920, 1080), new PixelRect(0, 0, 1920, 1080)),
            new(new PixelRect(1920, 0, 1366, 768), new PixelRect(1920, 0, 1366, 768)),
        ];

        PixelRect place = WindowPlacement.Choose(monitors, 540, 960, 1f, new PixelRect(2000, 10, 400, 700), s_minimum);

        Assert.Equal(new PixelRect(2000, 10, 400, 700), place);
    }

    [Fact]
    public void A_place_survives_the_round_trip_through_its_stored_text()
    {
        var place = new PixelRect(-1200, 35, 432, 768);

        Assert.Equal(place, WindowPlacement.Parse(WindowPlacement.Format(place)));
    }
}
