
namespace Tikora.Metronome;

/// <summary>
/// The one place the click callback reads from the transport: the tempo and time signature of the clicks, the pass
/// they belong to and the pass armed to follow it. The transport owns it; the main thread writes it only while it
/// holds <see cref="Handoff"/>, and the audio thread (the bar ramp, the start of an armed pass) only inside the
/// callback, which holds it too.
/// </summary>
public sealed class ClickPlan
{
    /// <summary>Guards every field here, the transport's counts and the synthesizer's click grid.</summary>
    public readonly AudioHandoff Handoff = new();

    /// <summary>Tempo in quarter-note beats per minute; the callback reads it once per block.</summary>
    public double bpm = 140;

    /// <summary>Beats per bar, the accent period; read at every click.</summary>
    public int signatureHi = 4;

    /// <summary>Note value of one click (4 quarter, 8 eighth …); read once per block.</summary>
    public int signatureLo = 4;

    /// <summary>The pass playing.</summary>
    public ClickPass Pass;

    /// <summary>The pass that begins on the downbeat ending <see cref="Pass"/>, while <see cref="HasNext"/>.</summary>
    public ClickPass Next;

    /// <summary>A following pass is armed; the callback takes it up once.</summary>
    public bool HasNext;

    /// <summary>How loud each click is: the beat levels, the clicks per beat and the gap trainer.</summary>
    public readonly ClickLevels Levels = new();

    /// <summary>Passes the callback began by itself on a downbeat; the main thread follows them with its displays.</summary>
    public int PassesBegun;

    /// <summary>The audio frame of the current pass's first counted click (after a count-in, of the downbeat ending it).</summary>
    public long PassFrame;

    /// <summary>Takes up <paramref name="pass"/>: its time signature and its start tempo.</summary>
    public void Begin(ClickPass pass)
    {
        Pass = pass;
        signatureHi = pass.Res1;
        signatureLo = pass.Res2;
        bpm = pass.From;
    }
}
