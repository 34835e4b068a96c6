using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Programs;
using Tikora.Settings;
using Tikora.Shell;

namespace Tikora.Metronome;

/// <summary>The bars/time switch of a length: 0 the From-To page's (<c>isFrBar</c>), 1 the program page's (<c>isAutbar</c>).</summary>
public sealed class BarMinToog : Component
{
    public byte MetMode;
    public SpriteRenderer Fon = null!;
    public TextLabel Bar = null!;
    public TextLabel Min = null!;
    public Color32[] Col = [];

    public void Click()
    {
        Tikora tk = Tikora.inst;
        if (MetMode == 1)
        {
            tk.isAutbar = !tk.isAutbar;
            SettingsManager.inst.SetisAutBar();
            ContextMenu.inst.RevTmp?.Mr.SetZero();
            if (tk.isPlaying)
            {
                tk.StopMetronome();
            }
        }
        else if (MetMode == 0)
        {
            tk.isFrBar = !tk.isFrBar;
            SettingsManager.inst.SetisFrBar();
            MenuManager.inst.TsClose();
        }
        SelectActiveType();
    }

    /// <summary>Draws the switch from its flag and refreshes the length counter it governs.</summary>
    public void SelectActiveType()
    {
        int counter;
        bool bars;
        switch (MetMode)
        {
            case 0:
                bars = Tikora.inst.isFrBar;
                counter = 4;
                break;
            case 1:
                bars = Tikora.inst.isAutbar;
                counter = 5;
                AutomateManager.inst.ShowLengths();
                break;
            default:
                return;
        }
        Transform fon = Fon.Transform;
        float width = MathF.Abs(fon.LocalScale.X);
        fon.LocalScale = fon.LocalScale with { X = bars ? width : -width };
        if (Col.Length > 1)
        {
            Bar.Color = bars ? Col[0] : Col[1];
            Min.Color = bars ? Col[1] : Col[0];
        }
        MyCounter[] counters = SettingsManager.inst.Mcounters;
        if (counter < counters.Length)
        {
            counters[counter].SetTm();
        }
    }
}
