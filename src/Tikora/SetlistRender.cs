using System.Globalization;
using Tikora.Platform;
using Tikora.Platform.Audio;
using Tikora.Programs;
using Tikora.Shell;

namespace Tikora;

/// <summary>
/// A whole setlist as one click track: each song rendered as its own render plays it (a program of the library, or the
/// standard mode for so many bars), its first click a gap after the last click of the song before.
/// </summary>
internal static class SetlistRender
{
    /// <summary>The gap between songs when none is given.</summary>
    public const double DefaultGapSeconds = 4;

    // A click decays to exact silence: a sound after this many silent frames is a click of its own.
    private const int QuietFrames = 64;

    /// <summary>
    /// Renders <paramref name="setlist"/> to <paramref name="outPath"/>; returns the process exit code. Once
    /// <paramref name="signalled"/> gives a signal's number, the render stops, writes nothing and returns 128 + it.
    /// </summary>
    public static int Run(
        string outPath, Setlist setlist, List<LibraryProgram> programs, double gapSeconds, int rate, int block, int channels,
        WavSampleFormat format, RenderSettings values, string configDir, string dataDir, Func<int> signalled)
    {
        var songs = new List<RenderSettings>();
        for (int i = 0; i < setlist.Songs.Count; i++)
        {
            SetlistSong song = setlist.Songs[i];
            if (song.Program is string name)
            {
                if (ProgramLibrary.Find(programs, name) is not { } program)
                {
                    Log.Error($"Song {i + 1} of {setlist.Name} plays the program {name}, which is not in the library; nothing was written.");
                    return 1;
                }
                songs.Add(values with { Mode = 2, Program = program.Segments, CountIn = song.CountIn });
            }
            else
            {
                songs.Add(values with
                {
                    Mode = 0,
                    Bpm = song.Bpm,
                    Beats = song.Beats,
                    Note = song.Note,
                    SongBars = song.Bars,
                    CountIn = song.CountIn,
                });
            }
        }
        if (WavWriter.WritesInPlace(outPath))
        {
            Log.Error($"Could not write {outPath}: it is a device or pipe, and a setlist's length is known only at its end.");
            return 1;
        }
        try
        {
            using var wav = new WavWriter(outPath, rate, channels, format, null);
            var mix = new TrackMixer(wav, channels);
            long gap = (long)Math.Round(gapSeconds * rate);
            long lastClick = -1;
            for (int i = 0; i < songs.Count; i++)
            {
                lastClick = Song(songs[i], mix, i == 0 ? 0 : lastClick + gap, i == 0, rate, block, channels, configDir, dataDir, signalled);
            }
            mix.Finish();
            wav.Complete();
            string length = (wav.FramesWritten / (double)rate).ToString("0.###", CultureInfo.InvariantCulture);
            Log.Message($"Wrote {length} s to {outPath}: {songs.Count} {(songs.Count == 1 ? "song" : "songs")} of {setlist.Name}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {outPath}: {WriteFailure.Reason(outPath, e)}.");
            return 1;
        }
        catch (OperationCanceledException) when (signalled() is int signal and > 0)
        {
            Log.Message(string.Create(CultureInfo.InvariantCulture, $"Stopped by signal {signal}; {outPath} was not written."));
            return 128 + signal;
        }
    }

    // Renders one song into the mix: the first song from its own frame 0, a later one with its first click at
    // firstClick. Returns the frame of the whole at which its last click begins (or firstClick when none sounds).
    private static long Song(
        RenderSettings values, TrackMixer mix, long firstClick, bool asRendered, int rate, int block, int channels,
        string configDir, string dataDir, Func<int> signalled)
    {
        long local = 0;
        long origin = asRendered ? 0 : long.MinValue;
        long lastOnset = -1;
        int quiet = QuietFrames;
        using var session = new RenderSession(values, rate, block, channels, configDir, dataDir, samples =>
        {
            if (signalled() > 0)
            {
                throw new OperationCanceledException();
            }
            int frames = samples.Length / channels;
            int from = 0;
            for (int f = 0; f < frames; f++)
            {
                if (samples[f * channels] == 0f)
                {
                    quiet++;
                    continue;
                }
                if (quiet >= QuietFrames)
                {
                    if (origin == long.MinValue)
                    {
                        // The silence before a later song's first click is the gap's, not the song's.
                        origin = firstClick - (local + f);
                        from = f;
                    }
                    lastOnset = local + f;
                }
                quiet = 0;
            }
            if (origin != long.MinValue)
            {
                mix.Add(origin + local + from, samples[(from * channels)..]);
                // Nothing after this song starts before its latest click: all before it is final.
                mix.WriteUpTo(origin + Math.Max(lastOnset, 0));
            }
            local += frames;
        });
        session.Begin();
        session.RenderToEnd();
        return lastOnset < 0 ? firstClick : origin + lastOnset;
    }
}
