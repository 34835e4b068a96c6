using Tikora.Corventa;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Practice;
using Tikora.Programs;
using Tikora.Rating;
using Tikora.Settings;
using Tikora.Shell;
using Tikora.Sound;

namespace Tikora.Design;

/// <summary>Builds the whole app scene; the window and the headless host both start from here.</summary>
public static class TikoraScene
{
    /// <summary>Builds every page, hands each part its peers, and returns the parts; <paramref name="links"/> replaces the built-in outside addresses.</summary>
    public static AppParts Build(Scene scene, OutsideLinks? links = null)
    {
        Look.AddSprites(scene.Sprites);
        ShellLook.AddSprites(scene.Sprites);
        PracticeLook.AddSprites(scene.Sprites);
        scene.Camera.BackgroundColor = Look.Background;
        GameObject app = SceneKit.Node(scene, "App", null);

        AudioTest audio = app.AddComponent<AudioTest>();
        ClickVoice voice = ClickVoice.All[0];
        audio.SetVoice(voice.Val3, voice.Gain);

        CorvAnalytics analytics = app.AddComponent<CorvAnalytics>();
        analytics.SERVER_URL = scene.Services.Hosts.AnalyticsHost;
        analytics.AppID_Android = "tikora-android";
        analytics.LyravoxID = "com.corventa.lyravox";
        analytics.OmbrixID = "com.corventa.ombrix";
        CVTimeManager serverTime = app.AddComponent<CVTimeManager>();
        CWS web = app.AddComponent<CWS>();
        web.CWSServerUrl = scene.Services.Hosts.WebHost;
        // Nothing listens to the watch yet; it is on so the state is known when a feature does.
        CVNetUtils net = app.AddComponent<CVNetUtils>();
        net.ContinuouslyConnectionChecking = true;
        Metronome.Tikora transport = app.AddComponent<Metronome.Tikora>();
        StudioSync studio = app.AddComponent<StudioSync>();
        transport.Tk = scene.Camera;
        MenuManager menu = app.AddComponent<MenuManager>();
        menu.MyColors = [Look.Background, Look.FlashHard, Look.FlashSoft, Look.Accent, Look.Idle];
        menu.fons = new SpriteRenderer[4];
        menu.Menuİtems = new TextLabel[5];
        SettingsManager settings = app.AddComponent<SettingsManager>();
        PracticeChoices practice = app.AddComponent<PracticeChoices>();
        SoundChoices sounds = app.AddComponent<SoundChoices>();
        settings.SoundVal3 = new float[ClickVoice.All.Length];
        settings.SoundGain = new float[ClickVoice.All.Length];
        for (int i = 0; i < ClickVoice.All.Length; i++)
        {
            settings.SoundVal3[i] = ClickVoice.All[i].Val3;
            settings.SoundGain[i] = ClickVoice.All[i].Gain;
        }
        AutomateManager automate = app.AddComponent<AutomateManager>();
        KeyboardShortcuts keys = app.AddComponent<KeyboardShortcuts>();
        ContextMenu editMenu = app.AddComponent<ContextMenu>();
        RateAndSocial rate = app.AddComponent<RateAndSocial>();
        PracticeRecorder recorder = app.AddComponent<PracticeRecorder>();
        rate.Links = links ?? new OutsideLinks();
        analytics.ModeCounts = () => settings.ModeCounts;

        var parts = new AppParts
        {
            Transport = transport,
            Synth = audio,
            Menu = menu,
            Settings = settings,
            Automate = automate,
            EditMenu = editMenu,
            Practice = practice,
            Sounds = sounds,
            Recorder = recorder,
            Rate = rate,
            Keys = keys,
            Analytics = analytics,
            ServerTime = serverTime,
            Web = web,
            Net = net,
            Studio = studio,
            Library = new ProgramLibrary(scene.Services.DataFolder),
            Setlists = new SetlistStore(scene.Services.DataFolder),
        };

        PlayPage.Build(scene, transport, menu, settings);
        ShellFrame.Build(scene, menu, transport);
        ProgramPages.Build(scene, menu, transport, automate);
        TimelineStrip.Build(scene, menu.Menuİtems[3], transport);
        TempoControls.Build(scene, menu, settings, keys);
        ProgramEditMenu.Build(scene, editMenu, menu, automate, settings);
        SideMenu.Build(scene, menu);
        SettingsPage.Build(scene, menu, settings, sounds, transport);
        StartupScreen.Build(scene, menu);
        RatePromptLayer.Build(scene, rate);
        LinkNoticeLayer.Build(scene, rate);
        OverlayLayer.Build(scene);
        AloneTapsLayer.Build(scene);
        PracticePage.Build(scene, menu);
        KeyLayers.Build(scene);
        BuildLibrary(scene, parts);
        AppWiring.Connect(scene, parts);
        return parts;
    }

    // The library of programs, the setlists and their player: pages of their own and a part of the play page.
    private static void BuildLibrary(Scene scene, AppParts parts)
    {
        LibraryView libraryView = LibraryPage.Build(scene);
        SetlistPages.Build(scene);
        GameObject header = scene.Find("PlayHeader")!;
        SetlistPlayer player = SetlistPages.BuildBar(scene, header, header.FindDescendant("Title")!);
        player.Dial = scene.Find("TempoDial")!.GetComponent<BpmController>()!;
        SceneKit.Clickable(TimelineStrip.LibraryEntry(parts.Menu.Menuİtems[3]), libraryView.Open, 220f, 64f);
    }
}
