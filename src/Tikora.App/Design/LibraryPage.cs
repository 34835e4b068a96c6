using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Programs;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>
/// The library page: a header, New and Setlists above the list of programs, the undo of a delete, the buttons that
/// act on the program picked at the foot, and the card a name is typed on.
/// </summary>
public static class LibraryPage
{
    /// <summary>The list shows what lies between these heights.</summary>
    public const float ListTopY = 3.0f;
    public const float ListBottomY = -3.35f;

    // Dark enough that the dim detail line on it keeps a contrast of 4.9:1.
    public static readonly Color32 RowPicked = Color32.FromHex("#30241A");

    private const float ToolsY = 3.38f;
    private const float FootY = -4.1f;
    private const float UndoY = -2.9f;

    /// <summary>Builds the page (hidden) and returns its view, to be connected.</summary>
    public static LibraryView Build(Scene scene)
    {
        GameObject page = SceneKit.Node(scene, "LibraryPage", null, 0f, 0f, ShellFrame.PageZ - 1f);
        Transform p = page.Transform;
        LibraryView view = page.AddComponent<LibraryView>();
        view.Page = page;
        view.RowCol = [Look.Surface, RowPicked];
        SceneKit.Sprite(scene, "LibraryBackdrop", p, Look.Rect, Look.Background, ShellLook.CoverPixels, ShellLook.CoverPixels, 0f, 0f, 1f)
            .GameObject.AddComponent<HitArea>();
        Header(scene, p, "LibraryHeader", "Programs");

        Pill(scene, p, "LibraryNew", "+ New", -1.3f, ToolsY, 200f, view.New);
        Pill(scene, p, "LibrarySetlists", "Setlists", 1.3f, ToolsY, 200f, view.OpenSetlists);

        view.List = List(scene, p, "LibraryList", ListTopY, ListBottomY, out Transform content);
        view.RowTemplate = Row(scene, content);
        view.Empty = SceneKit.Text(scene, "LibraryEmpty", p, "No programs yet: New makes one.", 24f, Look.DimText, 0f, 1.5f, -0.2f);

        GameObject undo = SceneKit.Node(scene, "LibraryUndo", p, 0f, UndoY, -2f);
        SceneKit.Sprite(scene, "LibraryUndoCard", undo.Transform, Look.Rounded, Look.Raised, 480f, 76f, 0f, 0f, 0.1f).GameObject.AddComponent<HitArea>();
        view.UndoText = SceneKit.Text(scene, "LibraryUndoText", undo.Transform, "", 24f, Look.Text, -2.1f, 0f, 0f, TextAlign.Left);
        TextLabel undoButton = SceneKit.Text(scene, "LibraryUndoButton", undo.Transform, "UNDO", 24f, Look.Accent, 1.75f, 0f, -0.05f, bold: true);
        SceneKit.Clickable(undoButton.GameObject, view.Undo, 150f, 76f);
        undo.SetActive(false);
        view.UndoCard = undo;

        GameObject foot = SceneKit.Node(scene, "LibraryFoot", p, 0f, FootY, -1f);
        SceneKit.Sprite(scene, "LibraryFootBack", foot.Transform, Look.Rect, Look.Background, ShellLook.CoverPixels, 140f, 0f, 0f, 0.1f).GameObject.AddComponent<HitArea>();
        SceneKit.Sprite(scene, "LibraryFootLine", foot.Transform, Look.Rect, Look.Line, ShellLook.CoverPixels, 2f, 0f, 0.7f, 0f);
        view.Actions =
        [
            Pill(scene, foot.Transform, "LibraryChoose", "Play", -1.89f, 0f, 116f, view.Choose, accent: true),
            Pill(scene, foot.Transform, "LibraryRename", "Rename", -0.63f, 0f, 116f, view.Rename),
            Pill(scene, foot.Transform, "LibraryDuplicate", "Copy", 0.63f, 0f, 116f, view.Duplicate),
            Pill(scene, foot.Transform, "LibraryDelete", "Delete", 1.89f, 0f, 116f, view.Delete),
        ];

        NameCard(scene, p, view);
        page.SetActive(false);
        return view;
    }

    /// <summary>A page's title bar, as the program editor's.</summary>
    public static void Header(Scene scene, Transform page, string name, string title)
    {
        GameObject header = SceneKit.Node(scene, name, page, 0f, ShellLook.HeaderY, -1f);
        SceneKit.PinToTop(header);
        SceneKit.Sprite(scene, name + "Back", header.Transform, Look.Rect, Look.Background, ShellLook.CoverPixels, 100f, 0f, 0f, 0f).GameObject.AddComponent<HitArea>();
        SceneKit.Text(scene, name + "Title", header.Transform, title, 36f, Look.Text, 0f, 0f, -0.5f, bold: true);
        SceneKit.Sprite(scene, name + "Line", header.Transform, Look.Rect, Look.Line, ShellLook.CoverPixels, 2f, 0f, ShellLook.HeaderLineY - ShellLook.HeaderY, -0.5f);
    }

    /// <summary>A pill button with its label; <paramref name="accent"/> for the one that plays.</summary>
    public static Button Pill(Scene scene, Transform parent, string name, string text, float x, float y, float width, Action onClick, bool accent = false)
    {
        TextLabel label = SceneKit.Text(scene, name, parent, text, 24f, accent ? Look.Background : Look.Text, x, y, -0.1f, bold: true);
        SceneKit.Sprite(scene, name + "Pill", label.Transform, Look.Pill, accent ? Look.Accent : Look.Raised, width, 56f, 0f, 0f, 0.05f);
        return SceneKit.Clickable(label.GameObject, onClick, width, 64f);
    }

    /// <summary>A vertical list between two heights; <paramref name="content"/> hangs from its top.</summary>
    public static ScrollArea List(Scene scene, Transform page, string name, float top, float bottom, out Transform content)
    {
        float visible = top - bottom;
        GameObject list = SceneKit.Node(scene, name, page, 0f, (top + bottom) * 0.5f, -0.2f);
        HitArea area = list.AddComponent<HitArea>();
        area.Width = ShellLook.CoverPixels;
        area.Height = visible * 100f;
        ScrollArea scroll = list.AddComponent<ScrollArea>();
        scroll.ViewportWidth = ShellLook.CoverPixels;
        scroll.ViewportHeight = visible * 100f;
        scroll.VisibleLength = visible;
        scroll.ContentLength = visible;
        GameObject origin = SceneKit.Node(scene, name + "Origin", list.Transform, 0f, visible * 0.5f, -0.5f);
        content = SceneKit.Node(scene, name + "Content", origin.Transform, 0f, 0f, -0.1f).Transform;
        scroll.Content = content;
        return scroll;
    }

    private static LibraryRow Row(Scene scene, Transform content)
    {
        GameObject root = SceneKit.Node(scene, "LibraryRow", content, 0f, -0.5f, 0f);
        Transform r = root.Transform;
        LibraryRow row = root.AddComponent<LibraryRow>();
        row.Fon = SceneKit.Sprite(scene, "LibraryRowBack", r, Look.Rounded, Look.Surface, 500f, 94f, 0f, 0f, 0.1f);
        SceneKit.Clickable(root, () => { }, ShellLook.CoverPixels, 94f).PressedScale = 1f;
        row.Title = SceneKit.Text(scene, "LibraryRowName", r, "", 30f, Look.Text, -2.2f, 0.15f, 0f, TextAlign.Left, bold: true);
        row.Detail = SceneKit.Text(scene, "LibraryRowDetail", r, "", 22f, Look.DimText, -2.2f, -0.22f, 0f, TextAlign.Left);
        TextLabel inUse = SceneKit.Text(scene, "LibraryRowInUse", r, "IN USE", 18f, Look.Background, 2.0f, 0f, -0.05f, bold: true);
        SceneKit.Sprite(scene, "LibraryRowInUsePill", inUse.Transform, Look.Pill, Look.Accent, 96f, 34f, 0f, 0f, 0.02f);
        row.InUse = inUse.GameObject;
        root.SetActive(false);
        return row;
    }

    private static void NameCard(Scene scene, Transform page, LibraryView view)
    {
        GameObject card = SceneKit.Node(scene, "LibraryNameCard", page, 0f, 1.9f, -4f);
        Transform c = card.Transform;
        // The page behind is dimmed and takes no touch while a name is typed.
        SceneKit.Sprite(scene, "LibraryNameScrim", c, Look.Rect, new Color32(0, 0, 0, 170), ShellLook.CoverPixels, ShellLook.CoverPixels, 0f, 0f, 0.3f)
            .GameObject.AddComponent<HitArea>();
        SceneKit.Sprite(scene, "LibraryNameBack", c, Look.Rounded, Look.Raised, 500f, 300f, 0f, 0f, 0.2f).GameObject.AddComponent<HitArea>();
        view.NameTitle = SceneKit.Text(scene, "LibraryNameTitle", c, "", 28f, Look.Text, 0f, 1.05f, 0f, bold: true);
        SceneKit.Sprite(scene, "LibraryNameBox", c, Look.Rounded, Look.Background, 440f, 72f, 0f, 0.25f, 0.1f);
        TextLabel text = SceneKit.Text(scene, "LibraryNameText", c, "", 28f, Look.Text, -2.0f, 0.25f, 0f, TextAlign.Left);
        TextField field = card.AddComponent<TextField>();
        field.Label = text;
        field.MaxLength = ProgramName.MaxLength;
        view.NameField = field;
        view.NameProblem = SceneKit.Text(scene, "LibraryNameProblem", c, "", 20f, Look.Accent, 0f, -0.35f, 0f);
        Pill(scene, c, "LibraryNameCancel", "Cancel", -1.1f, -0.95f, 180f, view.CancelName);
        Pill(scene, c, "LibraryNameSave", "Save", 1.1f, -0.95f, 180f, view.SaveName, accent: true);
        card.SetActive(false);
        view.NameCard = card;
    }
}
