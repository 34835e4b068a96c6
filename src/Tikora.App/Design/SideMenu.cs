using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>The side menu: a drawer from the left edge with the three play modes and a check mark at the one in use.</summary>
public static class SideMenu
{
    public const float Width = 3.7f;
    private const float MenuZ = -30f;
    private const float ScrimZ = -25f;
    private const float TextX = 0.35f;
    private const float FirstEntryY = 2.75f;
    private const float EntryStep = 1.05f;

    private static readonly (string Name, string Title, string Line)[] s_modes =
    [
        ("ModeStandard", "Standard", "A steady click at one tempo"),
        ("ModeFromTo", "From-To", "Ramp the tempo up or down"),
        ("ModeAutomated", "Automated", "Play your practice program"),
    ];

    /// <summary>Builds the drawer on the left screen edge (<c>Anchors</c>[0]) and its scrim, and hands them to the navigator.</summary>
    public static void Build(Scene scene, MenuManager menu)
    {
        SpriteRenderer scrim = SceneKit.Sprite(scene, "MenuScrim", null, Look.Rect, new Color32(0, 0, 0, 0), ShellLook.CoverPixels, ShellLook.CoverPixels, 0f, 0f, ScrimZ);
        SceneKit.Clickable(scrim.GameObject, menu.CloseMenu).PressedScale = 1f;
        scrim.GameObject.SetActive(false);
        menu.MenuScrim = scrim;

        // Local x 0 is the screen's left edge at any window width: the drawer rests at -4 and opens at -0.04.
        GameObject drawer = SceneKit.Node(scene, "SideMenu", menu.Anchors[0].Transform, -4f, 0f, MenuZ);
        Transform d = drawer.Transform;
        SpriteRenderer panel = SceneKit.Sprite(scene, "SideMenuPanel", d, Look.Rect, Look.Surface, Width * 100f, ShellLook.CoverPixels, Width * 0.5f, 0f, 0f);
        // Touches on the panel stay on it.
        panel.GameObject.AddComponent<HitArea>();
        SceneKit.Sprite(scene, "SideMenuEdge", d, Look.Rect, Look.Line, 2f, ShellLook.CoverPixels, Width, 0f, -0.05f);

        GameObject header = SceneKit.Node(scene, "SideMenuHeader", d, 0f, ShellLook.HeaderY, 0f);
        SceneKit.PinToTop(header);
        Transform h = header.Transform;
        SpriteRenderer close = SceneKit.Sprite(scene, "MenuClose", h, Look.MenuIcon, Look.Text, 44f, 44f, 0.49f, 0f, -0.1f);
        SceneKit.Clickable(close.GameObject, menu.OpenCloseMenu, 96f, 96f);
        SceneKit.Sprite(scene, "SideMenuLogo", h, Look.Logo, Look.Accent, 46f, 46f, 1.2f, 0f, -0.1f);
        SceneKit.Text(scene, "SideMenuTitle", h, "Tikora", 36f, Look.Text, 1.55f, 0f, -0.1f, TextAlign.Left, bold: true);
        SceneKit.Sprite(scene, "SideMenuHeaderLine", h, Look.Rect, Look.Line, Width * 100f, 2f, Width * 0.5f, ShellLook.HeaderLineY - ShellLook.HeaderY, -0.05f);
        SceneKit.Text(scene, "SideMenuCaption", d, "PLAY MODE", 22f, Look.DimText, TextX, 3.35f, -0.1f, TextAlign.Left, bold: true);

        GameObject modes = SceneKit.Node(scene, "Modes", d, 0f, 0f, -0.1f);
        Action[] clicks = [menu.ClickStandardMode, menu.ClickFromToMode, menu.ClickAutomatedMode];
        for (int i = 0; i < s_modes.Length; i++)
        {
            float y = FirstEntryY - (EntryStep * i);
            GameObject entry = SceneKit.Node(scene, s_modes[i].Name, modes.Transform, Width * 0.5f, y - 0.17f, 0f);
            SceneKit.Clickable(entry, clicks[i], Width * 100f, EntryStep * 100f).PressedScale = 1f;
            menu.Menuİtems[i] = SceneKit.Text(scene, s_modes[i].Name + "Title", modes.Transform, s_modes[i].Title, 36f, Look.Text, TextX, y, -0.1f, TextAlign.Left, bold: true);
            SceneKit.Text(scene, s_modes[i].Name + "Line", modes.Transform, s_modes[i].Line, 23f, Look.DimText, TextX, y - 0.37f, -0.1f, TextAlign.Left);
            SceneKit.Sprite(scene, s_modes[i].Name + "Rule", modes.Transform, Look.Rect, Look.Line, (Width - 0.5f) * 100f, 2f, Width * 0.5f, y - 0.7f, -0.05f);
        }
        SpriteRenderer check = SceneKit.Sprite(scene, "MenuCheck", modes.Transform, Look.CheckIcon, Look.Accent, 44f, 44f, Width - 0.5f, FirstEntryY, -0.2f);
        menu.MenuCheck = check.GameObject;

        SceneKit.Sprite(scene, "MenuSettingsRule", d, Look.Rect, Look.Line, (Width - 0.5f) * 100f, 2f, Width * 0.5f, -3.55f, -0.05f);
        GameObject settings = SceneKit.Node(scene, "MenuSettings", d, Width * 0.5f, -4.05f, -0.1f);
        SceneKit.Clickable(settings, menu.OpenSettings, Width * 100f, 90f).PressedScale = 1f;
        SceneKit.Sprite(scene, "MenuSettingsIcon", d, Look.GearIcon, Look.DimText, 36f, 36f, TextX + 0.18f, -4.05f, -0.2f);
        SceneKit.Text(scene, "MenuSettingsTitle", d, "Settings", 30f, Look.Text, TextX + 0.55f, -4.05f, -0.2f, TextAlign.Left, bold: true);

        drawer.SetActive(false);
        menu.Menu = drawer;
    }
}
