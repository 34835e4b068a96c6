using System.Globalization;
using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Practice;

namespace Tikora.Design;

/// <summary>
/// The practice charts as drawables: gridlines, axis labels, bars and lines in the theme's colours, built under a
/// node whose origin is the chart's centre. The page and the log's pictures draw the same objects.
/// </summary>
public static class ChartKit
{
    /// <summary>Type size of axis labels, in pixels.</summary>
    public const float LabelPixels = 20f;

    // Room at the left for the value labels and below for the days.
    private const float LeftPixels = 58f;
    private const float BottomPixels = 34f;
    private const float TopPixels = 10f;

    private static readonly string[] s_weekdays = ["Su", "Mo", "Tu", "We", "Th", "Fr", "Sa"];

    /// <summary>Minutes per day as bars, today last; the goal as a line across.</summary>
    public static void Minutes(Scene scene, Transform parent, double[] minutes, DateOnly today, int goal, float width, float height)
    {
        double most = Math.Max(goal, minutes.Length == 0 ? 0 : minutes.Max());
        (double top, double step) = Scale(0, most);
        Frame frame = Grid(scene, parent, width, height, 0, top, step, v => Whole(v));
        int n = minutes.Length;
        float slot = frame.Width / n;
        float barWidth = MathF.Max(3f, slot * 0.68f);
        for (int i = 0; i < n; i++)
        {
            float x = frame.Left + (slot * (i + 0.5f));
            float h = frame.Height * (float)(minutes[i] / top);
            if (h > 0.5f)
            {
                Color32 colour = minutes[i] >= goal ? Look.Accent : Look.AccentDeep;
                SpriteRenderer bar = Rect(scene, parent, "Bar" + i, colour, barWidth, h, x, frame.Bottom + (h * 0.5f));
                bar.SpriteName = Look.Rect;
            }
            DateOnly day = today.AddDays(i - n + 1);
            bool label = n <= 7 || (n - 1 - i) % 7 == 0;
            if (label)
            {
                string text = n <= 7 ? s_weekdays[(int)day.DayOfWeek] : DayText(day);
                // A date under the last of many thin bars would run past the plot: it ends at the plot's edge instead.
                bool edge = n > 7 && i == n - 1;
                Label(scene, parent, "Day" + i, text, edge ? frame.Right : x, frame.Bottom - 18f, edge ? TextAlign.Right : TextAlign.Center);
            }
        }
        float goalY = frame.Bottom + (frame.Height * (float)(goal / top));
        // Lighter than the gridlines; the card's caption names it.
        Rect(scene, parent, "GoalLine", Look.Text.WithAlpha(0.55f), frame.Width, 2f, frame.Left + (frame.Width * 0.5f), goalY, -0.02f);
    }

    /// <summary>A value per day as points joined by a line, the days spread along the x axis (at least a week).</summary>
    public static void Line(Scene scene, Transform parent, IReadOnlyList<DayValue> points, float width, float height, bool aroundZero, string unit)
    {
        double low = double.MaxValue;
        double high = double.MinValue;
        foreach (DayValue p in points)
        {
            low = Math.Min(low, p.Value);
            high = Math.Max(high, p.Value);
        }
        if (aroundZero)
        {
            double reach = Math.Max(20, Math.Max(Math.Abs(low), Math.Abs(high)));
            (low, high) = (-reach, reach);
        }
        else
        {
            (low, high) = (low - 4, high + 4);
        }
        (double top, double step) = Scale(low, high);
        double bottom = aroundZero ? -top : Math.Floor(low / step) * step;
        Frame frame = Grid(scene, parent, width, height, bottom, top, step, v => aroundZero && v > 0 ? "+" + Whole(v) : Whole(v));
        if (aroundZero)
        {
            float zero = frame.Y(0, bottom, top);
            Rect(scene, parent, "ZeroLine", Look.DimText, frame.Width, 2f, frame.Left + (frame.Width * 0.5f), zero, -0.01f);
        }
        DateOnly first = points[0].Day;
        int span = Math.Max(6, points[^1].Day.DayNumber - first.DayNumber);
        Vector2 previous = default;
        for (int i = 0; i < points.Count; i++)
        {
            float x = frame.Left + (frame.Width * (points[i].Day.DayNumber - first.DayNumber) / span);
            float y = frame.Y(points[i].Value, bottom, top);
            var at = new Vector2(x, y);
            if (i > 0)
            {
                Segment(scene, parent, "Segment" + i, previous, at);
            }
            SpriteRenderer dot = Rect(scene, parent, "Point" + i, Look.Accent, 12f, 12f, x, y, -0.04f);
            dot.SpriteName = Look.Circle;
            previous = at;
        }
        Label(scene, parent, "FirstDay", DayText(first), frame.Left, frame.Bottom - 18f, TextAlign.Left);
        Label(scene, parent, "LastDay", DayText(first.AddDays(span)), frame.Right, frame.Bottom - 18f, TextAlign.Right);
        DayValue last = points[^1];
        string lastText = (aroundZero && last.Value > 0 ? "+" : "") + Whole(last.Value) + " " + unit;
        Label(scene, parent, "LastValue", lastText, previous.X - 10f, previous.Y + 20f, TextAlign.Right, Look.Text);
    }

    /// <summary>The day as "3 Mar".</summary>
    public static string DayText(DateOnly day) => day.ToString("d MMM", CultureInfo.InvariantCulture);

    private static string Whole(double v) => Math.Round(v).ToString(CultureInfo.InvariantCulture);

    // Gridlines at each step from bottom to top with their values at the left; the plot's frame in pixels.
    private static Frame Grid(Scene scene, Transform parent, float width, float height, double bottom, double top, double step, Func<double, string> text)
    {
        var frame = new Frame((-width * 0.5f) + LeftPixels, (width * 0.5f) - 6f, (-height * 0.5f) + BottomPixels, (height * 0.5f) - TopPixels);
        int i = 0;
        for (double v = bottom; v <= top + (step * 0.01); v += step, i++)
        {
            float y = frame.Y(v, bottom, top);
            Rect(scene, parent, "Grid" + i, Look.Line, frame.Width, 2f, frame.Left + (frame.Width * 0.5f), y, 0f);
            Label(scene, parent, "Value" + i, text(v), frame.Left - 10f, y, TextAlign.Right);
        }
        return frame;
    }

    // Round steps (1, 2 or 5 times a power of ten) that cover low … high in three to five gridlines.
    private static (double Top, double Step) Scale(double low, double high)
    {
        double range = Math.Max(high - low, 1e-9);
        double raw = range / 3;
        double power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        double step = raw <= power ? power : raw <= 2 * power ? 2 * power : raw <= 5 * power ? 5 * power : 10 * power;
        return (Math.Max(step, Math.Ceiling(high / step) * step), step);
    }

    private static SpriteRenderer Rect(Scene scene, Transform parent, string name, Color32 colour, float w, float h, float x, float y, float z = -0.03f) =>
        SceneKit.Sprite(scene, name, parent, Look.Rect, colour, w, h, x / 100f, y / 100f, z);

    private static void Segment(Scene scene, Transform parent, string name, Vector2 from, Vector2 to)
    {
        Vector2 d = to - from;
        SpriteRenderer line = Rect(scene, parent, name, Look.Accent, d.Length(), 4f, (from.X + to.X) * 0.5f, (from.Y + to.Y) * 0.5f);
        line.Transform.LocalRotationZ = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
    }

    private static void Label(Scene scene, Transform parent, string name, string text, float x, float y, TextAlign align, Color32? colour = null) =>
        SceneKit.Text(scene, name, parent, text, LabelPixels, colour ?? Look.DimText, x / 100f, y / 100f, -0.05f, align);

    // The plot area in pixels from the chart's centre.
    private readonly record struct Frame(float Left, float Right, float Bottom, float Top)
    {
        public float Width => Right - Left;

        public float Height => Top - Bottom;

        public float Y(double value, double bottom, double top) => Bottom + (Height * (float)((value - bottom) / (top - bottom)));
    }
}
