using System.Globalization;
using Tikora.Platform.Audio;

namespace Tikora.Platform.Desktop.Audio;

/// <summary>
/// The sound device, with a virtual output standing in whenever it does not deliver: at start until it plays (for as
/// long as it does not answer, if need be) and from a fraction of a second after it stops. Both render the same mixer,
/// never at once, so the audio clock goes on and the clicks keep their grid. A device that is out is opened again
/// every few seconds, and the sound moves back to it once it delivers. Opening and closing run on threads of their
/// own: a sound server that hangs never holds a frame, and quitting waits for it a second at most.
/// </summary>
internal sealed class FailoverAudioOutput : IAudioOutput
{
    /// <summary>A device silent this long has stopped.</summary>
    public static readonly TimeSpan StallTimeout = TimeSpan.FromMilliseconds(150);

    /// <summary>How often the device is watched.</summary>
    public static readonly TimeSpan WatchInterval = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Watches in a row a device must deliver in before the sound moves to it: a server just woken often answers in
    /// one burst, then falls silent again for a while.
    /// </summary>
    public const int WatchesBeforeTakeover = 3;

    /// <summary>How often a device that is out is opened again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(3);

    /// <summary>How long a first open may take before the log says the device does not answer.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(2);

    /// <summary>The longest <see cref="Dispose"/> waits for the device to close.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(1);

    private static readonly string s_retrying = "trying it again every " + RetryInterval.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";
    private readonly object _gate = new();
    private readonly IAudioDevice _device;
    private readonly VirtualAudioOutput _standby;
    private readonly TimeProvider _clock;
    private readonly Action<Action> _runCall;
    private readonly int _sampleRate;
    private readonly int _channels;
    private readonly bool _watchOnOwnThread;
    // Set while no device call runs; an abandoned call still sets it when it ends.
    private readonly ManualResetEventSlim _callDone = new(true);
    private readonly ManualResetEventSlim _stopWatching = new(false, spinCount: 0);
    private DeviceFeed? _feed;
    private bool _onDevice;
    private bool _deviceOpen;
    private bool _callPending;
    private bool _openFailed;
    // The log has said the sound is on the virtual output.
    private bool _toldVirtual;
    private bool _disposed;
    private long _startedAt;
    private long _lastSeenAt;
    private long _nextTryAt;
    private long _lastCallbacks;
    private int _deliveringWatches;

    /// <summary>
    /// Drives <paramref name="device"/> with <paramref name="standby"/> in reserve, both at
    /// <paramref name="sampleRate"/> and <paramref name="channels"/>. Device calls go to <paramref name="runCall"/>
    /// (default: a new background thread each). Without <paramref name="watchOnOwnThread"/>, the caller calls
    /// <see cref="Watch"/> when it says.
    /// </summary>
    public FailoverAudioOutput(
        IAudioDevice device, VirtualAudioOutput standby, int sampleRate, int channels, TimeProvider clock,
        Action<Action>? runCall = null, bool watchOnOwnThread = true)
    {
        _watchOnOwnThread = watchOnOwnThread;
        _device = device;
        _standby = standby;
        _sampleRate = sampleRate;
        _channels = channels;
        _clock = clock;
        _runCall = runCall ?? RunOnNewThread;
    }

    /// <inheritdoc/>
    public string Name
    {
        get
        {
            lock (_gate)
            {
                return _onDevice ? _device.Name : _standby.Name;
            }
        }
    }

    /// <inheritdoc/>
    public int BlockFrames => _standby.BlockFrames;

    /// <summary>Starts the virtual output at once and opens the device beside it; returns without waiting. Main thread.</summary>
    public void Start(AudioMixer mixer)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (mixer.SampleRate != _sampleRate || mixer.Channels != _channels)
        {
            throw new ArgumentException("The mixer's rate or channel count does not match the output.", nameof(mixer));
        }
        lock (_gate)
        {
            if (_feed is not null)
            {
                return;
            }
            _feed = new DeviceFeed(mixer);
            _startedAt = _clock.GetTimestamp();
            _lastSeenAt = _startedAt;
            _standby.Start(mixer);
            BeginOpen(_startedAt);
        }
        if (_watchOnOwnThread)
        {
            // A thread of its own, waiting without a spin, wakes more cheaply than a timer on the thread pool.
            new Thread(WatchLoop) { IsBackground = true, Name = "audio watch" }.Start();
        }
    }

    /// <summary>
    /// Stops both outputs. A device that does not close within <see cref="CloseTimeout"/> is left behind (its thread
    /// ends with the process). Main thread.
    /// </summary>
    public void Dispose()
    {
        bool closeNow;
        bool wait;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            _onDevice = false;
            closeNow = !_callPending && _deviceOpen;
            wait = _callPending || closeNow;
            if (closeNow)
            {
                _callPending = true;
                _callDone.Reset();
            }
        }
        _stopWatching.Set();
        _feed?.Retire();
        _standby.Dispose();
        if (closeNow)
        {
            _runCall(CloseCall);
        }
        if (wait)
        {
            _callDone.Wait(CloseTimeout);
        }
    }

    private static void RunOnNewThread(Action call) => new Thread(() => call()) { IsBackground = true, Name = "audio device" }.Start();

    /// <summary>
    /// Looks at the device once and moves the sound if need be; returns when to look next: soon while a device is
    /// open or opening, at the next try while none is. The watch thread.
    /// </summary>
    internal TimeSpan Watch()
    {
        string? line;
        TimeSpan next = WatchInterval;
        lock (_gate)
        {
            if (_disposed)
            {
                return Timeout.InfiniteTimeSpan;
            }
            long now = _clock.GetTimestamp();
            line = Step(now);
            if (!_onDevice && !_deviceOpen && !_callPending)
            {
                next = now >= _nextTryAt ? TimeSpan.Zero : _clock.GetElapsedTime(now, _nextTryAt);
            }
        }
        if (line is not null)
        {
            Log.Message(line);
        }
        return next;
    }

    private void WatchLoop()
    {
        TimeSpan wait = WatchInterval;
        while (!_stopWatching.Wait(wait))
        {
            wait = Watch();
        }
    }

    // Under the gate. Returns the line to log, if any.
    private string? Step(long now)
    {
        DeviceFeed feed = _feed!;
        long callbacks = feed.Callbacks;
        bool delivering = callbacks != _lastCallbacks;
        if (delivering)
        {
            _lastCallbacks = callbacks;
            _lastSeenAt = now;
        }
        if (_onDevice)
        {
            if (delivering || _clock.GetElapsedTime(_lastSeenAt, now) < StallTimeout)
            {
                return null;
            }
            if (!feed.TryTakeTurn())
            {
                // Rendering a block this very moment: late, but alive.
                _lastSeenAt = now;
                return null;
            }
            _onDevice = false;
            _deliveringWatches = 0;
            // From the last sign of the device, so the clock counts the silent stretch too.
            _standby.Resume(_lastSeenAt);
            _nextTryAt = Later(now, RetryInterval);
            _toldVirtual = true;
            return "The " + _device.Description + " stopped; playing to a virtual output and " + s_retrying + ".";
        }
        _deliveringWatches = delivering ? _deliveringWatches + 1 : 0;
        if (_deviceOpen && _deliveringWatches >= WatchesBeforeTakeover)
        {
            _standby.Pause();
            feed.GiveTurn();
            _onDevice = true;
            bool told = _toldVirtual;
            _toldVirtual = false;
            return told ? "Playing on the " + _device.Description + " now." : null;
        }
        string? line = null;
        if (_openFailed)
        {
            _openFailed = false;
            if (!_toldVirtual)
            {
                _toldVirtual = true;
                line = "No " + _device.Description + " could be opened; playing to a virtual output and " + s_retrying + ".";
            }
        }
        else if (!_toldVirtual && _clock.GetElapsedTime(_startedAt, now) >= AnswerTimeout)
        {
            // Still opening, or open and silent: a server that is there but does not answer.
            _toldVirtual = true;
            line = "The " + _device.Description + " does not answer; playing to a virtual output until it does.";
        }
        // A device that has begun to deliver is given its watches before it is tried again.
        if (!_callPending && now >= _nextTryAt && _deliveringWatches == 0)
        {
            BeginOpen(now);
        }
        return line;
    }

    // Under the gate. A device still open (one that stopped) is closed first.
    private void BeginOpen(long now)
    {
        _callPending = true;
        _callDone.Reset();
        _nextTryAt = Later(now, RetryInterval);
        bool closeFirst = _deviceOpen;
        _deviceOpen = false;
        _runCall(() => OpenCall(closeFirst));
    }

    private void OpenCall(bool closeFirst)
    {
        if (closeFirst)
        {
            _device.Close();
        }
        bool opened = _device.Open(_feed!);
        bool closeNow;
        lock (_gate)
        {
            closeNow = opened && _disposed;
            _deviceOpen = opened && !_disposed;
            _openFailed = !opened;
            _callPending = false;
            // A slow open still gets its full wait for a first block.
            _nextTryAt = Later(_clock.GetTimestamp(), RetryInterval);
        }
        if (closeNow)
        {
            _device.Close();
        }
        _callDone.Set();
    }

    private void CloseCall()
    {
        _device.Close();
        lock (_gate)
        {
            _deviceOpen = false;
            _callPending = false;
        }
        _callDone.Set();
    }

    private long Later(long timestamp, TimeSpan by) => timestamp + (long)(by.TotalSeconds * _clock.TimestampFrequency);
}
