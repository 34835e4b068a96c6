using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tikora.Platform.Audio;

namespace Tikora.Platform.Desktop;

/// <summary>
/// The sound device: a Raylib audio stream of 32-bit float frames whose callback renders each block through the
/// scene's mixer. One can be open at a time.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // The stream callback carries no user pointer, hence the static mixer and channel count.
    private static AudioMixer? s_mixer;
    private static int s_channels;
    private static bool s_isOpen;
    private readonly AudioStream _stream;
    private readonly int _sampleRate;
    private readonly int _channels;
    private bool _started;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream, int blockFrames, int sampleRate, int channels)
    {
        _stream = stream;
        BlockFrames = blockFrames;
        _sampleRate = sampleRate;
        _channels = channels;
    }

    /// <inheritdoc/>
    public string Name => "device";

    /// <inheritdoc/>
    public int BlockFrames { get; }

    /// <summary>Opens the default sound device, or returns null when it cannot be opened (or one is open already). Main thread.</summary>
    public static RaylibAudioOutput? TryOpen(int blockFrames, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (s_isOpen)
        {
            return null;
        }
        // A machine without sound prints several device warnings; the caller logs one line instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrors.Quiet(Raylib.InitAudioDevice);
        bool ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(blockFrames);
        AudioStream stream = Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        s_isOpen = true;
        return new RaylibAudioOutput(stream, blockFrames, sampleRate, channels);
    }

    /// <inheritdoc/>
    public void Start(AudioMixer mixer)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (mixer.Channels != _channels || mixer.SampleRate != _sampleRate)
        {
            throw new ArgumentException("The mixer's rate or channel count does not match the stream.", nameof(mixer));
        }
        if (_started)
        {
            return;
        }
        _started = true;
        s_channels = _channels;
        Volatile.Write(ref s_mixer, mixer);
        Raylib.SetAudioStreamCallback(_stream, &OnAudio);
        Raylib.PlayAudioStream(_stream);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        // The device thread is gone now, so the callback can no longer read the mixer.
        Volatile.Write(ref s_mixer, null);
        s_isOpen = false;
    }

    // Audio thread; allocation-free. Render does not throw, so nothing is caught here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAudio(void* data, uint frames) =>
        s_mixer!.Render(new Span<float>(data, (int)frames * s_channels));
}
