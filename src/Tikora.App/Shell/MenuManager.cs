using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Shell;

/// <summary>
/// The page navigator: the start-up screen, the page showing and the back key, the side menu, the three play modes
/// and the layout of the play page, the program editor and the settings page.
/// </summary>
public sealed partial class MenuManager : Component, IPageNavigator, ITransportScreen
{
    public const string TutClip = "TempoTut";

    private const float MenuOpenX = -0.04f;
    private const float MenuClosedX = -4f;
    private const float MenuSlideSeconds = 0.2f;
    private const float ScrimAlpha = 0.6f;

    public static MenuManager inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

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

    private float _worldWidth = -1f;
    private Action _menuSlid = null!;
    private Action _menuClosed = null!;
    private Action _logoFaded = null!;
    private Action _backdropFaded = null!;
    private Action _tutFaded = null!;
    private Action _scrimFaded = null!;
    private AppParts _app = null!;

    byte IPageNavigator.PageID => PageID;

    bool ITransportScreen.ProgramEditorOpen => isAutOpen;

    Color32[] ITransportScreen.Colors => MyColors;

    float ITransportScreen.ChainLineWidth => fons[0].Width;

    TextLabel? ITransportScreen.LengthUnit => BarMinLabel;

    /// <summary>Main thread, when the scene is built: every part whose pages it opens and closes.</summary>
    public void Connect(AppParts app) => _app = app;

    protected override void Awake()
    {
        SetInst();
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
        SettingsLogo.Text = "Tikora<size=68%> v" + _app.Analytics.AppVer.ToDottedStr();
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
        if (Input.BackKeyDown && !_app.Overlay.isOpened)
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
        _app.Settings.ArrangeItems();
        _app.Automate.SetHeaders();
    }

    public void BackPage()
    {
        switch (PageID)
        {
            case Pages.SideMenu:
                CloseMenu();
                break;
            case Pages.ProgramEditor:
                CloseAutomateEdit();
                if (_app.Transport.isPlaying)
                {
                    _app.Transport.StopMetronome();
                }
                break;
            case Pages.SegmentEditor:
                _app.EditMenu.EditDone();
                break;
            case Pages.Settings:
                CloseSettings();
                break;
            case Pages.ClickSound:
                _app.Settings.CloseClickSound();
                break;
            case Pages.RateSubPage:
                _app.Settings.CloseRate();
                break;
            case Pages.GapTrainer:
                _app.GapTrainer.Close();
                break;
            case Pages.Calibration:
                _app.Calibration.Cancel();
                break;
            case Pages.RatePrompt:
                _app.Rate.CloseWindow();
                break;
            case Pages.Practice:
                _app.PracticePage.Close();
                break;
            case Pages.Library:
                _app.LibraryPage.Back();
                break;
            case Pages.Setlists:
                _app.SetlistPage.Back();
                break;
        }
    }

    public void TsClose()
    {
        if (_app.Transport.Mt == 2)
        {
            return;
        }
        CancelInvoke(nameof(TimedTsClose));
        Invoke(TimedTsClose, 5f);
    }

    public void TsCancelClose()
    {
        if (_app.Transport.Mt != 2)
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

}
