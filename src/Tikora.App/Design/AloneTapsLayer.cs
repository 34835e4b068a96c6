using Tikora.Platform;
using Tikora.Platform.Input;
using Tikora.Practice;

namespace Tikora.Design;

/// <summary>On the play page, the cover that takes taps in the silences and the line that shows their drift.</summary>
public static class AloneTapsLayer
{
    // Where the lines start; each play puts them just above the beat row, wherever the page has it.
    private const float FigureY = -1.86f;

    // In front of the flash surface, behind every control of the play page.
    private const float CoverZ = 40f;

    /// <summary>Builds the layer (hidden until a play takes taps).</summary>
    public static AloneTaps Build(Scene scene)
    {
        GameObject cover = SceneKit.Node(scene, "AloneTapCover", null, 0f, 0f, CoverZ);
        HitArea area = cover.AddComponent<HitArea>();
        area.Width = ShellLook.CoverPixels;
        area.Height = ShellLook.CoverPixels;
        AloneTaps taps = cover.AddComponent<AloneTaps>();
        taps.Figure = SceneKit.Text(scene, "AloneFigure", null, "", 26f, Look.Text, 0f, FigureY, -0.2f, bold: true);
        taps.Hint = SceneKit.Text(scene, "AloneHint", null, "Keep time in the silence: tap Space, T or the page", 23f, Look.DimText, 0f, FigureY, -0.2f);
        taps.Hint.GameObject.SetActive(false);
        cover.SetActive(false);
        return taps;
    }
}
