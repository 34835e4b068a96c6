using Tikora.Design;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;
using Tikora.Practice;
using Tikora.Programs;
using Tikora.Rating;
using Tikora.Settings;
using Tikora.Shell;
using Tikora.Sound;

namespace Tikora.Tests.App;

/// <summary>The real app scene on the headless host, over fresh temporary folders deleted at the end.</summary>
public sealed class AppHost : IDisposable
{
    private readonly string _root;

    public AppHost(
        HeadlessOptions? options = null, Action<PreferenceStore>? seedPrefs = null, Action<Scene>? extra = null, Action<string>? seedData = null,
        OutsideLinks? links = null, TimeProvider? wallClock = null, string? dataDir = null, ServiceHosts? hosts = null)
    {
        _root = Path.Combine(Path.GetTempPath(), "tikora-test-" + Guid.NewGuid().ToString("N"));
        ConfigDir = Path.Combine(_root, "config");
        DataDir = dataDir ?? Path.Combine(_root, "data");
        Directory.CreateDirectory(ConfigDir);
        Directory.CreateDirectory(DataDir);
        if (seedPrefs is not null)
        {
            using var seed = new PreferenceStore(Path.Combine(ConfigDir, "prefs.json"));
            seedPrefs(seed);
            seed.Flush();
        }
        seedData?.Invoke(DataDir);
        Services = new PlatformServices(ConfigDir, DataDir, typeof(TikoraScene).Assembly, new RecordingUrlOpener())
        {
            WallClock = wallClock ?? TimeProvider.System,
            Hosts = hosts ?? ServiceHosts.None,
            Network = hosts is null ? new NetworkReachability() : NetworkReachability.Fixed(true),
        };
        Host = new HeadlessHost(Services, scene =>
        {
            Parts = TikoraScene.Build(scene, links);
            extra?.Invoke(scene);
        }, options);
        (wallClock as ManualWallClock)?.Follow(() => Host.Now);
        // The first frame loads the stored values; let the page settle past its start-up timers.
        Host.RunFor(1.0 / 60);
    }

    public string ConfigDir { get; }

    public string DataDir { get; }

    public PlatformServices Services { get; }

    public HeadlessHost Host { get; }

    /// <summary>The app's parts as its scene built them.</summary>
    public AppParts Parts { get; private set; } = null!;

    public Metronome.Tikora Transport => Parts.Transport;

    public AudioTest Synth => Parts.Synth;

    public MenuManager Menu => Parts.Menu;

    public SettingsManager Settings => Parts.Settings;

    public AutomateManager Automate => Parts.Automate;

    public ContextMenu EditMenu => Parts.EditMenu;

    public PracticeChoices Practice => Parts.Practice;

    public SoundChoices Sounds => Parts.Sounds;

    public int Channels => Host.Options.Channels;

    /// <summary>Frames (from the start of the recording) at which a click is first heard: sound after a silent stretch.</summary>
    /// <remarks>A decayed click is rounded to exact silence, so the first non-zero sample marks the onset exactly.</remarks>
    public List<long> ClickOnsets(float threshold = 0f)
    {
        const int QuietFrames = 64;
        var onsets = new List<long>();
        IReadOnlyList<float> audio = Host.Audio;
        int channels = Channels;
        long frames = audio.Count / channels;
        int quiet = QuietFrames;
        for (long f = 0; f < frames; f++)
        {
            if (MathF.Abs(audio[(int)(f * channels)]) > threshold)
            {
                if (quiet >= QuietFrames)
                {
                    onsets.Add(f);
                }
                quiet = 0;
            }
            else
            {
                quiet++;
            }
        }
        return onsets;
    }

    public void Dispose()
    {
        Host.Dispose();
        Services.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
