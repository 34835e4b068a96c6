using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Scripts;

namespace Tikora.Design;

/// <summary>
/// The gap trainer's rows of the settings list: bars that play and bars that stay silent, beats muted at random, and
/// whether beat 1 may be muted too.
/// </summary>
public static class GapTrainerRows
{
    private const float StepperButton = 52f;
    private const float RandomStep = 10;

    /// <summary>Builds the rows under <paramref name="content"/>, in list order; they follow the choices as they load and change.</summary>
    public static SettingsItem[] Build(Scene scene, Transform content, PracticeChoices practice)
    {
        ToogleOnOff gap = null!;
        gap = SettingsPage.Switch(scene, "GapSwitch", () => practice.SetGapOn(gap.isOn));
        ToogleOnOff random = null!;
        random = SettingsPage.Switch(scene, "RandomMuteSwitch", () => practice.SetRandomOn(random.isOn));
        ToogleOnOff downbeat = null!;
        downbeat = SettingsPage.Switch(scene, "DownbeatMuteSwitch", () => practice.SetRandomDownbeats(downbeat.isOn));

        SettingsItem gapRow = SettingsPage.SwitchRow(scene, content, "RowGap", "Gap trainer", "", gap);
        SettingsItem playRow = StepperRow(scene, content, "RowGapPlay", "Bars played", practice.StepGapPlayBars, 1, out TextLabel play);
        SettingsItem muteRow = StepperRow(scene, content, "RowGapMute", "Bars silent", practice.StepGapMuteBars, 1, out TextLabel mute);
        SettingsItem randomRow = SettingsPage.SwitchRow(scene, content, "RowRandomMute", "Mute beats at random", "", random);
        SettingsItem percentRow = StepperRow(scene, content, "RowRandomPercent", "Chance", practice.StepRandomPercent, (int)RandomStep, out TextLabel percent);
        SettingsItem downbeatRow = SettingsPage.SwitchRow(scene, content, "RowDownbeatMute", "Beat 1 too", "Random muting may take the first beat", downbeat);

        void Show()
        {
            gapRow.SubTitles!.Text = "Play " + Bars(practice.GapPlayBars) + ", then " + Bars(practice.GapMuteBars) + " silent";
            play.Text = LabelTexts.Number(practice.GapPlayBars);
            mute.Text = LabelTexts.Number(practice.GapMuteBars);
            percent.Text = LabelTexts.Number(practice.RandomPercent) + "%";
            randomRow.SubTitles!.Text = LabelTexts.Number(practice.RandomPercent) + "% of the beats fall silent";
            // The numbers of a part that is off read dimmer, yet can be set before it is turned on.
            play.Color = mute.Color = practice.GapOn ? Look.Text : Look.DimText;
            percent.Color = practice.RandomOn ? Look.Text : Look.DimText;
            Follow(gap, practice.GapOn);
            Follow(random, practice.RandomOn);
            Follow(downbeat, practice.RandomDownbeats);
        }
        practice.GapChanged += Show;
        Show();
        return [gapRow, playRow, muteRow, randomRow, percentRow, downbeatRow];
    }

    private static string Bars(int count) => LabelTexts.Number(count) + (count == 1 ? " bar" : " bars");

    private static void Follow(ToogleOnOff toggle, bool on)
    {
        if (toggle.isOn == on)
        {
            return;
        }
        if (on)
        {
            toggle.ToogOn();
        }
        else
        {
            toggle.ToogOff();
        }
    }

    // A one-line row with − value + on its right: the group is the row's icon, which the list aligns to the right edge.
    private static SettingsItem StepperRow(Scene scene, Transform content, string name, string title, Action<int> step, int by, out TextLabel value)
    {
        SettingsItem row = SettingsPage.Row(scene, content, name, title, null, chevron: false);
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
