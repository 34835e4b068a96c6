using Tikora.Corventa;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Tweening;
using Tikora.Practice;
using Tikora.Programs;
using Tikora.Settings;

namespace Tikora.Shell;

/// <summary>
/// The page navigator: the start-up screen, the page showing and the back key, the side menu, the three play modes
/// and the layout of the play page, the program editor and the settings page.
/// </summary>
public sealed class MenuManager : Component
{
    public const string TutClip = "TempoTut";

    private const float MenuOpenX = -0.04f;
    private const float MenuClosedX = -4f;
    private const float MenuSlideSeconds = 0.2f;
    private const float ScrimAlpha = 0.6f;

    public static MenuManager inst = null!;

    public byte PageID;
    public int TmpMet;
    public GameObject[] MetTypes = [];
    public GameObject[] Anchors = [];
    public GameObject BackArrow = null!;
    public SpriteRenderer[] fons = [];
    public GameObject Menu = null!;
    public bool isMenuOpen;
    public GameObject MenuCheck = null!;
    public TextLabel[] Menuİtems = [];
    public SpriteRenderer[] tkButs = [];
    public GameObject AutomateParent = null!;
    public bool isAutOpen;
    public Color32[] MyColors = [];
    public ToogTs[] TsToogs = [];
    public BarMinToog[] BmToogs = [];
    public TextLabel? BarMinLabel;
    public bool AutOpened;
    public GameObject? Dmask;
    public SpriteRenderer[] LogoItems = [];
    public TextLabel LogoText = null!;
    public TextLabel SettingsLogo = null!;
    public TextLabel SettingsCopyR = null!;
    public AnimationPlayer TutAnim = null!;
    public SpriteRenderer TutEl = null!;

    /// <summary>The dimmed cover behind the open side menu; a tap on it closes the menu.</summary>
    public SpriteRenderer? MenuScrim;

    private readonly Dictionary<byte, Action> _pages = [];
    private float _worldWidth = -1f;
    private Action _menuSlid = null!;
    private Action _menuClosed = null!;
    private Action _logoFaded = null!;
    private Action _backdropFaded = null!;
    private Action _tutFaded = null!;
    private Action _scrimFaded = null!;

    protected override void Awake()
    {
        inst = this;
        // Made once: the completions of slides and fades run often and need no new delegate each time.
        _menuSlid = OnMenuSlid;
        _menuClosed = OnMenuClosed;
        _logoFaded = OnLogoFaded;
        _backdropFaded = OnBackdropFaded;
        _tutFaded = OnTutFaded;
        _scrimFaded = OnScrimFaded;
    }

    protected override void Start()
    {
        KeepRatioNewPosX();
        for (int i = 0; i < LogoItems.Length; i++)
        {
            LogoItems[i].GameObject.SetActive(true);
        }
        LogoText.GameObject.SetActive(true);
        Invoke(CloseLogo, 2.3f);
        Invoke(FadeInCorvLogo, 0.5f);
        SettingsLogo.Text = "Tikora<size=68%> v" + CorvAnalytics.inst.AppVer.ToDottedStr();
        SettingsCopyR.Text = "© Corventa · All rights reserved";
    }

    protected override void Update()
    {
        // A window made wider or narrower widens the world: the pages follow it.
        if (Scene.Camera.WorldWidth != _worldWidth)
        {
            KeepRatioNewPosX();
        }
        // The busy overlay holds the back key while it is open.
        if (Input.BackKeyDown && !CVOverlay.inst.isOpened)
        {
            BackPage();
        }
    }

    public void KeepRatioNewPosX()
    {
        _worldWidth = Scene.Camera.WorldWidth;
        for (int i = 0; i < Anchors.Length; i++)
        {
            Anchors[i].GetComponent<ScreenAnchor>()?.Apply();
        }
        float r = Anchors[1].Transform.Position.X;
        for (int i = 0; i < fons.Length; i++)
        {
            fons[i].SetSize(r * 2f * 100f, fons[i].Height);
        }
        SettingsManager.inst.ArrangeItems();
        AutomateManager.inst.SetHeaders();
    }

    public void FadeInCorvLogo() => LogoItems[2].FadeAlpha(0.8f, 0.8f);

    public void CloseLogo()
    {
        LogoItems[2].FadeAlpha(0f, 0.7f).OnComplete(_logoFaded);
        LogoItems[1].FadeAlpha(0f, 0.7f);
        LogoText.FadeAlpha(0f, 0.7f);
    }

    public void CloseTut() => TutEl.FadeAlpha(0f, 0.7f).OnComplete(_tutFaded);

    /// <summary>Fades the first-launch hint out now if it is showing.</summary>
    public void DismissTut()
    {
        if (TutAnim.GameObject.ActiveSelf && IsInvoking(nameof(CloseTut)))
        {
            CancelInvoke(nameof(CloseTut));
            CloseTut();
        }
    }

    public void BackPage()
    {
        switch (PageID)
        {
            case 1:
                CloseMenu();
                break;
            case 2:
                CloseAutomateEdit();
                if (Metronome.Tikora.inst.isPlaying)
                {
                    Metronome.Tikora.inst.StopMetronome();
                }
                break;
            case 3:
                ContextMenu.inst.EditDone();
                break;
            case 4:
                CloseSettings();
                break;
            case 5:
                SettingsManager.inst.CloseClickSound();
                break;
            case 6:
                SettingsManager.inst.CloseRate();
                break;
            case GapTrainerView.PageId:
                GapTrainerView.inst.Close();
                break;
            case OffsetCalibration.PageId:
                OffsetCalibration.inst.Cancel();
                break;
            case RateAndSocial.PromptPage:
                RateAndSocial.inst.CloseWindow();
                break;
            default:
                if (_pages.TryGetValue(PageID, out Action? back))
                {
                    back();
                }
                break;
        }
    }

    /// <summary>A page of another part: the back key on page <paramref name="id"/> calls <paramref name="back"/>.</summary>
    public void AddPage(byte id, Action back) => _pages[id] = back;

    public void OpenCloseMenu()
    {
        isMenuOpen = !isMenuOpen;
        PageID = isMenuOpen ? (byte)1 : (byte)0;
        Menu.SetActive(true);
        Menu.Transform.KillTweens();
        Menu.Transform.MoveLocalX(isMenuOpen ? MenuOpenX : MenuClosedX, MenuSlideSeconds).OnComplete(_menuSlid);
        ShowScrim(isMenuOpen);
        TsClose();
    }

    public void CloseMenu()
    {
        PageID = 0;
        Menu.Transform.KillTweens();
        Menu.Transform.MoveLocalX(MenuClosedX, MenuSlideSeconds).OnComplete(_menuClosed);
        ShowScrim(false);
    }

    public void ClickStandardMode() => ChooseMode(0);

    public void ClickFromToMode() => ChooseMode(1);

    public void ClickAutomatedMode()
    {
        Metronome.Tikora.inst.Mt = 2;
        if (TmpMet == 2)
        {
            CloseMenu();
            return;
        }
        SettingsManager.inst.SetMetType();
        OpenAutomatedMode();
    }

    public void OpenStandardMode()
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
        RefreshCounters(0, 1);
        SwapModeWidgets();
        Menuİtems[3].GameObject.SetActive(false);
        tkButs[1].GameObject.SetActive(false);
        tk.Tickers.Res.GameObject.SetActive(false);
        ArrangePlayMode(false, false, true, false);
        tk.Tickers.CreateBeats(tk.Res1[0]);
        CloseMenu();
        TmpMet = tk.Mt;
    }

    public void OpenFromToMode()
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
        RefreshCounters(2, 4);
        SwapModeWidgets();
        Menuİtems[3].GameObject.SetActive(false);
        tkButs[1].GameObject.SetActive(false);
        CloseMenu();
        TmpMet = tk.Mt;
        tk.Tickers.RemLoop.GameObject.SetActive(false);
        ArrangePlayMode(false, false, false, false);
    }

    public void OpenAutomatedMode()
    {
        if (!AutOpened)
        {
            AutomateManager.inst.DeserializeAutomation();
        }
        SwapModeWidgets();
        Menuİtems[3].GameObject.SetActive(true);
        tkButs[1].GameObject.SetActive(true);
        CloseMenu();
        TmpMet = Metronome.Tikora.inst.Mt;
        AutomateManager.inst.CalculateScrollLength();
        OpenAutPlay();
        AutOpened = true;
    }

    public void ArrangePlayMode(bool Tot, bool Ping, bool Beat, bool Ach)
    {
        VisualTicker tickers = Metronome.Tikora.inst.Tickers;
        Dmask?.SetActive(false);
        tickers.ParItems[0].GameObject.SetActive(Tot);
        tickers.ParItems[1].GameObject.SetActive(Ping);
        tickers.ParItems[2].GameObject.SetActive(Beat);
        float p = tkButs[4].Transform.Position.Y;
        Transform row = tickers.ParItems[2];
        switch (Metronome.Tikora.inst.Mt)
        {
            case 2:
                float d = MathF.Abs(tickers.ParItems[0].Position.Y - p) / 3f;
                tickers.ParItems[3].Position = new(0f, p + d, tickers.ParItems[3].Position.Z);
                row.Position = new(0f, p + (2f * d), row.Position.Z);
                if (SettingsManager.inst.Toogles[0].isOn)
                {
                    Dmask?.SetActive(true);
                }
                break;
            case 1:
                row.Position = new(0f, (tickers.ParItems[0].Position.Y + p) * 0.5f, row.Position.Z);
                break;
            default:
                float top = TsToogs.Length > 0 ? TsToogs[0].Transform.Position.Y : p;
                row.Position = new(0f, (top + p) * 0.5f, row.Position.Z);
                break;
        }
    }

    public void OpenFrToPlay()
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
        VisualTicker tickers = tk.Tickers;
        tickers.CurBpm.Text = LabelTexts.WithSuffix(tk.From[1], LabelTexts.BpmSmall);
        tickers.Fr.Text = LabelTexts.WithSuffix(tk.From[1], LabelTexts.BpmMedium);
        tickers.To.Text = LabelTexts.WithSuffix(tk.To[1], LabelTexts.BpmMedium);
        tickers.BrMn.Text = tk.isFrBar
            ? LabelTexts.Fraction(1, tk.Bars[1], LabelTexts.BarsSuffix)
            : LabelTexts.Fraction(1, tk.Minutes[1], LabelTexts.SecsSuffix);
        tickers.Res.Text = LabelTexts.Number(tk.Res1[1]) + "/" + LabelTexts.Number(tk.Res2[1]);
        tickers.Res.GameObject.SetActive(true);
        MetTypes[1].SetActive(false);
        ArrangePlayMode(true, false, true, false);
    }

    public void StopFr()
    {
        MetTypes[1].SetActive(true);
        ArrangePlayMode(false, false, false, false);
    }

    public void OpenAutPlay()
    {
        ResetAutToFirstNode();
        MetTypes[2].SetActive(false);
        Metronome.Tikora.inst.Tickers.Res.GameObject.SetActive(true);
        ArrangePlayMode(true, false, true, false);
    }

    /// <summary>Shows the chain's first segment: the values the transport holds in the automated slot.</summary>
    public void ResetAutToFirstNode()
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
        VisualTicker tickers = tk.Tickers;
        tk.CalcProgOrder();
        tickers.tkTotalUst.SetSize(0.01f, tickers.tkTotalUst.Height);
        tickers.CurBpm.Text = LabelTexts.WithSuffix(tk.From[2], LabelTexts.BpmSmall);
        tickers.Fr.Text = LabelTexts.WithSuffix(tk.From[2], LabelTexts.BpmMedium);
        tickers.To.Text = LabelTexts.WithSuffix(tk.To[2], LabelTexts.BpmMedium);
        tickers.BrMn.Text = tk.isAutbar
            ? LabelTexts.Fraction(1, tk.Bars[2], LabelTexts.BarsSuffix)
            : LabelTexts.Fraction(1, tk.Minutes[2], LabelTexts.SecsSuffix);
        tickers.Res.Text = LabelTexts.Number(tk.Res1[2]) + "/" + LabelTexts.Number(tk.Res2[2]);
        AutomateManager automate = AutomateManager.inst;
        if (automate.tmAutoChains.Count > 0)
        {
            automate.tmAutoChains[0].tmMain.Color = automate.AutChn[0];
        }
        tickers.CreateBeats(tk.Res1[2]);
        tk.ResetLoopAut();
    }

    public void OpenTmpMode()
    {
        MetTypes[TmpMet].SetActive(true);
        if (TmpMet == 2)
        {
            ArrangePlayMode(true, false, true, false);
        }
        if (TmpMet == 0)
        {
            Metronome.Tikora.inst.Tickers.BeatPar.GameObject.SetActive(true);
        }
    }

    public void CloseTmpMode()
    {
        MetTypes[TmpMet].SetActive(false);
        if (TmpMet == 0)
        {
            Metronome.Tikora.inst.Tickers.BeatPar.GameObject.SetActive(false);
        }
    }

    public void OpenAutomateEdit()
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
        if (PageID == 1)
        {
            CloseMenu();
        }
        if (tk.isPlaying)
        {
            tk.StopMetronome();
        }
        PageID = 2;
        isAutOpen = true;
        BackArrow.SetActive(true);
        AutomateParent.SetActive(true);
        CloseTmpMode();
        tkButs[4].GameObject.SetActive(false);
        tkButs[0].GameObject.SetActive(true);
        tkButs[2].GameObject.SetActive(false);
        tkButs[3].GameObject.SetActive(false);
        tk.TkFlash.GameObject.SetActive(false);
        Menuİtems[3].GameObject.SetActive(false);
        tkButs[1].GameObject.SetActive(false);
        ArrangePlayMode(false, false, false, false);
    }

    public void CloseAutomateEdit()
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
        PageID = 0;
        isAutOpen = false;
        ContextMenu.inst.CloseCm();
        BackArrow.SetActive(false);
        AutomateParent.SetActive(false);
        OpenTmpMode();
        tkButs[4].GameObject.SetActive(true);
        tkButs[0].GameObject.SetActive(false);
        tkButs[2].GameObject.SetActive(true);
        tkButs[3].GameObject.SetActive(true);
        tk.TkFlash.GameObject.SetActive(true);
        Menuİtems[3].GameObject.SetActive(true);
        tkButs[1].GameObject.SetActive(true);
        AutomateManager.inst.CreateAutChain();
        OpenAutPlay();
        ContextMenu.inst.RevTmp?.Mr.SetZero();
    }

    public void OpenSettings()
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
        if (tk.isPlaying)
        {
            tk.StopMetronome();
        }
        if (tk.Mt == 2)
        {
            ArrangePlayMode(false, false, false, false);
        }
        if (isMenuOpen)
        {
            CloseMenu();
        }
        PageID = 4;
        BackArrow.SetActive(true);
        CloseTmpMode();
        tkButs[4].GameObject.SetActive(false);
        fons[1].GameObject.SetActive(false);
        SettingsManager.inst.PageParent.SetActive(true);
        tk.TkFlash.GameObject.SetActive(false);
        TsClose();
        tkButs[2].GameObject.SetActive(false);
        tkButs[3].GameObject.SetActive(false);
        fons[3].GameObject.SetActive(true);
    }

    public void CloseSettings()
    {
        PageID = 0;
        BackArrow.SetActive(false);
        OpenTmpMode();
        tkButs[4].GameObject.SetActive(true);
        fons[1].GameObject.SetActive(true);
        SettingsManager.inst.PageParent.SetActive(false);
        Metronome.Tikora.inst.TkFlash.GameObject.SetActive(true);
        tkButs[2].GameObject.SetActive(true);
        tkButs[3].GameObject.SetActive(true);
        fons[3].GameObject.SetActive(false);
    }

    public void TsClose()
    {
        if (Metronome.Tikora.inst.Mt == 2)
        {
            return;
        }
        CancelInvoke(nameof(TimedTsClose));
        Invoke(TimedTsClose, 5f);
    }

    public void TsCancelClose()
    {
        if (Metronome.Tikora.inst.Mt != 2)
        {
            CancelInvoke(nameof(TimedTsClose));
        }
    }

    public void TimedTsClose()
    {
        CancelInvoke(nameof(TimedTsClose));
        for (int i = 0; i < TsToogs.Length; i++)
        {
            TsToogs[i].CloseCounters();
        }
    }

    private void ChooseMode(int mode)
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
        if (tk.Mt == 2)
        {
            ArrangePlayMode(false, false, false, false);
        }
        tk.Mt = mode;
        if (TmpMet == mode)
        {
            CloseMenu();
            return;
        }
        SettingsManager.inst.SetMetType();
        if (mode == 0)
        {
            OpenStandardMode();
        }
        else
        {
            OpenFromToMode();
        }
    }

    private static void RefreshCounters(int first, int last)
    {
        MyCounter[] counters = SettingsManager.inst.Mcounters;
        for (int i = first; i <= last && i < counters.Length; i++)
        {
            counters[i].SetTm();
        }
    }

    private void SwapModeWidgets()
    {
        int mt = Metronome.Tikora.inst.Mt;
        // The hint points at the standard page's dial: it leaves with that page.
        if (mt != 0)
        {
            DismissTut();
        }
        MetTypes[TmpMet].SetActive(false);
        MetTypes[mt].SetActive(true);
        MenuCheck.Transform.KillTweens();
        MenuCheck.Transform.MoveLocalY(Menuİtems[mt].Transform.LocalPosition.Y, 0.02f);
    }

    private void ShowScrim(bool show)
    {
        if (MenuScrim is null)
        {
            return;
        }
        MenuScrim.Transform.KillTweens();
        if (show)
        {
            MenuScrim.GameObject.SetActive(true);
            MenuScrim.FadeAlpha(ScrimAlpha, MenuSlideSeconds);
        }
        else if (MenuScrim.GameObject.ActiveSelf)
        {
            MenuScrim.FadeAlpha(0f, MenuSlideSeconds).OnComplete(_scrimFaded);
        }
    }

    private void OnScrimFaded() => MenuScrim?.GameObject.SetActive(false);

    private void OnMenuSlid()
    {
        Menu.SetActive(isMenuOpen);
        if (Metronome.Tikora.inst.isPlaying)
        {
            Metronome.Tikora.inst.StopMetronome();
        }
    }

    private void OnMenuClosed()
    {
        isMenuOpen = false;
        Menu.SetActive(false);
    }

    private void OnLogoFaded() => LogoItems[0].FadeAlpha(0f, 0.4f).OnComplete(_backdropFaded);

    private void OnBackdropFaded()
    {
        for (int i = 0; i < LogoItems.Length; i++)
        {
            LogoItems[i].GameObject.SetActive(false);
        }
        LogoText.GameObject.SetActive(false);
        // The hint points at the dial, which only the standard page has.
        if (CorvAnalytics.inst._appLaunch <= 1 && TmpMet == 0 && PageID == 0)
        {
            TutAnim.GameObject.SetActive(true);
            TutEl.FadeAlpha(1f, 0.8f);
            TutAnim.Play(TutClip);
            Invoke(CloseTut, 3.2f);
        }
    }

    private void OnTutFaded()
    {
        TutAnim.Stop(TutClip);
        TutAnim.GameObject.SetActive(false);
    }
}
