using Tikora.Corventa;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Platform.Tweening;

namespace Tikora.Shell;

/// <summary>
/// The busy overlay: a dark sprite over the whole app and a card on it with a turning arc and an optional line of
/// notice text, opened while an operation runs and closed when it ends or after 20 s. While it is open the back key
/// does nothing.
/// </summary>
public sealed class CVOverlay : Component
{
    private const float ShownAlpha = 0.8f;
    private const float FadeInSeconds = 0.3f;
    private const float FadeOutSeconds = 0.5f;
    private const float TimeOutSeconds = 20f;
    private const float TurnsPerSecond = 1.2f;

    public static CVOverlay inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    public SpriteRenderer sOverlay = null!;
    public TextLabel Notif = null!;

    /// <summary>The arc that turns while the overlay is open, so the wait shows as going on.</summary>
    public Transform? Spinner;
    public Tween? tw;
    public float delayFadeOut;
    public bool isOpened;

    private CVTaskManager _tasks = null!;

    /// <summary>Main thread, when the scene is built: the scheduler that times a delayed fade-out.</summary>
    public void Connect(CVTaskManager tasks) => _tasks = tasks;

    // Counts the openings, so a fade-out waiting out its delay knows whether a later Show took the overlay over.
    private int _shows;
    private int _delayedShows;
    private Action? _delayedCallback;
    private Action _delayedFadeOut = null!;
    private HitArea? _blocker;

    protected override void Awake()
    {
        SetInst();
        _blocker = sOverlay.GameObject.GetComponent<HitArea>();
        // A method of this component, so the scheduler drops the call if the overlay is destroyed meanwhile.
        _delayedFadeOut = FadeOutAfterDelay;
    }

    protected override void Update()
    {
        if (isOpened && Spinner is not null)
        {
            Spinner.LocalRotationZ = (Spinner.LocalRotationZ - (360f * TurnsPerSecond * Time.DeltaTime)) % 360f;
        }
    }

    /// <summary>Opens the overlay with <paramref name="Not"/> as its notice (none hides the label); <paramref name="callback"/> runs when it has faded in.</summary>
    public void Show(Action? callback, string? Not, float delayFade)
    {
        isOpened = true;
        delayFadeOut = delayFade;
        _shows++;
        tw?.Kill();
        sOverlay.SetAlpha(0f);
        Notif.GameObject.SetActive(!string.IsNullOrEmpty(Not));
        Notif.Text = Not ?? "";
        SetBlocking(true);
        sOverlay.GameObject.SetActive(true);
        tw = sOverlay.FadeAlpha(ShownAlpha, FadeInSeconds);
        if (callback is not null)
        {
            tw.OnComplete(callback);
        }
        // Not cancelled by Hide, which leaves it to act only on an overlay still open; an earlier Show's check
        // goes, so it cannot close this one.
        CancelInvoke(nameof(CheckTimeOut));
        Invoke(CheckTimeOut, TimeOutSeconds);
    }

    /// <summary>Closes the overlay at once, or fading out after <see cref="delayFadeOut"/>; <paramref name="callback"/> runs when it is gone.</summary>
    public void Hide(Action? callback, bool fadeOut)
    {
        isOpened = false;
        // The operation is over: the page takes touches again, as it takes the back key, while the shade fades.
        SetBlocking(false);
        if (!fadeOut)
        {
            sOverlay.GameObject.SetActive(false);
            callback?.Invoke();
            return;
        }
        if (delayFadeOut <= 0f)
        {
            FadeOut(callback);
            return;
        }
        _delayedShows = _shows;
        _delayedCallback = callback;
        _tasks.TimedMethod(delayFadeOut, _delayedFadeOut);
    }

    /// <summary>Shows the notice label if it is hidden and sets its text.</summary>
    public void UpdateState(string text)
    {
        Notif.GameObject.SetActive(true);
        Notif.Text = text;
    }

    /// <summary>The time-out, 20 s after each Show: closes the overlay with a fade if it is still open.</summary>
    public void CheckTimeOut()
    {
        if (isOpened)
        {
            Hide(null, true);
        }
    }

    private void FadeOutAfterDelay()
    {
        // An overlay opened again during the delay is not this Hide's to close.
        if (_delayedShows == _shows)
        {
            FadeOut(_delayedCallback);
        }
    }

    private void FadeOut(Action? callback)
    {
        tw?.Kill();
        tw = sOverlay.FadeAlpha(0f, FadeOutSeconds).OnComplete(() =>
        {
            sOverlay.GameObject.SetActive(false);
            callback?.Invoke();
        });
    }

    private void SetBlocking(bool blocking)
    {
        if (_blocker is not null)
        {
            _blocker.Enabled = blocking;
        }
    }
}
