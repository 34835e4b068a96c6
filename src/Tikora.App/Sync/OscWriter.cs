using System.Buffers.Binary;
using System.Text;

namespace Tikora.Sync;

/// <summary>
/// Writes one OSC 1.0 message into a buffer: the address, the type tag string, then each argument, strings padded
/// with NULs to a multiple of 4 bytes and numbers big-endian. Allocation-free; the buffer must hold the message.
/// </summary>
public ref struct OscWriter
{
    private readonly Span<byte> _buffer;
    private int _length;

    /// <summary>Starts the message to <paramref name="address"/> with arguments of <paramref name="tags"/> (e.g. "iif").</summary>
    public OscWriter(Span<byte> buffer, string address, string tags)
    {
        _buffer = buffer;
        _length = 0;
        WritePadded(address, prefix: false);
        WritePadded(tags, prefix: true);
    }

    /// <summary>The message's length in bytes so far.</summary>
    public readonly int Length => _length;

    /// <summary>Appends an int32 argument.</summary>
    public void Int(int value)
    {
        BinaryPrimitives.WriteInt32BigEndian(_buffer[_length..], value);
        _length += 4;
    }

    /// <summary>Appends a float32 argument.</summary>
    public void Float(float value)
    {
        BinaryPrimitives.WriteSingleBigEndian(_buffer[_length..], value);
        _length += 4;
    }

    /// <summary>Appends a string argument.</summary>
    public void String(string value) => WritePadded(value, prefix: false);

    // With prefix, a comma goes first: the type tag string.
    private void WritePadded(string text, bool prefix)
    {
        int start = _length;
        if (prefix)
        {
            _buffer[_length++] = (byte)',';
        }
        _length += Encoding.UTF8.GetBytes(text, _buffer[_length..]);
        int padded = start + (((_length - start) + 4) & ~3);
        _buffer[_length..padded].Clear();
        _length = padded;
    }
}
