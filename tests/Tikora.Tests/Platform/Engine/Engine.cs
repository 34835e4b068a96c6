using Tikora.Platform;
using Tikora.Platform.Hosting;

namespace Tikora.Tests.Platform.Engine;

/// <summary>Builds headless hosts for the engine tests and steps them frame by frame.</summary>
internal static class Engine
{
    public const double Frame = 1.0 / 60;

    /// <summary>A fresh host; audio is not recorded unless the options ask for it.</summary>
    public static HeadlessHost Host(Action<Scene> build, HeadlessOptions? options = null) =>
        new(new PlatformServices(), build, options ?? new HeadlessOptions { RecordAudio = false });

    /// <summary>Adds a <see cref="Script"/> on a new object.</summary>
    public static Script AddScript(this Scene scene, string name, List<string>? log = null, Transform? parent = null)
    {
        Script script = scene.CreateObject(name, parent).AddComponent<Script>();
        script.Log = log;
        return script;
    }

    /// <summary>Runs frames until the frame with this index (at instant index/60) has run.</summary>
    public static void RunThroughFrame(this HeadlessHost host, int frameIndex) =>
        host.RunFor(((frameIndex + 1) / 60.0) - host.Now);
}
