using System.Runtime.InteropServices;

namespace Tikora.Platform.Desktop.Audio.Jack;

/// <summary>libjack's MIDI event (jack_midi_event_t): its frame in the cycle, its size and its bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct JackMidiEvent
{
    public uint Time;
    public nuint Size;
    public byte* Buffer;
}
