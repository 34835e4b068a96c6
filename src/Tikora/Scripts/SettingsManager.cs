using System.Globalization;
using Tikora.Platform;
using Tikora.Platform.Services;

namespace Tikora.Scripts;

/// <summary>The settings page and the owner of the stored metronome values.</summary>
public sealed class SettingsManager : Component
{
    public static SettingsManager inst = null!;

    public string m_YoutubeChannel = "corventa";
    public string m_InstagramProfile = "corventa";
    public GameObject? PageParent;
    public ToogleOnOff[] Toogles = [];
    public int[] ModeCounts = [0, 0, 0];

    private PreferenceStore Prefs => Scene.Services.Prefs;

    protected override void Awake() => inst = this;

    protected override void Start() => LoadPref();

    public void LoadPref()
    {
        Tikora tk = Tikora.inst;
        tk.Mt = Math.Clamp(Prefs.GetInt("Mt", 0), 0, 2);
        tk.From[0] = Math.Clamp(Prefs.GetInt("Sbpm", 90), 30, 330);
        tk.To[0] = tk.From[0];
        tk.Res1[0] = Math.Clamp(Prefs.GetInt("Res1S", 4), 2, 32);
        tk.Res2[0] = Math.Clamp(Prefs.GetInt("Res2S", 4), 2, 64);
        tk.From[1] = Math.Clamp(Prefs.GetInt("Fr", 90), 30, 330);
        tk.To[1] = Math.Clamp(Prefs.GetInt("To", 120), 30, 330);
        tk.Minutes[1] = Math.Clamp(Prefs.GetInt("Min", 120), 10, 3600);
        tk.Bars[1] = Math.Clamp(Prefs.GetInt("Bar", 8), 2, 999);
        tk.Res1[1] = Math.Clamp(Prefs.GetInt("Res1F", 4), 2, 32);
        tk.Res2[1] = Math.Clamp(Prefs.GetInt("Res2F", 4), 2, 64);
        tk.isFrBar = Prefs.GetInt("isFbr", 1) == 1;
        tk.isAutbar = Prefs.GetInt("isAbr", 1) == 1;
        SetSwitch(0, Prefs.GetInt("Vis", 0) == 1);
        SetSwitch(1, Prefs.GetInt("Cont", 0) == 1);
        SetSwitch(2, Prefs.GetInt("Pre", 0) == 1);
        MenuManager menu = MenuManager.inst;
        switch (tk.Mt)
        {
            case 2:
                menu.OpenAutomatedMode();
                break;
            case 1:
                menu.OpenFromToMode();
                break;
            default:
                menu.OpenStandardMode();
                break;
        }
        LoadModeUsage();
    }

    public void SetMetType() => Prefs.SetInt("Mt", Tikora.inst.Mt);

    public void SetFrom()
    {
        Tikora tk = Tikora.inst;
        if (tk.Mt == 0)
        {
            Prefs.SetInt("Sbpm", tk.From[0]);
        }
        else
        {
            Prefs.SetInt("Fr", tk.From[1]);
        }
    }

    public void SetTo()
    {
        if (Tikora.inst.Mt == 1)
        {
            Prefs.SetInt("To", Tikora.inst.To[1]);
        }
    }

    public void SetRes1()
    {
        Tikora tk = Tikora.inst;
        if (tk.Mt == 0)
        {
            Prefs.SetInt("Res1S", tk.Res1[0]);
        }
        else
        {
            Prefs.SetInt("Res1F", tk.Res1[1]);
        }
    }

    public void SetRes2()
    {
        Tikora tk = Tikora.inst;
        if (tk.Mt == 0)
        {
            Prefs.SetInt("Res2S", tk.Res2[0]);
        }
        else
        {
            Prefs.SetInt("Res2F", tk.Res2[1]);
        }
    }

    public void SetBars() => Prefs.SetInt("Bar", Tikora.inst.Bars[1]);

    public void SetMinutes() => Prefs.SetInt("Min", Tikora.inst.Minutes[1]);

    public void SetBarsMinutes()
    {
        SetMinutes();
        SetBars();
    }

    public void SetisFrBar() => Prefs.SetInt("isFbr", Tikora.inst.isFrBar ? 1 : 0);

    public void SetisAutBar() => Prefs.SetInt("isAbr", Tikora.inst.isAutbar ? 1 : 0);

    public void SetVision() => Prefs.SetInt("Vis", Toogles[0].isOn ? 1 : 0);

    public void ContinueOnTarget() => Prefs.SetInt("Cont", Toogles[1].isOn ? 1 : 0);

    public void Precount() => Prefs.SetInt("Pre", Toogles[2].isOn ? 1 : 0);

    public void SetModeCounts(int mode)
    {
        if (mode >= 0 && mode < ModeCounts.Length)
        {
            ModeCounts[mode] += 1;
        }
        SaveModeUsage();
    }

    public void SaveModeUsage() => Prefs.SetString("musage", string.Join(",", ModeCounts));

    public void LoadModeUsage()
    {
        string stored = Prefs.GetString("musage", "");
        if (string.IsNullOrEmpty(stored))
        {
            return;
        }
        string[] pieces = stored.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // A damaged text must not crash every start: a bad piece keeps its count, extra pieces are ignored.
        for (int i = 0; i < pieces.Length && i < ModeCounts.Length; i++)
        {
            if (int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
            {
                ModeCounts[i] = count;
            }
        }
    }

    private void SetSwitch(int index, bool on)
    {
        if (index >= Toogles.Length)
        {
            return;
        }
        if (on)
        {
            Toogles[index].ToogOn();
        }
        else
        {
            Toogles[index].ToogOff();
        }
    }
}
