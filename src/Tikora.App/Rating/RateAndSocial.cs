using Tikora.Corventa;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Services;
using Tikora.Platform.Tweening;

namespace Tikora.Rating;

/// <summary>
/// The rating prompt: after a chosen count of stops, a window of stars over a dark backdrop. A low answer is
/// remembered and thanked for, a high one also opens the app's store listing; the answer is kept per version. Also
/// the way out to every outside address, with a notice when no program can open one.
/// </summary>
public sealed class RateAndSocial : Component
{
    private const float CloseButtonDelaySeconds = 1f;
    private const float ThanksSeconds = 2.5f;

    public static RateAndSocial inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    public SpriteRenderer Icon = null!;
    public GameObject StarsPar = null!;
    public GameObject ThanksWindow = null!;
    public GameObject Fon = null!;
    public int Rated;
    public int Low;

    /// <summary>Raised after each answer.</summary>
    public event Action? OnRated;

    /// <summary>The window's close button, which fades in a second after the window opens.</summary>
    public SpriteRenderer CloseButton = null!;

    /// <summary>The star row of the window, dimmed each time it opens.</summary>
    public StarRow? Stars;

    /// <summary>Every outside address the app opens.</summary>
    public OutsideLinks Links = new();

    /// <summary>Shows an address that no program could open.</summary>
    public LinkNotice? Notice;

    // The page the window covers, given back when it closes; set while the window holds the page number.
    private byte _coveredPage;
    private bool _covering;

    private IPageNavigator _pages = null!;
    private CorvAnalytics _analytics = null!;
    private Metronome.Tikora _transport = null!;

    /// <summary>Main thread, when the scene is built: the pages it covers, the launch and version facts, and the transport whose stops it counts.</summary>
    public void Connect(IPageNavigator pages, CorvAnalytics analytics, Metronome.Tikora transport)
    {
        _pages = pages;
        _analytics = analytics;
        _transport = transport;
        transport.Stopped += ShowWindow;
    }

    /// <summary>The running version as one number (major × 100 + minor × 10 + patch).</summary>
    public int Version => _analytics.AppVer.intValue;

    /// <summary>The launch count, 1 on the first launch.</summary>
    public int LaunchCnt => _analytics._appLaunch;

    private PreferenceStore Prefs => Scene.Services.Prefs;

    protected override void Awake()
    {
        SetInst();
        Rated = Prefs.GetInt("Rated", 0);
        Low = Prefs.GetInt("Low", -1);
    }

    protected override void Update()
    {
        // A page opened by the same press that stopped playback (settings, the program editor) opens under the
        // window: it becomes the page to go back to, and the window keeps the back key.
        if (_covering && _pages.PageID != Pages.RatePrompt)
        {
            _coveredPage = _pages.PageID;
            _pages.ShowPage(Pages.RatePrompt);
        }
    }

    /// <summary>Opens the window when <see cref="isRateNeed"/> says so; called after every stop of playback.</summary>
    public void ShowWindow()
    {
        if (!isRateNeed())
        {
            return;
        }
        if (_pages.PageID != Pages.RatePrompt)
        {
            _coveredPage = _pages.PageID;
        }
        _covering = true;
        _pages.ShowPage(Pages.RatePrompt);
        Stars?.Light(-1);
        StarsPar.SetActive(true);
        Fon.SetActive(true);
        CancelInvoke(nameof(CloseOn));
        Invoke(CloseOn, CloseButtonDelaySeconds);
        Icon.FadeAlpha(0.8f, 2f);
    }

    /// <summary>Whether to ask now: again in a new version after a low answer, else once per run at the 8th stop (16th on the first launch) until answered.</summary>
    public bool isRateNeed()
    {
        if (Rated != Version + 1 && Low == 1)
        {
            return true;
        }
        if (Low != -1)
        {
            return false;
        }
        int stops = _transport.StopCount;
        return (stops == 8 && LaunchCnt > 1) || (stops == 16 && LaunchCnt <= 1);
    }

    public void RateLow()
    {
        Answer(1);
        StarsPar.SetActive(false);
        OpenThanks();
        Prefs.Flush();
        HideCloseButton();
        FireOnRated();
    }

    public void RateHigh()
    {
        Answer(0);
        Prefs.Flush();
        StarsPar.SetActive(false);
        HideCloseButton();
        OpenAddress(Links.StoreListing);
        OpenThanks();
        FireOnRated();
    }

    /// <summary>Shows the close button and fades it in.</summary>
    public void CloseOn()
    {
        CloseButton.GameObject.SetActive(true);
        CloseButton.FadeAlpha(1f, 2f);
    }

    /// <summary>Hides the window and its backdrop without an answer, and gives back the page it covered.</summary>
    public void CloseWindow()
    {
        StarsPar.SetActive(false);
        Fon.SetActive(false);
        HideCloseButton();
        CloseButton.FadeAlpha(0f, 0.1f);
        if (_covering && _pages.PageID == Pages.RatePrompt)
        {
            _pages.ShowPage(_coveredPage);
        }
        _covering = false;
    }

    /// <summary>The thanks, in the frame the stars go: the backdrop never shows bare between them.</summary>
    public void OpenThanks()
    {
        // Also behind an answer from the settings page's stars, which open no prompt.
        Fon.SetActive(true);
        ThanksWindow.SetActive(true);
        CancelInvoke(nameof(CloseThanks));
        Invoke(CloseThanks, ThanksSeconds);
    }

    /// <summary>Hides the thanks and its backdrop; while the prompt still holds the page, the back action closes it.</summary>
    public void CloseThanks()
    {
        Fon.SetActive(false);
        ThanksWindow.SetActive(false);
        // A back press during the thanks has closed the prompt already: another would close the page underneath.
        if (_pages.PageID == Pages.RatePrompt)
        {
            _pages.BackPage();
        }
    }

    public void FireOnRated() => OnRated?.Invoke();

    /// <summary>Opens <paramref name="url"/> with the machine's opener; where none can, the notice shows the address.</summary>
    public void OpenAddress(string url)
    {
        if (!Scene.Services.Urls.OpenUrl(url))
        {
            Notice?.Show(url);
        }
    }

    private void Answer(int low)
    {
        Rated = Version + 1;
        // Kept in memory too, so stars answered on the settings page are not asked again at this run's 8th stop.
        Low = low;
        Prefs.SetInt("Rated", Rated);
        Prefs.SetInt("Low", low);
    }

    private void HideCloseButton()
    {
        // A close button still due to fade in would come back on the next window at full strength.
        CancelInvoke(nameof(CloseOn));
        CloseButton.GameObject.SetActive(false);
    }
}
