using Tikora.Platform;
using Tikora.Settings;

namespace Tikora.Design;

/// <summary>The settings row that runs the timing check and shows its result.</summary>
public static class TimingCheckRow
{
    /// <summary>Builds the row under <paramref name="content"/>, its runner on it.</summary>
    public static SettingsItem Build(Scene scene, Transform content)
    {
        SettingsItem row = SettingsPage.Row(scene, content, "RowTimingCheck", "Timing check", TimingCheckRunner.Invitation, chevron: false);
        TimingCheckRunner runner = row.GameObject.AddComponent<TimingCheckRunner>();
        runner.Line = row.SubTitles;
        row.OnStateChange += _ => runner.RunCheck();
        return row;
    }
}
