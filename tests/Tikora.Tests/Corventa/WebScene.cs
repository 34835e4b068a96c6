using System.Security.Cryptography.X509Certificates;
using Tikora.Corventa;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;
using Tikora.Tests.ReferenceService;

namespace Tikora.Tests.Corventa;

/// <summary>
/// The maker's web client, network utilities, server clock and analytics on the headless host over fresh folders,
/// talking real HTTPS to <c>server</c> (trusted as the one extra root) when there is one. <c>prepare</c> sees the
/// services before the scene is created, to store preferences or set device facts.
/// </summary>
internal sealed class WebScene : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tikora-test-" + Guid.NewGuid().ToString("N"));

    public WebScene(
        ReferenceServer? server = null, bool network = true, string? webHost = null, int sdkLevel = AndroidBridge.DefaultSdkLevel,
        X509Certificate2? trustedRoot = null, NetworkReachability? reachability = null, TimeProvider? wallClock = null,
        Action<PlatformServices>? prepare = null)
    {
        DataDir = Path.Combine(_root, "data");
        Services = new PlatformServices(Path.Combine(_root, "config"), DataDir, typeof(CWS).Assembly, new RecordingUrlOpener())
        {
            Network = reachability ?? NetworkReachability.Fixed(network),
            Hosts = new ServiceHosts(webHost ?? server?.HostAndPort ?? "", ""),
            WallClock = wallClock ?? TimeProvider.System,
        };
        Services.Android.SdkLevel = sdkLevel;
        prepare?.Invoke(Services);
        Host = new HeadlessHost(Services, scene =>
        {
            GameObject node = scene.CreateObject("Services");
            Analytics = node.AddComponent<CorvAnalytics>();
            Clock = node.AddComponent<CVTimeManager>();
            Web = node.AddComponent<CWS>();
            Web.CWSServerUrl = webHost ?? server?.HostAndPort ?? "";
            NetUtils = node.AddComponent<CVNetUtils>();
            Analytics.Connect(Clock);
            Web.Connect(Clock, Analytics);
        }, new HeadlessOptions { RecordAudio = false, ExtraTrustedRoot = trustedRoot ?? server?.Certificate });
    }

    public PlatformServices Services { get; }

    public HeadlessHost Host { get; }

    public CWS Web { get; private set; } = null!;

    /// <summary>The analytics, without an app id (so no start report) until a test gives it one.</summary>
    public CorvAnalytics Analytics { get; private set; } = null!;

    public CVTimeManager Clock { get; private set; } = null!;

    public CVNetUtils NetUtils { get; private set; } = null!;

    public string DataDir { get; }

    /// <summary>Runs frames until <paramref name="condition"/> holds, waiting for answers in flight; fails the test when it never does.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 20)
    {
        Assert.True(Host.RunUntil(condition, maxSeconds), $"not done after {maxSeconds} s");
    }

    /// <summary>The data folder's entries, sorted; empty when it does not exist yet.</summary>
    public string[] DataFiles()
    {
        if (!Directory.Exists(DataDir))
        {
            return [];
        }
        string[] names = Directory.GetFileSystemEntries(DataDir).Select(Path.GetFileName).ToArray()!;
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        Host.Dispose();
        Services.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
