using Tikora.Platform.Audio;

namespace Tikora.Tests.App.Sync;

/// <summary>An <see cref="IMidiOut"/> that keeps every message at its absolute frame (the block's start plus its offset), refusing out-of-order ones as a sound server's port does.</summary>
internal sealed class MidiRecorder : IMidiOut
{
    private int _last;

    public List<(long Frame, byte[] Message)> Messages { get; } = [];

    /// <summary>The block being written: its first frame and its length.</summary>
    public long BlockStart { get; private set; }

    public int BlockFrames { get; private set; }

    public void Begin(long blockStart, int frames)
    {
        BlockStart = blockStart;
        BlockFrames = frames;
        _last = 0;
    }

    public bool Write(int frame, ReadOnlySpan<byte> message)
    {
        Assert.InRange(frame, _last, BlockFrames - 1);
        _last = frame;
        Messages.Add((BlockStart + frame, message.ToArray()));
        return true;
    }

    /// <summary>The frames of the messages whose status byte is <paramref name="status"/>.</summary>
    public List<long> FramesOf(byte status) => Messages.FindAll(m => m.Message[0] == status).ConvertAll(m => m.Frame);
}
