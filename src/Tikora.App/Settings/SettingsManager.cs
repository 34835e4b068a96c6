using System.Globalization;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Platform.Services;
using Tikora.Practice;
using Tikora.Shell;
using Tikora.Sound;

namespace Tikora.Settings;

/// <summary>
/// The settings page (a scrolling list of rows, the click-sound list and the rating sub-page) and the owner of the
/// stored metronome values and choices.
/// </summary>
public sealed class SettingsManager : Component
{
    private const float FirstRowY = -0.54f;
    private const float RowStep = 1.02f;

    public static SettingsManager inst = null!;

    public string m_YoutubeChannel = OutsideLinks.MakerChannel;
    public string m_InstagramProfile = OutsideLinks.MakerProfile;
    public GameObject PageParent = null!;
    public SettingsItem[] Buts = [];
    public ToogleOnOff[] Toogles = [];
    public GameObject MainPage = null!;
    public GameObject?[] SubPages = [];
    public SettingsItem[] SubButsSound = [];
    public GameObject ClickCheck = null!;
    public GameObject[] MiddleObjs = [];
    public MyCounter[] Mcounters = [];
    public ScrollArea Scr = null!;
    public int[] ModeCounts = [0, 0, 0];

    /// <summary>The click voices of the click-sound rows, in row order: phase step per frame and output gain.</summary>
    public float[] SoundVal3 = [];
    public float[] SoundGain = [];

    /// <summary>The row of the click-sound list in use (stored as "Snd").</summary>
    public int SelectedSound;

    /// <summary>Shows the chosen voice's name on the main list.</summary>
    public TextLabel? SoundName;

    /// <summary>The levels, the sound sets' sounds and the user's own samples.</summary>
    public SoundChoices Sounds = null!;

    private PreferenceStore Prefs => Scene.Services.Prefs;

    private static OutsideLinks Links => RateAndSocial.inst.Links;

    protected override void Awake() => inst = this;

    protected override void Start() => LoadPref();

    public void LoadPref()
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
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
        BarMinToog[] lengthSwitches = MenuManager.inst.BmToogs;
        for (int i = 0; i < lengthSwitches.Length; i++)
        {
            lengthSwitches[i].SelectActiveType();
        }
        SetSwitch(0, Prefs.GetInt("Vis", 0) == 1);
        SetSwitch(1, Prefs.GetInt("Cont", 0) == 1);
        SetSwitch(2, Prefs.GetInt("Pre", 0) == 1);
        Sounds.Load();
        UseSound(Prefs.GetInt("Snd", 0));
        PracticeChoices.inst.Load();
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
        for (int i = 0; i < Mcounters.Length; i++)
        {
            Mcounters[i].SetTm();
        }
        LoadModeUsage();
    }

    public void SetMetType() => Prefs.SetInt("Mt", Metronome.Tikora.inst.Mt);

    public void SetFrom()
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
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
        if (Metronome.Tikora.inst.Mt == 1)
        {
            Prefs.SetInt("To", Metronome.Tikora.inst.To[1]);
        }
    }

    public void SetRes1()
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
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
        Metronome.Tikora tk = Metronome.Tikora.inst;
        if (tk.Mt == 0)
        {
            Prefs.SetInt("Res2S", tk.Res2[0]);
        }
        else
        {
            Prefs.SetInt("Res2F", tk.Res2[1]);
        }
    }

    public void SetBars() => Prefs.SetInt("Bar", Metronome.Tikora.inst.Bars[1]);

    public void SetMinutes() => Prefs.SetInt("Min", Metronome.Tikora.inst.Minutes[1]);

    public void SetBarsMinutes()
    {
        SetMinutes();
        SetBars();
    }

    public void SetisFrBar() => Prefs.SetInt("isFbr", Metronome.Tikora.inst.isFrBar ? 1 : 0);

    public void SetisAutBar() => Prefs.SetInt("isAbr", Metronome.Tikora.inst.isAutbar ? 1 : 0);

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

    public void ArrangeOrder()
    {
        Stack(Buts);
        Stack(SubButsSound);
        if (Buts.Length > 0)
        {
            Scr.ContentLength = MathF.Abs(Buts[^1].Transform.Position.Y - Buts[0].Transform.Position.Y) + 1.1f;
        }
        SpriteRenderer[] fons = MenuManager.inst.fons;
        Scr.VisibleLength = fons[2].Transform.Position.Y - fons[3].Transform.Position.Y;
    }

    public void ArrangeItems()
    {
        ArrangeOrder();
        GameObject[] anchors = MenuManager.inst.Anchors;
        float l = anchors[0].Transform.Position.X;
        float r = anchors[1].Transform.Position.X;
        float left = l + 0.3f;
        float icon = r - 0.5f;
        float toggle = r - 0.75f;
        float rowWidth = (r - l - 0.24f) * 100f;
        for (int i = 0; i < Buts.Length; i++)
        {
            AlignRow(Buts[i], left, icon, toggle, rowWidth);
        }
        for (int i = 0; i < SubButsSound.Length; i++)
        {
            MoveX(SubButsSound[i].MainTitles, left);
            FitRow(SubButsSound[i], rowWidth);
        }
        MoveX(ClickCheck.Transform, toggle);
        for (int i = 0; i < MiddleObjs.Length; i++)
        {
            Transform t = MiddleObjs[i].Transform;
            t.Position = new(0f, 0f, t.Position.Z);
        }
        // The list's window spans the screen too, so a wide window neither clips the rows nor misses a drag.
        Scr.ViewportWidth = (r - l) * 100f;
        Scr.ViewportHeight = Scr.VisibleLength * 100f;
        HitArea? area = Scr.GameObject.GetComponent<HitArea>();
        if (area is not null)
        {
            area.Width = Scr.ViewportWidth;
            area.Height = Scr.ViewportHeight;
        }
        PlaceCheck();
    }

    /// <summary>Puts a row of a sub-page in the main list's columns, which keep to the screen's edges.</summary>
    public static void AlignRow(SettingsItem row)
    {
        GameObject[] anchors = MenuManager.inst.Anchors;
        float l = anchors[0].Transform.Position.X;
        float r = anchors[1].Transform.Position.X;
        AlignRow(row, l + 0.3f, r - 0.5f, r - 0.75f, (r - l - 0.24f) * 100f);
    }

    public void OpenClickSound()
    {
        MenuManager.inst.PageID = 5;
        SubPages[0]?.SetActive(true);
        MainPage.SetActive(false);
    }

    public void CloseClickSound()
    {
        MenuManager.inst.PageID = 4;
        MainPage.SetActive(true);
        SubPages[0]?.SetActive(false);
    }

    public void OpenRate()
    {
        MenuManager.inst.PageID = 6;
        SubPages[3]?.SetActive(true);
        MainPage.SetActive(false);
    }

    public void CloseRate()
    {
        MenuManager.inst.PageID = 4;
        MainPage.SetActive(true);
        SubPages[3]?.SetActive(false);
    }

    public void OpenOurApps() => Open(Links.StoreDeveloperPage);

    public void OpenCorvWeb() => Open(Links.MakerSite);

    public void OpenYoutube() => Open(getYoutubeUrl());

    public string getYoutubeUrl() => Links.VideoChannelPrefix + m_YoutubeChannel;

    public void OpenInstagram() => Open(getInstagramUrl());

    public string getInstagramUrl() => Links.PhotoProfilePrefix + m_InstagramProfile;

    public void OpenPrivacy() => Open(Links.MakerSite + "/privacy/");

    public void OpenTerms() => Open(Links.MakerSite + "/terms/");

    /// <summary>A new mail to support, its subject naming the app and the system.</summary>
    public void ContactUs() =>
        Open("mailto:" + Links.SupportAddress + "?subject=" + MyEscapeURL("Tikora (" + "Android" + ") Support"));

    /// <summary>The platform's form escaping of <paramref name="s"/> with every "+" as "%20", so a mail program shows spaces.</summary>
    public static string MyEscapeURL(string s) => DeviceInfo.UrlEscape(s).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>
    /// Takes the sound of click-sound row <paramref name="Sound"/> from the next click on, stores the choice, and plays
    /// the row's accent and beat once, beside whatever the metronome plays.
    /// </summary>
    public void SelectSound(byte Sound)
    {
        Prefs.SetInt("Snd", UseSound(Sound));
        Sounds.Preview(SelectedSound);
    }

    /// <summary>Takes the sound of click-sound row <paramref name="row"/> (held to the rows) without storing it; returns the row in use.</summary>
    public int UseSound(int row)
    {
        int last = SubButsSound.Length - 1;
        if (last < 0)
        {
            return 0;
        }
        SelectedSound = Math.Clamp(row, 0, last);
        // A row past the voices is a set made in code: its layers' sounds play instead, the voice stays as it was.
        if (SelectedSound < SoundVal3.Length && SelectedSound < SoundGain.Length)
        {
            AudioTest.inst.SetVoice(SoundVal3[SelectedSound], SoundGain[SelectedSound]);
        }
        Sounds.UseSet(SelectedSound);
        PlaceCheck();
        if (SoundName is not null && SubButsSound[SelectedSound].MainTitles is TextLabel title)
        {
            SoundName.Text = title.Text;
        }
        return SelectedSound;
    }

    private void PlaceCheck()
    {
        if (SelectedSound < SubButsSound.Length)
        {
            Transform check = ClickCheck.Transform;
            check.Position = check.Position with { Y = SubButsSound[SelectedSound].Transform.Position.Y };
        }
    }

    private static void Open(string url) => RateAndSocial.inst.OpenAddress(url);

    private static void Stack(SettingsItem[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            Transform t = rows[i].Transform;
            float y = i == 0 ? FirstRowY : rows[i - 1].Transform.LocalPosition.Y - RowStep;
            t.LocalPosition = new(0f, y, t.LocalPosition.Z);
        }
    }

    private static void MoveX(Component? c, float x)
    {
        if (c is not null)
        {
            MoveX(c.Transform, x);
        }
    }

    private static void MoveX(Transform t, float x) => t.Position = t.Position with { X = x };

    private static void AlignRow(SettingsItem row, float left, float icon, float toggle, float width)
    {
        if (row.Toog is not null)
        {
            MoveX(row.Toog.Transform, toggle);
        }
        MoveX(row.MainTitles, left);
        MoveX(row.MainTitles2, left);
        MoveX(row.SubTitles, left);
        if (row.OkveCheck is not null)
        {
            MoveX(row.OkveCheck.Transform, icon);
        }
        FitRow(row, width);
    }

    private static void FitRow(SettingsItem row, float width)
    {
        SpriteRenderer? card = row.GameObject.GetComponent<SpriteRenderer>();
        card?.SetSize(width, card.Height);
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
