using System.Reflection;
using Tikora.Platform.Audio;
using Tikora.Platform.Services;

namespace Tikora.Platform;

/// <summary>What the app reaches of the outside world: preferences, files, HTTP, links and device facts.</summary>
public sealed class PlatformServices : IDisposable
{
    private NetworkReachability? _network;

    /// <summary>Services over the given folders; <paramref name="urls"/> defaults to the system's opener.</summary>
    public PlatformServices(string configDirectory, string dataDirectory, Assembly appAssembly, IUrlOpener? urls = null, PreferenceStore? prefs = null)
    {
        Prefs = prefs ?? new PreferenceStore(Path.Combine(configDirectory, "prefs.json"));
        DataFolder = new AppDataFolder(dataDirectory);
        Http = new HttpService(MainThread);
        Urls = urls ?? new UrlOpener();
        Device = new DeviceInfo(appAssembly);
    }

    /// <summary>Services for the engine alone: temporary folders, links recorded, never opened.</summary>
    public PlatformServices()
        : this(TempFolder("config"), TempFolder("data"), typeof(PlatformServices).Assembly, new RecordingUrlOpener())
    {
    }

    /// <summary>Work handed to the main thread.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The preference store of ints and strings.</summary>
    public PreferenceStore Prefs { get; }

    /// <summary>The app's private data folder.</summary>
    public AppDataFolder DataFolder { get; }

    /// <summary>HTTP whose completions run on the main thread.</summary>
    public HttpService Http { get; }

    /// <summary>Whether a network is there; the system's answer unless a host gives another.</summary>
    public NetworkReachability Network
    {
        // Made on first use, so one given by a host replaces it before it follows the system.
        get => _network ??= new NetworkReachability();
        init => _network = value;
    }

    /// <summary>Where the maker's services are; none unless the command line or the environment names them.</summary>
    public ServiceHosts Hosts { get; init; } = ServiceHosts.None;

    /// <summary>Opens addresses with the system.</summary>
    public IUrlOpener Urls { get; }

    /// <summary>Device and app facts.</summary>
    public DeviceInfo Device { get; }

    /// <summary>The wall clock, for dates such as a report's Unix time; a host may give its own.</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>The phone bridge stand-in.</summary>
    public AndroidBridge Android { get; } = new();

    /// <summary>The output's latency as the sound system reports it; none (0 s) unless the host sets one. Main thread.</summary>
    public IOutputLatency? OutputLatency { get; set; }

    /// <summary>Set by the app while the screen must not sleep; a desktop host may inhibit the screen saver.</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>Where copied text goes: the system's clipboard in a window, else one of the process's own.</summary>
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <inheritdoc/>
    public void Dispose()
    {
        Prefs.Dispose();
        Http.Dispose();
        _network?.Dispose();
    }

    private static string TempFolder(string kind) =>
        Path.Combine(Path.GetTempPath(), "tikora-" + kind + "-" + Guid.NewGuid().ToString("N"));
}
