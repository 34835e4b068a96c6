using System.Runtime.InteropServices;
using Tikora.Platform.Desktop.Audio.Jack;

namespace Tikora.Tests.Platform.Desktop.Jack;

/// <summary>
/// A JACK client of the tests' own, over the app's binding: it records an audio input and a MIDI input against the
/// server's frame clock, notes the transport every cycle, and can be the timebase master at a fixed tempo and meter
/// (its bar, beat and fine tick worked out from the transport frame alone), starting, locating and stopping the
/// transport.
/// </summary>
internal sealed unsafe class JackTestClient : IDisposable
{
    private const int MostMidiEvents = 1 << 16;
    private readonly JackLibrary _jack = JackDummyServer.Library;
    private readonly float[] _audio;
    private readonly Cycle[] _cycles;
    private readonly MidiEvent[] _midi = new MidiEvent[MostMidiEvents];
    private readonly nint _client;
    private readonly nint _in;
    private readonly nint _midiIn;
    private GCHandle _self;
    private long _firstFrame = -1;
    private int _audioFrames;
    private int _cycleCount;
    private int _midiCount;
    private volatile bool _recording = true;
    private double _bpm;
    private int _beatsPerBar;
    private int _beatType;

    /// <summary>A client named <paramref name="name"/> of <paramref name="server"/>, keeping up to <paramref name="seconds"/> of audio.</summary>
    public JackTestClient(JackDummyServer server, string name, double seconds = 30)
    {
        Rate = server.Rate;
        _audio = new float[(int)(seconds * server.Rate)];
        _cycles = new Cycle[(_audio.Length / server.Period) + 16];
        _client = JackAudioDevice.OpenClient(_jack, name, server.Name);
        if (_client == 0)
        {
            throw new InvalidOperationException("The test client could not join " + server.Name + ".");
        }
        _self = GCHandle.Alloc(this);
        void* self = (void*)GCHandle.ToIntPtr(_self);
        _in = Register("in", JackLibrary.AudioType, JackLibrary.PortIsInput);
        _midiIn = Register("midi", JackLibrary.MidiType, JackLibrary.PortIsInput);
        _jack.SetProcessCallback(_client, &OnProcess, self);
        if (_jack.Activate(_client) != 0)
        {
            throw new InvalidOperationException("The test client could not be activated.");
        }
        Name = name;
    }

    /// <summary>The client's name.</summary>
    public string Name { get; }

    /// <summary>The server's rate.</summary>
    public int Rate { get; }

    /// <summary>The server's frame time of the first recorded frame, -1 before the first cycle.</summary>
    public long FirstFrame => Interlocked.Read(ref _firstFrame);

    /// <summary>Connects <paramref name="source"/> to <paramref name="destination"/>, both full port names.</summary>
    public void Connect(string source, string destination)
    {
        fixed (byte* from = JackAudioDevice.Utf8(source))
        fixed (byte* to = JackAudioDevice.Utf8(destination))
        {
            int result = _jack.Connect(_client, from, to);
            if (result != 0)
            {
                throw new InvalidOperationException($"Could not connect {source} to {destination} ({result}).");
            }
        }
    }

    /// <summary>Becomes the timebase master at <paramref name="bpm"/> beats of 1/<paramref name="beatType"/> per minute, <paramref name="beatsPerBar"/> to the bar.</summary>
    public void Lead(double bpm, int beatsPerBar, int beatType)
    {
        _bpm = bpm;
        _beatsPerBar = beatsPerBar;
        _beatType = beatType;
        if (_jack.SetTimebaseCallback(_client, 0, &OnTimebase, (void*)GCHandle.ToIntPtr(_self)) != 0)
        {
            throw new InvalidOperationException("The test client could not become the timebase master.");
        }
    }

    /// <summary>Starts the transport rolling.</summary>
    public void StartTransport() => _jack.TransportStart(_client);

    /// <summary>Stops the transport.</summary>
    public void StopTransport() => _jack.TransportStop(_client);

    /// <summary>Moves the transport to <paramref name="frame"/>.</summary>
    public void Locate(long frame) => _jack.TransportLocate(_client, (uint)frame);

    /// <summary>The audio recorded so far, from <see cref="FirstFrame"/> on.</summary>
    public float[] Audio()
    {
        int frames = Volatile.Read(ref _audioFrames);
        return _audio[..frames];
    }

    /// <summary>The cycles seen so far: their frame time and the transport then.</summary>
    public Cycle[] Cycles() => _cycles[..Volatile.Read(ref _cycleCount)];

    /// <summary>The MIDI messages received so far, each at its frame time.</summary>
    public MidiEvent[] Midi() => _midi[..Volatile.Read(ref _midiCount)];

    /// <summary>Stops recording; what was recorded stays readable.</summary>
    public void Pause() => _recording = false;

    public void Dispose()
    {
        _jack.ClientClose(_client);
        if (_self.IsAllocated)
        {
            _self.Free();
        }
    }

    private nint Register(string port, string type, nuint flags)
    {
        fixed (byte* name = JackAudioDevice.Utf8(port))
        fixed (byte* kind = JackAudioDevice.Utf8(type))
        {
            return _jack.PortRegister(_client, name, kind, flags, 0);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnProcess(uint frames, void* self)
    {
        ((JackTestClient)GCHandle.FromIntPtr((nint)self).Target!).Process((int)frames);
        return 0;
    }

    [UnmanagedCallersOnly]
    private static void OnTimebase(int state, uint frames, JackPosition* position, int newPosition, void* self) =>
        ((JackTestClient)GCHandle.FromIntPtr((nint)self).Target!).Publish(position);

    private void Process(int frames)
    {
        long now = _jack.LastFrameTime(_client);
        if (!_recording)
        {
            return;
        }
        if (_firstFrame < 0)
        {
            Interlocked.Exchange(ref _firstFrame, now);
        }
        JackPosition position;
        int state = _jack.TransportQuery(_client, &position);
        if (_cycleCount < _cycles.Length)
        {
            _cycles[_cycleCount] = new Cycle(now, frames, state == JackLibrary.TransportRolling, position);
            Volatile.Write(ref _cycleCount, _cycleCount + 1);
        }
        long at = now - _firstFrame;
        if (at + frames <= _audio.Length)
        {
            new ReadOnlySpan<float>(_jack.PortGetBuffer(_in, (uint)frames), frames).CopyTo(_audio.AsSpan((int)at));
            Volatile.Write(ref _audioFrames, (int)at + frames);
        }
        void* midi = _jack.PortGetBuffer(_midiIn, (uint)frames);
        uint count = _jack.MidiGetEventCount(midi);
        for (uint i = 0; i < count && _midiCount < _midi.Length; i++)
        {
            JackMidiEvent e;
            if (_jack.MidiEventGet(&e, midi, i) == 0 && e.Size > 0)
            {
                _midi[_midiCount] = new MidiEvent(now + e.Time, e.Buffer[0], e.Size > 1 ? e.Buffer[1] : (byte)0, e.Size > 2 ? e.Buffer[2] : (byte)0, (int)e.Size);
                Volatile.Write(ref _midiCount, _midiCount + 1);
            }
        }
    }

    // The bar, beat and fine tick at the next cycle's frame (the position's), from the frame alone: a master without drift.
    private void Publish(JackPosition* position)
    {
        const double TicksPerBeat = 1920;
        double beats = position->Frame * _bpm / (60.0 * position->FrameRate);
        long wholeBeats = (long)Math.Floor(beats);
        long bar = wholeBeats / _beatsPerBar;
        position->Valid = (position->Valid | JackPosition.BarBeatTick | JackPosition.TickIsDouble) & ~JackPosition.BbtFrameOffset;
        position->Bar = (int)bar + 1;
        position->Beat = (int)(wholeBeats - (bar * _beatsPerBar)) + 1;
        position->TickDouble = (beats - wholeBeats) * TicksPerBeat;
        position->Tick = (int)position->TickDouble;
        position->BarStartTick = bar * _beatsPerBar * TicksPerBeat;
        position->BeatsPerBar = _beatsPerBar;
        position->BeatType = _beatType;
        position->TicksPerBeat = TicksPerBeat;
        position->BeatsPerMinute = _bpm;
    }

    /// <summary>One process cycle: its first frame on the server's clock, its length, and the transport then.</summary>
    public readonly record struct Cycle(long FrameTime, int Frames, bool Rolling, JackPosition Position);

    /// <summary>A MIDI message of up to three bytes at a frame of the server's clock.</summary>
    public readonly record struct MidiEvent(long FrameTime, byte Status, byte Data1, byte Data2, int Size);
}
