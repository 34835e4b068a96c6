/*
 * Renders to a WAV and a MIDI file with RenderCommand.Run, then compares two independent readings
 * of the same clicks. Onsets finds them in the samples; MidiFileFrames works out the notes' frames
 * from their ticks and the file's tempo map. xUnit makes a new instance for each test case, so
 * each has its own temporary folder, made in the constructor and deleted in Dispose.
 */
using System.Buffers.Binary;
using NAudio.Midi;
using Tikora.Platform.Audio;
using Tikora.Shell;
using Tikora.Sync;

namespace Tikora.Tests.App.Sync;

/// <summary>The render's MIDI file against its own WAV: one note per click heard, at the click's frame.</summary>
public sealed class RenderMidiTests : IDisposable
{
    private const int Rate = 48000;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-render-midi-" + Guid.NewGuid().ToString("N"));

    public RenderMidiTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The first run changes tempo as it goes, so its notes land on the right frames only if the
    /// file's tempo map follows the ramp.
    /// </summary>
    public static TheoryData<string, RenderSettings> Runs => new()
    {
        { "a ramp, three clicks a beat", new RenderSettings { Mode = 1, From = 90, To = 150, Bars = 4, Beats = 4, Note = 4, Subdivide = 3 } },
        { "7/8 with a pattern of levels", new RenderSettings { Mode = 0, Bpm = 133, Beats = 7, Note = 8, Accents = Pattern("3212122") } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_MIDI_file_has_a_note_at_the_frame_of_every_click_the_WAV_sounds(string run, RenderSettings settings)
    {
        (float[] samples, MidiFileFrames midi) = Render(settings, withClock: false);
        List<long> onsets = Onsets(samples);
        List<(long Frame, int Velocity)> notes = midi.NoteOns(1);

        // Without this, two empty lists would compare as equal and the test would pass on a silent
        // render.
        Assert.True(onsets.Count > 20, $"{run}: only {onsets.Count} clicks were rendered.");
        // A click is heard from the frame after the one it falls on.
        Assert.Equal(onsets, notes.ConvertAll(n => n.Frame + 1));
        // Both an accent and something softer have to be there, so a file with one velocity
        // throughout fails.
        Assert.Contains(notes, n => n.Velocity == ClickNotes.AccentVelocity);
        Assert.Contains(notes, n => n.Velocity < ClickNotes.AccentVelocity);
    }

    [Fact]
    public void A_render_without_a_MIDI_file_writes_none_and_a_bad_MIDI_path_is_one_error()
    {
        string wav = Path.Combine(_dir, "out.wav");
        Assert.Equal(0, RenderCommand.Run(wav, 2, Rate, 512, 1, WavSampleFormat.Float32, new RenderSettings { Mode = 0 }, C, D));
        Assert.Empty(Directory.GetFiles(_dir, "*.mid"));
        string folder = Path.Combine(_dir, "a-folder");
        Directory.CreateDirectory(folder);
        // A folder stands at the MIDI path, so the file can't be written there. Run has to return
        // 1 and leave no .part file behind.
        Assert.Equal(1, RenderCommand.Run(wav, 2, Rate, 512, 1, WavSampleFormat.Float32, new RenderSettings { Mode = 0 }, C, D, new RenderCommand.MidiOut(folder, false, 76, 10)));
        Assert.Empty(Directory.GetFiles(_dir, "*.part"));
    }

    private static Metronome.BeatPattern Pattern(string digits) =>
        Metronome.BeatPattern.TryParseDigits(digits, out Metronome.BeatPattern pattern) ? pattern : throw new ArgumentException(digits);

    private string C => Path.Combine(_dir, "c");

    private string D => Path.Combine(_dir, "d");

    private (float[] Samples, MidiFileFrames Midi) Render(RenderSettings settings, bool withClock)
    {
        string wav = Path.Combine(_dir, "out.wav");
        string mid = Path.Combine(_dir, "out.mid");
        int code = RenderCommand.Run(wav, 12, Rate, 512, 1, WavSampleFormat.Float32, settings, C, D, new RenderCommand.MidiOut(mid, withClock, 60, 1));
        Assert.Equal(0, code);
        byte[] bytes = File.ReadAllBytes(wav);
        // The samples are taken to start after a 44-byte header and to fill the rest of the file
        // as little-endian 32-bit floats.
        float[] samples = new float[(bytes.Length - 44) / 4];
        for (int f = 0; f < samples.Length; f++)
        {
            samples[f] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(44 + (f * 4)));
        }
        // With strict checking NAudio throws on a file that breaks the format, so a test fails
        // here before any frame is compared.
        return (samples, new MidiFileFrames(new MidiFile(mid, strictChecking: true), Rate));
    }

    /// <summary>
    /// An onset is a sample other than zero right after one that is exactly zero: 0, 0, 0.3, 0.2,
    /// 0, 0.1 gives 2 and 5. Clicks therefore need true silence between them to be told apart, and
    /// index 0 can't be an onset.
    /// </summary>
    private static List<long> Onsets(float[] samples)
    {
        var onsets = new List<long>();
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i] != 0f && samples[i - 1] == 0f)
            {
                onsets.Add(i);
            }
        }
        return onsets;
    }
}
