namespace Tikora.Platform.Desktop.Audio.Jack;

/// <summary>A JACK server that answered at start: the library that reached it, and its rate and period.</summary>
public sealed unsafe class JackServer
{
    private JackServer(JackLibrary library, int sampleRate, int bufferFrames)
    {
        Library = library;
        SampleRate = sampleRate;
        BufferFrames = bufferFrames;
    }

    /// <summary>The name the system's loader finds libjack by.</summary>
    public const string DefaultLibrary = JackLibrary.DefaultFileName;

    /// <summary>The server's frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>The server's period in frames.</summary>
    public int BufferFrames { get; }

    internal JackLibrary Library { get; }

    /// <summary>
    /// Loads libjack from <paramref name="libraryFile"/> and asks the server JACK_DEFAULT_SERVER names (or the default
    /// one) for its rate and period, never starting a server, waiting at most <paramref name="timeout"/>; null, with
    /// the reason in one line in <paramref name="problem"/>, when there is no library or no server answers. Any thread.
    /// </summary>
    public static JackServer? Find(string libraryFile, TimeSpan timeout, out string problem)
    {
        JackLibrary? library = JackLibrary.TryLoad(libraryFile, out string missing);
        if (library is null)
        {
            problem = "JACK is not available: " + missing + ".";
            return null;
        }
        JackServer? found = null;
        // A server that is there but stopped would hold the open for as long as libjack waits.
        var asking = new Thread(() => found = Ask(library)) { IsBackground = true, Name = "JACK probe" };
        asking.Start();
        if (!asking.Join(timeout))
        {
            problem = "The JACK server does not answer.";
            return null;
        }
        problem = found is null ? "No JACK server is running (start one with jackd, or run Tikora under pw-jack)." : "";
        return found;
    }

    private static JackServer? Ask(JackLibrary library)
    {
        nint client = JackAudioDevice.OpenClient(library, "tikora-probe");
        if (client == 0)
        {
            return null;
        }
        var server = new JackServer(library, (int)library.GetSampleRate(client), (int)library.GetBufferSize(client));
        library.ClientClose(client);
        return server;
    }
}
