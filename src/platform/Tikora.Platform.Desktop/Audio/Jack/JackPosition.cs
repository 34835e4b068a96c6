using System.Runtime.InteropServices;

namespace Tikora.Platform.Desktop.Audio.Jack;

/// <summary>libjack's transport position (jack_position_t): packed, 136 bytes, laid out as its header gives it.</summary>
[StructLayout(LayoutKind.Explicit, Size = 136)]
internal struct JackPosition
{
    /// <summary>Valid bit: bar, beat and tick are given.</summary>
    public const uint BarBeatTick = 0x10;

    /// <summary>Valid bit: <see cref="BbtOffset"/> is given.</summary>
    public const uint BbtFrameOffset = 0x40;

    /// <summary>Valid bit: <see cref="TickDouble"/> is given.</summary>
    public const uint TickIsDouble = 0x200;

    [FieldOffset(0)] public ulong Unique1;
    [FieldOffset(8)] public ulong Usecs;
    [FieldOffset(16)] public uint FrameRate;
    [FieldOffset(20)] public uint Frame;
    [FieldOffset(24)] public uint Valid;
    [FieldOffset(28)] public int Bar;
    [FieldOffset(32)] public int Beat;
    [FieldOffset(36)] public int Tick;
    [FieldOffset(40)] public double BarStartTick;
    [FieldOffset(48)] public float BeatsPerBar;
    [FieldOffset(52)] public float BeatType;
    [FieldOffset(56)] public double TicksPerBeat;
    [FieldOffset(64)] public double BeatsPerMinute;
    [FieldOffset(72)] public double FrameTime;
    [FieldOffset(80)] public double NextTime;
    [FieldOffset(88)] public uint BbtOffset;
    [FieldOffset(92)] public float AudioFramesPerVideoFrame;
    [FieldOffset(96)] public uint VideoOffset;
    [FieldOffset(100)] public double TickDouble;
    [FieldOffset(128)] public ulong Unique2;
}
