using Tikora.Platform.Audio;

namespace Tikora.Platform.Desktop.Audio;

/// <summary>
/// What a sound device's callback renders through: the mixer while the device holds the turn, silence otherwise. The
/// turn passes without a lock, so the device and the output standing in for it never render the mixer at once.
/// Every callback is counted, heard or not, so a watchdog can tell a device that delivers from one that stopped.
/// </summary>
internal sealed class DeviceFeed
{
    private const int DeviceWaiting = 0;
    private const int DeviceRendering = 1;
    private const int Elsewhere = 2;
    private readonly AudioMixer _mixer;
    private int _turn = Elsewhere;
    private long _callbacks;

    /// <summary>A feed for <paramref name="mixer"/>; the device has no turn until <see cref="GiveTurn"/>.</summary>
    public DeviceFeed(AudioMixer mixer) => _mixer = mixer;

    /// <summary>The mixer's rate, for opening the device.</summary>
    public int SampleRate => _mixer.SampleRate;

    /// <summary>The mixer's channel count, for opening the device.</summary>
    public int Channels => _mixer.Channels;

    /// <summary>Device callbacks so far. Any thread.</summary>
    public long Callbacks => Interlocked.Read(ref _callbacks);

    /// <summary>Fills one device block. Audio thread; allocation-free.</summary>
    public void Fill(Span<float> block) => Fill(block, StudioBlock.None);

    /// <summary>
    /// Fills one device block with what the sound server says for it, after <paramref name="skippedFrames"/> the
    /// server passed over without a callback; true when the mixer rendered it (the device holds the turn), false when
    /// it went out silent. Audio thread; allocation-free.
    /// </summary>
    public bool Fill(Span<float> block, StudioBlock studio, long skippedFrames = 0)
    {
        Interlocked.Increment(ref _callbacks);
        if (Interlocked.CompareExchange(ref _turn, DeviceRendering, DeviceWaiting) == DeviceWaiting)
        {
            _mixer.Skip(skippedFrames);
            _mixer.Render(block, studio);
            Volatile.Write(ref _turn, DeviceWaiting);
            return true;
        }
        block.Clear();
        return false;
    }

    /// <summary>The mixer's meeting point with the sound server.</summary>
    public StudioLink Studio => _mixer.Studio;

    /// <summary>Frames the mixer has rendered so far: the audio clock. Any thread.</summary>
    public long FramesDelivered => _mixer.FramesDelivered;

    /// <summary>Lets the device render from its next block on. The caller has stopped every other renderer first.</summary>
    public void GiveTurn() => Volatile.Write(ref _turn, DeviceWaiting);

    /// <summary>
    /// Takes the turn from the device unless it is rendering a block right now (it is alive, then); true when the
    /// device renders no more. Any thread but the device's.
    /// </summary>
    public bool TryTakeTurn() => Interlocked.CompareExchange(ref _turn, Elsewhere, DeviceWaiting) != DeviceRendering;

    /// <summary>Takes the turn for good, waiting out a block being rendered. Any thread but the device's.</summary>
    public void Retire()
    {
        var spin = default(SpinWait);
        while (!TryTakeTurn())
        {
            spin.SpinOnce();
        }
    }
}
