namespace Tikora.Metronome;

/// <summary>
/// What follows the synthesizer click by click, such as MIDI and a sound server's transport: told of every block, every
/// click and every halt and restart of the grid, with their frames. Its calls on the audio thread come inside the
/// synthesizer's hold of the hand-off, and those on the main thread while the main thread holds it.
/// </summary>
public interface IClickListener
{
    /// <summary>
    /// Audio thread; allocation-free. A block of <paramref name="frames"/> starting at output frame
    /// <paramref name="start"/> is about to be rendered; the synthesizer may be steered here.
    /// </summary>
    void BlockStarting(long start, int frames);

    /// <summary>Audio thread; allocation-free. A beat's click, heard or silent.</summary>
    void Beat(in BeatClick click);

    /// <summary>
    /// Audio thread; allocation-free. Click <paramref name="index"/> of the <paramref name="count"/> a beat is split
    /// into (1 the first after the beat) at <paramref name="frame"/>, <paramref name="gapFrames"/> before the next one.
    /// </summary>
    void Between(long frame, int index, int count, long gapFrames);

    /// <summary>Audio thread; allocation-free. The block that <see cref="BlockStarting"/> announced is rendered.</summary>
    void BlockEnded(long start, int frames);

    /// <summary>Main thread, holding the hand-off. The grid halts; nothing sounds from <paramref name="frame"/> on.</summary>
    void Halted(long frame);

    /// <summary>Main thread, holding the hand-off. The grid starts again from its first beat at <paramref name="frame"/>.</summary>
    void Restarted(long frame);
}
