namespace Tikora.Platform.Audio;

/// <summary>
/// What a sound server adds to one block beyond its samples: its transport and the MIDI outputs. The output that
/// renders the block fills it first; filters read it during the block through <see cref="StudioLink.Block"/>.
/// </summary>
public sealed class StudioBlock
{
    private static readonly IMidiOut s_nowhere = new NoMidiOut();

    /// <summary>A block with no server behind it: no transport, and MIDI that goes nowhere.</summary>
    public static StudioBlock None { get; } = new(connected: false);

    /// <summary>A block of a server's; its output fills it before each block.</summary>
    public StudioBlock()
        : this(connected: true)
    {
    }

    private StudioBlock(bool connected) => Connected = connected;

    /// <summary>A sound server renders this block.</summary>
    public bool Connected { get; }

    /// <summary>The transport at the block's first frame. Audio thread.</summary>
    public TransportState Transport;

    /// <summary>
    /// Where the app's grid stands at the frame after the block, for the server to publish while the app leads its
    /// transport; set by the app during the block, with <see cref="HasLead"/>. Audio thread.
    /// </summary>
    public BarPosition Lead;

    /// <summary><see cref="Lead"/> holds a position for this block. Audio thread.</summary>
    public bool HasLead;

    /// <summary>The MIDI clock output. Audio thread.</summary>
    public IMidiOut Clock { get; set; } = s_nowhere;

    /// <summary>The output of a note per click. Audio thread.</summary>
    public IMidiOut Notes { get; set; } = s_nowhere;

    private sealed class NoMidiOut : IMidiOut
    {
        public bool Write(int frame, ReadOnlySpan<byte> message) => false;
    }
}
