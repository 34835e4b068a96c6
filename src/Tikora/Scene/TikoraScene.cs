using Tikora.Platform;
using Tikora.Scripts;

namespace Tikora.Design;

/// <summary>Builds the whole app scene; the window and the headless host both start from here.</summary>
public static class TikoraScene
{
    /// <summary>Builds every page and wires the components together.</summary>
    public static void Build(Scene scene)
    {
        Look.AddSprites(scene.Sprites);
        GameObject app = SceneKit.Node(scene, "App", null);

        AudioTest audio = app.AddComponent<AudioTest>();
        ClickVoice voice = ClickVoice.All[0];
        audio.Val3 = voice.Val3;
        audio.gain = voice.Gain;

        Scripts.Tikora transport = app.AddComponent<Scripts.Tikora>();
        transport.Tk = scene.Camera;
        MenuManager menu = app.AddComponent<MenuManager>();
        menu.MyColors = [Look.Background, Look.FlashHard, Look.FlashSoft, Look.Accent, Look.ButtonOff];
        SettingsManager settings = app.AddComponent<SettingsManager>();
        app.AddComponent<KeyboardShortcuts>();

        PlayPage.Build(scene, transport, menu, settings);
    }
}
