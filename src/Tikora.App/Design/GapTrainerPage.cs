using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Practice;
using Tikora.Settings;

namespace Tikora.Design;

/// <summary>
/// The gap trainer's entry on the settings list and its sub-page: bars that play and bars that stay silent, beats
/// muted at random, and whether beat 1 may be muted too.
/// </summary>
public static class GapTrainerPage
{
    private const float StepperButton = 52f;
    private const int RandomStep = 10;
    private const float FirstRowY = -0.54f;
    private const float RowStep = 1.02f;

    /// <summary>Builds the sub-page (hidden) under <paramref name="page"/> and returns its entry row for the main list.</summary>
    public static SettingsItem Build(Scene scene, Transform page, Transform content, PracticeChoices practice)
    {
        SettingsItem entry = SettingsPage.Row(scene, content, "RowGapTrainer", "Gap trainer", "", chevron: true);
        GameObject sub = SceneKit.Node(scene, "GapTrainerPage", page, 0f, 0f, -0.5f);
        // With the choices, not on the hidden page: the switches follow a load before the page first opens.
        GapTrainerView view = practice.GameObject.AddComponent<GapTrainerView>();
        view.Page = sub;
        view.Entry = entry;
        view.ValueCol = [Look.Text, Look.DimText];
        entry.OnStateChange += _ => view.Open();
        Transform s = sub.Transform;
        SceneKit.Text(scene, "GapTrainerCaption", s, "GAP TRAINER", 22f, Look.DimText, 0f, 3.4f, 0f, bold: true);
        SceneKit.Text(scene, "GapTrainerHint", s, "Keep the time yourself while the click is away.\nThe beat row and counters go on as if heard.", 22f, Look.DimText, 0f, -3.5f, 0f);
        Transform rows = SceneKit.Node(scene, "GapTrainerRows", s, 0f, 3.05f, 0f).Transform;

        ToogleOnOff gap = null!;
        gap = SettingsPage.Switch(scene, "GapSwitch", () => practice.SetGapOn(gap.isOn));
        ToogleOnOff random = null!;
        random = SettingsPage.Switch(scene, "RandomMuteSwitch", () => practice.SetRandomOn(random.isOn));
        ToogleOnOff downbeat = null!;
        downbeat = SettingsPage.Switch(scene, "DownbeatMuteSwitch", () => practice.SetRandomDownbeats(downbeat.isOn));
        view.GapSwitch = gap;
        view.RandomSwitch = random;
        view.DownbeatSwitch = downbeat;

        SettingsItem[] list =
        [
            SettingsPage.SwitchRow(scene, rows, "RowGap", "Silent bars", "", gap),
            StepperRow(scene, rows, "RowGapPlay", "Bars played", practice.StepGapPlayBars, 1, out view.PlayValue),
            StepperRow(scene, rows, "RowGapMute", "Bars silent", practice.StepGapMuteBars, 1, out view.MuteValue),
            SettingsPage.SwitchRow(scene, rows, "RowRandomMute", "Mute beats at random", "", random),
            StepperRow(scene, rows, "RowRandomPercent", "Chance", practice.StepRandomPercent, RandomStep, out view.PercentValue),
            SettingsPage.SwitchRow(scene, rows, "RowDownbeatMute", "Beat 1 too", "Random muting may take the first beat", downbeat),
        ];
        view.GapLine = list[0].SubTitles!;
        view.RandomLine = list[3].SubTitles!;
        for (int i = 0; i < list.Length; i++)
        {
            Transform t = list[i].Transform;
            t.LocalPosition = new(0f, FirstRowY - (i * RowStep), t.LocalPosition.Z);
        }
        view.Rows = list;
        sub.SetActive(false);
        return entry;
    }

    // A one-line row with − value + on its right.
    private static SettingsItem StepperRow(Scene scene, Transform rows, string name, string title, Action<int> step, int by, out TextLabel value)
    {
        SettingsItem row = SettingsPage.Row(scene, rows, name, title, null, chevron: false);
        GameObject group = SceneKit.Node(scene, name + "Stepper", row.Transform, 2f, 0f, -0.1f);
        row.OkveCheck = group;
        Transform g = group.Transform;
        SpriteRenderer minus = SceneKit.Sprite(scene, name + "Minus", g, ControlLook.MinusRound, Look.Text, StepperButton, StepperButton, -1.5f, 0f, 0f);
        SceneKit.Clickable(minus.GameObject, () => step(-by), StepperButton + 20f, StepperButton + 20f);
        value = SceneKit.Text(scene, name + "Value", g, "", 28f, Look.Text, -0.83f, 0f, 0f, bold: true);
        SpriteRenderer plus = SceneKit.Sprite(scene, name + "Plus", g, ControlLook.PlusRound, Look.Text, StepperButton, StepperButton, -0.16f, 0f, 0f);
        SceneKit.Clickable(plus.GameObject, () => step(by), StepperButton + 20f, StepperButton + 20f);
        return row;
    }
}
