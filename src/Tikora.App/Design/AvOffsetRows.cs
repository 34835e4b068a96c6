using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Settings;

namespace Tikora.Design;

/// <summary>
/// The settings rows of the picture offset (its value with minus and plus, and the way to the calibration) and the
/// calibration page they lead to.
/// </summary>
public static class AvOffsetRows
{
    private const float ButtonZ = -0.2f;

    /// <summary>Builds the two rows into <paramref name="content"/> and the calibration page (hidden) into <paramref name="page"/>.</summary>
    public static SettingsItem[] Build(Scene scene, Transform content, Transform page, SettingsManager settings)
    {
        SettingsItem offset = SettingsPage.Row(scene, content, "RowPictureOffset", "Picture offset", "", chevron: false);
        PictureOffsetRow row = offset.GameObject.AddComponent<PictureOffsetRow>();
        row.Line = offset.SubTitles!;
        GameObject steps = SceneKit.Node(scene, "PictureOffsetSteps", offset.Transform, 0f, 0f, -0.1f);
        // The plus button's right edge lines up with the switches' (the chevrons' column, 0.18 in); the value between
        // the buttons has room for "−250 ms", and the minus stays clear of the row's second line.
        RoundButton(scene, steps.Transform, "PictureOffsetMinus", Look.MinusIcon, -1.98f, () => row.Step(-1));
        row.Value = SceneKit.Text(scene, "PictureOffsetValue", steps.Transform, "", 25f, Look.Text, -1.08f, 0f, 0f, bold: true);
        RoundButton(scene, steps.Transform, "PictureOffsetPlus", Look.PlusIcon, -0.18f, () => row.Step(1));
        offset.OkveCheck = steps;

        OffsetCalibration calibration = BuildPage(scene, page, settings, row);
        SettingsItem calibrate = SettingsPage.Row(scene, content, "RowCalibrate", "Calibrate by ear", "Tap along to 16 clicks", chevron: true);
        calibrate.OnStateChange += _ => calibration.Open();
        return [offset, calibrate];
    }

    private static OffsetCalibration BuildPage(Scene scene, Transform page, SettingsManager settings, PictureOffsetRow row)
    {
        // Centred between the header and the footer, so its hit area covers just that: taps anywhere there count,
        // and the buttons on it take their own.
        const float Mid = (ShellLook.HeaderLineY + ShellLook.FooterY) * 0.5f;
        GameObject sub = SceneKit.Node(scene, "OffsetCalibrationPage", page, 0f, Mid, -0.5f);
        Transform s = sub.Transform;
        HitArea pad = sub.AddComponent<HitArea>();
        pad.Width = ShellLook.CoverPixels;
        pad.Height = (ShellLook.HeaderLineY - ShellLook.FooterY) * 100f;
        OffsetCalibration c = sub.AddComponent<OffsetCalibration>();
        c.SettingsMain = settings.MainPage;
        c.DotOff = Look.CellOff;
        c.DotOn = Look.Accent;

        SceneKit.Text(scene, "CalibrationCaption", s, "PICTURE OFFSET", 22f, Look.DimText, 0f, 3.45f, 0f, bold: true);
        c.Prompt = SceneKit.Text(scene, "CalibrationPrompt", s, "", 34f, Look.Text, 0f, 2.82f, 0f, bold: true);
        c.Detail = SceneKit.Text(scene, "CalibrationDetail", s, "", 24f, Look.DimText, 0f, 2.22f, 0f);

        SceneKit.Sprite(scene, "CalibrationDisc", s, Look.Circle, Look.Surface, 300f, 300f, 0f, 0.55f, 0f);
        SceneKit.Sprite(scene, "CalibrationRing", s, Look.Ring, Look.Line, 300f, 300f, 0f, 0.55f, -0.05f);
        c.TapHint = SceneKit.Text(scene, "CalibrationTapHint", s, "TAP", 40f, Look.DimText, 0f, 0.72f, -0.1f, bold: true);
        c.Countdown = SceneKit.Text(scene, "CalibrationCountdown", s, "", 24f, Look.Text, 0f, 0.28f, -0.1f, bold: true);
        // Sized so "−250 ms" keeps 20 pixels inside the ring.
        c.Figure = SceneKit.Text(scene, "CalibrationFigure", s, "", 50f, Look.Accent, 0f, 0.55f, -0.1f, bold: true);

        var dots = new SpriteRenderer[TapCalibration.Clicks];
        const float DotStep = 0.27f;
        for (int i = 0; i < dots.Length; i++)
        {
            float x = (i - ((dots.Length - 1) * 0.5f)) * DotStep;
            dots[i] = SceneKit.Sprite(scene, "CalibrationDot" + i, s, Look.Circle, Look.CellOff, 18f, 18f, x, -1.4f, -0.1f);
        }
        c.Dots = dots;
        c.Note = SceneKit.Text(scene, "CalibrationNote", s, "", 21f, Look.DimText, 0f, -1.86f, 0f);

        PillButton(scene, s, "CalibrationCancel", "Cancel", Look.Raised, Look.Text, -1.15f, c.Cancel);
        c.UseButton = PillButton(scene, s, "CalibrationUse", "Use", Look.Accent, Look.Background, 1.15f, c.Use);
        c.AgainButton = PillButton(scene, s, "CalibrationAgain", "Try again", Look.Accent, Look.Background, 1.15f, c.Begin);
        c.LatencyLink = SceneKit.Text(scene, "CalibrationLatency", s, "", 24f, Look.Accent, 0f, -3.45f, ButtonZ);
        SceneKit.Clickable(c.LatencyLink.GameObject, () =>
        {
            row.UseLatency();
            c.Cancel();
        }, 440f, 56f);
        sub.SetActive(false);
        return c;
    }

    private static GameObject PillButton(Scene scene, Transform parent, string name, string text, Color32 fill, Color32 ink, float x, Action onClick)
    {
        SpriteRenderer pill = SceneKit.Sprite(scene, name, parent, Look.Pill, fill, 210f, 78f, x, -2.75f, ButtonZ);
        SceneKit.Text(scene, name + "Text", pill.Transform, text, 30f, ink, 0f, 0f, -0.1f, bold: true);
        SceneKit.Clickable(pill.GameObject, onClick);
        return pill.GameObject;
    }

    private static void RoundButton(Scene scene, Transform parent, string name, string icon, float x, Action onClick)
    {
        SpriteRenderer disc = SceneKit.Sprite(scene, name, parent, Look.Circle, Look.Raised, 56f, 56f, x, 0f, 0f);
        SceneKit.Sprite(scene, name + "Icon", disc.Transform, icon, Look.Text, 26f, 26f, 0f, 0f, -0.1f);
        SceneKit.Clickable(disc.GameObject, onClick);
    }
}
