using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Design;

/// <summary>
/// The standard page's bar and beat as large figures either side of the time-signature switch, so both read from a
/// distance while the dial shows the tempo.
/// </summary>
public static class BeatFigures
{
    // Halfway between the page's margin and the switch's edge (230 px wide, centred).
    private const float SideX = 1.8f;

    /// <summary>Builds the figures on <paramref name="standard"/> and hands them to <paramref name="tickers"/>.</summary>
    public static void Build(Scene scene, Transform standard, VisualTicker tickers)
    {
        float y = CounterControls.StandardSignatureY;
        tickers.BarFigure = Figure(scene, standard, "BarFigure", "BAR", -SideX, y, 46f, Look.Text);
        tickers.BeatFigure = Figure(scene, standard, "BeatFigure", "BEAT", SideX, y, 62f, Look.BeatLit);
    }

    private static TextLabel Figure(Scene scene, Transform parent, string name, string caption, float x, float y, float size, Color32 color)
    {
        GameObject root = SceneKit.Node(scene, name, parent, x, y, 0f);
        SceneKit.Text(scene, name + "Caption", root.Transform, caption, 15f, Look.DimText, 0f, 0.36f, -0.1f, bold: true);
        return SceneKit.Text(scene, name + "Value", root.Transform, "–", size, color, 0f, -0.1f, -0.1f, bold: true);
    }
}
