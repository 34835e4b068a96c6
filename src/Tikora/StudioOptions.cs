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

    private readonly Option<string?> _audio = new("--audio")
    {
        Description = "auto (JACK when a JACK server answers, else the sound server), pulse or jack; remembered (default: the last one given, else auto)",
    };

    private readonly Option<string> _jackConnect = new("--jack-connect")
    {
        Description = "system (connect the outputs to the playback ports) or none",
        DefaultValueFactory = _ => "system",
    };

    private readonly Option<string> _transport = new("--transport")
    {
        Description = "off, follow (JACK's transport starts, stops, moves and times the clicks) or lead (Tikora is its timebase master)",
        DefaultValueFactory = _ => "off",
    };

    private readonly Option<int> _midiNote = MidiNote();

    private readonly Option<int> _midiChannel = MidiChannel();

    private readonly Option<int?> _oscPort = new("--osc-port") { Description = "Listen for OSC remote control on this UDP port" };

    private readonly Option<string> _oscBind = new("--osc-bind")
    {
        Description = "The address OSC is listened on (default: 127.0.0.1, this machine only; 0.0.0.0 for every network)",
        DefaultValueFactory = _ => "127.0.0.1",
    };

    private readonly Option<string?> _oscNotify = new("--osc-notify") { Description = "HOST:PORT told each beat (/tikora/beat) and each start and stop (/tikora/state) over OSC" };

    public StudioOptions()
    {
        _audio.AcceptOnlyFromAmong("auto", "pulse", "jack");
        _jackConnect.AcceptOnlyFromAmong("system", "none");
        _transport.AcceptOnlyFromAmong("off", "follow", "lead");
    }

    /// <summary>An option of the clicks' MIDI note (the window's and the render's).</summary>
    public static Option<int> MidiNote() => new("--midi-note")
    {
        Description = "The MIDI note of each click (on tikora:notes, or in --midi-out), 0-127",
        DefaultValueFactory = _ => 76,
    };

    /// <summary>An option of the clicks' MIDI channel.</summary>
    public static Option<int> MidiChannel() => new("--midi-channel")
    {
        Description = "The MIDI channel of the clicks' notes, 1-16",
        DefaultValueFactory = _ => 10,
    };

    /// <summary>Why <paramref name="note"/> or <paramref name="channel"/> cannot be, in a line for the user; null when both can.</summary>
    public static string? MidiProblem(int note, int channel) =>
        note is < 0 or > 127 ? $"--midi-note {note} is not a MIDI note; give 0-127."
        : channel is < 1 or > 16 ? $"--midi-channel {channel} is not a MIDI channel; give 1-16."
        : null;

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
        int note = parsed.GetValue(_midiNote);
        int channel = parsed.GetValue(_midiChannel);
        problem = MidiProblem(note, channel) ?? "";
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
        if (parsed.GetValue(_oscNotify) is string target && !TryEndPoint(target, out notify, out problem))
        {
            return false;
        }
        DatagramPort? listen = null;
        if (parsed.GetValue(_oscPort) is int port)
        {
            string bind = parsed.GetValue(_oscBind)!;
            if (port is < 1 or > 65535)
            {
                problem = $"--osc-port {port} is not a UDP port; give 1-65535.";
                return false;
            }
            if (!IPAddress.TryParse(bind, out IPAddress? address))
            {
                problem = $"--osc-bind {bind} is not an IP address.";
                return false;
            }
            try
            {
                listen = DatagramPort.Bind(address, port);
            }
            catch (System.Net.Sockets.SocketException e)
            {
                problem = $"Cannot listen for OSC on {bind}:{port}: {e.Message}.";
                return false;
            }
        }
        settings = new Settings(parsed.GetValue(_audio), parsed.GetValue(_jackConnect) == "system", role, (byte)note, channel, listen, notify);
        return true;
    }

    private static bool TryEndPoint(string text, out IPEndPoint? endPoint, out string problem)
    {
        endPoint = null;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            problem = $"--osc-notify {text} is not HOST:PORT.";
            return false;
        }
        string host = text[..colon].Trim('[', ']');
        endPoint = DatagramPort.Resolve(host, port, out string unresolved);
        problem = endPoint is null ? $"--osc-notify {text}: {unresolved}." : "";
        return endPoint is not null;
    }

    /// <summary>
    /// The studio as the command line set it: the sound output asked for (null: the stored one), whether JACK's outputs
    /// are connected, the transport role, the clicks' note and channel, the bound OSC port, and where beats are told.
    /// </summary>
    public sealed record Settings(
        string? Audio, bool ConnectJackPorts, TransportRole Role, byte Note, int Channel, DatagramPort? OscPort, IPEndPoint? Notify);
}
