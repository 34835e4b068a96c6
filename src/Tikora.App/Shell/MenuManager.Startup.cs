using Tikora.Navigation;
using Tikora.Platform.Tweening;

namespace Tikora.Shell;

/// <summary>The start-up screen's fades and the first-launch hint over the tempo dial.</summary>
public sealed partial class MenuManager
{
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

    private void OnLogoFaded() => LogoItems[0].FadeAlpha(0f, 0.4f).OnComplete(_backdropFaded);

    private void OnBackdropFaded()
    {
        for (int i = 0; i < LogoItems.Length; i++)
        {
            LogoItems[i].GameObject.SetActive(false);
        }
        LogoText.GameObject.SetActive(false);
        // The hint points at the dial, which only the standard page has.
        if (_app.Analytics._appLaunch <= 1 && TmpMet == 0 && PageID == Pages.Play)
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
