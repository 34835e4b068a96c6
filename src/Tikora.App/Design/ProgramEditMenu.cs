using System.Numerics;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Programs;
using Tikora.Settings;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>
/// The program editor's editing parts: each row's reorder handle and swipe, the edit menu over the selected row, the
/// delete label of a swiped row, the segment editor panel and the header's done control.
/// </summary>
public static class ProgramEditMenu
{
    public const string GripIcon = "GripIcon";
    public const string MenuPointer = "MenuPointer";

    /// <summary>Height of the segment editor panel in pixels.</summary>
    public const float PanelPixels = 160f;

    public static readonly Color32 DeleteRed = Color32.FromHex("#D9434B");
    public static readonly Color32 MenuBack = Color32.FromHex("#2E333D");
    public static readonly Color32 PanelBack = Color32.FromHex("#22262E");

    // On a page whose left edge is at −3.2, like the row's columns: the handle spreads with them.
    private const float HandleX = -3.0f;
    private const float MenuZ = -2f;
    private const float PanelZ = -1.5f;

    // The length caption reads "Bar" or "Time" as the program counts; the others match it.
    private static readonly string[] s_captions = ["Beats", "Note", "From", "To", "Bar", "Repeat"];

    // Range, drag speed (units per world unit) and repeat interval (frames) of each counter, by value code; the
    // length counter sets its own range for bars or seconds.
    private static readonly (int Min, int Max, int Speed, int Repeat)[] s_ranges =
    [
        (CounterRanges.Beats.Min, CounterRanges.Beats.Max, 4, 6),
        (CounterRanges.Note.Min, CounterRanges.Note.Max, 3, 12),
        (CounterRanges.Tempo.Min, CounterRanges.Tempo.Max, 16, 2),
        (CounterRanges.Tempo.Min, CounterRanges.Tempo.Max, 16, 2),
        (CounterRanges.Bars.Min, CounterRanges.Bars.Max, 6, 4),
        (CounterRanges.Repeats.Min, CounterRanges.Repeats.Max, 4, 6),
    ];

    /// <summary>Gives the row template its swipe, its tap area and its reorder handle.</summary>
    public static void DressRow(ProgItem row)
    {
        Scene scene = row.Scene;
        Transform r = row.Transform;
        MyRemove swipe = row.GameObject.AddComponent<MyRemove>();
        swipe.Owner = row;
        row.Mr = swipe;
        // The body: the background's own size, which the row's layout sets for the screen width.
        row.Fon.GameObject.AddComponent<HitArea>();

        GameObject handle = SceneKit.Node(scene, "RowHandle", r, HandleX, 0f, -0.2f);
        HitArea grab = handle.AddComponent<HitArea>();
        grab.Width = 56f;
        grab.Height = 100f;
        grab.Cursor = PointerCursor.ResizeVertical;
        SelectSwap swap = handle.AddComponent<SelectSwap>();
        swap.Owner = row;
        SpriteRenderer grip = SceneKit.Sprite(scene, "RowGrip", handle.Transform, GripIcon, Look.DimText, 22f, 34f, 0f, 0f, 0f);
        GripLook look = handle.AddComponent<GripLook>();
        look.Grip = grip;
        row.Items = [.. row.Items, handle.Transform];
    }

    /// <summary>Builds the menu, the delete label, the panel and the done control, and wires the edit menu.</summary>
    public static void Build(Scene scene, ContextMenu cm, MenuManager menu, AutomateManager automate, SettingsManager settings)
    {
        AddSprites(scene.Sprites);
        Transform content = automate.Sa.Content!;
        BuildMenu(scene, content, cm);
        BuildDeleteLabel(scene, content, cm, automate);
        BuildPanel(scene, content, cm, automate, settings);

        TextLabel done = SceneKit.Text(scene, "EditDone", scene.Find("Shell")!.Transform, "Done", 30f, Look.Accent, 2.1f, ShellLook.HeaderY, ShellFrame.FrontZ, bold: true);
        SceneKit.Clickable(done.GameObject, cm.EditDone, 130f, 96f);
        SceneKit.PinToTop(done.GameObject);
        done.GameObject.SetActive(false);
        menu.Menuİtems[4] = done;

        cm.DeleteColumn = scene.Find("ProgramBarMinPlace")!.Transform;
    }

    private static void BuildMenu(Scene scene, Transform content, ContextMenu cm)
    {
        SpriteRenderer bg = SceneKit.Sprite(scene, "EditMenu", content, Look.Rounded, MenuBack, ContextMenu.NarrowWidth, ContextMenu.MenuHeight, 0f, 0f, MenuZ);
        // The menu with paste is wider than the design's page: it shrinks to the window, items and all.
        bg.GameObject.AddComponent<FitScreenWidth>().MarginPixels = 12f;
        cm.BgEdge = SceneKit.Sprite(scene, "EditMenuEdge", bg.Transform, Look.Rounded, Look.Line, ContextMenu.NarrowWidth + 4f, ContextMenu.MenuHeight + 4f, 0f, 0f, 0.05f);
        // Taps between the items land on the menu, not on the row under it.
        bg.GameObject.AddComponent<HitArea>();
        SpriteRenderer pointer = SceneKit.Sprite(scene, "EditMenuPointer", bg.Transform, MenuPointer, MenuBack, 34f, 16f, 0f, -0.52f, 0.01f);
        cm.Pointer = pointer;
        cm.Bg = bg;
        cm.ContItems =
        [
            Item(scene, bg.Transform, "MenuCopy", "Copy", cm.CmCopy).Transform,
            Item(scene, bg.Transform, "MenuPaste", "Paste", cm.CmPaste).Transform,
            Item(scene, bg.Transform, "MenuEdit", "Edit", cm.CmEdit).Transform,
            Item(scene, bg.Transform, "MenuDelete", "Delete", cm.CmDelete).Transform,
        ];
        cm.Del = cm.ContItems[3].GameObject.GetComponent<TextLabel>()!;
    }

    private static TextLabel Item(Scene scene, Transform bg, string name, string text, Action press)
    {
        TextLabel label = SceneKit.Text(scene, name, bg, text, 28f, Look.Text, 0f, 0f, -0.1f, bold: true);
        SceneKit.Clickable(label.GameObject, press, 130f, 90f);
        return label;
    }

    private static void BuildDeleteLabel(Scene scene, Transform content, ContextMenu cm, AutomateManager automate)
    {
        Transform holder = SceneKit.Node(scene, "DeleteHolder", content, 15f, 0f, 0.2f).Transform;
        TextLabel label = SceneKit.Text(scene, "DeleteLabel", holder, "Delete", 26f, Color32.White, 0f, 0f, -0.08f, bold: true);
        SceneKit.Sprite(scene, "DeletePill", label.Transform, Look.Pill, DeleteRed, 150f, 62f, 0f, 0.01f, 0.02f);
        // The open row is the selected one, so a press here deletes it.
        SceneKit.Clickable(label.GameObject, cm.CmDelete, 170f, 90f);
        automate.tkDeleteBase = holder;
        automate.tmDelete = label;
    }

    private static void BuildPanel(Scene scene, Transform content, ContextMenu cm, AutomateManager automate, SettingsManager settings)
    {
        GameObject panel = SceneKit.Node(scene, "SegmentEditor", content, 0f, 0f, PanelZ);
        // Holds the counters' drags, which would otherwise scroll the list under the finger.
        panel.AddComponent<DragSink>();
        SpriteRenderer back = SceneKit.Sprite(scene, "SegmentEditorBack", panel.Transform, Look.Rounded, PanelBack, 520f, PanelPixels, 0f, -0.04f, 0f);
        back.Pivot = new Vector2(0.5f, 1f);
        SpriteRenderer edge = SceneKit.Sprite(scene, "SegmentEditorEdge", panel.Transform, Look.Rounded, Look.Accent, 524f, PanelPixels + 4f, 0f, -0.02f, 0.05f);
        edge.Pivot = new Vector2(0.5f, 1f);
        // The rows below the open panel stay hidden behind a sheet of the page's colour (the list clips it), so no
        // part of them shows beside or under the panel, and a tap there works nothing unseen.
        SpriteRenderer sheet = SceneKit.Sprite(scene, "SegmentEditorSheet", panel.Transform, Look.Rect, Look.Background, ShellLook.CoverPixels, 2000f, 0f, 0.02f, 0.1f);
        sheet.Pivot = new Vector2(0.5f, 1f);
        sheet.GameObject.AddComponent<HitArea>();
        float half = PanelPixels * 0.005f;
        // Its own touch area: the rows under the panel take no taps while it is open.
        HitArea block = SceneKit.Node(scene, "SegmentEditorBlock", panel.Transform, 0f, -half, 0f).AddComponent<HitArea>();
        block.Width = 540f;
        block.Height = PanelPixels;
        var counters = new MyCounter[s_captions.Length];
        for (int i = 0; i < s_captions.Length; i++)
        {
            // The outer counters and captions keep 15 pixels from the panel's edge.
            float x = -2.05f + (i * 0.82f);
            TextLabel caption = SceneKit.Text(scene, "SegmentCaption" + i, panel.Transform, s_captions[i], 18f, Look.DimText, x, -0.22f, -0.1f, bold: true);
            if (i == 4)
            {
                automate.PrgBarMin = caption;
            }
            (int min, int max, int speed, int repeat) = s_ranges[i];
            counters[i] = Counter(scene, panel.Transform, "SegmentCounter" + i, x, -0.93f, (byte)i, min, max, speed, repeat);
        }
        cm.Progs = counters;
        // The automated length counter is this panel's; the navigator's placeholder for it goes.
        MyCounter[] all = settings.Mcounters;
        if (all.Length > 5)
        {
            scene.Destroy(all[5].GameObject);
            all[5] = counters[4];
        }
        panel.SetActive(false);
        cm.Programmer = panel.Transform;
        cm.PanelHeight = PanelPixels / 100f;
    }

    private static MyCounter Counter(Scene scene, Transform parent, string name, float x, float y, byte type, int min, int max, int dragSpeed, int repeatFrames)
    {
        SpriteRenderer cell = SceneKit.Sprite(scene, name, parent, Look.Rounded, Look.Raised, 76f, 104f, x, y, -0.1f);
        HitArea area = cell.GameObject.AddComponent<HitArea>();
        area.Width = 80f;
        area.Height = 112f;
        MyCounter counter = cell.GameObject.AddComponent<MyCounter>();
        counter.ModeType = 2;
        counter.Type = type;
        counter.MinClamp = min;
        counter.MaxClamp = max;
        counter.DragSpeed = dragSpeed;
        counter.AutSpeed = repeatFrames;
        counter.TmValue = SceneKit.Text(scene, name + "Value", cell.Transform, "", type is 2 or 3 ? 34f : 40f, Look.Text, 0f, 0f, -0.1f, bold: true);
        SpriteRenderer up = SceneKit.Sprite(scene, name + "Up", cell.Transform, ControlLook.ArrowUp, Look.DimText, 18f, 9f, 0f, 0.4f, -0.1f);
        SpriteRenderer down = SceneKit.Sprite(scene, name + "Down", cell.Transform, ControlLook.ArrowDown, Look.DimText, 18f, 9f, 0f, -0.4f, -0.1f);
        counter.Arrows = [up, down];
        counter.ArrowCol = [Look.Accent, Look.DimText];
        return counter;
    }

    private static void AddSprites(SpriteLibrary sprites)
    {
        var dots = new ShapeLayer[6];
        for (int k = 0; k < dots.Length; k++)
        {
            dots[k] = new ShapeLayer
            {
                Kind = ShapeKind.Circle,
                Center = new Vector2(k % 2 == 0 ? -0.25f : 0.25f, 0.33f - ((k / 2) * 0.33f)),
                Size = new Vector2(0.36f, 0.24f),
            };
        }
        sprites.Add(new SpriteShape(GripIcon, dots));
        sprites.Add(new SpriteShape(MenuPointer,
        [
            new ShapeLayer { Kind = ShapeKind.Triangle, Points = [new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -0.5f)] },
        ]));
    }
}
