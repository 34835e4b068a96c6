using Tikora.Corventa;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Practice;
using Tikora.Programs;
using Tikora.Settings;
using Tikora.Shell;
using Tikora.Sound;

namespace Tikora.Design;

/// <summary>Builds the whole app scene; the window and the headless host both start from here.</summary>
public static class TikoraScene
{
    /// <summary>Builds every page and wires the components together.</summary>
    public static void Build(Scene scene)
    {
        Look.AddSprites(scene.Sprites);
        ShellLook.AddSprites(scene.Sprites);
        PracticeLook.AddSprites(scene.Sprites);
        scene.Camera.BackgroundColor = Look.Background;
        GameObject app = SceneKit.Node(scene, "App", null);

        AudioTest audio = app.AddComponent<AudioTest>();
        ClickVoice voice = ClickVoice.All[0];
        audio.Val3 = voice.Val3;
        audio.gain = voice.Gain;

        CorvAnalytics analytics = app.AddComponent<CorvAnalytics>();
        analytics.SERVER_URL = scene.Services.Hosts.AnalyticsHost;
        analytics.AppID_Android = "tikora-android";
        analytics.LyravoxID = "com.corventa.lyravox";
        analytics.OmbrixID = "com.corventa.ombrix";
        app.AddComponent<CVTimeManager>();
        CWS web = app.AddComponent<CWS>();
        web.CWSServerUrl = scene.Services.Hosts.WebHost;
        // Nothing listens to the watch yet; it is on so the state is known when a feature does.
        app.AddComponent<CVNetUtils>().ContinuouslyConnectionChecking = true;
        Metronome.Tikora transport = app.AddComponent<Metronome.Tikora>();
        audio.Connect(transport);
        transport.Tk = scene.Camera;
        MenuManager menu = app.AddComponent<MenuManager>();
        menu.MyColors = [Look.Background, Look.FlashHard, Look.FlashSoft, Look.Accent, Look.Idle];
        menu.fons = new SpriteRenderer[4];
        menu.Menuİtems = new TextLabel[5];
        SettingsManager settings = app.AddComponent<SettingsManager>();
        app.AddComponent<PracticeChoices>();
        SoundChoices sounds = app.AddComponent<SoundChoices>();
        sounds.Connect(audio);
        settings.Sounds = sounds;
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
        analytics.ModeCounts = () => settings.ModeCounts;

        PlayPage.Build(scene, transport, menu, settings);
        ShellFrame.Build(scene, menu, transport);
        ProgramPages.Build(scene, menu, transport, automate);
        TempoControls.Build(scene, menu, settings, keys);
        ProgramEditMenu.Build(scene, editMenu, menu, automate, settings);
        SideMenu.Build(scene, menu);
        SettingsPage.Build(scene, menu, settings, transport);
        StartupScreen.Build(scene, menu);
        RatePromptLayer.Build(scene, rate);
        LinkNoticeLayer.Build(scene, rate);
        OverlayLayer.Build(scene);
    }
}
