using Tikora.Platform.Audio;

namespace Tikora.Platform.Desktop.Audio.Jack;

/// <summary>A JACK MIDI output port's buffer for one cycle, written in frame order.</summary>
internal sealed unsafe class JackMidiOut : IMidiOut
{
    private readonly JackLibrary _jack;
    private void* _buffer;
    private int _frames;
    private int _last;

    public JackMidiOut(JackLibrary jack) => _jack = jack;

    /// <summary>Takes the port's buffer for a cycle of <paramref name="frames"/> and empties it. Audio thread.</summary>
    public void Begin(void* buffer, int frames)
    {
        _buffer = buffer;
        _frames = buffer is null ? 0 : frames;
        _last = 0;
        if (buffer is not null)
        {
            _jack.MidiClearBuffer(buffer);
        }
    }

    /// <inheritdoc/>
    public bool Write(int frame, ReadOnlySpan<byte> message)
    {
        if (frame < _last || frame >= _frames || message.IsEmpty)
        {
            return false;
        }
        fixed (byte* bytes = message)
        {
            if (_jack.MidiEventWrite(_buffer, (uint)frame, bytes, (nuint)message.Length) != 0)
            {
                return false;
            }
        }
        _last = frame;
        return true;
    }
}
