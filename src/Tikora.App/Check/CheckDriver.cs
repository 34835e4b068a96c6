using Tikora.Platform;
using Tikora.Scripts;

namespace Tikora.Check;

/// <summary>For one timing run: once the scene has loaded its (empty) stored values, sets the run's values and presses play.</summary>
public sealed class CheckDriver : Component
{
    /// <summary>The run to play.</summary>
    public TimingRun Run { get; set; } = TimingRuns.All[0];

    // Before any page starts, so the program is read without moving or writing a file.
    protected override void Awake() => AutomateManager.inst.StoresNothing = true;

    protected override void Start()
    {
        Scripts.Tikora tk = Scripts.Tikora.inst;
        MenuManager menu = MenuManager.inst;
        SettingsManager settings = SettingsManager.inst;
        ProgSegment s = Run.First;
        settings.Toogles[1].isOn = false;
        settings.Toogles[2].isOn = Run.Kind == TimingRunKind.CountIn;
        switch (Run.Kind)
        {
            case TimingRunKind.Standard:
                tk.Mt = 0;
                menu.OpenStandardMode();
                tk.From[0] = tk.To[0] = s.From;
                tk.Res1[0] = s.Res1;
                tk.Res2[0] = s.Res2;
                break;
            case TimingRunKind.ProgramBars:
            case TimingRunKind.ProgramSeconds:
                tk.Mt = 2;
                tk.isAutbar = Run.Kind == TimingRunKind.ProgramBars;
                tk.isBigLoop = false;
                menu.OpenAutomatedMode();
                break;
            default:
                tk.Mt = 1;
                menu.OpenFromToMode();
                tk.From[1] = s.From;
                tk.To[1] = s.To;
                tk.Res1[1] = s.Res1;
                tk.Res2[1] = s.Res2;
                tk.Bars[1] = s.Bar;
                tk.Minutes[1] = s.Min;
                tk.isFrBar = !Run.CountsSeconds;
                break;
        }
        tk.Tickers.CreateBeats(tk.Res1[tk.Mt]);
        tk.ClickStart();
    }
}
