using System.Collections;
using Tikora.Platform;
using Tikora.Platform.Timing;

namespace Tikora.Corventa;

/// <summary>
/// A clock that follows the maker's server rather than the device: the last server time received, carried on by the
/// scene's real-time clock, so a changed device date does not move it. On top: a gift deadline and timed in-app
/// notifications. Main thread.
/// </summary>
public sealed class CVTimeManager : Component
{
    private static readonly WaitForSecondsRealtime s_checkInterval = new(1f);
    private static readonly long s_maxSpanSeconds = TimeSpan.MaxValue.Ticks / TimeSpan.TicksPerSecond;

    public static CVTimeManager inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    public readonly List<CVNotification> Notifications = [];

    /// <summary>Raised once for each notification that falls due.</summary>
    public event Action<CVNotification>? OnNotification;

    public float LastSTimeUpdate;
    public long giftTime;
    public long ServerTime;
    public bool sTimeUpdated;
    public bool gTimeUpdated;

    protected override void Awake()
    {
        SetInst();
    }

    /// <summary>Takes <paramref name="serverTime"/> (Unix seconds) as the server clock from now on.</summary>
    public void UpdateServerTime(long serverTime)
    {
        ServerTime = serverTime;
        LastSTimeUpdate = (float)Time.RealTimeSinceStartup;
        sTimeUpdated = true;
    }

    /// <summary>Sets the gift deadline (Unix seconds).</summary>
    public void UpdateGiftTime(long t)
    {
        giftTime = t;
        gTimeUpdated = true;
    }

    /// <summary>The server clock now, in Unix seconds; the seconds since start while no server time has come.</summary>
    public long CurrentServerTime()
    {
        float elapsed = (float)Time.RealTimeSinceStartup - LastSTimeUpdate;
        // Halves go to the even second.
        return ServerTime + (int)MathF.Round(elapsed, MidpointRounding.ToEven);
    }

    /// <summary>The time left until the gift deadline; never negative, at most the largest time span.</summary>
    public TimeSpan KalanSure()
    {
        Int128 seconds = (Int128)giftTime - CurrentServerTime();
        if (seconds <= 0)
        {
            return TimeSpan.Zero;
        }
        return seconds >= s_maxSpanSeconds ? TimeSpan.MaxValue : TimeSpan.FromSeconds((long)seconds);
    }

    /// <summary>Whether both the server time and the gift time have come.</summary>
    public bool isUpdated() => sTimeUpdated && gTimeUpdated;

    /// <summary>Whether the server time has come.</summary>
    public bool isUpdatedText() => sTimeUpdated;

    /// <summary>Queues a notification and checks at once; nothing happens when one with <paramref name="id"/> is queued.</summary>
    public void AddNotification(int id, long _time, string msg)
    {
        for (int i = 0; i < Notifications.Count; i++)
        {
            if (Notifications[i].ID == id)
            {
                return;
            }
        }
        Notifications.Add(new CVNotification(id, _time, msg));
        CheckAndRunCoRoutine();
    }

    /// <summary>Raises <see cref="OnNotification"/> with <paramref name="not"/>; a failing listener is logged and the rest still hear it.</summary>
    public void FireNotification(CVNotification not)
    {
        Action<CVNotification>? listeners = OnNotification;
        if (listeners is null)
        {
            return;
        }
        foreach (Delegate listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<CVNotification>)listener)(not);
            }
            catch (Exception e)
            {
                Log.Error($"CVTimeManager: a listener of notification {not.ID} failed: {e.Message}");
            }
        }
    }

    /// <summary>Starts a checking routine, its first check inside the call, when notifications are pending.</summary>
    public void CheckAndRunCoRoutine()
    {
        if (Notifications.Count > 0)
        {
            StartCoroutine(CheckNotifications());
        }
    }

    private IEnumerator CheckNotifications()
    {
        while (Notifications.Count > 0)
        {
            // Due entries leave the list before any fires, so a listener that adds one (and so checks again,
            // inside its call) finds each entry either pending or gone, never both.
            List<CVNotification>? due = null;
            long now = CurrentServerTime();
            for (int i = Notifications.Count - 1; i >= 0; i--)
            {
                if (Notifications[i].time <= now)
                {
                    (due ??= []).Add(Notifications[i]);
                    Notifications.RemoveAt(i);
                }
            }
            if (due is not null)
            {
                foreach (CVNotification notification in due)
                {
                    FireNotification(notification);
                }
            }
            yield return s_checkInterval;
        }
    }
}
