using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>
/// What the pages share: the screen-edge anchors, the back arrow, the header line, the settings footer with the
/// copyright line, the program editor's page, the automated page's edit entry and its display mask.
/// </summary>
public static class ShellFrame
{
    public const float FrontZ = -20f;
    public const float PageZ = -10f;
    public const float FooterZ = -12f;

    /// <summary>Builds the shared objects and hands them to the navigator (<c>fons</c>[1], [3] and <c>Menuİtems</c>[3]).</summary>
    public static void Build(Scene scene, MenuManager menu, Metronome.Tikora transport)
    {
        GameObject shell = SceneKit.Node(scene, "Shell", null);
        GameObject left = SceneKit.Node(scene, "LeftEdge", shell.Transform);
        left.AddComponent<ScreenAnchor>().Edge = ScreenEdge.Left;
        GameObject right = SceneKit.Node(scene, "RightEdge", shell.Transform);
        right.AddComponent<ScreenAnchor>().Edge = ScreenEdge.Right;
        menu.Anchors = [left, right];

        menu.fons[1] = SceneKit.Sprite(scene, "PlayHeaderLine", shell.Transform, Look.Rect, Look.Line, 540f, 2f, 0f, ShellLook.HeaderLineY, 0.4f);
        SceneKit.PinToTop(menu.fons[1].GameObject);

        SpriteRenderer back = SceneKit.Sprite(scene, "BackArrow", shell.Transform, Look.BackIcon, Look.Text, 44f, 44f, -2.25f, ShellLook.HeaderY, FrontZ);
        SceneKit.PinToTop(back.GameObject);
        SceneKit.Clickable(back.GameObject, menu.BackPage, 96f, 96f);
        back.GameObject.SetActive(false);
        menu.BackArrow = back.GameObject;

        // Hung from its top edge: the list's visible length runs from the header line down to it.
        SpriteRenderer footer = SceneKit.Sprite(scene, "SettingsFooter", shell.Transform, Look.Rect, Look.Background, 540f, ShellLook.FooterPixels, 0f, ShellLook.FooterY, FooterZ);
        footer.Pivot = new Vector2(0.5f, 1f);
        float middle = -ShellLook.FooterPixels * 0.005f;
        // Takes the touches that would reach the rows scrolled under it.
        HitArea block = SceneKit.Node(scene, "SettingsFooterBlock", footer.Transform, 0f, middle, 0f).AddComponent<HitArea>();
        block.Width = ShellLook.CoverPixels;
        block.Height = ShellLook.FooterPixels;
        SceneKit.Sprite(scene, "SettingsFooterLine", footer.Transform, Look.Rect, Look.Line, ShellLook.CoverPixels, 2f, 0f, 0f, -0.05f);
        menu.SettingsCopyR = SceneKit.Text(scene, "SettingsCopyright", footer.Transform, "", 22f, Look.DimText, 0f, middle, -0.1f);
        footer.GameObject.SetActive(false);
        menu.fons[3] = footer;

        BuildProgramEditor(scene, menu);

        // Between the header and the tempo of the automated page.
        TextLabel edit = SceneKit.Text(scene, "EditProgram", shell.Transform, "Edit program", 24f, Look.Text, 0f, 3.42f, -1f, bold: true);
        SceneKit.Sprite(scene, "EditProgramPill", edit.Transform, Look.Pill, Look.Raised, 220f, 52f, 0f, 0f, 0.1f);
        SceneKit.Clickable(edit.GameObject, menu.OpenAutomateEdit, 220f, 64f);
        edit.GameObject.SetActive(false);
        menu.Menuİtems[3] = edit;

        // Keeps the automated page's numbers on a quiet card while the beat flash lights the page behind them.
        SpriteRenderer mask = SceneKit.Sprite(
            scene, "AutomatedMask", shell.Transform, Look.Rounded, Look.Surface, PlayPage.DisplayCardWidth, PlayPage.DisplayCardHeight, 0f, PlayPage.DisplayCardY, 0.5f);
        mask.GameObject.SetActive(false);
        menu.Dmask = mask.GameObject;

        SceneKit.Clickable(menu.tkButs[0].GameObject, transport.ClickStart);
    }

    // The page's content (the program list) is another part's; here it is its frame in the header.
    private static void BuildProgramEditor(Scene scene, MenuManager menu)
    {
        GameObject page = SceneKit.Node(scene, "ProgramEditor", null, 0f, 0f, PageZ);
        GameObject header = SceneKit.Node(scene, "ProgramHeaderBar", page.Transform, 0f, ShellLook.HeaderY, 0f);
        SceneKit.PinToTop(header);
        SceneKit.Sprite(scene, "ProgramHeader", header.Transform, Look.Rect, Look.Background, ShellLook.CoverPixels, 100f, 0f, 0f, 0f);
        SceneKit.Text(scene, "ProgramTitle", header.Transform, "Program", 36f, Look.Text, 0f, 0f, -0.5f, bold: true);
        SceneKit.Sprite(scene, "ProgramHeaderLine", header.Transform, Look.Rect, Look.Line, ShellLook.CoverPixels, 2f, 0f, ShellLook.HeaderLineY - ShellLook.HeaderY, -0.5f);
        page.SetActive(false);
        menu.AutomateParent = page;
    }
}
