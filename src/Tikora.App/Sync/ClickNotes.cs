using Tikora.Platform.Audio;

namespace Tikora.Sync;

/// <summary>
/// A MIDI note for every click that sounds, on its frame: a note-on at the click's velocity and its note-off half a
/// click later (50 ms at most), so a drum module plays the click and a recording shows it. Audio thread; allocation-free.
/// </summary>
public sealed class ClickNotes
{
    /// <summary>Velocity of an accented click.</summary>
    public const byte AccentVelocity = 127;

    /// <summary>Velocity of a plain click.</summary>
    public const byte NormalVelocity = 100;

    /// <summary>Velocity of a soft click and of the clicks between the beats.</summary>
    public const byte SoftVelocity = 64;

    private readonly int _longestFrames;
    private long _offAt = -1;
    private byte _offNote;
    private byte _offStatus;

    /// <summary>Notes at <paramref name="sampleRate"/> frames per second.</summary>
    public ClickNotes(int sampleRate) => _longestFrames = sampleRate / 20;

    /// <summary>The note played, 0 to 127 (a wood block by default, as General MIDI drum kits have it).</summary>
    public byte Note { get; set; } = 76;

    /// <summary>The MIDI channel, 1 to 16 (10, the drums, by default).</summary>
    public int Channel { get; set; } = 10;

    /// <summary>A click at <paramref name="frame"/> with <paramref name="velocity"/>, the next click <paramref name="gapFrames"/> later.</summary>
    public void Click(long frame, long gapFrames, byte velocity, long blockStart, IMidiOut output)
    {
        Flush(frame + 1, blockStart, output);
        byte status = (byte)(0x90 | ((Channel - 1) & 0x0F));
        Span<byte> on = [status, (byte)(Note & 0x7F), (byte)Math.Clamp(velocity, (byte)1, (byte)127)];
        output.Write((int)(frame - blockStart), on);
        _offAt = frame + Math.Clamp(gapFrames / 2, 1, _longestFrames);
        _offNote = (byte)(Note & 0x7F);
        _offStatus = (byte)(0x80 | ((Channel - 1) & 0x0F));
    }

    /// <summary>Writes the note-off due before <paramref name="until"/>.</summary>
    public void Flush(long until, long blockStart, IMidiOut output)
    {
        if (_offAt < 0 || _offAt >= until)
        {
            return;
        }
        Span<byte> off = [_offStatus, _offNote, 0];
        output.Write((int)(Math.Max(_offAt, blockStart) - blockStart), off);
        _offAt = -1;
    }
}
