using System.Globalization;
using Tikora.Platform.Desktop.Drawing;

namespace Tikora.Platform.Desktop.Window;

/// <summary>
/// Where the window opens, in the window system's pixels: the place the user left it when that is still on a
/// monitor, else the default size times the monitor's scale, shrunk (keeping its shape) to fit the work area and
/// centred there. Never taller or wider than the work area it lands in.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>The preference key of the place the window was left at ("x,y,width,height").</summary>
    public const string PreferenceKey = "WindowPlace";

    // A stored place counts as on a monitor when this much of it, each way, lies on one: enough to grab and move.
    private const int MinVisiblePixels = 48;

    /// <summary>
    /// The window's rectangle on these monitors (the first is the primary), for a default logical size and the
    /// monitor scale, given the stored place or null. <paramref name="minimum"/> is the smallest size the window allows.
    /// </summary>
    public static PixelRect Choose(IReadOnlyList<Monitor> monitors, int defaultWidth, int defaultHeight, float scale, PixelRect? stored, (int Width, int Height) minimum)
    {
        if (monitors.Count == 0)
        {
            return new PixelRect(0, 0, defaultWidth, defaultHeight);
        }
        if (stored is PixelRect place && place.Width > 0 && place.Height > 0)
        {
            for (int i = 0; i < monitors.Count; i++)
            {
                if (Overlap(place, monitors[i].Area) is ( >= MinVisiblePixels, >= MinVisiblePixels))
                {
                    return Fit(place, monitors[i].WorkArea, minimum, centre: false);
                }
            }
        }
        float s = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        PixelRect work = monitors[0].WorkArea;
        var wanted = new PixelRect(work.X, work.Y, (int)MathF.Round(defaultWidth * s), (int)MathF.Round(defaultHeight * s));
        return Fit(wanted, work, minimum, centre: true);
    }

    /// <summary>Reads a stored place; null when it is missing or not four whole numbers.</summary>
    public static PixelRect? Parse(string text)
    {
        string[] parts = text.Split(',');
        if (parts.Length != 4)
        {
            return null;
        }
        Span<int> v = stackalloc int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i]))
            {
                return null;
            }
        }
        return new PixelRect(v[0], v[1], v[2], v[3]);
    }

    /// <summary>The text a place is stored as.</summary>
    public static string Format(PixelRect place) =>
        string.Create(CultureInfo.InvariantCulture, $"{place.X},{place.Y},{place.Width},{place.Height}");

    // Shrinks to the work area keeping the shape (never below the minimum unless the area itself is smaller), then
    // moves it inside.
    private static PixelRect Fit(PixelRect r, PixelRect work, (int Width, int Height) minimum, bool centre)
    {
        double k = Math.Min(1.0, Math.Min(work.Width / (double)r.Width, work.Height / (double)r.Height));
        int width = (int)Math.Floor(r.Width * k);
        int height = (int)Math.Floor(r.Height * k);
        width = Math.Min(Math.Max(width, Math.Min(minimum.Width, work.Width)), work.Width);
        height = Math.Min(Math.Max(height, Math.Min(minimum.Height, work.Height)), work.Height);
        int x = centre ? work.X + ((work.Width - width) / 2) : Math.Clamp(r.X, work.X, work.X + work.Width - width);
        int y = centre ? work.Y + ((work.Height - height) / 2) : Math.Clamp(r.Y, work.Y, work.Y + work.Height - height);
        return new PixelRect(x, y, width, height);
    }

    private static (int Width, int Height) Overlap(PixelRect a, PixelRect b) =>
        (Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X), Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y));

    /// <summary>A monitor: its whole area and the part free of panels and docks, in the window system's pixels.</summary>
    public readonly record struct Monitor(PixelRect Area, PixelRect WorkArea);
}
