using Tikora.Platform.Audio;
using Tikora.Platform.Services;
using Tikora.Programs;
using Tikora.Shell;

namespace Tikora;

/// <summary>The render command: a program or a setlist of the library when one is named, else what is stored.</summary>
internal static class LibraryRender
{
    /// <summary>Renders as <see cref="RenderCommand.Run"/> does, the named program or setlist in place of the stored values; returns the exit code.</summary>
    public static int Run(
        string? program, string? setlist, double gapSeconds, string outPath, double? seconds, int rate, int block, int channels,
        WavSampleFormat format, RenderSettings values, string configDir, string dataDir, RenderCommand.MidiOut? midi, Func<int> signalled)
    {
        var data = new AppDataFolder(dataDir);
        if (program is not null)
        {
            if (new ProgramLibrary(data).Find(program) is not { } found)
            {
                Console.Error.WriteLine($"--program {program}: there is no program called {program} in the library.");
                return CommandWords.Wrong;
            }
            values = values with { Mode = 2, Program = found.Segments };
        }
        if (setlist is null)
        {
            return RenderCommand.Run(outPath, seconds, rate, block, channels, format, values, configDir, dataDir, midi, signalled);
        }
        if (new SetlistStore(data).Find(setlist) is not { } list)
        {
            Console.Error.WriteLine($"--setlist {setlist}: there is no setlist called {setlist}.");
            return CommandWords.Wrong;
        }
        return SetlistRender.Run(outPath, list, new ProgramLibrary(data).List(), gapSeconds, rate, block, channels, format, values, configDir, dataDir, signalled);
    }
}
