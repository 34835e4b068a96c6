using System.CommandLine;
using System.Net;
using Tikora.Platform.Services;
using Tikora.Sync;

namespace Tikora;

/// <summary>The command line's say on the studio: the sound output, JACK's transport and MIDI, and OSC remote control.</summary>
internal sealed class StudioOptions
{
    /// <summary>The stored choice of sound output.</summary>
    public const string AudioKey = "AudioOut";

    private const int DefaultNote = 76;
    private const int DefaultChannel = 10;
    private const string DefaultBind = "127.0.0.1";

    private readonly Option<string?> _audio;
    private readonly Option<string> _jackConnect;
    private readonly Option<string> _transport;
    private readonly Option<int?> _midiNote;
    private readonly Option<int?> _midiChannel;
    private readonly Option<int?> _oscPort;
    private readonly Option<string?> _oscBind;
    private readonly Option<string?> _oscNotify;

    /// <summary>Makes the options, with <paramref name="rules"/> as their parser.</summary>
    public StudioOptions(OptionRules rules)
    {
        _audio = rules.OptionalChoice(
            "--audio",
            "auto (JACK when a JACK server answers, else the sound server), pulse or jack; remembered (default: the last one given, else auto)",
            "auto", "pulse", "jack");
        _jackConnect = rules.Choice("--jack-connect", "system (connect the outputs to the playback ports) or none", "system", "system", "none");
        _transport = rules.Choice(
            "--transport", "off, follow (JACK's transport starts, stops, moves and times the clicks) or lead (Tikora is its timebase master)",
            "off", "off", "follow", "lead");
        _midiNote = MidiNote(rules);
        _midiChannel = MidiChannel(rules);
        _oscPort = rules.Count("--osc-port", "Listen for OSC remote control on this UDP port", "a UDP port, 1 to 65535");
        _oscBind = rules.Text(
            "--osc-bind", $"The address OSC is listened on (default: {DefaultBind}, this machine only; 0.0.0.0 for every network)", "an IP address such as 127.0.0.1");
        _oscNotify = rules.Text(
            "--osc-notify", "HOST:PORT told each beat (/tikora/beat) and each start and stop (/tikora/state) over OSC", "HOST:PORT such as 127.0.0.1:9000");
    }

    /// <summary>An option of the clicks' MIDI note (the window's and the render's); <see cref="NoteOf"/> reads it.</summary>
    public static Option<int?> MidiNote(OptionRules rules) => rules.Count(
        "--midi-note", $"The MIDI note of each click (on tikora:notes, or in --midi-out), 0-127 (default: {DefaultNote})", "a MIDI note, 0 to 127");

    /// <summary>An option of the clicks' MIDI channel; <see cref="ChannelOf"/> reads it.</summary>
    public static Option<int?> MidiChannel(OptionRules rules) => rules.Count(
        "--midi-channel", $"The MIDI channel of the clicks' notes, 1-16 (default: {DefaultChannel})", "a MIDI channel, 1 to 16");

    /// <summary>The note <paramref name="option"/> gives, or the default one.</summary>
    public static int NoteOf(ParseResult parsed, Option<int?> option) => parsed.GetValue(option) ?? DefaultNote;

    /// <summary>The channel <paramref name="option"/> gives, or the default one.</summary>
    public static int ChannelOf(ParseResult parsed, Option<int?> option) => parsed.GetValue(option) ?? DefaultChannel;

    /// <summary>Why <paramref name="note"/> or <paramref name="channel"/> cannot be, in a line for the user; null when both can.</summary>
    public static string? MidiProblem(int note, int channel) =>
        note is < 0 or > 127 ? $"--midi-note {note} is not a MIDI note; give 0-127."
        : channel is < 1 or > 16 ? $"--midi-channel {channel} is not a MIDI channel; give 1-16."
        : null;

    /// <summary>
    /// Why the values cannot be, in one line, before anything is bound or looked up; null when they can. A port in use
    /// or a host that does not resolve is <see cref="TryRead"/>'s to find.
    /// </summary>
    public string? Problem(ParseResult parsed)
    {
        string bind = parsed.GetValue(_oscBind) ?? DefaultBind;
        return MidiProblem(NoteOf(parsed, _midiNote), ChannelOf(parsed, _midiChannel))
            ?? (parsed.GetValue(_oscPort) is int port and (< 1 or > 65535) ? $"--osc-port {port} is not a UDP port; give 1-65535." : null)
            ?? (parsed.GetValue(_oscPort) is not null && !IPAddress.TryParse(bind, out _) ? $"--osc-bind {bind} is not an IP address." : null)
            ?? (parsed.GetValue(_oscNotify) is string target && !TrySplit(target, out _, out _) ? $"--osc-notify {target} is not HOST:PORT." : null);
    }

    /// <summary>Adds the options to <paramref name="command"/>.</summary>
    public void AddTo(Command command)
    {
        foreach (Option option in new Option[] { _audio, _jackConnect, _transport, _midiNote, _midiChannel, _oscPort, _oscBind, _oscNotify })
        {
            command.Options.Add(option);
        }
    }

    /// <summary>
    /// What the options say, the OSC port already bound (so a port in use is told before any window opens); false with
    /// a line for the user when a value does not make sense or the port cannot be had.
    /// </summary>
    public bool TryRead(ParseResult parsed, out Settings settings, out string problem)
    {
        settings = null!;
        problem = Problem(parsed) ?? "";
        if (problem.Length > 0)
        {
            return false;
        }
        TransportRole role = parsed.GetValue(_transport) switch
        {
            "follow" => TransportRole.Follow,
            "lead" => TransportRole.Lead,
            _ => TransportRole.Off,
        };
        IPEndPoint? notify = null;
        if (parsed.GetValue(_oscNotify) is string target)
        {
            TrySplit(target, out string host, out int notifyPort);
            notify = DatagramPort.Resolve(host, notifyPort, out string unresolved);
            if (notify is null)
            {
                problem = $"--osc-notify {target}: {unresolved}.";
                return false;
            }
        }
        DatagramPort? listen = null;
        if (parsed.GetValue(_oscPort) is int port)
        {
            string bind = parsed.GetValue(_oscBind) ?? DefaultBind;
            try
            {
                listen = DatagramPort.Bind(IPAddress.Parse(bind), port);
            }
            catch (System.Net.Sockets.SocketException e)
            {
                problem = $"Cannot listen for OSC on {bind}:{port}: {e.Message}.";
                return false;
            }
        }
        settings = new Settings(
            parsed.GetValue(_audio), parsed.GetValue(_jackConnect) == "system", role,
            (byte)NoteOf(parsed, _midiNote), ChannelOf(parsed, _midiChannel), listen, notify);
        return true;
    }

    // "host:port" or "[v6]:port", the port 1-65535.
    private static bool TrySplit(string text, out string host, out int port)
    {
        int colon = text.LastIndexOf(':');
        host = colon > 0 ? text[..colon].Trim('[', ']') : "";
        port = 0;
        return colon > 0 && host.Length > 0
            && int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
            && port is >= 1 and <= 65535;
    }

    /// <summary>
    /// The studio as the command line set it: the sound output asked for (null: the stored one), whether JACK's outputs
    /// are connected, the transport role, the clicks' note and channel, the bound OSC port, and where beats are told.
    /// </summary>
    public sealed record Settings(
        string? Audio, bool ConnectJackPorts, TransportRole Role, byte Note, int Channel, DatagramPort? OscPort, IPEndPoint? Notify);
}
