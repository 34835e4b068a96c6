using System.Buffers.Binary;

namespace Tikora.Sync;

/// <summary>One track of a Standard MIDI File: events at absolute ticks, written with delta times.</summary>
public sealed class MidiFileTrack
{
    private readonly List<(long Tick, int Order, byte[] Bytes)> _events = [];

    /// <summary>Adds a channel or system message at <paramref name="tick"/>; at one tick, events keep the order they were added in.</summary>
    public void Add(long tick, params byte[] bytes) => _events.Add((tick, _events.Count, bytes));

    /// <summary>Adds a meta event of <paramref name="type"/> at <paramref name="tick"/>.</summary>
    public void Meta(long tick, byte type, params byte[] data) => Add(tick, [0xFF, type, .. VariableLength(data.Length), .. data]);

    /// <summary>Adds a message the file format has no status for (a real-time one), escaped as the format allows.</summary>
    public void Escaped(long tick, params byte[] bytes) => Add(tick, [0xF7, .. VariableLength(bytes.Length), .. bytes]);

    /// <summary>The track chunk: its events in tick order, then the end of the track.</summary>
    public byte[] ToChunk()
    {
        var sorted = new List<(long Tick, int Order, byte[] Bytes)>(_events);
        sorted.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Order.CompareTo(b.Order));
        var body = new List<byte>();
        long at = 0;
        foreach ((long tick, _, byte[] bytes) in sorted)
        {
            body.AddRange(VariableLength(tick - at));
            body.AddRange(bytes);
            at = tick;
        }
        body.AddRange([0x00, 0xFF, 0x2F, 0x00]);
        byte[] chunk = new byte[8 + body.Count];
        "MTrk"u8.CopyTo(chunk);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(4), body.Count);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    /// <summary>A number as the file format writes lengths and delta times: seven bits a byte, the most significant first.</summary>
    public static byte[] VariableLength(long value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        var bytes = new List<byte> { (byte)(value & 0x7F) };
        while ((value >>= 7) > 0)
        {
            bytes.Insert(0, (byte)(0x80 | (value & 0x7F)));
        }
        return [.. bytes];
    }
}
