using System.Numerics;
using Tikora.Platform.Audio;
using Tikora.Platform.Input;
using Tikora.Platform.Threading;

namespace Tikora.Platform.Hosting;

/// <summary>
/// Runs a scene on a manual clock: frames at 60 a second, fixed steps at 50, and audio blocks at their own instants,
/// all in time order (fixed step, then frame, then audio block at equal instants), deterministic to the sample.
/// Main thread.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private const int FramesPerSecond = 60;
    private const int FixedStepsPerSecond = 50;
    private static readonly TimeSpan s_frameDuration = TimeSpan.FromSeconds(1.0 / FramesPerSecond);
    private readonly OfflineAudioOutput _output;
    private readonly ThreadRole _roleBefore;
    private readonly List<float> _recorded = [];
    private readonly long _ticksPerSecond;
    private readonly long _frameTicks;
    private readonly long _fixedTicks;
    private readonly long _blockTicks;
    private long _now;
    private long _frames;
    private long _fixedSteps;
    private long _blocks;

    /// <summary>Builds the scene with <paramref name="build"/> and boots it.</summary>
    public HeadlessHost(PlatformServices services, Action<Scene> build, HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        if (Options.ExtraTrustedRoot is { } root)
        {
            services.Http.TrustExtraRoot(root);
        }
        Scene = new Scene(services, Options.SampleRate, Options.Channels);
        Scene.Audio.BlockFrames = Options.BlockFrames;
        Scene.Camera.SetScreenSize(Options.ScreenWidth, Options.ScreenHeight);
        // One tick divides every period exactly: 1/60 s, 1/50 s and one block.
        _ticksPerSecond = 300L * Options.SampleRate;
        _frameTicks = _ticksPerSecond / FramesPerSecond;
        _fixedTicks = _ticksPerSecond / FixedStepsPerSecond;
        _blockTicks = 300L * Options.BlockFrames;
        _output = new OfflineAudioOutput(Options.BlockFrames, Options.Channels);
        // The thread that makes the host runs its scene, as a window's thread does.
        _roleBefore = ThreadRoles.Enter(ThreadRole.Main);
        build(Scene);
        _output.Start(Scene.Audio);
        Scene.Boot();
    }

    /// <summary>The rate, block, channels and screen the host was made with.</summary>
    public HeadlessOptions Options { get; }

    /// <summary>The scene being run.</summary>
    public Scene Scene { get; }

    /// <summary>Virtual time in seconds.</summary>
    public double Now => _now / (double)_ticksPerSecond;

    /// <summary>Every sample rendered so far (interleaved), when recording.</summary>
    public IReadOnlyList<float> Audio => _recorded;

    /// <summary>Called with every rendered block, recording or not.</summary>
    public Action<ReadOnlySpan<float>>? AudioSink { get; set; }

    /// <summary>Runs everything due in the next <paramref name="seconds"/> of virtual time.</summary>
    public void RunFor(double seconds)
    {
        long end = _now + (long)Math.Round(seconds * _ticksPerSecond);
        while (true)
        {
            long nextFixed = _fixedSteps * _fixedTicks;
            long nextFrame = _frames * _frameTicks;
            long nextBlock = _blocks * _blockTicks;
            long next = Math.Min(nextFixed, Math.Min(nextFrame, nextBlock));
            if (next >= end)
            {
                break;
            }
            _now = next;
            if (next == nextFixed)
            {
                Scene.RunFixedStep();
                _fixedSteps++;
            }
            else if (next == nextFrame)
            {
                Scene.RunFrame(_frames == 0 ? 0.0 : 1.0 / FramesPerSecond);
                _frames++;
            }
            else
            {
                RenderBlock();
            }
        }
        _now = end;
    }

    /// <summary>
    /// Runs frame by frame until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> pass
    /// first. While an HTTP request is out, each frame first waits up to one frame of real time for its answer, so
    /// virtual time runs no faster than the real answer comes and cannot pass it by.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double limit = Now + maxSeconds;
        while (!condition())
        {
            if (Now >= limit)
            {
                return false;
            }
            if (Scene.Services.Http.InFlightCount > 0)
            {
                Scene.MainThread.WaitForWork(s_frameDuration);
            }
            RunFor(1.0 / FramesPerSecond);
        }
        return true;
    }

    /// <summary>Presses the pointer down on a world point, stamped with the virtual time now; it is handled in the next frame.</summary>
    public void PointerDown(Vector3 world) => Scene.Input.PointerDown(Scene.Camera.WorldToScreen(world), Now);

    /// <summary>Moves the pointer to a world point, stamped with the virtual time now.</summary>
    public void PointerMove(Vector3 world) => Scene.Input.PointerMove(Scene.Camera.WorldToScreen(world), Now);

    /// <summary>Releases the pointer at a world point, stamped with the virtual time now.</summary>
    public void PointerUp(Vector3 world) => Scene.Input.PointerUp(Scene.Camera.WorldToScreen(world), Now);

    /// <summary>Drops <paramref name="paths"/> onto a world point, as a window's drag and drop would; handled in the next frame.</summary>
    public void DropFiles(Vector3 world, params string[] paths) => Scene.Input.DropFiles(Scene.Camera.WorldToScreen(world), paths);

    /// <summary>Clicks the centre of the named object (down and up, handled in the next frame) and runs that frame.</summary>
    public void Click(string objectName)
    {
        GameObject target = Scene.Find(objectName) ?? throw new ArgumentException($"No object named {objectName}.", nameof(objectName));
        Vector3 at = target.Transform.Position;
        PointerDown(at);
        PointerUp(at);
        RunFor(1.0 / FramesPerSecond);
    }

    /// <summary>Holds a key down from the next frame on, stamped with the virtual time now.</summary>
    public void KeyDown(Key key) => Scene.Input.PressKey(key, Now);

    /// <summary>Releases a key from the next frame on.</summary>
    public void KeyUp(Key key) => Scene.Input.ReleaseKey(key);

    /// <summary>Types <paramref name="text"/>; the next frame reads it.</summary>
    public void Type(string text) => Scene.Input.Type(text);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        RunFor(1.0 / FramesPerSecond);
        KeyUp(key);
        RunFor(1.0 / FramesPerSecond);
    }

    /// <summary>Ends the scene (<see cref="Scene.End"/>), then the audio.</summary>
    public void Dispose()
    {
        Scene.End();
        _output.Dispose();
        // The thread goes back to what it was, so a later test on it is not taken for a host's.
        ThreadRoles.Restore(_roleBefore);
    }

    private void RenderBlock()
    {
        ReadOnlySpan<float> block = _output.RenderBlock();
        _blocks++;
        if (Options.RecordAudio)
        {
            for (int i = 0; i < block.Length; i++)
            {
                _recorded.Add(block[i]);
            }
        }
        AudioSink?.Invoke(block);
    }
}
