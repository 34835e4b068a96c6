namespace Tikora.Platform.Audio;

/// <summary>A MIDI output of the block being rendered: messages placed at frames within the block, in order.</summary>
public interface IMidiOut
{
    /// <summary>
    /// Places <paramref name="message"/> (one whole message) at <paramref name="frame"/> of the block, no earlier than
    /// the last message written; false when it does not fit or the frame is out of order. Audio thread; allocation-free.
    /// </summary>
    bool Write(int frame, ReadOnlySpan<byte> message);
}
