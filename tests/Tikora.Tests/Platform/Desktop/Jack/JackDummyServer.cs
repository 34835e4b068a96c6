using Tikora.Platform.Desktop.Audio.Jack;
using Tikora.Tests.EndToEnd;

namespace Tikora.Tests.Platform.Desktop.Jack;

/// <summary>
/// A JACK server of the test's own (<c>jackd -d dummy</c>, no sound card, real time), under a name no other run
/// shares; programs started with <see cref="Environment"/> find it. Dispose ends it.
/// </summary>
internal sealed class JackDummyServer : IDisposable
{
    private const int SigKill = 9;
    private readonly string _root;
    private ChildProcess? _jackd;
    private bool _killed;
    private readonly bool _synchronous;

    private JackDummyServer(int rate, int period, bool synchronous)
    {
        _synchronous = synchronous;
        Rate = rate;
        Period = period;
        Name = "tikora-test-" + Guid.NewGuid().ToString("N")[..10];
        _root = Path.Combine(Path.GetTempPath(), Name);
        Directory.CreateDirectory(_root);
        Environment = new Dictionary<string, string?>
        {
            ["JACK_DEFAULT_SERVER"] = Name,
            // A client of ours never starts a server of its own, and the dummy one asks no device reservation.
            ["JACK_NO_START_SERVER"] = "1",
            ["JACK_NO_AUDIO_RESERVATION"] = "1",
        };
    }

    /// <summary>The server's name (JACK_DEFAULT_SERVER).</summary>
    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int Rate { get; }

    /// <summary>Frames per period.</summary>
    public int Period { get; }

    /// <summary>What a program needs in its environment to be a client of this server.</summary>
    public Dictionary<string, string?> Environment { get; }

    /// <summary>libjack, loaded in the test process.</summary>
    public static JackLibrary Library { get; } =
        JackLibrary.TryLoad(JackLibrary.DefaultFileName, out string problem) ?? throw new InvalidOperationException(problem);

    /// <summary>
    /// Starts <c>jackd -d dummy -r <paramref name="rate"/> -p <paramref name="period"/></c> and waits until it takes
    /// clients. <paramref name="synchronous"/>: each cycle waits for every client, so on a busy machine a late
    /// timebase master still reaches the cycle it wrote for; without it a late client misses cycles, as with JACK's default.
    /// </summary>
    public static JackDummyServer Start(int rate = 48000, int period = 256, bool synchronous = true)
    {
        var server = new JackDummyServer(rate, period, synchronous);
        try
        {
            server.Launch();
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>Starts the server again after <see cref="Kill"/>, under the same name.</summary>
    public void Launch()
    {
        _killed = false;
        // Few ports: the server's shared memory is sized by them (about 100 MB at the default).
        string[] mode = _synchronous ? ["--sync"] : [];
        _jackd = ChildProcess.Start(
            "jackd", ["--no-realtime", .. mode, "--port-max", "64", "-d", "dummy", "-r", Rate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-p", Period.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            Environment, _root);
        bool up = Poll.Until(() => _jackd.HasExited || Answers(), TimeSpan.FromSeconds(20));
        if (!up || _jackd.HasExited)
        {
            throw new InvalidOperationException("jackd did not start: " + _jackd.Output);
        }
    }

    /// <summary>Kills the server with SIGKILL, as a crash would, and waits until it is gone.</summary>
    public void Kill()
    {
        _jackd!.SignalProgram(SigKill);
        if (!Poll.Until(() => _jackd.HasExited, TimeSpan.FromSeconds(10)))
        {
            throw new InvalidOperationException("jackd outlived SIGKILL.");
        }
        _killed = true;
    }

    /// <summary>Ends the server with SIGTERM, so it leaves the registry; one that was killed is started again first to take its place back.</summary>
    public void Dispose()
    {
        if (_killed)
        {
            try
            {
                Launch();
            }
            catch (InvalidOperationException)
            {
            }
        }
        _jackd?.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private unsafe bool Answers()
    {
        nint client = JackAudioDevice.OpenClient(Library, "probe", Name);
        if (client == 0)
        {
            return false;
        }
        Library.ClientClose(client);
        return true;
    }
}
