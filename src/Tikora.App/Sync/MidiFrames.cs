using Tikora.Platform.Audio;

namespace Tikora.Sync;

/// <summary>A MIDI output that hands each clock message's absolute frame to a render's file.</summary>
internal sealed class MidiFrames(ClickTrackMidi file) : IMidiOut
{
    /// <summary>The block being written: its first frame.</summary>
    public long BlockStart { get; set; }

    public bool Write(int frame, ReadOnlySpan<byte> message)
    {
        if (message.Length == 1 && message[0] == 0xF8)
        {
            file.ClockAt(BlockStart + frame);
        }
        return true;
    }
}
