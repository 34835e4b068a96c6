using System.Runtime.InteropServices;

namespace Tikora;

/// <summary>
/// Catches SIGINT, SIGTERM and SIGHUP while a render runs, so the render can stop, remove its part file and end with
/// the status a program killed by that signal has (128 + its number). Any thread.
/// </summary>
internal sealed class RenderInterruption : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _signal;

    private RenderInterruption()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>Starts catching the three signals.</summary>
    public static RenderInterruption Watch() => new();

    /// <summary>The number of the first signal caught, or 0 while none is.</summary>
    public int Signal => Volatile.Read(ref _signal);

    /// <summary>Stops catching: the signals end the process again.</summary>
    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The render stops at its next block and cleans up; the runtime must not end the process first.
        context.Cancel = true;
        int number = context.Signal switch
        {
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGTERM => 15,
            _ => 1,
        };
        Interlocked.CompareExchange(ref _signal, number, 0);
    }
}
