/*
 * Checks OscWriter and OscReader against the oscsend and oscdump programs, which have to be
 * installed, and against packets built by hand. Write and Bundle make the packets in process,
 * while OscSend captures the bytes oscsend prints. TryRead adds what it reads to the caller's
 * list; on a bad packet it returns false with a reason and leaves the list as it was. The last
 * tests feed it malformed, random and damaged bytes.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Tikora.Sync;
using Tikora.Tests.EndToEnd;

namespace Tikora.Tests.App.Sync;

/// <summary>The OSC codec against liblo's own tools: oscsend's bytes, oscdump's reading of ours.</summary>
public sealed class OscCodecTests
{
    /// <summary>
    /// Address, type tags and one value in text per tag. The same text goes to oscsend, to Write
    /// and into the comparison after reading, so a number has to stand as the invariant culture
    /// prints it: 120.5, not 120.50.
    /// </summary>
    public static TheoryData<string, string, string[]> Messages => new()
    {
        { "/tikora/beat", "iif", ["3", "2", "120.5"] },
        { "/tikora/state", "s", ["playing"] },
        { "/tikora/tempo", "f", ["132"] },
        // Lengths on both sides of the padding: a string of 3 bytes takes 4 with its NUL, one of 4 takes 8.
        { "/abcdefg", "ss", ["abc", "abcd"] },
        { "/abcdefgh", "is", ["-7", ""] },
        { "/tikora/meter", "ii", ["7", "8"] },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Our_messages_are_byte_for_byte_what_oscsend_writes_and_read_back_to_the_same_arguments(string address, string tags, string[] values)
    {
        byte[] theirs = OscSend(address, tags, values);
        byte[] ours = Write(address, tags, values);
        // Compared as hex so that a failure shows the bytes that differ.
        Assert.Equal(Convert.ToHexString(theirs), Convert.ToHexString(ours));

        var read = new List<OscMessage>();
        Assert.True(OscReader.TryRead(theirs, read, out string problem), problem);
        OscMessage message = Assert.Single(read);
        Assert.Equal((address, tags), (message.Address, message.Tags));
        for (int i = 0; i < values.Length; i++)
        {
            OscArgument a = message.Arguments[i];
            string shown = a.Tag switch
            {
                'i' => a.Integer.ToString(System.Globalization.CultureInfo.InvariantCulture),
                'f' => a.Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => a.Text!,
            };
            Assert.Equal(values[i], shown);
        }
    }

    [Fact]
    public void The_other_types_oscsend_knows_read_as_their_values()
    {
        // Eight tags but five values: T, F and N carry no data. The 'h' value lies outside the
        // 32-bit range, so it reads back right only if all 64 bits are kept.
        byte[] packet = OscSend("/x", "hdScTFNm", ["-5000000000", "2.25", "sym", "A", "90403c00"]);
        var read = new List<OscMessage>();
        Assert.True(OscReader.TryRead(packet, read, out string problem), problem);
        OscArgument[] a = Assert.Single(read).Arguments;
        Assert.Equal(new OscArgument('h', -5_000_000_000), a[0]);
        Assert.Equal(new OscArgument('d', Number: 2.25), a[1]);
        Assert.Equal(new OscArgument('S', Text: "sym"), a[2]);
        Assert.Equal("A", a[3].Text);
        Assert.Equal(['T', 'F', 'N'], [a[4].Tag, a[5].Tag, a[6].Tag]);
        // The top bit of these four MIDI bytes is set, which would make them negative as a signed
        // 32-bit number; the comparison is therefore made unsigned.
        Assert.Equal(0x90403c00, (uint)a[7].Integer);
    }

    [Fact]
    public void Oscdump_reads_what_we_send()
    {
        int port = FreeUdpPort();
        using ChildProcess dump = ChildProcess.Start("oscdump", ["-L", port.ToString(System.Globalization.CultureInfo.InvariantCulture)], new Dictionary<string, string?>(), Path.GetTempPath());
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        byte[] beat = Write("/tikora/beat", "iif", ["12", "3", "132.5"]);
        byte[] state = Write("/tikora/state", "s", ["stopped"]);
        // oscdump is listening once it reads: send until it has printed both.
        Assert.True(Poll.Until(() =>
        {
            socket.SendTo(beat, new IPEndPoint(IPAddress.Loopback, port));
            socket.SendTo(state, new IPEndPoint(IPAddress.Loopback, port));
            return dump.Output.Contains("stopped", StringComparison.Ordinal);
        }, TimeSpan.FromSeconds(10)), "oscdump printed nothing: " + dump.Output);
        // oscdump prints six decimals; 132.5 has an exact binary form, so no rounding shows in
        // them.
        Assert.Contains("/tikora/beat iif 12 3 132.500000", dump.Output, StringComparison.Ordinal);
        Assert.Contains("/tikora/state s \"stopped\"", dump.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bundle_gives_its_messages_in_order_nested_ones_included()
    {
        // The nested bundle stands between two plain messages, so the order also shows that its
        // content is read in its place, not after the rest.
        byte[] inner = Bundle(Write("/tikora/meter", "ii", ["3", "4"]));
        byte[] packet = Bundle(Write("/tikora/tempo", "f", ["100"]), inner, Write("/tikora/play", "", []));
        var read = new List<OscMessage>();
        Assert.True(OscReader.TryRead(packet, read, out string problem), problem);
        Assert.Equal(["/tikora/tempo", "/tikora/meter", "/tikora/play"], read.ConvertAll(m => m.Address));
    }

    /// <summary>
    /// Each row pairs a fragment of the expected problem text with a packet meant to fail for that
    /// reason alone.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed
    {
        get
        {
            byte[] tempo = Write("/tikora/tempo", "f", ["100"]);
            byte[] text = Write("/tikora/state", "s", ["playing"]);
            // Write puts the 'b' tag in the tag string but no data after it, so the blob is added
            // by hand: a length of 100 with only 4 bytes behind it.
            byte[] blob = [.. Write("/b", "b", []), 0, 0, 0, 100, 1, 2, 3, 4];
            byte[] deep = tempo;
            // Each wrap adds 20 bytes, a 16-byte header and a 4-byte size. All sizes stay right,
            // so only the depth can be refused.
            for (int i = 0; i < 12; i++)
            {
                deep = Bundle(deep);
            }
            byte[] longElement = Bundle(tempo);
            // The first element's size follows the 8 bytes of "#bundle" with its NUL and the 8 of
            // the time tag. It was 24.
            BinaryPrimitives.WriteInt32BigEndian(longElement.AsSpan(16), 1000);
            byte[] unpadded = [.. text];
            // "playing" and its NUL fill exactly 8 bytes, so the last byte is the string's only
            // NUL and overwriting it leaves the string without an end.
            unpadded[^1] = (byte)'x';
            return new TheoryData<string, byte[]>
            {
                { "an empty packet", [] },
                { "not a multiple of 4", tempo[..^1] },
                { "its 'f' argument is cut off", tempo[..^4] },
                { "not a padded string", unpadded },
                { "an address that is not", Write("nope", "i", ["1"]) },
                { "unknown type 'q'", Write("/q", "q", []) },
                { "a type tag string that is not", [.. Write("/x", "", [])[..4], .. "xi\0\0"u8] },
                { "longer than the packet", blob },
                { "bytes after its arguments", [.. tempo, 0, 0, 0, 0] },
                { "neither a message nor a bundle", "#bundlX\0\0\0\0\0\0\0\0\0"u8.ToArray() },
                { "nested more than", deep },
                { "a bundle element of 1000 bytes", longElement },
                // Not UTF-8.
                { "an address that is not", [(byte)'/', 0xFF, 0, 0] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_packet_is_refused_with_its_reason_and_gives_no_message(string reason, byte[] packet)
    {
        // A message already in the list has to be the only one there afterwards, even when a
        // packet fails partway through.
        var read = new List<OscMessage> { new("/before", []) };
        Assert.False(OscReader.TryRead(packet, read, out string problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Single(read);
    }

    [Fact]
    public void A_thousand_random_and_damaged_packets_never_throw()
    {
        // The fixed seed gives the same packets on each run, so a failure can be repeated.
        var random = new Random(29);
        byte[][] valid = [Write("/tikora/beat", "iif", ["1", "2", "3"]), Bundle(Write("/tikora/tempo", "f", ["90"]), Write("/tikora/stop", "", []))];
        var read = new List<OscMessage>();
        for (int i = 0; i < 1000; i++)
        {
            byte[] packet;
            if (i % 2 == 0)
            {
                // Every other random packet has a length that is a multiple of 4, up to 2,396
                // bytes, so that it gets past the length check; the rest have any length below
                // 600.
                packet = new byte[random.Next(0, 600) * (i % 4 == 0 ? 4 : 1)];
                random.NextBytes(packet);
            }
            else
            {
                // Damage is done to a copy, or it would pile up in the valid packet from one round
                // to the next.
                packet = [.. valid[i % valid.Length]];
                for (int flips = random.Next(1, 4); flips > 0; flips--)
                {
                    packet[random.Next(packet.Length)] = (byte)random.Next(256);
                }
                // The upper bound of Next is exclusive: with the 1 added, the cut can leave
                // anything from nothing to the whole packet.
                packet = packet[..random.Next(packet.Length + 1)];
            }
            read.Clear();
            // Some damaged packets may still be valid, so either answer will do; only an exception
            // fails the test.
            OscReader.TryRead(packet, read, out _);
        }
    }

    /// <summary>
    /// Builds one message with OscWriter and returns just the bytes used. A tag other than i, f and
    /// s is declared but gets no data, which the malformed packets rely on.
    /// </summary>
    private static byte[] Write(string address, string tags, string[] values)
    {
        byte[] buffer = new byte[1024];
        var writer = new OscWriter(buffer, address, tags);
        for (int i = 0; i < tags.Length; i++)
        {
            switch (tags[i])
            {
                case 'i':
                    writer.Int(int.Parse(values[i], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case 'f':
                    writer.Float(float.Parse(values[i], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case 's':
                    writer.String(values[i]);
                    break;
            }
        }
        return buffer[..writer.Length];
    }

    private static byte[] Bundle(params byte[][] elements)
    {
        var bundle = new List<byte>("#bundle\0"u8.ToArray());
        // The time tag, 8 bytes with the value 1, which OSC reads as "immediately".
        bundle.AddRange([0, 0, 0, 0, 0, 0, 0, 1]);
        foreach (byte[] element in elements)
        {
            // Each element is preceded by its length as a big-endian 32-bit number; a nested
            // bundle is an element like any other.
            byte[] size = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(size, element.Length);
            bundle.AddRange(size);
            bundle.AddRange(element);
        }
        return [.. bundle];
    }

    /// <summary>
    /// With "-" as its target oscsend writes the packet to standard output instead of sending it.
    /// </summary>
    private static byte[] OscSend(string address, string tags, string[] values) =>
        ChildProcess.Run("oscsend", ["-", address, tags, .. values], new Dictionary<string, string?>(), TimeSpan.FromSeconds(10)).Stdout;

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The probe closes on return, so that
    /// oscdump can bind the port; nothing holds it in between.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
