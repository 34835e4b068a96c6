using System.Numerics;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Settings;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>
/// The tempo dials with their plus, minus and tap buttons on the standard and From-To pages, and the keys that drive
/// them; the counters and switches come from <see cref="CounterControls"/>.
/// </summary>
public static class TempoControls
{
    public const int Slowest = CounterRanges.SlowestBpm;
    public const int Fastest = CounterRanges.FastestBpm;

    /// <summary>Centre of the standard page's dial.</summary>
    public const float StandardDialX = 0f;
    public const float StandardDialY = 2.05f;

    /// <summary>Outer radius of the standard dial's scale, world units.</summary>
    public const float StandardDialRadius = 1.64f;

    /// <summary>The first-launch hint's caption: between the dial's buttons and the time-signature switch.</summary>
    public const float HintCaptionY = -0.27f;

    private const float StandardKnobRadius = 1.26f;
    private const float StandardRowY = 0.4f;
    private const float FromToDialX = 1.35f;
    private const float FromToDialY = 2.3f;
    private const float FromToDialRadius = 1.16f;
    private const float FromToKnobRadius = 0.86f;
    private const float FromToRowY = 0.4f;

    /// <summary>A point on the standard dial's scale at <paramref name="bpm"/>: its mark is lit from that tempo up.</summary>
    public static Vector2 StandardScalePoint(float bpm) => StandardDialPoint(bpm, StandardDialRadius * 0.95f);

    /// <summary>Where the standard dial's knob points when it shows <paramref name="bpm"/>.</summary>
    public static Vector2 StandardPointerPoint(float bpm) => StandardDialPoint(bpm, StandardKnobRadius * 2f * ControlLook.PointerCentre);

    /// <summary>Builds the controls of both pages, hands them to the navigator, the settings and the keys.</summary>
    public static void Build(Scene scene, MenuManager menu, SettingsManager settings, KeyboardShortcuts keys)
    {
        ControlLook.AddSprites(scene.Sprites);
        Transform standard = menu.MetTypes[0].Transform;
        Transform fromTo = menu.MetTypes[1].Transform;

        BpmController tempo = Dial(scene, standard, "TempoDial", StandardDialX, StandardDialY, StandardDialRadius, StandardKnobRadius, 0, 61, 100f);
        AutoCount down = StepButton(scene, standard, "TempoMinus", -1.7f, StandardRowY, 94f, tempo, false);
        AutoCount up = StepButton(scene, standard, "TempoPlus", 1.7f, StandardRowY, 94f, tempo, true);
        TapBpm tap = TapButton(scene, standard, "TapButton", 0f, StandardRowY, 136f, 58f, 26f, tempo);

        SceneKit.Text(scene, "StartCaption", fromTo, "START", 24f, Look.DimText, -FromToDialX, 3.6f, 0f, bold: true);
        SceneKit.Text(scene, "EndCaption", fromTo, "END", 24f, Look.DimText, FromToDialX, 3.6f, 0f, bold: true);
        BpmController start = Dial(scene, fromTo, "StartDial", -FromToDialX, FromToDialY, FromToDialRadius, FromToKnobRadius, 0, 31, 62f);
        BpmController end = Dial(scene, fromTo, "EndDial", FromToDialX, FromToDialY, FromToDialRadius, FromToKnobRadius, 1, 31, 62f);
        AutoCount startDown = StepButton(scene, fromTo, "StartMinus", -FromToDialX - 0.62f, FromToRowY, 84f, start, false);
        AutoCount startUp = StepButton(scene, fromTo, "StartPlus", -FromToDialX + 0.62f, FromToRowY, 84f, start, true);
        StepButton(scene, fromTo, "EndMinus", FromToDialX - 0.62f, FromToRowY, 84f, end, false);
        StepButton(scene, fromTo, "EndPlus", FromToDialX + 0.62f, FromToRowY, 84f, end, true);
        float gapY = FromToDialY - FromToDialRadius + 0.04f;
        TapBpm startTap = TapButton(scene, fromTo, "StartTap", -FromToDialX, gapY, 92f, 44f, 20f, start);
        TapButton(scene, fromTo, "EndTap", FromToDialX, gapY, 92f, 44f, 20f, end);

        // The keys step and tap the mode's own tempo (the start tempo of a ramp); the automated page has no dial.
        keys.TempoUp = [up, startUp, null];
        keys.TempoDown = [down, startDown, null];
        keys.Taps = [tap, startTap, null];

        CounterControls.Build(scene, menu, settings);
    }

    // Angle 360 − value puts the knob's pointer, drawn straight down, at the value: the value's direction is 270 − value.
    private static Vector2 StandardDialPoint(float bpm, float radius)
    {
        (float sin, float cos) = MathF.SinCos((270f - bpm) * (MathF.PI / 180f));
        return new Vector2(StandardDialX + (radius * cos), StandardDialY + (radius * sin));
    }

    private static BpmController Dial(
        Scene scene, Transform parent, string name, float x, float y, float radius, float knobRadius, byte type, int marks, float fontSize)
    {
        GameObject root = SceneKit.Node(scene, name, parent, x, y, 0f);
        HitArea area = root.AddComponent<HitArea>();
        area.Width = area.Height = (radius + 0.12f) * 200f;
        BpmController dial = root.AddComponent<BpmController>();
        dial.Type = type;
        dial.Min = Slowest;
        dial.Max = Fastest;

        GameObject scale = SceneKit.Node(scene, name + "Scale", root.Transform, 0f, 0f, 0.1f);
        dial.Marks = new SpriteRenderer[marks];
        float step = (Fastest - Slowest) / (float)(marks - 1);
        int majorEvery = Math.Max(1, (int)MathF.Round(30f / step));
        float thick = MathF.Max(4f, radius * 3.4f);
        for (int i = 0; i < marks; i++)
        {
            bool major = i % majorEvery == 0;
            float length = radius * (major ? 0.13f : 0.08f);
            float mid = radius - (length * 0.5f);
            float degrees = 270f - (Slowest + (i * step));
            (float sin, float cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
            SpriteRenderer mark = SceneKit.Sprite(
                scene, name + "Mark", scale.Transform, Look.Pill, Look.CellOff,
                major ? thick * 1.3f : thick, length * 100f, mid * cos, mid * sin, 0f);
            mark.Transform.LocalRotationZ = degrees - 90f;
            dial.Marks[i] = mark;
        }
        dial.MarkCol = [Look.Accent, Look.CellOff];

        SpriteRenderer knob = SceneKit.Sprite(scene, name + "Knob", root.Transform, ControlLook.DialKnob, Look.Text, knobRadius * 200f, knobRadius * 200f, 0f, 0f, 0f);
        dial.Dum = knob.Transform;
        dial.TmValue = SceneKit.Text(scene, name + "Value", root.Transform, "", fontSize, Look.Text, 0f, fontSize * 0.0012f, -0.2f, bold: true);
        SceneKit.Text(scene, name + "Unit", root.Transform, "BPM", fontSize * 0.24f, Look.DimText, 0f, -fontSize * 0.0042f, -0.2f, bold: true);
        return dial;
    }

    private static AutoCount StepButton(Scene scene, Transform parent, string name, float x, float y, float size, BpmController dial, bool plus)
    {
        SpriteRenderer face = SceneKit.Sprite(scene, name, parent, plus ? ControlLook.PlusRound : ControlLook.MinusRound, Look.Text, size, size, x, y, 0f);
        HitArea area = face.GameObject.AddComponent<HitArea>();
        area.Width = area.Height = size + 16f;
        AutoCount button = face.GameObject.AddComponent<AutoCount>();
        button.isArti = plus;
        button.Cont = dial;
        button.Face = face.Transform;
        return button;
    }

    private static TapBpm TapButton(Scene scene, Transform parent, string name, float x, float y, float width, float height, float fontSize, BpmController dial)
    {
        SpriteRenderer pill = SceneKit.Sprite(scene, name, parent, Look.Pill, Look.Raised, width, height, x, y, 0f);
        HitArea area = pill.GameObject.AddComponent<HitArea>();
        area.Width = width + 12f;
        area.Height = height + 12f;
        TextLabel label = SceneKit.Text(scene, name + "Text", pill.Transform, TapBpm.Caption, fontSize, Look.Text, 0f, 0f, -0.1f, bold: true);
        TapBpm tap = pill.GameObject.AddComponent<TapBpm>();
        tap.Label = label;
        // Dark on the pressed colour: light text on it would read at under 3:1.
        tap.LabelCol = [Look.Background, Look.Text];
        tap.Bcont = dial;
        tap.Daire = pill;
        tap.TapCol = [Look.AccentDeep, Look.Raised];
        return tap;
    }
}
