using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Practice;
using Tikora.Settings;
using Tikora.Shell;
using Tikora.Sound;

namespace Tikora.Design;

/// <summary>
/// The settings page: a scrolling list of rounded rows (the three switches, the click sound, rating and the
/// outside links), the click-sound list with its check mark and the rating sub-page.
/// </summary>
public static class SettingsPage
{
    private const float RowHeight = 88f;
    private const float ListZ = -0.5f;

    /// <summary>Builds the page (hidden) and hands it to the settings manager and the navigator (<c>fons</c>[0], [2]).</summary>
    public static void Build(Scene scene, MenuManager menu, SettingsManager settings, SoundChoices sounds, Metronome.Tikora transport)
    {
        GameObject page = SceneKit.Node(scene, "SettingsPage", null, 0f, 0f, ShellFrame.PageZ);
        Transform p = page.Transform;
        SpriteRenderer backdrop = SceneKit.Sprite(scene, "SettingsBackdrop", p, Look.Rect, Look.Background, 540f, ShellLook.CoverPixels, 0f, 0f, 0f);
        // The play page stays under this one: its touches end here.
        backdrop.GameObject.AddComponent<HitArea>();
        menu.fons[0] = backdrop;
        menu.SettingsLogo = SceneKit.Text(scene, "SettingsTitle", p, "", 40f, Look.Text, 0f, ShellLook.HeaderY, -0.5f, bold: true);
        // The title and a line under it stay at the top; the list's own top edge (the same line in a window of the
        // design's shape) stays with the list.
        SceneKit.PinToTop(menu.SettingsLogo.GameObject);
        SpriteRenderer titleLine = SceneKit.Sprite(scene, "SettingsTitleLine", p, Look.Rect, Look.Line, ShellLook.CoverPixels, 2f, 0f, ShellLook.HeaderLineY, -0.5f);
        SceneKit.PinToTop(titleLine.GameObject);
        menu.fons[2] = SceneKit.Sprite(scene, "SettingsHeaderLine", p, Look.Rect, Look.Line, 540f, 2f, 0f, ShellLook.HeaderLineY, -0.5f);

        GameObject main = SceneKit.Node(scene, "SettingsMain", p);
        settings.MainPage = main;
        settings.Scr = BuildList(scene, main.Transform, out Transform content);
        settings.Toogles =
        [
            Switch(scene, "FlashSwitch", settings.SetVision),
            Switch(scene, "ContinueSwitch", settings.ContinueOnTarget),
            Switch(scene, "PrecountSwitch", settings.Precount),
        ];
        SettingsItem sound = Row(scene, content, "RowClickSound", "Click sound", "", chevron: true);
        sound.OnStateChange += _ => settings.OpenClickSound();
        settings.SoundName = sound.SubTitles;
        StageSwitch stage = page.AddComponent<StageSwitch>();
        stage.Toggle = Switch(scene, "StageSwitch", stage.Switched);
        SettingsItem stageFlash = Row(scene, content, "RowStageFlash", "Stage flash", "", chevron: true);
        stageFlash.OnStateChange += _ => stage.StepFlash();
        stage.FlashLine = stageFlash.SubTitles!;
        SettingsItem rate = Row(scene, content, "RowRate", "Rate Tikora", "Tell us how it works for you", chevron: true);
        rate.OnStateChange += _ => settings.OpenRate();
        settings.Buts =
        [
            SwitchRow(scene, content, "RowFlash", "Beat flash", "Flash the screen on the first beat", settings.Toogles[0]),
            SwitchRow(scene, content, "RowContinue", "Continue on target", "From-To plays on at the end tempo", settings.Toogles[1]),
            SwitchRow(scene, content, "RowPrecount", "Count-in", "One bar before From-To and programs", settings.Toogles[2]),
            GapTrainerPage.Build(scene, p, content, settings.GameObject.GetComponent<PracticeChoices>()!),
            .. AvOffsetRows.Build(scene, content, p, settings),
            TimingCheckRow.Build(scene, content),
            sound,
            SwitchRow(scene, content, "RowStage", "Stage view", "The beat in the largest type (V)", stage.Toggle),
            stageFlash,
            rate,
            Link(Row(scene, content, "RowVideos", "Video lessons", "Corventa's channel", chevron: true), settings.OpenYoutube),
            Link(Row(scene, content, "RowFollow", "Follow Corventa", "News and practice tips", chevron: true), settings.OpenInstagram),
            Link(Row(scene, content, "RowMoreApps", "More apps", "Other apps by Corventa", chevron: true), settings.OpenOurApps),
            Link(Row(scene, content, "RowWebsite", "Website", "Corventa on the web", chevron: true), settings.OpenCorvWeb),
            Link(Row(scene, content, "RowPrivacy", "Privacy policy", null, chevron: true), settings.OpenPrivacy),
            Link(Row(scene, content, "RowTerms", "Terms of use", null, chevron: true), settings.OpenTerms),
            Link(Row(scene, content, "RowContact", "Contact support", "Write to the Corventa team", chevron: true), settings.ContactUs),
        ];
        for (int i = 0; i < settings.Buts.Length; i++)
        {
            settings.Buts[i].SubId = (byte)i;
        }

        GameObject soundPage = ClickSoundPage.Build(scene, p, settings, sounds, transport);
        GameObject ratePage = BuildRatePage(scene, p, settings);
        settings.SubPages = [soundPage, null, null, ratePage];

        page.SetActive(false);
        settings.PageParent = page;
    }

    private static ScrollArea BuildList(Scene scene, Transform parent, out Transform content)
    {
        float visible = ShellLook.HeaderLineY - ShellLook.FooterY;
        GameObject list = SceneKit.Node(scene, "SettingsList", parent, 0f, (ShellLook.HeaderLineY + ShellLook.FooterY) * 0.5f, ListZ);
        HitArea area = list.AddComponent<HitArea>();
        area.Width = 540f;
        area.Height = visible * 100f;
        ScrollArea scroll = list.AddComponent<ScrollArea>();
        scroll.ViewportWidth = 540f;
        scroll.ViewportHeight = visible * 100f;
        scroll.VisibleLength = visible;
        // Offset 0 puts the content's origin at the top of the window; rows hang below it.
        GameObject top = SceneKit.Node(scene, "SettingsListTop", list.Transform, 0f, visible * 0.5f, 0f);
        content = SceneKit.Node(scene, "SettingsContent", top.Transform).Transform;
        scroll.Content = content;
        return scroll;
    }

    private static GameObject BuildRatePage(Scene scene, Transform page, SettingsManager settings)
    {
        GameObject sub = SceneKit.Node(scene, "RatePage", page, 0f, 0f, ListZ);
        GameObject card = SceneKit.Node(scene, "RateCard", sub.Transform);
        Transform c = card.Transform;
        SceneKit.Sprite(scene, "RateCardBack", c, Look.Rounded, Look.Surface, 480f, 540f, 0f, 0f, 0f);
        SceneKit.Sprite(scene, "RateLogo", c, Look.Logo, Look.Accent, 120f, 120f, 0f, 1.7f, -0.1f);
        SceneKit.Text(scene, "RateTitle", c, "Enjoying Tikora?", 44f, Look.Text, 0f, 0.8f, -0.1f, bold: true);
        SceneKit.Text(scene, "RateLine", c, "A few stars help other musicians\nfind it.", 27f, Look.DimText, 0f, 0.05f, -0.1f);
        RatePromptLayer.BuildStars(scene, c, "RateStar", -1.1f);
        settings.MiddleObjs = [card];
        sub.SetActive(false);
        return sub;
    }

    private static SettingsItem Link(SettingsItem row, Action open)
    {
        row.OnStateChange += _ => open();
        return row;
    }

    internal static SettingsItem SwitchRow(Scene scene, Transform parent, string name, string title, string line, ToogleOnOff toggle)
    {
        SettingsItem row = Row(scene, parent, name, title, line, chevron: false);
        toggle.Transform.SetParent(row.Transform);
        toggle.Transform.LocalPosition = new(2f, 0f, -0.1f);
        row.Toog = toggle;
        // A tap anywhere on the row works its switch.
        row.OnStateChange += _ => toggle.ToogOnOff();
        return row;
    }

    // A null line makes a one-line row; an empty one keeps the second line for a text set later.
    internal static SettingsItem Row(Scene scene, Transform parent, string name, string title, string? line, bool chevron)
    {
        SpriteRenderer card = SceneKit.Sprite(scene, name, parent, Look.Rounded, Look.Surface, 516f, RowHeight, 0f, 0f, -0.5f);
        card.GameObject.AddComponent<HitArea>();
        SettingsItem row = card.GameObject.AddComponent<SettingsItem>();
        Transform t = card.Transform;
        bool twoLines = line is not null;
        row.MainTitles = SceneKit.Text(scene, name + "Title", t, title, 32f, Look.Text, 0f, twoLines ? 0.15f : 0f, -0.1f, TextAlign.Left, bold: true);
        if (twoLines)
        {
            row.SubTitles = SceneKit.Text(scene, name + "Line", t, line!, 23f, Look.DimText, 0f, -0.2f, -0.1f, TextAlign.Left);
        }
        if (chevron)
        {
            row.OkveCheck = SceneKit.Sprite(scene, name + "Chevron", t, Look.ChevronIcon, Look.DimText, 30f, 30f, 0f, 0f, -0.1f).GameObject;
        }
        return row;
    }

    internal static ToogleOnOff Switch(Scene scene, string name, Action store)
    {
        SpriteRenderer track = SceneKit.Sprite(scene, name, null, Look.Pill, Look.Idle, 70f, 40f);
        track.GameObject.AddComponent<HitArea>();
        // The knob travels 0.298 from the track's left end, so its rest point sits that far left of the middle.
        GameObject rail = SceneKit.Node(scene, name + "Rail", track.Transform, -0.149f, 0f, -0.1f);
        SpriteRenderer knob = SceneKit.Sprite(scene, name + "Knob", rail.Transform, Look.Circle, Look.Text, 32f, 32f);
        ToogleOnOff toggle = track.GameObject.AddComponent<ToogleOnOff>();
        toggle.TkBase = track;
        toggle.Daire = knob.Transform;
        toggle.OnColor = Look.Accent;
        toggle.OffColor = Look.Idle;
        toggle.OnStateChange += _ => store();
        return toggle;
    }
}
