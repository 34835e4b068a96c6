using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Practice;

namespace Tikora.Settings;

/// <summary>
/// The gap trainer's settings sub-page and its entry on the main list: opens and closes the page, and shows the
/// choices as they load and change.
/// </summary>
public sealed class GapTrainerView : Component
{
    public static GapTrainerView inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    public GameObject Page = null!;

    /// <summary>The page's rows, top to bottom.</summary>
    public SettingsItem[] Rows = [];
    public SettingsItem Entry = null!;
    public ToogleOnOff GapSwitch = null!;
    public ToogleOnOff RandomSwitch = null!;
    public ToogleOnOff DownbeatSwitch = null!;
    public TextLabel GapLine = null!;
    public TextLabel RandomLine = null!;
    public TextLabel PlayValue = null!;
    public TextLabel MuteValue = null!;
    public TextLabel PercentValue = null!;

    /// <summary>[0] a number in use, [1] the number of a part switched off.</summary>
    public Color32[] ValueCol = [];

    private PracticeChoices _practice = null!;
    private SettingsManager _settings = null!;
    private IPageNavigator _pages = null!;
    private Action _show = null!;
    private float _alignedWidth;

    /// <summary>Main thread, when the scene is built: the choices it shows, the settings page it opens from, and the pages.</summary>
    public void Connect(PracticeChoices practice, SettingsManager settings, IPageNavigator pages)
    {
        _practice = practice;
        _settings = settings;
        _pages = pages;
    }

    protected override void Awake()
    {
        SetInst();
        _show = Show;
    }

    protected override void Start()
    {
        _practice.GapChanged += _show;
        Show();
    }

    protected override void Update()
    {
        // The rows keep to the screen's edges as the window's width changes, as the main list's do.
        if (Page.ActiveSelf && Scene.Camera.WorldWidth != _alignedWidth)
        {
            Align();
        }
    }

    protected override void OnDestroy() => _practice.GapChanged -= _show;

    public void Open()
    {
        _pages.ShowPage(Pages.GapTrainer);
        Align();
        Page.SetActive(true);
        _settings.MainPage.SetActive(false);
    }

    public void Close()
    {
        _pages.ShowPage(Pages.Settings);
        _settings.MainPage.SetActive(true);
        Page.SetActive(false);
    }

    private void Align()
    {
        _alignedWidth = Scene.Camera.WorldWidth;
        for (int i = 0; i < Rows.Length; i++)
        {
            _settings.AlignRow(Rows[i]);
        }
    }

    private void Show()
    {
        PracticeChoices p = _practice;
        string bars = "Play " + Bars(p.GapPlayBars) + ", then " + Bars(p.GapMuteBars) + " silent";
        string random = LabelTexts.Number(p.RandomPercent) + "% of the beats fall silent";
        GapLine.Text = bars;
        RandomLine.Text = random;
        PlayValue.Text = LabelTexts.Number(p.GapPlayBars);
        MuteValue.Text = LabelTexts.Number(p.GapMuteBars);
        PercentValue.Text = LabelTexts.Number(p.RandomPercent) + "%";
        // The numbers of a part that is off read dimmer, yet can be set before it is turned on.
        PlayValue.Color = MuteValue.Color = ValueCol[p.GapOn ? 0 : 1];
        PercentValue.Color = ValueCol[p.RandomOn ? 0 : 1];
        Follow(GapSwitch, p.GapOn);
        Follow(RandomSwitch, p.RandomOn);
        Follow(DownbeatSwitch, p.RandomDownbeats);
        if (Entry.SubTitles is TextLabel summary)
        {
            summary.Text = (p.GapOn, p.RandomOn) switch
            {
                // Both in one line: short enough to leave the chevron room.
                (true, true) => LabelTexts.Number(p.GapPlayBars) + " bars on, " + LabelTexts.Number(p.GapMuteBars) + " off · "
                    + LabelTexts.Number(p.RandomPercent) + "% at random",
                (true, false) => bars,
                (false, true) => random,
                _ => "Off",
            };
        }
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
}
