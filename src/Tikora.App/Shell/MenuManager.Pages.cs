/*
 * Opens and closes the side menu, the program editor and the settings over the play page. Each
 * change sets PageID, which BackPage reads to decide what the back key closes. Opening a page
 * hides the play page's buttons and mode widgets, and its Close method must show them again. The
 * menu and its scrim are switched off only by the callbacks that end their slide and fade.
 */
using Tikora.Navigation;
using Tikora.Platform.Tweening;

namespace Tikora.Shell;

/// <summary>The navigator's pages over the play page: the side menu, the program editor and the settings.</summary>
public sealed partial class MenuManager
{
    /// <summary>
    /// Only records the page; the caller shows and hides the page's objects itself.
    /// </summary>
    public void ShowPage(byte page) => PageID = page;

    public void OpenCloseMenu()
    {
        isMenuOpen = !isMenuOpen;
        PageID = isMenuOpen ? Pages.SideMenu : Pages.Play;
        // Active in both directions so the slide can be seen; OnMenuSlid switches it off after a
        // close.
        Menu.SetActive(true);
        Menu.Transform.KillTweens();
        Menu.Transform.MoveLocalX(isMenuOpen ? MenuOpenX : MenuClosedX, MenuSlideSeconds).OnComplete(_menuSlid);
        ShowScrim(isMenuOpen);
        TsClose();
    }

    /// <summary>
    /// PageID changes at once, but isMenuOpen stays true until OnMenuClosed runs at the end of the
    /// slide.
    /// </summary>
    public void CloseMenu()
    {
        PageID = Pages.Play;
        Menu.Transform.KillTweens();
        Menu.Transform.MoveLocalX(MenuClosedX, MenuSlideSeconds).OnComplete(_menuClosed);
        ShowScrim(false);
    }

    public void OpenAutomateEdit()
    {
        Metronome.Tikora tk = _app.Transport;
        if (PageID == Pages.SideMenu)
        {
            CloseMenu();
        }
        if (tk.isPlaying)
        {
            tk.StopMetronome();
        }
        // Set after CloseMenu, which would otherwise put PageID back to Play.
        PageID = Pages.ProgramEditor;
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
        Metronome.Tikora tk = _app.Transport;
        PageID = Pages.Play;
        isAutOpen = false;
        _app.EditMenu.CloseCm();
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
        // The chain is built before OpenAutPlay, which colours its first segment and hides the
        // widgets OpenTmpMode has just shown.
        _app.Automate.CreateAutChain();
        OpenAutPlay();
        _app.EditMenu.RevTmp?.Mr.SetZero();
    }

    public void OpenSettings()
    {
        Metronome.Tikora tk = _app.Transport;
        if (tk.isPlaying)
        {
            tk.StopMetronome();
        }
        // CloseTmpMode leaves the automated rows alone, so they are hidden here; OpenTmpMode
        // restores them when the settings close.
        if (tk.Mt == 2)
        {
            ArrangePlayMode(false, false, false, false);
        }
        if (isMenuOpen)
        {
            CloseMenu();
        }
        // Follows CloseMenu for the same reason as in the editor: that call sets PageID to Play.
        PageID = Pages.Settings;
        BackArrow.SetActive(true);
        CloseTmpMode();
        tkButs[4].GameObject.SetActive(false);
        fons[1].GameObject.SetActive(false);
        _app.Settings.PageParent.SetActive(true);
        tk.TkFlash.GameObject.SetActive(false);
        TsClose();
        tkButs[2].GameObject.SetActive(false);
        tkButs[3].GameObject.SetActive(false);
        fons[3].GameObject.SetActive(true);
    }

    public void CloseSettings()
    {
        PageID = Pages.Play;
        BackArrow.SetActive(false);
        OpenTmpMode();
        tkButs[4].GameObject.SetActive(true);
        fons[1].GameObject.SetActive(true);
        _app.Settings.PageParent.SetActive(false);
        _app.Transport.TkFlash.GameObject.SetActive(true);
        tkButs[2].GameObject.SetActive(true);
        tkButs[3].GameObject.SetActive(true);
        fons[3].GameObject.SetActive(false);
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
            // Switched on before the fade so that the dimming is visible.
            MenuScrim.GameObject.SetActive(true);
            MenuScrim.FadeAlpha(ScrimAlpha, MenuSlideSeconds);
        }
        else if (MenuScrim.GameObject.ActiveSelf)
        {
            // Stays active until the fade ends, then OnScrimFaded switches it off; a scrim already
            // off is left alone.
            MenuScrim.FadeAlpha(0f, MenuSlideSeconds).OnComplete(_scrimFaded);
        }
    }

    private void OnScrimFaded() => MenuScrim?.GameObject.SetActive(false);

    /// <summary>
    /// Reads isMenuOpen when the slide ends, so one callback serves both opening and closing;
    /// either way a running metronome is stopped.
    /// </summary>
    private void OnMenuSlid()
    {
        Menu.SetActive(isMenuOpen);
        if (_app.Transport.isPlaying)
        {
            _app.Transport.StopMetronome();
        }
    }

    private void OnMenuClosed()
    {
        isMenuOpen = false;
        Menu.SetActive(false);
    }
}
