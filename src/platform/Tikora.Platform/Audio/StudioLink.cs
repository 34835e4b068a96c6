namespace Tikora.Platform.Audio;

/// <summary>
/// The app's meeting point with a sound server that has a transport and MIDI ports: what the server says for the
/// block being rendered, requests to its transport, and the grid the app publishes on it when it leads. With no such
/// server it stays empty and every block is <see cref="StudioBlock.None"/>.
/// </summary>
public sealed class StudioLink
{
    private ITransportControl? _control;

    /// <summary>The block being rendered, as its output filled it. Audio thread, inside a block.</summary>
    public StudioBlock Block { get; internal set; } = StudioBlock.None;

    /// <summary>The server's transport while one is connected, else null. Any thread.</summary>
    public ITransportControl? Control => Volatile.Read(ref _control);

    /// <summary>
    /// The app publishes its grid on the transport (it becomes the timebase master), through
    /// <see cref="StudioBlock.Lead"/>. Main thread, before the output starts.
    /// </summary>
    public bool LeadsTransport { get; set; }

    /// <summary>A server's output says its transport is reachable (or, with null, no longer). Any thread.</summary>
    public void Attach(ITransportControl? control) => Volatile.Write(ref _control, control);
}
