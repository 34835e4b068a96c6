using System.Buffers.Binary;
using System.Text;

namespace Tikora.Sync;

/// <summary>
/// Reads OSC 1.0 packets: a message (a padded address, a padded type tag string, big-endian arguments) or a bundle of
/// them, nested bundles included, its time tag ignored (what it holds applies at once). Every length is checked
/// against what the packet holds; anything that does not add up is refused with the reason.
/// </summary>
public static class OscReader
{
    private static readonly byte[] s_bundle = "#bundle\0"u8.ToArray();
    private static readonly Encoding s_strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // A bundle inside a bundle inside …: deeper than any sender needs, shallow enough for the stack.
    private const int MostDepth = 8;

    /// <summary>
    /// Adds the messages of <paramref name="packet"/> to <paramref name="messages"/>; false, with the reason in
    /// <paramref name="problem"/> and nothing added, when it is not a well-formed OSC packet.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> packet, List<OscMessage> messages, out string problem)
    {
        int before = messages.Count;
        problem = Packet(packet, messages, 0) ?? "";
        if (problem.Length > 0)
        {
            messages.RemoveRange(before, messages.Count - before);
            return false;
        }
        return true;
    }

    private static string? Packet(ReadOnlySpan<byte> packet, List<OscMessage> messages, int depth)
    {
        if (packet.Length == 0)
        {
            return "an empty packet";
        }
        if (packet.Length % 4 != 0)
        {
            return $"{packet.Length} bytes, not a multiple of 4";
        }
        return packet[0] == '#' ? Bundle(packet, messages, depth) : Message(packet, messages);
    }

    private static string? Bundle(ReadOnlySpan<byte> packet, List<OscMessage> messages, int depth)
    {
        if (!packet.StartsWith(s_bundle))
        {
            return "a packet that is neither a message nor a bundle";
        }
        if (depth >= MostDepth)
        {
            return $"bundles nested more than {MostDepth} deep";
        }
        if (packet.Length < 16)
        {
            return "a bundle without its time tag";
        }
        ReadOnlySpan<byte> rest = packet[16..];
        while (!rest.IsEmpty)
        {
            if (rest.Length < 4)
            {
                return "a bundle element without its size";
            }
            int size = BinaryPrimitives.ReadInt32BigEndian(rest);
            if (size <= 0 || size > rest.Length - 4)
            {
                return $"a bundle element of {size} bytes where {rest.Length - 4} are left";
            }
            string? problem = Packet(rest.Slice(4, size), messages, depth + 1);
            if (problem is not null)
            {
                return problem;
            }
            rest = rest[(4 + size)..];
        }
        return null;
    }

    private static string? Message(ReadOnlySpan<byte> packet, List<OscMessage> messages)
    {
        int at = 0;
        if (!TryString(packet, ref at, out string? address) || address.Length == 0 || address[0] != '/')
        {
            return "an address that is not a padded string starting with /";
        }
        // A packet without a type tag string has no arguments (some old senders leave it out).
        if (at == packet.Length)
        {
            messages.Add(new OscMessage(address, []));
            return null;
        }
        if (!TryString(packet, ref at, out string? tags) || tags.Length == 0 || tags[0] != ',')
        {
            return $"{address}: a type tag string that is not a padded string starting with a comma";
        }
        var arguments = new OscArgument[tags.Length - 1];
        for (int i = 1; i < tags.Length; i++)
        {
            string? problem = Argument(packet, ref at, tags[i], out arguments[i - 1]);
            if (problem is not null)
            {
                return address + ": " + problem;
            }
        }
        if (at != packet.Length)
        {
            return $"{address}: {packet.Length - at} bytes after its arguments";
        }
        messages.Add(new OscMessage(address, arguments));
        return null;
    }

    private static string? Argument(ReadOnlySpan<byte> packet, ref int at, char tag, out OscArgument argument)
    {
        argument = new OscArgument(tag);
        int left = packet.Length - at;
        switch (tag)
        {
            case 'i' or 'c' or 'r' or 'm' or 'f':
                if (left < 4)
                {
                    return $"its '{tag}' argument is cut off";
                }
                int word = BinaryPrimitives.ReadInt32BigEndian(packet[at..]);
                at += 4;
                argument = tag switch
                {
                    'f' => new OscArgument(tag, Number: BitConverter.Int32BitsToSingle(word)),
                    'c' => new OscArgument(tag, word, Text: word is >= 0 and < 0x110000 and not (>= 0xD800 and < 0xE000) ? char.ConvertFromUtf32(word) : "\uFFFD"),
                    _ => new OscArgument(tag, word),
                };
                return null;
            case 'h' or 't' or 'd':
                if (left < 8)
                {
                    return $"its '{tag}' argument is cut off";
                }
                long wide = BinaryPrimitives.ReadInt64BigEndian(packet[at..]);
                at += 8;
                argument = tag == 'd' ? new OscArgument(tag, Number: BitConverter.Int64BitsToDouble(wide)) : new OscArgument(tag, wide);
                return null;
            case 's' or 'S':
                if (!TryString(packet, ref at, out string? text))
                {
                    return $"its '{tag}' argument is not a padded string";
                }
                argument = new OscArgument(tag, Text: text);
                return null;
            case 'b':
                if (left < 4)
                {
                    return "its blob has no size";
                }
                int size = BinaryPrimitives.ReadInt32BigEndian(packet[at..]);
                int padded = (size + 3) & ~3;
                if (size < 0 || padded > left - 4)
                {
                    return $"its blob of {size} bytes is longer than the packet";
                }
                at += 4 + padded;
                argument = new OscArgument(tag, size);
                return null;
            case 'T' or 'F' or 'N' or 'I':
                argument = new OscArgument(tag, tag == 'T' ? 1 : 0);
                return null;
            default:
                return $"an argument of the unknown type '{Printable(tag)}'";
        }
    }

    // A string ends at its first NUL, and its padding of one to four NULs brings it to a multiple of 4 bytes.
    private static bool TryString(ReadOnlySpan<byte> packet, ref int at, out string text)
    {
        text = "";
        int end = packet[at..].IndexOf((byte)0);
        if (end < 0)
        {
            return false;
        }
        int padded = (end + 4) & ~3;
        if (at + padded > packet.Length || packet.Slice(at + end, padded - end).ContainsAnyExcept((byte)0))
        {
            return false;
        }
        try
        {
            text = s_strict.GetString(packet.Slice(at, end));
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        at += padded;
        return true;
    }

    private static string Printable(char c) => c is >= ' ' and < (char)127 ? c.ToString() : $"\\x{(int)c:X2}";
}
