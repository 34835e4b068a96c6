using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Settings;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>
/// The time-signature panels of the standard and From-To pages, the From-To length counter with its bars/time switch,
/// and the automated mode's length counter and switch.
/// </summary>
public static class CounterControls
{
    /// <summary>Where the standard page's time-signature switch sits; the beat row centres between it and the play button.</summary>
    public const float StandardSignatureY = -0.95f;

    private const float FromToRowY = -0.95f;
    private const float FromToSwitchY = -2.1f;
    private const float PanelZ = -3f;
    private const float LengthHeight = 118f;

    // The page's 28-pixel margins either side of the design's 540.
    private const float PanelWidth = 484f;

    /// <summary>Builds the counters and switches; <c>Mcounters</c> gets [0], [1] standard, [2], [3], [4] From-To, [5] automated.</summary>
    public static void Build(Scene scene, MenuManager menu, SettingsManager settings)
    {
        Transform standard = menu.MetTypes[0].Transform;
        Transform fromTo = menu.MetTypes[1].Transform;

        ToogTs standardTs = SignatureSwitch(scene, standard, "StandardSignature", 0f, StandardSignatureY, 92f, 0);
        (MyCounter standardBeats, MyCounter standardNote) = SignaturePanel(scene, standard, "StandardPanel", StandardSignatureY, standardTs, 0);

        ToogTs fromToTs = SignatureSwitch(scene, fromTo, "FromToSignature", -1.35f, FromToRowY, LengthHeight, 1);
        (MyCounter fromToBeats, MyCounter fromToNote) = SignaturePanel(scene, fromTo, "FromToPanel", FromToRowY, fromToTs, 1);
        MyCounter fromToLength = LengthCounter(scene, fromTo, "FromToLength", 1.35f, FromToRowY, 1, out TextLabel unit);
        menu.BarMinLabel = unit;
        BarMinToog fromToSwitch = LengthSwitch(scene, fromTo, "FromToBarsTime", 1.35f, FromToSwitchY, 240f, 64f, 22f, 0, 0f);

        // The program editor keeps a place for its switch; the length counter belongs to the segment editor, which
        // comes with the edit menu: until then it waits hidden on the editor's page.
        Transform editor = menu.AutomateParent.Transform;
        Transform place = editor.GameObject.FindDescendant("ProgramBarMinPlace")?.Transform ?? editor;
        BarMinToog programSwitch = LengthSwitch(scene, place, "ProgramBarsTime", 0f, 0f, 170f, 52f, 18f, 1, -0.1f);
        GameObject segment = SceneKit.Node(scene, "SegmentLength", editor, 0f, 0f, -0.6f);
        segment.SetActive(false);
        MyCounter programLength = LengthCounter(scene, segment.Transform, "ProgramLength", 0f, 0f, 2, out _);

        menu.TsToogs = [standardTs, fromToTs];
        menu.BmToogs = [fromToSwitch, programSwitch];
        settings.Mcounters = [standardBeats, standardNote, fromToBeats, fromToNote, fromToLength, programLength];
    }

    private static ToogTs SignatureSwitch(Scene scene, Transform parent, string name, float x, float y, float height, byte mode)
    {
        SpriteRenderer pill = SceneKit.Sprite(scene, name, parent, Look.Rounded, Look.Raised, 230f, height, x, y, 0f);
        float captionY = (height * 0.5f - 21f) / 100f;
        SceneKit.Text(scene, name + "Caption", pill.Transform, "TIME SIGNATURE", 15f, Look.DimText, 0f, captionY, -0.1f, bold: true);
        ToogTs toggle = pill.GameObject.AddComponent<ToogTs>();
        toggle.Name = SceneKit.Text(scene, name + "Text", pill.Transform, "4/4", 46f, Look.Text, 0f, (captionY - 0.08f - (height / 200f)) * 0.5f, -0.1f, bold: true);
        toggle.ModeType = mode;
        SceneKit.Clickable(pill.GameObject, toggle.ToogClick, 240f, height + 8f);
        return toggle;
    }

    // A card in front of the page, centred across it with the page's margins: the two counters and a done button on
    // the switch's line, the clicks per beat under them (over the beat row, which waits while the panel is open), its
    // foot a margin clear of the play button.
    private static (MyCounter Beats, MyCounter Note) SignaturePanel(Scene scene, Transform parent, string name, float y, ToogTs toggle, byte mode)
    {
        const float CountersHeight = 136f;
        const float Height = CountersHeight + SubdivisionControls.StripHeight;
        float rowY = (Height - CountersHeight) * 0.005f;
        SpriteRenderer card = SceneKit.Sprite(scene, name, parent, Look.Rounded, Look.Surface, PanelWidth, Height, 0f, y - rowY + 0.1f, PanelZ);
        // The card takes the touches that miss its counters, so nothing under it reacts.
        card.GameObject.AddComponent<HitArea>();
        SceneKit.Sprite(scene, name + "Edge", card.Transform, Look.Rounded, Look.Line, PanelWidth + 4f, Height + 4f, 0f, 0f, 0.05f);
        MyCounter beats = Counter(scene, card.Transform, name + "Beats", -1.5f, rowY, 124f, 120f, 62f, mode, 0, CounterRanges.Beats, 4, 6);
        SceneKit.Text(scene, name + "Slash", card.Transform, "/", 64f, Look.DimText, -0.55f, rowY, -0.1f, bold: true);
        MyCounter note = Counter(scene, card.Transform, name + "Note", 0.4f, rowY, 124f, 120f, 62f, mode, 1, CounterRanges.Note, 3, 12);
        SpriteRenderer done = SceneKit.Sprite(scene, name + "Done", card.Transform, ControlLook.CheckRound, Look.Text, 76f, 76f, 1.76f, rowY, -0.1f);
        SpriteRenderer signature = toggle.GameObject.GetComponent<SpriteRenderer>()!;
        SubdivisionControls.Build(scene, card.Transform, name + "Clicks", -CountersHeight * 0.005f, mode, signature);
        SceneKit.Clickable(done.GameObject, toggle.ToogClick, 100f, 120f);
        card.GameObject.SetActive(false);
        toggle.Counters = card.GameObject;
        return (beats, note);
    }

    private static MyCounter LengthCounter(Scene scene, Transform parent, string name, float x, float y, byte mode, out TextLabel unit)
    {
        // Sized for the widest value, a time of "60:00", beside its unit.
        MyCounter length = Counter(scene, parent, name, x, y, 240f, LengthHeight, 50f, mode, 4, CounterRanges.Bars, 4, 4, -0.4f);
        unit = SceneKit.Text(scene, name + "Unit", length.Transform, MyCounter.BarsUnit, 28f, Look.DimText, 0.74f, -0.04f, -0.1f, bold: true);
        return length;
    }

    private static MyCounter Counter(
        Scene scene, Transform parent, string name, float x, float y, float width, float height, float fontSize,
        byte mode, byte type, ValueRange range, int dragSpeed, int repeatFrames, float numberX = 0f)
    {
        SpriteRenderer cell = SceneKit.Sprite(scene, name, parent, Look.Rounded, Look.Raised, width, height, x, y, -0.1f);
        HitArea area = cell.GameObject.AddComponent<HitArea>();
        area.Width = width;
        area.Height = height + 10f;
        MyCounter counter = cell.GameObject.AddComponent<MyCounter>();
        counter.ModeType = mode;
        counter.Type = type;
        counter.MinClamp = range.Min;
        counter.MaxClamp = range.Max;
        counter.DragSpeed = dragSpeed;
        counter.AutSpeed = repeatFrames;
        counter.TmValue = SceneKit.Text(scene, name + "Value", cell.Transform, "", fontSize, Look.Text, numberX, 0f, -0.1f, bold: true);
        float arrowY = (height * 0.5f - 14f) / 100f;
        SpriteRenderer upArrow = SceneKit.Sprite(scene, name + "Up", cell.Transform, ControlLook.ArrowUp, Look.DimText, 20f, 10f, numberX, arrowY, -0.1f);
        SpriteRenderer downArrow = SceneKit.Sprite(scene, name + "Down", cell.Transform, ControlLook.ArrowDown, Look.DimText, 20f, 10f, numberX, -arrowY, -0.1f);
        counter.Arrows = [upArrow, downArrow];
        counter.ArrowCol = [Look.Accent, Look.DimText];
        return counter;
    }

    private static BarMinToog LengthSwitch(
        Scene scene, Transform parent, string name, float x, float y, float width, float height, float fontSize, byte mode, float z)
    {
        GameObject root = SceneKit.Node(scene, name, parent, x, y, z);
        BarMinToog toggle = root.AddComponent<BarMinToog>();
        toggle.MetMode = mode;
        toggle.Fon = SceneKit.Sprite(scene, name + "Track", root.Transform, ControlLook.SegSwitch, Look.Text, width, height, 0f, 0f, 0f);
        float half = width * 0.25f / 100f;
        toggle.Bar = SceneKit.Text(scene, name + "Bars", root.Transform, "BARS", fontSize, Look.Background, -half, 0f, -0.1f, bold: true);
        toggle.Min = SceneKit.Text(scene, name + "Time", root.Transform, "TIME", fontSize, Look.DimText, half, 0f, -0.1f, bold: true);
        toggle.Col = [Look.Background, Look.DimText];
        SceneKit.Clickable(root, toggle.Click, width, height + 16f);
        return toggle;
    }
}
