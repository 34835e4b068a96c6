using System.Runtime.InteropServices;
using System.Text;
using Tikora.Platform.Audio;

namespace Tikora.Platform.Desktop.Audio.Jack;

/// <summary>
/// A JACK client named after the app: two audio outputs rendered in the server's process callback at its period and
/// rate, a MIDI clock output and a MIDI output of a note per click, the server's transport read every cycle and, when
/// the app leads, its grid published as the timebase master. The callback allocates nothing and takes no lock.
/// </summary>
internal sealed unsafe class JackAudioDevice : IAudioDevice, ITransportControl
{
    // The longest period the callback renders; a server running longer ones gets silence rather than an allocation.
    private const int MostFrames = 8192;
    private static readonly TimeSpan s_shutdownNoticeWait = TimeSpan.FromMilliseconds(250);
    private readonly JackLibrary _jack;
    private readonly string _clientName;
    private readonly string? _server;
    private readonly bool _connectPorts;
    private readonly int _channels;
    // Client lifetime off the audio thread: opening, closing and the main thread's transport requests.
    private readonly object _gate = new();
    private readonly StudioBlock _block = new();
    private readonly JackMidiOut _clock;
    private readonly JackMidiOut _notes;
    private readonly float[] _scratch;
    private nint _client;
    private nint _left;
    private nint _right;
    private nint _clockPort;
    private nint _notesPort;
    private readonly GCHandle _self;
    private readonly ManualResetEventSlim _serverGone = new();
    private DeviceFeed? _feed;
    private bool _rendered;
    private bool _clockKnown;
    private uint _nextFrameTime;
    private long _lateBefore;
    private bool _rateTold;

    /// <summary>
    /// A client named <paramref name="clientName"/> of the server <paramref name="server"/> (null: the one the
    /// environment names), its outputs connected to the playback ports when <paramref name="connectPorts"/>.
    /// </summary>
    public JackAudioDevice(JackLibrary jack, string clientName, string? server, bool connectPorts, int channels)
    {
        _jack = jack;
        _clientName = clientName;
        _server = server;
        _connectPorts = connectPorts;
        _channels = channels;
        _clock = new JackMidiOut(jack);
        _notes = new JackMidiOut(jack);
        _scratch = new float[MostFrames * channels];
        // Held for the process's life: libjack may still call a dying client's shutdown callback after its close.
        _self = GCHandle.Alloc(this);
    }

    /// <inheritdoc/>
    public string Name => "jack";

    /// <inheritdoc/>
    public string Description => "JACK server";

    /// <inheritdoc/>
    public bool Open(DeviceFeed feed)
    {
        lock (_gate)
        {
            if (_client != 0)
            {
                return true;
            }
            nint client = OpenClient(_jack, _clientName, _server);
            if (client == 0)
            {
                return false;
            }
            uint rate = _jack.GetSampleRate(client);
            if (rate != feed.SampleRate)
            {
                _jack.ClientClose(client);
                if (!_rateTold)
                {
                    _rateTold = true;
                    Log.Message($"The JACK server runs at {rate} Hz and Tikora at {feed.SampleRate} Hz; restart Tikora to play on it.");
                }
                return false;
            }
            _client = client;
            _feed = feed;
            _serverGone.Reset();
            _clockKnown = false;
            _lateBefore = 0;
            void* self = (void*)GCHandle.ToIntPtr(_self);
            _left = RegisterPort("out_1", JackLibrary.AudioType);
            _right = RegisterPort("out_2", JackLibrary.AudioType);
            _clockPort = RegisterPort("clock", JackLibrary.MidiType);
            _notesPort = RegisterPort("notes", JackLibrary.MidiType);
            bool ready = _left != 0 && _right != 0
                && _jack.SetProcessCallback(client, &OnProcess, self) == 0;
            _jack.OnInfoShutdown(client, &OnShutdown, self);
            if (ready && feed.Studio.LeadsTransport)
            {
                ready = _jack.SetTimebaseCallback(client, 0, &OnTimebase, self) == 0;
            }
            if (!ready || _jack.Activate(client) != 0)
            {
                CloseClient();
                return false;
            }
            if (_connectPorts)
            {
                ConnectToPlayback();
            }
            feed.Studio.Attach(this);
            return true;
        }
    }

    /// <inheritdoc/>
    public void Close()
    {
        lock (_gate)
        {
            if (_client == 0)
            {
                return;
            }
            _feed?.Studio.Attach(null);
            CloseClient();
        }
    }

    /// <inheritdoc/>
    public void Start() => OnClient(client => _jack.TransportStart(client));

    /// <inheritdoc/>
    public void Stop() => OnClient(client => _jack.TransportStop(client));

    /// <inheritdoc/>
    public void Locate(long frame) => OnClient(client => _jack.TransportLocate(client, (uint)Math.Clamp(frame, 0, uint.MaxValue)));

    /// <summary>
    /// Opens a client of the server named <paramref name="server"/>, or without one of the server JACK_DEFAULT_SERVER
    /// names (or the default one), never starting one; 0 when none answers.
    /// </summary>
    public static nint OpenClient(JackLibrary jack, string name, string? server = null)
    {
        int status;
        fixed (byte* text = Utf8(name))
        {
            if (server is null)
            {
                return jack.ClientOpen(text, JackLibrary.NoStartServer, &status);
            }
            fixed (byte* serverName = Utf8(server))
            {
                return jack.ClientOpenOnServer(text, JackLibrary.NoStartServer | JackLibrary.ServerName, &status, serverName);
            }
        }
    }

    /// <summary>The text as a NUL-terminated UTF-8 string.</summary>
    public static byte[] Utf8(string text)
    {
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    [UnmanagedCallersOnly]
    private static int OnProcess(uint frames, void* self)
    {
        ((JackAudioDevice)GCHandle.FromIntPtr((nint)self).Target!).Process((int)frames);
        return 0;
    }

    [UnmanagedCallersOnly]
    private static void OnTimebase(int state, uint frames, JackPosition* position, int newPosition, void* self) =>
        ((JackAudioDevice)GCHandle.FromIntPtr((nint)self).Target!).Publish(position);

    // libjack's own thread, once the server is gone. The failover output notices the silence and logs the line.
    [UnmanagedCallersOnly]
    private static void OnShutdown(int code, byte* reason, void* self) =>
        ((JackAudioDevice)GCHandle.FromIntPtr((nint)self).Target!)._serverGone.Set();

    // Audio thread; allocation-free.
    private void Process(int frames)
    {
        float* left = (float*)_jack.PortGetBuffer(_left, (uint)frames);
        float* right = (float*)_jack.PortGetBuffer(_right, (uint)frames);
        _rendered = false;
        DeviceFeed? feed = _feed;
        if (feed is null || frames > MostFrames)
        {
            new Span<float>(left, frames).Clear();
            new Span<float>(right, frames).Clear();
            return;
        }
        // A cycle the server skipped (an xrun) still passed on its clock, and on the audio clock with it. A call that
        // runs late reads the next cycle's frame time, and the call after it reads that same time again: only a
        // lateness seen on two calls running is a skipped cycle.
        uint frameTime = _jack.LastFrameTime(_client);
        long late = _clockKnown ? (int)(frameTime - _nextFrameTime) : 0;
        long skipped = late > 0 && _lateBefore > 0 ? Math.Min(late, _lateBefore) : 0;
        _lateBefore = late - skipped;
        _nextFrameTime = _clockKnown && late >= 0 ? _nextFrameTime + (uint)(frames + skipped) : frameTime + (uint)frames;
        _clockKnown = true;
        JackPosition position;
        int state = _jack.TransportQuery(_client, &position);
        JackTransportReading.Read(state, position, ref _block.Transport);
        _block.HasLead = false;
        _clock.Begin(_clockPort == 0 ? null : _jack.PortGetBuffer(_clockPort, (uint)frames), frames);
        _notes.Begin(_notesPort == 0 ? null : _jack.PortGetBuffer(_notesPort, (uint)frames), frames);
        _block.Clock = _clock;
        _block.Notes = _notes;
        Span<float> block = _scratch.AsSpan(0, frames * _channels);
        _rendered = feed.Fill(block, _block, Math.Max(0, skipped));
        for (int i = 0; i < frames; i++)
        {
            left[i] = block[i * _channels];
            right[i] = block[(i * _channels) + _channels - 1];
        }
    }

    // Audio thread, right after a cycle: the app's grid at the next cycle's first frame.
    private void Publish(JackPosition* position)
    {
        if (!_rendered || !_block.HasLead)
        {
            return;
        }
        ref BarPosition lead = ref _block.Lead;
        position->Valid |= JackPosition.BarBeatTick | JackPosition.TickIsDouble;
        position->Valid &= ~JackPosition.BbtFrameOffset;
        position->Bar = lead.Bar;
        position->Beat = lead.Beat;
        position->Tick = (int)lead.Tick;
        position->TickDouble = lead.Tick;
        position->BarStartTick = lead.BarStartTick;
        position->BeatsPerBar = lead.BeatsPerBar;
        position->BeatType = lead.BeatType;
        position->TicksPerBeat = lead.TicksPerBeat;
        position->BeatsPerMinute = lead.BeatsPerMinute;
    }

    private nint RegisterPort(string name, string type)
    {
        fixed (byte* portName = Utf8(name))
        fixed (byte* portType = Utf8(type))
        {
            return _jack.PortRegister(_client, portName, portType, JackLibrary.PortIsOutput, 0);
        }
    }

    private void ConnectToPlayback()
    {
        byte** ports;
        fixed (byte* type = Utf8(JackLibrary.AudioType))
        {
            ports = _jack.GetPorts(_client, null, type, JackLibrary.PortIsPhysical | JackLibrary.PortIsInput);
        }
        if (ports is null)
        {
            return;
        }
        try
        {
            nint[] ours = [_left, _right];
            for (int i = 0; i < ours.Length && ports[i] is not null; i++)
            {
                _jack.Connect(_client, _jack.PortName(ours[i]), ports[i]);
            }
        }
        finally
        {
            _jack.Free(ports);
        }
    }

    // Under the gate.
    private void CloseClient()
    {
        // A dead server tells its clients within milliseconds. Closing a client whose server is gone crashes or hangs
        // inside libjack, so that client is left as it is: its threads have ended, and a new one is opened.
        if (!_serverGone.Wait(s_shutdownNoticeWait))
        {
            _jack.ClientClose(_client);
        }
        _client = 0;
        _feed = null;
    }

    // The main thread never waits on a close that a dying server holds up: the request is dropped instead.
    private void OnClient(Action<nint> request)
    {
        if (!Monitor.TryEnter(_gate))
        {
            return;
        }
        try
        {
            if (_client != 0)
            {
                request(_client);
            }
        }
        finally
        {
            Monitor.Exit(_gate);
        }
    }
}
