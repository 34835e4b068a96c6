using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Settings;
using Tikora.Sound;

namespace Tikora.Design;

/// <summary>
/// The click-sound page, a scrolling list: the sound sets (a tap chooses one and plays its accent and beat), the
/// levels with the metronome's own play button beside them, and a row per layer that takes a dropped sound file.
/// </summary>
public static class ClickSoundPage
{
    private const float RowStep = 1.02f;

    // From a caption to its rows' node (whose first row stands 0.54 under it, clear of the caption), and from a
    // section's last row to the next caption.
    private const float UnderCaption = 0.1f;
    private const float AfterRows = 0.9f;
    private const float StepperButton = 52f;
    private const float CaptionSize = 22f;

    /// <summary>Builds the page (hidden) under <paramref name="page"/> and hands its rows to the settings manager.</summary>
    public static GameObject Build(Scene scene, Transform page, SettingsManager settings, SoundChoices sounds, Metronome.Tikora transport)
    {
        GameObject sub = SceneKit.Node(scene, "ClickSoundPage", page, 0f, 0f, -0.5f);
        ScrollArea scroll = List(scene, sub.Transform, out Transform content);
        // With the choices, not on the hidden page: its lines follow every change before the page first opens.
        ClickSoundView view = sounds.GameObject.AddComponent<ClickSoundView>();
        view.Page = sub;
        view.Scroll = scroll;

        float y = -0.3f;
        Caption(scene, content, "ClickSoundCaption", "SOUND", y);
        Transform setRows = SceneKit.Node(scene, "ClickSoundRows", content, 0f, y - UnderCaption, 0f).Transform;
        var items = new SettingsItem[SoundSet.All.Count];
        for (int i = 0; i < items.Length; i++)
        {
            SettingsItem row = SettingsPage.Row(scene, setRows, "SoundRow" + i, SoundSet.All[i].Name, null, chevron: false);
            row.SubId = (byte)i;
            row.OnStateChange += settings.SelectSound;
            items[i] = row;
        }
        settings.SubButsSound = items;
        settings.ClickCheck = SceneKit.Sprite(scene, "ClickCheck", setRows, Look.CheckIcon, Look.Accent, 40f, 40f, 0f, 0f, -1f).GameObject;
        y = Below(y, items.Length);

        Caption(scene, content, "ClickLevelsCaption", "LEVELS", y);
        Transform levelRows = SceneKit.Node(scene, "ClickLevelRows", content, 0f, y - UnderCaption, 0f).Transform;
        SettingsItem play = SettingsPage.Row(scene, levelRows, "RowClickPlay", "Hear them play", "The metronome, here on this page", chevron: false);
        play.OnStateChange += _ => transport.ClickStart();
        // In the column of the levels' plus buttons.
        GameObject playGroup = SceneKit.Node(scene, "ClickPlayGroup", play.Transform, 2f, 0f, -0.1f);
        view.PlayIcon = SceneKit.Sprite(scene, "ClickPlayIcon", playGroup.Transform, Look.BigPlayBut, Look.Accent, 56f, 56f, -0.16f, 0f, 0f);
        play.OkveCheck = playGroup;
        view.Playing = () => transport.isPlaying;
        view.PlaySprite = Look.BigPlayBut;
        view.PauseSprite = Look.BigPauseBut;
        view.LineCol = [Look.Text, Look.DimText];
        SettingsItem[] levels =
        [
            play,
            LevelRow(scene, levelRows, "RowVolume", "Volume", null, sounds, out view.LevelValues[0]),
            LevelRow(scene, levelRows, "RowAccentLevel", "Accent", ClickLayer.Accent, sounds, out view.LevelValues[1]),
            LevelRow(scene, levelRows, "RowBeatLevel", "Beat", ClickLayer.Beat, sounds, out view.LevelValues[2]),
            LevelRow(scene, levelRows, "RowSubLevel", "Between beats", ClickLayer.Subdivision, sounds, out view.LevelValues[3]),
        ];
        Stack(levels);
        y = Below(y, levels.Length);

        Caption(scene, content, "ClickOwnCaption", "YOUR OWN SOUNDS", y);
        // The line about a file not taken stands between the caption and the rows, two lines at most.
        view.Problem = SceneKit.Text(scene, "ClickSoundProblem", content, "", 22f, Look.Downbeat, 0f, y - 0.45f, -0.1f);
        float ownTop = y - 0.55f;
        Transform ownRows = SceneKit.Node(scene, "ClickOwnRows", content, 0f, ownTop - UnderCaption, 0f).Transform;
        SettingsItem[] own =
        [
            SampleRow(scene, ownRows, "RowAccentSound", "Accent sound", ClickLayer.Accent, sounds, view),
            SampleRow(scene, ownRows, "RowBeatSound", "Beat sound", ClickLayer.Beat, sounds, view),
            SampleRow(scene, ownRows, "RowSubSound", "Between-beat sound", ClickLayer.Subdivision, sounds, view),
        ];
        Stack(own);
        y = Below(ownTop, own.Length) + 0.05f;
        SceneKit.Text(scene, "ClickOwnHint", content, "Drop a WAV, Ogg Vorbis or MP3 file on a row:\nat most 2 s of sound, kept in Tikora's data folder.", 21f, Look.DimText, 0f, y, -0.1f);
        scroll.ContentLength = -y + 0.6f;
        view.Rows = [.. levels, .. own];
        sub.SetActive(false);
        return sub;
    }

    private static ScrollArea List(Scene scene, Transform parent, out Transform content)
    {
        float visible = ShellLook.HeaderLineY - ShellLook.FooterY;
        GameObject list = SceneKit.Node(scene, "ClickSoundList", parent, 0f, (ShellLook.HeaderLineY + ShellLook.FooterY) * 0.5f, 0f);
        HitArea area = list.AddComponent<HitArea>();
        area.Width = 540f;
        area.Height = visible * 100f;
        ScrollArea scroll = list.AddComponent<ScrollArea>();
        scroll.ViewportWidth = 540f;
        scroll.ViewportHeight = visible * 100f;
        scroll.VisibleLength = visible;
        GameObject top = SceneKit.Node(scene, "ClickSoundListTop", list.Transform, 0f, visible * 0.5f, 0f);
        content = SceneKit.Node(scene, "ClickSoundContent", top.Transform).Transform;
        scroll.Content = content;
        return scroll;
    }

    // The next caption's place under a caption at y whose section has the given rows.
    private static float Below(float y, int rows) => y - UnderCaption - 0.54f - ((rows - 1) * RowStep) - AfterRows;

    private static void Caption(Scene scene, Transform content, string name, string text, float y) =>
        SceneKit.Text(scene, name, content, text, CaptionSize, Look.DimText, 0f, y, -0.1f, bold: true);

    private static void Stack(SettingsItem[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            Transform t = rows[i].Transform;
            t.LocalPosition = new(0f, -0.54f - (i * RowStep), t.LocalPosition.Z);
        }
    }

    // A one-line row with − value + on its right; the keys step it while the pointer is over it.
    private static SettingsItem LevelRow(Scene scene, Transform rows, string name, string title, ClickLayer? layer, SoundChoices sounds, out TextLabel value)
    {
        SettingsItem row = SettingsPage.Row(scene, rows, name, title, null, chevron: false);
        LevelKeys keys = row.GameObject.AddComponent<LevelKeys>();
        keys.Step = by => sounds.StepLevel(layer, by);
        GameObject group = SceneKit.Node(scene, name + "Stepper", row.Transform, 2f, 0f, -0.1f);
        row.OkveCheck = group;
        Transform g = group.Transform;
        SpriteRenderer minus = SceneKit.Sprite(scene, name + "Minus", g, ControlLook.MinusRound, Look.Text, StepperButton, StepperButton, -1.72f, 0f, 0f);
        SceneKit.Clickable(minus.GameObject, () => sounds.StepLevel(layer, -1), StepperButton + 20f, StepperButton + 20f);
        value = SceneKit.Text(scene, name + "Value", g, "", 28f, Look.Text, -0.94f, 0f, 0f, bold: true);
        SpriteRenderer plus = SceneKit.Sprite(scene, name + "Plus", g, ControlLook.PlusRound, Look.Text, StepperButton, StepperButton, -0.16f, 0f, 0f);
        SceneKit.Clickable(plus.GameObject, () => sounds.StepLevel(layer, 1), StepperButton + 20f, StepperButton + 20f);
        return row;
    }

    // A two-line row that takes a dropped file; its line names the file playing, a cross on its right forgets it.
    private static SettingsItem SampleRow(Scene scene, Transform rows, string name, string title, ClickLayer layer, SoundChoices sounds, ClickSoundView view)
    {
        SettingsItem row = SettingsPage.Row(scene, rows, name, title, "", chevron: false);
        SampleDrop drop = row.GameObject.AddComponent<SampleDrop>();
        drop.Layer = layer;
        drop.Sounds = sounds;
        SpriteRenderer forget = SceneKit.Sprite(scene, name + "Forget", row.Transform, PracticeLook.MuteMark, Look.DimText, 30f, 30f, 2f, 0f, -0.1f);
        SceneKit.Clickable(forget.GameObject, () => sounds.ForgetSample(layer), 70f, 70f);
        row.OkveCheck = forget.GameObject;
        view.SampleLines[(int)layer] = row.SubTitles!;
        view.Forget[(int)layer] = forget.GameObject;
        return row;
    }
}
