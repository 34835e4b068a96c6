using System.Runtime.ExceptionServices;

namespace Tikora.Platform.Desktop;

/// <summary>
/// What start-up needs besides the window, done on a thread of its own while the main thread opens the window: the
/// scene's construction and the font lookup. The scene is handed to the main thread whole at <see cref="Finish"/>.
/// </summary>
internal sealed class StartupWork
{
    private readonly Thread _thread;
    private ExceptionDispatchInfo? _failure;
    private FontFaces? _faces;

    /// <summary>Starts <paramref name="prepareScene"/> and the font lookup at once.</summary>
    public StartupWork(Action prepareScene)
    {
        _thread = new Thread(() =>
        {
            try
            {
                prepareScene();
                _faces = FontFaces.Find();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            Name = "start-up",
            IsBackground = true,
        };
        _thread.Start();
    }

    /// <summary>Waits for the work; rethrows what it threw. Main thread.</summary>
    public FontFaces Finish()
    {
        _thread.Join();
        _failure?.Throw();
        return _faces!;
    }
}
