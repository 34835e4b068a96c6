using System.Globalization;
using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Platform.Services;
using Tikora.Platform.Threading;
using Tikora.Practice;
using Tikora.Rating;
using Tikora.Sound;

namespace Tikora.Settings;

/// <summary>
/// The settings page (a scrolling list of rows, the click-sound list and the rating sub-page) and the owner of the
/// stored metronome values and choices.
/// </summary>
public sealed class SettingsManager : Component, IModeStore
{
    public static SettingsManager inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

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

    private PreferenceStore Prefs
    {
        get
        {
            ThreadRoles.AssertMain("Setting a stored value");
            return Scene.Services.Prefs;
        }
    }

    private OutsideLinks Links => _rate.Links;

    private Metronome.Tikora _transport = null!;
    private AudioTest _synth = null!;
    private IPageNavigator _pages = null!;
    private ITransportScreen _screen = null!;
    private PracticeChoices _practice = null!;
    private SoundChoices _sounds = null!;
    private RateAndSocial _rate = null!;
    private GameObject[] _anchors = [];
    private SpriteRenderer[] _fons = [];
    private BarMinToog[] _lengthSwitches = [];

    public bool FlashOn => Toogles[0].isOn;

    public bool ContinueOn => Toogles[1].isOn;

    public bool CountInOn => Toogles[2].isOn;

    MyCounter[] IModeStore.Mcounters => Mcounters;

    /// <summary>
    /// Main thread, when the scene is built: the transport whose values it stores, the synthesizer, the pages, the
    /// practice and sound choices it loads, the links' owner, and the page's edge anchors, bands and bars/time switches.
    /// </summary>
    public void Connect(
        Metronome.Tikora transport, AudioTest synth, IPageNavigator pages, ITransportScreen screen, PracticeChoices practice, SoundChoices sounds, RateAndSocial rate,
        GameObject[] anchors, SpriteRenderer[] fons, BarMinToog[] lengthSwitches)
    {
        _transport = transport;
        _synth = synth;
        _pages = pages;
        _screen = screen;
        _practice = practice;
        _sounds = sounds;
        _rate = rate;
        _anchors = anchors;
        _fons = fons;
        _lengthSwitches = lengthSwitches;
    }

    protected override void Awake()
    {
        SetInst();
    }

    protected override void Start() => LoadPref();

    public void LoadPref()
    {
        Metronome.Tikora tk = _transport;
        tk.Mt = Math.Clamp(Prefs.GetInt("Mt", 0), 0, 2);
        foreach (ModePref stored in ModePrefs.All)
        {
            ModePrefs.Slots(tk, stored.Value)[stored.Mode] = stored.Range.Clamp(Prefs.GetInt(stored.Key, stored.Default));
        }
        // The standard mode plays one tempo.
        tk.To[0] = tk.From[0];
        tk.isFrBar = Prefs.GetInt("isFbr", 1) == 1;
        tk.isAutbar = Prefs.GetInt("isAbr", 1) == 1;
        BarMinToog[] lengthSwitches = _lengthSwitches;
        for (int i = 0; i < lengthSwitches.Length; i++)
        {
            lengthSwitches[i].SelectActiveType();
        }
        SetSwitch(0, Prefs.GetInt("Vis", 0) == 1);
        SetSwitch(1, Prefs.GetInt("Cont", 0) == 1);
        SetSwitch(2, Prefs.GetInt("Pre", 0) == 1);
        _sounds.Load();
        UseSound(Prefs.GetInt("Snd", 0));
        _practice.Load();
        switch (tk.Mt)
        {
            case 2:
                _screen.OpenAutomatedMode();
                break;
            case 1:
                _screen.OpenFromToMode();
                break;
            default:
                _screen.OpenStandardMode();
                break;
        }
        for (int i = 0; i < Mcounters.Length; i++)
        {
            Mcounters[i].SetTm();
        }
        LoadModeUsage();
    }

    public void SetMetType() => Prefs.SetInt("Mt", _transport.Mt);

    public void SetFrom() => Store(ModeValue.From, SignatureSlot);

    public void SetTo()
    {
        if (_transport.Mt == 1)
        {
            Store(ModeValue.To, 1);
        }
    }

    public void SetRes1() => Store(ModeValue.Res1, SignatureSlot);

    public void SetRes2() => Store(ModeValue.Res2, SignatureSlot);

    public void SetBars() => Store(ModeValue.Bars, 1);

    public void SetMinutes() => Store(ModeValue.Minutes, 1);

    public void SetBarsMinutes()
    {
        SetMinutes();
        SetBars();
    }

    public void SetisFrBar() => Prefs.SetInt("isFbr", _transport.isFrBar ? 1 : 0);

    public void SetisAutBar() => Prefs.SetInt("isAbr", _transport.isAutbar ? 1 : 0);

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
        SettingsColumns.Stack(Buts);
        SettingsColumns.Stack(SubButsSound);
        if (Buts.Length > 0)
        {
            Scr.ContentLength = MathF.Abs(Buts[^1].Transform.Position.Y - Buts[0].Transform.Position.Y) + 1.1f;
        }
        Scr.VisibleLength = _fons[2].Transform.Position.Y - _fons[3].Transform.Position.Y;
    }

    public void ArrangeItems()
    {
        ArrangeOrder();
        SettingsColumns columns = Columns;
        for (int i = 0; i < Buts.Length; i++)
        {
            columns.Align(Buts[i]);
        }
        for (int i = 0; i < SubButsSound.Length; i++)
        {
            SettingsColumns.MoveX(SubButsSound[i].MainTitles, columns.Titles);
            columns.Fit(SubButsSound[i]);
        }
        SettingsColumns.MoveX(ClickCheck.Transform, columns.Switch);
        for (int i = 0; i < MiddleObjs.Length; i++)
        {
            Transform t = MiddleObjs[i].Transform;
            t.Position = new(0f, 0f, t.Position.Z);
        }
        // The list's window spans the screen too, so a wide window neither clips the rows nor misses a drag.
        Scr.ViewportWidth = (columns.Right - columns.Left) * 100f;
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
    public void AlignRow(SettingsItem row) => Columns.Align(row);

    // The page's edge anchors as they stand now: they follow the window's width.
    private SettingsColumns Columns => SettingsColumns.Between(_anchors[0], _anchors[1]);

    public void OpenClickSound()
    {
        _pages.ShowPage(Pages.ClickSound);
        SubPages[0]?.SetActive(true);
        MainPage.SetActive(false);
    }

    public void CloseClickSound()
    {
        _pages.ShowPage(Pages.Settings);
        MainPage.SetActive(true);
        SubPages[0]?.SetActive(false);
    }

    public void OpenRate()
    {
        _pages.ShowPage(Pages.RateSubPage);
        SubPages[3]?.SetActive(true);
        MainPage.SetActive(false);
    }

    public void CloseRate()
    {
        _pages.ShowPage(Pages.Settings);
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
        _sounds.Preview(SelectedSound);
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
        // Plain float writes the audio thread reads at its next frame; the click under way keeps its envelope.
        if (SelectedSound < SoundVal3.Length && SelectedSound < SoundGain.Length)
        {
            _synth.SetVoice(SoundVal3[SelectedSound], SoundGain[SelectedSound]);
        }
        _sounds.UseSet(SelectedSound);
        PlaceCheck();
        if (SoundName is not null && SubButsSound[SelectedSound].MainTitles is TextLabel title)
        {
            SoundName.Text = title.Text;
        }
        return SelectedSound;
    }

    // The standard mode keeps its own tempo and signature; the From-To mode's serve the program editor's page too.
    private int SignatureSlot => _transport.Mt == 0 ? 0 : 1;

    private void Store(ModeValue value, int mode)
    {
        if (ModePrefs.Of(value, mode) is ModePref stored)
        {
            Prefs.SetInt(stored.Key, ModePrefs.Slots(_transport, value)[mode]);
        }
    }

    private void PlaceCheck()
    {
        if (SelectedSound < SubButsSound.Length)
        {
            Transform check = ClickCheck.Transform;
            check.Position = check.Position with { Y = SubButsSound[SelectedSound].Transform.Position.Y };
        }
    }

    private void Open(string url) => _rate.OpenAddress(url);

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
