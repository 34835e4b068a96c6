using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tikora.Platform.Desktop.Audio;

/// <summary>
/// The sound device: a Raylib audio stream of 32-bit float frames whose callback fills each block through a
/// <see cref="DeviceFeed"/>. Raylib has one audio device, so one of these is open at a time.
/// </summary>
internal sealed unsafe partial class RaylibAudioDevice : IAudioDevice
{
    // The stream callback carries no user pointer, hence the statics.
    private static DeviceFeed? s_feed;
    private static int s_channels;
    private static int s_callbackThread;
    private readonly int _blockFrames;
    private AudioStream _stream;
    private bool _open;

    /// <summary>A device that asks for blocks of <paramref name="blockFrames"/> frames.</summary>
    public RaylibAudioDevice(int blockFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 1);
        _blockFrames = blockFrames;
    }

    /// <inheritdoc/>
    public string Name => "device";

    /// <inheritdoc/>
    public string Description => "audio device";

    /// <inheritdoc/>
    public bool Open(DeviceFeed feed)
    {
        if (_open)
        {
            return true;
        }
        // A machine without sound prints several device warnings; the failover output logs one line instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrors.Quiet(Raylib.InitAudioDevice);
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(_blockFrames);
        AudioStream stream = Raylib.LoadAudioStream((uint)feed.SampleRate, 32, (uint)feed.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return false;
        }
        _stream = stream;
        _open = true;
        s_channels = feed.Channels;
        s_callbackThread = 0;
        if (OperatingSystem.IsLinux())
        {
            // Binds the import here, so the callback's first call allocates nothing.
            _ = CurrentThreadId();
        }
        Volatile.Write(ref s_feed, feed);
        Raylib.SetAudioStreamCallback(stream, &OnAudio);
        Raylib.PlayAudioStream(stream);
        return true;
    }

    /// <inheritdoc/>
    public void Close()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        // Closing joins the device's thread. When the sound server has died, that thread sleeps in a poll that
        // nothing will end; a signal the runtime already handles (SIGCONT) breaks the poll, the thread sees the
        // device closing and leaves. A live device closes in a few milliseconds, before the first nudge.
        int deviceThread = Volatile.Read(ref s_callbackThread);
        using Nudger? nudger = OperatingSystem.IsLinux() && deviceThread != 0 ? new Nudger(deviceThread) : null;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        // The device thread is gone now, so the callback can no longer read the feed.
        Volatile.Write(ref s_feed, null);
    }

    // Audio thread; allocation-free.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAudio(void* data, uint frames)
    {
        if (s_callbackThread == 0 && OperatingSystem.IsLinux())
        {
            Volatile.Write(ref s_callbackThread, CurrentThreadId());
        }
        var block = new Span<float>(data, (int)frames * s_channels);
        DeviceFeed? feed = Volatile.Read(ref s_feed);
        if (feed is null)
        {
            block.Clear();
            return;
        }
        feed.Fill(block);
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int CurrentThreadId();

    [LibraryImport("libc", EntryPoint = "tgkill")]
    private static partial int SignalThread(int process, int thread, int signal);

    /// <summary>Signals one thread of this process every 20 ms from 50 ms on, for a second at most.</summary>
    private sealed class Nudger : IDisposable
    {
        private const int SigCont = 18;
        private readonly int _thread;
        private readonly Timer _timer;
        private int _left = 50;

        public Nudger(int thread)
        {
            _thread = thread;
            _timer = new Timer(Nudge, null, TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(20));
        }

        public void Dispose() => _timer.Dispose();

        private void Nudge(object? state)
        {
            if (Interlocked.Decrement(ref _left) < 0)
            {
                _timer.Change(Timeout.Infinite, Timeout.Infinite);
                return;
            }
            _ = SignalThread(Environment.ProcessId, _thread, SigCont);
        }
    }
}
