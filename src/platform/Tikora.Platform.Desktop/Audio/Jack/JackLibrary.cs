using System.Runtime.InteropServices;

namespace Tikora.Platform.Desktop.Audio.Jack;

/// <summary>
/// libjack, loaded when asked for rather than linked, so a machine without it runs on as before: the functions the
/// app and its tests call, as unmanaged function pointers. Its own messages to standard error are silenced; callers
/// say what went wrong in one line of their own.
/// </summary>
internal sealed unsafe class JackLibrary
{
    /// <summary>The library's name as the system's loader finds it.</summary>
    public const string DefaultFileName = "libjack.so.0";

    /// <summary>Port type of audio ports.</summary>
    public const string AudioType = "32 bit float mono audio";

    /// <summary>Port type of MIDI ports.</summary>
    public const string MidiType = "8 bit raw midi";

    /// <summary>Open option: never start a server.</summary>
    public const int NoStartServer = 0x01;

    /// <summary>Open option: the server's name follows the status argument.</summary>
    public const int ServerName = 0x04;

    /// <summary>Port flag: takes data in.</summary>
    public const nuint PortIsInput = 0x1;

    /// <summary>Port flag: gives data out.</summary>
    public const nuint PortIsOutput = 0x2;

    /// <summary>Port flag: a physical connector.</summary>
    public const nuint PortIsPhysical = 0x4;

    /// <summary>Transport state: rolling.</summary>
    public const int TransportRolling = 1;

    /// <summary>Transport state: about to roll, waiting for its clients after a start or a move.</summary>
    public const int TransportStarting = 3;

    public readonly delegate* unmanaged<byte*, int, int*, nint> ClientOpen;

    // jack_client_open again, with the one variadic argument ServerName asks for: on this ABI a variadic pointer goes
    // where a fourth fixed one would.
    public readonly delegate* unmanaged<byte*, int, int*, byte*, nint> ClientOpenOnServer;
    public readonly delegate* unmanaged<nint, int> ClientClose;
    public readonly delegate* unmanaged<nint, uint> GetSampleRate;
    public readonly delegate* unmanaged<nint, uint> GetBufferSize;
    public readonly delegate* unmanaged<nint, delegate* unmanaged<uint, void*, int>, void*, int> SetProcessCallback;
    public readonly delegate* unmanaged<nint, delegate* unmanaged<int, byte*, void*, void>, void*, void> OnInfoShutdown;
    public readonly delegate* unmanaged<nint, byte*, byte*, nuint, nuint, nint> PortRegister;
    public readonly delegate* unmanaged<nint, uint, void*> PortGetBuffer;
    public readonly delegate* unmanaged<nint, byte*> PortName;
    public readonly delegate* unmanaged<nint, int> Activate;
    public readonly delegate* unmanaged<nint, byte*, byte*, nuint, byte**> GetPorts;
    public readonly delegate* unmanaged<nint, byte*, byte*, int> Connect;
    public readonly delegate* unmanaged<void*, void> Free;
    public readonly delegate* unmanaged<nint, JackPosition*, int> TransportQuery;
    public readonly delegate* unmanaged<nint, void> TransportStart;
    public readonly delegate* unmanaged<nint, void> TransportStop;
    public readonly delegate* unmanaged<nint, uint, int> TransportLocate;
    public readonly delegate* unmanaged<nint, int, delegate* unmanaged<int, uint, JackPosition*, int, void*, void>, void*, int> SetTimebaseCallback;
    public readonly delegate* unmanaged<nint, int> ReleaseTimebase;
    public readonly delegate* unmanaged<void*, void> MidiClearBuffer;
    public readonly delegate* unmanaged<void*, uint, byte*, nuint, int> MidiEventWrite;
    public readonly delegate* unmanaged<void*, uint> MidiGetEventCount;
    public readonly delegate* unmanaged<JackMidiEvent*, void*, uint, int> MidiEventGet;
    public readonly delegate* unmanaged<nint, uint> LastFrameTime;

    private JackLibrary(nint handle)
    {
        ClientOpen = (delegate* unmanaged<byte*, int, int*, nint>)Export(handle, "jack_client_open");
        ClientOpenOnServer = (delegate* unmanaged<byte*, int, int*, byte*, nint>)Export(handle, "jack_client_open");
        ClientClose = (delegate* unmanaged<nint, int>)Export(handle, "jack_client_close");
        GetSampleRate = (delegate* unmanaged<nint, uint>)Export(handle, "jack_get_sample_rate");
        GetBufferSize = (delegate* unmanaged<nint, uint>)Export(handle, "jack_get_buffer_size");
        SetProcessCallback = (delegate* unmanaged<nint, delegate* unmanaged<uint, void*, int>, void*, int>)Export(handle, "jack_set_process_callback");
        OnInfoShutdown = (delegate* unmanaged<nint, delegate* unmanaged<int, byte*, void*, void>, void*, void>)Export(handle, "jack_on_info_shutdown");
        PortRegister = (delegate* unmanaged<nint, byte*, byte*, nuint, nuint, nint>)Export(handle, "jack_port_register");
        PortGetBuffer = (delegate* unmanaged<nint, uint, void*>)Export(handle, "jack_port_get_buffer");
        PortName = (delegate* unmanaged<nint, byte*>)Export(handle, "jack_port_name");
        Activate = (delegate* unmanaged<nint, int>)Export(handle, "jack_activate");
        GetPorts = (delegate* unmanaged<nint, byte*, byte*, nuint, byte**>)Export(handle, "jack_get_ports");
        Connect = (delegate* unmanaged<nint, byte*, byte*, int>)Export(handle, "jack_connect");
        Free = (delegate* unmanaged<void*, void>)Export(handle, "jack_free");
        TransportQuery = (delegate* unmanaged<nint, JackPosition*, int>)Export(handle, "jack_transport_query");
        TransportStart = (delegate* unmanaged<nint, void>)Export(handle, "jack_transport_start");
        TransportStop = (delegate* unmanaged<nint, void>)Export(handle, "jack_transport_stop");
        TransportLocate = (delegate* unmanaged<nint, uint, int>)Export(handle, "jack_transport_locate");
        SetTimebaseCallback = (delegate* unmanaged<nint, int, delegate* unmanaged<int, uint, JackPosition*, int, void*, void>, void*, int>)Export(handle, "jack_set_timebase_callback");
        ReleaseTimebase = (delegate* unmanaged<nint, int>)Export(handle, "jack_release_timebase");
        MidiClearBuffer = (delegate* unmanaged<void*, void>)Export(handle, "jack_midi_clear_buffer");
        MidiEventWrite = (delegate* unmanaged<void*, uint, byte*, nuint, int>)Export(handle, "jack_midi_event_write");
        MidiGetEventCount = (delegate* unmanaged<void*, uint>)Export(handle, "jack_midi_get_event_count");
        MidiEventGet = (delegate* unmanaged<JackMidiEvent*, void*, uint, int>)Export(handle, "jack_midi_event_get");
        LastFrameTime = (delegate* unmanaged<nint, uint>)Export(handle, "jack_last_frame_time");
        var quiet = (delegate* unmanaged<delegate* unmanaged<byte*, void>, void>)Export(handle, "jack_set_error_function");
        quiet(&Discard);
        quiet = (delegate* unmanaged<delegate* unmanaged<byte*, void>, void>)Export(handle, "jack_set_info_function");
        quiet(&Discard);
    }

    /// <summary>
    /// Loads libjack from <paramref name="fileName"/> (a name the loader searches for, or a path); null, with the
    /// reason in <paramref name="problem"/>, when there is none or it lacks a function.
    /// </summary>
    public static JackLibrary? TryLoad(string fileName, out string problem)
    {
        if (!NativeLibrary.TryLoad(fileName, out nint handle))
        {
            problem = fileName + " is not installed (Debian: libjack-jackd2-0, or PipeWire's pipewire-jack)";
            return null;
        }
        try
        {
            problem = "";
            return new JackLibrary(handle);
        }
        catch (EntryPointNotFoundException e)
        {
            problem = fileName + " lacks a function Tikora needs (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>A NUL-terminated string from the library, as text.</summary>
    public static string Text(byte* text) => text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";

    private static nint Export(nint handle, string name) => NativeLibrary.GetExport(handle, name);

    [UnmanagedCallersOnly]
    private static void Discard(byte* message)
    {
    }
}
